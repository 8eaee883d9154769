using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace GameServer;

/// <summary>
/// Who gets in: connections that have not logged in yet have a budget of their own, smaller than the players'
/// (<see cref="GameServerOptions.MaxPendingClients"/>), a limit per address
/// (<see cref="GameServerOptions.MaxPendingPerAddress"/>) and a short time to log in
/// (<see cref="GameServerOptions.LoginTimeout"/>). When the budget is full a newcomer still gets in and the oldest
/// connection waiting to log in is closed, so silent connections cannot keep a player out; logged-in players
/// never count against it and are never closed for it.
/// </summary>
public sealed partial class DemoGameServer
{
    private readonly ConcurrentDictionary<int, ClientSession> _pending = new();
    private readonly ConcurrentDictionary<IPAddress, int> _pendingByAddress = new();
    private long _refusedAtAccept;
    private long _evicted;

    /// <summary>Connections that have not logged in yet.</summary>
    public int PendingConnections => _pending.Count;

    /// <summary>Connections closed at accept because their address had its limit of connections waiting to log in.</summary>
    public long RefusedAtAccept => Interlocked.Read(ref _refusedAtAccept);

    /// <summary>Connections waiting to log in that were closed to make room for a newer one.</summary>
    public long Evicted => Interlocked.Read(ref _evicted);

    /// <summary>Admits a new connection or closes it; the session when admitted.</summary>
    private ClientSession? Admit(Socket socket)
    {
        var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        int mine = _pendingByAddress.AddOrUpdate(address, 1, (_, n) => n + 1);
        if (mine > Options.MaxPendingPerAddress)
        {
            ReleaseAddress(address);
            Interlocked.Increment(ref _refusedAtAccept);
            socket.Close();
            Note("turned a client away: " + address + " has " + Options.MaxPendingPerAddress + " connections waiting to log in");
            return null;
        }
        while (_pending.Count >= Options.MaxPendingClients && OldestPending() is { } oldest)
        {
            if (_pending.TryRemove(oldest.Id, out _))
            {
                ReleaseAddress(oldest.RemoteAddress);
                Interlocked.Increment(ref _evicted);
                oldest.Close();
            }
        }
        var session = new ClientSession(this, socket, Interlocked.Increment(ref _nextSession), address);
        _pending[session.Id] = session;
        return session;
    }

    private ClientSession? OldestPending()
    {
        ClientSession? oldest = null;
        foreach (var s in _pending.Values)
        {
            if (oldest is null || s.Id < oldest.Id)
            {
                oldest = s;
            }
        }
        return oldest;
    }

    /// <summary>The session logged in: it no longer counts against the budget of connections waiting to log in.</summary>
    private void LeftPending(ClientSession session)
    {
        if (_pending.TryRemove(session.Id, out _))
        {
            ReleaseAddress(session.RemoteAddress);
        }
    }

    private void ReleaseAddress(IPAddress address)
    {
        while (_pendingByAddress.TryGetValue(address, out int n))
        {
            if (n <= 1 ? _pendingByAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, n)) : _pendingByAddress.TryUpdate(address, n - 1, n))
            {
                return;
            }
        }
    }

    /// <summary>Closes connections that did not log in within the time-out (run by the tick).</summary>
    private void ClosePendingPastTimeout(long tick)
    {
        foreach (var s in _pending.Values)
        {
            if (tick - s.AcceptedAt > Options.LoginTimeout.TotalMilliseconds && _pending.TryRemove(s.Id, out _))
            {
                ReleaseAddress(s.RemoteAddress);
                Note("client " + s.Id + " did not log in within " + Options.LoginTimeout.TotalSeconds + " s");
                s.Close();
            }
        }
    }
}
