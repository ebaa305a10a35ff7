namespace Engine;

/// <summary>
/// Reads and writes the tweened property. It holds either a getter/setter pair or a target with
/// getter/setter taking it; the typed call goes through a shared invoker, so the target form can
/// take static lambdas and a tween allocates nothing for its property access.
/// </summary>
internal struct Accessor<T>
{
    private object? target;
    private Delegate get;
    private Delegate set;
    private Func<Delegate, object?, T> read;
    private Action<Delegate, object?, T> write;

    public static Accessor<T> Of(Func<T> get, Action<T> set) => new()
    {
        get = get ?? throw new ArgumentNullException(nameof(get)),
        set = set ?? throw new ArgumentNullException(nameof(set)),
        read = Plain.Read,
        write = Plain.Write,
    };

    public static Accessor<T> Of<TTarget>(TTarget target, Func<TTarget, T> get, Action<TTarget, T> set)
        where TTarget : class => new()
    {
        target = target ?? throw new ArgumentNullException(nameof(target)),
        get = get ?? throw new ArgumentNullException(nameof(get)),
        set = set ?? throw new ArgumentNullException(nameof(set)),
        read = Bound<TTarget>.Read,
        write = Bound<TTarget>.Write,
    };

    public object? Target => target;
    public readonly T Read() => read(get, target);
    public readonly void Write(T value) => write(set, target, value);

    private static class Plain
    {
        public static readonly Func<Delegate, object?, T> Read = static (get, _) => ((Func<T>)get)();
        public static readonly Action<Delegate, object?, T> Write = static (set, _, v) => ((Action<T>)set)(v);
    }

    private static class Bound<TTarget> where TTarget : class
    {
        public static readonly Func<Delegate, object?, T> Read =
            static (get, target) => ((Func<TTarget, T>)get)((TTarget)target!);
        public static readonly Action<Delegate, object?, T> Write =
            static (set, target, v) => ((Action<TTarget, T>)set)((TTarget)target!, v);
    }
}
