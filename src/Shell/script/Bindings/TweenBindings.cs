/*
 * Exposes the tween engine to Lua by registering lambdas that forward to it. Bind fills a Lua
 * state in order: the enums, the methods common to tween handles, the extras of path tweens,
 * sequences and waypoint paths, and last a static table that creates and controls tweens. Calls on
 * a handle go straight to that handle, while making a sequence or a float tween and acting by
 * target or id go through Runner. A script function that a tween is to call is handed to that
 * tween with Own, which ties its lifetime to the tween. The class keeps no state of its own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>
/// Tween handles for the scripts: chain the set-up (<c>t:SetEase(...):SetLoops(2, ...)</c>), hang Lua
/// call-backs on them (<c>t:OnComplete(function() ... end)</c>; the tween releases the function when it
/// ends), pause, play and kill them; <c>Engine.Tweening.Tweens</c> makes tweens of the usual properties and
/// kills or pauses them by target or id.
/// </summary>
internal static class TweenBindings
{
    /// <summary>
    /// Registers on the state passed in, so each Lua state that runs tween scripts needs its own
    /// call. The name strings are what scripts call by, so renaming one breaks the scripts that use
    /// it even though the C# still compiles.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.BindEnum<EaseKind>();
        lua.BindEnum<LoopMode>();
        lua.BindEnum<PathKind>();
        // An argument the script leaves out takes the default given to Or, and the defaults
        // differ: t:SetLoops(3) uses LoopMode.Restart, t:SetSpeedBased() and t:SetRelative()
        // switch the option on, but t:Kill() and t:Goto(1.5) pass false for their flag. Pause,
        // Play and TogglePause have block bodies that return t, so a script can go on chaining
        // whatever the engine methods themselves return.
        lua.Bind<TweenHandle>(b => b
            .Method("SetEase", (TweenHandle t, EaseKind e) => t.SetEase(e))
            .Method("SetDelay", (TweenHandle t, float s) => t.SetDelay(s))
            .Method("SetLoops", (TweenHandle t, int loops, Opt<LoopMode> mode) => t.SetLoops(loops, mode.Or(LoopMode.Restart)))
            .Method("SetId", (TweenHandle t, object? id) => t.SetId(id))
            .Method("SetUpdate", (TweenHandle t, bool unscaled) => t.SetUnscaled(unscaled))
            .Method("SetTimeScale", (TweenHandle t, float scale) => t.SetTimeScale(scale))
            .Method("SetAutoKill", (TweenHandle t, bool autoKill) => t.SetAutoKill(autoKill))
            .Method("SetSpeedBased", (TweenHandle t, Opt<bool> on) => t.SetSpeedBased(on.Or(true)))
            .Method("SetRelative", (TweenHandle t, Opt<bool> on) => t.SetRelative(on.Or(true)))
            .Method("OnStart", (TweenHandle t, LuaFunction? f) => t.OnStart(Hold(t, f)))
            .Method("OnUpdate", (TweenHandle t, LuaFunction? f) => t.OnUpdate(Hold(t, f)))
            .Method("OnStepComplete", (TweenHandle t, LuaFunction? f) => t.OnStepComplete(Hold(t, f)))
            .Method("OnComplete", (TweenHandle t, LuaFunction? f) => t.OnComplete(Hold(t, f)))
            .Method("OnKill", (TweenHandle t, LuaFunction? f) => t.OnKill(Hold(t, f)))
            .Method("Kill", (TweenHandle t, Opt<bool> complete) => t.Kill(complete.Or(false)))
            .Method("Pause", (TweenHandle t) => { t.Pause(); return t; })
            .Method("Play", (TweenHandle t) => { t.Play(); return t; })
            .Method("TogglePause", (TweenHandle t) => { t.TogglePause(); return t; })
            .Method("Restart", (TweenHandle t) => t.Restart())
            .Method("Complete", (TweenHandle t) => t.Complete())
            .Method("Goto", (TweenHandle t, double seconds, Opt<bool> play) => t.Goto(seconds, play.Or(false)))
            .Method("IsPlaying", (TweenHandle t) => t.IsPlaying)
            .Method("IsActive", (TweenHandle t) => t.IsActive)
            .Method("IsComplete", (TweenHandle t) => t.IsComplete)
            .Method("Duration", (TweenHandle t) => t.Duration)
            .Method("Elapsed", (TweenHandle t) => t.Elapsed)
            .Method("CompletedLoops", (TweenHandle t) => t.CompletedLoops));
        // Hold does not fit here, because it yields an Action without arguments and this call-back
        // must pass a value on to the script.
        lua.Bind<PathTween>(b => b
            .Method("OnWaypointChange", (PathTween t, LuaFunction? f) =>
            {
                if (f is null)
                {
                    // A nil from the script goes to the tween as null, and there is no function to
                    // own.
                    return t.OnWaypointChange(null);
                }
                // The lambda below keeps using f for as long as the tween may call it. Without
                // this hand-over nothing here would release the function.
                t.Own(f);
                return t.OnWaypointChange(i => f.Call(i));
            }));
        // For AppendCallback and InsertCallback the owner passed to Hold is the sequence itself,
        // so the function lives as long as the sequence and not as long as any tween placed inside
        // it.
        lua.Bind<TweenSequence>(b => b
            .Method("Append", (TweenSequence s, TweenHandle t) => s.Append(t))
            .Method("Join", (TweenSequence s, TweenHandle t) => s.Join(t))
            .Method("Insert", (TweenSequence s, double at, TweenHandle t) => s.Insert(at, t))
            .Method("Prepend", (TweenSequence s, TweenHandle t) => s.Prepend(t))
            .Method("AppendInterval", (TweenSequence s, double seconds) => s.AppendInterval(seconds))
            .Method("PrependInterval", (TweenSequence s, double seconds) => s.PrependInterval(seconds))
            .Method("AppendCallback", (TweenSequence s, LuaFunction? f) => s.AppendCallback(Hold(s, f)))
            .Method("InsertCallback", (TweenSequence s, double at, LuaFunction? f) => s.InsertCallback(at, Hold(s, f))));
        // The tween can only be read from a script, while the duration can also be set; the new
        // value is passed on unchecked.
        lua.Bind<WaypointPath>(b => b
            .Method("Play", (WaypointPath p) => p.Play())
            .Property("tween", p => p.Tween)
            .Property("duration", p => p.Duration, (p, v) => p.Duration = v));
        // Scripts find these members under the name in the string, not under the C# class name.
        // ScaleTo, FadeTo and ColorTo are registered several times with different parameter types:
        // ScaleTo takes either a Vector3 or a single number as its end, and the other two differ
        // in the type of the target. PathTo and LocalPathTo use PathKind.Linear when no kind is
        // given.
        lua.BindStatic(typeof(TweenBindings), "Engine.Tweening.Tweens", b => b
            .Static("Sequence", () => Runner().Sequence())
            .Static("Float", (float from, float to, float duration, LuaFunction setter) =>
            {
                // The interpolated value reaches the script as the setter's only argument. The
                // tween has to exist before it can own the setter, so here Own follows creation,
                // whereas Hold calls it before the call-back is attached.
                var t = Runner().Float(from, to, duration, v => setter.Call(v));
                t.Own(setter);
                return t;
            })
            .Static("MoveTo", (Transform t, Vector3 end, float duration) => t.MoveTo(end, duration))
            .Static("LocalMoveTo", (Transform t, Vector3 end, float duration) => t.LocalMoveTo(end, duration))
            .Static("ScaleTo", (Transform t, Vector3 end, float duration) => t.ScaleTo(end, duration))
            .Static("ScaleTo", (Transform t, float end, float duration) => t.ScaleTo(end, duration))
            .Static("RotateTo", (Transform t, Vector3 end, float duration) => t.RotateTo(end, duration))
            .Static("LocalRotateTo", (Transform t, Vector3 end, float duration) => t.LocalRotateTo(end, duration))
            .Static("PathTo", (Transform t, Vector3[] points, float duration, Opt<PathKind> kind) => t.PathTo(points, duration, kind.Or(PathKind.Linear)))
            .Static("LocalPathTo", (Transform t, Vector3[] points, float duration, Opt<PathKind> kind) => t.LocalPathTo(points, duration, kind.Or(PathKind.Linear)))
            .Static("AnchorPosTo", (UIRectangle r, Vector2 end, float duration) => r.AnchorPosTo(end, duration))
            .Static("SizeTo", (UIRectangle r, Vector2 end, float duration) => r.SizeTo(end, duration))
            .Static("FadeTo", (CanvasGroup g, float end, float duration) => g.FadeTo(end, duration))
            .Static("FadeTo", (Graphic g, float end, float duration) => g.FadeTo(end, duration))
            .Static("FadeTo", (SpriteRenderer s, float end, float duration) => s.FadeTo(end, duration))
            .Static("FillTo", (Image i, float end, float duration) => i.FillTo(end, duration))
            .Static("ColorTo", (Graphic g, Color end, float duration) => g.ColorTo(end, duration))
            .Static("ColorTo", (SpriteRenderer s, Color end, float duration) => s.ColorTo(end, duration))
            .Static("ColorTo", (Material m, Color end, float duration) => m.ColorTo(end, duration))
            .Static("Kill", (object target, Opt<bool> complete) => Runner().Kill(target, complete.Or(false)))
            .Static("KillById", (object id, Opt<bool> complete) => Runner().KillById(id, complete.Or(false)))
            .Static("KillAll", (Opt<bool> complete) => Runner().KillAll(complete.Or(false)))
            .Static("Pause", (object target) => Runner().Pause(target))
            .Static("Play", (object target) => Runner().Play(target))
            .Static("PauseById", (object id) => Runner().PauseById(id))
            .Static("PlayById", (object id) => Runner().PlayById(id))
            .Static("IsTweening", (object target) => Runner().IsTweening(target))
            .StaticProperty("timeScale", () => Runner().TimeScale, v => Runner().TimeScale = v));
    }

    /// <summary>
    /// Looked up again on each script call instead of being captured in Bind, so the static
    /// functions act on whichever runner is current at that moment.
    /// </summary>
    private static TweenRunner Runner() => TweenRunner.Current;

    /// <summary>A call-back that calls <paramref name="f"/>; the tween owns the function and releases it when it ends.</summary>
    private static Action? Hold(TweenHandle t, LuaFunction? f)
    {
        // Passing nil, as in t:OnComplete(nil), hands null to the engine method and leaves
        // ownership untouched.
        if (f is null)
        {
            return null;
        }
        t.Own(f);
        // Converted to a plain Action, so the script function is called without arguments; a
        // script that needs the tween must capture it in its closure.
        return f.Call;
    }
}
