using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// The on-screen window that shows error, assert and exception texts with their stack traces to
/// testers (when <see cref="AppConst.showAssertDialog"/> is set). Texts may arrive from any thread; the
/// window's object is created on the main thread. The window keeps one text on screen at a time;
/// "OK" steps to the next, and after the last it hides and forgets them. It is drawn on the
/// immediate-mode layer, over the game's UI.
/// </summary>
public sealed class AssertDialog : GuiComponent
{
    public const string ObjectName = "AssetDialog";
    public const string Title = "Assert";
    public const string OkLabel = "OK";
    public const int FontSize = 26;
    public const int WindowId = 0x4153;

    private static readonly object Lock = new();
    private static bool s_show;
    private static int s_txtIdx;
    private static readonly List<string> TxtArray = new();
    private Window? _run;

    private int _wndWidth;
    private int _wndHeight;
    private Rect _windowRect;
    private Vector2 _scrollPosition;
    private GuiStyle _style = TitleStyle(null);
    private GuiStyle _styleContent = ContentStyle();
    private GuiStyle _okStyle = OkStyle();
    private bool _isRectInit;

    /// <summary>The background picture of the window's title style (scene data; none: a plain dark window).</summary>
    public static Texture2D? TitleBackground { get; set; }

    /// <summary>Whether the window is to be shown.</summary>
    public static bool Showing
    {
        get
        {
            lock (Lock)
            {
                return s_show;
            }
        }
    }

    /// <summary>The pending texts, in arrival order.</summary>
    public static IReadOnlyList<string> PendingTexts
    {
        get
        {
            lock (Lock)
            {
                return TxtArray.ToArray();
            }
        }
    }

    /// <summary>The text on screen, or none.</summary>
    public static string? CurrentText
    {
        get
        {
            lock (Lock)
            {
                return s_txtIdx >= 0 && s_txtIdx < TxtArray.Count ? TxtArray[s_txtIdx] : null;
            }
        }
    }

    /// <summary>The living window component, or none.</summary>
    public static AssertDialog? Instance => Live(RunState.Current(static _ => new Window()));

    public Rect WindowRect => _windowRect;

    public bool IsRectInit => _isRectInit;

    public Vector2 ScrollPosition
    {
        get => _scrollPosition;
        set => _scrollPosition = value;
    }

    /// <summary>The style of the window and its title.</summary>
    public GuiStyle Style => _style;

    /// <summary>The style of the text.</summary>
    public GuiStyle StyleContent => _styleContent;

    /// <summary>Adds <paramref name="text"/> to the window unless it is already pending; from any thread.</summary>
    public static void AssertMessageBox(string text)
    {
        lock (Lock)
        {
            if (TxtArray.Contains(text))
            {
                return;
            }
            TxtArray.Add(text);
            s_show = true;
        }
        // the window belongs to the run of the calling flow; with no run there is nowhere to show it
        if (Runtime.Current is not { } rt)
        {
            return;
        }
        var run = RunState.For(rt, static _ => new Window());
        lock (Lock)
        {
            if (Live(run) is not null || run.Coming)
            {
                return;
            }
            run.Coming = true;
        }
        if (rt.IsMainThread)
        {
            CreateWindowObject(run);
        }
        else
        {
            rt.MainThread.Post(() => CreateWindowObject(run));
        }
    }

    /// <summary>"OK": the next pending text; after the last one the window hides and the list empties.</summary>
    public static void Ok()
    {
        lock (Lock)
        {
            s_txtIdx++;
            if (s_txtIdx >= TxtArray.Count)
            {
                ClearLocked();
            }
        }
        if (Instance is { } d)
        {
            d._scrollPosition = Vector2.Zero;
        }
    }

    /// <summary>Forgets every pending text and hides the window.</summary>
    public static void Clear()
    {
        lock (Lock)
        {
            ClearLocked();
        }
    }

    /// <summary>
    /// One immediate-mode pass: fixes the window rectangle at the first pass where the screen is wider
    /// than high; true when the window is to be drawn now. A window without a valid text hides itself.
    /// </summary>
    public bool Layout(int screenWidth, int screenHeight)
    {
        if (!_isRectInit)
        {
            if (screenWidth <= screenHeight)
            {
                return false;
            }
            _wndWidth = screenWidth / 2;
            _wndHeight = screenHeight / 2;
            _windowRect = new Rect((screenWidth - _wndWidth) / 2f, (screenHeight - _wndHeight) / 2f, _wndWidth, _wndHeight);
            _isRectInit = true;
        }
        lock (Lock)
        {
            if (!s_show)
            {
                return false;
            }
            if (s_txtIdx < 0 || s_txtIdx >= TxtArray.Count)
            {
                ClearLocked();
                _scrollPosition = Vector2.Zero;
                return false;
            }
        }
        return true;
    }

    /// <summary>The scrolled text area inside the window: at (5, 35), the window's size less (20, 90).</summary>
    public Rect TextArea => new(5, 35, _wndWidth - 20, _wndHeight - 90);

    /// <summary>The "OK" button across the bottom 50 units of the window.</summary>
    public Rect OkButton => new(0, _wndHeight - 50, _wndWidth, 50);

    protected override void OnStart()
    {
        var rt = SceneObject.Runtime;
        if (rt is not null)
        {
            _wndWidth = rt.Application.ScreenWidth / 2;
            _wndHeight = rt.Application.ScreenHeight / 2;
        }
        _style = TitleStyle(TitleBackground);
        _styleContent = ContentStyle();
        _okStyle = OkStyle();
        _scrollPosition = Vector2.Zero;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var rt = SceneObject.Runtime;
        if (rt is null || !Layout(rt.Presentation.ScreenWidth, rt.Presentation.ScreenHeight))
        {
            return;
        }
        gui.Window(WindowId, _windowRect, DrawWindow, Title, _style);

        void DrawWindow(int id)
        {
            string text = CurrentText ?? string.Empty;
            _scrollPosition = gui.ScrolledLabel(TextArea, _scrollPosition, text, _styleContent);
            if (gui.Button(OkButton, OkLabel, _okStyle))
            {
                Ok();
            }
        }
    }

    private static GuiStyle TitleStyle(Texture2D? background)
    {
        var s = GuiStyle.DefaultWindow;
        s.WordWrap = true;
        s.TextColor = Color.White;
        s.FontSize = FontSize;
        s.Alignment = TextAnchor.UpperCenter;
        s.Background = background;
        // nearly opaque: the texts must stay readable over a busy screen
        s.BackgroundColor = new Color(0.08f, 0.08f, 0.08f, 0.97f);
        return s;
    }

    private static GuiStyle OkStyle()
    {
        var s = GuiStyle.DefaultButton;
        s.FontSize = FontSize;
        return s;
    }

    private static GuiStyle ContentStyle() => new()
    {
        WordWrap = true,
        TextColor = new Color(1f, 0f, 0f, 1f),
        FontSize = FontSize,
    };

    protected override void OnDestroyed()
    {
        if (_run is { } run && run.Dialog == this)
        {
            run.Dialog = null;
        }
    }

    private static AssertDialog? Live(Window run) => run.Dialog is { IsDestroyed: false } d ? d : null;

    private static void CreateWindowObject(Window run)
    {
        try
        {
            if (Live(run) is null)
            {
                var obj = new SceneObject(ObjectName);
                obj.SurviveSceneLoads();
                var window = obj.AddComponent<AssertDialog>();
                window._run = run;
                run.Dialog = window;
            }
        }
        finally
        {
            lock (Lock)
            {
                run.Coming = false;
            }
        }
    }

    // the window of one run (its texts are the process's, fed by the log hook)
    private sealed class Window
    {
        public AssertDialog? Dialog;

        // set while the window's object is being made (posted from another thread)
        public bool Coming;
    }

    private static void ClearLocked()
    {
        TxtArray.Clear();
        s_show = false;
        s_txtIdx = 0;
    }
}
