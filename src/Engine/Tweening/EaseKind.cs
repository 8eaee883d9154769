namespace Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over time. "In" curves start slowly, "Out" curves end slowly and
/// "InOut" curves do both; the names of the families (Sine, Quad, Cubic, Quart, Quint, Expo, Circ, Back,
/// Elastic, Bounce) are the usual ones of animation work.
/// </summary>
public enum EaseKind
{
    Linear = 0,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
