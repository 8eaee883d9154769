using System.Numerics;

namespace GameServer.Tests;

/// <summary>Hit claims against the table's geometry: a fish the bullet could not have reached pays nothing.</summary>
public sealed class HitGeometryTests
{
    [Fact]
    public void Fish_follow_the_demo_paths_and_bullets_fly_straight_from_the_cannon()
    {
        var g = TableGeometry.Demo;
        // shoal path 5 crosses from (-11.5, 0.32) through (0, -1.32) to (11.5, 0.32) in 20 s; server path 19 is shoal path 5 too
        Assert.Equal(5, TableGeometry.AuthoredPath(5, 1));
        Assert.Equal(5, TableGeometry.AuthoredPath(19, 2));
        Assert.Equal(100, TableGeometry.AuthoredPath(4, 7));
        Assert.True(Vector2.Distance(new Vector2(0, -1.32f), g.FishAt(5, 1, 10)!.Value) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(-11.5f, 0.32f), g.FishAt(5, 1, 0)!.Value) < 0.01f);
        Assert.Null(g.FishAt(5, 1, 20.5));
        Assert.True(Vector2.Distance(new Vector2(0, -5.1f + 1.68f + 5f), TableGeometry.BulletAt(0, 0.5)!.Value) < 0.01f);
        Assert.Null(TableGeometry.BulletAt(900, 2));

        long spawn = 1_000_000;
        long fired = spawn + 10_000;
        // straight up meets the fish in the middle at 0.21 s; to the right it never does; nor a fish far to the left
        Assert.True(g.CouldTouch(0, fired, fired + 400, 5, 1, spawn));
        Assert.False(g.CouldTouch(900, fired, fired + 400, 5, 1, spawn));
        Assert.False(g.CouldTouch(0, spawn + 3_000, spawn + 3_400, 5, 1, spawn));
        // a claim long after the shot still only counts while the bullet was on the table
        Assert.False(g.CouldTouch(0, fired - 5_000, fired + 400, 5, 1, spawn));
        // aimed at where the fish will be, the shot can touch it
        short aim = g.AimAt(5, 1, 5, 0.4);
        Assert.True(g.CouldTouch(aim, spawn + 5_000, spawn + 5_400, 5, 1, spawn));
    }

    [Fact]
    public async Task A_claimer_of_five_fish_straight_up_is_refused_what_its_bullet_could_not_reach_and_an_honest_shooter_is_not()
    {
        await using var f = new ServerFixture(o =>
        {
            o.SpawnInterval = TimeSpan.FromMilliseconds(40);
            o.StartScore = 100_000;
        });
        await using var cheater = await f.Bot();
        await cheater.LoginAsync("cheater");
        await cheater.EnterTableAsync(1);
        await using var honest = await f.Bot();
        await honest.LoginAsync("honest");
        await honest.EnterTableAsync(2);
        var token = ServerFixture.Timeout(60);
        var c = HitPlay.RunAsync(cheater, 40, cheat: true, token: token);
        var h = HitPlay.RunAsync(honest, 25, cheat: false, token: token);
        var cr = await c;
        var hr = await h;
        // most of what the cheater claims lies nowhere near its bullet: refused, paying nothing
        long refusedCheater = f.Server.Tables[0].RefusedClaims;
        Assert.True(refusedCheater >= cr.ClaimedFish / 2, $"refused {refusedCheater} of {cr.ClaimedFish}");
        Assert.True(hr.Caught > 0, "the honest shooter caught nothing in 25 aimed shots");
        Assert.Equal(0, f.Server.Tables[1].RefusedClaims);
        Assert.Equal(0, f.Server.ProtocolErrors);
    }
}
