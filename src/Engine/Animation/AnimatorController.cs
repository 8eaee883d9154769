using Engine.Assets;

namespace Engine.Animation;

/// <summary>The states of an animator (one layer) and the one it starts in.</summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _ordered = new();

    public AnimatorController(string name = "Animator") => Name = name;

    public IReadOnlyList<AnimatorState> States => _ordered;

    /// <summary>The state an animator enters when enabled; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Adds a state; a name already present is replaced.</summary>
    public AnimatorController Add(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_states.TryGetValue(state.Name, out var old))
        {
            _ordered[_ordered.IndexOf(old)] = state;
        }
        else
        {
            _ordered.Add(state);
        }
        _states[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorState? Find(string name) => name is not null && _states.TryGetValue(name, out var s) ? s : null;
}
