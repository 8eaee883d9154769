using Engine.Application;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.SceneLoading;
using Engine.Threading;

namespace Engine.Core;

/// <summary>
/// One running game: time, scenes, components, routines and the frame loop.
/// <para>A frame (<see cref="Step"/>), in order:</para>
/// <list type="number">
/// <item>input: the presentation reads the devices;</item>
/// <item>time: the clock is read, deltas and frame count advance;</item>
/// <item>posted work: log messages and actions handed over by other threads run;</item>
/// <item>background scene loads advance (and activate when allowed);</item>
/// <item>fixed steps: zero or more <c>OnFixedStep</c> calls to catch up with game time, each followed by the routines waiting for a fixed step;</item>
/// <item>start: <c>OnStart</c> of components enabled since the last frame;</item>
/// <item>update: <c>OnFrame</c> of every live component, in the order they became live;</item>
/// <item>routines waiting for the next frame, a delay, another routine or an operation resume;</item>
/// <item>invokes that are due run;</item>
/// <item>the steps added at <see cref="FramePoint.AfterUpdate"/> (tweens advance);</item>
/// <item>the steps added at <see cref="FramePoint.BeforeLateUpdate"/> (2D physics: trigger contacts are found and
/// their call-backs sent);</item>
/// <item>late update: <c>OnLateFrame</c>;</item>
/// <item>the steps added at <see cref="FramePoint.BeforeDraw"/> (layout: the UI places its root canvases for the
/// screen and applies its layouts, once, so input in the next frame hits what is drawn now);</item>
/// <item>draw: the presentation draws (in the render world's order) and presents;</item>
/// <item>end of frame: routines waiting for the end of the frame resume;</item>
/// <item>destroy: objects and components destroyed during the frame get their call-backs and go;</item>
/// <item>a scene load requested during the frame happens.</item>
/// </list>
/// <para>The frame knows the subsystems that run at its points only as named steps: each adds its own when it is
/// made for the run (<see cref="AddFrameStep"/>).</para>
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> CurrentSlot = new();

    private readonly IClock _clock;
    private readonly double _origin;
    private double _lastNow;
    private readonly ComponentList _frame = new(c => c._frameSlot, (c, i) => c._frameSlot = i);
    private readonly ComponentList _late = new(c => c._lateSlot, (c, i) => c._lateSlot = i);
    private readonly ComponentList _fixed = new(c => c._fixedSlot, (c, i) => c._fixedSlot = i);
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    // one array of steps per frame point, replaced whole when a step is added (from any thread)
    private readonly FrameStep[][] _points = [[], [], []];
    private readonly Stack<List<Component>> _treeScratch = new();
    private readonly object _localsLock = new();
    private object?[] _locals = new object?[32];
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _clock = options.Clock ?? new SystemClock();
        _origin = _clock.Now;
        _lastNow = _origin;
        Presentation = options.Presentation ?? new NullPresentation();
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneDirector(this);
        Application = new ApplicationServices(this, options.Application);
        if (options.MakeCurrent)
        {
            CurrentSlot.Value = this;
        }
        Presentation.Attach(this);
    }

    /// <summary>The runtime of the calling flow (the main thread of the game, or the test that made one).</summary>
    public static Runtime? Current => CurrentSlot.Value;

    /// <summary>Makes this the runtime of the calling flow.</summary>
    public void MakeCurrent() => CurrentSlot.Value = this;

    public GameTime Time { get; }

    public IClock Clock => _clock;

    public RoutineScheduler Routines { get; }

    public InvokeScheduler Invokes { get; }

    public SceneDirector Scenes { get; }

    public ApplicationServices Application { get; }

    public IPresentation Presentation { get; private set; }

    /// <summary>
    /// Work other threads hand to the next frame, run early in the frame (after time advances, before the
    /// fixed steps and updates). Engine and shell code that only needs an action run on the main thread
    /// posts here; no scene object is needed. The shell's <c>MainThreadDispatcher</c> is the scripts' and
    /// the update flow's queue: its actions run as routines on the boot object during the update.
    /// </summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>
    /// The state of type <typeparamref name="T"/> this run keeps, made by <paramref name="factory"/> on first
    /// use (once per run, also when two threads ask at the same time). The type is the key: a subsystem keeps
    /// its state in a type of its own (a private nested class when the state is a few plain values), so no
    /// two owners share a slot. Reading a slot that is there takes no lock.
    /// </summary>
    public T Local<T>(Func<Runtime, T> factory) where T : class
    {
        int id = RunLocalKey<T>.Id;
        var slots = Volatile.Read(ref _locals);
        if (id < slots.Length && slots[id] is T found)
        {
            return found;
        }
        return MakeLocal(id, factory);
    }

    /// <summary>The state of type <typeparamref name="T"/> of this run, or null while none was made.</summary>
    public T? FindLocal<T>() where T : class
    {
        int id = RunLocalKey<T>.Id;
        var slots = Volatile.Read(ref _locals);
        return id < slots.Length ? slots[id] as T : null;
    }

    /// <summary>Puts <paramref name="value"/> in the slot of type <typeparamref name="T"/> (null empties it).</summary>
    public void SetLocal<T>(T? value) where T : class
    {
        int id = RunLocalKey<T>.Id;
        lock (_localsLock)
        {
            Grow(id)[id] = value;
        }
    }

    private T MakeLocal<T>(int id, Func<Runtime, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (_localsLock)
        {
            if (id < _locals.Length && _locals[id] is T found)
            {
                return found;
            }
            T made = factory(this) ?? throw new InvalidOperationException($"the factory of {typeof(T).Name} made nothing");
            // a factory that asked for its own slot again already filled it: the first one stays
            var slots = Grow(id);
            if (slots[id] is T first)
            {
                return first;
            }
            slots[id] = made;
            return made;
        }
    }

    // under _localsLock; readers see either the old array or the new one, both complete
    private object?[] Grow(int id)
    {
        if (id >= _locals.Length)
        {
            var bigger = new object?[Math.Max(id + 1, _locals.Length * 2)];
            Array.Copy(_locals, bigger, _locals.Length);
            Volatile.Write(ref _locals, bigger);
        }
        return _locals;
    }

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>The managed thread that runs the frames.</summary>
    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Replaces the presentation (the window backend falls back to none when no display opens) and attaches it.</summary>
    public void SetPresentation(IPresentation presentation)
    {
        Presentation = presentation ?? throw new ArgumentNullException(nameof(presentation));
        presentation.Attach(this);
    }

    /// <summary>Runs one frame. The clock is told first (a <see cref="TestClock"/> moves by its frame step).</summary>
    public void Step()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }
        _clock.BeginFrame();
        MainThreadId = Environment.CurrentManagedThreadId;
        InFrame = true;
        try
        {
            Presentation.BeginFrame(this);
            AdvanceTime();
            Log.DrainToMainThread();
            MainThread.Drain();
            Scenes.StepBackgroundLoads();
            RunFixedSteps();
            RunStarts();
            RunFrameList();
            Routines.StepFrame();
            Invokes.Step();
            RunPoint(FramePoint.AfterUpdate);
            RunPoint(FramePoint.BeforeLateUpdate);
            RunList(_late, static c => c.OnLateFrame(), "OnLateFrame");
            RunPoint(FramePoint.BeforeDraw);
            Presentation.Present(this);
            InEndOfFrame = true;
            Routines.StepEndOfFrame();
            InEndOfFrame = false;
            ProcessDestroys();
            Scenes.ApplyPendingLoad();
            _frame.Compact();
            _late.Compact();
            _fixed.Compact();
        }
        finally
        {
            InFrame = false;
            InEndOfFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Application.IsQuitting; i++)
        {
            Step();
        }
    }

    /// <summary>The work time of the latest frames <see cref="Run"/> stepped, before the wait that paces them.</summary>
    public FrameWorkLog FrameWork { get; } = new(1 << 16);

    /// <summary>
    /// Runs frames until quit is asked, the window closes or <paramref name="maxFrames"/> ran, pacing to
    /// the target frame rate on a real clock. Sends the quit call-backs and saves the preferences at the end.
    /// </summary>
    public int Run(long maxFrames = -1) => Run(maxFrames, null);

    /// <summary>
    /// <see cref="Run(long)"/> that also ends, before the next frame, once <paramref name="until"/> (asked after
    /// every frame) says so.
    /// </summary>
    public int Run(long maxFrames, Func<bool>? until)
    {
        long ran = 0;
        while (!Application.IsQuitting && !Presentation.CloseRequested && (maxFrames < 0 || ran < maxFrames))
        {
            double frameStart = _clock.Now;
            // a frame that started unpaced (the window still opening, a fast start) is not held back after it
            bool paced = Presentation.PacesFrames;
            Step();
            ran++;
            FrameWork.Record(_clock.Now - frameStart);
            if (until?.Invoke() == true)
            {
                break;
            }
            int fps = Application.TargetFrameRate;
            if (_clock.Paces && fps > 0 && paced && Presentation.PacesFrames)
            {
                double wait = 1.0 / fps - (_clock.Now - frameStart);
                if (wait > 0.0005)
                {
                    // time is left over: the frame is shown now rather than when the next one is drawn
                    Presentation.FinishFrame();
                    wait = 1.0 / fps - (_clock.Now - frameStart);
                }
                if (wait > 0.0005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
        }
        Shutdown();
        return Application.ExitCode;
    }

    /// <summary>Sends the quit call-back to every live component, then tells the run's subsystems (<see cref="ShuttingDown"/>: the preferences save).</summary>
    public void Shutdown()
    {
        Application.IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        if (ShuttingDown is { } shuttingDown)
        {
            foreach (var handler in shuttingDown.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "shutdown");
                }
            }
        }
    }

    /// <summary>Raised by <see cref="Shutdown"/> after the quit call-backs, for what a subsystem keeps to the end (the preferences save).</summary>
    public event Action? ShuttingDown;

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");

    /// <summary>Tells every live component that the application gained or lost the focus.</summary>
    public void SendApplicationFocus(bool focused)
    {
        Application.IsFocused = focused;
        Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    private void Broadcast(Action<Component> call, string what)
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Surviving })
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var c in root.GetComponentsInChildren<Component>())
                {
                    if (c._live && c.Info.HasAppEvents)
                    {
                        Guard(c, call, what);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="step"/> to the frame at <paramref name="point"/>, after the steps already there; it
    /// runs each time a frame reaches that point from then on (a step added while its own point runs, from the
    /// next frame). A step that throws is logged under <paramref name="name"/> and the frame goes on. Any thread
    /// may add a step (a subsystem is made for the run wherever it is first asked for).
    /// </summary>
    public void AddFrameStep(FramePoint point, string name, Action step)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(step);
        if ((uint)point >= (uint)_points.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(point));
        }
        lock (_points)
        {
            ref var steps = ref _points[(int)point];
            Volatile.Write(ref steps, [.. steps, new FrameStep(name, step)]);
        }
    }

    /// <summary>The steps added to the frame, in the order the frame runs them.</summary>
    public IReadOnlyList<(FramePoint Point, string Name)> FrameSteps
    {
        get
        {
            var all = new List<(FramePoint, string)>();
            for (int p = 0; p < _points.Length; p++)
            {
                foreach (var s in Volatile.Read(ref _points[p]))
                {
                    all.Add(((FramePoint)p, s.Name));
                }
            }
            return all;
        }
    }

    private void RunPoint(FramePoint point)
    {
        var steps = Volatile.Read(ref _points[(int)point]);
        for (int i = 0; i < steps.Length; i++)
        {
            try
            {
                steps[i].Run();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, steps[i].Name);
            }
        }
    }

    private readonly record struct FrameStep(string Name, Action Run);

    private void AdvanceTime()
    {
        double now = _clock.Now;
        double real = now - _lastNow;
        _lastNow = now;
        double delta = Math.Min(real, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.RealtimeSinceStartup = now - _origin;
        Time.UnscaledDeltaTime = (float)delta;
        Time.UnscaledTime += delta;
        Time.DeltaTime = (float)(delta * Time.TimeScale);
        Time.Time += delta * Time.TimeScale;
    }

    private void RunFixedSteps()
    {
        double step = Time.FixedDeltaTime;
        if (step <= 0)
        {
            return;
        }
        float frameDelta = Time.DeltaTime;
        int guard = 0;
        while (Time.FixedTime + step <= Time.Time + 1e-9 && guard++ < 64)
        {
            Time.FixedTime += step;
            Time.InFixedStep = true;
            Time.DeltaTime = (float)step;
            RunList(_fixed, static c => c.OnFixedStep(), "OnFixedStep");
            Routines.StepFixed();
            Time.InFixedStep = false;
            Time.DeltaTime = frameDelta;
        }
        if (guard >= 64)
        {
            Time.FixedTime = Time.Time;
        }
    }

    private void RunStarts()
    {
        for (int round = 0; _startQueue.Count > 0 && round < 16; round++)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                if (!c._live || c._started)
                {
                    continue;
                }
                c._started = true;
                Guard(c, static x => x.OnStart(), "OnStart");
                if (c._live)
                {
                    Enlist(c);
                }
            }
        }
    }

    // the hot loop of the frame: a direct virtual call per component, no delegate in between, and the
    // exception guard outside the loop so the loop body stays tight
    private void RunFrameList()
    {
        var items = _frame.Items;
        int count = _frame.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    items[i]?.OnFrame();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnFrame of {items[i]}");
                i++;
            }
        }
    }

    private static void RunList(ComponentList list, Action<Component> call, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{what} of {c}");
            }
        }
    }

    private static void Guard(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of {c}");
        }
    }

    private void Enlist(Component c)
    {
        var info = c.Info;
        if (info.HasFrame)
        {
            _frame.Add(c);
        }
        if (info.HasLateFrame)
        {
            _late.Add(c);
        }
        if (info.HasFixedStep)
        {
            _fixed.Add(c);
        }
    }

    private void Delist(Component c)
    {
        _frame.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy && !c._created)
        {
            c._created = true;
            Guard(c, static x => x.OnCreated(), "OnCreated");
        }
        RefreshComponent(c);
    }

    /// <summary>Brings a component's live state in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        var owner = c._owner;
        if (owner is null)
        {
            return;
        }
        bool active = owner._scene is not null && owner.ActiveInHierarchy && !c._destroyed && !owner._destroyed;
        if (active && !c._created)
        {
            c._created = true;
            Guard(c, static x => x.OnCreated(), "OnCreated");
        }
        bool live = active && c._enabled && !c._destroyed && !(c._destroyPending && c is not Transform);
        if (live == c._live)
        {
            return;
        }
        c._live = live;
        if (live)
        {
            Guard(c, static x => x.OnEnabled(), "OnEnabled");
            if (!c._live)
            {
                return; // disabled from its own OnEnabled
            }
            if (c._started || !c.Info.HasStart)
            {
                c._started = true;
                Enlist(c);
            }
            else
            {
                _startQueue.Add(c);
            }
        }
        else
        {
            Delist(c);
            if (!active)
            {
                Routines.StopAllOf(c);
            }
            Guard(c, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    /// <summary>After activation or reparenting: creates, then enables or disables, every component of the tree.</summary>
    internal void RefreshTree(SceneObject root)
    {
        // a scratch list per nesting level (call-backs may activate other trees): activation and reparenting,
        // the daily work of pools, allocate nothing
        var all = _treeScratch.Count > 0 ? _treeScratch.Pop() : new List<Component>();
        try
        {
            root.CollectComponents(all);
            RefreshAll(all);
        }
        finally
        {
            all.Clear();
            _treeScratch.Push(all);
        }
    }

    private void RefreshAll(List<Component> all)
    {
        foreach (var c in all)
        {
            var owner = c._owner;
            if (owner is not null && !c._created && owner._scene is not null && owner.ActiveInHierarchy && !c._destroyed)
            {
                c._created = true;
                Guard(c, static x => x.OnCreated(), "OnCreated");
            }
        }
        foreach (var c in all)
        {
            RefreshComponent(c);
        }
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    private void ProcessDestroys()
    {
        for (int round = 0; _destroyQueue.Count > 0 && round < 16; round++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case SceneObject o:
                        DestroyNow(o);
                        break;
                    case Component c:
                        DestroyNow(c);
                        break;
                }
            }
        }
    }

    /// <summary>Destroys an object tree now: every component is disabled (parents first), then destroyed.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed)
        {
            return;
        }
        var all = obj.GetComponentsInChildren<Component>(includeInactive: true);
        var objects = obj.Transform.GetComponentsInChildrenObjects();
        foreach (var o in objects)
        {
            o._destroyPending = true;
        }
        foreach (var c in all)
        {
            c._destroyed = true;
            RefreshComponent(c);
            Routines.StopAllOf(c);
            Invokes.Cancel(c, null);
        }
        foreach (var c in all)
        {
            if (c._created)
            {
                Guard(c, static x => x.OnDestroyed(), "OnDestroyed");
            }
        }
        foreach (var o in objects)
        {
            o._destroyed = true;
        }
        if (Destroyed is { } destroyed)
        {
            foreach (var c in all)
            {
                destroyed(c);
            }
            foreach (var o in objects)
            {
                destroyed(o);
            }
        }
        var t = obj.Transform;
        if (t.Parent is not null)
        {
            t.Parent._children.Remove(t);
            t._parent = null;
        }
        else
        {
            obj._scene?.RemoveRoot(obj);
        }
    }

    private void DestroyNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }
        c._destroyed = true;
        RefreshComponent(c);
        Routines.StopAllOf(c);
        Invokes.Cancel(c, null);
        if (c._created)
        {
            Guard(c, static x => x.OnDestroyed(), "OnDestroyed");
        }
        if (c._owner is { } owner)
        {
            owner._components.Remove(c);
            owner._componentsVersion++;
        }
        Destroyed?.Invoke(c);
    }

    /// <summary>Raised for every scene object and component once it is destroyed (after its destroy call-backs), so holders of references can let go.</summary>
    public event Action<object>? Destroyed;

    /// <summary>Raised once when the runtime is disposed, so work it owns on other threads (web transfers) stops.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            Disposing?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "runtime disposal");
        }
        Presentation.Dispose();
        if (CurrentSlot.Value == this)
        {
            CurrentSlot.Value = null;
        }
    }
}
