using Microsoft.Data.Sqlite;

namespace Engine.Desktop;

/// <summary>
/// The settings store on disk: one SQLite file in WAL mode, one key/value table, every write
/// (or batch of writes) its own transaction so a crash loses at most the write in flight.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private SqliteConnection connection;
    private SqliteCommand select = null!;
    private SqliteCommand upsert = null!;
    private SqliteCommand delete = null!;
    private readonly object gate = new();
    /// <summary>Why writes fail when the file could only be opened for reading.</summary>
    private string? readOnlyReason;

    public string FilePath { get; }

    private SqliteSettingsStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        PrepareCommands();
    }

    private void PrepareCommands()
    {
        select = Prepare("SELECT value FROM kv WHERE key = $k", "$k");
        upsert = Prepare(
            "INSERT INTO kv(key, value, updated) VALUES($k, $v, $t) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
            "$k", "$v", "$t");
        delete = Prepare("DELETE FROM kv WHERE key = $k", "$k");
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file SQLite calls damaged (not a
    /// database, corrupt, or failing the quick check) is moved aside, reported, and replaced by
    /// an empty one: the game still starts and the old file stays on disk for recovery. Trouble
    /// that is not damage (a full disk, a read-only or locked file) never moves the file: a
    /// store that can still be read opens read-only, and its writes fail until the file can be
    /// written again.
    /// </summary>
    /// <exception cref="IOException">The store can be neither opened nor created (no permission, not a folder, full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public static SqliteSettingsStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            return new SqliteSettingsStore(path, Connect(path, SqliteOpenMode.ReadWriteCreate));
        }
        catch (SqliteException e) when (!File.Exists(path))
        {
            // Nothing to keep aside: the folder itself cannot hold a store (no permission, full disk).
            throw new IOException($"Cannot create the settings store {path}: {e.Message}", e);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            var aside = KeepAside(path, e.Message);
            SetAsideNotices.Add("the saved progress file", aside, whole: true);
            return new SqliteSettingsStore(path, Connect(path, SqliteOpenMode.ReadWriteCreate));
        }
        catch (SqliteException e)
        {
            try
            {
                var store = new SqliteSettingsStore(path, Connect(path, SqliteOpenMode.ReadOnly)) { readOnlyReason = WriteReason(e) };
                Log.Error($"Settings store {path} cannot be written ({e.Message}); progress is read from it but not saved.");
                return store;
            }
            catch (SqliteException again)
            {
                throw new IOException($"Cannot open the settings store {path}: {e.Message} ({again.Message})", e);
            }
        }
    }

    /// <summary>Whether SQLite says the file itself is damaged, as opposed to the disk or the system being in the way.</summary>
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static string WriteReason(SqliteException e) => e.SqliteErrorCode switch
    {
        SQLITE_FULL => StoreWriteException.DiskFull,
        SQLITE_READONLY or SQLITE_PERM or SQLITE_CANTOPEN => StoreWriteException.ReadOnly,
        _ => StoreWriteException.Failed,
    };

    private static string KeepAside(string path, string why)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        Log.Error($"Settings store {path} is damaged ({why}); kept it as {aside} and started an empty one.");
        SqliteConnection.ClearAllPools();
        File.Move(path, aside);
        foreach (var extra in new[] { "-wal", "-shm" })
            if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        return aside;
    }

    private const int SQLITE_PERM = 3, SQLITE_READONLY = 8, SQLITE_CORRUPT = 11, SQLITE_FULL = 13,
        SQLITE_CANTOPEN = 14, SQLITE_NOTADB = 26;

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            if (mode != SqliteOpenMode.ReadOnly)
            {
                Execute(connection, "PRAGMA journal_mode=WAL;");
                Execute(connection, "PRAGMA synchronous=NORMAL;");
                Execute(connection,
                    "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value TEXT NOT NULL, updated INTEGER NOT NULL) WITHOUT ROWID;");
            }
            // The quick check reads every page, so a damaged page is found here and not mid-game.
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            if (check.ExecuteScalar() is string verdict && verdict != "ok")
                throw new SqliteException($"quick_check: {verdict}", SQLITE_CORRUPT);
            Execute(connection, "SELECT count(*) FROM kv;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteScalar();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        cmd.Prepare();
        return cmd;
    }

    public bool HasKey(string key) => GetString(key) != null;

    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            select.Transaction = null;
            select.Parameters[0].Value = key;
            return select.ExecuteScalar() as string;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Commit([new(key, value)]);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Commit([new(key, null)]);
    }

    /// <summary>All the changes in one transaction.</summary>
    /// <exception cref="StoreWriteException">The device refused the write (disk full, read-only file); nothing of it was kept.</exception>
    public void Commit(IReadOnlyList<KeyValuePair<string, string?>> changes)
    {
        lock (gate)
        {
            try
            {
                if (readOnlyReason != null) ReopenForWriting();
                using var tx = connection.BeginTransaction();
                var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                foreach (var (key, value) in changes)
                {
                    var cmd = value == null ? delete : upsert;
                    cmd.Transaction = tx;
                    cmd.Parameters[0].Value = key;
                    if (value != null)
                    {
                        cmd.Parameters[1].Value = value;
                        cmd.Parameters[2].Value = now;
                    }
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
            catch (SqliteException e)
            {
                // SQLite opens a file it may not write read-only without a word; the next write
                // then reconnects, so saving resumes once the file is writable again.
                if (e.SqliteErrorCode == SQLITE_READONLY) readOnlyReason ??= StoreWriteException.ReadOnly;
                throw new StoreWriteException(WriteReason(e), e);
            }
            finally
            {
                upsert.Transaction = null;
                delete.Transaction = null;
            }
        }
    }

    /// <summary>
    /// Swaps the read-only connection for a writable one once the file can be written again.
    /// The old one closes first: SQLite shares a file's handles within a process, so a writable
    /// connection opened beside a read-only one could still not write.
    /// </summary>
    private void ReopenForWriting()
    {
        DisposeConnection();
        try
        {
            connection = Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            PrepareCommands();
            readOnlyReason = null;
        }
        catch (SqliteException)
        {
            DisposeConnection();
            connection = Connect(FilePath, SqliteOpenMode.ReadOnly);
            PrepareCommands();
            throw;
        }
    }

    private void DisposeConnection()
    {
        select.Dispose();
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    public IReadOnlyList<string> Keys()
    {
        lock (gate)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key FROM kv ORDER BY key";
            using var reader = cmd.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read()) keys.Add(reader.GetString(0));
            return keys;
        }
    }

    public void Dispose()
    {
        lock (gate) DisposeConnection();
    }
}
