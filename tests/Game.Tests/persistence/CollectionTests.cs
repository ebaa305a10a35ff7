/*
 * Checks how the collection base classes keep records: when changes are written, what text is
 * written, how it reads back, and what happens to a record that cannot be read. Each small
 * collection type below fixes a value type and a storage, and its type name becomes the record's
 * name. A SaveStoreScope supplies the store and the manager for one test and lists the writes
 * made. Records load in the constructor, so a test creates a second instance to read what the
 * first one saved, and must prepare the store before creating a collection.
 */
using System.Security.Cryptography;
using System.Text.Json.Serialization;
using Engine;
using Modules.Database;
using Modules.Database.Generics;

namespace Game.Tests.Persistence;

public sealed class ScoresCollection : BaseDictCollection<int, Storage.SETTINGS> { }

public sealed class ForcedScoresCollection : BaseDictCollection<int, Storage.SETTINGS>
{
    /// <summary>
    /// Turns off the waiting interval, so that Set itself writes.
    /// </summary>
    public override bool ForceSaved => true;
}

/// <summary>
/// The public field names and their order make up the saved JSON, so renaming or moving a field
/// changes the stored text. The two attributed fields and the computed property stay out of it.
/// </summary>
public struct TrainingModel
{
    public int TroopId;
    public int HPLv;
    public long Timestamp;
    [NonSerialized] public int Scratch;
    [JsonIgnore] public int Ignored;
    public readonly int Level => HPLv + 1;
}

public sealed class TrainingCollection : BaseDictCollection<TrainingModel, Storage.SETTINGS> { }

public sealed class NamesCollection : BaseListCollection<string, Storage.SQLLITE> { }

/// <summary>
/// A class, not a struct, so that an absent record can be told apart as null.
/// </summary>
public sealed class Best { public int Score; public string? Name; }

public sealed class BestCollection : BaseSingletonCollection<Best, Storage.SETTINGS> { }

public sealed class FileScoresCollection : BaseDictCollection<int, Storage.FILE> { }

/// <summary>
/// xUnit runs the tests of one named collection one after another. These tests need that, since
/// they change static state such as Time.
/// </summary>
[Collection(GlobalState.Name)]
public class CollectionTests
{
    /// <summary>
    /// The write happens inside a Set call, not when the time passes. Eleven seconds after the
    /// first Set, the third finds the interval over and writes all three keys as one text; if the
    /// clock alone caused writes, an earlier text without "c" would appear.
    /// </summary>
    [Fact]
    public void ChangesWithinTheIntervalWaitAndTheNextOneWritesThemAll()
    {
        using var scope = new SaveStoreScope();
        var scores = new ScoresCollection();

        scores.Set("a", 1);
        Time.Advance(5);
        scores.Set("b", 2);
        Assert.Empty(scope.Store.Writes);

        Time.Advance(6);
        scores.Set("c", 3);

        Assert.Equal(new[] { "{\"a\":1,\"b\":2,\"c\":3}" }, scope.Store.TextsWritten(nameof(ScoresCollection)));
    }

    /// <summary>
    /// Twelve seconds at scale 0.5 count as six, which is still inside the interval. Measured in
    /// unscaled time, the same wait would have caused a write.
    /// </summary>
    [Fact]
    public void IntervalRunsInScaledGameTime()
    {
        using var scope = new SaveStoreScope();
        var scores = new ScoresCollection();
        Time.TimeScale = 0.5f;

        scores.Set("a", 1);
        Time.Advance(12); // six game seconds
        scores.Set("b", 2);

        Assert.Empty(scope.Store.Writes);
    }

    /// <summary>
    /// Each Set writes twice, first the contents before the change and then those after it. Two
    /// calls therefore leave four texts, the middle two alike.
    /// </summary>
    [Fact]
    public void ForceSavedWritesOldThenNewContentsOnOneSet()
    {
        using var scope = new SaveStoreScope();
        var scores = new ForcedScoresCollection();

        scores.Set("a", 1);
        scores.Set("b", 2);

        Assert.Equal(new[] { "{}", "{\"a\":1}", "{\"a\":1}", "{\"a\":1,\"b\":2}" },
            scope.Store.TextsWritten(nameof(ForcedScoresCollection)));
    }

    [Fact]
    public void SaveWritesAtOnceAndAFreshCollectionReadsItBack()
    {
        using var scope = new SaveStoreScope();
        var scores = new ScoresCollection();
        scores.Set("b", 1);
        scores.Set("a", 2);
        // Removing "b" and setting it again moves it behind "a", so the record must keep insertion
        // order. A plain Dictionary may reuse the freed slot and list "b" first.
        scores.Remove("b");
        scores.SetAndSave("b", 3);

        Assert.Equal(new[] { "{\"a\":2,\"b\":3}" }, scope.Store.TextsWritten(nameof(ScoresCollection)));

        // A new instance has nothing in memory, so these values come from the store. A missing key
        // gives the fallback from GetIfContains but an exception from Get.
        var reloaded = new ScoresCollection();
        Assert.Equal(new[] { "a", "b" }, reloaded.GetAllKeys());
        Assert.Equal(new[] { 2, 3 }, reloaded.GetAll());
        Assert.Equal(3, reloaded.Get("b"));
        Assert.Equal(-1, reloaded.GetIfContains("c", -1));
        Assert.Throws<KeyNotFoundException>(() => reloaded.Get("c"));
    }

    [Fact]
    public void ModelsAreWrittenAsTheirSerializedFieldsInDeclarationOrder()
    {
        using var scope = new SaveStoreScope();
        var troops = new TrainingCollection();
        troops.SetAndSave("3", new TrainingModel { TroopId = 3, HPLv = 1, Timestamp = 1_700_000_000_000, Scratch = 9, Ignored = 9 });

        Assert.Equal("{\"3\":{\"TroopId\":3,\"HPLv\":1,\"Timestamp\":1700000000000}}",
            scope.Store.TextsWritten(nameof(TrainingCollection)).Single());

        // The two skipped fields were 9 when saved and come back as 0, the default, because they
        // never reached the text.
        var back = new TrainingCollection().Get("3");
        Assert.Equal((3, 1, 1_700_000_000_000L, 0, 0), (back.TroopId, back.HPLv, back.Timestamp, back.Scratch, back.Ignored));
    }

    /// <summary>
    /// Covers a record holding the JSON literal null and a record that was never stored. Both must
    /// load as empty without being treated as damage.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(null)]
    public void NullOrMissingRecordLoadsEmptyAndWritesNothing(string? stored)
    {
        using var scope = new SaveStoreScope();
        if (stored != null) scope.Manager.SetPrefs(nameof(ScoresCollection), stored);
        // SetPrefs above goes through the same store, so its write is cleared before the
        // constructor's own writes are counted.
        scope.Store.Writes.Clear();

        var scores = new ScoresCollection();

        Assert.Equal(0, scores.Count);
        Assert.Empty(scope.Store.Writes);
    }

    /// <summary>
    /// The runtime name of a generic type ends in a backtick and its number of type parameters, and
    /// does not mention the storage argument. The name is spelled out because nameof would drop
    /// that ending.
    /// </summary>
    [Fact]
    public void JsonRecordIsKeptUnderItsGenericTypeName()
    {
        using var scope = new SaveStoreScope();
        var common = new BaseJsonCollection<Storage.SETTINGS>();
        common.SetValue("GameLv", 3);
        common.SetValue("Coins", "2K");
        common.SetValue("MusicOn", true);
        common.SetValue("Offline", 9_000_000_000L);
        common.Save();

        Assert.Equal("{\"GameLv\":3,\"Coins\":\"2K\",\"MusicOn\":true,\"Offline\":9000000000}",
            scope.Store.TextsWritten("BaseJsonCollection`1").Single());
    }

    /// <summary>
    /// The type of the fallback argument selects the conversion, and an absent key returns the
    /// fallback itself. A present value that cannot be converted throws instead of falling back.
    /// </summary>
    [Fact]
    public void JsonValuesConvertToTheAskedType()
    {
        using var scope = new SaveStoreScope();
        scope.Manager.SetPrefs("BaseJsonCollection`1",
            "{\"GameLv\":3,\"Text12\":\"12\",\"Yes\":\"yes\",\"Ratio\":1.5,\"Big\":9000000000,\"Flag\":true,\"Best\":\"{\\\"Score\\\":7,\\\"Name\\\":\\\"x\\\"}\"}");
        var common = new BaseJsonCollection<Storage.SETTINGS>();

        Assert.Equal(3, common.GetValue("GameLv", 0));
        Assert.Equal(12, common.GetValue("Text12", 0));
        Assert.Equal(12L, common.GetValue("Text12", 0L));
        Assert.Throws<FormatException>(() => common.GetValue("Yes", false));
        // 9000000000 is above the int limit of 2147483647, so it throws instead of wrapping round;
        // read as a long it is fine.
        Assert.Throws<OverflowException>(() => common.GetValue("Big", 0));
        Assert.Equal(9_000_000_000L, common.GetValue("Big", 0L));
        // The conversion to int rounds, so 1.5 gives 2, where a cast would give 1.
        Assert.Equal(2, common.GetValue("Ratio", 0));
        Assert.True(common.GetValue("Flag", false));
        Assert.Equal(11, common.GetValue("Absent", 11));
        Assert.Equal(7, common.GetValueCustomFromStr<Best>("Best", new Best())!.Score);

        // The object is stored as a JSON string inside the record, which is why the plain string
        // getter below returns its text.
        common.SetValueCustomAsStr("Other", new Best { Score = 5, Name = "y" });
        Assert.Equal("y", common.GetValueCustomFromStr<Best?>("Other", null)!.Name);
        Assert.Equal("{\"Score\":5,\"Name\":\"y\"}", common.GetValue<string?>("Other", null));
    }

    [Fact]
    public void ListAndSingleKindsRoundTrip()
    {
        using var scope = new SaveStoreScope();
        var names = new NamesCollection();
        names.Append("b");
        names.Prepend("a");
        names.AddRange(new[] { "c", "d" });
        names.Remove("c");
        names.Save();
        Assert.Equal(new[] { "a", "b", "d" }, new NamesCollection().GetAll());

        var best = new BestCollection();
        Assert.Null(best.Get());
        best.SetAndSave(new Best { Score = 4, Name = "z" });
        Assert.Equal(4, new BestCollection().Get()!.Score);
        // The removal has to be saved as well, or the next instance would load the earlier score
        // again.
        best.Remove();
        best.Save();
        Assert.Null(new BestCollection().Get());
    }

    /// <summary>
    /// Each value fails at a different stage of reading, from decoding and decryption to JSON
    /// parsing and the record's shape. They are put in the store as raw text, since SetPrefs would
    /// encrypt them first and make them readable.
    /// </summary>
    public static TheoryData<string> UnreadableValues => new()
    {
        "%%% not base64 %%%",
        "AAAAAAAAAAAAAAAAAAAAAA==",                         // a block that does not unpad
        SaveStoreTests.SkillsValueUnderOtherPassword,       // written under another password
        SaveStoreTests.NotJsonValue,                        // decrypts, but is not JSON
        AESEncryptor.Encrypt("[1,2]", SaveStoreScope.Password), // JSON, but not this record's shape
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void UnreadableRecordIsKeptAsideReportedOnceAndStartsEmpty(string stored)
    {
        using var scope = new SaveStoreScope();
        var key = PersistenceManager.PrefsKey(nameof(ScoresCollection));
        scope.Store.SetString(key, stored);
        scope.Manager.SetPrefs("BaseJsonCollection`1", "{\"GameLv\":4}");

        // Capturing starts before the constructor runs, because the error is logged while the
        // record loads.
        using var log = Log.Capture();
        var scores = new ScoresCollection();
        var common = new BaseJsonCollection<Storage.SETTINGS>();

        Assert.Equal(0, scores.Count);
        Assert.Equal(4, common.GetValue("GameLv", 0));
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("\"ScoresCollection\"", error.Text);
        // The unreadable text is moved, not copied: it stays unchanged under the backup key, and
        // the record's own key is freed for the next save.
        Assert.Equal(stored, scope.Store.GetString(key + ".corrupt"));
        Assert.False(scope.Store.HasKey(key));

        scores.SetAndSave("a", 1);
        Assert.Equal(1, new ScoresCollection().Get("a"));
    }

    /// <summary>
    /// Each load moves the bad text away, so the next one can be planted under the same key.
    /// Backups are numbered from the second on, which keeps a later failure from overwriting an
    /// earlier one.
    /// </summary>
    [Fact]
    public void LaterCorruptionIsKeptBesideTheEarlierBackup()
    {
        using var scope = new SaveStoreScope();
        var key = PersistenceManager.PrefsKey(nameof(ScoresCollection));
        using var log = Log.Capture();

        scope.Store.SetString(key, "first!");
        _ = new ScoresCollection();
        scope.Store.SetString(key, "second!");
        _ = new ScoresCollection();
        scope.Store.SetString(key, "third!");
        _ = new ScoresCollection();

        Assert.Equal("first!", scope.Store.GetString(key + ".corrupt"));
        Assert.Equal("second!", scope.Store.GetString(key + ".corrupt.2"));
        Assert.Equal("third!", scope.Store.GetString(key + ".corrupt.3"));
        Assert.Equal(3, log.Errors.Count());
    }

    /// <summary>
    /// When the password itself cannot be used, the record is not at fault. The constructor throws
    /// and the stored value stays under its key, where a corrected password can still read it.
    /// </summary>
    [Fact]
    public void InvalidBuildPasswordIsNotMistakenForACorruptRecord()
    {
        using var scope = new SaveStoreScope(password: "too-short");
        var key = PersistenceManager.PrefsKey(nameof(ScoresCollection));
        scope.Store.SetString(key, SaveStoreTests.SkillsValue);

        Assert.Throws<CryptographicException>(() => new ScoresCollection());
        Assert.Equal(SaveStoreTests.SkillsValue, scope.Store.GetString(key));
        Assert.False(scope.Store.HasKey(key + ".corrupt"));
    }

    [Fact]
    public void FileStorageWritesTheSaveFileAndKeepsADamagedOneAside()
    {
        using var scope = new SaveStoreScope();
        using var dir = new WorkingDirectory();
        // The folder is created relative to the current directory before the first save to a file.
        Directory.CreateDirectory("Files");
        var path = PersistenceManager.FilePath(nameof(FileScoresCollection));

        new FileScoresCollection().SetAndSave("a", 1);
        Assert.Equal(1, new FileScoresCollection().Get("a"));
        Assert.Empty(scope.Store.Writes);

        // Three arbitrary bytes replace the good save. The next load must start empty, log one
        // error and move exactly these bytes to the backup path.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        using var log = Log.Capture();
        Assert.Equal(0, new FileScoresCollection().Count);
        Assert.Single(log.Errors);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path + ".corrupt"));
        Assert.False(File.Exists(path));
    }
}
