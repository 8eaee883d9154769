/*
 * Turns a connected network stream into a TLS stream and sends frames over it. AuthenticateAsync
 * must succeed first, as WriteAsync needs the stream it returns.
 */
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;

namespace GameServer;

/// <summary>The server's side of the TLS channel: the handshake (1.3 where the client offers it) and batched writes.</summary>
internal static class ServerTls
{
    public static async Task<SslStream> AuthenticateAsync(Stream network, X509Certificate2 certificate, CancellationToken token)
    {
        var ssl = new SslStream(network, leaveInnerStreamOpen: false);
        try
        {
            await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
            {
                ServerCertificate = certificate,
                ClientCertificateRequired = false,
                EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                CertificateRevocationCheckMode = X509RevocationMode.NoCheck,
            }, token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or AuthenticationException)
        {
            // Closes the network stream too, because leaveInnerStreamOpen is false.
            await ssl.DisposeAsync().ConfigureAwait(false);
            // Cancellation and I/O failures also surface as AuthenticationException, with the
            // cause kept inside, so a caller handles one type for these three.
            throw ex as AuthenticationException ?? new AuthenticationException(ex.Message, ex);
        }
        return ssl;
    }

    /// <summary>Writes a batch of frames as one record run (one write of their concatenation).</summary>
    public static async Task WriteAsync(SslStream ssl, List<byte[]> frames, int bytes)
    {
        if (frames.Count == 1)
        {
            await ssl.WriteAsync(frames[0]).ConfigureAwait(false);
            return;
        }
        // The bytes argument must equal the summed frame lengths: too small makes CopyTo throw,
        // too large sends trailing zeros. Frames of 3 and 5 bytes need 8 and start at 0 and 3.
        var all = new byte[bytes];
        int at = 0;
        foreach (var f in frames)
        {
            f.CopyTo(all, at);
            at += f.Length;
        }
        await ssl.WriteAsync(all).ConfigureAwait(false);
    }
}
