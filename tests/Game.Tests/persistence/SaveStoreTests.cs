/*
 * Pins down the stored form of a save record, so that a change in hashing, encryption or layout
 * fails here before it makes existing saves unreadable. A SaveStoreScope supplies a fixed password
 * and an in-memory store, and PersistenceManager's output is compared with the constants below.
 * One group of tests covers the key-value records, another the file variant, which wraps the same
 * encrypted text in a small binary layout under a relative path. The rest cover the encryptors on
 * their own and the build settings that supply the password.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Modules.Config;
using Modules.Database;

namespace Game.Tests.Persistence;

[Collection(GlobalState.Name)]
public class SaveStoreTests
{
    // Expected texts below come from md5sum and `openssl enc -aes-256-ecb -K <hex of key> -nosalt | base64`.
    internal const string SkillsKey = "102A5395432EADDB508FAA90024EF954string";
    /// <summary>
    /// 19 bytes of text, padded to two AES blocks of 16, so the stored value is 32 bytes or 44
    /// Base64 characters.
    /// </summary>
    internal const string SkillsText = "{\"1001\":2,\"1002\":1}";
    internal const string SkillsValue = "0zm9CG8DTgTznLXQcj7QA6LJnqxSW/4MXfYSRgabvZc=";
    /// <summary>
    /// The same text encrypted under a password other than the scope's, for the decryption failure
    /// case.
    /// </summary>
    internal const string SkillsValueUnderOtherPassword = "a8Y9eSiCDJOOLQbxxvQOsaVptuVaqRBh6vcgr1QfGhn=";
    internal const string EmptyValue = "T/KnJxge43844rdjxhdnGQ==";
    internal const string NotJsonValue = "RiAvTu3vbIC1MH4g5QXcAw=="; // "not json at all"
    /// <summary>
    /// 100 letters pad to 112 bytes, which make 152 Base64 characters; the file test relies on that
    /// length.
    /// </summary>
    internal const string HundredAsValue =
        "UZJPPu73eZcEv0DbvejotFGSTz7u93mXBL9A273o6LRRkk8+7vd5lwS/QNu96Oi0UZJPPu73eZcEv0DbvejotFGSTz7u93mXBL9A273o6LRRkk8+7vd5lwS/QNu96Oi0oHKEXQ5BrYKoDsG3lAFQUg==";

    [Fact]
    public void RecordIsKeptUnderItsMd5AndAesEcbOfItsText()
    {
        using var scope = new SaveStoreScope();
        scope.Manager.SetPrefs("SkillsDataCollection", SkillsText);
        scope.Manager.SetPrefs("OtherCollection", SkillsText);

        // The key is checked against a literal, so PrefsKey cannot drift unnoticed. Both records
        // hold the same value because neither the record name nor a random vector enters the
        // encryption.
        Assert.Equal(SkillsValue, scope.Store.GetString(SkillsKey));
        Assert.Equal(SkillsValue, scope.Store.GetString(PersistenceManager.PrefsKey("OtherCollection")));
        Assert.Equal(SkillsText, scope.Manager.GetPrefs("SkillsDataCollection"));
    }

    [Fact]
    public void EmptyTextIsOneBlockOfPaddingAndReadsBackEmpty()
    {
        using var scope = new SaveStoreScope();
        scope.Manager.SetPrefs("Empty", "");

        Assert.Equal(EmptyValue, scope.Store.GetString(PersistenceManager.PrefsKey("Empty")));
        Assert.Equal("", scope.Manager.GetPrefs("Empty"));
    }

    [Fact]
    public void MissingAndDeletedRecordsReadAsNothing()
    {
        using var scope = new SaveStoreScope();
        // A record that was never written gives null, not an exception, and so does a deleted one.
        Assert.Null(scope.Manager.GetPrefs("SkillsDataCollection"));

        scope.Manager.SetPrefs("SkillsDataCollection", SkillsText);
        scope.Manager.DeletePrefs("SkillsDataCollection");

        Assert.Null(scope.Manager.GetPrefs("SkillsDataCollection"));
        // Deleting removes the key itself instead of leaving a blank value behind.
        Assert.Empty(scope.Store.Keys());
    }

    [Theory]
    [InlineData("not base64 at all!", typeof(FormatException))]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", typeof(CryptographicException))] // one block that does not unpad
    [InlineData("AAAA", typeof(CryptographicException))]                     // not a whole block
    [InlineData(SkillsValueUnderOtherPassword, typeof(CryptographicException))]
    public void UnreadableStoredValueRaisesTheDecoderError(string stored, Type error)
    {
        using var scope = new SaveStoreScope();
        // Writes straight to the store, past the encryption. The cases fail at different stages:
        // the first is not Base64, "AAAA" decodes to 3 bytes and so is no whole block, and the
        // other two decrypt to bad padding.
        scope.Store.SetString(SkillsKey, stored);

        // GetPrefs passes the error on instead of returning null; exactMatch: false also accepts
        // subclasses of the expected type.
        Assert.IsType(error, Record.Exception(() => scope.Manager.GetPrefs("SkillsDataCollection")), exactMatch: false);
    }

    [Fact]
    public void PasswordOfTheWrongLengthIsAnInvalidKey()
    {
        // AES takes keys of 16, 24 or 32 bytes, so 5 and 31 characters are refused while 16 works.
        Assert.Throws<CryptographicException>(() => AESEncryptor.Encrypt("x", "short"));
        Assert.Throws<CryptographicException>(() => AESEncryptor.Decrypt(EmptyValue, new string('p', 31)));
        Assert.Equal("", AESEncryptor.Decrypt(AESEncryptor.Encrypt("", new string('p', 16)), new string('p', 16)));
    }

    [Fact]
    public void Md5HashCheckIsCaseSensitive()
    {
        // The digest is SkillsKey without its "string" suffix, and it also names the file in the
        // file variant.
        Assert.True(MD5Encryptor.IsMD5Hash("SkillsDataCollection", "102A5395432EADDB508FAA90024EF954"));
        Assert.False(MD5Encryptor.IsMD5Hash("SkillsDataCollection", "102a5395432eaddb508faa90024ef954"));
    }

    [Fact]
    public void Base64EncryptorRoundTripsUtf8()
    {
        // Each letter takes two bytes in UTF-8, so four bytes become eight Base64 characters
        // including the padding.
        Assert.Equal("w6nDqA==", Base64Encryptor.Encrypt("éè"));
        Assert.Equal("éè", Base64Encryptor.Descrypt("w6nDqA=="));
    }

    [Fact]
    public void ShippedBuildSettingsCarryA32CharacterPrintablePassword()
    {
        // The settings are cached statically: without this reset a password from an earlier test
        // could be checked instead of the shipped one.
        BuildSettings.ResetForTests();
        try
        {
            var password = BuildSettings.StorePassword;
            // 32 bytes make an AES-256 key. Characters from '!' to '~' are one byte each, so the
            // character count is 32 as well.
            Assert.Equal(32, Encoding.UTF8.GetByteCount(password));
            Assert.All(password, c => Assert.InRange(c, '!', '~'));
        }
        finally
        {
            BuildSettings.ResetForTests();
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"StorePassword\":")]
    [InlineData("[\"StorePassword\"]")]
    [InlineData("null")]
    [InlineData("{\"StorePassword\":12}")]
    [InlineData("{}")]
    public void MissingOrMalformedBuildSettingsNameTheResource(string? text)
    {
        using var resources = new TempResources();
        // Null stands for the missing file: the resource folder is then left without build
        // settings.
        if (text != null) resources.Write("Config/BuildSettings.json", text);
        BuildSettings.ResetForTests();
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => BuildSettings.StorePassword);
            Assert.Contains("Config/BuildSettings", error.Message);
        }
        finally
        {
            BuildSettings.ResetForTests();
        }
    }

    [Fact]
    public void FileVariantHoldsOneStringRecord()
    {
        using var scope = new SaveStoreScope();
        // File records go to the relative folder "Files", so the test needs a working directory of
        // its own.
        using var dir = new WorkingDirectory();
        Directory.CreateDirectory("Files");
        var text = new string('a', 100);

        scope.Manager.SetFile("SkillsDataCollection", text);

        // The header is a zero byte and four little-endian integers: 1, -1, 1 and 0. The length is
        // stored seven bits at a time, low bits first: 152 = 1*128 + 24, so 24 with the
        // continuation bit gives 98, followed by 01. A single 0B byte ends the file.
        var expected = Convert.FromHexString(
                "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" // header record
                + "06" + "01000000" + "9801")                              // string record, id 1, length 152
            .Concat(Encoding.ASCII.GetBytes(HundredAsValue))
            .Append((byte)0x0B)
            .ToArray();
        Assert.Equal(expected, File.ReadAllBytes("Files/102A5395432EADDB508FAA90024EF954.save"));
        Assert.Equal(text, scope.Manager.GetFile("SkillsDataCollection"));

        // A shorter text must replace the old file completely, with no leftover bytes after it.
        scope.Manager.SetFile("SkillsDataCollection", "");
        Assert.Equal("", scope.Manager.GetFile("SkillsDataCollection"));

        scope.Manager.DeleteFile("SkillsDataCollection");
        Assert.Null(scope.Manager.GetFile("SkillsDataCollection"));
    }

    [Fact]
    public void FileVariantNeedsTheFilesFolderAndRejectsOtherLayouts()
    {
        using var scope = new SaveStoreScope();
        using var dir = new WorkingDirectory();

        // SetFile does not create the folder; the caller has to.
        Assert.Throws<DirectoryNotFoundException>(() => scope.Manager.SetFile("SkillsDataCollection", "x"));

        Directory.CreateDirectory("Files");
        var path = PersistenceManager.FilePath("SkillsDataCollection");
        // Stops after five bytes, in the middle of the header.
        File.WriteAllBytes(path, Convert.FromHexString("0001000000"));
        Assert.Throws<InvalidDataException>(() => scope.Manager.GetFile("SkillsDataCollection"));
        // Complete in length, but the first header number is 2 where SetFile writes 1.
        File.WriteAllBytes(path, Convert.FromHexString("0002000000FFFFFFFF010000000000000006010000000141" + "0B"));
        Assert.Throws<InvalidDataException>(() => scope.Manager.GetFile("SkillsDataCollection"));
    }
}
