using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Engine.Logging;

namespace Kelvane;

/// <summary>
/// The channel one connection runs on: plain, or TLS with the server's certificate checked against the pins
/// when there are any, else against the system's certificate store. A certificate that passes neither ends
/// the connection before any frame, with a line that says why.
/// </summary>
internal sealed class GameChannel
{
    public GameChannel(GameTransport transport, ServerCertificatePins pins, TimeSpan handshakeTimeout)
    {
        Transport = transport;
        Pins = pins;
        HandshakeTimeout = handshakeTimeout;
    }

    public GameTransport Transport { get; }

    public ServerCertificatePins Pins { get; }

    public TimeSpan HandshakeTimeout { get; }

    public bool IsTls => Transport == GameTransport.Tls;

    /// <summary>
    /// Runs the TLS handshake over <paramref name="network"/> for <paramref name="host"/>; the stream to read and
    /// write frames on. A refused certificate or a failed handshake throws <see cref="AuthenticationException"/>
    /// with the reason.
    /// </summary>
    public async Task<SslStream> AuthenticateAsync(Stream network, string host)
    {
        string? refusal = null;
        var ssl = new SslStream(network, leaveInnerStreamOpen: false);
        var options = new SslClientAuthenticationOptions
        {
            TargetHost = host,
            // the platform's choice: TLS 1.3 where both ends offer it, else 1.2
            EnabledSslProtocols = SslProtocols.None,
            CertificateRevocationCheckMode = X509RevocationMode.NoCheck,
            RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
            {
                refusal = Check(certificate as X509Certificate2, errors, host);
                return refusal is null;
            },
        };
        using var timeout = new CancellationTokenSource(HandshakeTimeout);
        try
        {
            await ssl.AuthenticateAsClientAsync(options, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is AuthenticationException or IOException or OperationCanceledException)
        {
            await ssl.DisposeAsync().ConfigureAwait(false);
            string reason = refusal
                ?? (ex is OperationCanceledException ? "the TLS handshake took longer than " + HandshakeTimeout.TotalSeconds + " s" : "the TLS handshake failed: " + ex.Message);
            throw new AuthenticationException(reason, ex);
        }
        Log.Info("GameTransport tls: " + ssl.SslProtocol + " with " + host + (Pins.IsEmpty ? " (certificate trusted by the system store)" : " (pinned certificate)"));
        return ssl;
    }

    /// <summary>Why the certificate is refused, or none when it is accepted.</summary>
    internal string? Check(X509Certificate2? certificate, SslPolicyErrors errors, string host)
    {
        if (certificate is null)
        {
            return "the game server " + host + " sent no certificate";
        }
        if (!Pins.IsEmpty)
        {
            // a pin is the trust anchor: the certificate or its key is the one expected, whoever issued it
            if (Pins.Matches(certificate))
            {
                return null;
            }
            var (cert, key) = ServerCertificatePins.Of(certificate);
            return "the game server certificate of " + host + " matches no pin of \"GameServerPin\" (it has " + cert + " " + key + "); not connecting";
        }
        if (errors == SslPolicyErrors.None)
        {
            return null;
        }
        return "the game server certificate of " + host + " is not trusted (" + errors + ") and \"GameServerPin\" pins no certificate or key; not connecting";
    }
}
