using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kelvane;

/// <summary>
/// Pinned game server certificates: a list of SHA-256 fingerprints, separated by commas or blanks, each
/// either of the whole certificate ("cert:" and 64 hexadecimal digits, colons allowed; the prefix may be
/// left out) or of its public key, the DER SubjectPublicKeyInfo ("key:" and 64 hexadecimal digits). A
/// pinned public key survives a certificate renewed with the same key.
/// </summary>
public sealed class ServerCertificatePins
{
    private readonly List<byte[]> _certificates = new();
    private readonly List<byte[]> _keys = new();

    private ServerCertificatePins()
    {
    }

    public static ServerCertificatePins None { get; } = new();

    public bool IsEmpty => _certificates.Count == 0 && _keys.Count == 0;

    /// <summary>Reads a pin list; an entry that is no fingerprint throws <see cref="FormatException"/> (the text is not repeated).</summary>
    public static ServerCertificatePins Parse(string? text)
    {
        var pins = new ServerCertificatePins();
        if (string.IsNullOrWhiteSpace(text))
        {
            return pins;
        }
        foreach (string raw in text.Split([',', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            string entry = raw;
            List<byte[]> into = pins._certificates;
            if (entry.StartsWith("key:", StringComparison.OrdinalIgnoreCase))
            {
                into = pins._keys;
                entry = entry[4..];
            }
            else if (entry.StartsWith("cert:", StringComparison.OrdinalIgnoreCase))
            {
                entry = entry[5..];
            }
            byte[] digest;
            try
            {
                digest = Convert.FromHexString(entry.Replace(":", string.Empty, StringComparison.Ordinal));
            }
            catch (FormatException)
            {
                throw new FormatException("a certificate pin is \"cert:\" or \"key:\" and a SHA-256 fingerprint in hexadecimal");
            }
            if (digest.Length != SHA256.HashSizeInBytes)
            {
                throw new FormatException("a certificate pin is a SHA-256 fingerprint: 64 hexadecimal digits");
            }
            into.Add(digest);
        }
        return pins;
    }

    /// <summary>Whether <paramref name="certificate"/> or its public key is pinned.</summary>
    public bool Matches(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        byte[] cert = SHA256.HashData(certificate.RawData);
        byte[] key = SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo());
        return _certificates.Any(p => CryptographicOperations.FixedTimeEquals(p, cert))
            || _keys.Any(p => CryptographicOperations.FixedTimeEquals(p, key));
    }

    /// <summary>The two pins of <paramref name="certificate"/>: "cert:…" and "key:…" (what a deployment puts in "GameServerPin").</summary>
    public static (string Certificate, string Key) Of(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return ("cert:" + Convert.ToHexString(SHA256.HashData(certificate.RawData)),
            "key:" + Convert.ToHexString(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo())));
    }
}
