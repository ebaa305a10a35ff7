/*
 * Checks how the player's record collections turn changes into stored text and load back after a
 * restart. A PlayerRecordsScope built for each test resets the static singletons and points them
 * at a RecordingStore, whose decrypted writes are compared as exact JSON. The restart test swaps
 * in an SQLite store instead, closes it, drops the records held in memory and reads them through a
 * second store on the same path.
 */
using Data.DBCollection;
using Engine;
using Engine.Desktop;
using Modules.Patterns;

namespace Game.Tests.Persistence;

/// <summary>
/// The singletons, the current store and the clock are static, so these tests must not run in
/// parallel with others that share them.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class PlayerRecordsTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ATroopRecordStoresItsSixFieldsOnlyAndWritesBeforeAndAfterEveryChange()
    {
        var trained = new TroopTrainingData(3) { HPLv = 1, DamageLv = 1, RangeLv = 1, Medals = 40 };
        TroopsDataCollection.Instance.Set("3", new TroopTrainingData(3));
        TroopsDataCollection.Instance.Set("3", trained);

        // Set writes the whole collection before and after the change, so two calls give four
        // texts; [1..] skips the first, written before record 3 was added.
        Assert.Equal(
            [
                "{\"3\":{\"TroopId\":3,\"HPLv\":0,\"DamageLv\":0,\"RangeLv\":0,\"Timestamp\":0,\"Medals\":0}}",
                "{\"3\":{\"TroopId\":3,\"HPLv\":0,\"DamageLv\":0,\"RangeLv\":0,\"Timestamp\":0,\"Medals\":0}}",
                "{\"3\":{\"TroopId\":3,\"HPLv\":1,\"DamageLv\":1,\"RangeLv\":1,\"Timestamp\":0,\"Medals\":40}}",
            ],
            scope.Store.TextsWritten(nameof(TroopsDataCollection))[1..]);
        // Level is 1 plus the three training levels, 1+1+1+1 = 4, which gives 4*100 medals and
        // 4*30 seconds; none of these derived values is in the JSON.
        Assert.Equal(4, trained.Level);
        Assert.Equal(400, trained.UpgradeMedals);
        Assert.Equal(120, trained.UpgradeCountdown);
    }

    [Theory]
    [InlineData(0, 1, 100, 30)]
    [InlineData(1, 4, 400, 120)]
    [InlineData(2, 7, 700, 210)]
    public void TheNextTrainingGrowsWithTheTrainingLevel(int levels, int level, long medals, long seconds)
    {
        var data = new TroopTrainingData(5) { HPLv = levels, DamageLv = levels, RangeLv = levels };
        Assert.Equal((level, medals, seconds), (data.Level, data.UpgradeMedals, data.UpgradeCountdown));
    }

    [Fact]
    public void SkillLevelsAreWrittenAtOnce()
    {
        SkillsDataCollection.Instance.Set("1001", 2);
        SkillsDataCollection.Instance.Set("1002", 1);

        // The last text holds both skills because a write carries the whole collection, not just
        // the changed entry.
        Assert.Equal("{\"1001\":2,\"1002\":1}", scope.Store.TextsWritten(nameof(SkillsDataCollection))[^1]);
    }

    [Fact]
    public void SentAttributionTokensWaitForSaveAndAreStoredUnderThemselves()
    {
        var events = AttributionDataCollection.Instance;
        events.Set("w5tok", "w5tok");
        events.Set("w10tok", "w10tok");
        // Set alone stores nothing here, unlike in the troop and skill collections; the one text
        // written by Save holds both tokens.
        Assert.Empty(scope.Store.Writes);

        events.Save();
        Assert.Equal(["{\"w5tok\":\"w5tok\",\"w10tok\":\"w10tok\"}"], scope.Store.TextsWritten(nameof(AttributionDataCollection)));
        Assert.True(events.Contains("w10tok"));
    }

    [Fact]
    public void EveryRecordSurvivesARestartOfTheSaveFile()
    {
        var dir = Directory.CreateTempSubdirectory("flagfall-records-").FullName;
        var path = Path.Combine(dir, SqliteSettingsStore.FileName);
        try
        {
            using (var store = SqliteSettingsStore.Open(path))
            {
                SettingsStore.Current = store;
                CommonDataCollection.GameChapter = 2;
                CommonDataCollection.Coins = new BigNumber(1_234_567);
                CommonDataCollection.PlayerExp = new BigNumber(1_499);
                CommonDataCollection.VibrationOn = false;
                CommonDataCollection.RankPoints = 3;
                SkillsDataCollection.Instance.Set("1004", 2);
                TroopsDataCollection.Instance.Set("2", new TroopTrainingData(2) { HPLv = 1, DamageLv = 1, RangeLv = 1, Timestamp = 1_700_000_120, Medals = 400 });
                AttributionDataCollection.Instance.Set("tok", "tok");
                AttributionDataCollection.Instance.Save();
            }
            // The records live in singletons, so without this the asserts would read the old
            // objects and never touch the file.
            PlayerRecordsScope.ForgetRecords();

            // Declared inside the try block, so the store is closed before finally deletes its
            // folder.
            using var reopened = SqliteSettingsStore.Open(path);
            SettingsStore.Current = reopened;

            Assert.Equal(2, CommonDataCollection.GameChapter);
            Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(1_234_567)));
            Assert.Equal(0, CommonDataCollection.PlayerExp.CompareTo(new BigNumber(1_499)));
            Assert.False(CommonDataCollection.VibrationOn);
            Assert.Equal(3, CommonDataCollection.RankPoints);
            Assert.Equal(2, SkillsDataCollection.Instance.GetIfContains("1004", 0));
            var troop = TroopsDataCollection.Instance.Get("2");
            Assert.Equal((2, 1, 1, 1, 1_700_000_120L, 400L), (troop.TroopId, troop.HPLv, troop.DamageLv, troop.RangeLv, troop.Timestamp, troop.Medals));
            Assert.True(AttributionDataCollection.Instance.Contains("tok"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
