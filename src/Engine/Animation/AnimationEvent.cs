namespace Engine.Animation;

/// <summary>
/// A call at a moment of a clip: when the animator's clip passes <see cref="Time"/> (seconds into the clip), the
/// method named <see cref="FunctionName"/> is called on the components of the animator's object
/// (<see cref="Scene.SceneObject.SendMessage"/>), with <see cref="StringParameter"/> when it takes a string.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string? StringParameter = null);
