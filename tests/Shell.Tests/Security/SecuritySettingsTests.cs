/*
 * Checks the static security settings through three paths: reading the defaults, setting bad
 * values by reflection, and setting good values that the ciphers must then use. The settings are
 * process-wide, so the class joins the serial collection and resets them before and after each
 * test. Key files for the RSA case come from the fixtures folder.
 */
using Kelvane;
using Shell.Security;
using static Shell.Tests.Security.SecurityFixtures;

namespace Shell.Tests.Security;

/// <summary>The built-in key material as settings: shipped defaults, overrides, rejected values.</summary>
[Collection(SecurityStatics.Name)]
public sealed class SecuritySettingsTests : IDisposable
{
    public SecuritySettingsTests() => SecuritySettings.Reset();

    public void Dispose() => SecuritySettings.Reset();

    [Fact]
    public void DefaultsAreTheShippedValues()
    {
        // changing these makes every stored preference and every shipped code file unreadable
        Assert.Equal("pq937264", SecuritySettings.DesTextKey);
        Assert.Equal("Rk4xVm9hTzJwcXc3Ym5MZGU4c0p5QWhj", SecuritySettings.PrefsKey);
        Assert.Equal("Hn2QvL8xTd5cWb1rKs9eUg==", SecuritySettings.PrefsIV);
        Assert.Equal("Wq7TzR2m", SecuritySettings.CafeFileKey);
        Assert.Equal(SecuritySettings.DefaultRsaPublicKeyXml, SecuritySettings.RsaPublicKeyXml);
    }

    /// <summary>
    /// The cases miss the required size or format in different ways. "é2345678" has eight
    /// characters but nine UTF-8 bytes, and the 16 unpadded Base64 characters given for PrefsIV
    /// carry only 12 bytes.
    /// </summary>
    [Theory]
    [InlineData(nameof(SecuritySettings.DesTextKey), "1234567")]
    [InlineData(nameof(SecuritySettings.DesTextKey), "é2345678")]
    [InlineData(nameof(SecuritySettings.CafeFileKey), "123456789")]
    [InlineData(nameof(SecuritySettings.PrefsKey), "tooShortKeyText")]
    [InlineData(nameof(SecuritySettings.PrefsKey), "Rk4xVm9hTzJwcXc3Ym5MZGU4c0p5QWh耀")] // 32 characters, 34 bytes
    [InlineData(nameof(SecuritySettings.PrefsIV), "bm90IDE2IGJ5dGVz")]
    [InlineData(nameof(SecuritySettings.PrefsIV), "not base64 ####")]
    [InlineData(nameof(SecuritySettings.RsaPublicKeyXml), "<RSAKeyValue><Modulus>secretish</Modulus></RSAKeyValue>")]
    [InlineData(nameof(SecuritySettings.RsaPublicKeyXml), "plain secret text")]
    public void BadValuesAreRejectedWithoutBeingRepeated(string setting, string value)
    {
        var property = typeof(SecuritySettings).GetProperty(setting)!;
        object? before = property.GetValue(null);
        // Reflection wraps whatever the setter throws in TargetInvocationException, so the real
        // error is its InnerException. IsType matches the exact class, so a subclass of
        // ArgumentException would fail here.
        var error = Assert.Throws<System.Reflection.TargetInvocationException>(() => property.SetValue(null, value));
        var argument = Assert.IsType<ArgumentException>(error.InnerException);
        Assert.DoesNotContain(value, argument.Message);
        // A rejected value must leave the setting as it was, so the setter has to validate before
        // it stores.
        Assert.Equal(before, property.GetValue(null));
    }

    [Fact]
    public void OverridesReachTheCiphersAndResetRestoresThem()
    {
        string file = Path.Combine(Path.GetTempPath(), "kv-cafe-" + Guid.NewGuid().ToString("N"));
        try
        {
            SecuritySettings.CafeFileKey = "Ab3dEf7h";
            FileEncryptDecrypt.Encrypt(file, "code 7788", SecuritySettings.CafeFileKey);
            // Decrypting with the literal key, not the setting, proves that the override was the
            // key used to write the file.
            Assert.Equal("code 7788", FileEncryptDecrypt.Decrypt(file, "Ab3dEf7h"));

            SecuritySettings.RsaPublicKeyXml = Text("rsa_test_public.xml");
            byte[] cipher = UEncrypt.RSAEncrypt("x");
            // RSAEncrypt takes no key argument, so the test private key can read the result only
            // if the overridden public key was used.
            Assert.Equal("x", System.Text.Encoding.UTF8.GetString(UEncrypt.RSADecrypt(cipher, Text("rsa_test_private.xml"))));

            // Taken under the default key. DESEncrypt gives the same output for the same key and
            // text, so this value can be compared again after the override and after Reset.
            string before = DESEncrypt.encrypt("t");
            SecuritySettings.DesTextKey = "87654321";
            Assert.NotEqual(before, DESEncrypt.encrypt("t"));

            SecuritySettings.Reset();
            Assert.Equal("Wq7TzR2m", SecuritySettings.CafeFileKey);
            Assert.Equal(before, DESEncrypt.encrypt("t"));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a failure before Encrypt wrote
            // it is not hidden by a second error here.
            File.Delete(file);
        }
    }
}
