using System.Security.Cryptography;

namespace Kelvane;

/// <summary>
/// Detached signatures of published lists: ECDSA over P-256 with SHA-256, the signature in DER form
/// (what common tools read and write), the keys in PEM (PKCS#8 private, SubjectPublicKeyInfo public).
/// The signature of a file lives beside it under the name + <see cref="Extension"/>.
/// </summary>
public static class VersionListSignature
{
    public const string Extension = ".sig";

    /// <summary>Most bytes a signature file is read to (a P-256 signature takes 64 to 72).</summary>
    public const int MaxBytes = 4096;

    /// <summary>A new key pair as PEM texts.</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Signs <paramref name="data"/> with a PEM private key.</summary>
    /// <exception cref="ArgumentException">The key is not a P-256 private key.</exception>
    public static byte[] Sign(ReadOnlySpan<byte> data, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privateKeyPem);
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            throw new ArgumentException("not an EC private key in PEM form", nameof(privateKeyPem));
        }
        if (key.KeySize != 256)
        {
            throw new ArgumentException($"the key is {key.KeySize}-bit; a P-256 key is needed", nameof(privateKeyPem));
        }
        return key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>True when <paramref name="signature"/> is a valid signature of <paramref name="data"/> under the PEM public key.</summary>
    /// <exception cref="ArgumentException">The configured key is not a P-256 public key.</exception>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string publicKeyPem)
    {
        using var key = ImportPublicKey(publicKeyPem);
        try
        {
            return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Checks that <paramref name="publicKeyPem"/> is a usable P-256 public key.</summary>
    public static bool IsValidPublicKey(string publicKeyPem)
    {
        try
        {
            using var key = ImportPublicKey(publicKeyPem);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static ECDsa ImportPublicKey(string publicKeyPem)
    {
        // only a public key: a private key would be a secret in a shipped file
        if (!PemEncoding.TryFind(publicKeyPem, out var pem) || !publicKeyPem.AsSpan()[pem.Label].SequenceEqual("PUBLIC KEY"))
        {
            throw new ArgumentException("the list public key is not a PEM \"PUBLIC KEY\"", nameof(publicKeyPem));
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyPem[pem.Base64Data]), out _);
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or FormatException)
        {
            key.Dispose();
            throw new ArgumentException("the list public key is not an EC public key in PEM form", nameof(publicKeyPem));
        }
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new ArgumentException($"the list public key is {key.KeySize}-bit; a P-256 key is needed", nameof(publicKeyPem));
        }
        return key;
    }
}
