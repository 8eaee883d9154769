/*
 * Checks CryptoUtil and Pbkdf1: key derivation, password-based AES, numeric text packed two
 * characters to a byte, hex dumps, digests and text encodings. Larger sets of vectors come from
 * tab-separated files with the byte columns in hex; edge cases stand inline. Where there is an
 * inverse, both directions are compared with fixed values, not only with each other. The tests
 * read built-in tables and constants without changing them, so they need no setup and no order.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Shell.Security;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>Encodings, hashes, hex dumps, the password derivation and password-based AES, numeric packing.</summary>
public class CryptoUtilTests
{
    public static TheoryData<string, string, string> PasswordAes => Rows3("password_aes.tsv");

    public static TheoryData<string, string> Packing => Rows2("numeric_packing.tsv");

    /// <summary>
    /// Built by hand because two of the five columns are integers. They are iterations and output
    /// length, between the salt and the expected bytes.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Derivations
    {
        get
        {
            var data = new TheoryData<string, string, int, int, string>();
            foreach (var row in Rows("pbkdf1.tsv"))
            {
                data.Add(row[0], row[1], int.Parse(row[2], CultureInfo.InvariantCulture), int.Parse(row[3], CultureInfo.InvariantCulture), row[4]);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Derivations))]
    public void DerivationMatchesTheReference(string passwordHex, string saltHex, int iterations, int length, string expectedHex)
    {
        Assert.Equal(expectedHex, Convert.ToHexStringLower(Pbkdf1.DeriveSha1(Hex(passwordHex), Hex(saltHex), iterations, length)));
    }

    [Fact]
    public void DerivationsFirstBlockIsPlainPbkdf1()
    {
        // PBKDF1: T1 = SHA1(P || S), Ti = SHA1(Ti-1); the output is Tc
        byte[] password = Encoding.UTF8.GetBytes("secret");
        // This first hash already counts as iteration one, so the loop starts at 1 and adds 99
        // more to reach 100.
        byte[] t = SHA1.HashData([.. password, .. CryptoUtil.m_salt.ToArray()]);
        for (int i = 1; i < 100; i++)
        {
            t = SHA1.HashData(t);
        }
        // Twenty bytes are one SHA-1 digest, the most that plain PBKDF1 can give. Longer outputs
        // go beyond this scheme and are covered only by the rows of the file.
        Assert.Equal(t, Pbkdf1.DeriveSha1(password, CryptoUtil.m_salt.ToArray(), 100, 20));
    }

    [Fact]
    public void IvAndSaltAreTheBuiltInValues()
    {
        // Pins both constants by themselves, so that a changed byte is reported here directly and
        // not only as a mismatch somewhere in the vectors.
        Assert.Equal("3f0dc9b57ea7466d1a65ce2f072ee12d", Convert.ToHexStringLower(CryptoUtil.m_btIV));
        Assert.Equal("19ef1890dd690ece70431da6563ead1d", Convert.ToHexStringLower(CryptoUtil.m_salt));
    }

    [Theory]
    [MemberData(nameof(PasswordAes))]
    public void PasswordAesMatchesOpenssl(string passwordHex, string plainHex, string cipherHex)
    {
        string password = Utf8(passwordHex);
        // The argument type picks the overload: bytes in give raw cipher bytes, a string in gives
        // Base64. The plaintext column must therefore be valid UTF-8, as the same row feeds both.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(CryptoUtil.AESEncrypt(Hex(plainHex), password)));
        Assert.Equal(plainHex, Convert.ToHexStringLower(CryptoUtil.AESDecrypt(Hex(cipherHex), password)));
        // the text forms: Base64 outside, UTF-8 inside
        Assert.Equal(Convert.ToBase64String(Hex(cipherHex)), CryptoUtil.AESEncrypt(Utf8(plainHex), password));
        Assert.Equal(Utf8(plainHex), CryptoUtil.AESDecrypt(Convert.ToBase64String(Hex(cipherHex)), password));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void PasswordAesRejectsAMissingKey(string? key)
    {
        // Assert.Throws wants exactly this type, so an ArgumentNullException would fail. The
        // message is compared whole; passing a parameter name to the exception would append it to
        // Message and break the comparison.
        var encrypt = Assert.Throws<ArgumentException>(() => CryptoUtil.AESEncrypt([1, 2, 3], key!));
        Assert.Equal("Encrypt Key不得为空", encrypt.Message);
        var decrypt = Assert.Throws<ArgumentException>(() => CryptoUtil.AESDecrypt(new byte[16], key!));
        Assert.Equal("AESDecrypt DecryptKey not null.", decrypt.Message);
        // no bytes give no bytes before the key is looked at
        Assert.Empty(CryptoUtil.AESEncrypt(Array.Empty<byte>(), key!));
        Assert.Equal("", CryptoUtil.AESEncrypt("", key!));
    }

    [Fact]
    public void PasswordAesWithTheWrongPasswordOrDamagedTextRaises()
    {
        byte[] cipher = CryptoUtil.AESEncrypt(Encoding.UTF8.GetBytes("the player's saved token"), "secret");
        // The wrong password differs only in the case of one letter. It shows up through the
        // padding check; as password and text are fixed here, the outcome does not vary between
        // runs.
        Assert.ThrowsAny<CryptographicException>(() => CryptoUtil.AESDecrypt(cipher, "secreT"));
        Assert.ThrowsAny<CryptographicException>(() => CryptoUtil.AESDecrypt(cipher[..^2], "secret"));
        // The text is not Base64, so the error comes from decoding, before decryption, and is a
        // FormatException and not a CryptographicException.
        Assert.Throws<FormatException>(() => CryptoUtil.AESDecrypt("%%%", "secret"));
    }

    [Theory]
    [MemberData(nameof(Packing))]
    public void NumericPackingMatchesTheReference(string text, string packedHex)
    {
        // The result is null only for null or empty text, so a row with empty text would not work
        // here.
        Assert.Equal(packedHex, Convert.ToHexStringLower(CryptoUtil.EnpackFloatNumberString(text)!));
        // the per-byte lookups give the text back
        string unpacked = string.Concat(Hex(packedHex).Select(CryptoUtil.UnpackStringFromOneByte));
        Assert.Equal(text, unpacked);
    }

    /// <summary>
    /// Each character becomes four bits, the first one in the high half. "1.5" has the codes 1, 11
    /// and 5, which gives 0x1B and then 0x50 with an empty low half. The fill is not the digit
    /// zero, whose code is 10.
    /// </summary>
    [Theory]
    [InlineData("1.5", new byte[] { 0x1B, 0x50 })]
    [InlineData("7", new byte[] { 0x70 })]
    public void NumericPackingFillsAnOddTextWithZero(string text, byte[] expected)
    {
        Assert.Equal(expected, CryptoUtil.EnpackFloatNumberString(text));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NumericPackingOfNothingIsNull(string? text)
    {
        // Callers have to expect null here, not an empty array.
        Assert.Null(CryptoUtil.EnpackFloatNumberString(text));
    }

    /// <summary>
    /// Only digits, point, signs, capital E and space have a code. The full-width digit is a digit
    /// to char.IsDigit, so a check built on that method would let it through.
    /// </summary>
    [Theory]
    [InlineData("1e5")]      // lower-case e
    [InlineData("1,5")]
    [InlineData("１")]        // full-width digit
    [InlineData("12a")]
    public void NumericPackingRejectsOtherCharacters(string text)
    {
        var error = Assert.Throws<ArgumentException>(() => CryptoUtil.EnpackFloatNumberString(text));
        Assert.Equal("invalid char in packing float number string", error.Message);
    }

    /// <summary>
    /// Code 0 is kept for "no character", which is why the digit '0' has code 10. That is what lets
    /// the unpacker tell the fill of an odd text from a real zero.
    /// </summary>
    [Theory]
    [InlineData('\0', 0)]
    [InlineData('1', 1)]
    [InlineData('9', 9)]
    [InlineData('0', 10)]
    [InlineData('.', 11)]
    [InlineData('-', 12)]
    [InlineData('+', 13)]
    [InlineData('E', 14)]
    [InlineData(' ', 15)]
    public void NibbleCodes(char c, int code)
    {
        Assert.Equal(code, CryptoUtil.EnpackCharToByte(c));
        Assert.Equal(c, CryptoUtil.s_lookup_chars_tab[code]);
        // The same character in both halves: for '-' with code 12 this is 12 * 16 + 12 = 204, or
        // 0xCC.
        Assert.Equal(code * 16 + code, CryptoUtil.EnpackTwoCharsIntoOneByte(c, c));
        // Only the high half is set, so the low one must come out as NUL. This would catch swapped
        // halves, which the doubled character above cannot show.
        CryptoUtil.UnpackTwoCharsFromOneByte((byte)(code * 16), out char high, out char low);
        Assert.Equal(c, high);
        Assert.Equal('\0', low);
    }

    [Fact]
    public void StringTableCoversEveryByte()
    {
        Assert.Equal(16, CryptoUtil.s_lookup_chars_tab.Length);
        // One string per byte value, so a lookup needs no range check. Empty halves add no
        // character: 0x00 gives "" and 0x05 gives just "5".
        Assert.Equal(256, CryptoUtil.s_lookup_string_tab.Count);
        Assert.Equal("", CryptoUtil.UnpackStringFromOneByte(0x00));
        Assert.Equal("5", CryptoUtil.UnpackStringFromOneByte(0x05));
        Assert.Equal("1.", CryptoUtil.UnpackStringFromOneByte(0x1B));
        Assert.Equal(" E", CryptoUtil.UnpackStringFromOneByte(0xFE));
    }

    /// <summary>
    /// Digits are upper case with one space between bytes and none at the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 0x0A }, "0A")]
    [InlineData(new byte[] { 0x0A, 0xFF }, "0A FF")]
    [InlineData(new byte[] { 0x00, 0xab, 0x7f }, "00 AB 7F")]
    public void HexDump(byte[] data, string expected)
    {
        Assert.Equal(expected, CryptoUtil.MakeHexStringOfBytes(data));
    }

    /// <summary>
    /// Prefix and suffix surround the whole dump once and are not repeated per byte: three bytes
    /// give "0x0A,FF,01;". Without data they are left out as well and the result is empty.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, ", ", "[", "]", "")]
    [InlineData(new byte[] { 0x0A }, ", ", "[", "]", "[0A]")]
    [InlineData(new byte[] { 0x0A, 0xFF, 0x01 }, ",", "0x", ";", "0x0A,FF,01;")]
    [InlineData(new byte[] { 0x0A, 0xFF }, "", "", "", "0AFF")]
    public void HexDumpWithDelimiterPrefixAndSuffix(byte[] data, string delimiter, string prefix, string suffix, string expected)
    {
        Assert.Equal(expected, CryptoUtil.MakeHexStringOfBytes(data, delimiter, prefix, suffix));
    }

    [Theory]
    // digests of hashlib / RFC test vectors
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "da65b2d789c8e4755ffccaefdd482ef14ac16e40")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "a9d6c8324dd7c13bf798e82164c14c0bfe27f39f")]
    public void Hashes(string text, string md5, string sha1)
    {
        Assert.Equal(md5, Convert.ToHexStringLower(CryptoUtil.HashMD5(Encoding.UTF8.GetBytes(text))));
        Assert.Equal(sha1, Convert.ToHexStringLower(CryptoUtil.HashSHA1(Encoding.UTF8.GetBytes(text))));
    }

    /// <summary>
    /// Code page 936 is not built into modern .NET, so that row passes only once the code pages
    /// provider is registered. UTF-16 is little-endian without a byte order mark: 'A' is 41 00.
    /// </summary>
    [Theory]
    // bytes from Python's str.encode with the same encodings
    [InlineData("鱼", 65001, "utf-8", "e9b1bc")]
    [InlineData("鱼", 936, "gbk", "d3e3")]
    [InlineData("é", 28591, "iso-8859-1", "e9")]
    [InlineData("Ab", 1200, "utf-16", "41006200")]
    public void TextEncodings(string text, int codepage, string name, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(CryptoUtil.GetBytesFromString(text, codepage)));
        Assert.Equal(hex, Convert.ToHexStringLower(CryptoUtil.GetBytesFromString(text, name)));
        Assert.Equal(text, CryptoUtil.GetStringFromBytes(Hex(hex), codepage));
        Assert.Equal(text, CryptoUtil.GetStringFromBytes(Hex(hex), name));
    }

    /// <summary>
    /// The last text mixes a 3-byte character, a space and a 4-byte emoji that is a surrogate pair
    /// in C#. That makes 8 bytes, so 12 Base64 characters with one '='.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("hello", "aGVsbG8=")]
    [InlineData("鱼 🐟", "6bG8IPCfkJ8=")]
    public void Utf8AndBase64(string text, string base64)
    {
        Assert.Equal(Encoding.UTF8.GetBytes(text), CryptoUtil.GetBytesFromString(text));
        Assert.Equal(text, CryptoUtil.GetStringFromBytes(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(base64, CryptoUtil.EncodeBase64(text));
        Assert.Equal(text, CryptoUtil.DecodeBase64(base64));
    }

    [Fact]
    public void PlaceholdersGiveNoBytes()
    {
        Assert.Empty(CryptoUtil.EncryptDES());
        Assert.Empty(CryptoUtil.DecryptDES());
        Assert.Empty(CryptoUtil.EncryptAES());
        Assert.Empty(CryptoUtil.EncryptTripleDES());
    }
}
