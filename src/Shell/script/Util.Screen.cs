using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

// the 2D UI camera, the 3D fish camera, the screen and picking
public static partial class Util
{
    // scratch of IsPointerOverUIObject, which scripts may call every frame (main thread only)
    private static readonly List<UIRaycastResult> PointerHits = new();

    /// <summary>The screen point of <paramref name="pos2D"/> in the 2D camera, turned back into a world point by the 3D camera at the same screen depth.</summary>
    public static Vector3 Pos2DTo3D(Camera? camera2D, Camera? camera3D, Vector3 pos2D)
    {
        if (camera2D is null || camera3D is null)
        {
            return pos2D;
        }
        var screen = camera2D.WorldToScreenPoint(pos2D);
        return camera3D.ScreenToWorldPoint(screen);
    }

    /// <summary>The ray of the 3D camera through the 2D point's screen point, against colliders on the layer "3D" only; an empty hit when nothing is hit.</summary>
    public static RaycastHit Check2DHit3D(Vector3 pos2d, Camera? camera2d, Camera? camera3d)
    {
        if (camera2d is null || camera3d is null)
        {
            return default;
        }
        var screen = camera2d.WorldToScreenPoint(pos2d);
        var ray = camera3d.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        int layer = LayerMask.NameToLayer("3D");
        if (layer < 0)
        {
            return default;
        }
        return Physics2D.Raycast(ray, float.PositiveInfinity, 1 << layer);
    }

    /// <summary>The world point on the rectangle under the first touch (mobile) or the mouse (desktop); zero when the pointer misses its plane.</summary>
    public static Vector3 ScreenPointToWorldPointInRectangle(UIRectangle? UGUICanvas, Camera? camera)
    {
        if (UGUICanvas is null)
        {
            return Vector3.Zero;
        }
        var point = PointerPosition(out _);
        return UIConversions.ScreenPointToWorldPointInRectangle(UGUICanvas, point, camera, out var world) ? world : Vector3.Zero;
    }

    /// <summary>True without a UI event system; otherwise whether the mouse (desktop) or the first touch (mobile) is over a UI element.</summary>
    public static bool IsPointerOverUIObject()
    {
        var dispatcher = UISystem.For(Rt).Dispatcher;
        if (dispatcher is null)
        {
            return true;
        }
        if (!Rt.Application.IsMobilePlatform)
        {
            return dispatcher.IsPointerOverUIElement();
        }
        var input = InputState.For(Rt);
        if (input.TouchCount == 0)
        {
            return false;
        }
        PointerHits.Clear();
        dispatcher.RaycastAll(input.GetTouch(0).Position, PointerHits);
        bool over = PointerHits.Count > 0;
        PointerHits.Clear();
        return over;
    }

    /// <summary>
    /// Picks with a 2D ray at the first touch (mobile; "0" without a touch) or the mouse (desktop) through the
    /// main camera; the name of the fish-controller object that owns the collider hit, else "0".
    /// </summary>
    public static string GetColliderName()
    {
        var point = PointerPosition(out bool present);
        var camera = Camera.Main;
        if (!present || camera is null)
        {
            return "0";
        }
        var world = camera.ScreenToWorldPoint(new Vector3(point, -camera.Transform.Position.Z));
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        if (hit.Collider is null)
        {
            return "0";
        }
        for (var t = hit.Collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c.GetType().Name == "FishController")
                {
                    return t.SceneObject.Name;
                }
            }
        }
        return "0";
    }

    /// <summary>
    /// A world point just outside the screen for an object to leave to: right (<paramref name="toDir"/> 2),
    /// left (1) or the nearer side; at a random height or the object's own; at the object's screen depth.
    /// </summary>
    public static Vector3 PointToOutScreen(Camera? cameraMain, Transform? myTrans, float bodyWidth, int toDir, bool isRandomY)
    {
        if (cameraMain is null || myTrans is null)
        {
            return Vector3.Zero;
        }
        var screen = cameraMain.WorldToScreenPoint(myTrans.Position);
        float width = Rt.Presentation.ScreenWidth, height = Rt.Presentation.ScreenHeight;
        float x;
        if (toDir == 2)
        {
            x = width + bodyWidth;
        }
        else if (toDir == 1)
        {
            x = -bodyWidth;
        }
        else if (screen.X >= width / 2f)
        {
            x = Math.Max(width + bodyWidth, screen.X + bodyWidth);
        }
        else
        {
            x = Math.Min(-bodyWidth, screen.X - bodyWidth);
        }
        float y = isRandomY ? Random(0f, height) : screen.Y;
        return cameraMain.ScreenToWorldPoint(new Vector3(x, y, screen.Z));
    }

    // the first touch on a phone, the mouse elsewhere
    private static Vector2 PointerPosition(out bool present)
    {
        var input = InputState.For(Rt);
        if (Rt.Application.IsMobilePlatform)
        {
            present = input.TouchCount > 0;
            return present ? input.GetTouch(0).Position : Vector2.Zero;
        }
        present = true;
        return input.MousePosition;
    }
}
