namespace Modules.Patterns;

/// <summary>
/// Holder of a manager without a scene presence, created on first use. The per-type lock
/// makes a first request from another thread create exactly one instance.
/// </summary>
public static class Singleton<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                _instance ??= new T();
                return _instance;
            }
        }
    }

    /// <summary>Drops the instance so a test starts from a fresh manager.</summary>
    internal static void ResetForTests()
    {
        lock (_lock) _instance = null;
    }
}
