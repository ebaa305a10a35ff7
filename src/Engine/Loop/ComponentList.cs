namespace Engine;

/// <summary>
/// The components of one per-frame phase, in the order they joined. Each component keeps its
/// own slot, so leaving is O(1); a leaver leaves a hole that the next run closes up, and a
/// joiner during a run waits for the next run. No allocation once the array has grown.
/// </summary>
internal sealed class ComponentList
{
    private readonly Phase phase;
    private Component?[] items = new Component?[64];
    private int count, holes;

    public ComponentList(Phase phase) => this.phase = phase;

    public int Count => count - holes;

    public void Add(Component c)
    {
        ref var slot = ref SlotOf(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        ref var slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Run()
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c != null) c.Run(phase);
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var c = items[read];
            if (c == null) continue;
            SlotOf(c) = write;
            items[write++] = c;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    private ref int SlotOf(Component c)
    {
        if (phase == Phase.FixedUpdate) return ref c.fixedSlot;
        if (phase == Phase.Update) return ref c.updateSlot;
        return ref c.lateSlot;
    }
}
