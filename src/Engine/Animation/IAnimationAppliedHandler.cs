namespace Engine.Animation;

/// <summary>Components on an animator's object that hear when the animator has written a new frame to the object.</summary>
public interface IAnimationAppliedHandler
{
    void OnAnimationApplied();
}
