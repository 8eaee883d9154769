/*
 * Runs Lua chunks against the engine's tweens and the Util members, then checks the results from
 * both sides. C# creates named scene objects, the scripts look them up with SceneObject.Find, and
 * values needed by a later chunk or by _f.Global are left in Lua globals, since locals end with
 * their chunk. Time passes in quarter-second frames through _f.Step, so the number of steps before
 * an assertion decides how far a tween has come.
 */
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
        // The manager is started before any test body runs a chunk. With a frame of 0.25 seconds,
        // four steps make one second, and the step counts below depend on that.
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
        // Three steps are 0.75 seconds; the delay takes 0.25, so the linear one-second move is
        // half done and x = 4 * 0.5 = 2. Two more steps reach 1.25 seconds, delay plus duration,
        // and end it.
        _f.Step(3);
        Assert.Equal(2f, mover.Transform.Position.X);
        _f.Step(2);
        // "done 4" shows that OnComplete runs after the target has its end position. Exactly two
        // entries mean that neither call-back ran twice.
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
        // One step is a quarter of both one-second tweens, so a stands at x = 4 * 0.25 = 1 when it
        // is killed.
        _f.Step();
        // Two ways of killing are compared. Kill without an argument leaves the object where it is
        // and runs OnKill before returning, as killed is read in the same chunk. KillById with
        // true first moves its tween to the end, so b gets scale 3 at once, and it returns the
        // number of tweens it killed.
        _f.Run("""
            first:Kill()
            assert(killed == 1)
            assert(Engine.Tweening.Tweens.KillById("pulse", true) == 1)
            """);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(new Vector3(3), b.Transform.LocalScale);
        // Five steps in all are 1.25 seconds, more than the sequence's two loops of 0.5. The
        // second loop runs backwards, so Y returns to 0, and calls == 1 shows that the backward
        // pass does not repeat the call-back.
        _f.Step(4);
        Assert.Equal(0f, b.Transform.LocalPosition.Y);
        _f.Run("assert(calls == 1 and not seq:IsActive(), calls)");
        // Killed and finished tweens alike must have left the runner, or they would pile up over a
        // session.
        Assert.Equal(0, TweenRunner.For(_f.Shell.Runtime).Count);
    }

    [Fact]
    public void A_failing_Lua_call_back_is_logged_and_the_tween_goes_on()
    {
        var o = new SceneObject("o");
        // OnUpdate raises an error on purpose, and OnComplete(nil) checks that a script may pass
        // no call-back.
        _f.Run("""
            local T = Engine.Tweening
            local o = Engine.Scene.SceneObject.Find("o").transform
            T.Tweens.MoveTo(o, Vector3(1, 0, 0), 0.5):OnUpdate(function() error("boom") end):OnComplete(nil)
            """);
        // Three steps exceed the half second, so the move must have reached x = 1 in spite of the
        // errors.
        _f.Step(3);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Contains(_f.Shell.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_render_order_effect_pool_and_texture_members_answer_under_their_script_names()
    {
        var root = new SceneObject("root");
        var sprite = new SceneObject("sprite");
        sprite.Transform.SetParent(root.Transform);
        // The starting order of 5 must not survive: the last adjustment sets the sprite to 200,
        // which the order global confirms.
        sprite.AddComponent<Engine.Rendering.SpriteRenderer>().SortingOrder = 5;
        var label = new SceneObject("score").AddComponent<Engine.UI.Label>();
        var manager = new SceneObject("pools host").AddComponent<Kelvane.ObjectPoolManager>();
        _f.Run("""
            local U = Kelvane.Util
            local SO = Engine.Scene.SceneObject
            local root = SO.Find("root")
            top = U.UpdateRenderOrder(root, 100, true)
            shifted = U.AdjustRenderOrder(root.transform, 200, false)
            order = U.GetRenderOrder(SO.Find("root/sprite"):GetComponent("Engine.Rendering.SpriteRenderer"))
            roll = U.RollText("1", "9", 0.25, SO.Find("score"):GetComponent("Engine.UI.Label"), true)
            qr = U.Url2QRCode("https://fish.example/i/1", 64, 64)
            local ok, err = pcall(U.Url2QRCode, string.rep("z", 4000), 64, 64)
            qrError = err
            made = U.CreatePool("coins", nil, SO.Find("root"), 3)
            again = U.CreatePool("coins", nil, SO.Find("root"), 3)
            local pool = U.GetPool("coins")
            coin = pool:Spawn("coins")
            despawned = pool:Despawn(coin)
            local values = {}
            slot = U.SlotTo(0, 10, 0.25, function(v) values[#values + 1] = v end)
            slotValues = values
            local pm = SO.Find("pools host"):GetComponent("Kelvane.ObjectPoolManager")
            pm:CreatePool("fish", 1, 1, SO.Find("coins")) -- the spawn pool renamed its template
            fish = pm:Get("fish")
            none = pm:Get("fish")
            """);
        // The roll and the slot tween both last 0.25 seconds, so this one frame completes them.
        _f.Step();
        // Lua integers arrive in C# as long, hence the L suffixes; an int literal would not
        // compare equal to the boxed value.
        Assert.Equal(101L, _f.Global("top"));
        Assert.Equal(299L, _f.Global("shifted"));
        Assert.Equal(200L, _f.Global("order"));
        Assert.Equal("000000009", label.Text);
        Assert.NotNull(_f.Global("qr"));
        Assert.Contains("too long for a QR code", (string)_f.Global("qrError")!, StringComparison.Ordinal);
        Assert.Equal(true, _f.Global("made"));
        Assert.Equal(false, _f.Global("again"));
        Assert.Equal(true, _f.Global("despawned"));
        // On failure the last eight logged messages are shown, because the cause of a missing
        // object would be found there.
        Assert.True(_f.Global("fish") is not null, string.Join("\n", _f.Messages.TakeLast(8)));
        // The fish pool holds a single object, which the first Get took, so the second Get yields
        // nil.
        Assert.Null(_f.Global("none"));
        // slotValues is a second name for the table the call-back fills, kept global so that this
        // chunk can read it after the frame.
        _f.Run("assert(#slotValues == 1 and slotValues[1] == 10, #slotValues)");
    }
}
