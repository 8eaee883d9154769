using Engine.Core;
using Engine.Prefs;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The shell's state of one run: the facade with its manager registry and controller, the boot
/// component, the main-thread dispatcher's queue, the network event queue, the start-up flag, the notice dialog, the
/// encrypted preferences' store and the device record. It hangs
/// off the engine's <see cref="Runtime"/> like the engine's own subsystems, so two runs (two tests, a
/// restart in the same process) never see each other's managers. The static entry points scripts use
/// (<see cref="AppFacade.Instance"/>, <see cref="Controller.Instance"/>, <see cref="AppMain.Instance"/>,
/// <see cref="MainThreadDispatcher.Instance"/>, <see cref="GameManager.initialize"/>, <see cref="Abonormal"/>)
/// are thin facades over <see cref="Current"/>.
/// </summary>
public sealed class ShellContext
{
    private static readonly object DetachedLock = new();
    private static ShellContext? s_detached;

    private readonly object _managersLock = new();
    private readonly Dictionary<string, object> _managers = new(StringComparer.Ordinal);
    private readonly Queue<Action> _dispatchQueue = new();
    private AppFacade? _facade;
    private volatile bool _initialized;

    private ShellContext(Runtime? runtime)
    {
        Runtime = runtime;
        Controller = new Controller();
    }

    /// <summary>The shell state of <paramref name="runtime"/>, made on first use.</summary>
    public static ShellContext For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Local(static r => new ShellContext(r));
    }

    /// <summary>
    /// The shell state of the calling flow's runtime. Code that runs with no runtime at all (a tool,
    /// a test of plain objects) shares one detached state.
    /// </summary>
    public static ShellContext Current
    {
        get
        {
            if (Runtime.Current is { } rt)
            {
                return For(rt);
            }
            lock (DetachedLock)
            {
                return s_detached ??= new ShellContext(null);
            }
        }
    }

    /// <summary>The run this state belongs to; none for the detached state.</summary>
    public Runtime? Runtime { get; }

    /// <summary>The message map of the run.</summary>
    public Controller Controller { get; }

    /// <summary>The application's facade of the run; "StartUp" is registered when it is made.</summary>
    public AppFacade Facade
    {
        get
        {
            if (_facade is null)
            {
                lock (_managersLock)
                {
                    _facade ??= new AppFacade(this);
                }
            }
            return _facade;
        }
    }

    /// <summary>The boot component of the run while it lives.</summary>
    public AppMain? AppMain
    {
        get => Alive(_appMain) ? _appMain : null;
        internal set => _appMain = value;
    }

    private AppMain? _appMain;

    /// <summary>Forgets <paramref name="main"/> if it is the run's boot component; true when it was.</summary>
    internal bool Forget(AppMain main)
    {
        if (_appMain != main)
        {
            return false;
        }
        _appMain = null;
        return true;
    }

    /// <summary>The main-thread dispatcher of the run while it lives.</summary>
    public MainThreadDispatcher? Dispatcher
    {
        get => Alive(_dispatcher) ? _dispatcher : null;
        internal set => _dispatcher = value;
    }

    private MainThreadDispatcher? _dispatcher;

    internal void Forget(MainThreadDispatcher dispatcher)
    {
        if (_dispatcher == dispatcher)
        {
            _dispatcher = null;
        }
    }

    /// <summary>Set once the scripts have been started.</summary>
    public bool Initialized
    {
        get => _initialized;
        set => _initialized = value;
    }

    /// <summary>Whether the frames-per-second label shows (scripts switch it).</summary>
    public bool ShowTools { get; set; }

    /// <summary>The last frames-per-second figure of the counter.</summary>
    public int Fps { get; set; }

    /// <summary>The device the boot recorded.</summary>
    public DEVICE_NAME DeviceName { get; set; } = DEVICE_NAME.OTHERS;

    public DEVICE_TYPE DeviceType { get; set; } = DEVICE_TYPE.OTHERS;

    /// <summary>The events the network transports hand to the main thread (<see cref="NetworkManager.AddEvent"/>).</summary>
    public NetworkEventQueue NetworkEvents { get; } = new();

    /// <summary>The preference store of the encrypted preferences (<see cref="CryptoPrefs"/>).</summary>
    public Preferences? PrefsStore { get; set; }

    // the in-memory values of the encrypted preferences, gone with the run
    internal Dictionary<string, int> AppInts { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, float> AppFloats { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, string> AppStrings { get; } = new(StringComparer.Ordinal);

    /// <summary>The on-screen assert window of the run (its texts are the process's, fed by the log hook).</summary>
    internal AssertDialog? AssertWindow { get; set; }

    /// <summary>Set while the assert window's object is being made (posted from another thread).</summary>
    internal bool AssertWindowComing { get; set; }

    /// <summary>The notice dialog's panel and settings.</summary>
    internal NoticeState Notice { get; } = new();

    /// <summary>Actions queued for the dispatcher; lock the queue itself.</summary>
    internal Queue<Action> DispatchQueue => _dispatchQueue;

    internal object ManagersLock => _managersLock;

    internal Dictionary<string, object> Managers => _managers;

    /// <summary>The boot object "GameManager" once found (kept by the facade).</summary>
    internal SceneObject? GameManagerObject { get; set; }

    private bool Alive(Component? c) => c is { IsDestroyed: false } && (Runtime is null || c.SceneObject.Runtime == Runtime);
}
