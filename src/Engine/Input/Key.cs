namespace Engine;

/// <summary>Keyboard keys by position on a US layout (the backend maps physical keys onto them).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Backquote,
}

/// <summary>The gamepad's face and menu buttons the game answers (the sticks and the d-pad are axes).</summary>
public enum PadButton
{
    /// <summary>The bottom face button (A on an Xbox pad, cross on a PlayStation one).</summary>
    A,
    /// <summary>The right face button (B, circle).</summary>
    B,
    Start,
}
