using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse as touch and the keyboard by key position (so WASD works on any layout); a connected
/// gamepad takes the vibrations as rumble. The pointer is
/// mapped from window pixels through the letterbox into the logical canvas, origin bottom-left.
/// When the window loses focus everything reads released, so no key stays stuck down.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>The gamepads raylib tells apart.</summary>
    private const int MaxGamepads = 4;

    private static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();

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
        // Text entry comes as characters (layout and shift applied), separate from key positions.
        Span<char> utf16 = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            var n = new Rune(c).EncodeToUtf16(utf16);
            for (var i = 0; i < n; i++) state.AddTypedChar(utf16[i]);
        }
    }

    /// <summary>
    /// Both motors of the first connected gamepad at <paramref name="strength"/>. Raylib's GLFW
    /// build answers this with a warning in the log and no rumble (its SDL build drives the pad).
    /// </summary>
    public bool Rumble(float strength, float seconds)
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            Raylib.SetGamepadVibration(pad, strength, strength, seconds);
            return true;
        }
        return false;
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
