using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using Kelvane;

namespace Shell.Tests.Net;

/// <summary>A raw TCP peer on 127.0.0.1 that accepts one client at a time and lets a test write and read bytes.</summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket? _accepted;

    public LoopbackPeer()
    {
        _listener.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Accepted { get; private set; }

    public bool HasPendingClient => _listener.Pending();

    public Socket Accept(int timeoutMs = 5000)
    {
        var task = _listener.AcceptSocketAsync();
        Assert.True(task.Wait(timeoutMs), "no client connected");
        _accepted?.Dispose();
        _accepted = task.Result;
        Accepted++;
        return _accepted;
    }

    public Socket Client => _accepted ?? throw new InvalidOperationException("no client accepted yet");

    public void Send(params byte[] bytes) => Client.Send(bytes);

    /// <summary>Reads exactly <paramref name="count"/> bytes from the client.</summary>
    public byte[] Read(int count, int timeoutMs = 5000)
    {
        var buffer = new byte[count];
        Client.ReceiveTimeout = timeoutMs;
        int got = 0;
        while (got < count)
        {
            int n = Client.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("the client closed after " + got + " bytes");
            }
            got += n;
        }
        return buffer;
    }

    /// <summary>Reads one frame (big-endian 16-bit length, payload).</summary>
    public byte[] ReadFrame()
    {
        byte[] head = Read(2);
        int n = (head[0] << 8) | head[1];
        return n == 0 ? [] : Read(n);
    }

    /// <summary>Whether bytes arrive within <paramref name="ms"/> milliseconds.</summary>
    public bool HasData(int ms) => Client.Poll(ms * 1000, SelectMode.SelectRead) && Client.Available > 0;

    public void CloseClient() => _accepted?.Close();

    /// <summary>Ends the connection with a reset, as a killed process does.</summary>
    public void AbortClient()
    {
        _accepted!.LingerState = new LingerOption(true, 0);
        _accepted.Close();
    }

    public void Dispose()
    {
        _accepted?.Dispose();
        _listener.Stop();
    }
}

/// <summary>Waits for transport events on a queue.</summary>
internal static class EventWaits
{
    public static List<(int Code, ByteBuffer? Data)> WaitFor(this NetworkEventQueue q, int count, int timeoutMs = 5000)
    {
        var got = new List<(int, ByteBuffer?)>();
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (got.Count < count && DateTime.UtcNow < until)
        {
            if (q.TryTake(out int code, out var data))
            {
                got.Add((code, data));
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        Assert.True(got.Count >= count, $"expected {count} events, got {got.Count}: {string.Join(",", got.Select(g => g.Item1))}");
        return got;
    }

    /// <summary>The events that arrive within <paramref name="ms"/> milliseconds.</summary>
    public static List<int> Drain(this NetworkEventQueue q, int ms)
    {
        var got = new List<int>();
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            while (q.TryTake(out int code, out _))
            {
                got.Add(code);
            }
            Thread.Sleep(2);
        }
        return got;
    }
}

/// <summary>Every platform log message from any thread while it is alive.</summary>
internal sealed class AllThreadsLog : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public AllThreadsLog() => Log.ReceivedThreaded += OnLog;

    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_entries)
            {
                return _entries.Select(e => e.Message).ToArray();
            }
        }
    }

    public void Dispose() => Log.ReceivedThreaded -= OnLog;

    private void OnLog(LogEntry e)
    {
        lock (_entries)
        {
            _entries.Add(e);
        }
    }
}
