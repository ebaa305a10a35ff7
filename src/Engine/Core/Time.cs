namespace Engine;

/// <summary>
/// Game clocks. The main loop advances them once per frame; <see cref="TimeSinceStart"/> is
/// scaled by <see cref="TimeScale"/> so slow motion stretches everything timed in game seconds.
/// The clocks run in double precision so long sessions keep waits and physics steps exact; the
/// float views are what game code reads.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Shortest physics step accepted; a zero step would never let the loop finish a frame.</summary>
    public const float MinFixedDeltaTime = 0.0001f;

    private static double time, realTime, fixedTime;
    private static float frameDelta;
    private static float timeScale = 1f;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;

    public static float TimeSinceStart => (float)time;
    public static double TimeSinceStartAsDouble => time;
    public static float RealTimeSinceStart => (float)realTime;
    public static double RealTimeSinceStartAsDouble => realTime;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public static float DeltaTime => InFixedStep ? fixedDeltaTime : frameDelta;

    public static float UnscaledDeltaTime { get; private set; }
    public static long FrameCount { get; private set; }

    /// <summary>Scaled time of the latest physics step.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>True while the loop runs a physics step (FixedUpdate and the physics stepper).</summary>
    public static bool InFixedStep { get; private set; }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>
    /// While true the game clock stands still whatever <see cref="TimeScale"/> says (a full-screen
    /// card holds the battle): scaled time, physics steps and scaled waits stop, real time runs.
    /// Slow motion keeps its own scale and finds it again when the hold ends.
    /// </summary>
    public static bool Held { get; set; }

    /// <summary>The scale the clocks advance by this frame: 0 while held.</summary>
    internal static float EffectiveScale => Held ? 0f : timeScale;

    /// <summary>
    /// Length of one physics step in scaled seconds. Values below <see cref="MinFixedDeltaTime"/>
    /// (slow motion at a factor of 0) are raised to it.
    /// </summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a finite number of seconds.");
            fixedDeltaTime = MathF.Max(value, MinFixedDeltaTime);
        }
    }

    /// <summary>Moves both clocks by one frame of <paramref name="realSeconds"/>.</summary>
    public static void Advance(float realSeconds)
    {
        if (!(realSeconds >= 0) || float.IsInfinity(realSeconds))
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts a finite number of seconds, 0 or more.");
        UnscaledDeltaTime = realSeconds;
        frameDelta = realSeconds * EffectiveScale;
        realTime += realSeconds;
        time += (double)realSeconds * EffectiveScale;
        FrameCount++;
    }

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => InFixedStep = false;

    public static void Reset()
    {
        time = realTime = fixedTime = 0;
        frameDelta = UnscaledDeltaTime = 0;
        timeScale = 1f;
        Held = false;
        fixedDeltaTime = DefaultFixedDeltaTime;
        InFixedStep = false;
        FrameCount = 0;
    }
}
