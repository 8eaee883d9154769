using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// The developer's view of script errors, drawn by the shell itself on the immediate-mode layer (no
/// script, no bundle): a full-window error screen when an error stopped the start (message, file:line,
/// the source lines around it, the Lua traceback; C copies the text, R reloads the scripts, Q quits),
/// and, for later errors, a small overlay (count, last message, file:line) whose "Details" button opens the
/// same detail view over the running game (copy and close only). Players' builds ("ScriptErrorView" = "player") show a plain notice instead, and only for an error
/// that stopped the start. While the testers' assert window is on, it shows the errors instead.
/// </summary>
public sealed class ScriptErrorView : GuiComponent
{
    public const string ObjectName = "ScriptErrorView";

    public const string PlayerNotice = "The game could not start. Please close it and start it again.";

    private static readonly Color Backdrop = new(0.10f, 0.03f, 0.04f, 0.98f);
    private static readonly Color Accent = new(1f, 0.78f, 0.35f, 1f);
    private static readonly Color Dim = new(0.72f, 0.72f, 0.72f, 1f);
    private static readonly Color Marked = new(0.55f, 0.08f, 0.08f, 1f);

    private Runtime? _runtime;
    private bool _detail;
    private Vector2Scroll _scroll;

    /// <summary>What the view showed in its last pass: "screen", "detail", "overlay", "notice" or "none".</summary>
    public string Showing { get; private set; } = "none";

    /// <summary>Set when the view asked for a reload (R).</summary>
    public Action? Reload { get; set; }

    /// <summary>Opens the detail view of the latest error (what a click on the overlay does).</summary>
    public void OpenDetails() => _detail = true;

    /// <summary>Makes sure the view exists in <paramref name="runtime"/> (on its main thread).</summary>
    public static void Ensure(Runtime runtime)
    {
        var slot = runtime.Local(static _ => new Slot());
        if (slot.View is { IsDestroyed: false } || slot.Coming)
        {
            return;
        }
        slot.Coming = true;
        void Create()
        {
            slot.Coming = false;
            if (slot.View is { IsDestroyed: false })
            {
                return;
            }
            var obj = new SceneObject(ObjectName);
            obj.SurviveSceneLoads();
            slot.View = obj.AddComponent<ScriptErrorView>();
            slot.View._runtime = runtime;
        }
        if (runtime.IsMainThread)
        {
            Create();
        }
        else
        {
            runtime.MainThread.Post(Create);
        }
    }

    /// <summary>The view of <paramref name="runtime"/>, or none.</summary>
    public static ScriptErrorView? Of(Runtime runtime) => runtime.FindLocal<Slot>()?.View is { IsDestroyed: false } v ? v : null;

    private sealed class Slot
    {
        public ScriptErrorView? View;
        public bool Coming;
    }

    private struct Vector2Scroll
    {
        public System.Numerics.Vector2 Value;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var rt = _runtime ?? SceneObject.Runtime;
        Showing = "none";
        if (rt is null || AppConst.showAssertDialog)
        {
            return;
        }
        var errors = ScriptErrors.For(rt);
        bool player = ScriptErrorSettings.ShowsPlayerNotice;
        var fatal = errors.Fatal;
        float w = Math.Max(1, rt.Presentation.ScreenWidth), h = Math.Max(1, rt.Presentation.ScreenHeight);
        if (player)
        {
            if (fatal is not null)
            {
                Notice(gui, rt, w, h);
            }
            return;
        }
        if (fatal is not null)
        {
            Detail(gui, rt, fatal, errors, w, h, closable: false);
            return;
        }
        if (errors.Last is not { } last)
        {
            _detail = false;
            return;
        }
        if (_detail)
        {
            Detail(gui, rt, last, errors, w, h, closable: true);
            return;
        }
        Overlay(gui, last, errors, w, h);
    }

    private void Notice(ImmediateGui gui, Runtime rt, float w, float h)
    {
        Showing = "notice";
        var box = new Rect(w / 2 - 300, h / 2 - 90, 600, 180);
        gui.Label(box, "", new GuiStyle { BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 0.96f) });
        gui.Label(new Rect(box.X + 20, box.Y + 20, box.Width - 40, 90), PlayerNotice,
            new GuiStyle { FontSize = 24, WordWrap = true, Alignment = TextAnchor.UpperCenter });
        if (gui.Button(new Rect(box.X + box.Width / 2 - 80, box.Y + box.Height - 60, 160, 44), "Quit", Button(22)))
        {
            rt.Application.Quit();
        }
    }

    private void Overlay(ImmediateGui gui, ScriptError last, ScriptErrors errors, float w, float h)
    {
        Showing = "overlay";
        int kinds = errors.Errors.Count;
        string count = errors.Total == 1 ? "1 script error" : errors.Total.ToString(CultureInfo.InvariantCulture) + " script errors";
        if (kinds > 1)
        {
            count += " (" + kinds.ToString(CultureInfo.InvariantCulture) + " different)";
        }
        string line = last.Message + (last.Count > 1 ? "   ×" + last.Count.ToString(CultureInfo.InvariantCulture) : "");
        var box = new Rect(10, h - 84, Math.Min(w - 20, 760), 74);
        gui.Label(box, "", new GuiStyle { BackgroundColor = new Color(0.45f, 0.05f, 0.06f, 0.92f) });
        gui.Label(new Rect(box.X + 10, box.Y + 6, box.Width - 140, 22), count, new GuiStyle { FontSize = 18, TextColor = Accent });
        gui.Label(new Rect(box.X + 10, box.Y + 32, box.Width - 20, 40), line, new GuiStyle { FontSize = 16, WordWrap = true });
        // only its own small button opens the details: the game's clicks over the box (a shot at a fish) do not
        if (gui.Button(new Rect(box.X + box.Width - 120, box.Y + 4, 112, 26), "Details", Button(16)))
        {
            _detail = true;
        }
    }

    private void Detail(ImmediateGui gui, Runtime rt, ScriptError e, ScriptErrors errors, float w, float h, bool closable)
    {
        Showing = closable ? "detail" : "screen";
        gui.Label(new Rect(0, 0, w, h), "", new GuiStyle { BackgroundColor = Backdrop });
        float x = 36, width = w - 72, y = 24;
        string title = e.Headline ?? (e.Count > 1 ? $"Script error (×{e.Count}); the game goes on" : "Script error; the game goes on");
        var titleStyle = new GuiStyle { FontSize = 30, TextColor = Accent, WordWrap = true };
        gui.Label(new Rect(x, y, width, 40), title, titleStyle);
        y += 48;
        var messageStyle = new GuiStyle { FontSize = 22, WordWrap = true };
        float mh = gui.CalcHeight(e.Message, messageStyle, width);
        gui.Label(new Rect(x, y, width, mh), e.Message, messageStyle);
        y += mh + 10;
        if (e.File is not null)
        {
            gui.Label(new Rect(x, y, width, 22), "at " + e.File + ":" + e.Line.ToString(CultureInfo.InvariantCulture), new GuiStyle { FontSize = 18, TextColor = Dim });
            y += 30;
        }
        if (e.Source.Count > 0)
        {
            var code = new GuiStyle { FontSize = 18 };
            foreach (var (n, text) in e.Source)
            {
                var row = new Rect(x, y, width, 24);
                if (n == e.Line)
                {
                    gui.Label(row, "", new GuiStyle { BackgroundColor = Marked });
                }
                gui.Label(new Rect(x + 6, y + 2, 56, 22), n.ToString(CultureInfo.InvariantCulture), new GuiStyle { FontSize = 18, TextColor = Dim, Alignment = TextAnchor.UpperRight });
                gui.Label(new Rect(x + 76, y + 2, width - 80, 22), text, code);
                y += 24;
            }
            y += 12;
        }
        string trace = Traceback(e.Text);
        float footer = 64;
        if (trace.Length > 0 && y < h - footer - 40)
        {
            var traceStyle = new GuiStyle { FontSize = 16, TextColor = Dim, WordWrap = true };
            var area = new Rect(x, y, width, h - footer - y - 8);
            _scroll.Value = gui.ScrolledLabel(area, _scroll.Value, trace, traceStyle);
        }
        float by = h - footer + 10;
        var input = InputState.For(rt);
        bool copy = gui.Button(new Rect(x, by, 170, 42), "C  Copy", Button(20)) || input.GetKeyDown(Key.C);
        // reload and quit belong to the error screen (the game is stopped); over a running game the details only
        // copy and close, so a click or key meant for the game cannot restart or end it
        bool reload = !closable && (gui.Button(new Rect(x + 186, by, 170, 42), "R  Reload", Button(20)) || input.GetKeyDown(Key.R));
        bool quit = !closable && (gui.Button(new Rect(x + 372, by, 170, 42), "Q  Quit", Button(20)) || input.GetKeyDown(Key.Q));
        bool close = closable && (gui.Button(new Rect(x + 186, by, 170, 42), "Esc  Close", Button(20)) || input.GetKeyDown(Key.Escape));
        if (errors.Errors.Count > 1)
        {
            gui.Label(new Rect(x + 744, by + 10, width - 744, 30), errors.Errors.Count.ToString(CultureInfo.InvariantCulture) + " different errors, " + errors.Total.ToString(CultureInfo.InvariantCulture) + " in all (the log has each)", new GuiStyle { FontSize = 16, TextColor = Dim });
        }
        if (copy)
        {
            rt.Application.Clipboard.SetText(ScriptErrors.CopyText(e));
        }
        if (reload)
        {
            _detail = false;
            rt.MainThread.Post(() => (Reload ?? DefaultReload)());
        }
        if (quit)
        {
            rt.Application.Quit();
        }
        if (close)
        {
            _detail = false;
        }
    }

    private static void DefaultReload()
    {
        if (AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua) is { } lua)
        {
            lua.ResetLua();
        }
    }

    private static string Traceback(string text)
    {
        int at = text.IndexOf("stack traceback:", StringComparison.Ordinal);
        return at < 0 ? string.Empty : text[at..].Replace("\t", "    ", StringComparison.Ordinal).TrimEnd();
    }

    private static GuiStyle Button(int size)
    {
        var s = GuiStyle.DefaultButton;
        s.FontSize = size;
        return s;
    }
}
