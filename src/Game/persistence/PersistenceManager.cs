using System.Text;
using Engine;
using Modules.Config;

namespace Modules.Database;

/// <summary>
/// Turns a record name and its text into what lands on the device: the name is hashed with
/// MD5, the text encrypted with AES under <see cref="PASSWORD"/>, and the result kept in the
/// settings store or in a file. Nothing is cached; every call goes to the store or the file.
/// </summary>
public sealed class PersistenceManager
{
    /// <summary>The text the AES key is made from, a setting of the build.</summary>
    public static string PASSWORD => BuildSettings.StorePassword;

    /// <summary>The settings-store key a record named <paramref name="key"/> is kept under.</summary>
    public static string PrefsKey(string key) => MD5Encryptor.Encrypt(key) + "string";

    /// <summary>The file, relative to the working directory, a record named <paramref name="key"/> is kept in.</summary>
    public static string FilePath(string key) => "Files/" + MD5Encryptor.Encrypt(key) + ".save";

    public void SetPrefs(string key, string value) =>
        SettingsStore.Current.SetString(PrefsKey(key), AESEncryptor.Encrypt(value, PASSWORD));

    /// <summary>The decrypted text, or null when the store has no entry for the record.</summary>
    public string? GetPrefs(string key)
    {
        var stored = SettingsStore.Current.GetString(PrefsKey(key));
        return stored == null ? null : AESEncryptor.Decrypt(stored, PASSWORD);
    }

    public void DeletePrefs(string key) => SettingsStore.Current.DeleteKey(PrefsKey(key));

    /// <summary>Writes the file (created or truncated); the "Files" folder must exist.</summary>
    public void SetFile(string key, string value)
    {
        var encrypted = AESEncryptor.Encrypt(value, PASSWORD);
        using var writer = new BinaryWriter(new FileStream(FilePath(key), FileMode.Create, FileAccess.Write), Encoding.UTF8);
        SaveFileLayout.Write(writer, encrypted);
    }

    /// <summary>The decrypted text, or null when the file does not exist.</summary>
    public string? GetFile(string key)
    {
        var path = FilePath(key);
        if (!File.Exists(path)) return null;
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        return AESEncryptor.Decrypt(SaveFileLayout.Read(reader, path), PASSWORD);
    }

    public void DeleteFile(string key) => File.Delete(FilePath(key));

    /// <summary>
    /// Moves the stored value of record <paramref name="key"/>, as stored, to the first free
    /// backup key (store key + ".corrupt", then ".corrupt.2", ".corrupt.3", ...) and answers it.
    /// An earlier backup is never overwritten.
    /// </summary>
    public string KeepAsidePrefs(string key)
    {
        var store = SettingsStore.Current;
        var storeKey = PrefsKey(key);
        var backupKey = FirstFreeBackup(storeKey, store.HasKey);
        store.SetString(backupKey, store.GetString(storeKey) ?? "");
        store.DeleteKey(storeKey);
        return backupKey;
    }

    /// <summary>Moves the save file of record <paramref name="key"/> to the first free backup path, by the same rule.</summary>
    public string KeepAsideFile(string key)
    {
        var path = FilePath(key);
        var backupPath = FirstFreeBackup(path, File.Exists);
        File.Move(path, backupPath);
        return backupPath;
    }

    private static string FirstFreeBackup(string name, Func<string, bool> taken)
    {
        var backup = name + ".corrupt";
        for (var n = 2; taken(backup); n++) backup = name + ".corrupt." + n;
        return backup;
    }
}

/// <summary>
/// A save file holds one string record: a header record, the string record with object id 1
/// and a 7-bit length prefix, and the end record.
/// </summary>
internal static class SaveFileLayout
{
    private const byte HeaderRecord = 0x00;
    private const byte StringRecord = 0x06;
    private const byte EndRecord = 0x0B;
    private static readonly int[] header = { 1, -1, 1, 0 };
    private const int ObjectId = 1;

    public static void Write(BinaryWriter writer, string text)
    {
        writer.Write(HeaderRecord);
        foreach (var value in header) writer.Write(value);
        writer.Write(StringRecord);
        writer.Write(ObjectId);
        writer.Write(text); // BinaryWriter prefixes the UTF-8 bytes with their 7-bit encoded length
        writer.Write(EndRecord);
    }

    public static string Read(BinaryReader reader, string path)
    {
        try
        {
            Expect(reader.ReadByte() == HeaderRecord, path);
            foreach (var value in header) Expect(reader.ReadInt32() == value, path);
            Expect(reader.ReadByte() == StringRecord, path);
            Expect(reader.ReadInt32() == ObjectId, path);
            var text = reader.ReadString();
            Expect(reader.ReadByte() == EndRecord, path);
            return text;
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"Save file \"{path}\" is cut short.", e);
        }
    }

    private static void Expect(bool condition, string path)
    {
        if (!condition) throw new InvalidDataException($"Save file \"{path}\" is not a single string record.");
    }
}
