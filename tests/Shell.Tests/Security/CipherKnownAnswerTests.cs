/*
 * Checks the DES and AES helpers and the DES text files against fixed vectors, then against keys
 * of the wrong size, damaged ciphertext and empty input. Vector rows come from tab-separated files
 * through Rows3, hex columns are turned into bytes by Hex or into text by Utf8, and results are
 * compared as lower-case hex strings. The key is an argument of each call here, so these tests
 * need no static setup and no shared collection. Tests that touch the disk write a file under a
 * fresh GUID name and delete it in a finally block.
 */
using System.Security.Cryptography;
using System.Text;
using Kelvane;
using Shell.Security;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>DES and AES with explicit keys against ciphertexts made by openssl.</summary>
public class CipherKnownAnswerTests
{
    /// <summary>
    /// Columns are key, plaintext and ciphertext. The DES key is used as text, exactly as it stands
    /// in the row, while the other two columns are hex.
    /// </summary>
    public static TheoryData<string, string, string> DesEcb => Rows3("des_ecb.tsv");

    public static TheoryData<string, string, string> DesCbc => Rows3("des_cbc.tsv");

    /// <summary>
    /// Unlike the DES rows, the key column is hex too and has to go through Hex before the call.
    /// </summary>
    public static TheoryData<string, string, string> AesEcb => Rows3("aes_ecb.tsv");

    [Theory]
    [MemberData(nameof(DesEcb))]
    public void DesEcbMatchesOpenssl(string key, string plainHex, string cipherHex)
    {
        // Each direction is compared with the row by itself. A mistake that encryption and
        // decryption share would survive a round trip but fails here.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(UEncrypt.DESEncrypt(Hex(plainHex), key)));
        Assert.Equal(plainHex, Convert.ToHexStringLower(UEncrypt.DESDecrypt(Hex(cipherHex), key)));
    }

    [Theory]
    [MemberData(nameof(AesEcb))]
    public void AesEcbMatchesOpenssl(string keyHex, string plainHex, string cipherHex)
    {
        Assert.Equal(cipherHex, Convert.ToHexStringLower(UEncrypt.AESEncrypt(Hex(plainHex), Hex(keyHex))));
        Assert.Equal(plainHex, Convert.ToHexStringLower(UEncrypt.AESDecrypt(Hex(cipherHex), Hex(keyHex))));
    }

    [Theory]
    [MemberData(nameof(DesCbc))]
    public void DesTextFileIsRawCbcBlocks(string key, string plainHex, string cipherHex)
    {
        // The GUID keeps parallel or repeated runs from meeting in the same temporary file.
        string file = Path.Combine(Path.GetTempPath(), "kv-des-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The steps depend on each other: Encrypt creates the file, the raw bytes are
            // compared, and Decrypt then reads that same file with the same key.
            FileEncryptDecrypt.Encrypt(file, Utf8(plainHex), key);
            // Comparing the whole file with the row shows that nothing surrounds the blocks: a
            // header, a stored IV or a text encoding would each change these bytes.
            Assert.Equal(cipherHex, Convert.ToHexStringLower(File.ReadAllBytes(file)));
            Assert.Equal(Utf8(plainHex), FileEncryptDecrypt.Decrypt(file, key));
        }
        finally
        {
            // File.Delete does nothing when the file does not exist, so a failure before the write
            // is reported as itself and not hidden by the cleanup.
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("1234567")]      // 7 bytes
    [InlineData("123456789")]    // 9 bytes
    [InlineData("pq93726é")]     // 8 characters, 9 UTF-8 bytes
    [InlineData("")]
    public void DesKeyOfWrongSizeIsRejected(string key)
    {
        // the library reports a DES key size as an argument error
        Assert.ThrowsAny<ArgumentException>(() => UEncrypt.DESEncrypt([1, 2, 3], key));
        // The eight zero bytes form one whole DES block, so the key is the only thing wrong with
        // this call. A length or padding failure would be a CryptographicException, which is not
        // an ArgumentException and would not pass.
        Assert.ThrowsAny<ArgumentException>(() => UEncrypt.DESDecrypt(new byte[8], key));
    }

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes; these sizes lie below, between and above them. The
    /// error type differs from DES: here it is a CryptographicException, there an
    /// ArgumentException, so a caller that handles both ciphers must expect both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(33)]
    public void AesKeyOfWrongSizeIsRejected(int size)
    {
        Assert.ThrowsAny<CryptographicException>(() => UEncrypt.AESEncrypt([1, 2, 3], new byte[size]));
    }

    // the inputs are fixed, so whether a damaged padding block happens to look valid is fixed too:
    // these cases were checked to fail the padding check
    [Theory]
    [InlineData("cut")]
    [InlineData("flip")]
    [InlineData("key")]
    public void DesAndAesWithWrongKeyOrCorruptCipherRaise(string damage)
    {
        // 44 bytes of ASCII, which padding brings to 48: six DES blocks or three AES blocks. The
        // last block of each ciphertext therefore holds four text bytes or more in AES, and the
        // padding in both.
        byte[] plain = Encoding.UTF8.GetBytes("a much longer line that spans several blocks");
        byte[] desCipher = UEncrypt.DESEncrypt(plain, "pq937264");
        byte[] aesKey = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        byte[] aesCipher = UEncrypt.AESEncrypt(plain, aesKey);
        switch (damage)
        {
            case "cut":
                // 47 bytes are no multiple of 8 or 16, so this case fails on the length whatever
                // the key or the padding.
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.DESDecrypt(desCipher[..^1], "pq937264"));
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.AESDecrypt(aesCipher[..^1], aesKey));
                break;
            case "flip":
                // In ECB a changed byte garbles only its own block. Changing the last byte hits
                // the block with the padding; damage to an earlier block would decrypt to wrong
                // text without an error.
                desCipher[^1] ^= 0x5A;
                aesCipher[^1] ^= 0x5A;
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.DESDecrypt(desCipher, "pq937264"));
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.AESDecrypt(aesCipher, aesKey));
                break;
            default:
                // The key array is changed in place after the ciphertext was made, so decryption
                // sees a different key. The same one-bit change would do nothing in DES, where the
                // low bit of each key byte is parity; DES gets a wholly different key instead.
                aesKey[0] ^= 1;
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.DESDecrypt(desCipher, "Wq7TzR2m"));
                Assert.ThrowsAny<CryptographicException>(() => UEncrypt.AESDecrypt(aesCipher, aesKey));
                break;
        }
    }

    [Fact]
    public void DesTextFileWithWrongKeyOrCorruptContentRaises()
    {
        string file = Path.Combine(Path.GetTempPath(), "kv-des-" + Guid.NewGuid().ToString("N"));
        try
        {
            // EncryptFile takes the text first and the path second, while Encrypt takes the path
            // first. Both are strings, so swapped arguments would still compile.
            FileEncryptDecrypt.EncryptFile("网吧 code 42", file, "Wq7TzR2m");
            // The two Chinese characters take 3 UTF-8 bytes each and the rest takes 8, which makes
            // 14 bytes, padded to two blocks of 8.
            Assert.Equal(8 * 2, new FileInfo(file).Length);
            byte[] bytes = File.ReadAllBytes(file);
            // Dropping 3 of the 16 bytes leaves 13, which is not a whole number of blocks.
            File.WriteAllBytes(file, bytes[..^3]);
            Assert.ThrowsAny<CryptographicException>(() => FileEncryptDecrypt.Decrypt(file, "Wq7TzR2m"));
            Assert.Throws<FileNotFoundException>(() => FileEncryptDecrypt.Decrypt(file + ".missing", "Wq7TzR2m"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void DesTextFileIsKeptWhenTheKeyIsBad()
    {
        string file = Path.Combine(Path.GetTempPath(), "kv-des-" + Guid.NewGuid().ToString("N"));
        try
        {
            FileEncryptDecrypt.Encrypt(file, "keep me", "Wq7TzR2m");
            byte[] before = File.ReadAllBytes(file);
            // The five-byte key has to be refused before the file is opened for writing. If the
            // file were truncated first, the earlier content would be lost although the call
            // failed.
            Assert.ThrowsAny<ArgumentException>(() => FileEncryptDecrypt.Encrypt(file, "other", "short"));
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void EmptyInputsGiveOnePaddingBlock()
    {
        // PKCS7 adds at least one byte, so empty input still yields a full block: 8 bytes for DES,
        // 16 for AES. Decrypting removes it and gives an empty array, not null.
        Assert.Equal(8, UEncrypt.DESEncrypt([], "12345678").Length);
        Assert.Equal(16, UEncrypt.AESEncrypt([], new byte[16]).Length);
        Assert.Empty(UEncrypt.DESDecrypt(UEncrypt.DESEncrypt([], "12345678"), "12345678"));
    }
}
