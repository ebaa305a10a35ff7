using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Runtime;
using BlendMode = Engine.BlendMode;
using Color = Engine.Color;
using Material = Engine.Material;

namespace Flagfall.Bench.Render;

/// <summary>
/// The renderer at battle scale, a console mode because it needs a window: the steady
/// <see cref="BenchBattle"/> (real templates, 60 troops in a firefight, 100 blocks, bombers,
/// silos, followers, particles) played and drawn unpaced, next to a bare Raylib loop drawing the
/// same instances (a snapshot of what our renderer batches) with a shadow pass and without one,
/// in alternating blocks in one run and one window, with an empty frame (clearing and presenting
/// the canvas alone) beside them. Our frame is the whole frame the player pays
/// (the battle's step, the frame's fingerprint, the 3D pass, presenting); each part is reported too.
/// <para>Usage: <c>render-battle [--frames N] [--shots DIR]</c>.</para>
/// </summary>
internal static class BattleRenderBench
{
    private const int WarmupFrames = 300;

    public static int Run(string[] args)
    {
        if (!WindowBench.TryParse("render-battle", args, out var frames, out var shots)) return 1;

        using var battle = new BenchBattle(hud: false);
        battle.Host.Step(BenchBattle.WarmUpFrames);
        using var window = new DesktopWindow();
        window.Open("Flagfall battle renderer benchmark", 60);
        Raylib.SetTargetFPS(0);
        using var sprites = new SpriteTextures();
        using var ours = new RaylibSceneRenderer(sprites);
        var camera = Overlook(battle);
        var systems = LightFires();
        battle.Host.Step(60);
        using var bareShadowed = new BareInstancedLoop(camera, shadows: true);
        using var bareLit = new BareInstancedLoop(camera, shadows: false);

        var pass = new List<double>(frames);
        var steps = new List<double>(frames);
        var prints = new List<double>(frames);
        var signature = new FrameSignature();
        var timing = false;
        long renderBytes = 0;
        Action oursFrame = () =>
        {
            var stepStart = Stopwatch.GetTimestamp();
            battle.Host.Step();
            if (timing) steps.Add(Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds);
            // The game's window fingerprints each frame before it draws it (a still one is left out).
            var printStart = Stopwatch.GetTimestamp();
            signature.Compute();
            if (timing) prints.Add(Stopwatch.GetElapsedTime(printStart).TotalMilliseconds);
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            ours.Render();
            if (!timing) return;
            renderBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            pass.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        };
        Action shadowedFrame = bareShadowed.Render;
        Action litFrame = bareLit.Render;

        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            WindowBench.Frame(window, oursFrame, Path.Combine(shots, "battle-ours.png"));
            WindowBench.Frame(window, shadowedFrame, Path.Combine(shots, "battle-bare-shadowed.png"));
            WindowBench.Frame(window, litFrame, Path.Combine(shots, "battle-bare-lit.png"));
        }
        for (var i = 0; i < WarmupFrames; i++)
        {
            WindowBench.Frame(window, oursFrame);
            WindowBench.Frame(window, shadowedFrame);
            WindowBench.Frame(window, litFrame);
        }

        var oursTimes = new List<double>(frames);
        var shadowedTimes = new List<double>(frames);
        var litTimes = new List<double>(frames);
        var emptyTimes = new List<double>(frames);
        long oursBytes = 0;
        timing = true;
        for (var done = 0; done < frames; done += WindowBench.Block)
        {
            oursBytes += WindowBench.Measure(window, oursFrame, WindowBench.Block, oursTimes);
            WindowBench.Measure(window, shadowedFrame, WindowBench.Block, shadowedTimes);
            WindowBench.Measure(window, litFrame, WindowBench.Block, litTimes);
            WindowBench.Measure(window, () => { }, WindowBench.Block, emptyTimes);
        }

        Console.WriteLine($"Battle: {battle.Status()}");
        Console.WriteLine($"Ours: {ours.Instances} instances ({ours.Particles} particles of {systems} systems, {ours.Batches} batches before merging) in {ours.DrawCalls} instanced draws a frame; bare loop: {bareShadowed.Instances} lit instances, {bareShadowed.DrawCalls} draws with shadows, {bareLit.DrawCalls} without; window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, canvas {DesktopWindow.LogicalWidth}x{DesktopWindow.LogicalHeight}");
        var (oursMedian, oursP95) = WindowBench.Report("battle", oursTimes);
        WindowBench.Report("step", steps);
        WindowBench.Report("fingerprt", prints);
        WindowBench.Report("3D pass", pass);
        var (shadowedMedian, shadowedP95) = WindowBench.Report("bare+shad", shadowedTimes);
        var (litMedian, litP95) = WindowBench.Report("bare lit", litTimes);
        WindowBench.Report("empty", emptyTimes);
        Console.WriteLine($"Ratio battle / bare loop with shadows: median {oursMedian / shadowedMedian:0.00}x, p95 {oursP95 / shadowedP95:0.00}x (goal: at most 1.5x, and a p95 of at most 16.7 ms)");
        Console.WriteLine($"Ratio battle / bare loop without shadows: median {oursMedian / litMedian:0.00}x, p95 {oursP95 / litP95:0.00}x");
        Console.WriteLine($"Managed bytes per battle frame after warm-up: {oursBytes / (double)oursTimes.Count:0.##}, of them the 3D pass {renderBytes / (double)pass.Count:0.##} (goal: 0)");
        return 0;
    }

    /// <summary>
    /// Stops the battle camera following the commander and pulls it up, at the battle's pitch, until
    /// it sees the whole field: the blocks, the firefight, the strikes, all at once.
    /// </summary>
    private static Camera Overlook(BenchBattle battle)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The battle has no main camera.");
        foreach (var control in SceneObject.FindObjectsOfType<CameraControl>()) control.Enabled = false;
        camera.FieldOfView = FieldOfView;
        var t = camera.Transform;
        t.EulerAngles = new Vector3(60, 0, 0);
        for (var distance = 10f; distance < 400; distance += 1f)
        {
            t.Position = FieldCentre - t.Forward * distance;
            if (InView(camera)) break;
        }
        battle.Host.Step();
        return camera;
    }

    /// <summary>
    /// Burning wrecks over the field, as a long battle leaves them: a flame (additive) and a smoke
    /// column (blended) each, so the scene has as many particle systems as a heavy fight; gives
    /// how many systems the scene has in all.
    /// </summary>
    private static int LightFires()
    {
        const int fires = 30;
        for (var i = 0; i < fires; i++)
        {
            var at = new Vector3((i % 6 - 2.5f) * 6, 0.3f, (i / 6 - 1.5f) * 16 + 6);
            var flame = Emitter($"Flame{i}", at, rate: 14, lifetime: 0.6f, speed: 1.5f, size: 0.35f);
            flame.StartColor = new ColorRange(new Color(1, 0.55f, 0.1f, 1), new Color(1, 0.85f, 0.3f, 1));
            flame.Material = new Material("Bench/Flame", new Color(1, 1, 1, 1)) { Blend = BlendMode.Additive };
            var smoke = Emitter($"Smoke{i}", at + new Vector3(0, 0.8f, 0), rate: 8, lifetime: 1.8f, speed: 1f, size: 0.7f);
            smoke.StartColor = new Color(0.3f, 0.3f, 0.32f, 1);
            smoke.ColorOverLifetime = (new Color(1, 1, 1, 0.7f), new Color(1, 1, 1, 0));
            smoke.SizeOverLifetime = (0.6f, 1.8f);
        }
        return ParticleSystem.Live.Length;
    }

    private static ParticleSystem Emitter(string name, Vector3 at, float rate, float lifetime, float speed, float size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);
        var system = obj.AddComponent<ParticleSystem>();
        system.Looping = true;
        system.EmissionRate = rate;
        system.ConeAngle = 15;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.StartLifetime = lifetime;
        system.Play();
        return system;
    }

    private const float FieldOfView = 50;
    private static readonly Vector3 FieldCentre = new(0, 0, 6);
    private static readonly Vector3 FieldHalf = new(18, 0, 36);

    private static bool InView(Camera camera)
    {
        for (var c = 0; c < 4; c++)
        {
            var corner = FieldCentre + new Vector3((c & 1) == 0 ? -FieldHalf.X : FieldHalf.X, 0, (c & 2) == 0 ? -FieldHalf.Z : FieldHalf.Z);
            var v = camera.WorldToViewportPoint(corner);
            if (v.X is < 0 or > 1 || v.Y is < 0 or > 1) return false;
        }
        return true;
    }
}
