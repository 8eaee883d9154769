/*
 * Accepts loopback connections in an async loop and gives each a background thread that blocks on
 * receive and sends the same bytes back. It ignores frame boundaries, so a frame may return in
 * pieces and the reader must reassemble it. The accept loop and Dispose share the client list
 * under its lock.
 */
using System.Net;
using System.Net.Sockets;

namespace Net.Bench;

/// <summary>A loopback server that sends every byte it receives straight back (frames echo whole, enciphered or not).</summary>
internal sealed class FrameEcho : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _clients = new();

    public FrameEcho()
    {
        _listener.Start();
        // Not awaited: the loop runs until stopping the listener makes the pending accept throw,
        // which ends it quietly.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket s;
            try
            {
                s = await _listener.AcceptSocketAsync();
            }
            catch (Exception)
            {
                return;
            }
            // Turns off Nagle's algorithm, which could hold back small echoes and distort the
            // round-trip times.
            s.NoDelay = true;
            lock (_clients)
            {
                _clients.Add(s);
            }
            var t = new Thread(() =>
            {
                var buffer = new byte[65536];
                try
                {
                    while (true)
                    {
                        int n = s.Receive(buffer);
                        if (n == 0)
                        {
                            return;
                        }
                        s.Send(buffer, 0, n, SocketFlags.None);
                    }
                }
                catch (Exception)
                {
                }
            }) { IsBackground = true };
            t.Start();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_clients)
        {
            foreach (var c in _clients)
            {
                // Closing the socket makes the blocked receive throw, which ends that connection's
                // thread.
                c.Dispose();
            }
        }
    }
}
