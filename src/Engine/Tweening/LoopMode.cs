namespace Engine.Tweening;

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopMode
{
    /// <summary>Every round runs from the start value to the end value again.</summary>
    Restart = 0,

    /// <summary>Rounds alternate forwards and backwards.</summary>
    Yoyo = 1,

    /// <summary>Every round starts where the last one ended and moves by the same difference again.</summary>
    Incremental = 2,
}
