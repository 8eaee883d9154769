/*
 * Plays the demo from boot to a running fish table without a window or a person. The test builds
 * the demo content into a temporary shipped folder, boots a runtime on it, and steps frames by
 * hand until the title shows, the table opens and the cannon has fired for a while. What happened
 * is read from two sides: scene objects through the engine, and the FishTable script state through
 * the Lua helper. Logging and AppConst are process-wide, so they are reset both before and after
 * the run.
 */
using System.Globalization;
using App;
using Engine.Application;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Kelvane;

namespace App.Tests;

/// <summary>The demo's fish table, built by the content tool and booted headless on the test clock.</summary>
public sealed class FishTableDemoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fish-table-demo-").FullName;

    public void Dispose()
    {
        // Static logging is shut down before the folder is deleted, because the log lies in the
        // home inside it.
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Assigns the expression to a Lua global and reads that global back, so a second call
    /// overwrites the first result. It works only once the scripts have booted, since the Lua
    /// manager must exist. A script error fails the test with its Lua message.
    /// </summary>
    private static object? Lua(string expression)
    {
        var lua = LuaHelper.GetLuaManager()!.lua!;
        var r = lua.DoString("__value = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return lua.GetGlobal("__value");
    }

    [Fact]
    public void TheTitleOpensTheTableWhereFishSwimAndBulletHitsReachTheScripts()
    {
        LOG.UnregLogHander();
        LogToFile.OnDestory();
        AppConst.ResetToDefaults();
        string repo = Content.ContentFolder.RepositoryRoot();
        string shipped = Path.Combine(_root, "app", "StreamingAssets");
        var errors = new StringWriter();
        // Run returns 0 on success; otherwise its error text becomes the assertion message.
        Assert.True(global::Content.ContentTool.Run(["build", Path.Combine(repo, "demo"), shipped], TextWriter.Null, errors) == 0, errors.ToString());
        File.Copy(Path.Combine(repo, "demo", "StreamingAssets", "config.txt"), Path.Combine(shipped, "config.txt"));
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        // One Step advances the clock by 1/30 s whatever the real time. The 160 steps below are
        // about 5.3 s, just past the title's five, and 300 steps are ten seconds.
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 30.0),
            Application = new ApplicationOptions { HomeDirectory = home, StreamingAssetsPath = shipped },
            Presentation = new NullPresentation(1920, 1080),
        });
        FirstScene.Register(runtime);
        runtime.Scenes.LoadScene(0);
        // the update check before the scripts waits for the network: frames, then time
        var since = System.Diagnostics.Stopwatch.StartNew();
        // At least 600 frames are allowed; after that KeepBooting decides from the frame number
        // and the real time elapsed. The loop stops early once the title exists.
        for (int i = 0; (i < 600 || App.LuaTestRunner.KeepBooting(i, since)) && SceneObject.Find("TitlePanel") is null; i++)
        {
            runtime.Step();
        }
        // The reference is kept, so the hidden title can still be inspected after the table has
        // opened.
        var title = SceneObject.Find("TitlePanel");
        Assert.NotNull(title);
        // nobody touches the title: after five seconds it opens the table by itself
        runtime.Step(160);
        Assert.Equal(true, Lua("FishTable.opened"));
        Assert.False(title!.ActiveSelf);
        Assert.True(PathMgr.Instance.IsInit);
        Assert.True(PathMgr.Instance.m_pathDataDic.Count >= 10);
        var fish = Enumerable.Range(1, 64).Select(n => SceneObject.Find("Fish_" + n)).ToList();
        Assert.All(fish, f => Assert.NotNull(f));
        Assert.Contains(fish, f => f!.GetComponent<FishMovies>() is not null); // the video-driven kind
        Assert.Contains(fish, f => f!.GetComponent<FishAnimator>() is not null);
        // Positions are copied out now and paired by index below, so a fish is compared with
        // itself. At least 60 of the 64 must have moved, which tolerates four at their old spot.
        var first = fish.Select(f => f!.Transform.Position).ToList();
        runtime.Step(300); // ten seconds of the cannon firing on its own
        Assert.True(fish.Select(f => f!.Transform.Position).Zip(first).Count(p => p.First != p.Second) >= 60, "the fish swim");
        Assert.True(Convert.ToInt32(Lua("FishTable.hits"), CultureInfo.InvariantCulture) > 0, "bullet hits reach the scripts");
        Assert.True(Convert.ToInt32(Lua("FishTable.kills"), CultureInfo.InvariantCulture) > 0, "some fish were caught");
        Assert.True(Convert.ToInt32(Lua("FishTable.waypoints"), CultureInfo.InvariantCulture) > 64, "way-point call-backs reach the scripts");
        Assert.True(Physics2DWorld.For(runtime).Colliders.Count >= 64);

        // fish, bullets and coins come from pools: the bullets are a fixed forty, in the water or parked
        Assert.Equal(40L, Convert.ToInt64(Lua("#FishTable.bullets + FishTable.bulletPool.Count"), CultureInfo.InvariantCulture));
        Assert.Equal(true, Lua("Kelvane.Util.GetPool('fish_clown') ~= nil and Kelvane.Util.GetPool('coin') ~= nil"));
        Assert.Equal("fish_clown", Lua("Kelvane.Util.GetPool('fish_clown').poolName"));
        // the score rolls: nine digits, never past the score itself
        var shown = (string)Lua("FishTable.scoreLabel.text")!;
        // The label is padded with zeros: a score of 1250 would read 000001250 and parse back to
        // 1250.
        Assert.Matches("^[0-9]{9}$", shown);
        long score = Convert.ToInt64(Lua("FishTable.score"), CultureInfo.InvariantCulture);
        // No frame is stepped between the two reads, so label and score belong to the same moment.
        // The label may lag behind while rolling, but must have left zero.
        Assert.InRange(long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), 1, score);
    }
}
