using System.Diagnostics;
using System.Globalization;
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
    private const int Block = 100;

    public static int Run(string[] args)
    {
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("The UI benchmark needs a display (DISPLAY is not set); nothing was measured.");
            return 1;
        }
        var frames = 600;
        string? shots = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n >= Block) frames = n;
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine($"Unknown or bad argument '{args[i]}'. Usage: ui [--frames N (at least {Block})] [--shots DIR]");
                return 2;
            }
        }

        using var host = new HeadlessHost(seed: 1);
        using var window = new DesktopWindow();
        window.Open("Flagfall UI benchmark", 60);
        Raylib.SetTargetFPS(0);
        using var drawer = new RaylibUiDrawer(window.Fonts);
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
            Frame(window, ours, Path.Combine(shots, "ui-ours.png"));
            Frame(window, plain, Path.Combine(shots, "ui-bare.png"));
        }

        var oursTimes = new List<double>(frames);
        var bareTimes = new List<double>(frames);
        long oursBytes = 0;
        for (var i = 0; i < WarmupFrames; i++)
        {
            Frame(window, ours);
            Frame(window, plain);
        }
        for (var done = 0; done < frames; done += Block)
        {
            oursBytes += Measure(window, ours, Block, oursTimes);
            Measure(window, plain, Block, bareTimes);
        }

        Console.WriteLine($"UI: {BenchUi.Texts} texts ({BenchUi.Outlined} outlined), {BenchUi.Images} images, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, canvas {DesktopWindow.LogicalWidth}x{DesktopWindow.LogicalHeight}");
        var oursMedian = Report("ours", oursTimes);
        var bareMedian = Report("bare", bareTimes);
        Console.WriteLine($"Median ratio ours/bare: {oursMedian / bareMedian:0.00}");
        Console.WriteLine($"Managed bytes per frame after warm-up (ours, UI model step included): {oursBytes / (double)oursTimes.Count:0.##}");
        return 0;
    }

    private static void Frame(DesktopWindow window, Action draw, string? screenshot = null)
    {
        window.BeginFrame();
        draw();
        window.EndFrame(screenshot);
    }

    /// <summary>Runs <paramref name="count"/> frames, adding each one's milliseconds; gives the managed bytes they allocated.</summary>
    private static long Measure(DesktopWindow window, Action draw, int count, List<double> times)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(window, draw);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Prints the median and 95th percentile; gives the median.</summary>
    private static double Report(string name, List<double> times)
    {
        times.Sort();
        var median = Percentile(times, 0.5);
        Console.WriteLine($"{name,-6} median {median:0.00} ms   p95 {Percentile(times, 0.95):0.00} ms   ({times.Count} frames)");
        return median;
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Round(p * (sorted.Count - 1)))];
}
