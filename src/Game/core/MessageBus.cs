using System.Buffers;

namespace Modules.Patterns;

/// <summary>
/// Handler of one record type. Records without fields arrive as null; <paramref name="sender"/>
/// names the publisher (empty for every publisher in the game).
/// </summary>
public delegate void IBusMessageHandler<in T>(T? msg, string sender);

/// <summary>
/// In-process publish/subscribe channel; the record type is the topic. Handlers run on the
/// publisher's thread before <see cref="Publish{T}"/> returns. Main thread only: no locks.
/// </summary>
public sealed class MessageBus
{
    /// <summary>
    /// Record type to its receivers (by reference, in the order they subscribed) and their
    /// handlers; a handler is stored as <see cref="IBusMessageHandler{T}"/> of the key's type.
    /// </summary>
    private readonly Dictionary<Type, OrderedDictionary<object, Delegate>> messageDict = new();

    /// <summary>Enters or replaces the handler of <paramref name="receiver"/> for T.</summary>
    public void Subscribe<T>(object receiver, IBusMessageHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(handler);
        if (!messageDict.TryGetValue(typeof(T), out var receivers))
        {
            receivers = new OrderedDictionary<object, Delegate>(ReferenceEqualityComparer.Instance);
            messageDict.Add(typeof(T), receivers);
        }
        // Replacing keeps the receiver's place in the order.
        receivers[receiver] = handler;
    }

    /// <summary>Removes the handler of <paramref name="receiver"/> for T, if it has one.</summary>
    public void Unsubscribe<T>(object receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (messageDict.TryGetValue(typeof(T), out var receivers)) receivers.Remove(receiver);
    }

    /// <summary>Removes every receiver's handler for T.</summary>
    public void UnsubscribeAll<T>()
    {
        if (messageDict.TryGetValue(typeof(T), out var receivers)) receivers.Clear();
    }

    /// <summary>
    /// Calls every receiver of T that was subscribed when the dispatch began and still is when
    /// its turn comes, with its handler at that moment. A handler's exception ends the dispatch
    /// and reaches the caller.
    /// </summary>
    public void Publish<T>(T? msg, string sender = "")
    {
        if (!messageDict.TryGetValue(typeof(T), out var receivers) || receivers.Count == 0) return;

        // The snapshot comes from the pool so that frequent records leave no garbage; a
        // re-entrant publish rents its own.
        int count = receivers.Count;
        var snapshot = ArrayPool<object>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i] = receivers.GetAt(i).Key;
            for (int i = 0; i < count; i++)
            {
                if (receivers.TryGetValue(snapshot[i], out var handler))
                    ((IBusMessageHandler<T>)handler)(msg, sender);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<object>.Shared.Return(snapshot);
        }
    }
}
