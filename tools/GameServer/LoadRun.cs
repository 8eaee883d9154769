using System.Diagnostics;
using System.Net;

namespace GameServer;

/// <summary>
/// Many bots at once against one server: each connects, runs the key exchange, logs in, sits at a
/// table and sends its numbered echo messages. Bounded by the message count and a time limit.
/// </summary>
public static class LoadRun
{
    public sealed record Result(int Bots, int MessagesPerBot, long MessagesDelivered, TimeSpan Elapsed, IReadOnlyList<string> Failures)
    {
        public double MessagesPerSecond => MessagesDelivered / Math.Max(Elapsed.TotalSeconds, 1e-9);
    }

    public static async Task<Result> RunAsync(IPEndPoint server, int bots, int messagesPerBot, KeyExchangeMode mode, TimeSpan limit, int tableCount = 8)
    {
        using var cts = new CancellationTokenSource(limit);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        long delivered = 0;
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, bots).Select(async i =>
        {
            try
            {
                await using var bot = await BotClient.ConnectAsync(server, mode, cts.Token).ConfigureAwait(false);
                await bot.LoginAsync("bot" + i, cts.Token).ConfigureAwait(false);
                await bot.EnterTableAsync(1 + (i % tableCount), cts.Token).ConfigureAwait(false);
                int n = await bot.EchoAsync(messagesPerBot, 16, 48, cts.Token).ConfigureAwait(false);
                Interlocked.Add(ref delivered, n);
            }
            catch (Exception ex)
            {
                failures.Enqueue("bot" + i + ": " + ex.GetType().Name + ": " + ex.Message);
            }
        }).ToList();
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return new Result(bots, messagesPerBot, delivered, clock.Elapsed, failures.ToList());
    }
}
