/*
 * Checks the ciphers against known answers from the fixture tables, then against each other
 * through round trips. The connection cipher needs SetDesKey first and belongs to the current
 * Runtime, while DESEncrypt.KEY and the RSA public key follow SecuritySettings. Where no table
 * applies, the overload that takes an explicit key supplies the expected bytes, so the installed
 * key is checked without trusting its own output. The constructor and Dispose clear both kinds of
 * state, because the tests share one process.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Kelvane;
using Shell.Security;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>The script-facing ciphers that depend on shared state: the connection cipher, DESEncrypt.KEY, the RSA key setting.</summary>
[Collection(SecurityStatics.Name)]
public sealed class UEncryptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row as
    /// well. Reset restores the settings and ClearDesKey drops the connection key; both are needed
    /// because the two are held separately.
    /// </summary>
    public UEncryptTests()
    {
        SecuritySettings.Reset();
        UEncrypt.ClearDesKey();
    }

    public void Dispose()
    {
        SecuritySettings.Reset();
        UEncrypt.ClearDesKey();
    }

    public static TheoryData<string, string, string> DesEcb => Rows3("des_ecb.tsv");

    public static TheoryData<string, string, string> DesCbc => Rows3("des_cbc.tsv");

    public static TheoryData<string, string> RsaCases => Rows2("rsa_pkcs1.tsv");

    [Theory]
    [MemberData(nameof(DesEcb))]
    public void ConnectionCipherIsDesEcbUnderTheInstalledKey(string key, string plainHex, string cipherHex)
    {
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes(key));
        // The fixture's hex is lower case and the strings are compared exactly, hence
        // ToHexStringLower. The three encrypting calls must agree with the same table value.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(UEncrypt.DESEncryptByBytes(Hex(plainHex))));
        Assert.Equal(cipherHex, Convert.ToHexStringLower(UEncrypt.DirectDESEncrypt(Hex(plainHex))));
        // This overload takes text, so the table's plain bytes have to be valid UTF-8 to survive
        // the trip through a string.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(UEncrypt.DirectDESEncryptString(Utf8(plainHex))));
        Assert.Equal(plainHex, Convert.ToHexStringLower(UEncrypt.DESDecryptByBytes(Hex(cipherHex))));
        Assert.Equal(plainHex, Convert.ToHexStringLower(UEncrypt.DirectDESDecrypt(Hex(cipherHex))));
    }

    [Fact]
    public void EachRunKeepsItsOwnConnectionCipherAndExchangeValue()
    {
        byte[] probe = Encoding.ASCII.GetBytes("fish-table-frame");
        using var a = new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0) });
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("keyAAAAA"));
        UEncrypt.DHExchangeEncrypt();
        // Kept so that the value can be recognised when this runtime becomes current again.
        byte[] valueA = DHExchange.DHprivateKey!;
        byte[] underA = UEncrypt.DESEncryptByBytes(probe);

        // Creating a Runtime also makes it current, which is why the key and exchange value set
        // under the first one are no longer visible in the next two checks.
        using var b = new Runtime(new RuntimeOptions { Clock = new TestClock(1.0 / 60.0) });
        Assert.False(UEncrypt.HasDesKey);
        Assert.Null(DHExchange.DHprivateKey);
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("keyBBBBB"));
        Assert.NotEqual(underA, UEncrypt.DESEncryptByBytes(probe));

        // Switching back must bring the first runtime's key and exchange value with it, without
        // another SetDesKey or exchange.
        a.MakeCurrent();
        Assert.Equal(underA, UEncrypt.DESEncryptByBytes(probe));
        Assert.Equal(valueA, DHExchange.DHprivateKey);
        Assert.Equal(probe, UEncrypt.DESDecryptByBytes(underA));
        // Clears the key of the first runtime only. The second must still report its own key after
        // the switch, and is then cleared while it is current.
        UEncrypt.ClearDesKey();
        b.MakeCurrent();
        Assert.True(UEncrypt.HasDesKey);
        UEncrypt.ClearDesKey();
    }

    [Fact]
    public void ConnectionCipherFailsBeforeAKeyIsSetAndTheLastKeyWins()
    {
        Assert.False(UEncrypt.HasDesKey);
        // With no key installed, both directions must raise InvalidOperationException, whether or
        // not the input is a whole number of eight-byte blocks.
        Assert.Throws<InvalidOperationException>(() => UEncrypt.DESEncryptByBytes([1]));
        Assert.Throws<InvalidOperationException>(() => UEncrypt.DirectDESDecrypt(new byte[8]));

        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("pq937264"));
        byte[] first = UEncrypt.DESEncryptByBytes([1, 2, 3]);
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("Wq7TzR2m"));
        Assert.NotEqual(first, UEncrypt.DESEncryptByBytes([1, 2, 3]));
        // The explicit-key overload gives the reference, which shows that the second key is in use
        // and not merely that the output changed.
        Assert.Equal(UEncrypt.DESEncrypt([1, 2, 3], "Wq7TzR2m"), UEncrypt.DESEncryptByBytes([1, 2, 3]));
    }

    [Fact]
    public void BadConnectionKeyKeepsThePreviousCipher()
    {
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("pq937264"));
        // Seven bytes is one short of a DES key. ThrowsAny also accepts classes derived from
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => UEncrypt.SetDesKey(new byte[7]));
        // The old key still encrypts after the failed call, so SetDesKey must not discard the
        // current cipher before the new key is accepted.
        Assert.Equal(UEncrypt.DESEncrypt([9], "pq937264"), UEncrypt.DESEncryptByBytes([9]));
    }

    [Fact]
    public void ConnectionCipherSurvivesTheSendAndReceiveThreadsAtOnce()
    {
        UEncrypt.SetDesKey(Encoding.ASCII.GetBytes("pq937264"));
        byte[] payload = Encoding.UTF8.GetBytes("frame payload with some length to it");
        byte[] expected = UEncrypt.DESEncrypt(payload, "pq937264");
        // Even indexes encrypt and odd ones decrypt, 1000 of each, through the one installed
        // cipher. Mixed-up state between threads would give wrong bytes or an exception, and
        // Parallel.For passes a failure in the body on to the test.
        Parallel.For(0, 2000, i =>
        {
            if (i % 2 == 0)
            {
                Assert.Equal(expected, UEncrypt.DESEncryptByBytes(payload));
            }
            else
            {
                Assert.Equal(payload, UEncrypt.DESDecryptByBytes(expected));
            }
        });
    }

    [Theory]
    [MemberData(nameof(DesCbc))]
    public void DesEncryptIsBase64OfDesCbcWithKeyAsIv(string key, string plainHex, string cipherHex)
    {
        // The key doubles as the IV, so equal text under an equal key gives equal output and can
        // be compared with a fixed table.
        DESEncrypt.KEY = key;
        string expected = Convert.ToBase64String(Hex(cipherHex));
        Assert.Equal(expected, DESEncrypt.encrypt(Utf8(plainHex)));
        Assert.Equal(Utf8(plainHex), DESEncrypt.decrypt(expected));
    }

    [Fact]
    public void DesEncryptOfEmptyTextIsOnePaddingBlock()
    {
        // The lengths below do not depend on the key, but this confirms that the constructor's
        // Reset undid any key another test assigned.
        Assert.Equal("pq937264", DESEncrypt.KEY);
        string text = DESEncrypt.encrypt("");
        // Padding always adds at least one byte, so empty text becomes a full block of 8 bytes,
        // and Base64 writes 8 bytes as 12 characters.
        Assert.Equal(12, text.Length);
        Assert.Equal(8, Convert.FromBase64String(text).Length);
        Assert.Equal("", DESEncrypt.decrypt(text));
    }

    /// <summary>
    /// Each input fails at a later stage than the one before: Base64 decoding, the block length,
    /// then the padding.
    /// </summary>
    [Theory]
    [InlineData("not base64 !")]
    [InlineData("AAAA")]             // 3 bytes: not a whole block
    [InlineData("AAAAAAAAAAA=")]     // one block of zeros: bad padding under this key
    public void DesDecryptOfBadTextRaises(string input)
    {
        var error = Record.Exception(() => DESEncrypt.decrypt(input));
        // Base64 errors are FormatException and cipher errors are CryptographicException. If
        // nothing is thrown, error is null, the pattern is false and the test fails.
        Assert.True(error is FormatException or CryptographicException, error?.GetType().Name);
    }

    [Fact]
    public void DesKeyFollowsTheSetting()
    {
        SecuritySettings.DesTextKey = "12345678";
        Assert.Equal("12345678", DESEncrypt.KEY);
        // KEY rejects a seven-character value just as the setting does, and the next line shows
        // that the earlier key stays in force.
        Assert.Throws<ArgumentException>(() => DESEncrypt.KEY = "1234567");
        Assert.Equal("12345678", DESEncrypt.KEY);
    }

    /// <summary>
    /// Only decryption is compared with the table, because this padding is random and encryption
    /// cannot reproduce a stored cipher text.
    /// </summary>
    [Theory]
    [MemberData(nameof(RsaCases))]
    public void RsaDecryptReadsCipherTextsOfOpenssl(string plainHex, string cipherBase64)
    {
        string privateKey = Text("rsa_test_private.xml");
        Assert.Equal(plainHex, Convert.ToHexStringLower(UEncrypt.RSADecrypt(Convert.FromBase64String(cipherBase64), privateKey)));
    }

    [Theory]
    [InlineData("login-token")]
    [InlineData("玩家密码 🐟")]
    [InlineData("")]
    public void RsaEncryptUsesTheConfiguredPublicKey(string text)
    {
        SecuritySettings.RsaPublicKeyXml = Text("rsa_test_public.xml");
        byte[] cipher = UEncrypt.RSAEncrypt(text);
        // The cipher text is as long as the modulus, 2048 / 8 = 256 bytes, whatever the length of
        // the text, even for the empty string.
        Assert.Equal(256, cipher.Length);
        Assert.Equal(text, Encoding.UTF8.GetString(UEncrypt.RSADecrypt(cipher, Text("rsa_test_private.xml"))));
        // PKCS#1 v1.5 pads randomly: the same text never gives the same cipher text twice
        Assert.NotEqual(cipher, UEncrypt.RSAEncrypt(text));
    }

    [Fact]
    public void RsaDefaultKeyIs2048BitsWithExponent65537()
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(SecuritySettings.RsaPublicKeyXml);
        var parameters = rsa.ExportParameters(false);
        Assert.Equal(256, parameters.Modulus!.Length);
        // The exponent is big-endian: 1 * 65536 + 0 * 256 + 1 = 65537. The modulus of 256 bytes
        // gives 2048 bits.
        Assert.Equal(new byte[] { 1, 0, 1 }, parameters.Exponent);
        Assert.Equal(256, UEncrypt.RSAEncrypt("x").Length);
    }

    [Fact]
    public void RsaGeneratedPairRoundTripsAndTheWrongKeyFails()
    {
        UEncrypt.RSAGenerateKey(out string privateKey, out string publicKey);
        // In the XML key format the D element holds the private exponent, so its presence tells
        // the two halves apart.
        Assert.Contains("<D>", privateKey);
        Assert.DoesNotContain("<D>", publicKey);
        SecuritySettings.RsaPublicKeyXml = publicKey;
        byte[] cipher = UEncrypt.RSAEncrypt("secret");
        Assert.Equal("secret", Encoding.UTF8.GetString(UEncrypt.RSADecrypt(cipher, privateKey)));
        // ThrowsAny is used because .NET may raise a class derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => UEncrypt.RSADecrypt(cipher, Text("rsa_test_private.xml")));
        // a public key cannot decrypt
        Assert.ThrowsAny<CryptographicException>(() => UEncrypt.RSADecrypt(cipher, publicKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(500)]
    public void GenerateRandomDrawsOnlyLetters(int length)
    {
        string text = UEncrypt.GenerateRandom(length);
        // Length zero must give an empty string, not an error. Assert.All then passes without
        // checking anything.
        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.Contains(c, UEncrypt.constant));
        Assert.Equal(length, UEncrypt.ByteRandom(length).Length);
    }

    [Fact]
    public void GenerateRandomCoversTheWholeAlphabet()
    {
        // With 52 letters and 10400 draws, each letter is expected about 200 times. An even draw
        // practically never misses one, so the test is stable although it is random.
        string text = UEncrypt.GenerateRandom(52 * 200);
        Assert.Equal(52, text.Distinct().Count());
        Assert.Equal(52, UEncrypt.constant.Length);
        Assert.StartsWith("abc", UEncrypt.constant);
        Assert.EndsWith("XYZ", UEncrypt.constant);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("AP8Q", "00ff10")]
    [InlineData("5L2g5aW9", "e4bda0e5a5bd")]
    public void Base64IsStandard(string text, string hex)
    {
        Assert.Equal(text, UEncrypt.Base64_encode(Hex(hex)));
        Assert.Equal(hex, Convert.ToHexStringLower(UEncrypt.Base64_decode(text)));
    }

    [Fact]
    public void Base64DecodeOfBadTextRaises()
    {
        // The character @ is outside the Base64 alphabet, so this fails on content and not only on
        // length.
        Assert.Throws<FormatException>(() => UEncrypt.Base64_decode("@@@"));
    }
}
