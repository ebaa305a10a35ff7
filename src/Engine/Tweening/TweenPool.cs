namespace Engine;

/// <summary>Idle instances of one tween kind, kept up to the capacity set on the manager.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private static readonly Stack<T> idle = new();

    static TweenPool() => TweenManager.RegisterPool(Trim);

    internal static int IdleCount => idle.Count;

    internal static T Take() => idle.TryPop(out var core) ? core : new T();

    internal static void Return(T core)
    {
        core.Clear();
        if (idle.Count < Limit) idle.Push(core);
    }

    /// <summary>Makes idle instances until there are <paramref name="count"/>, or the capacity.</summary>
    internal static void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var target = Math.Min(count, Limit);
        while (idle.Count < target) idle.Push(new T());
    }

    private static int Limit => typeof(T) == typeof(SequenceCore) ? TweenManager.SequenceCapacity : TweenManager.TweenerCapacity;

    private static void Trim()
    {
        while (idle.Count > Limit) idle.Pop();
    }
}
