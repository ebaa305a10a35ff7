/*
 * Times single settings writes and reads on an SQLite store that setup opens in a fresh temporary
 * directory and cleanup deletes; two cases call the store directly, one goes through the
 * persistence singleton.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Modules.Database;
using Modules.Patterns;

/// <summary>One record-sized write into the on-disk settings store, raw and as the game saves it (MD5 key, AES value).</summary>
[MemoryDiagnoser]
public class SettingsStoreBench
{
    private string dir = "";
    private SqliteSettingsStore store = null!;
    private readonly string value = new('x', 400);
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("flagfall-bench-").FullName;
        store = SqliteSettingsStore.Open(Path.Combine(dir, SqliteSettingsStore.FileName));
        SettingsStore.Current = store;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the delete, since Windows refuses to remove a file that is still open.
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The mask cycles keys record0 to record15 (n = 17 gives record1), even once n overflows to
    /// negative.
    /// </summary>
    [Benchmark]
    public void WriteOneRecord() => store.SetString("record" + (n++ & 15), value);

    [Benchmark]
    public void SaveOneEncryptedRecord() => Singleton<PersistenceManager>.Instance.SetPrefs("record" + (n++ & 15), value);

    [Benchmark]
    public string? ReadOneRecord() => store.GetString("record3");
}
