namespace Runtime;

/// <summary>
/// The one entry point for rewarded videos. Stand-in: counts the clock ticks that the boot
/// object's timer delivers; the ads service adds the request state machine they drive.
/// </summary>
public static class VideoLoadingManager
{
    /// <summary>Ticks received so far.</summary>
    public static int UpdateCount { get; private set; }

    /// <summary>Seconds the ticks have reported in all.</summary>
    public static float SecondsReported { get; private set; }

    public static void UpdateStatus(float deltaTime)
    {
        UpdateCount++;
        SecondsReported += deltaTime;
    }

    internal static void ResetForTests()
    {
        UpdateCount = 0;
        SecondsReported = 0;
    }
}
