using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left) and UI rectangles. Pass the canvas's event
/// camera, or none for screen-overlay canvases.
/// </summary>
public static class UIConversions
{
    /// <summary>The ray a screen point makes into the scene (straight down the z axis without a camera).</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) =>
        camera is not null ? camera.ScreenPointToRay(screenPoint) : new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);

    /// <summary>Where the screen point's ray meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(UIRectangle rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var ray = ScreenPointToRay(camera, screenPoint);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        if (ray.IntersectPlane(rect.Position, normal, out float d) || ray.IntersectPlane(rect.Position, -normal, out d))
        {
            worldPoint = ray.GetPoint(d);
            return true;
        }
        worldPoint = default;
        return false;
    }

    /// <summary>The screen point in the rectangle's local space (the pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRectangle rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var w))
        {
            var l = rect.InverseTransformPoint(w);
            localPoint = new Vector2(l.X, l.Y);
            return true;
        }
        localPoint = default;
        return false;
    }

    public static bool RectangleContainsScreenPoint(UIRectangle rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && Contains(rect.Rect, p);

    /// <summary>A world point on the screen (the x and y of the camera's screen point; unchanged without a camera).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Inclusive on all four edges, so a point on the border counts as inside.</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
