using BenchmarkDotNet.Attributes;
using Engine.Desktop;

/// <summary>One upsert of a record-sized value into the on-disk settings store.</summary>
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void WriteOneRecord() => store.SetString("record" + (n++ & 15), value);

    [Benchmark]
    public string? ReadOneRecord() => store.GetString("record3");
}
