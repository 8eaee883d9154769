/*
 * Adds velocity times frame time to the position each frame, kept between zero and Max with z at
 * 0.
 */
using System.Numerics;
using Engine.Scene;

namespace Fish.Bench;

/// <summary>Moves a bullet straight on, bouncing off the window's edges.</summary>
public sealed class BulletMover : Component
{
    public Vector2 Velocity;
    public Vector2 Max;

    protected override void OnFrame()
    {
        float dt = SceneObject.Runtime!.Time.DeltaTime;
        var p = Transform.Position;
        float x = p.X + Velocity.X * dt, y = p.Y + Velocity.Y * dt;
        if (x < 0 || x > Max.X)
        {
            Velocity.X = -Velocity.X;
        }
        if (y < 0 || y > Max.Y)
        {
            Velocity.Y = -Velocity.Y;
        }
        // Clamping puts an overshoot back on the edge: 1285 with Max.X 1280 becomes 1280, so the
        // turned velocity leads inward.
        Transform.Position = new Vector3(Math.Clamp(x, 0, Max.X), Math.Clamp(y, 0, Max.Y), 0);
    }
}
