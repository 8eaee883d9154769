using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera's world-to-screen mapping frozen for one frame, for converting many points quickly. Screen
/// points are pixels of the camera's target with the origin at the bottom-left; z is the distance in
/// front of the camera.
/// </summary>
public readonly struct CameraProjection
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly bool _orthographic;
    private readonly float _sx;
    private readonly float _sy;
    private readonly Rect _pixels;

    internal CameraProjection(Matrix4x4 worldToCamera, bool orthographic, float halfHeight, float aspect, Rect pixels)
    {
        _worldToCamera = worldToCamera;
        _orthographic = orthographic;
        _sy = 0.5f / halfHeight;
        _sx = 0.5f / (halfHeight * aspect);
        _pixels = pixels;
    }

    public Rect PixelRect => _pixels;

    public bool Orthographic => _orthographic;

    /// <summary>For orthographic cameras: screen pixels per world unit.</summary>
    public float PixelsPerUnit => _sy * _pixels.Height;

    public Matrix4x4 WorldToCamera => _worldToCamera;

    /// <summary>
    /// For orthographic cameras: the matrix taking world points straight to screen points (what
    /// <see cref="WorldToScreen"/> gives, as one transform).
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix =>
        _worldToCamera
        * Matrix4x4.CreateScale(_sx * _pixels.Width, _sy * _pixels.Height, 1)
        * Matrix4x4.CreateTranslation(_pixels.X + 0.5f * _pixels.Width, _pixels.Y + 0.5f * _pixels.Height, 0);

    public Vector3 WorldToViewport(Vector3 world)
    {
        var c = Vector3.Transform(world, _worldToCamera);
        if (_orthographic)
        {
            return new Vector3(c.X * _sx + 0.5f, c.Y * _sy + 0.5f, c.Z);
        }
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        return new Vector3(c.X * _sx / z + 0.5f, c.Y * _sy / z + 0.5f, c.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(_pixels.X + v.X * _pixels.Width, _pixels.Y + v.Y * _pixels.Height, v.Z);
    }
}
