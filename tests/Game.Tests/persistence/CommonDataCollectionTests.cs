/*
 * Checks the player's common record through the static members of CommonDataCollection: the
 * defaults they answer, the text they write and what they read back. Each test gets a fresh
 * recording store from PlayerRecordsScope, and Written decrypts what reached that store under this
 * record's name. The record stays in memory after its first use, so a test that wants to read
 * stored text first drops it with ForgetRecords, or calls StoreEarlierRecord, which puts text in
 * the store and then drops it. The scopes change global state, which is why the class belongs to
 * the GlobalState collection and undoes them on dispose.
 */
using Data.DBCollection;
using Game.Tests.Numbers;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;

namespace Game.Tests.Persistence;

[Collection(GlobalState.Name)]
public sealed class CommonDataCollectionTests : IDisposable
{
    /// <summary>
    /// The runtime name of a generic class with one type parameter, which is where the backtick and
    /// the 1 come from. Writes are filtered by the key made from this name, so a different spelling
    /// would leave Written empty.
    /// </summary>
    private const string RecordName = "BaseJsonCollection`1";

    private readonly PlayerRecordsScope scope = new();
    private readonly CultureScope culture = new("");

    /// <summary>
    /// Undoes the scopes in the reverse order of their creation, so each one puts back the state it
    /// found.
    /// </summary>
    public void Dispose()
    {
        culture.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Each entry is the complete record as it stood at one write, so the last entry is the latest
    /// saved state and the count is the number of saves. The list is decrypted anew at each access.
    /// </summary>
    private List<string> Written => scope.Store.TextsWritten(RecordName);

    /// <summary>Puts a record in the store as an earlier run of the game left it.</summary>
    private static void StoreEarlierRecord(string json)
    {
        // The text goes in through the manager, so it gets the key and form that a later load
        // expects. The reset must follow: a record already in memory would go on answering and the
        // new text would not be read.
        Singleton<PersistenceManager>.Instance.SetPrefs(RecordName, json);
        PlayerRecordsScope.ForgetRecords();
    }

    [Fact]
    public void AFreshRecordAnswersTheDefaultsAndWritesNothing()
    {
        Assert.Equal(1, CommonDataCollection.GameLv);
        Assert.Equal(1, CommonDataCollection.GameChapter);
        Assert.Equal(1, CommonDataCollection.GameUnlockLv);
        Assert.Equal(1, CommonDataCollection.PlayerLv);
        Assert.Equal(1, CommonDataCollection.RankLv);
        Assert.Equal(0, CommonDataCollection.RankPoints);
        Assert.Equal(11, CommonDataCollection.RateUsLv);
        Assert.Equal(10001, CommonDataCollection.TaskLine1);
        Assert.Equal(20001, CommonDataCollection.TaskLine2);
        Assert.True(CommonDataCollection.Coins.IsZero());
        Assert.True(CommonDataCollection.PlayerExp.IsZero());
        Assert.True(CommonDataCollection.IsNewUser);
        Assert.True(CommonDataCollection.MusicOn);
        Assert.True(CommonDataCollection.SoundOn);
        Assert.True(CommonDataCollection.VibrationOn);
        Assert.False(CommonDataCollection.NoAds);
        Assert.Equal(0L, CommonDataCollection.OfflineTimestamp);
        Assert.Null(CommonDataCollection.InstallVersion);
        Assert.Null(CommonDataCollection.UserId);
        Assert.Equal("", CommonDataCollection.GAID);
        Assert.Equal("", CommonDataCollection.NetworkCountry);

        // Looks at the raw writes under all keys, not just this record's, so a getter that saved
        // its default anywhere would fail here.
        Assert.Empty(scope.Store.Writes);
    }

    /// <summary>
    /// Four assignments give four writes, and each write repeats the members set before it. Members
    /// appear in the order they were first set, and those still at their default are left out.
    /// </summary>
    [Fact]
    public void SavingMembersWriteTheWholeRecordAtOnceUnderTheirOwnNames()
    {
        CommonDataCollection.GameLv = 3;
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.InstallVersion = "1.0.4";
        CommonDataCollection.LastServerTimestampMS = 1_700_000_000_123;

        Assert.Equal(
            [
                "{\"GameLv\":3}",
                "{\"GameLv\":3,\"IsNewUser\":false}",
                "{\"GameLv\":3,\"IsNewUser\":false,\"InstallVersion\":\"1.0.4\"}",
                "{\"GameLv\":3,\"IsNewUser\":false,\"InstallVersion\":\"1.0.4\",\"LastServerTimestampMS\":1700000000123}",
            ],
            Written);
    }

    /// <summary>
    /// These two setters change the record in memory without saving it. The GameLv assignment then
    /// writes the whole record, so one write carries all three members, the waiting ones first
    /// because they were set first.
    /// </summary>
    [Fact]
    public void CountersWaitInMemoryAndGoOutWithTheNextSavingMember()
    {
        CommonDataCollection.WatchVideoCount = 4;
        CommonDataCollection.MusicClip = 2;
        Assert.Empty(scope.Store.Writes);
        Assert.Equal(4, CommonDataCollection.WatchVideoCount);

        CommonDataCollection.GameLv = 2;

        Assert.Equal(["{\"WatchVideoCount\":4,\"MusicClip\":2,\"GameLv\":2}"], Written);
    }

    [Fact]
    public void ThePlayersSettingsAreSavedTheMomentTheyChange()
    {
        CommonDataCollection.MusicOn = false;
        CommonDataCollection.SoundOn = false;
        CommonDataCollection.VibrationOn = false;
        CommonDataCollection.MusicVolume = 3;
        CommonDataCollection.SoundVolume = 0;
        CommonDataCollection.FullScreen = true;
        CommonDataCollection.WindowWidth = 720;
        CommonDataCollection.WindowHeight = 1280;

        // Eight assignments must give exactly eight writes; a setter that waited for a later save
        // would lower the count.
        Assert.Equal(8, Written.Count);
        Assert.Equal("{\"MusicOn\":false,\"SoundOn\":false,\"VibrationOn\":false,\"MusicVolume\":3,\"SoundVolume\":0,\"FullScreen\":true,\"WindowWidth\":720,\"WindowHeight\":1280}", Written[^1]);
        // A volume of 0 was accepted above, while 11 is out of range and throws. The earlier 3
        // must survive the refused assignment.
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonDataCollection.MusicVolume = 11);
        Assert.Equal(3, CommonDataCollection.MusicVolume);
    }

    /// <summary>
    /// The suffix scales the number without rounding it: 1,234,567 is stored as 1.234567M, and
    /// 999,999 stays at 999.999K instead of becoming 1M. The four-character display form would keep
    /// just 1.23M and lose 4,567 at the next load.
    /// </summary>
    [Theory]
    [InlineData(1_234_567, "1.234567M")]
    [InlineData(999_999, "999.999K")]
    [InlineData(123_401, "123.401K")]
    [InlineData(500, "500")]
    public void CoinsAndExperienceAreStoredWithEveryDigitAndReadBackUnchanged(long amount, string stored)
    {
        CommonDataCollection.Coins = new BigNumber(amount);
        CommonDataCollection.PlayerExp = new BigNumber(amount);
        Assert.Equal($"{{\"Coins\":\"{stored}\",\"PlayerExp\":\"{stored}\"}}", Written[^1]);

        // Without this the comparisons would see the numbers still in memory and prove nothing
        // about the stored text.
        PlayerRecordsScope.ForgetRecords();
        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(amount)));
        Assert.Equal(0, CommonDataCollection.PlayerExp.CompareTo(new BigNumber(amount)));
        // The screens still show the short form.
        Assert.Equal(new BigNumber(amount).ToString(4), CommonDataCollection.Coins.ToString(4));
    }

    /// <summary>
    /// 1000 / 3 has no finite decimal form, so the text must carry as many digits as BigNumber
    /// itself holds for the loaded value to equal the original.
    /// </summary>
    [Fact]
    public void AFractionalAmountKeepsAllItsPlaces()
    {
        var third = new BigNumber(1000) / new BigNumber(3);
        CommonDataCollection.Coins = third;
        PlayerRecordsScope.ForgetRecords();
        Assert.Equal(third, CommonDataCollection.Coins);
    }

    /// <summary>
    /// The comma case must load as 1.234 million, that is 1,234,000, and not as 1,234 million.
    /// GameLv is checked as well, to show that the rest of the old record loads with the amounts.
    /// </summary>
    [Theory]
    [InlineData("1.234M", 1_234_000)]
    [InlineData("999.9K", 999_900)]
    [InlineData("1,234M", 1_234_000)] // written where the comma is the decimal separator
    [InlineData("2K", 2_000)]
    public void ASaveInTheOldShortFormStillLoads(string stored, long expected)
    {
        StoreEarlierRecord($"{{\"GameLv\":3,\"Coins\":\"{stored}\",\"PlayerExp\":\"{stored}\"}}");

        Assert.Equal(3, CommonDataCollection.GameLv);
        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(expected)));
        Assert.Equal(0, CommonDataCollection.PlayerExp.CompareTo(new BigNumber(expected)));
    }

    /// <summary>
    /// Storage and display part ways here: under the German locale the same amount is saved as
    /// 1.234567M but shown as 1,23M. The two reads then cross over, German-written text under the
    /// test's own culture and point-written text under the German one.
    /// </summary>
    [Fact]
    public void AmountsAreStoredWithAPointWhateverTheLocaleAndReadInEither()
    {
        using (new CultureScope("de-DE"))
        {
            CommonDataCollection.Coins = new BigNumber(1_234_567);
            Assert.Equal("{\"Coins\":\"1.234567M\"}", Written[^1]);
            Assert.Equal("1,23M", CommonDataCollection.Coins.ToString(4));
        }

        PlayerRecordsScope.ForgetRecords();
        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(1_234_567)));

        StoreEarlierRecord("{\"Coins\":\"1.234M\"}");
        // The first access after the reset falls inside this scope, so the load itself runs under
        // the German locale. There the point is the group separator, and a parse that followed the
        // locale would turn 1.234M into 1,234 million.
        using (new CultureScope("de-DE"))
            Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(1_234_000)));
    }

    /// <summary>
    /// Each row holds a member, the raw JSON put in its place and the default expected back, as
    /// ToString prints it. The JSON is raw so that a quoted -500 and a bare one are separate cases.
    /// The rows cover wrong kinds, values outside a member's range and numbers too big for the
    /// type, such as 99999999999 against an int's limit of 2,147,483,647.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "Coins", "\"abc\"", "0" },
        { "Coins", "\"12 coins\"", "0" },
        { "Coins", "\"1.2.3K\"", "0" },
        { "Coins", "\"\"", "0" },
        { "Coins", "\"-500\"", "0" },
        { "Coins", "-500", "0" },
        { "Coins", "\"1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000\"", "0" },
        { "Coins", "1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "0" },
        { "PlayerExp", "\"abc\"", "0" },
        { "PlayerLv", "\"two\"", "1" },
        { "PlayerLv", "99999999999", "1" },
        { "PlayerLv", "-5", "1" },
        { "PlayerLv", "1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "1" },
        { "GameChapter", "77", "1" },
        { "GameLv", "-5", "1" },
        { "GameLv", "21", "1" },
        { "GameUnlockLv", "0", "1" },
        { "Gems", "-1", "0" },
        { "RankLv", "{\"x\":1}", "1" },
        { "MusicOn", "\"yes\"", "True" },
    };

    /// <summary>One bad value in a well-formed record: that value is set aside, the rest loads.</summary>
    [Theory, MemberData(nameof(BadValues))]
    public void AValueOfTheWrongKindOrOutOfRangeFallsBackToItsDefaultAndIsKeptBesideTheRecord(string key, string json, string expected)
    {
        // The bad member sits between two good ones, so both neighbours can be checked. In the
        // GameUnlockLv row the name occurs twice and the later 0 is the one that counts, which is
        // why that row expects the default 1 below instead of 6.
        StoreEarlierRecord($"{{\"GameUnlockLv\":6,\"{key}\":{json},\"Keys\":3}}");
        // Empties notices left from before, so the check below sees this record's alone. The log
        // capture must also be in place before the first read, because that read reports the bad
        // value.
        Engine.SetAsideNotices.TakeAll();
        using var log = Engine.Log.Capture();

        // The member's name comes from the row, so the static property is read by reflection, with
        // null for the instance.
        var value = typeof(CommonDataCollection).GetProperty(key)!.GetValue(null)!;

        Assert.Equal(expected, value.ToString());
        Assert.Equal(3, CommonDataCollection.Keys);
        Assert.Equal(key == "GameUnlockLv" ? 1 : 6, CommonDataCollection.GameUnlockLv);
        Assert.Contains(log.Errors, e => e.Contains(key) && e.Contains(key + ".corrupt"));
        Assert.Contains(Engine.SetAsideNotices.TakeAll(), n => n.What.Contains(key));
        // The bad text stays in the record beside the member; the member itself is gone.
        var record = Written.Last();
        // The closing quote and colon are part of both patterns, so the kept "Coins.corrupt": is
        // not mistaken for a remaining "Coins": member.
        Assert.Contains($"\"{key}.corrupt\":", record);
        Assert.DoesNotContain($"\"{key}\":", record);
        Assert.Single(log.Errors); // a second read answers the default quietly
        Assert.Equal(expected, typeof(CommonDataCollection).GetProperty(key)!.GetValue(null)!.ToString());
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Truncation is toward zero: 330 minutes is 5.5 hours and gives 5, and -210 minutes is -3.5
    /// hours and gives -3, where rounding down would give -4.
    /// </summary>
    [Fact]
    public void TheTimeZoneIsTheBaseOffsetTruncatedToWholeHours()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+5:30", TimeSpan.FromMinutes(330), "test", "test");
        scope.Clock.SetLocalTimeZone(zone);
        Assert.Equal(5, CommonDataCollection.TimeZone);

        scope.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("test-3:30", TimeSpan.FromMinutes(-210), "test", "test"));
        Assert.Equal(-3, CommonDataCollection.TimeZone);
    }
}
