namespace Engine.Tweening;

/// <summary>The line a path tween draws through its way-points.</summary>
public enum PathKind
{
    /// <summary>Straight segments from way-point to way-point.</summary>
    Linear = 0,

    /// <summary>A smooth Catmull-Rom curve through every way-point.</summary>
    CatmullRom = 1,
}
