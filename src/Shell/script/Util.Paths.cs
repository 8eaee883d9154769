using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Kelvane;

// paths for tweened movement and the placed effects (chain lightning, body hits)
public static partial class Util
{
    /// <summary>A new array with every point mirrored through the origin in x and y.</summary>
    public static Vector3[] ReversePath(Vector3[]? points)
    {
        if (points is null)
        {
            return [];
        }
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            result[i] = new Vector3(-points[i].X, -points[i].Y, points[i].Z);
        }
        return result;
    }

    /// <summary>Adds (offset.x, offset.y, 0) to every way-point of the path component in place; returns the way-points.</summary>
    public static Vector3[] OffsetPath(WaypointPath? path, Vector3 offset)
    {
        if (path is null)
        {
            return [];
        }
        for (int i = 0; i < path.Waypoints.Count; i++)
        {
            path.Waypoints[i] += new Vector3(offset.X, offset.Y, 0);
        }
        return path.Waypoints.ToArray();
    }

    /// <summary>(center − pos) turned by −<paramref name="num"/> degrees about the z axis.</summary>
    public static Vector3 GetHeiDongPoin(Vector3 pos, Vector3 center, float num) =>
        Vector3.Transform(center - pos, MathUtil.RotationZ(-num));

    /// <summary>Stretches a chain-lightning sprite between two objects (540 units wide per unit of distance, 216 high).</summary>
    public static void ShandianLian(Transform? target, Transform? from, Transform? shandianlian)
    {
        if (target is null || from is null || shandianlian is null)
        {
            return;
        }
        var (higher, lower) = target.Position.Y >= from.Position.Y ? (target, from) : (from, target);
        var delta = lower.Position - higher.Position;
        var dir = delta.LengthSquared() > 0 ? Vector3.Normalize(delta) : Vector3.Zero;
        float distance = Vector3.Distance(target.Position, from.Position);
        float cos = Math.Clamp(Vector3.Dot(-Vector3.UnitX, dir), -1f, 1f);
        float angle = dir == Vector3.Zero ? 0f : MathF.Acos(cos) * (180f / MathF.PI);
        shandianlian.LocalEulerAngles = new Vector3(0, 0, angle);
        if (shandianlian is UIRectangle rect)
        {
            rect.SizeDelta = new Vector2(distance * 540f, 216f);
        }
        shandianlian.Position = (target.Position + from.Position) / 2f;
    }

    /// <summary>Places a hit effect on a 3D fish: at (x, y, 5), facing the camera, rolled by the fish's pose.</summary>
    public static void BodyEffect(Transform? Effect, Vector3 pos3D, Transform? cam3d, Transform? kun)
    {
        if (Effect is null || cam3d is null || kun is null)
        {
            return;
        }
        Effect.Position = new Vector3(pos3D.X, pos3D.Y, 5);
        Effect.LookAt(cam3d.Position);
        var local = Effect.LocalEulerAngles;
        var k = kun.LocalEulerAngles;
        Effect.LocalEulerAngles = new Vector3(local.X, local.Y, k.X);
        local = Effect.LocalEulerAngles;
        if (k.Y == 90f)
        {
            Effect.Rotation = MathUtil.FromEulerDegrees(local.X, local.Y, k.X);
        }
        else if (k.Y == 270f)
        {
            Effect.Rotation = MathUtil.FromEulerDegrees(local.X, local.Y, -180f - k.X);
        }
    }

    /// <summary>
    /// Gives a 2D fish a shadow under <paramref name="parent"/> and returns it (the existing "shade" child when
    /// there is one): a copy of the fish image without its animation components, first child, scaled 0.8,
    /// moved up by the fish's width / <paramref name="offset"/>, black at <paramref name="alpha"/>, following
    /// the fish's sprite.
    /// </summary>
    public static SceneObject? AddFinshShade(Image? fish, Transform? parent, float offset, float alpha)
    {
        if (fish is null || parent is null)
        {
            return null;
        }
        if (parent.Find("shade") is { } existing)
        {
            return existing.SceneObject;
        }
        var shade = SceneObject.Instantiate(fish.SceneObject, parent);
        foreach (var c in shade.Components.ToArray())
        {
            if (c is Engine.Animation.Animator or FishAnimator)
            {
                c.Enabled = false;
                Component.Destroy(c);
            }
        }
        var t = shade.Transform;
        t.SetAsFirstSibling();
        t.LocalScale = new Vector3(0.8f);
        float width = fish.Rectangle.Rect.Width;
        t.LocalPosition = fish.Transform.LocalPosition + new Vector3(0, offset != 0 ? width / offset : 0, 0);
        t.LocalEulerAngles = fish.Transform.LocalEulerAngles;
        shade.Name = "shade";
        var image = shade.GetComponent<Image>()!;
        image.Color = new Engine.Color(0, 0, 0, alpha);
        var follower = shade.AddComponent<FishShade>();
        follower.m_Image = image;
        follower.targetImage = fish;
        return shade;
    }

    /// <summary>The guide mask on <paramref name="go"/> highlights <paramref name="target"/>'s image within <paramref name="canvas"/> with a round hole.</summary>
    public static void SetGuideUI(SceneObject? go, SceneObject? target, SceneObject? canvas, Vector2 cen, Vector2 cen2, float silder)
    {
        var mask = go?.GetComponent<GuideHighlightMask>();
        if (mask is null)
        {
            Engine.Logging.Log.Error("GuideErrror::GuideHighlightMask is null");
            return;
        }
        if (target is null || canvas is null)
        {
            Engine.Logging.Log.Error("GuideErrror::target || canvas is null");
            return;
        }
        mask.Execute(target.GetComponent<Image>(), canvas.GetComponent<Canvas>(), cen, cen2, silder);
    }

    /// <summary>The guide mask on <paramref name="go"/> highlights <paramref name="target"/> within <paramref name="canvas"/> with a rectangular hole.</summary>
    public static void SetSquareGuideUI(SceneObject? go, SceneObject? target, SceneObject? canvas)
    {
        var mask = go?.GetComponent<GuideHighlightMask>();
        if (mask is null)
        {
            Engine.Logging.Log.Error("MatchGuideErrror::GuideHighlightMask is null");
            return;
        }
        if (target is null || canvas is null)
        {
            Engine.Logging.Log.Error("MatchGuideErrror::target || canvas is null");
            return;
        }
        mask.SquareExecute(go, target, canvas);
    }
}
