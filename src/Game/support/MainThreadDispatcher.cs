using System.Collections;
using Engine;

namespace Modules.Utilities;

/// <summary>
/// Hands work from other threads to the main thread: any thread may enqueue, and the dispatcher
/// runs the queue in order in its frame update. The queue is shared, so work enqueued while no
/// dispatcher is awake waits for the next one, and runs on whichever dispatcher drains it. The
/// first dispatcher survives scene loads.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly Queue<IEnumerator> _executionQueue = new();
    private static volatile MainThreadDispatcher? _instance;

    /// <summary>The dispatcher in the loaded scenes; an error when there is none.</summary>
    public static MainThreadDispatcher Instance()
    {
        _instance ??= SceneObject.FindObjectOfType<MainThreadDispatcher>();
        return _instance ?? throw new InvalidOperationException(
            "No MainThreadDispatcher object was found; add one to the scene so that work can reach the main thread.");
    }

    public static bool Exists() => _instance != null;

    /// <summary>Starts <paramref name="routine"/> on the main thread in the next drain of the queue.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue) _executionQueue.Enqueue(routine);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next drain of the queue.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(RunOnce(action));
    }

    /// <summary>As <see cref="Enqueue(Action)"/>; the task completes once the action has run, or fails with its error.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Continuations go to the thread pool rather than run inside the main thread's drain.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                done.SetResult(true);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    protected override void Awake()
    {
        if (_instance != null) return;
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>
    /// Runs what was queued when the drain began, in order. The lock is held only to take each
    /// item, so other threads can enqueue meanwhile; what they, or the items, enqueue now runs in
    /// the next frame, so work that queues more work cannot hold the frame forever.
    /// </summary>
    protected override void Update()
    {
        int pending;
        lock (_executionQueue) pending = _executionQueue.Count;
        for (; pending > 0; pending--)
        {
            IEnumerator? next;
            lock (_executionQueue)
                if (!_executionQueue.TryDequeue(out next)) return;
            StartRoutine(next);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private static IEnumerator RunOnce(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>Drops work left over from an earlier test.</summary>
    internal static void ResetForTests()
    {
        lock (_executionQueue) _executionQueue.Clear();
        _instance = null;
    }
}
