/*
 * Drives the fish components from Lua, to check that listeners, delegates and return values cross
 * between script and C# as scripts use them. The constructor loads a Main.lua with empty entry
 * points, starts the manager, fixes the frame step at 0.1 s and runs one frame. Each test then
 * hands objects over as Lua globals, runs a chunk that records calls in a table, steps the clock
 * and reads the table back through Text.
 */
using System.Numerics;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Scene;

/// <summary>The fish scene through the scripts' own surface, in the client's Lua VM.</summary>
[Collection(ShellStatics.Name)]
public sealed class FishSceneLuaTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public FishSceneLuaTests()
    {
        _host.Script("Main.lua", "function Main() end function OnLevelWasLoaded(level) end");
        _host.Manager.InitStart();
        _host.Shell.Clock.FrameStep = 0.1;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Evaluates a Lua expression by storing its tostring in the global __t and reading that back.
    /// Numbers therefore arrive as text, "#hits" as "0", and nil arrives as "nil" instead of null.
    /// </summary>
    private string Text(string expression)
    {
        _host.Run("__t = tostring(" + expression + ")");
        return (string)_host.Global("__t")!;
    }

    [Fact]
    public void HitsReachTheScriptWithTheFishName()
    {
        var fish = FishBuilder.Sprite("Fish_1001", 3f);
        var bullet = FishBuilder.Bullet(0f);
        _host.Manager.lua!.SetGlobal("bullet", bullet.SceneObject);
        _host.Manager.lua!.SetGlobal("fish", fish.SceneObject);
        _host.Run("""
            hits = {}
            local bc = bullet:GetComponent("Kelvane.BulletCollider")
            bc:AttachColliderListener(function(name)
                hits[#hits + 1] = name
                local fc = fish:GetComponent("Kelvane.FishController")
                hits[#hits + 1] = string.format("%.1f", fc:Play("Hit"))
            end, false)
            """);
        // The bullet is still at x = 0 and the fish at x = 3, so this frame must report no hit.
        _host.Step();
        Assert.Equal("0", Text("#hits"));
        bullet.Transform.Position = new Vector3(3f, 0, 0);
        _host.Step(2);
        Assert.Equal("Fish_1001 0.2", Text("table.concat(hits, ' ')"));
        Assert.True(fish.IsPlaying("Hit"));
    }

    [Fact]
    public void PathCallbacksReachTheScriptInOrder()
    {
        var fish = new SceneObject("Fish_7");
        _host.Manager.lua!.SetGlobal("fish", fish);
        _host.Run("""
            log = {}
            local mgr = Kelvane.PathMgr.Instance
            Kelvane.PathMgr.isStretchPath = false
            mgr:AddPath(77, 1, { Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), Vector3.New(2, 0, 0) }, {}, { 1, 1.5, 2 }, false)
            local pc = fish:AddComponent("Kelvane.PathComp")
            pc.onInitDirection = function(angle) log[#log + 1] = 'dir ' .. math.floor(angle) end
            pc.onWaypointChange = function(i, speed, ev, points) log[#log + 1] = 'wp ' .. i .. ' ' .. speed .. ' ' .. tostring(ev) .. ' ' .. #points end
            pc.onFinished = function() log[#log + 1] = 'end' end
            pc:InitPathData(77, Kelvane.FacingMode.FacingTopDown)
            """);
        // Twelve frames of 0.1 s make 1.2 s, enough to run past the end of the 1 s path.
        _host.Step(12);
        Assert.Equal("dir 0,wp 0 1.0 nil 3,wp 1 1.5 nil 3,wp 2 2.0 nil 3,end", Text("table.concat(log, ',')"));
        // The first lookup yields nil, so Lua evaluates the right side of "or" too, and one
        // statement makes two failed lookups.
        _host.Run("missing = Kelvane.PathMgr.Instance:GetPathData(404) or Kelvane.PathMgr.Instance:GetPathData(404)");
        Assert.Null(_host.Global("missing"));
        // a missing path is one line (not one per call) naming the file, the bundle and the nearest ids
        Assert.Single(_host.Messages, m => m.StartsWith("PathMgr: no path 404 in \"paths.bytes\" of bundle \"arts/pathbin\" (", StringComparison.Ordinal) && m.Contains("nearest ids", StringComparison.Ordinal));
    }
}
