using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse as touch and the keyboard by key position (so WASD works on any layout); the first
/// connected gamepad steers with its left stick and d-pad (the same axes as the keys), answers
/// with A, B and Start, and takes the vibrations as rumble. The pointer is
/// mapped from window pixels through the letterbox into the logical canvas, origin bottom-left.
/// When the window loses focus everything reads released, so no key stays stuck down.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>The gamepads raylib tells apart.</summary>
    private const int MaxGamepads = 4;

    /// <summary>Stick travel below this reads as rest, so a worn stick does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();

    private static readonly (PadButton Button, GamepadButton Raylib)[] padMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight), (PadButton.Start, GamepadButton.MiddleRight),
    ];

    public void Poll(InputState state)
    {
        if (!Raylib.IsWindowFocused())
        {
            state.ReleaseAll();
            return;
        }
        var box = DesktopWindow.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.PointerPosition = ToLogical(Raylib.GetMousePosition(), box);
        // A click shorter than a frame still counts as held for that frame.
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        foreach (var (key, raylib) in keyMap)
            state.SetKey(key, Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib));
        PollGamepad(state);
        // Text entry comes as characters (layout and shift applied), separate from key positions.
        Span<char> utf16 = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            var n = new Rune(c).EncodeToUtf16(utf16);
            for (var i = 0; i < n; i++) state.AddTypedChar(utf16[i]);
        }
    }

    private static void PollGamepad(InputState state)
    {
        var pad = FirstGamepad();
        if (pad < 0)
        {
            state.Horizontal = state.Vertical = 0;
            foreach (var (button, _) in padMap) state.SetPadButton(button, false);
            return;
        }
        var x = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX))
            + Pressed(pad, GamepadButton.LeftFaceRight) - Pressed(pad, GamepadButton.LeftFaceLeft);
        // The pad's Y grows downwards; the game's vertical axis points up the screen.
        var y = -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            + Pressed(pad, GamepadButton.LeftFaceUp) - Pressed(pad, GamepadButton.LeftFaceDown);
        state.Horizontal = Math.Clamp(x, -1f, 1f);
        state.Vertical = Math.Clamp(y, -1f, 1f);
        foreach (var (button, raylib) in padMap)
            state.SetPadButton(button, Raylib.IsGamepadButtonDown(pad, raylib) || Raylib.IsGamepadButtonPressed(pad, raylib));
    }

    /// <summary>Stick travel with the dead zone taken out and the rest stretched back to the full range.</summary>
    public static float DeadZone(float value)
    {
        var size = MathF.Abs(value);
        return size <= StickDeadZone ? 0f : MathF.Sign(value) * MathF.Min(1f, (size - StickDeadZone) / (1f - StickDeadZone));
    }

    private static float Pressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button) ? 1f : 0f;

    private static int FirstGamepad()
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) return pad;
        return -1;
    }

    /// <summary>
    /// Both motors of the first connected gamepad at <paramref name="strength"/>. Raylib's GLFW
    /// build answers this with a warning in the log and no rumble (its SDL build drives the pad).
    /// </summary>
    public bool Rumble(float strength, float seconds)
    {
        var pad = FirstGamepad();
        if (pad < 0) return false;
        Raylib.SetGamepadVibration(pad, strength, strength, seconds);
        return true;
    }

    /// <summary>A window point (pixels, origin top-left) as a point on the logical canvas (origin bottom-left).</summary>
    public static Vector2 ToLogical(Vector2 windowPoint, Rectangle letterbox)
    {
        var x = (windowPoint.X - letterbox.X) / letterbox.Width * DesktopWindow.LogicalWidth;
        var yDown = (windowPoint.Y - letterbox.Y) / letterbox.Height * DesktopWindow.LogicalHeight;
        return new Vector2(x, DesktopWindow.LogicalHeight - yDown);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Backquote, KeyboardKey.Grave),
        });
        return map.ToArray();
    }
}
