/*
 * Adds the tween, timer, path, visual effect and screen-picking members to the builder that
 * UtilBindings.Bind passes in. Most entries forward their arguments unchanged to the Util method
 * of the same name. The ones with a body deal with two things a plain forward cannot: Lua
 * functions used as callbacks, which are wrapped in a delegate and also handed to the tween
 * through Own, and a hit record, which is split into separate results.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Engine.Video;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary>The effect, tween, path and screen members of <c>Kelvane.Util</c>.</summary>
internal static class UtilEffectBindings
{
    /// <summary>
    /// The method is a single chained expression whose final builder is discarded, so a new entry
    /// must go before the closing semicolon. Parameters marked nullable may be nil from the script
    /// and are passed on as null. RollText pads only when the script passes true, since an omitted
    /// pad becomes false.
    /// </summary>
    public static void Add(BindingBuilder<StaticClass> b) => b
        // colour and fade tweens
        .Static("SetFade", (Image img, float tim, float tim1) => Util.SetFade(img, tim, tim1))
        .Static("SetSpriteRenderFade", (SpriteRenderer img, float tim, float tim1) => Util.SetSpriteRenderFade(img, tim, tim1))
        .Static("SetFillAmount", (Image img, float tim, float tim1) => Util.SetFillAmount(img, tim, tim1))
        .Static("SetRawFade", (RawImage img, float ab, float tim) => Util.SetRawFade(img, ab, tim))
        .Static("SetSkeletonFade", (SkeletalImage img, float ab, float tim) => Util.SetSkeletonFade(img, ab, tim))
        .Static("CanvasGroupSetFade", (Transform ts, float endValue, float time) => Util.CanvasGroupSetFade(ts, endValue, time))
        .Static("SetColor", (Graphic img, float tim) => Util.SetColor(img, tim))
        .Static("SetSpriteRenderColor", (SpriteRenderer img, float tim) => Util.SetSpriteRenderColor(img, tim))
        .Static("SetRawColor", (RawImage img, float tim) => Util.SetRawColor(img, tim))
        .Static("SetMaterialColor", (Material m, float tim) => Util.SetMaterialColor(m, tim))
        .Static("SetSkinnedMeshRendererColor", (Renderer r, float tim) => Util.SetSkinnedMeshRendererColor(r, tim))
        .Static("Fade", (SceneObject go, float time, bool came) => Util.Fade(go, time, came))
        .Static("ChangeFxScale", (SceneObject go, float scale, float duration) => Util.ChangeFxScale(go, scale, duration))
        .Static("TweenFloatTo", (LuaFunction setter, float startValue, float endValue, float duration) =>
        {
            // The lambda forwards every value of the tween to the Lua setter. The tween has to
            // exist before it can own the setter, so Own follows creation and comes before the
            // handle is returned to the script.
            var t = Util.TweenFloatTo(v => setter.Call(v), startValue, endValue, duration);
            t.Own(setter);
            return t;
        })
        // counters and timers
        .Static("SlotTo", (float a, float bv, float t, LuaFunction? callback) =>
        {
            // Without a callback Util receives a null delegate, not a wrapper around nothing; a
            // wrapper would fail on its first call.
            var tween = Util.SlotTo(a, bv, t, callback is null ? null : v => callback.Call(v));
            if (callback is not null)
            {
                // Reached only with a callback, as there is otherwise no Lua function to own. The
                // tween handle is returned in both cases.
                tween.Own(callback);
            }
            return tween;
        })
        .Static("RollText", (string oldScore, string newScore, float time, Label text, Opt<bool> pad) => Util.RollText(oldScore, newScore, time, text, pad.Or(false)))
        .Static("Timer", (int second, Label text) => Util.Timer(second, text))
        .Static("TweenOnWaypointChange", (TweenHandle tween, LuaFunction? func) =>
        {
            if (func is not null)
            {
                // Here the tween comes from the script and may be null, hence the conditional
                // call. Ownership is given before the callback is registered below.
                tween?.Own(func);
            }
            // Runs even when func is nil, passing a null callback on to Util, and a null tween is
            // likewise left for Util to handle.
            Util.TweenOnWaypointChange(tween, func is null ? null : i => func.Call(i));
        })
        .Static("VideoLoopPointReached", (VideoPlayer player, Action callback) => Util.VideoLoopPointReached(player, callback))
        // paths
        .Static("ReversePath", (Vector3[] points) => Util.ReversePath(points))
        .Static("OffsetPath", (WaypointPath path, Vector3 offset) => Util.OffsetPath(path, offset))
        .Static("GetHeiDongPoin", (Vector3 pos, Vector3 center, float num) => Util.GetHeiDongPoin(pos, center, num))
        // effects
        .Static("ShandianLian", (Transform target, Transform from, Transform chain) => Util.ShandianLian(target, from, chain))
        .Static("AddFinshShade", (Image fish, Transform parent, float offset, float alpha) => Util.AddFinshShade(fish, parent, offset, alpha))
        .Static("SetGuideUI", (SceneObject go, SceneObject? target, SceneObject? canvas, Vector2 cen, Vector2 cen2, float silder) => Util.SetGuideUI(go, target, canvas, cen, cen2, silder))
        .Static("SetSquareGuideUI", (SceneObject go, SceneObject? target, SceneObject? canvas) => Util.SetSquareGuideUI(go, target, canvas))
        .Static("BodyEffect", (Transform effect, Vector3 pos3D, Transform cam3d, Transform kun) => Util.BodyEffect(effect, pos3D, cam3d, kun))
        // screen, cameras and picking
        .Static("Pos2DTo3D", (Camera camera2D, Camera camera3D, Vector3 pos2D) => Util.Pos2DTo3D(camera2D, camera3D, pos2D))
        // the hit record as results: the transform hit (nil when nothing is), the point, the distance
        .Static("Check2DHit3D", (Vector3 pos2d, Camera camera2d, Camera camera3d) =>
        {
            var hit = Util.Check2DHit3D(pos2d, camera2d, camera3d);
            // The tuple order is the order of the script's results. A script should test the
            // transform for nil before using the point and distance.
            return (hit.Transform, hit.Point, hit.Distance);
        })
        .Static("ScreenPointToWorldPointInRectangle", (UIRectangle canvas, Camera? camera) => Util.ScreenPointToWorldPointInRectangle(canvas, camera))
        .Static("IsPointerOverUIObject", () => Util.IsPointerOverUIObject())
        .Static("GetColliderName", () => Util.GetColliderName())
        .Static("PointToOutScreen", (Camera cameraMain, Transform myTrans, float bodyWidth, int toDir, bool isRandomY) => Util.PointToOutScreen(cameraMain, myTrans, bodyWidth, toDir, isRandomY));
}
