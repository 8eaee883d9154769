/*
 * Compares the DES calls that use the key held by UEncrypt with the platform's one-shot ECB and
 * PKCS7 DES. SetDesKey must come first, and ClearDesKey runs in a finally block because the key is
 * static and would reach later tests.
 */
using System.Security.Cryptography;
using Kelvane;

namespace Shell.Tests.Security;

[Collection(SecurityStatics.Name)]
public sealed class ConnectionCipherTests
{
    [Fact]
    public void The_frame_transforms_survive_a_payload_that_does_not_decipher_and_match_one_shot_DES()
    {
        byte[] key = [3, 1, 4, 1, 5, 9, 2, 6];
        UEncrypt.SetDesKey(key);
        try
        {
            using var des = DES.Create();
            des.Key = key;
            // Lengths 0 to 19 cover empty, partial and whole blocks; 8 bytes, for example, become
            // 16.
            for (int n = 0; n < 20; n++)
            {
                byte[] plain = Enumerable.Range(0, n).Select(i => (byte)i).ToArray();
                Assert.Equal(des.EncryptEcb(plain, PaddingMode.PKCS7), UEncrypt.DESEncryptByBytes(plain));
                Assert.Equal(plain, UEncrypt.DESDecryptByBytes(des.EncryptEcb(plain, PaddingMode.PKCS7)));
            }
            // Eight bytes are a whole block that fails on its padding, while three bytes fail on
            // their length.
            Assert.ThrowsAny<CryptographicException>(() => UEncrypt.DESDecryptByBytes([1, 2, 3, 4, 5, 6, 7, 8]));
            Assert.ThrowsAny<CryptographicException>(() => UEncrypt.DESDecryptByBytes([1, 2, 3]));
            // Must still work after both failures: no leftover state may spoil the next payload.
            Assert.Equal("fish"u8.ToArray(), UEncrypt.DESDecryptByBytes(UEncrypt.DESEncryptByBytes("fish"u8.ToArray())));
        }
        finally
        {
            UEncrypt.ClearDesKey();
        }
    }
}
