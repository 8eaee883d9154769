namespace Engine.Tweening;

/// <summary>Which value of a transform a Vector3 tween writes directly (none: through its setter).</summary>
internal enum TransformChannel : byte
{
    None = 0,
    Position,
    LocalPosition,
    LocalScale,
}
