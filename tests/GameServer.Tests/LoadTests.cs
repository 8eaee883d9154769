namespace GameServer.Tests;

/// <summary>
/// Many bots through one server with the key exchange and DES on. The default run is 200 bots x 100
/// messages; set GAME_LOAD_FULL=1 for 200 x 1,000. Bounded in count and time.
/// </summary>
public sealed class LoadTests
{
    [Fact]
    public async Task Two_hundred_bots_lose_and_reorder_nothing()
    {
        bool full = Environment.GetEnvironmentVariable("GAME_LOAD_FULL") == "1";
        int messages = full ? 1000 : 100;
        await using var f = new ServerFixture(o =>
        {
            o.TableCount = 50;
            o.SeatsPerTable = 4;
            o.SpawnInterval = TimeSpan.FromMilliseconds(500);
            // all 200 bots connect at once from one address
            o.MaxPendingPerAddress = 256;
        });
        var result = await LoadRun.RunAsync(f.EndPoint, 200, messages, KeyExchangeMode.Legacy, TimeSpan.FromSeconds(full ? 120 : 60), tableCount: 50);
        Assert.Empty(result.Failures);
        Assert.Equal(200L * messages, result.MessagesDelivered);
        Assert.Equal(0, f.Server.ServerErrors);
        Assert.Equal(0, f.Server.ProtocolErrors);
        Console.WriteLine($"load: {result.Bots} bots x {result.MessagesPerBot} messages in {result.Elapsed.TotalSeconds:F2} s = {result.MessagesPerSecond:F0} messages/s");
    }
}
