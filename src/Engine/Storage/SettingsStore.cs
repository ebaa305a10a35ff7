namespace Engine;

/// <summary>The platform's persistent map from text keys to text values.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);
    IReadOnlyList<string> Keys();

    /// <summary>
    /// Writes every change at once (a null value deletes its key): after a crash the store holds
    /// all of them or none. A store without transactions applies them in order.
    /// </summary>
    /// <exception cref="StoreWriteException">The device refused the write; nothing of it was kept.</exception>
    void Commit(IReadOnlyList<KeyValuePair<string, string?>> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value == null) DeleteKey(key);
            else SetString(key, value);
        }
    }
}

/// <summary>A write the device refused; <see cref="Reason"/> says why in a player's words ("disk full").</summary>
public sealed class StoreWriteException(string reason, Exception? inner = null)
    : IOException($"Progress cannot be saved: {reason}", inner)
{
    public const string DiskFull = "disk full";
    public const string ReadOnly = "read-only";
    public const string Failed = "write failed";

    public string Reason { get; } = reason;
}

/// <summary>The store the running game uses; the host installs the real one at boot.</summary>
public static class SettingsStore
{
    private static GuardedSettingsStore current = new(new MemorySettingsStore());

    /// <summary>The installed store, behind a guard that keeps the game going when writes fail.</summary>
    public static ISettingsStore Current
    {
        get => current;
        set => current = value as GuardedSettingsStore ?? new GuardedSettingsStore(value);
    }

    /// <summary>Why progress cannot be saved right now ("disk full", "read-only"), or null while it saves.</summary>
    public static string? SaveProblem => current.Problem;

    /// <summary>
    /// Holds back every write until the scope ends, then commits them together, so that records
    /// changed for one event (a claim's payments and the mission's advance) land all or none.
    /// </summary>
    public static IDisposable Batch() => current.Batch();

    /// <summary>Tries the writes that failed again; true when nothing is left unsaved.</summary>
    public static bool Retry() => current.Flush();
}

/// <summary>
/// Keeps the game going when the device refuses writes: a refused write stays in memory (reads
/// see it), the reason is kept for the player to see, and every later write or
/// <see cref="Flush"/> tries all the unsaved changes again, in one commit.
/// </summary>
public sealed class GuardedSettingsStore(ISettingsStore inner) : ISettingsStore
{
    private readonly OrderedDictionary<string, string?> unsaved = new();
    private int batchDepth;

    public ISettingsStore Inner { get; } = inner;

    /// <summary>Why the last commit failed, or null when the last one went through.</summary>
    public string? Problem { get; private set; }

    public bool HasKey(string key) => GetString(key) != null;

    public string? GetString(string key) =>
        unsaved.TryGetValue(key, out var value) ? value : Inner.GetString(key);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Change(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(key, null);
    }

    public IReadOnlyList<string> Keys()
    {
        if (unsaved.Count == 0) return Inner.Keys();
        var keys = new SortedSet<string>(Inner.Keys(), StringComparer.Ordinal);
        foreach (var (key, value) in unsaved)
        {
            if (value == null) keys.Remove(key);
            else keys.Add(key);
        }
        return keys.ToList();
    }

    public void Commit(IReadOnlyList<KeyValuePair<string, string?>> changes)
    {
        foreach (var (key, value) in changes) unsaved[key] = value;
        if (batchDepth == 0) Flush();
    }

    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Commits the unsaved changes; true when they all went through.</summary>
    public bool Flush()
    {
        if (unsaved.Count == 0) return true;
        try
        {
            Inner.Commit(unsaved.ToList());
        }
        catch (StoreWriteException e)
        {
            if (Problem != e.Reason) Log.Error($"{e.Message} ({e.InnerException?.Message}); the game goes on and tries again.");
            Problem = e.Reason;
            return false;
        }
        if (Problem != null) Log.Info("Progress is saved again.");
        unsaved.Clear();
        Problem = null;
        return true;
    }

    private void Change(string key, string? value)
    {
        unsaved[key] = value;
        if (batchDepth == 0) Flush();
    }

    private sealed class BatchScope(GuardedSettingsStore owner) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            if (--owner.batchDepth == 0) owner.Flush();
        }
    }
}

/// <summary>
/// What was found damaged and kept aside (a whole store file, a record, a value) and where the
/// copy is, for the player to be told on the next menu.
/// </summary>
public static class SetAsideNotices
{
    private static readonly List<SetAside> pending = [];

    /// <summary>Whether a notice waits to be shown (cheap enough to ask every frame).</summary>
    public static bool Any => Volatile.Read(ref count) > 0;

    private static int count;

    /// <param name="whole">True when all the progress was set aside and the game starts afresh.</param>
    public static void Add(string what, string where, bool whole = false)
    {
        lock (pending)
        {
            pending.Add(new SetAside(what, where, whole));
            count = pending.Count;
        }
    }

    /// <summary>The notices not yet shown, which are then forgotten.</summary>
    public static IReadOnlyList<SetAside> TakeAll()
    {
        lock (pending)
        {
            var all = pending.ToList();
            pending.Clear();
            count = 0;
            return all;
        }
    }
}

public readonly record struct SetAside(string What, string Where, bool Whole);

/// <summary>A store that lives in memory only (headless host and tests).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v : null;
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }
    public void DeleteKey(string key) => values.Remove(key);
    public IReadOnlyList<string> Keys() => values.Keys.ToList();
}
