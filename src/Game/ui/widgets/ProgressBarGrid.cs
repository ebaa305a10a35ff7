using Engine;

namespace Runtime;

/// <summary>
/// A bar of slots: <see cref="Slots"/> frames are shown, and the first <see cref="Progress"/> of
/// them are filled.
/// </summary>
public class ProgressBarGrid : Component
{
    public Transform?[] _Grids = [];
    public Transform?[] _GridFillers = [];

    protected int progress;
    protected int slots;

    /// <summary>How many fills are shown; clamped to the number of fills.</summary>
    public int Progress
    {
        get => progress;
        set => progress = ShowFirst(_GridFillers, value);
    }

    /// <summary>How many frames are shown; clamped to the number of frames.</summary>
    public int Slots
    {
        get => slots;
        set => slots = ShowFirst(_Grids, value);
    }

    private static int ShowFirst(Transform?[] items, int count)
    {
        count = Math.Clamp(count, 0, items.Length);
        for (var i = 0; i < items.Length; i++) items[i]?.SceneObject.SetActive(i < count);
        return count;
    }
}
