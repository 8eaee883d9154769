using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace GameServer;

/// <summary>The game server's TLS certificate: one made at start for development, or one read from files.</summary>
public static class ServerCertificate
{
    /// <summary>
    /// A self-signed certificate (ECDSA P-256) for localhost, 127.0.0.1 and ::1, valid from a day ago for 30 days.
    /// For development: a client trusts it only by its pin.
    /// </summary>
    public static X509Certificate2 CreateDevelopment(string subject = "localhost")
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + subject, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(subject);
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        // through PKCS#12 once, so the key is one the platform's TLS stack can use on every system
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// A certificate from files: a PEM certificate (chain) with its PEM private key, or a PKCS#12 file (".pfx",
    /// ".p12") whose password, if any, is in the environment variable <paramref name="passwordVariable"/>.
    /// </summary>
    public static X509Certificate2 Load(string certificateFile, string? keyFile, string passwordVariable = "GAME_TLS_PFX_PASSWORD")
    {
        string ext = Path.GetExtension(certificateFile).ToLowerInvariant();
        if (ext is ".pfx" or ".p12")
        {
            return X509CertificateLoader.LoadPkcs12FromFile(certificateFile, Environment.GetEnvironmentVariable(passwordVariable));
        }
        if (keyFile is null)
        {
            throw new ArgumentException("a PEM certificate needs its private key: --tls-key FILE");
        }
        using var pem = X509Certificate2.CreateFromPemFile(certificateFile, keyFile);
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>The pins a client configures for <paramref name="certificate"/> ("GameServerPin"): "cert:…" (the certificate) and "key:…" (its public key).</summary>
    public static (string Certificate, string Key) Pins(X509Certificate2 certificate) =>
        ("cert:" + Convert.ToHexString(SHA256.HashData(certificate.RawData)),
            "key:" + Convert.ToHexString(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo())));
}
