using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DevServer;

/// <summary>
/// A hostile HTTP peer on a loopback port for tests and benchmarks: it answers every request with the given
/// status and headers and then a body that never ends (it stops only when the client goes away, or at its own
/// limits of bytes per connection and of time). It records how many body bytes each connection took.
/// </summary>
public sealed class EndlessBodyServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<long> _sent = new();
    private readonly int _status;
    private readonly long? _announcedLength;
    private readonly long _maxBytesPerConnection;
    private readonly DateTime _deadline;

    private EndlessBodyServer(int status, long? announcedLength, long maxBytesPerConnection, TimeSpan maxTime)
    {
        _status = status;
        _announcedLength = announcedLength;
        _maxBytesPerConnection = maxBytesPerConnection;
        _deadline = DateTime.UtcNow + maxTime;
        _listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        _ = AcceptAsync();
    }

    /// <summary>"http://127.0.0.1:port" (no trailing slash).</summary>
    public string Url { get; }

    /// <summary>Body bytes written to each connection that has ended, in the order they ended.</summary>
    public IReadOnlyCollection<long> SentPerConnection => _sent.ToArray();

    /// <summary>
    /// Answers with <paramref name="status"/> , announcing
    /// <paramref name="announcedLength"/> as the length when given (else none: the body ends with the connection).
    /// </summary>
    public static EndlessBodyServer Start(int status = 206, long? announcedLength = null, long maxBytesPerConnection = long.MaxValue, TimeSpan? maxTime = null) =>
        new(status, announcedLength, maxBytesPerConnection, maxTime ?? TimeSpan.FromSeconds(60));

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        long sent = 0;
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeadAsync(stream).ConfigureAwait(false);
                var head = new StringBuilder();
                head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {_status} {(_status == 206 ? "Partial Content" : "OK")}\r\n");
                if (_announcedLength is { } length)
                {
                    head.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
                }
                head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token).ConfigureAwait(false);
                var block = new byte[64 * 1024];
                new Random(1).NextBytes(block);
                while (sent < _maxBytesPerConnection && DateTime.UtcNow < _deadline && !_stop.IsCancellationRequested)
                {
                    await stream.WriteAsync(block, _stop.Token).ConfigureAwait(false);
                    sent += block.Length;
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the client went away (or the server stops)
            }
        }
        _sent.Enqueue(sent);
    }

    private static async Task ReadHeadAsync(NetworkStream stream)
    {
        var one = new byte[1];
        int matched = 0;
        var end = "\r\n\r\n"u8.ToArray();
        int read = 0;
        while (matched < end.Length && read < 64 * 1024)
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0)
            {
                return;
            }
            read++;
            matched = one[0] == end[matched] ? matched + 1 : one[0] == end[0] ? 1 : 0;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
