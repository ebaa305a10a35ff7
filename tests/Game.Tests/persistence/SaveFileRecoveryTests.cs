/*
 * Damages one record in an SQLite save file and checks that only that record is lost on the next
 * load. The test saves two collections, alters one stored value with raw SQL while no store is
 * open, then reopens the file and loads new collection objects from it.
 */
using Engine;
using Engine.Desktop;
using Microsoft.Data.Sqlite;
using Modules.Database;
using Modules.Database.Generics;

namespace Game.Tests.Persistence;

/// <summary>The player's save on disk, damaged between two runs of the game.</summary>
[Collection(GlobalState.Name)]
public sealed class SaveFileRecoveryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-save-").FullName;
    private string DbPath => Path.Combine(dir, SqliteSettingsStore.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ADamagedRecordOnDiskStartsEmptyWhileTheRestOfTheProgressLoads()
    {
        // Being declared first, the scope is disposed last, so the previous store becomes current
        // again after the reopened one is closed.
        using var scope = new SaveStoreScope();
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            SettingsStore.Current = store;
            new ScoresCollection().SetAndSave("1001", 3);
            var common = new BaseJsonCollection<Storage.SETTINGS>();
            common.SetValue("GameLv", 7);
            common.Save();
        }

        // Flip bytes in the middle of the stored scores, as a bad sector or a killed write would.
        var key = PersistenceManager.PrefsKey(nameof(ScoresCollection));
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Swaps characters 5 to 8 for four others from the Base64 alphabet; the length stays
            // the same, so the damage shows only after decoding.
            cmd.CommandText = "UPDATE kv SET value = substr(value, 1, 4) || 'Zz9+' || substr(value, 9) WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            // Exactly one changed row proves that the scores were stored under this key.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        using var reopened = SqliteSettingsStore.Open(DbPath);
        SettingsStore.Current = reopened;
        using var log = Log.Capture();

        Assert.Equal(0, new ScoresCollection().Count);
        Assert.Equal(7, new BaseJsonCollection<Storage.SETTINGS>().GetValue("GameLv", 0));
        Assert.Single(log.Errors);
        Assert.NotNull(reopened.GetString(key + ".corrupt"));
    }
}
