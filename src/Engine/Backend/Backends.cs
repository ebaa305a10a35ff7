namespace Engine;

/// <summary>Draws the current state of the scenes at the end of each frame.</summary>
public interface IRenderBackend
{
    void Render();
}

/// <summary>Reports the devices' state at the start of each frame by writing it into <paramref name="state"/>.</summary>
public interface IInputBackend
{
    void Poll(InputState state);

    /// <summary>
    /// Rumbles the first connected gamepad at <paramref name="strength"/> (0 to 1) for
    /// <paramref name="seconds"/>. False, with nothing done, when no gamepad is connected; a
    /// backend that knows no gamepads never has one.
    /// </summary>
    bool Rumble(float strength, float seconds) => false;

    /// <summary>Whether a connected device can vibrate at all; false where rumbles only get counted.</summary>
    bool CanRumble => false;
}

/// <summary>The game's window: full screen or not, and its size in screen pixels.</summary>
public interface IWindowBackend
{
    bool FullScreen { get; set; }

    /// <summary>The window's size in screen pixels (the screen's while full screen).</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Gives the window (when not full screen) this size, shrunk to fit the screen with its shape kept.</summary>
    void Resize(int width, int height);
}

/// <summary>A window that is only remembered: what the headless host and the tests have.</summary>
public sealed class HeadlessWindow : IWindowBackend
{
    public bool FullScreen { get; set; }
    public (int Width, int Height) Size { get; private set; } = (Screen.LogicalWidth, Screen.LogicalHeight);
    public void Resize(int width, int height) => Size = (width, height);
}

/// <summary>
/// Plays clips on voices. A voice id is positive; 0 means nothing plays (no device, or a clip that
/// cannot play). Calls with an unknown or finished voice do nothing.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
}

/// <summary>The backends the loop talks to: headless ones until a host installs others.</summary>
public static class Platform
{
    private static IRenderBackend renderer = HeadlessBackend.Instance;
    private static IInputBackend input = HeadlessBackend.Instance;
    private static IAudioBackend audio = HeadlessBackend.Instance;
    private static IWindowBackend window = new HeadlessWindow();

    public static IRenderBackend Renderer
    {
        get => renderer;
        set => renderer = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IInputBackend InputSource
    {
        get => input;
        set => input = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAudioBackend Audio
    {
        get => audio;
        set => audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IWindowBackend Window
    {
        get => window;
        set => window = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void UseHeadless()
    {
        window = new HeadlessWindow();
        renderer = HeadlessBackend.Instance;
        input = HeadlessBackend.Instance;
        audio = HeadlessBackend.Instance;
    }
}

/// <summary>No window, no devices: draws nothing, reports no input, plays silence.</summary>
public sealed class HeadlessBackend : IRenderBackend, IInputBackend, IAudioBackend
{
    public static readonly HeadlessBackend Instance = new();

    private HeadlessBackend() { }

    public void Render() { }
    public void Poll(InputState state) { }
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => false;
}
