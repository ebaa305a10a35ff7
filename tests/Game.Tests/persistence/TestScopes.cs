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

    public MemorySettingsStore Store { get; } = new();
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
        SettingsStore.Current = previousStore;
        resources.Dispose();
        BuildSettings.ResetForTests();
        Singleton<PersistenceManager>.ResetForTests();
        Time.Reset();
    }
}
