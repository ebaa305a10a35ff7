namespace Engine.Desktop;

/// <summary>One GPU buffer of a <see cref="BufferRing"/>: its name (0 until made) and the instances it holds.</summary>
public struct RingSlot
{
    public uint Buffer;
    public int Capacity;
}

/// <summary>
/// Which GPU buffer each instanced batch writes into: the frame's n-th batch takes the buffer the
/// n-th batch took two frames before, so a batch never overwrites a buffer that a draw of this
/// frame or of the one before may still be reading (rewriting one makes the GL driver finish those
/// draws first, a stall at every batch), and each buffer stays sized for the batch that keeps
/// coming back to it. A frame with more batches than ever before adds slots at the end. Holds no
/// GL state itself: the caller makes, grows and frees the buffers in the slots.
/// </summary>
public sealed class BufferRing
{
    // The slot of batch n in frames of parity p is at 2n + p.
    private RingSlot[] slots;
    private int parity;
    private int taken;

    public BufferRing(int count = 64) => slots = new RingSlot[Math.Max(2, count)];

    public int Count => slots.Length;

    /// <summary>The slots, for freeing their buffers.</summary>
    public ReadOnlySpan<RingSlot> Slots => slots;

    /// <summary>Starts a frame: what the last frame took stays untouched through this one.</summary>
    public void BeginFrame()
    {
        parity ^= 1;
        taken = 0;
    }

    /// <summary>The frame's next slot, not handed out this frame or the last; its buffer may need making or growing.</summary>
    public ref RingSlot Take()
    {
        var index = 2 * taken + parity;
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(slots.Length * 2, index + 1));
        taken++;
        return ref slots[index];
    }
}
