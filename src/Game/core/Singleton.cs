using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Modules.Patterns;

/// <summary>
/// Holder of a manager without a scene presence, created on first use. Once it exists a read
/// takes no lock; the per-type lock around the creation makes concurrent first requests create
/// exactly one instance, and the volatile field publishes it whole to every thread.
/// </summary>
public static class Singleton<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static volatile T? _instance;

    public static T Instance => _instance ?? CreateOnce();

    private static T CreateOnce()
    {
        lock (_lock)
        {
            return _instance ??= Create();
        }
    }

    /// <summary>
    /// <c>new T()</c> goes through reflection, which wraps what a constructor throws; the caller gets
    /// the constructor's own error instead.
    /// </summary>
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Drops the instance so a test starts from a fresh manager.</summary>
    internal static void ResetForTests()
    {
        lock (_lock) _instance = null;
    }
}
