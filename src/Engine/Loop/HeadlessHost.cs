using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine without a window, as fast as the machine allows: every frame lasts exactly
/// <see cref="FrameSeconds"/> of (simulated) real time, input comes from <see cref="Input"/>, and
/// the shared random generator is seeded, so the same seed and script give the same run.
/// Creating a host resets the engine; disposing it resets it again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 45f;

    public HeadlessHost(int seed = 0, float frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0) || float.IsInfinity(frameSeconds))
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame lasts a positive, finite time.");
        EngineLoop.Reset();
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput();
        Platform.InputSource = Input;
        EngineRandom.Seed(seed);
    }

    public float FrameSeconds { get; set; }

    public ScriptedInput Input { get; }

    /// <summary>Frames run so far.</summary>
    public long Frame => Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Tick(FrameSeconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Time.RealTimeSinceStartAsDouble + seconds - 1e-9;
        while (Time.RealTimeSinceStartAsDouble < end) EngineLoop.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            EngineLoop.Tick(FrameSeconds);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Presses the pointer at <paramref name="at"/> in one frame and releases it in the next, as a finger's tap.</summary>
    public void Tap(Vector2 at)
    {
        Input.PressPointer(at);
        Step();
        Input.ReleasePointer();
        Step();
    }

    /// <summary>Taps the middle of <paramref name="target"/> as it is on screen.</summary>
    public void Tap(Component target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)target.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        Tap(new Vector2(centre.X, centre.Y));
    }

    public void Dispose() => EngineLoop.Reset();
}
