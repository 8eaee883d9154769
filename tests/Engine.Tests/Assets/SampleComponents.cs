using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Assets;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class EveryField : Component
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Label;
    public Mood Mood;
    public Vector2 Offset;
    public Vector3 Direction;
    public Vector4 Extra;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Beacon? OtherMarker;
    public Texture2D? Picture;
    public Sprite? Icon;
    public AudioClip? Sound;
    public SceneObject? Spawn;
    public Beacon? SpawnMarker;
    public List<int> Numbers = new();
    public string[] Words = Array.Empty<string>();
    public List<SceneObject> Friends = new();

    public int Level { get; set; }
}

/// <summary>A plain component to point at.</summary>
public sealed class Beacon : Component
{
    public string Note = "";
}

/// <summary>A transform with one extra value, standing in for a UI rectangle.</summary>
public sealed class WideTransform : Transform
{
    public Vector2 Size;

    protected override void CopyLocalFrom(Transform template)
    {
        base.CopyLocalFrom(template);
        if (template is WideTransform w)
        {
            Size = w.Size;
        }
    }
}
