using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A view into the world: orthographic (2D and UI) or perspective (3D). It looks along its transform's
/// +z axis with +y up. Screen points are pixels of its target (the screen or <see cref="TargetTexture"/>)
/// with the origin at the bottom-left; viewport points are 0..1 over <see cref="Rect"/>.
/// </summary>
public sealed class Camera : Component
{
    private static long s_sequence;

    public bool Orthographic = true;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>The part of the target drawn into, in viewport units.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers of scene objects this camera draws (bit per layer).</summary>
    public int CullingMask = -1;

    public RenderTexture? TargetTexture;

    /// <summary>Order of enabling, the last tie-breaker of drawing order.</summary>
    public long Sequence { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera" in the current runtime.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt is null)
            {
                return null;
            }
            foreach (var c in RenderWorld.For(rt).Cameras)
            {
                if (c.SceneObject.CompareTag("MainCamera"))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Enabled cameras of the current runtime in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.Current is { } rt ? RenderWorld.For(rt).SortedCameras() : Array.Empty<Camera>();

    /// <summary>Size of the target in pixels.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is not null)
            {
                return new Vector2(TargetTexture.Width, TargetTexture.Height);
            }
            var p = SceneObject.Runtime?.Presentation;
            return p is null ? new Vector2(1920, 1080) : new Vector2(Math.Max(1, p.ScreenWidth), Math.Max(1, p.ScreenHeight));
        }
    }

    /// <summary>The drawn part of the target in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var t = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0, 1), y0 = Math.Clamp(Rect.Y, 0, 1);
            float x1 = Math.Clamp(Rect.X + Rect.Width, 0, 1), y1 = Math.Clamp(Rect.Y + Rect.Height, 0, 1);
            return new Rect(x0 * t.X, y0 * t.Y, Math.Max(0, x1 - x0) * t.X, Math.Max(0, y1 - y0) * t.Y);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (+z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Half the view height at distance 1 (perspective) or in world units (orthographic).</summary>
    private float HalfHeight => Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>The mapping of this frame, for converting many points.</summary>
    public CameraProjection GetProjection() => new(WorldToCameraMatrix, Orthographic, HalfHeight, Aspect, PixelRect);

    public Vector3 WorldToViewportPoint(Vector3 world) => GetProjection().WorldToViewport(world);

    public Vector3 WorldToScreenPoint(Vector3 world) => GetProjection().WorldToScreen(world);

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float h = HalfHeight;
        float a = Aspect;
        float cx = (viewport.X - 0.5f) * 2f * h * a;
        float cy = (viewport.Y - 0.5f) * 2f * h;
        var camera = Orthographic ? new Vector3(cx, cy, viewport.Z) : new Vector3(cx * viewport.Z, cy * viewport.Z, viewport.Z);
        var t = Transform;
        return t.Position + Vector3.Transform(camera, t.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a screen point (starting on the near plane).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }
        var far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        return new Ray(near, far - Transform.Position);
    }

    /// <summary>Draws this camera now into its target texture (a window backend is needed for pixels).</summary>
    public void Render()
    {
        var rt = SceneObject.Runtime ?? Runtime.Current;
        if (rt is null)
        {
            return;
        }
        RenderWorld.For(rt).Device.RenderCamera(this);
    }

    [NotCloned]
    private RenderWorld? _world;

    protected internal override void OnEnabled() => Sequence = RenderWorld.Enter(this, ref _world, ref s_sequence);

    protected internal override void OnDisabled() => RenderWorld.Leave(this, ref _world);
}
