using Engine;
using Engine.Desktop;
using Flagfall.Bench.UI;
using Raylib_cs;

namespace Flagfall.Bench.Render;

/// <summary>
/// The renderer benchmark, a console mode because it needs a window: frame times of the battle
/// scene drawn through <see cref="RaylibSceneRenderer"/> next to a bare Raylib loop drawing the
/// same instances the fastest way known here, in the same run and the same window, in alternating
/// blocks so both see the same machine. Reports median and 95th percentile, their ratio, and the
/// managed bytes our frame allocates after warm-up.
/// <para>Usage: <c>render [--frames N] [--shots DIR]</c> (N measured frames per loop, default
/// 600; DIR receives a PNG of each loop's frame) and <c>render-shot SCENE FILE</c> (a check
/// picture).</para>
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 120;
    private const int ShotFrames = 60;

    public static int Run(string[] args)
    {
        if (!WindowBench.TryParse("render", args, out var frames, out var shots)) return 1;

        using var host = new HeadlessHost(seed: 1);
        var camera = BenchScenes.Battle();
        host.Step();
        using var window = new DesktopWindow();
        window.Open("Flagfall renderer benchmark", 60);
        Raylib.SetTargetFPS(0);
        using var sprites = new SpriteTextures();
        using var ours = new RaylibSceneRenderer(sprites);
        using var bare = new BareInstancedLoop(camera);

        // The battle HUD on top: 50 texts and 20 images, ours through the UI model (one engine
        // step included, as the game pays it), the bare loop with plain DrawTextEx calls.
        using var drawer = new RaylibUiDrawer(window.Fonts, sprites);
        using var bareTextures = new SpriteTextures();
        var hud = new BenchUi();
        var bareHud = new BenchUi.Bare(window.Fonts, bareTextures);
        Action oursUi = () => { hud.Drift(); host.Step(); drawer.Draw(); };
        Action bareUi = bareHud.Draw;
        Action oursFrame = () => { ours.Render(); oursUi(); };
        Action bareFrame = () => { bare.Render(); bareUi(); };

        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            WindowBench.Frame(window, oursFrame, Path.Combine(shots, "render-ours.png"));
            WindowBench.Frame(window, bareFrame, Path.Combine(shots, "render-bare.png"));
        }

        var oursTimes = new List<double>(frames);
        var bareTimes = new List<double>(frames);
        long oursBytes = 0, bareBytes = 0;
        for (var i = 0; i < WarmupFrames; i++)
        {
            WindowBench.Frame(window, oursFrame);
            WindowBench.Frame(window, bareFrame);
        }
        for (var done = 0; done < frames; done += WindowBench.Block)
        {
            oursBytes += WindowBench.Measure(window, oursFrame, WindowBench.Block, oursTimes);
            bareBytes += WindowBench.Measure(window, bareFrame, WindowBench.Block, bareTimes);
        }

        Console.WriteLine($"Scene: {BenchScenes.Objects} lit objects, shadows on, {BenchUi.Texts} UI texts and {BenchUi.Images} images, {ours.DrawCalls} instanced draws a frame, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, canvas {DesktopWindow.LogicalWidth}x{DesktopWindow.LogicalHeight}");
        var (oursMedian, oursP95) = WindowBench.Report("renderer", oursTimes);
        var (bareMedian, bareP95) = WindowBench.Report("bare loop", bareTimes);
        Console.WriteLine($"Ratio renderer / bare loop: median {oursMedian / bareMedian:0.00}x, p95 {oursP95 / bareP95:0.00}x (goal: at most 1.25x)");
        Console.WriteLine($"Managed bytes per frame after warm-up: renderer {oursBytes / (double)oursTimes.Count:0.##}, bare loop {bareBytes / (double)bareTimes.Count:0.##} (goal: 0)");
        return 0;
    }

    /// <summary>
    /// Saves a picture of one check scene: <c>render-shot axes|effects|battle FILE</c>. The effects
    /// scene also draws a camera's render texture in the top left corner, as the UI would show it.
    /// </summary>
    public static int Shot(string[] args)
    {
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("The check pictures need a display (DISPLAY is not set).");
            return 1;
        }
        if (args.Length != 3 || args[1] is not ("axes" or "effects" or "battle"))
        {
            Console.Error.WriteLine("Usage: render-shot axes|effects|battle FILE");
            return 2;
        }
        using var host = new HeadlessHost(seed: 1);
        var preview = args[1] switch
        {
            "axes" => Scene(BenchScenes.Axes),
            "battle" => Scene(BenchScenes.Battle),
            _ => BenchScenes.Effects(),
        };
        host.Step(BenchScenes.EffectFrames);
        using var window = new DesktopWindow();
        window.Open("Flagfall renderer check", 60);
        using var sprites = new SpriteTextures();
        using var renderer = new RaylibSceneRenderer(sprites);
        Action draw = () =>
        {
            renderer.Render();
            if (preview != null && renderer.Textures.TryGetDrawn(preview, out var texture))
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(10, 10, 160, 160), default, 0, Raylib_cs.Color.White);
        };
        for (var i = 0; i < 10; i++) WindowBench.Frame(window, draw);
        // The scene keeps running (particles fly) while the renderer's own allocations are counted.
        long bytes = 0;
        for (var i = 0; i < ShotFrames; i++)
        {
            host.Step();
            window.BeginFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            window.EndFrame();
        }
        WindowBench.Frame(window, draw, args[2]);
        Console.WriteLine($"Saved {Path.GetFullPath(args[2])}; the renderer allocated {bytes / (double)ShotFrames:0.##} managed bytes a frame over {ShotFrames} frames");
        return 0;
    }

    private static RenderTexture? Scene(Func<Camera> build)
    {
        build();
        return null;
    }
}
