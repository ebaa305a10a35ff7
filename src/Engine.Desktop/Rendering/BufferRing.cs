namespace Engine.Desktop;

/// <summary>One GPU buffer of a <see cref="BufferRing"/>: its name (0 until made) and the instances it holds.</summary>
public struct RingSlot
{
    public uint Buffer;
    public int Capacity;
}

/// <summary>
/// Which GPU buffer each instanced batch writes into: buffers handed out in turn, so a batch never
/// overwrites a buffer that a draw of this frame or of the one before may still be reading
/// (rewriting one makes the GL driver finish those draws first, a stall at every batch). When a
/// frame needs more buffers than are free, fresh ones join the ring at the point it has reached.
/// Holds no GL state itself: the caller makes, grows and frees the buffers in the slots.
/// </summary>
public sealed class BufferRing
{
    private RingSlot[] slots;
    private int next;
    private int takenThisFrame;
    private int takenLastFrame;

    public BufferRing(int count = 64) => slots = new RingSlot[Math.Max(1, count)];

    public int Count => slots.Length;

    /// <summary>The slots, for freeing their buffers.</summary>
    public ReadOnlySpan<RingSlot> Slots => slots;

    /// <summary>Starts a frame: what the last frame took stays untouched through this one.</summary>
    public void BeginFrame()
    {
        takenLastFrame = takenThisFrame;
        takenThisFrame = 0;
    }

    /// <summary>The next slot, not handed out this frame or the last; its buffer may need making or growing.</summary>
    public ref RingSlot Take()
    {
        if (takenThisFrame + takenLastFrame >= slots.Length) Grow();
        ref var slot = ref slots[next];
        next = (next + 1) % slots.Length;
        takenThisFrame++;
        return ref slot;
    }

    /// <summary>Doubles the ring, the new (empty) slots placed where the ring goes next, ahead of the older ones.</summary>
    private void Grow()
    {
        var grown = new RingSlot[slots.Length * 2];
        Array.Copy(slots, 0, grown, 0, next);
        Array.Copy(slots, next, grown, next + slots.Length, slots.Length - next);
        slots = grown;
    }
}
