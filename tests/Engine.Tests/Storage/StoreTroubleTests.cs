/*
 * Puts SQLite settings stores through damage, read-only files, a full disk and a failing batch,
 * using real files in a temporary folder. Most tests fill a store, close it, clear the connection
 * pools, cause the trouble and open it again. A GuardedSettingsStore over the store holds writes
 * that fail, while direct reads of the store show what was really saved. The helpers at the end
 * edit database bytes and run mount commands; where the system does not allow those, the test is
 * skipped.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Microsoft.Data.Sqlite;

/// <summary>
/// Real files in real trouble: only damage moves a store aside; a full disk or a read-only file
/// leaves it where it is, and the guard keeps the game's writes in memory until they go through.
/// </summary>
public sealed class StoreTroubleTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-trouble-").FullName;
    /// <summary>
    /// Mount points in the order they were made; Dispose releases them in reverse.
    /// </summary>
    private readonly List<string> mounts = [];
    private string DbPath => Path.Combine(dir, SqliteSettingsStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep their files open after being disposed, which can block the
        // unmount. The mounts must go before the folder, because a mount point cannot be deleted.
        SqliteConnection.ClearAllPools();
        foreach (var mount in Enumerable.Reverse(mounts)) Run("umount", mount);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ADamagedPageThatCountingMissesIsFoundAtOpenAndKeptAside()
    {
        // About 46 KB of rows spreads the table over several pages, which gives the damage below a
        // leaf page to work on.
        using (var store = SqliteSettingsStore.Open(DbPath))
            store.Commit(Enumerable.Range(0, 300).Select(i => new KeyValuePair<string, string?>($"k{i:D4}", new string('v', 150))).ToList());
        // Really closes the connection, so the file can be edited as plain bytes with no open
        // connection still holding its old content.
        SqliteConnection.ClearAllPools();
        BreakCellPointersOfALeafPage(DbPath);
        // The damage is of the kind a plain read of the table does not see.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            Assert.Equal(300L, Scalar(raw, "SELECT count(*) FROM kv"));
            Assert.NotEqual("ok", Scalar(raw, "PRAGMA quick_check"));
        }
        // The notices are shared by the whole process; emptying them first means those read at the
        // end are new.
        SetAsideNotices.TakeAll();

        using var log = Log.Capture();
        using var reopened = SqliteSettingsStore.Open(DbPath);

        Assert.Empty(reopened.Keys());
        // Just one file may be set aside; the -wal and -shm companions SQLite may keep beside it
        // are not counted.
        var aside = Assert.Single(Directory.GetFiles(dir, SqliteSettingsStore.FileName + ".unreadable-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(log.Errors, e => e.Contains("damaged"));
        Assert.Contains(SetAsideNotices.TakeAll(), n => n.Where == aside);
    }

    [SkippableFact]
    public void AReadOnlyStoreFileIsReadNotMovedAndItsWritesWaitInMemory()
    {
        using (var store = SqliteSettingsStore.Open(DbPath)) store.SetString("Coins", "225");
        SqliteConnection.ClearAllPools();
        MakeReadOnly(DbPath);

        using var log = Log.Capture();
        using var opened = SqliteSettingsStore.Open(DbPath);
        var guarded = new GuardedSettingsStore(opened);
        Assert.Equal("225", guarded.GetString("Coins"));

        guarded.SetString("Coins", "300");

        // The failed write does not throw. The guard records the reason in Problem and answers
        // reads with the waiting 300.
        Assert.Equal(StoreWriteException.ReadOnly, guarded.Problem);
        Assert.Equal("300", guarded.GetString("Coins"));
        Assert.False(guarded.Flush());
        // The store is still at its own path and no ".unreadable" copy lies beside it.
        Assert.Equal(new[] { DbPath }, Directory.GetFiles(dir, SqliteSettingsStore.FileName + "*").Where(f => !f.EndsWith("-shm") && !f.EndsWith("-wal")));
        Assert.Single(log.Errors); // reported once, not on every retry
        Assert.DoesNotContain(SetAsideNotices.TakeAll(), n => n.Where.StartsWith(dir));

        // Writable again: the next retry saves what waited in memory, without a restart.
        MakeWritable(DbPath);
        Assert.True(guarded.Flush());
        Assert.Null(guarded.Problem);
        // Read from the store beneath the guard, so the value has really been saved and is not
        // just in the guard's memory.
        Assert.Equal("300", opened.GetString("Coins"));
    }

    [SkippableFact]
    public void AFullDiskRefusesWritesWithoutLosingTheStoreAndTheyGoThroughOnceThereIsRoom()
    {
        var small = MountSmallDisk();
        var path = Path.Combine(small, SqliteSettingsStore.FileName);
        var filler = Path.Combine(small, "filler");
        using (var store = SqliteSettingsStore.Open(path)) store.SetString("Coins", "225");
        SqliteConnection.ClearAllPools();

        using var log = Log.Capture();
        using (var store = SqliteSettingsStore.Open(path))
        {
            var guarded = new GuardedSettingsStore(store);
            FillDisk(filler);
            // 100,000 characters need new pages, which the full disk cannot give. The value waits
            // in the guard while the store still answers with the old 225.
            guarded.SetString("Big", new string('x', 100_000));
            Assert.Equal(StoreWriteException.DiskFull, guarded.Problem);
            Assert.Equal("225", store.GetString("Coins"));

            File.Delete(filler);
            // Writing another key also sends the waiting one: "Big" reaches the store below
            // without a call to Flush.
            guarded.SetString("Coins", "300");
            Assert.True(guarded.Problem == null, log.Errors.LastOrDefault());
            Assert.Equal(100_000, store.GetString("Big")!.Length);
        }
        SqliteConnection.ClearAllPools();

        // A full disk at start: the good store is opened or refused, never moved aside.
        FillDisk(filler);
        // Both outcomes are accepted, an open store with its 300 intact or an IOException. Any
        // other exception fails the test.
        try
        {
            using var atStart = SqliteSettingsStore.Open(path);
            Assert.Equal("300", atStart.GetString("Coins"));
        }
        catch (IOException) { }
        SqliteConnection.ClearAllPools();
        File.Delete(filler);
        Assert.Empty(Directory.GetFiles(small, "*.unreadable-*"));
        using var afterwards = SqliteSettingsStore.Open(path);
        Assert.Equal("300", afterwards.GetString("Coins"));
    }

    [Fact]
    public void ABatchIsCommittedWholeOrNotAtAll()
    {
        using var store = SqliteSettingsStore.Open(DbPath);
        store.SetString("a", "1");
        // A value the table refuses stands in for a failure in the middle of the batch.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            Scalar(raw, "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'bad' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        }
        // "a" and "b" come before the refused key, so finding "a" still 1 and "b" absent shows
        // that the rows already written were rolled back.
        Assert.Throws<StoreWriteException>(() => store.Commit([new("a", "2"), new("b", "2"), new("bad", "x")]));
        Assert.Equal("1", store.GetString("a"));
        Assert.Null(store.GetString("b"));

        var guarded = new GuardedSettingsStore(store);
        using (SettingsStoreBatch(guarded))
        {
            // The last change to a key wins when the batch ends: "a" is set and then deleted, so
            // it is gone afterwards, while "c" is saved.
            guarded.SetString("a", "3");
            guarded.DeleteKey("a");
            guarded.SetString("c", "3");
            Assert.Null(store.GetString("c")); // held back until the batch ends
        }
        Assert.Null(store.GetString("a"));
        Assert.Equal("3", store.GetString("c"));
    }

    private static IDisposable SettingsStoreBatch(GuardedSettingsStore store) => store.Batch();

    /// <summary>
    /// Returns the first column of the first row. It also serves for statements without a result,
    /// such as the trigger above.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Points every cell of one leaf page at its first cell: the page count stays right, its cells overlap.</summary>
    private static void BreakCellPointersOfALeafPage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // SQLite stores numbers with the high byte first, so bytes 0x10 0x00 give 4096. The
        // largest page size, 65536, does not fit in two bytes and is written as 1.
        var pageSize = (bytes[16] << 8) | bytes[17];
        if (pageSize == 1) pageSize = 65536;
        for (var page = 1; page < bytes.Length / pageSize; page++) // page 0 holds the file header
        {
            var at = page * pageSize;
            var cells = (bytes[at + 3] << 8) | bytes[at + 4];
            if (bytes[at] != 0x0A || cells < 3) continue; // a leaf page of the key-ordered table
            for (var c = 1; c < cells; c++)
            {
                // The two-byte cell pointers follow an 8-byte page header, so pointer 1 sits at
                // offsets 10 and 11 and receives the bytes from 8 and 9. The cell count at offset
                // 3 is left alone, which is why counting rows still gives 300.
                bytes[at + 8 + 2 * c] = bytes[at + 8];
                bytes[at + 9 + 2 * c] = bytes[at + 9];
            }
            File.WriteAllBytes(path, bytes);
            return;
        }
        throw new InvalidOperationException("The store has no leaf page to damage.");
    }

    /// <summary>Makes the file unwritable for this process; as root, by a read-only bind mount over it.</summary>
    private void MakeReadOnly(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Root ignores permission bits, so the file is tried for real; the mounts below are needed
        // only if it still opens for writing.
        if (!CanWrite(path))
            return;
        // Binding the file onto itself makes it a mount of its own, which the second call can turn
        // read-only without affecting the rest of the disk.
        Skip.IfNot(Run("mount", "--bind", path, path), "cannot make a file read-only here (root without mount)");
        // Recorded before the remount, which may skip the test, so that Dispose still releases the
        // bind.
        mounts.Add(path);
        Skip.IfNot(Run("mount", "-o", "remount,ro,bind", path), "cannot remount read-only");
        Skip.If(CanWrite(path), "the file stays writable");
    }

    private void MakeWritable(string path)
    {
        if (mounts.Contains(path)) Assert.True(Run("mount", "-o", "remount,rw,bind", path));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool CanWrite(string path)
    {
        try
        {
            // Opens an existing file without creating, emptying or writing it, so the check leaves
            // the content as it was.
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string MountSmallDisk()
    {
        var small = Path.Combine(dir, "small");
        Directory.CreateDirectory(small);
        // One megabyte holds the small store and fills up quickly.
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", small), "cannot mount a small disk here (needs root)");
        mounts.Add(small);
        return small;
    }

    private static void FillDisk(string filler)
    {
        // Appends blocks until the disk refuses one; that IOException is the normal way out of the
        // endless loop.
        using var stream = new FileStream(filler, FileMode.Append);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// True only for exit code 0. A command that cannot be started counts as a failure too, which
    /// lets callers skip their test instead of crashing.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Each argument is passed on separately, so paths with spaces need no quoting.
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
