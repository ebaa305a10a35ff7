namespace Engine;

/// <summary>The running application as the game sees it: whether the loop runs, its frame rate, its life-cycle events.</summary>
public static class Application
{
    private static int targetFrameRate = -1;

    /// <summary>True while a host drives the loop (set by the first frame, cleared by a reset).</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>Frames per second the host should pace to; -1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value != -1 && value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A target frame rate is positive, or -1 for the host's choice.");
            targetFrameRate = value;
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Host call: the application went to the background (true) or came back (false).</summary>
    public static void NotifyPause(bool paused) => Lifecycle.Broadcast(ApplicationEvent.Pause, paused);

    /// <summary>Host call: the window lost (false) or gained (true) the focus.</summary>
    public static void NotifyFocus(bool focused) => Lifecycle.Broadcast(ApplicationEvent.Focus, focused);

    /// <summary>Host call: the application is about to close.</summary>
    public static void NotifyQuit() => Lifecycle.Broadcast(ApplicationEvent.Quit, true);

    internal static void Reset()
    {
        IsPlaying = false;
        QuitRequested = false;
        targetFrameRate = -1;
    }
}

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The game's screen in logical units (the window letterboxes it), and the device's screen settings.</summary>
public static class Screen
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;

    public static int Width { get; set; } = LogicalWidth;
    public static int Height { get; set; } = LogicalHeight;

    /// <summary>Keep the display from dimming or locking while the game runs.</summary>
    public static bool NeverSleep { get; set; }

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    internal static void Reset()
    {
        Width = LogicalWidth;
        Height = LogicalHeight;
        NeverSleep = false;
        Orientation = ScreenOrientation.Portrait;
    }
}
