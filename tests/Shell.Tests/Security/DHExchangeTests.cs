/*
 * Checks the 64-bit key exchange from its modular arithmetic up to the wrappers in UEncrypt.
 * DHexchange, or DHExchangeEncrypt with a random input, stores a value in the static DHprivateKey;
 * DHsecret combines it with the server's key; GetHmac64String uses that secret to answer a
 * challenge and installs it as the DES key. An exchange must therefore come before the secret.
 * Eight-byte values are little-endian numbers. Both statics are cleared before and after each
 * case, and the class joins the SecurityStatics collection.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Kelvane;
using Shell.Security;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>The key-exchange arithmetic and its script wrappers against values computed with Python integers.</summary>
[Collection(SecurityStatics.Name)]
public sealed class DHExchangeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per case, so tests that expect "no exchange yet" or "no key" do
    /// not depend on what ran before.
    /// </summary>
    public DHExchangeTests()
    {
        DHExchange.DHprivateKey = null;
        UEncrypt.ClearDesKey();
    }

    public void Dispose()
    {
        DHExchange.DHprivateKey = null;
        UEncrypt.ClearDesKey();
    }

    /// <summary>
    /// These operands and those of PowMod are decimal numbers, while the other data sets here hold
    /// bytes in hex.
    /// </summary>
    public static TheoryData<string, string, string> MulMod => Rows3("dh_mulmod.tsv");

    public static TheoryData<string, string, string> PowMod => Rows3("dh_powmod.tsv");

    public static TheoryData<string, string> Exchange => Rows2("dh_exchange.tsv");

    public static TheoryData<string, string, string> Secret => Rows3("dh_secret.tsv");

    public static TheoryData<string, string, string> Hmac => Rows3("hmac64.tsv");

    /// <summary>
    /// Columns are the client's input x, the server's key y, the challenge, the agreed secret and
    /// the answer, each in hex.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Handshake
    {
        get
        {
            var data = new TheoryData<string, string, string, string, string>();
            foreach (var row in Rows("dh_handshake.tsv"))
            {
                data.Add(row[0], row[1], row[2], row[3], row[4]);
            }
            return data;
        }
    }

    [Fact]
    public void GroupConstants()
    {
        // P is 2^64 - 59. Because it is so close to the top of a ulong, the sum of two values
        // below P can overflow, which any change to Mul_mod_p has to allow for.
        Assert.Equal(ulong.MaxValue - 58, DHExchange.P);
        Assert.Equal(5UL, DHExchange.G);
        // The tables are those of MD5: 64 sine-based constants and the matching shift counts, four
        // to a group.
        Assert.Equal(64, DHExchange.k.Length);
        Assert.Equal(0xd76aa478u, DHExchange.k[0]);
        Assert.Equal(0xeb86d391u, DHExchange.k[63]);
        for (int i = 0; i < 64; i++)
        {
            // floor(|sin(i + 1)| * 2^32), as double arithmetic gives it exactly for these
            Assert.Equal((uint)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0), DHExchange.k[i]);
        }
        Assert.Equal(new byte[] { 7, 12, 17, 22 }, DHExchange.r[..4].ToArray());
        Assert.Equal(new byte[] { 6, 10, 15, 21 }, DHExchange.r[60..].ToArray());
    }

    [Theory]
    [MemberData(nameof(MulMod))]
    public void ModularProductIsExact(string a, string b, string expected)
    {
        // Tried in both orders, since an algorithm that treats its operands differently can be
        // right for one order only.
        Assert.Equal(ulong.Parse(expected, CultureInfo.InvariantCulture), DHExchange.Mul_mod_p(ulong.Parse(a, CultureInfo.InvariantCulture), ulong.Parse(b, CultureInfo.InvariantCulture)));
        Assert.Equal(ulong.Parse(expected, CultureInfo.InvariantCulture), DHExchange.Mul_mod_p(ulong.Parse(b, CultureInfo.InvariantCulture), ulong.Parse(a, CultureInfo.InvariantCulture)));
    }

    [Theory]
    [MemberData(nameof(PowMod))]
    public void ModularPowerMatchesBigIntegers(string a, string b, string expected)
    {
        Assert.Equal(ulong.Parse(expected, CultureInfo.InvariantCulture), DHExchange.Powmodp(ulong.Parse(a, CultureInfo.InvariantCulture), ulong.Parse(b, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void PowerReducesItsBaseAndSquaresWithoutOverflow()
    {
        // P + 5 reduces to 5; P - 1 squared is 1
        Assert.Equal(DHExchange.Powmodp(5, 12345), DHExchange.Powmodp(DHExchange.P + 5, 12345));
        Assert.Equal(1UL, DHExchange.Mul_mod_p(DHExchange.P - 1, DHExchange.P - 1));
        // The fixed seed makes a failing pair come back on the next run.
        var rng = new Random(1234);
        for (int i = 0; i < 200; i++)
        {
            // NextInt64 is not negative and stays below 2^63, so doubling cannot overflow; the
            // remainder then brings the base below P.
            ulong a = (ulong)rng.NextInt64() * 2 % DHExchange.P;
            // Tripling may wrap around in C#'s default unchecked arithmetic. That does no harm, as
            // any 64-bit number is a valid exponent and both sides get the same one.
            ulong b = (ulong)rng.NextInt64() * 3;
            var expected = BigInteger.ModPow(a, b, DHExchange.P);
            Assert.Equal((ulong)expected, DHExchange.Powmodp(a, b));
        }
    }

    /// <summary>
    /// DHprivateKey receives G^x mod P, the same bytes that are returned. Despite its name it does
    /// not hold x.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchange))]
    public void ExchangeGivesGToTheXAndStoresIt(string xHex, string expectedHex)
    {
        byte[]? value = DHExchange.DHexchange(Hex(xHex));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(value!));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(DHExchange.DHprivateKey!));
    }

    [Fact]
    public void ExchangeOfOneAndTwoGivesGAndGSquared()
    {
        // With G = 5, x = 1 gives 5 and x = 2 gives 25, each in the first byte because the low
        // byte comes first.
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0 }, DHExchange.DHexchange([1, 0, 0, 0, 0, 0, 0, 0]));
        Assert.Equal(new byte[] { 25, 0, 0, 0, 0, 0, 0, 0 }, DHExchange.DHexchange([2, 0, 0, 0, 0, 0, 0, 0]));
    }

    [Fact]
    public void ExchangeOfZeroOrAShortValueGivesNothing()
    {
        // Stores 5^3 = 125, so there is an earlier value that the three failing calls below could
        // damage.
        DHExchange.DHexchange([3, 0, 0, 0, 0, 0, 0, 0]);
        byte[] stored = DHExchange.DHprivateKey!;
        using var log = new LogCapture();
        Assert.Null(DHExchange.DHexchange(new byte[8]));
        Assert.Null(DHExchange.DHexchange([1, 2, 3]));
        Assert.Null(DHExchange.DHexchange(null));
        // Zero and a wrong length are logged with different messages, though both return null.
        Assert.Contains("Can't be 0", log.Messages);
        Assert.Contains("Invalid dh uint64 key", log.Messages);
        // a failed exchange leaves the stored value alone
        Assert.Equal(stored, DHExchange.DHprivateKey);
    }

    [Fact]
    public void ExchangeOfALongValueUsesItsFirstEightBytes()
    {
        using var log = new LogCapture();
        // Ten bytes are logged as a wrong length but still used: the first eight read as 2 and
        // give 25. A message in the log does not mean that the call failed.
        Assert.Equal(new byte[] { 25, 0, 0, 0, 0, 0, 0, 0 }, DHExchange.DHexchange([2, 0, 0, 0, 0, 0, 0, 0, 9, 9]));
        Assert.Contains("Invalid dh uint64 key", log.Messages);
    }

    [Theory]
    [MemberData(nameof(Secret))]
    public void SecretIsTheStoredValueToTheServerKey(string xHex, string yHex, string expectedHex)
    {
        // Must run first, as DHsecret takes its base from the stored value. The result is (G^x)^y
        // mod P.
        DHExchange.DHexchange(Hex(xHex));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(DHExchange.DHsecret(Hex(yHex))!));
    }

    [Fact]
    public void SecretFailsWithoutAnExchangeOnAWrongLengthOrZero()
    {
        using var log = new LogCapture();
        Assert.Null(DHExchange.DHsecret([1, 0, 0, 0, 0, 0, 0, 0]));
        // The numbers are the lengths of the two values; a stored value that is missing counts as
        // 0.
        Assert.Contains("Invalid uint64 _by_x=0,_by_y=8", log.Messages);

        // x = 1 stores 5, which is the x=5 in the last message below.
        DHExchange.DHexchange([1, 0, 0, 0, 0, 0, 0, 0]);
        Assert.Null(DHExchange.DHsecret([1, 0, 0]));
        Assert.Contains("Invalid uint64 _by_x=8,_by_y=3", log.Messages);
        Assert.Null(DHExchange.DHsecret(new byte[8]));
        Assert.Contains("Can't be 0  x=5 ,y=0", log.Messages);
    }

    [Theory]
    [MemberData(nameof(Hmac))]
    public void HmacMatchesTheReferenceRounds(string xHex, string yHex, string expectedHex)
    {
        Assert.Equal(expectedHex, Convert.ToHexStringLower(DHExchange.Hmac64(Hex(xHex), Hex(yHex))));
    }

    [Fact]
    public void HmacOperandsDoNotCommuteAndTheSecretIsNeverLogged()
    {
        byte[] one = [1, 0, 0, 0, 0, 0, 0, 0], two = [2, 0, 0, 0, 0, 0, 0, 0];
        // The challenge and the secret are not interchangeable, so the argument order matters.
        Assert.NotEqual(DHExchange.Hmac64(one, two), DHExchange.Hmac64(two, one));

        using var log = new LogCapture();
        byte[] secret = [0x39, 0x30, 0, 0, 0, 0, 0, 0]; // 12345
        Assert.Equal(8, DHExchange.Hmac64(new byte[8], secret).Length);
        // A zero operand is logged but does not stop the calculation, and eight bytes still come
        // back. The match ends at "y=" because the value of the second operand must not be
        // printed.
        Assert.Contains(log.Messages, m => m.StartsWith("Can't be 0  x=0 ,y=", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Contains("12345", StringComparison.Ordinal));

        // a wrong length reads both operands as 0 and still gives 8 bytes
        Assert.Equal(DHExchange.Hmac64(new byte[8], new byte[8]), DHExchange.Hmac64([1, 2], two));
    }

    [Fact]
    public void PushqwordWritesBothWordsLittleEndian()
    {
        // 0x01020304 becomes 4, 3, 2, 1, and the first word stays first.
        Assert.Equal(new byte[] { 4, 3, 2, 1, 8, 7, 6, 5 }, DHExchange.Pushqword([0x01020304, 0x05060708]));
        // The top bit moves round to the bottom: 0xC0000000 shifted left by one leaves 0x80000000,
        // plus the carried 1.
        Assert.Equal(0x80000001u, DHExchange.LEFTROTATE(0xC0000000, 1));
    }

    [Theory]
    [MemberData(nameof(Handshake))]
    public void WrappersRunTheWholeHandshake(string xHex, string yHex, string challengeHex, string secretHex, string answerHex)
    {
        DHExchange.DHexchange(Hex(xHex));
        // The challenge comes first and the server key second, both in Base64. Besides returning
        // the answer, the call installs the secret as DES key, which the probe below relies on.
        string answer = UEncrypt.GetHmac64String(Convert.ToBase64String(Hex(challengeHex)), Convert.ToBase64String(Hex(yHex)));
        Assert.Equal(Convert.ToBase64String(Hex(answerHex)), answer);
        // the secret is now the connection's DES key
        byte[] probe = [1, 2, 3, 4, 5];
        Assert.Equal(SymmetricCipherReference(probe, Hex(secretHex)), UEncrypt.DESEncryptByBytes(probe));
    }

    [Fact]
    public void ClientValueIsRandomAndKeptForTheSecret()
    {
        string first = UEncrypt.DHExchangeEncrypt();
        byte[] value = Convert.FromBase64String(first);
        Assert.Equal(8, value.Length);
        Assert.Equal(value, DHExchange.DHprivateKey);
        Assert.True(BinaryPrimitives.ReadUInt64LittleEndian(value) < DHExchange.P);
        // This second call also replaces DHprivateKey. The server side below therefore reads the
        // stored value again and does not use the variable from the first call.
        Assert.NotEqual(first, UEncrypt.DHExchangeEncrypt());

        // the server side: it knows the client value and its own key, and finds the same secret
        ulong serverKey = 0x0123456789ABCDEF;
        byte[] y = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(y, serverKey);
        ulong client = BinaryPrimitives.ReadUInt64LittleEndian(DHExchange.DHprivateKey!);
        // The exponent is the server's own key, so both sides compute the same power. BigInteger
        // gives a result that does not depend on Mul_mod_p.
        ulong secret = (ulong)BigInteger.ModPow(client, serverKey, DHExchange.P);
        Assert.Equal(secret, BinaryPrimitives.ReadUInt64LittleEndian(DHExchange.DHsecret(y)!));
    }

    [Fact]
    public void AnswerWithoutAnExchangeIsEmptyAndInstallsNoCipher()
    {
        using var log = new LogCapture();
        Assert.Equal("", UEncrypt.GetHmac64String(Convert.ToBase64String(new byte[8]), Convert.ToBase64String([5, 0, 0, 0, 0, 0, 0, 0])));
        Assert.Contains("chmac == null", log.Messages);
        Assert.False(UEncrypt.HasDesKey);
        // Text that is not Base64 raises an error, unlike a missing exchange, which is answered
        // with an empty string.
        Assert.Throws<FormatException>(() => UEncrypt.GetHmac64String("!!", "AAAAAAAAAAA="));
    }

    /// <summary>
    /// In legacy mode the server key is the exponent, in sound mode the base, so different values
    /// are degenerate. (P-1)/2 lies inside 2..P-2 and needs a check and message of its own: any
    /// nonzero number raised to it is 1 or P-1.
    /// </summary>
    public static TheoryData<string, ulong, string> DegenerateServerKeys => new()
    {
        // legacy: the stored value raised to these is 1 or P-1 (DES key 1 is a weak key), or they are no exponent at all
        { "legacy", DHExchange.P - 1, "outside 2..P-2" },
        { "legacy", (DHExchange.P - 1) / 2, "(P-1)/2" },
        { "legacy", DHExchange.P, "outside 2..P-2" },
        { "legacy", DHExchange.P + 7, "outside 2..P-2" },
        { "legacy", ulong.MaxValue, "outside 2..P-2" },
        { "legacy", 1, "outside 2..P-2" },
        // sound: B = 1 or P-1 makes B^x 1 or P-1; B >= P is no group element
        { "sound", 1, "outside 2..P-2" },
        { "sound", DHExchange.P - 1, "outside 2..P-2" },
        { "sound", DHExchange.P + 1, "outside 2..P-2" },
    };

    [Theory]
    [MemberData(nameof(DegenerateServerKeys))]
    public void A_degenerate_server_key_ends_the_exchange_with_a_clear_error_and_no_cipher(string mode, ulong serverKey, string said)
    {
        // The mode is static and not restored by Dispose, so the test saves it and puts it back
        // itself.
        var previous = SecuritySettings.KeyExchangeMode;
        SecuritySettings.KeyExchangeMode = mode == "sound" ? KeyExchangeMode.Sound : KeyExchangeMode.Legacy;
        try
        {
            // Stands for the key of an earlier connection. Without it, HasDesKey would be false
            // from the start and the check at the end would prove nothing.
            UEncrypt.SetDesKey([1, 2, 3, 4, 5, 6, 7, 8]);
            // Needed so that the refusal comes from the server key and not from a missing
            // exchange, which also gives an empty string.
            UEncrypt.DHExchangeEncrypt();
            byte[] key = new byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(key, serverKey);
            using var log = new LogCapture();
            Assert.Equal("", UEncrypt.GetHmac64String(Convert.ToBase64String([9, 8, 7, 6, 5, 4, 3, 2]), Convert.ToBase64String(key)));
            // Both the fixed prefix and the reason are checked, so a key refused on other grounds
            // does not pass.
            Assert.Contains(log.Messages, m => m.StartsWith("key exchange refused: ", StringComparison.Ordinal) && m.Contains(said, StringComparison.Ordinal));
            // the previous connection's key is gone too: nothing can be sent under a key an observer knows
            Assert.False(UEncrypt.HasDesKey);
            // With no key installed, encryption raises an error and does not send the bytes on
            // unencrypted.
            Assert.Throws<InvalidOperationException>(() => UEncrypt.DESEncryptByBytes([1]));
        }
        finally
        {
            SecuritySettings.KeyExchangeMode = previous;
        }
    }

    [Fact]
    public void An_agreed_key_that_is_a_weak_DES_key_is_refused_by_name()
    {
        // a stored value of 1 makes every secret 1: DES key 01 00 .. 00, weak once parity is ignored
        DHExchange.DHprivateKey = [1, 0, 0, 0, 0, 0, 0, 0];
        using var log = new LogCapture();
        Assert.Equal("", UEncrypt.GetHmac64String(Convert.ToBase64String([9, 8, 7, 6, 5, 4, 3, 2]), Convert.ToBase64String([5, 0, 0, 0, 0, 0, 0, 0])));
        Assert.Contains(log.Messages, m => m.StartsWith("key exchange refused: the agreed key is degenerate", StringComparison.Ordinal));
        Assert.False(UEncrypt.HasDesKey);
    }

    /// <summary>
    /// Computes the expected bytes with the platform's DES alone, without the static key. The Key
    /// setter itself rejects weak keys, so rows that reach this helper need an ordinary secret of
    /// eight bytes.
    /// </summary>
    private static byte[] SymmetricCipherReference(byte[] data, byte[] key)
    {
        using var des = System.Security.Cryptography.DES.Create();
        des.Key = key;
        return des.EncryptEcb(data, System.Security.Cryptography.PaddingMode.PKCS7);
    }
}
