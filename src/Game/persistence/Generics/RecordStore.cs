using System.Security.Cryptography;
using System.Text.Json;
using Modules.Patterns;

namespace Modules.Database.Generics;

/// <summary>Reads and writes a record by name in the place its storage kind names.</summary>
internal static class RecordStore
{
    private static PersistenceManager Manager => Singleton<PersistenceManager>.Instance;

    public static string? Read<S>(string name) where S : Storage.IKind =>
        Storage.IsFile<S>() ? Manager.GetFile(name) : Manager.GetPrefs(name);

    public static void Write<S>(string name, string text) where S : Storage.IKind
    {
        if (Storage.IsFile<S>()) Manager.SetFile(name, text);
        else Manager.SetPrefs(name, text);
    }

    /// <summary>Moves the unreadable stored record to its backup place and answers where that is.</summary>
    public static string KeepAside<S>(string name) where S : Storage.IKind =>
        Storage.IsFile<S>() ? Manager.KeepAsideFile(name) : Manager.KeepAsidePrefs(name);

    /// <summary>
    /// Whether <paramref name="error"/> says the stored record itself is damaged (bad Base64,
    /// bad padding, another password, not the JSON of the record) rather than the build or the platform.
    /// </summary>
    public static bool IsUnreadable(Exception error) => error switch
    {
        FormatException or JsonException or InvalidDataException => true,
        CryptographicException => AESEncryptor.IsValidPassword(PersistenceManager.PASSWORD),
        _ => false,
    };
}
