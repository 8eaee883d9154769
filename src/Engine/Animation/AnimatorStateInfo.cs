namespace Engine.Animation;

/// <summary>What an animator's layer plays: the state, its normalised time (1 = one pass through the clip; more after loops), length and looping.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        _state = state;
        NormalizedTime = normalizedTime;
    }

    public string Name => _state?.Name ?? "";

    public string FullPath => _state?.FullPath ?? "";

    public float NormalizedTime { get; }

    public float Length => _state?.Length ?? 0f;

    public bool Loop => _state?.Clip?.Loop ?? false;

    /// <summary>Whether the state is <paramref name="name"/>, given as the short name or the full path ("Base Layer.Idle").</summary>
    public bool IsName(string name) => _state is not null && name is not null && (name == _state.Name || name == _state.FullPath);
}
