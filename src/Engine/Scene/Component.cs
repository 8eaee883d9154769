using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
/// <para>Call-back order for one component (see <see cref="Runtime"/> for the frame):</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component is added to an object that is active in the
/// hierarchy (or when its object first becomes active); for an instantiated tree, every component of the
/// tree is created before any is enabled.</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled and active in the hierarchy.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which it is enabled, before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFixedStep"/>, <see cref="OnFrame"/>, <see cref="OnLateFrame"/> while enabled and active.</item>
/// <item><see cref="OnDisabled"/> each time it stops being enabled and active (also before destruction).</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// A call-back that throws is logged with its stack trace; the frame and the other components go on.
/// Components on template objects (objects in no scene, such as loaded prefabs) receive no call-backs.
/// </summary>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _live;          // counted as enabled-and-active by the runtime
    internal bool _destroyed;
    internal bool _destroyPending;
    internal int _frameSlot = -1;
    internal int _lateSlot = -1;
    internal int _fixedSlot = -1;
    internal ComponentTypeInfo? _info;
    internal List<Routine>? _routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Name of the object.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Whether the component itself is enabled. Disabled components get no per-frame call-backs.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _owner?.Runtime?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>Whether the component or its object has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Get(GetType());

    /// <summary>The components of <paramref name="components"/> that are <typeparamref name="T"/>, in order (an empty array when none).</summary>
    internal static T[] HandlersOf<T>(IReadOnlyList<Component> components) where T : class
    {
        // index loops and an exact array: no boxed enumerator, no list, nothing at all for an object without any
        int n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            n += components[i] is T ? 1 : 0;
        }
        if (n == 0)
        {
            return Array.Empty<T>();
        }
        var found = new T[n];
        for (int i = 0, k = 0; i < components.Count; i++)
        {
            if (components[i] is T h)
            {
                found[k++] = h;
            }
        }
        return found;
    }

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called after instantiation copied this component's fields from its template.</summary>
    protected internal virtual void OnCloned(Component template) { }

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _owner?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _owner?.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a frame-stepped routine on this component. It runs at once up to its first yield and is
    /// stopped when the component is destroyed or its object is deactivated; disabling the component
    /// alone does not stop it.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var runtime = _owner?.Runtime ?? throw new InvalidOperationException("routines need a component on a live object");
        if (_destroyed || _destroyPending || !SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"cannot start a routine on {Name}: the object is inactive or destroyed");
        }
        return runtime.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }
        foreach (var r in _routines.ToArray())
        {
            r.Stop();
        }
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => RequireRuntime().Invokes.Add(this, action, delay, -1f);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time (0: in this frame's
    /// invoke step) and then every <paramref name="interval"/> seconds until cancelled or destroyed.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), "the interval must be positive");
        }
        RequireRuntime().Invokes.Add(this, action, delay, interval);
    }

    public void CancelInvoke() => _owner?.Runtime?.Invokes.Cancel(this, null);

    public void CancelInvoke(Action action) => _owner?.Runtime?.Invokes.Cancel(this, action);

    public bool IsInvoking() => _owner?.Runtime?.Invokes.Has(this, null) ?? false;

    public bool IsInvoking(Action action) => _owner?.Runtime?.Invokes.Has(this, action) ?? false;

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new InvalidOperationException("a transform is destroyed with its object");
        }
        if (component._destroyed || component._destroyPending)
        {
            return;
        }
        var runtime = component._owner?.Runtime;
        if (runtime is null)
        {
            component._owner?.RemoveComponentNow(component);
            return;
        }
        component._destroyPending = true;
        runtime.QueueDestroy(component);
    }

    private Runtime RequireRuntime() =>
        _owner?.Runtime ?? throw new InvalidOperationException("invokes need a component on a live object");

    public override string ToString() => $"{(_owner?.Name ?? "?")} ({GetType().Name})";
}
