using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One bone of a <see cref="SkeletalImage"/>: placed at <see cref="Position"/> in its parent bone's space (or
/// the graphic's, for a root bone), turned by <see cref="Rotation"/> degrees plus the animated rotation, and
/// drawn as a quad of <see cref="Size"/> that starts at the bone's origin and runs along its x axis.
/// </summary>
public sealed class SkeletalBone
{
    /// <summary>Index of the parent bone in the graphic's list (earlier in the list), −1 for a root bone.</summary>
    public int Parent = -1;

    public Vector2 Position;

    public float Rotation;

    public Vector2 Size = new(10, 10);

    /// <summary>The part of the texture this bone shows (texture coordinates, origin bottom-left).</summary>
    public Rect UV = new(0, 0, 1, 1);

    /// <summary>Key times in seconds (ascending) of the animated rotation; empty: not animated.</summary>
    public float[] KeyTimes = [];

    /// <summary>Rotation in degrees at each key time, added to <see cref="Rotation"/>.</summary>
    public float[] KeyRotations = [];

    /// <summary>The animated rotation at <paramref name="time"/> seconds, linear between keys.</summary>
    public float RotationAt(float time)
    {
        int n = Math.Min(KeyTimes.Length, KeyRotations.Length);
        if (n == 0)
        {
            return 0f;
        }
        if (time <= KeyTimes[0])
        {
            return KeyRotations[0];
        }
        for (int i = 1; i < n; i++)
        {
            if (time < KeyTimes[i])
            {
                float span = KeyTimes[i] - KeyTimes[i - 1];
                float u = span > 0 ? (time - KeyTimes[i - 1]) / span : 1f;
                return KeyRotations[i - 1] + (KeyRotations[i] - KeyRotations[i - 1]) * u;
            }
        }
        return KeyRotations[n - 1];
    }
}
