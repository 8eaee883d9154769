using System.Numerics;
using Engine.Scene;
using Engine.Tweening;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>Tween handles as the scripts use them: made, chained, called back and killed from Lua.</summary>
[Collection(ShellStatics.Name)]
public sealed class TweenBindingTests : IDisposable
{
    private readonly LuaHostFixture _f = new();

    public TweenBindingTests()
    {
        _f.Manager.InitStart();
        _f.Shell.Clock.FrameStep = 0.25;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_chained_tween_calls_its_Lua_call_backs_and_releases_them_when_it_ends()
    {
        var mover = new SceneObject("mover");
        _f.Run("""
            local T = Engine.Tweening
            local mover = Engine.Scene.SceneObject.Find("mover")
            log = {}
            tween = T.Tweens.MoveTo(mover.transform, Vector3(4, 0, 0), 1)
                :SetEase(T.EaseKind.Linear):SetDelay(0.25)
                :OnStart(function() log[#log + 1] = "start" end)
                :OnComplete(function() log[#log + 1] = "done " .. math.floor(mover.transform.position.x) end)
            """);
        _f.Step(3);
        Assert.Equal(2f, mover.Transform.Position.X);
        _f.Step(2);
        _f.Run("""
            assert(#log == 2 and log[1] == "start" and log[2] == "done 4", table.concat(log, ","))
            assert(not tween:IsActive())
            """);
    }

    [Fact]
    public void Scripts_kill_by_handle_target_and_id_and_build_sequences()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        _f.Run("""
            local T = Engine.Tweening
            local a = Engine.Scene.SceneObject.Find("a").transform
            local b = Engine.Scene.SceneObject.Find("b").transform
            killed = 0
            local t1 = T.Tweens.MoveTo(a, Vector3(4, 0, 0), 1):SetEase(T.EaseKind.Linear):OnKill(function() killed = killed + 1 end)
            T.Tweens.ScaleTo(b, 3, 1):SetId("pulse")
            calls = 0
            seq = T.Tweens.Sequence()
            seq:Append(T.Tweens.LocalMoveTo(b, Vector3(0, 2, 0), 0.5):SetEase(T.EaseKind.Linear))
               :AppendCallback(function() calls = calls + 1 end)
               :SetLoops(2, T.LoopMode.Yoyo)
            first = t1
            """);
        _f.Step();
        _f.Run("""
            first:Kill()
            assert(killed == 1)
            assert(Engine.Tweening.Tweens.KillById("pulse", true) == 1)
            """);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(new Vector3(3), b.Transform.LocalScale);
        _f.Step(4);
        Assert.Equal(0f, b.Transform.LocalPosition.Y);
        _f.Run("assert(calls == 1 and not seq:IsActive(), calls)");
        Assert.Equal(0, TweenRunner.For(_f.Shell.Runtime).Count);
    }

    [Fact]
    public void A_failing_Lua_call_back_is_logged_and_the_tween_goes_on()
    {
        var o = new SceneObject("o");
        _f.Run("""
            local T = Engine.Tweening
            local o = Engine.Scene.SceneObject.Find("o").transform
            T.Tweens.MoveTo(o, Vector3(1, 0, 0), 0.5):OnUpdate(function() error("boom") end):OnComplete(nil)
            """);
        _f.Step(3);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Contains(_f.Shell.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
