using System.Numerics;
using System.Text;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Mouse, touch and keyboard state of one runtime. A backend (the window) or a test feeds device events
/// in; the game reads the state of the current frame. Events fed between two frames are applied, in the
/// order they came, when the frame first reads the state, so "pressed this frame" holds for exactly one
/// frame. Screen positions are pixels with the origin at the bottom-left corner. Escape is the back key.
/// </summary>
public sealed class InputState
{

    private readonly Runtime _runtime;
    private readonly object _gate = new();
    // queued input in arrival order: mouse moves and buttons as plain values (they arrive every frame while the
    // pointer moves, and a value allocates nothing), everything else as an action
    private readonly List<QueuedInput> _queue = new();
    private long _latchedFrame = -1;

    private readonly record struct QueuedInput(Action? Action, Vector2 Position, int Button, bool Down);

    // live device state (after the queued events were applied)
    private Vector2 _mouse;
    private readonly bool[] _mouseDown = new bool[3];
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly HashSet<Key> _keysDown = new();

    // frame view
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, (bool pressed, bool released, Vector2 start)> _fingerEdges = new();
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private readonly StringBuilder _typed = new();
    private readonly List<PointerSample> _pointers = new();
    private Vector2 _scroll;
    private Vector2 _mouseAtLastFrame;
    private string _inputString = "";

    private InputState(Runtime runtime) => _runtime = runtime;

    public static InputState For(Runtime runtime) => runtime.Local(static r => new InputState(r));

    /// <summary>The input of <see cref="Runtime.Current"/>.</summary>
    public static InputState Current => For(Runtime.Current ?? throw new InvalidOperationException("no runtime on this flow"));

    /// <summary>True once a mouse has reported a position (touch-only devices have no hover).</summary>
    public bool MousePresent { get; private set; }

    // ---- feeding (any thread) ----

    public void SetMousePosition(Vector2 position)
    {
        lock (_gate)
        {
            _queue.Add(new QueuedInput(null, position, -1, false));
        }
    }

    public void SetMouseButton(PointerButton button, bool down)
    {
        lock (_gate)
        {
            _queue.Add(new QueuedInput(null, default, (int)button, down));
        }
    }

    private void ApplyMouse(in QueuedInput q)
    {
        MousePresent = true;
        if (q.Button < 0)
        {
            _mouse = q.Position;
            return;
        }
        int b = q.Button;
        bool down = q.Down;
        if (_mouseDown[b] == down)
        {
            return;
        }
        _mouseDown[b] = down;
        if (down)
        {
            _mousePressed[b] = true;
        }
        else
        {
            _mouseReleased[b] = true;
        }
    }

    /// <summary>
    /// Whether more than one finger at a time is reported. When off, a finger that touches while another is
    /// down is ignored until it lifts.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    private readonly HashSet<int> _ignoredFingers = new();

    /// <summary>A finger touches, moves (<paramref name="down"/> true) or lifts (false).</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down) => Enqueue(() =>
    {
        bool had = _fingers.ContainsKey(fingerId);
        if (_ignoredFingers.Contains(fingerId))
        {
            if (!down)
            {
                _ignoredFingers.Remove(fingerId);
            }
            return;
        }
        if (down && !had && !MultiTouchEnabled && _fingers.Count > 0)
        {
            _ignoredFingers.Add(fingerId);
            return;
        }
        _fingerEdges.TryGetValue(fingerId, out var e);
        if (down)
        {
            if (!had)
            {
                e.pressed = true;
                e.start = position;
            }
            _fingers[fingerId] = position;
        }
        else if (had)
        {
            e.released = true;
            _fingers.Remove(fingerId);
            _liftedAt[fingerId] = position;
        }
        _fingerEdges[fingerId] = e;
    });

    private readonly Dictionary<int, Vector2> _liftedAt = new();

    private readonly List<QueuedInput> _pending = new();

    private readonly Dictionary<int, Vector2> _fingersBefore = new();

    public void AddScroll(Vector2 delta) => Enqueue(() => _scroll += delta);

    public void SetKey(Key key, bool down) => Enqueue(() =>
    {
        if (down ? _keysDown.Add(key) : _keysDown.Remove(key))
        {
            (down ? _keysPressed : _keysReleased).Add(key);
        }
    });

    /// <summary>Text typed on the keyboard (after layout and input-method composition).</summary>
    public void TypeText(string text) => Enqueue(() => _typed.Append(text));

    /// <summary>Convenience for tests and tools: a key pressed and released between two frames.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    private void Enqueue(Action a)
    {
        lock (_gate)
        {
            _queue.Add(new QueuedInput(a, default, 0, false));
        }
    }

    // ---- reading (main thread) ----

    public Vector2 MousePosition
    {
        get
        {
            Latch();
            return _mouse;
        }
    }

    public Vector2 MouseDelta
    {
        get
        {
            Latch();
            return _mouse - _mouseAtLastFrame;
        }
    }

    public Vector2 ScrollDelta
    {
        get
        {
            Latch();
            return _scroll;
        }
    }

    public bool GetMouseButton(int button)
    {
        Latch();
        return (uint)button < 3 && _mouseDown[button];
    }

    public bool GetMouseButtonDown(int button)
    {
        Latch();
        return (uint)button < 3 && _mousePressed[button];
    }

    public bool GetMouseButtonUp(int button)
    {
        Latch();
        return (uint)button < 3 && _mouseReleased[button];
    }

    public bool GetKey(Key key)
    {
        Latch();
        return _keysDown.Contains(key);
    }

    public bool GetKeyDown(Key key)
    {
        Latch();
        return _keysPressed.Contains(key);
    }

    public bool GetKeyUp(Key key)
    {
        Latch();
        return _keysReleased.Contains(key);
    }

    /// <summary>Any key or mouse button went down this frame (a touch counts as the left button).</summary>
    public bool AnyKeyDown
    {
        get
        {
            Latch();
            return _keysPressed.Count > 0 || _mousePressed[0] || _mousePressed[1] || _mousePressed[2];
        }
    }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

    /// <summary>Text typed since the previous frame.</summary>
    public string InputString
    {
        get
        {
            Latch();
            return _inputString;
        }
    }

    public int TouchCount
    {
        get
        {
            Latch();
            return _touches.Count;
        }
    }

    public Touch GetTouch(int index)
    {
        Latch();
        return _touches[index];
    }

    /// <summary>Every pointer of this frame: mouse buttons that are down or changed, then fingers.</summary>
    public IReadOnlyList<PointerSample> Pointers
    {
        get
        {
            Latch();
            return _pointers;
        }
    }

    private void Latch()
    {
        long frame = _runtime.Time.FrameCount;
        if (frame == _latchedFrame)
        {
            return;
        }
        _latchedFrame = frame;
        // both buffers are kept between frames, so reading the input allocates nothing
        var pending = _pending;
        pending.Clear();
        lock (_gate)
        {
            pending.AddRange(_queue);
            _queue.Clear();
        }
        var fingersBefore = _fingersBefore;
        fingersBefore.Clear();
        foreach (var (id, pos) in _fingers)
        {
            fingersBefore[id] = pos;
        }
        _mouseAtLastFrame = _mouse;
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        _keysPressed.Clear();
        _keysReleased.Clear();
        _typed.Clear();
        _fingerEdges.Clear();
        _liftedAt.Clear();
        _scroll = Vector2.Zero;
        foreach (var q in pending)
        {
            if (q.Action is { } a)
            {
                a();
            }
            else
            {
                ApplyMouse(q);
            }
        }
        _inputString = _typed.Length == 0 ? string.Empty : _typed.ToString();
        BuildFrameView(fingersBefore);
    }

    private void BuildFrameView(Dictionary<int, Vector2> fingersBefore)
    {
        _pointers.Clear();
        _touches.Clear();
        for (int b = 0; b < 3; b++)
        {
            if (_mouseDown[b] || _mousePressed[b] || _mouseReleased[b] || (b == 0 && MousePresent))
            {
                _pointers.Add(new PointerSample(-1 - b, (PointerButton)b, _mouse, _mouseDown[b], _mousePressed[b], _mouseReleased[b]));
            }
        }
        foreach (var (id, pos) in _fingers)
        {
            _fingerEdges.TryGetValue(id, out var e);
            var before = fingersBefore.TryGetValue(id, out var p) ? p : pos;
            var phase = e.pressed ? TouchPhase.Began : (pos != before ? TouchPhase.Moved : TouchPhase.Stationary);
            _touches.Add(new Touch(id, pos, e.pressed ? Vector2.Zero : pos - before, phase));
            _pointers.Add(new PointerSample(id, PointerButton.Left, pos, true, e.pressed, e.released));
        }
        foreach (var (id, e) in _fingerEdges)
        {
            if (e.released && !_fingers.ContainsKey(id))
            {
                var pos = _liftedAt.TryGetValue(id, out var l) ? l : Vector2.Zero;
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
                _pointers.Add(new PointerSample(id, PointerButton.Left, pos, false, e.pressed, true));
            }
        }
    }
}
