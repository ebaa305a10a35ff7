namespace Engine;

/// <summary>
/// A list of listeners that a widget raises (a button's click). Listeners run in the order they
/// were added; one added or removed while the event runs takes effect from the next raise.
/// Adding and removing allocate; raising does not.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action listener) => listeners = Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++) current[i]();
    }

    internal static T[] Without<T>(T[] list, T item) where T : Delegate
    {
        var i = Array.LastIndexOf(list, item);
        if (i < 0) return list;
        var copy = new T[list.Length - 1];
        Array.Copy(list, copy, i);
        Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
        return copy;
    }
}

/// <summary>A <see cref="UIEvent"/> that hands each listener a value (an input field's text).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = UIEvent.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++) current[i](value);
    }
}
