/*
 * Runs the same key and value checks on the in-memory and the SQLite store, then covers what
 * concerns only the file: reopening, journal mode, unreadable content and unusable folders. A last
 * test checks how the data directory is chosen. Each test has its own temporary folder, which
 * Dispose deletes afterwards, so stores must be closed by the end of the test: an open file can
 * block the deletion on Windows.
 */
using Engine;
using Engine.Desktop;
using Microsoft.Data.Sqlite;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-store-").FullName;
    private string DbPath => Path.Combine(dir, SqliteSettingsStore.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private ISettingsStore Make(string kind) =>
        kind == "memory" ? new MemorySettingsStore() : SqliteSettingsStore.Open(DbPath);

    [Theory, MemberData(nameof(Kinds))]
    public void KeepsReplacesAndDeletesValues(string kind)
    {
        var store = Make(kind);
        Assert.Null(store.GetString("a"));
        Assert.False(store.HasKey("a"));
        store.SetString("a", "1");
        store.SetString("a", "2");
        // An empty string is a stored value, distinct from a missing key: HasKey is true and
        // GetString gives "" rather than null.
        store.SetString("b", "");
        Assert.Equal("2", store.GetString("a"));
        Assert.Equal("", store.GetString("b"));
        Assert.True(store.HasKey("b"));
        store.DeleteKey("a");
        // Deleting a key that does not exist does nothing and does not throw.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(new[] { "b" }, store.Keys());
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void ValuesSurviveReopeningTheFile()
    {
        // The block closes the first store before the second opens, so the values must come from
        // the file and not from memory.
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            store.SetString("GameLv", "3");
            store.SetString("Coins", "2K");
        }
        using var again = SqliteSettingsStore.Open(DbPath);
        Assert.Equal("3", again.GetString("GameLv"));
        Assert.Equal("2K", again.GetString("Coins"));
    }

    [Fact]
    public void StoreFileIsInWalMode()
    {
        using (var store = SqliteSettingsStore.Open(DbPath)) store.SetString("k", "v");
        // WAL mode is recorded in the database file, so a separate connection can read it back.
        // Pooling is off because a pooled connection would keep the file open after its disposal
        // and get in the way of deleting the folder.
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void UnreadableFileIsKeptAsideAndAnEmptyStoreStarts()
    {
        File.WriteAllText(DbPath, "this is not a settings store, just some bytes that are long enough to matter");
        using var log = Log.Capture();
        using var store = SqliteSettingsStore.Open(DbPath);

        Assert.Empty(store.Keys());
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        // The old content is moved to a file with a suffix, not overwritten. Single demands
        // exactly one such file.
        var aside = Assert.Single(Directory.GetFiles(dir, SqliteSettingsStore.FileName + ".unreadable-*"));
        Assert.StartsWith("this is not a settings store", File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Contains("unreadable"));
    }

    [Fact]
    public void AFolderThatCannotHoldAStoreIsAClearErrorNotACrash()
    {
        // A plain file stands where the folder should be, so the folder can be neither used nor
        // created. The file itself must come through unchanged.
        var notAFolder = Path.Combine(dir, "file");
        File.WriteAllText(notAFolder, "x");
        var e = Assert.ThrowsAny<IOException>(() => SqliteSettingsStore.Open(Path.Combine(notAFolder, SqliteSettingsStore.FileName)));
        Assert.Contains(notAFolder, e.Message);
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// The flag wins and is used as given. XDG_DATA_HOME counts only as an absolute path, so a
    /// relative or empty value falls back to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/ff", "/xdg", "/home/p", "/data/ff")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Flagfall")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/Flagfall")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/Flagfall")]
    public void DataDirectoryFollowsFlagThenXdgThenHome(string? flag, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Variables are read through the delegate, so the test leaves the environment of the
        // process alone.
        Assert.Equal(expected, DataDirectory.Resolve(flag, k => env.GetValueOrDefault(k)));
    }
}
