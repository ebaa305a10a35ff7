namespace Modules.Patterns;

/// <summary>
/// A queue that holds each item at most once, handed out oldest first (FIFO) or newest first
/// (LIFO). Membership and the count come from the set; <c>mQueue</c> keeps the arrival order.
/// Change it only through its own members: the set's other mutators do not see the order.
/// </summary>
public class UniqueQueue<T> : HashSet<T>
{
    private readonly List<T> mQueue = new();
    private readonly bool mFifo;

    public UniqueQueue(bool fifo) => mFifo = fifo;

    /// <summary>Appends the item unless it is already held; true when it was appended.</summary>
    public new bool Add(T item)
    {
        if (!base.Add(item)) return false;
        mQueue.Add(item);
        return true;
    }

    public void Enqueue(T item) => Add(item);

    /// <summary>
    /// Appends all the items in order, or none of them when any is already held (or repeats
    /// within <paramref name="items"/>); true when they were appended.
    /// </summary>
    public new bool UnionWith(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var batch = new List<T>(items);
        var fresh = new HashSet<T>(Comparer);
        foreach (var item in batch)
            if (Contains(item) || !fresh.Add(item)) return false;
        base.UnionWith(batch);
        mQueue.AddRange(batch);
        return true;
    }

    public new bool Remove(T item)
    {
        if (!base.Remove(item)) return false;
        mQueue.Remove(item);
        return true;
    }

    /// <summary>The i-th item in arrival order, or default when there is none.</summary>
    public T? GetAt(int i) => i < mQueue.Count ? mQueue[i] : default;

    public void RemoveAt(int i)
    {
        if (i < mQueue.Count) Remove(mQueue[i]);
    }

    public T Dequeue()
    {
        var item = Peek();
        Remove(item);
        return item;
    }

    public T Peek()
    {
        if (mQueue.Count == 0) throw new InvalidOperationException("The queue is empty.");
        return mFifo ? mQueue[0] : mQueue[^1];
    }

    /// <summary>Up to <paramref name="limit"/> items from the dequeue end, listed in arrival order.</summary>
    public List<T> PeekX(int limit)
    {
        int count = Math.Clamp(limit, 0, mQueue.Count);
        return mQueue.GetRange(mFifo ? 0 : mQueue.Count - count, count);
    }

    /// <summary>The items in the order <see cref="Dequeue"/> would hand them out.</summary>
    public List<T> ToList()
    {
        var copy = new List<T>(mQueue);
        if (!mFifo) copy.Reverse();
        return copy;
    }

    public T[] ToArray() => ToList().ToArray();

    public new void Clear()
    {
        mQueue.Clear();
        base.Clear();
    }
}
