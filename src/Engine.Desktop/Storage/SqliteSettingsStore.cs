using Microsoft.Data.Sqlite;

namespace Engine.Desktop;

/// <summary>
/// The settings store on disk: one SQLite file in WAL mode, one key/value table, every write
/// its own transaction so a crash loses at most the write in flight.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly object gate = new();

    public string FilePath { get; }

    private SqliteSettingsStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        select = Prepare("SELECT value FROM kv WHERE key = $k", "$k");
        upsert = Prepare(
            "INSERT INTO kv(key, value, updated) VALUES($k, $v, $t) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
            "$k", "$v", "$t");
        delete = Prepare("DELETE FROM kv WHERE key = $k", "$k");
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable
    /// store is moved aside, reported, and replaced by an empty one: the game still starts and
    /// the old file stays on disk for recovery.
    /// </summary>
    /// <exception cref="IOException">The folder cannot hold a store (no permission, not a folder, full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public static SqliteSettingsStore Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            return new SqliteSettingsStore(path, Connect(path));
        }
        catch (SqliteException e) when (!File.Exists(path))
        {
            // Nothing to keep aside: the folder itself cannot hold a store (no permission, full disk).
            throw new IOException($"Cannot create the settings store {path}: {e.Message}", e);
        }
        catch (SqliteException e)
        {
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            Log.Error($"Settings store {path} is unreadable ({e.Message}); kept it as {aside} and started an empty one.");
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            return new SqliteSettingsStore(path, Connect(path));
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value TEXT NOT NULL, updated INTEGER NOT NULL) WITHOUT ROWID;");
            // Reading the table proves the file really is a store, not just a file with a header.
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
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = value;
            upsert.Parameters[2].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            upsert.ExecuteNonQuery();
            tx.Commit();
            upsert.Transaction = null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            delete.Transaction = tx;
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            tx.Commit();
            delete.Transaction = null;
        }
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
        lock (gate)
        {
            select.Dispose();
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
    }
}
