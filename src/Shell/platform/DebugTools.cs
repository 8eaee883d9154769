using Engine;
using Engine.Gui;

namespace Kelvane;

/// <summary>
/// A frames-per-second counter over real time, with an optional on-screen label ("FPS: n", green at
/// 30 or more, red below) drawn on the immediate-mode layer while <see cref="isShowTools"/> is set.
/// </summary>
public sealed class DebugTools : GuiComponent
{
    public const int LabelFontSize = 35;
    public const int GoodFps = 30;

    // the counter's figure and the label switch belong to the run
    private static Counter S => RunState.Current(static _ => new Counter());

    private static int m_fps
    {
        get => S.Fps;
        set => S.Fps = value;
    }

    /// <summary>Shows the label of the current run (scripts read and write it).</summary>
    public static bool isShowTools
    {
        get => S.ShowTools;
        set => S.ShowTools = value;
    }

    private sealed class Counter
    {
        public int Fps;
        public bool ShowTools;
    }

    private float _elapseTime;
    private float _lastUpdateTime;
    private int _frame;
    private GuiStyle _style = new() { FontSize = LabelFontSize };

    /// <summary>The label's screen rectangle, from the top-left corner (scene data).</summary>
    public Rect fps = new(10, 10, 200, 50);

    public static int GetFps() => m_fps;

    /// <summary>The label text, or none while the label is hidden.</summary>
    public static string? LabelText => isShowTools ? "FPS: " + m_fps : null;

    /// <summary>The label colour: green at <see cref="GoodFps"/> frames per second or more, red below.</summary>
    public static Color LabelColor => m_fps >= GoodFps ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);

    protected override void OnStart()
    {
        _lastUpdateTime = Now();
        _style = new GuiStyle { FontSize = LabelFontSize };
    }

    protected override void OnFrame()
    {
        _frame++;
        _elapseTime = Now() - _lastUpdateTime;
        if (_elapseTime >= 1f)
        {
            m_fps = (int)(_frame / _elapseTime);
            _frame = 0;
            _lastUpdateTime = Now();
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (LabelText is not { } text)
        {
            return;
        }
        _style.TextColor = LabelColor;
        gui.Label(fps, text, _style);
    }

    private float Now() => (float)(SceneObject.Runtime?.Time.RealtimeSinceStartup ?? 0.0);
}
