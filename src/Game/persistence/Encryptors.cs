using System.Security.Cryptography;
using System.Text;

namespace Modules.Database;

/// <summary>AES with 128-bit blocks in ECB mode, PKCS#7 padding, Base64 text; the key is the password's UTF-8 bytes.</summary>
public static class AESEncryptor
{
    public static string Encrypt(string plainText, string password)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var aes = Create(password);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plainText), PaddingMode.PKCS7));
    }

    /// <summary>Raises a format error for bad Base64 and a cryptographic error for bad padding.</summary>
    public static string Decrypt(string encryptedText, string password)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        using var aes = Create(password);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(encryptedText), PaddingMode.PKCS7));
    }

    /// <summary>Whether the password's UTF-8 bytes make an AES key (16, 24 or 32 bytes).</summary>
    public static bool IsValidPassword(string password)
    {
        using var aes = Aes.Create();
        return aes.ValidKeySize(Encoding.UTF8.GetByteCount(password) * 8);
    }

    private static Aes Create(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(password);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}

public static class MD5Encryptor
{
    /// <summary>MD5 of the UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Encrypt(string raw) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(raw)));

    public static bool IsMD5Hash(string raw, string toVerify) => string.Equals(Encrypt(raw), toVerify, StringComparison.Ordinal);
}

public static class Base64Encryptor
{
    public static string Encrypt(string raw) => Convert.ToBase64String(Encoding.UTF8.GetBytes(raw));

    public static string Descrypt(string raw) => Encoding.UTF8.GetString(Convert.FromBase64String(raw));
}
