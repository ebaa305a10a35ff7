using Engine;
using Modules.Config;
using Modules.Database;
using Modules.Patterns;

namespace Game.Tests;

/// <summary>A throw-away folder used as <see cref="Resources.Root"/> for the scope's lifetime.</summary>
internal sealed class TempResources : IDisposable
{
    private readonly string previousRoot = Resources.Root;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "flagfall-tests-" + Guid.NewGuid().ToString("N"));

    public TempResources()
    {
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    /// <summary>Writes a resource file; <paramref name="file"/> carries its extension ("CSV/t.csv").</summary>
    public void Write(string file, string text)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// A fresh in-memory settings store, build settings carrying <see cref="Password"/>, the game
/// clock at zero and a fresh <see cref="PersistenceManager"/>; all put back on dispose.
/// </summary>
internal sealed class SaveStoreScope : IDisposable
{
    public const string Password = "TestStorePassword-0123456789abcd";

    private readonly ISettingsStore previousStore = SettingsStore.Current;
    private readonly TempResources resources = new();

    public RecordingStore Store { get; } = new();
    /// <summary>The resource folder of the scope, for fixture tables beside the build settings.</summary>
    public TempResources Resources => resources;
    public PersistenceManager Manager => Singleton<PersistenceManager>.Instance;

    public SaveStoreScope(string password = Password)
    {
        resources.Write("Config/BuildSettings.json", $"{{\"StorePassword\":\"{password}\"}}");
        BuildSettings.ResetForTests();
        Singleton<PersistenceManager>.ResetForTests();
        SettingsStore.Current = Store;
        Time.Reset();
    }

    public void Dispose()
    {
        SetAsideNotices.TakeAll();
        SettingsStore.Current = previousStore;
        resources.Dispose();
        BuildSettings.ResetForTests();
        Singleton<PersistenceManager>.ResetForTests();
        Time.Reset();
    }
}

/// <summary>An in-memory settings store that also lists every write, in order.</summary>
internal sealed class RecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore inner = new();

    public List<(string Key, string Value)> Writes { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);
    public string? GetString(string key) => inner.GetString(key);
    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        Writes.Add((key, value));
    }
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public IReadOnlyList<string> Keys() => inner.Keys();

    /// <summary>The plain texts written under record <paramref name="name"/>, in order.</summary>
    public List<string> TextsWritten(string name) => Writes
        .Where(w => w.Key == PersistenceManager.PrefsKey(name))
        .Select(w => AESEncryptor.Decrypt(w.Value, SaveStoreScope.Password))
        .ToList();
}

/// <summary>Runs the test in a fresh empty working directory.</summary>
internal sealed class WorkingDirectory : IDisposable
{
    private readonly string previous = Environment.CurrentDirectory;
    private readonly string path = Path.Combine(Path.GetTempPath(), "flagfall-cwd-" + Guid.NewGuid().ToString("N"));

    public WorkingDirectory()
    {
        Directory.CreateDirectory(path);
        Environment.CurrentDirectory = path;
    }

    public void Dispose()
    {
        Environment.CurrentDirectory = previous;
        Directory.Delete(path, recursive: true);
    }
}
