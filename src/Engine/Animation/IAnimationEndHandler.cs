namespace Engine.Animation;

/// <summary>Components on an animator's object that hear when a state's clip reaches its end (each pass of a looping clip).</summary>
public interface IAnimationEndHandler
{
    void OnAnimationEnd(string stateName);
}
