using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Flagfall.Bench.UI;

/// <summary>
/// The UI frame benchmark, a console mode because it needs a window: frame times of
/// <see cref="BenchUi"/> (50 texts, 20 images) through the UI model and <see cref="RaylibUiDrawer"/>,
/// next to the same picture drawn with raylib's own calls, in alternating blocks in the same
/// window. Reports median and 95th percentile, their ratio, and the managed bytes our frame
/// allocates after warm-up.
/// <para>Usage: <c>ui [--frames N] [--shots DIR]</c> (N measured frames per loop, default 600;
/// DIR receives a PNG of each loop's frame).</para>
/// </summary>
internal static class UiBench
{
    private const int WarmupFrames = 120;

    public static int Run(string[] args)
    {
        if (!WindowBench.TryParse("ui", args, out var frames, out var shots)) return 1;

        using var host = new HeadlessHost(seed: 1);
        using var window = new DesktopWindow();
        window.Open("Flagfall UI benchmark", 60);
        Raylib.SetTargetFPS(0);
        using var sprites = new SpriteTextures();
        using var drawer = new RaylibUiDrawer(window.Fonts, sprites);
        using var bareTextures = new SpriteTextures();
        var ui = new BenchUi();
        var bare = new BenchUi.Bare(window.Fonts, bareTextures);
        Action ours = () =>
        {
            ui.Drift();
            host.Step();
            drawer.Draw();
        };
        Action plain = bare.Draw;

        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            WindowBench.Frame(window, ours, Path.Combine(shots, "ui-ours.png"));
            WindowBench.Frame(window, plain, Path.Combine(shots, "ui-bare.png"));
        }

        var oursTimes = new List<double>(frames);
        var bareTimes = new List<double>(frames);
        long oursBytes = 0;
        for (var i = 0; i < WarmupFrames; i++)
        {
            WindowBench.Frame(window, ours);
            WindowBench.Frame(window, plain);
        }
        for (var done = 0; done < frames; done += WindowBench.Block)
        {
            oursBytes += WindowBench.Measure(window, ours, WindowBench.Block, oursTimes);
            WindowBench.Measure(window, plain, WindowBench.Block, bareTimes);
        }

        Console.WriteLine($"UI: {BenchUi.Texts} texts ({BenchUi.Outlined} outlined), {BenchUi.Images} images, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, canvas {DesktopWindow.LogicalWidth}x{DesktopWindow.LogicalHeight}");
        var oursMedian = WindowBench.Report("ours", oursTimes).Median;
        var bareMedian = WindowBench.Report("bare", bareTimes).Median;
        Console.WriteLine($"Median ratio ours/bare: {oursMedian / bareMedian:0.00}");
        Console.WriteLine($"Managed bytes per frame after warm-up (ours, UI model step included): {oursBytes / (double)oursTimes.Count:0.##}");
        return 0;
    }
}
