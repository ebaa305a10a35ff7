namespace Engine;

/// <summary>
/// Game clocks. The main loop advances them once per frame; <see cref="TimeSinceStart"/> is
/// scaled by <see cref="TimeScale"/> so slow motion stretches everything timed in game seconds.
/// </summary>
public static class Time
{
    public static float TimeSinceStart { get; private set; }
    public static float RealTimeSinceStart { get; private set; }
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    public static long FrameCount { get; private set; }

    /// <summary>Moves both clocks by one frame of <paramref name="realSeconds"/>.</summary>
    public static void Advance(float realSeconds)
    {
        if (realSeconds < 0) throw new ArgumentOutOfRangeException(nameof(realSeconds));
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        RealTimeSinceStart += realSeconds;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }

    public static void Reset()
    {
        TimeSinceStart = RealTimeSinceStart = DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
    }
}
