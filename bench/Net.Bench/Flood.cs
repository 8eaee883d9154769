using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using GameServer;

namespace Net.Bench;

/// <summary>
/// Silent connections against the demo game server with its default options: 2,000 connections from 125 loopback
/// addresses (16 each) that never send a byte, then honest clients log in one after another (key exchange and
/// login) while the silent ones stay open and reconnect when closed. Reports how many honest logins succeeded and
/// their times. Only loopback addresses; bounded in count and time.
/// </summary>
internal static class Flood
{
    public static async Task<int> RunAsync(int silentCount, int honestLogins)
    {
        await using var server = new DemoGameServer(new GameServerOptions()).Start();
        var endPoint = new IPEndPoint(IPAddress.Loopback, server.Port);
        var silent = new List<Socket>();
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        for (int i = 0; i < silentCount; i++)
        {
            if (await Open(endPoint, i) is { } s)
            {
                silent.Add(s);
            }
        }
        Console.WriteLine($"flood: {silent.Count} silent connections open ({server.Connections} sessions on the server)");
        // the attacker keeps its connections: every closed one is opened again
        var keep = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < silent.Count; i++)
                {
                    if (silent[i].Poll(0, SelectMode.SelectRead) && silent[i].Available == 0)
                    {
                        silent[i].Dispose();
                        silent[i] = await Open(endPoint, i) ?? silent[i];
                    }
                }
                await Task.Delay(200).ConfigureAwait(false);
            }
        });
        var times = new List<double>();
        int failed = 0;
        for (int n = 0; n < honestLogins; n++)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await using var bot = await BotClient.ConnectAsync(endPoint, KeyExchangeMode.Legacy, timeout.Token);
                await bot.LoginAsync("honest" + n, timeout.Token);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException or ProtocolException)
            {
                failed++;
                Console.WriteLine($"  login {n + 1}: failed after {clock.Elapsed.TotalMilliseconds:F0} ms ({ex.GetType().Name}: {ex.Message})");
            }
            await Task.Delay(100);
        }
        stop.Cancel();
        await keep.ContinueWith(_ => { }, TaskScheduler.Default);
        foreach (var s in silent)
        {
            s.Dispose();
        }
        times.Sort();
        string spread = times.Count == 0 ? "none" : $"median {times[times.Count / 2]:F1} ms, max {times[^1]:F1} ms";
        Console.WriteLine($"flood: {honestLogins - failed} of {honestLogins} honest logins succeeded with {silentCount} silent connections open ({spread}); accepted {server.Accepted}");
        return failed == 0 ? 0 : 1;
    }

    private static async Task<Socket?> Open(IPEndPoint server, int i)
    {
        var from = new IPAddress(new byte[] { 127, 0, (byte)(1 + i / 16 / 250), (byte)(2 + (i / 16) % 250) });
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Bind(new IPEndPoint(from, 0));
            await s.ConnectAsync(server);
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }
}
