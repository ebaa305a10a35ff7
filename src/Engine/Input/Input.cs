using System.Numerics;

namespace Engine;

/// <summary>
/// The player's input for the current frame, read from <see cref="Platform.InputSource"/> at the
/// start of each frame. Axes "Horizontal" and "Vertical" combine the arrow keys, WASD and the
/// backend's analog axes, clamped to [-1, 1]. The pointer is the mouse or a single touch, in
/// logical screen units with the origin at the bottom left.
/// </summary>
public static class Input
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private static InputState current = new(), previous = new();

    /// <summary>Raised at the start of the frame in which the pointer goes down, with its position.</summary>
    public static event Action<Vector2>? PointerPressed;

    public static float GetAxis(string axis) => axis switch
    {
        Horizontal => Clamp(current.Horizontal + KeyAxis(Key.D, Key.Right) - KeyAxis(Key.A, Key.Left)),
        Vertical => Clamp(current.Vertical + KeyAxis(Key.W, Key.Up) - KeyAxis(Key.S, Key.Down)),
        _ => throw new ArgumentException($"There is no input axis \"{axis}\"; the axes are \"{Horizontal}\" and \"{Vertical}\".", nameof(axis)),
    };

    public static bool GetKey(Key key) => current.IsHeld(key);
    public static bool GetKeyDown(Key key) => current.IsHeld(key) && !previous.IsHeld(key);
    public static bool GetKeyUp(Key key) => !current.IsHeld(key) && previous.IsHeld(key);

    public static bool GetPadButtonDown(PadButton button) => current.IsHeld(button) && !previous.IsHeld(button);

    /// <summary>This frame the player asked for the window's main button: Enter, Space or the pad's A.</summary>
    public static bool ConfirmDown => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetPadButtonDown(PadButton.A);

    /// <summary>This frame the player asked to go back: Esc or the pad's B.</summary>
    public static bool BackDown => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B);

    /// <summary>This frame the player pressed the pad's Start, which pauses a battle and resumes it.</summary>
    public static bool PauseDown => GetPadButtonDown(PadButton.Start);

    /// <summary>The text typed this frame (what an input field takes).</summary>
    public static ReadOnlySpan<char> TypedChars => current.TypedChars;

    public static Vector2 PointerPosition => current.PointerPosition;

    /// <summary>How far the pointer moved since the last frame.</summary>
    public static Vector2 PointerDelta => current.PointerPosition - previous.PointerPosition;

    public static bool PointerHeld => current.PointerHeld;
    public static bool PointerDown => current.PointerHeld && !previous.PointerHeld;
    public static bool PointerUp => !current.PointerHeld && previous.PointerHeld;

    /// <summary>
    /// Rumbles the player's gamepad at <paramref name="strength"/> (0 to 1) for
    /// <paramref name="seconds"/>; false when no gamepad is connected.
    /// </summary>
    public static bool Rumble(float strength, float seconds)
    {
        if (!(strength >= 0f && strength <= 1f)) throw new ArgumentOutOfRangeException(nameof(strength), strength, "A rumble's strength lies in [0, 1].");
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A rumble lasts a positive number of seconds.");
        return Platform.InputSource.Rumble(strength, seconds);
    }

    /// <summary>Whether a connected device can vibrate (the settings say so when none can).</summary>
    public static bool CanRumble => Platform.InputSource.CanRumble;

    internal static void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.CopyFrom(previous);
        Platform.InputSource.Poll(current);
        if (PointerDown) PointerPressed?.Invoke(current.PointerPosition);
    }

    internal static void Reset()
    {
        current = new InputState();
        previous = new InputState();
        PointerPressed = null;
    }

    private static float KeyAxis(Key a, Key b) => current.IsHeld(a) || current.IsHeld(b) ? 1f : 0f;

    private static float Clamp(float v) => Math.Clamp(v, -1f, 1f);
}
