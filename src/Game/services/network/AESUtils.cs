using System.Security.Cryptography;
using System.Text;

namespace Modules.Network;

public sealed class DecryptionResultEntity
{
    public DecryptionResultEntity(string resultOfString, byte[] resultOfByteArray)
    {
        ResultOfString = resultOfString;
        ResultOfByteArray = resultOfByteArray;
    }

    public string ResultOfString { get; }
    /// <summary>The UTF-8 bytes of <see cref="ResultOfString"/>.</summary>
    public byte[] ResultOfByteArray { get; }
}

/// <summary>AES-CBC with PKCS#7 padding, and responses in the "openssl enc" salted format.</summary>
public static class AESUtils
{
    private const int MagicLength = 8;
    private const int SaltLength = 8;
    private const int BlockLength = 16;
    private const int KeyLength = 32;

    /// <summary>Refuses invalid bytes, so a wrong passphrase fails instead of yielding garbage text.</summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>
    /// Decrypts Base64 of "Salted__", an 8-byte salt and AES-256-CBC cipher text whose key and IV
    /// come from the passphrase by MD5 (what <c>openssl enc -aes-256-cbc -md md5</c> writes).
    /// </summary>
    public static DecryptionResultEntity DecryptDataFromNet(string inputBase64, string passphrase)
    {
        ArgumentNullException.ThrowIfNull(inputBase64);
        ArgumentNullException.ThrowIfNull(passphrase);
        var data = Convert.FromBase64String(inputBase64);
        int cipherLength = data.Length - MagicLength - SaltLength;
        if (cipherLength < BlockLength || cipherLength % BlockLength != 0)
            throw new CryptographicException("The response is not salted AES cipher text: its length is wrong.");

        var salt = data.AsSpan(MagicLength, SaltLength).ToArray();
        DeriveKeyAndIV(Encoding.UTF8.GetBytes(passphrase), salt, 1, out var key, out var iv);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(data.AsSpan(MagicLength + SaltLength), iv, PaddingMode.PKCS7);
        try
        {
            return new DecryptionResultEntity(strictUtf8.GetString(plain), plain);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("The decrypted response is not UTF-8 text; the passphrase is probably wrong.", e);
        }
    }

    /// <summary>
    /// OpenSSL's EVP_BytesToKey with MD5: D1 = MD5^count(data ‖ salt), Di+1 = MD5^count(Di ‖ data ‖ salt),
    /// joined until 48 bytes; the key is the first 32, the IV the next 16.
    /// </summary>
    public static void DeriveKeyAndIV(byte[] data, byte[]? salt, int count, out byte[] key, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        salt ??= Array.Empty<byte>();
        var derived = new byte[KeyLength + BlockLength];
        var block = Array.Empty<byte>();
        for (int filled = 0; filled < derived.Length; filled += block.Length)
        {
            block = MD5.HashData([.. block, .. data, .. salt]);
            for (int i = 1; i < count; i++) block = MD5.HashData(block);
            block.AsSpan(0, Math.Min(block.Length, derived.Length - filled)).CopyTo(derived.AsSpan(filled));
        }
        key = derived[..KeyLength];
        iv = derived[KeyLength..];
    }

    /// <summary>Base64 cipher text of <paramref name="plainText"/>; the key is UTF-8 text, the IV Base64.</summary>
    public static string AESEncrtyptToStr(string plainText, string keyStr, string IVStr)
    {
        Require(plainText, "plainText");
        return EncrtyptToStr(plainText, KeyBytes(keyStr), IVBytes(IVStr));
    }

    /// <summary>Plain text of Base64 <paramref name="cipherText"/>; the key is UTF-8 text, the IV Base64.</summary>
    public static string AESDecryptToStr(string cipherText, string keyStr, string IVStr)
    {
        Require(cipherText, "cipherText");
        return DecryptToStr(cipherText, KeyBytes(keyStr), IVBytes(IVStr));
    }

    public static string EncrtyptToStr(string plainText, byte[] key, byte[] iv)
    {
        Require(plainText, "plainText");
        using var aes = CreateAes(key, iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7));
    }

    public static string DecryptToStr(string cipherText, byte[] key, byte[] iv)
    {
        Require(cipherText, "cipherText");
        using var aes = CreateAes(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(cipherText), iv, PaddingMode.PKCS7));
    }

    private static byte[] KeyBytes(string keyStr)
    {
        Require(keyStr, "keyStr");
        return Encoding.UTF8.GetBytes(keyStr);
    }

    private static byte[] IVBytes(string IVStr)
    {
        Require(IVStr, "IVStr");
        return Convert.FromBase64String(IVStr);
    }

    private static Aes CreateAes(byte[] key, byte[] iv)
    {
        if (key == null || key.Length == 0) throw new ArgumentException("key can not be null");
        if (iv == null || iv.Length == 0) throw new ArgumentException("iv can not be null");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    private static void Require(string text, string name)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException($"{name} can not be null");
    }
}
