/*
 * Runs the client's key exchange code and the server's ExchangeMath on the same random inputs and
 * compares the results. The first test checks the bare arithmetic; the second plays the server's
 * part against the client's wrappers, from public value to HMAC to enciphered bytes. The client's
 * mode and DES key are static state, so the second test puts both back when it ends.
 */
using System.Security.Cryptography;
using Kelvane;
using Shell.Security;

namespace GameServer.Tests;

/// <summary>The server's arithmetic against the client's: both ends must agree on every value.</summary>
[Collection("client exchange")]
public sealed class ExchangeTests
{
    [Fact]
    public void Powers_and_HMACs_match_the_client()
    {
        Assert.Equal(DHExchange.P, ExchangeMath.P);
        Assert.Equal(DHExchange.G, ExchangeMath.G);
        for (int i = 0; i < 200; i++)
        {
            ulong a = ExchangeMath.RandomExponent();
            ulong b = ExchangeMath.RandomExponent();
            Assert.Equal(DHExchange.Powmodp(a, b), ExchangeMath.PowMod(a, b));
            Assert.Equal(DHExchange.Hmac64(ExchangeMath.ToBytes(a), ExchangeMath.ToBytes(b)), ExchangeMath.Hmac64(a, b));
        }
        // P - 1 is -1 modulo P, so its square is 1; these are also the largest reduced operands
        // MulMod can get.
        Assert.Equal(1UL, ExchangeMath.MulMod(ExchangeMath.P - 1, ExchangeMath.P - 1));
    }

    [Theory]
    [InlineData(KeyExchangeMode.Legacy)]
    [InlineData(KeyExchangeMode.Sound)]
    public void The_client_wrappers_agree_with_the_server_in_each_mode(KeyExchangeMode mode)
    {
        var previous = SecuritySettings.KeyExchangeMode;
        SecuritySettings.KeyExchangeMode = mode == KeyExchangeMode.Sound ? Kelvane.KeyExchangeMode.Sound : Kelvane.KeyExchangeMode.Legacy;
        try
        {
            ulong a = ExchangeMath.FromBytes(Convert.FromBase64String(UEncrypt.DHExchangeEncrypt()));
            ulong s = ExchangeMath.RandomExponent();
            ulong challenge = ExchangeMath.RandomExponent();
            // In Sound mode only G^s travels and s stays private; in Legacy mode s itself is sent.
            // The server's secret is a^s in both.
            ulong sent = mode == KeyExchangeMode.Sound ? ExchangeMath.PowMod(ExchangeMath.G, s) : s;
            ulong secret = ExchangeMath.PowMod(a, s);
            string answer = UEncrypt.GetHmac64String(Convert.ToBase64String(ExchangeMath.ToBytes(challenge)), Convert.ToBase64String(ExchangeMath.ToBytes(sent)));
            Assert.Equal(Convert.ToBase64String(ExchangeMath.Hmac64(challenge, secret)), answer);
            using var des = DES.Create();
            des.Key = ExchangeMath.ToBytes(secret);
            // No key is passed here: the client uses the one it kept from the exchange, so this
            // must follow GetHmac64String.
            Assert.Equal(des.EncryptEcb("fish"u8, PaddingMode.PKCS7), UEncrypt.DESEncryptByBytes("fish"u8.ToArray()));
        }
        finally
        {
            SecuritySettings.KeyExchangeMode = previous;
            UEncrypt.ClearDesKey();
        }
    }
}
