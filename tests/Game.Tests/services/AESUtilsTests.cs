/*
 * Checks AESUtils against files written by another AES implementation, so an error made the same
 * way in both directions cannot cancel itself out. Fixture loads a file from the test's output
 * folder and Fields splits one into named values. The tests cover the passphrase format, the key
 * derivation beneath it and the CBC helpers in both their text and byte forms. The rest pin how
 * bad input fails, down to the exception type and the message.
 */
using System.Security.Cryptography;
using Modules.Network;

namespace Game.Tests.Services;

/// <summary>The fixtures are written by the openssl tool (fixtures/make_fixtures.sh).</summary>
public class AESUtilsTests
{
    /// <summary>
    /// The trim matters: a final line break would give Fields an empty last line without an equals
    /// sign, which has no second part to read.
    /// </summary>
    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "services", "fixtures", name)).Trim();

    /// <summary>
    /// Each line is cut at its first equals sign only, so Base64 values keep their padding. A
    /// repeated name throws.
    /// </summary>
    private static Dictionary<string, string> Fields(string name) =>
        Fixture(name).Split('\n').Select(line => line.Split('=', 2))
            .ToDictionary(parts => parts[0].Trim(), parts => parts[1].Trim());

    [Fact]
    public void DecryptsWhatOpensslEncWrites()
    {
        var result = AESUtils.DecryptDataFromNet(Fixture("openssl_salted.txt"), "SOMEPASS");
        Assert.Equal("{\"hello\":\"world\"}", result.ResultOfString);
        Assert.Equal("{\"hello\":\"world\"}"u8.ToArray(), result.ResultOfByteArray);
    }

    /// <summary>
    /// ThrowsAny also accepts types derived from CryptographicException. The second row differs
    /// from the right passphrase in case alone.
    /// </summary>
    [Theory]
    [InlineData("WRONGPASS")]
    [InlineData("somepass")]
    [InlineData("")]
    public void AWrongPassphraseRaises(string passphrase) =>
        Assert.ThrowsAny<CryptographicException>(() => AESUtils.DecryptDataFromNet(Fixture("openssl_salted.txt"), passphrase));

    [Fact]
    public void MalformedInputRaises()
    {
        Assert.Throws<FormatException>(() => AESUtils.DecryptDataFromNet("not base64!", "SOMEPASS"));
        // Eight bytes of marker and eight of salt make a complete 16-byte header with no
        // ciphertext after it.
        var headerOnly = Convert.ToBase64String("Salted__12345678"u8.ToArray());
        Assert.Throws<CryptographicException>(() => AESUtils.DecryptDataFromNet(headerOnly, "SOMEPASS"));
    }

    [Fact]
    public void DerivedKeyAndIVMatchOpenssl()
    {
        var expected = Fields("openssl_derive.txt");
        AESUtils.DeriveKeyAndIV("X"u8.ToArray(), Convert.FromHexString(expected["salt"]), 1, out var key, out var iv);
        // ToHexString writes capitals and the comparison is exact, so the fixture's hex must be in
        // capitals too.
        Assert.Equal(expected["key"], Convert.ToHexString(key));
        Assert.Equal(expected["iv"], Convert.ToHexString(iv));
    }

    [Fact]
    public void CbcHelpersMatchOpensslBothWays()
    {
        var f = Fields("openssl_cbc.txt");
        Assert.Equal(f["cipher"], AESUtils.AESEncrtyptToStr(f["plain"], f["key"], f["iv"]));
        Assert.Equal(f["plain"], AESUtils.AESDecryptToStr(f["cipher"], f["key"], f["iv"]));

        // The text helpers take the key as plain characters and the IV as Base64. Converting them
        // the same way here must give the byte helpers the same result.
        var keyBytes = System.Text.Encoding.UTF8.GetBytes(f["key"]);
        var ivBytes = Convert.FromBase64String(f["iv"]);
        Assert.Equal(f["cipher"], AESUtils.EncrtyptToStr(f["plain"], keyBytes, ivBytes));
        Assert.Equal(f["plain"], AESUtils.DecryptToStr(f["cipher"], keyBytes, ivBytes));
    }

    /// <summary>
    /// Each row leaves one argument null or empty and fills the others, so the message can only be
    /// about that one. The calls are wrapped in functions to make them throw inside the test and
    /// not while the rows are built.
    /// </summary>
    public static TheoryData<Func<string>, string> EmptyArguments()
    {
        const string key = "0123456789abcdef0123456789abcdef";
        const string iv = "ZmxhZ2ZhbGwtaXYtMTZieQ==";
        var keyBytes = new byte[32];
        var ivBytes = new byte[16];
        return new()
        {
            { () => AESUtils.AESEncrtyptToStr("", key, iv), "plainText can not be null" },
            { () => AESUtils.AESEncrtyptToStr("text", "", iv), "keyStr can not be null" },
            { () => AESUtils.AESEncrtyptToStr("text", key, null!), "IVStr can not be null" },
            { () => AESUtils.AESDecryptToStr("", key, iv), "cipherText can not be null" },
            { () => AESUtils.AESDecryptToStr("AAAA", null!, iv), "keyStr can not be null" },
            { () => AESUtils.AESDecryptToStr("AAAA", key, ""), "IVStr can not be null" },
            { () => AESUtils.EncrtyptToStr(null!, keyBytes, ivBytes), "plainText can not be null" },
            { () => AESUtils.EncrtyptToStr("text", Array.Empty<byte>(), ivBytes), "key can not be null" },
            { () => AESUtils.EncrtyptToStr("text", keyBytes, null!), "iv can not be null" },
            { () => AESUtils.DecryptToStr("AAAA", null!, ivBytes), "key can not be null" },
            { () => AESUtils.DecryptToStr("AAAA", keyBytes, Array.Empty<byte>()), "iv can not be null" },
        };
    }

    [Theory]
    [MemberData(nameof(EmptyArguments))]
    public void EmptyArgumentsAreRefusedByName(Func<string> call, string message)
    {
        // Throws wants exactly ArgumentException, so a change to ArgumentNullException would fail
        // here.
        var e = Assert.Throws<ArgumentException>(call);
        // The whole message is compared. Passing a parameter name to the exception would append it
        // to the text and break the match.
        Assert.Equal(message, e.Message);
    }
}
