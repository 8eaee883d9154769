using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A state machine over sprite clips on one layer ("Base Layer"). Every frame it advances the current state by
/// game time x <see cref="Speed"/> x the state's speed and shows the clip's frame on the object's sprite renderer
/// (or UI image). When a clip reaches its end the animator raises <see cref="ClipEnded"/> and tells the object's
/// <see cref="IAnimationEndHandler"/> components; a clip that does not loop then moves to the state's next state,
/// or holds its last frame.
/// </summary>
public sealed class Animator : Component
{
    public const string BaseLayerName = "Base Layer";

    [NotCloned]
    private AnimatorState? _state;

    [NotCloned]
    private float _time;          // seconds into the state, scaled

    [NotCloned]
    private int _shownFrame = -1;

    [NotCloned]
    private int _passes;

    [NotCloned]
    private SpriteRenderer? _renderer;

    [NotCloned]
    private Image? _image;

    [NotCloned]
    private IAnimationEndHandler[] _handlers = Array.Empty<IAnimationEndHandler>();

    [NotCloned]
    private IAnimationAppliedHandler[] _appliedHandlers = Array.Empty<IAnimationAppliedHandler>();

    [NotCloned]
    private int _handlersVersion = -1;   // the object's component list the two arrays were taken from

    private AnimatorController? _controller;

    /// <summary>The states; setting it on a live animator enters the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            if (IsActiveAndEnabled)
            {
                EnterDefault();
            }
        }
    }

    /// <summary>Overall playback speed (multiplies every state's speed).</summary>
    public float Speed = 1f;

    /// <summary>Raised with the state's name each time its clip reaches its end.</summary>
    public event Action<Animator, string>? ClipEnded;

    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>The current clip, or none when no state plays.</summary>
    public SpriteClip? CurrentClip => _state?.Clip;

    public bool HasState(string name) => Controller?.Find(name) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => new(_state, NormalizedTime);

    /// <summary>Time in the state over the clip's length (0 at the start, 1 after one pass).</summary>
    public float NormalizedTime => _state is { Length: > 0 } s ? _time / s.Length : 0f;

    /// <summary>
    /// Switches to state <paramref name="stateName"/> from <paramref name="normalizedTime"/> (the start when
    /// negative or absent). An unknown name logs an error and changes nothing; returns whether it switched.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Controller?.Find(stateName);
        if (state is null)
        {
            Log.Error($"Animator.Play: {SceneObjectName} has no state \"{stateName}\"");
            return false;
        }
        Enter(state, float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime * state.Length : 0f);
        return true;
    }

    private string SceneObjectName => _owner is null ? "?" : SceneObject.Name;

    /// <summary>Moves the current state on by <paramref name="seconds"/> of game time now (tests and tools).</summary>
    public void Advance(float seconds)
    {
        if (_state is null || !(seconds > 0))
        {
            return;
        }
        float step = seconds * Speed * _state.Speed;
        if (!(step > 0) || !float.IsFinite(step))
        {
            return;
        }
        float before = _time;
        var stateBefore = _state;
        _time += step;
        FireEvents(stateBefore, before, _time);
        float length = _state.Length;
        if (length > 0)
        {
            int guard = 0;
            while (_state is { } s && s.Length > 0 && (s.Clip!.Loop || _passes == 0) && _time >= (_passes + 1) * s.Length && guard++ < 8)
            {
                var ended = s;
                _passes++;
                bool loops = s.Clip!.Loop;
                if (!loops && s.Next is { } next && Controller?.Find(next) is { } following)
                {
                    float over = _time - _passes * s.Length;
                    Enter(following, 0f);
                    RaiseEnd(ended.Name);
                    _time = MathF.Min(over, following.Length);
                    if (!ReferenceEquals(_state, following))
                    {
                        break; // a handler switched state
                    }
                    continue;
                }
                if (!loops)
                {
                    _time = s.Length; // held on the last frame
                }
                RaiseEnd(ended.Name);
                if (!loops)
                {
                    break;
                }
            }
        }
        ShowFrame();
    }

    // the clip's events whose moments lie in (from, to] of the state's own time (every pass of a looping clip)
    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Clip is not { Events.Count: > 0 } clip || !(state.Length > 0))
        {
            return;
        }
        float length = state.Length;
        if (!clip.Loop)
        {
            to = MathF.Min(to, length);
        }
        int firstPass = (int)MathF.Floor(from / length), lastPass = (int)MathF.Floor(to / length);
        for (int pass = firstPass; pass <= lastPass && pass - firstPass < 8; pass++)
        {
            foreach (var e in clip.Events.ToArray())
            {
                float at = pass * length + e.Time;
                if (at > from && at <= to && SceneObject is { } owner)
                {
                    owner.SendMessage(e.FunctionName, e.StringParameter);
                }
            }
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
        _passes = state.Length > 0 ? (int)(time / state.Length) : 0;
        _shownFrame = -1;
        ShowFrame();
    }

    private void RaiseEnd(string name)
    {
        try
        {
            ClipEnded?.Invoke(this, name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Animator.ClipEnded");
        }
        foreach (var h in Handlers)
        {
            try
            {
                h.OnAnimationEnd(name);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnAnimationEnd of {h}");
            }
        }
    }

    private IAnimationEndHandler[] Handlers
    {
        get
        {
            RefreshHandlers();
            return _handlers;
        }
    }

    private IAnimationAppliedHandler[] AppliedHandlers
    {
        get
        {
            RefreshHandlers();
            return _appliedHandlers;
        }
    }

    private void RefreshHandlers()
    {
        if (_owner is not { } owner)
        {
            _handlers = Array.Empty<IAnimationEndHandler>();
            _appliedHandlers = Array.Empty<IAnimationAppliedHandler>();
            _handlersVersion = -1;
            return;
        }
        if (owner._componentsVersion != _handlersVersion)
        {
            _handlersVersion = owner._componentsVersion;
            _handlers = HandlersOf<IAnimationEndHandler>(owner._components);
            _appliedHandlers = HandlersOf<IAnimationAppliedHandler>(owner._components);
        }
    }

    private void ShowFrame()
    {
        var clip = _state?.Clip;
        if (clip is null)
        {
            return;
        }
        int count = clip.Frames.Count;
        int frame = (int)(_time * clip.FrameRate);
        frame = clip.Loop ? frame % count : Math.Min(frame, count - 1);
        if (frame < 0)
        {
            frame = 0;
        }
        if (frame == _shownFrame)
        {
            return;
        }
        _shownFrame = frame;
        var sprite = clip.Frames[frame];
        if (_renderer is not null)
        {
            _renderer.Sprite = sprite;
        }
        else if (_image is not null)
        {
            _image.Sprite = sprite;
        }
        foreach (var h in AppliedHandlers)
        {
            if (h is Component { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                h.OnAnimationApplied();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnAnimationApplied of {h}");
            }
        }
    }

    protected internal override void OnEnabled()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _image = _renderer is null ? GetComponent<Image>() : null;
        _ = Handlers; // found now, with the object's other components, not on a frame when a clip first ends
        if (_state is null)
        {
            EnterDefault();
        }
    }

    private void EnterDefault()
    {
        if (_controller?.DefaultState is { } first && _controller.Find(first) is { } s)
        {
            Enter(s, 0f);
        }
    }

    protected internal override void OnFrame()
    {
        var rt = SceneObject.Runtime;
        if (rt is not null)
        {
            Advance(rt.Time.DeltaTime);
        }
    }
}
