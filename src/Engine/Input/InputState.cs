using System.Numerics;

namespace Engine;

/// <summary>
/// What the devices report for one frame: keys and gamepad buttons held, the pointer (mouse as touch) and analog
/// axes. The pointer is in logical screen units, 0..540 by 0..960, origin at the bottom left.
/// Typed characters belong to the frame they were typed in: copying a state leaves them behind.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] padButtons = new bool[PadButtonCount];
    private char[] typed = new char[16];
    private int typedCount;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>Analog stick axes in [-1, 1], added to what the keys give.</summary>
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public bool IsHeld(Key key) => keys[(int)key];

    public bool IsHeld(PadButton button) => padButtons[(int)button];

    public void SetPadButton(PadButton button, bool held) => padButtons[(int)button] = held;

    /// <summary>The text typed this frame, in order (the characters the keyboard layout makes, not the keys).</summary>
    public ReadOnlySpan<char> TypedChars => typed.AsSpan(0, typedCount);

    public void AddTypedChar(char c)
    {
        if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typed[typedCount++] = c;
    }

    public void SetKey(Key key, bool held)
    {
        if (key != Key.None) keys[(int)key] = held;
    }

    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(padButtons);
        typedCount = 0;
        PointerHeld = false;
        Horizontal = Vertical = 0;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.padButtons, padButtons, padButtons.Length);
        typedCount = 0;
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        Horizontal = other.Horizontal;
        Vertical = other.Vertical;
    }
}
