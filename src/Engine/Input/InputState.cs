using System.Numerics;

namespace Engine;

/// <summary>
/// What the devices report for one frame: keys held, the pointer (mouse as touch) and analog
/// axes. The pointer is in logical screen units, 0..540 by 0..960, origin at the bottom left.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keys = new bool[KeyCount];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>Analog stick axes in [-1, 1], added to what the keys give.</summary>
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public bool IsHeld(Key key) => keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if (key != Key.None) keys[(int)key] = held;
    }

    public void ReleaseAll()
    {
        Array.Clear(keys);
        PointerHeld = false;
        Horizontal = Vertical = 0;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        Horizontal = other.Horizontal;
        Vertical = other.Vertical;
    }
}
