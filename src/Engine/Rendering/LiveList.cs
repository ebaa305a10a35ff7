using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The live components of one kind, in the order they came alive: what the render backend walks
/// each frame as a span, without allocating. Components add themselves on enable and remove
/// themselves on disable (which destruction and deactivation run too).
/// </summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly List<T> items = new();

    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(items);

    public int Count => items.Count;

    public void Add(T item) => items.Add(item);

    public void Insert(int index, T item) => items.Insert(index, item);

    public void Remove(T item) => items.Remove(item);

    public T this[int index] => items[index];
}
