/*
 * Drives the prize reel and the shop through a bot's messages and checks each reply against the
 * server's own tables of prizes and items. The tests keep their own running score or work it out
 * from prices, so a reply with a wrong balance fails at the step that caused it. Refusals are read
 * as Error messages, and the last test checks the reel's odds without a server.
 */
namespace GameServer.Tests;

/// <summary>The lobby's messages: the server decides the reel's prize and sells the shop's items for the score it holds.</summary>
public sealed class LobbyTests
{
    /// <summary>
    /// Checks the leading message id and returns the reader placed just after it, so callers read
    /// the fields in the order they were written.
    /// </summary>
    private static PayloadReader Read(byte[] m, MessageId id)
    {
        var r = new PayloadReader(m);
        Assert.Equal(id, (MessageId)r.U16());
        return r;
    }

    private static async Task<ushort> Error(BotClient bot) => Read(await bot.ExpectAsync(MessageId.Error), MessageId.Error).U16();

    [Fact]
    public async Task A_spin_costs_its_price_and_pays_the_prize_the_server_draws()
    {
        await using var f = new ServerFixture(o => o.StartScore = 1000);
        await using var bot = await f.Bot();
        // Sent before the login on purpose: the refusal must leave the connection usable for the
        // login that follows.
        await bot.SendAsync(new PayloadWriter(MessageId.Spin).ToArray());
        Assert.Equal(ErrorCode.NotLoggedIn, await Error(bot));
        await bot.LoginAsync("spinner");
        long score = bot.Score;
        var seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            await bot.SendAsync(new PayloadWriter(MessageId.Spin).ToArray());
            var r = Read(await bot.ExpectAsync(MessageId.SpinResult), MessageId.SpinResult);
            int prize = r.U8();
            int reward = r.I32();
            Assert.InRange(prize, 0, PrizeReel.Rewards.Length - 1);
            Assert.Equal(PrizeReel.Rewards[prize], reward);
            // A spin that pays 0 lowers the score by the full cost; the balance in the reply must
            // match this local sum after each spin.
            score += reward - PrizeReel.Cost;
            Assert.Equal(score, r.I64());
            seen.Add(prize);
        }
        // the draw is the server's: thirty spins do not all stop on one prize
        Assert.True(seen.Count > 1);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }

    [Fact]
    public async Task A_spin_without_the_score_is_refused_and_changes_nothing()
    {
        // One point short of the price, the highest score that must still be refused.
        await using var f = new ServerFixture(o => o.StartScore = PrizeReel.Cost - 1);
        await using var bot = await f.Bot();
        await bot.LoginAsync("broke");
        await bot.SendAsync(new PayloadWriter(MessageId.Spin).ToArray());
        Assert.Equal(ErrorCode.NotEnoughScore, await Error(bot));
        // A second request and its reply show that the connection still answers after the refusal,
        // before the score is read from the server's account.
        await bot.SendAsync(new PayloadWriter(MessageId.ListItems).ToArray());
        await bot.ExpectAsync(MessageId.Items);
        Assert.Equal(PrizeReel.Cost - 1, f.Server.FindPlayer(bot.PlayerId)!.Account!.Score);
    }

    [Fact]
    public async Task The_shop_lists_its_items_and_sells_them_for_the_score_it_holds()
    {
        await using var f = new ServerFixture(o => o.StartScore = 200);
        await using var bot = await f.Bot();
        await bot.LoginAsync("shopper");
        await bot.SendAsync(new PayloadWriter(MessageId.ListItems).ToArray());
        var r = Read(await bot.ExpectAsync(MessageId.Items), MessageId.Items);
        int n = r.U16();
        Assert.Equal(ShopItems.All.Count, n);
        // Tuple elements are evaluated from left to right, which is the order of the fields in the
        // message; reordering them would misread it.
        var first = (Id: r.U16(), Name: r.Str(), Price: r.I32(), Owned: r.U16());
        Assert.Equal((ShopItems.All[0].Id, ShopItems.All[0].Name, ShopItems.All[0].Price, 0), first);

        // buy the first item twice (50 each), then one that costs more than is left
        for (int owned = 1; owned <= 2; owned++)
        {
            await bot.SendAsync(new PayloadWriter(MessageId.BuyItem).U16(first.Id).ToArray());
            var b = Read(await bot.ExpectAsync(MessageId.ItemBought), MessageId.ItemBought);
            Assert.Equal(first.Id, b.U16());
            Assert.Equal(owned, b.U16());
            // With a price of 50 the balance goes 200, 150, 100.
            Assert.Equal(200 - owned * first.Price, b.I64());
        }
        // 100 is left after two purchases, so the price has to be above 100 for the refusal to be
        // about the score.
        var dear = ShopItems.All.First(i => i.Price > 100);
        await bot.SendAsync(new PayloadWriter(MessageId.BuyItem).U16(dear.Id).ToArray());
        Assert.Equal(ErrorCode.NotEnoughScore, await Error(bot));
        await bot.SendAsync(new PayloadWriter(MessageId.BuyItem).U16(999).ToArray());
        Assert.Equal(ErrorCode.UnknownItem, await Error(bot));

        // what is owned is the account's: listed again, and kept across a second connection
        await using var again = await f.Bot();
        await again.LoginAsync("shopper");
        await again.SendAsync(new PayloadWriter(MessageId.ListItems).ToArray());
        r = Read(await again.ExpectAsync(MessageId.Items), MessageId.Items);
        r.U16();
        Assert.Equal(first.Id, r.U16());
        r.Str();
        r.I32();
        Assert.Equal(2, r.U16());
        // The login reports the account's remaining score, 200 - 2 * 50, and not a new starting
        // score.
        Assert.Equal(100, again.Score);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }

    [Fact]
    public void The_reel_pays_less_than_it_costs_on_average()
    {
        // The weighted mean of the rewards: rewards 0 and 100 with weights 3 and 1 would give 100
        // / 4 = 25. Zip stops at the shorter list, so the length check below catches a reward that
        // has no weight.
        double expected = PrizeReel.Rewards.Zip(PrizeReel.Weights, (reward, weight) => (double)reward * weight).Sum() / PrizeReel.Weights.Sum();
        Assert.InRange(expected, 1, PrizeReel.Cost - 1);
        Assert.Equal(PrizeReel.Rewards.Length, PrizeReel.Weights.Length);
    }
}
