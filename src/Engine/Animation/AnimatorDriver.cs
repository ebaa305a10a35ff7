namespace Engine;

/// <summary>
/// Plays every live animator once a frame, as a frame ticker: after Update, the routines and the
/// tweens, so a state played in Update shows in the same frame and LateUpdate sees the pose.
/// Animators join when enabled and leave when disabled; one that joins during the pass waits for
/// the next frame. Each keeps its slot, so leaving is O(1) and the list allocates nothing once grown.
/// </summary>
internal sealed class AnimatorDriver : IFrameTicker
{
    private static readonly AnimatorDriver instance = new();
    private Animator?[] items = new Animator?[32];
    private int count, holes;

    public static int Count => instance.count - instance.holes;

    public static void Add(Animator animator)
    {
        // The loop forgets its tickers when the engine is reset; joining again is a no-op otherwise.
        EngineLoop.AddTicker(instance);
        if (animator.driverSlot >= 0) return;
        if (instance.count == instance.items.Length) Array.Resize(ref instance.items, instance.items.Length * 2);
        animator.driverSlot = instance.count;
        instance.items[instance.count++] = animator;
    }

    public static void Remove(Animator animator)
    {
        var slot = animator.driverSlot;
        if (slot < 0) return;
        instance.items[slot] = null;
        animator.driverSlot = -1;
        instance.holes++;
    }

    public void Tick(float scaledDelta, float realDelta)
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var animator = items[i];
            if (animator == null) continue;
            try
            {
                animator.Tick(scaledDelta, realDelta);
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"Animator on \"{animator.Name}\"");
            }
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var a = items[read];
            if (a == null) continue;
            a.driverSlot = write;
            items[write++] = a;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
