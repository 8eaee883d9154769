/*
 * Drives buttons, drags and line points with simulated pointer input and counts the callbacks they
 * raise. Lua handlers write to globals, which Text reads back as strings, while the C# listeners
 * count in local variables. Time passes only through the scene's frames at 60 per second, so a
 * number of steps stands for a fixed duration. Components are added and stepped once before most
 * input, and Screen turns canvas positions into pointer positions.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

/// <summary>The press-aware button and the input widgets, driven by the pointer on the 60 fps test clock.</summary>
[Collection(ShellStatics.Name)]
public sealed class ButtonTests : IDisposable
{
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Evaluates a Lua expression by way of the global __r. Because tostring turns nil into the
    /// text "nil", the cast gets a string even for a variable that was never set.
    /// </summary>
    private string Text(string expr)
    {
        _ui.Run("__r = tostring(" + expr + ")");
        return (string)_ui.Global("__r")!;
    }

    /// <summary>
    /// Creates a button of 200 by 100 at the canvas centre with both Lua handlers bound and their
    /// counters at zero. The last argument of AddLongPressEvent is the hold time in seconds.
    /// </summary>
    private SceneObject BoundButton()
    {
        var go = _ui.Rect("Fire", null, Vector2.Zero, new Vector2(200, 100));
        _ui.SetGlobal("go", go);
        _ui.Run("""
            longs, clicks = 0, 0
            Kelvane.UIUtility.AddLongPressEvent(go, function(o, info) longs = longs + 1 end, 'l', 0.5)
            Kelvane.UIUtility.AddClickEvent(go, function(o, info) clicks = clicks + 1 end, 'c')
            """);
        _ui.Step();
        return go;
    }

    [Fact]
    public void Holding_one_second_fires_the_long_press_every_frame_after_half_a_second_and_swallows_the_click()
    {
        BoundButton();
        var at = LuaUIScene.Screen(0, 0);
        _ui.MouseDown(at);
        _ui.Step(29); // 0.5 s held: not yet
        Assert.Equal("0", Text("longs"));
        _ui.Step(31); // to 1 s
        int longs = int.Parse(Text("longs"), CultureInfo.InvariantCulture);
        // One second is 60 frames, of which 30 lie past the half-second threshold. The range
        // allows one frame either way for rounding.
        Assert.InRange(longs, 29, 31);
        _ui.MouseUp(at);
        Assert.Equal("0", Text("clicks"));
    }

    [Fact]
    public void A_short_tap_fires_only_the_click()
    {
        BoundButton();
        _ui.Click(LuaUIScene.Screen(0, 0));
        // Runs for a second after the release, well past the long-press time, so a hold timer that
        // outlived the tap would show up in the counter.
        _ui.Step(60);
        Assert.Equal("0", Text("longs"));
        Assert.Equal("1", Text("clicks"));
    }

    [Fact]
    public void Press_repeat_once_per_hold_and_leaving_stops_it_without_a_release()
    {
        var go = _ui.Rect("Repeat", null, Vector2.Zero, new Vector2(200, 100));
        var repeat = go.AddComponent<RepeatButton>();
        repeat.invokeOnce = true;
        repeat.interval = 0.1f;
        int presses = 0, releases = 0;
        repeat.onPress.AddListener(() => presses++);
        repeat.onRelease.AddListener(() => releases++);
        _ui.MouseDown(LuaUIScene.Screen(0, 0));
        // 30 frames are 0.5 s, or five intervals of 0.1 s, yet with invokeOnce only one press may
        // be counted.
        _ui.Step(30);
        _ui.MouseUp(LuaUIScene.Screen(0, 0));
        Assert.Equal(1, presses);
        Assert.Equal(1, releases);

        repeat.invokeOnce = false;
        _ui.MouseDown(LuaUIScene.Screen(0, 0));
        _ui.Step(12);
        int held = presses;
        // The count still includes the press from the first hold, so more than 2 means at least
        // two new ones within 12 frames (0.2 s).
        Assert.True(held > 2, $"repeats while held ({held})");
        // The button reaches only 100 units from the centre. The next 20 frames cover three
        // intervals, so a repeat that kept running would raise the count.
        _ui.MouseMove(LuaUIScene.Screen(500, 0)); // off the button
        _ui.Step(20);
        Assert.Equal(held, presses);
        // The one release belongs to the first hold: leaving the button ends the repeat but does
        // not raise onRelease.
        Assert.Equal(1, releases);
    }

    [Fact]
    public void Disabled_button_greys_its_children_and_gets_their_colours_back()
    {
        var go = _ui.Rect("Locked", null, Vector2.Zero, new Vector2(200, 100));
        var label = _ui.Rect("Label", go.Transform, Vector2.Zero, new Vector2(100, 30), image: false).AddComponent<Label>();
        label.Color = new Color(1, 0.8f, 0, 1);
        var button = go.AddComponent<MyButton>();
        button.changeChildColor = true;
        button.Interactable = false;
        // The tint is applied during a frame, so each change of Interactable needs a Step before
        // the colours are read.
        _ui.Step();
        Assert.Equal(button.Colors.DisabledColor, label.Color);
        Assert.Equal(button.Colors.DisabledColor, go.GetComponent<Image>()!.Color);
        button.Interactable = true;
        _ui.Step();
        // The label must return to its own colour, not to the button's normal tint, so the colour
        // has to be remembered before greying.
        Assert.Equal(new Color(1, 0.8f, 0, 1), label.Color);
        Assert.Equal(Color.White, go.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The limit itself does not count: 1920 * 0.05 = 96 leaves the callback uncalled and swiped at
    /// nil. Beyond it, the argument is true for a swipe to the right and false to the left.
    /// </summary>
    [Theory]
    [InlineData(96f, "nil")] // 5 % of 1920
    [InlineData(-100f, "false")]
    [InlineData(100f, "true")]
    public void A_swipe_is_reported_once_past_five_percent_of_the_screen_width(float dx, string expected)
    {
        var go = _ui.Rect("Swipe", null, Vector2.Zero, new Vector2(600, 300));
        _ui.SetGlobal("go", go);
        _ui.Run("swiped = nil count = 0 local d = go:AddComponent('Kelvane.MyDrag') d:setFunc(function(right) swiped = right count = count + 1 end)");
        _ui.Step();
        _ui.Drag(LuaUIScene.Screen(0, 0), LuaUIScene.Screen(dx, 0), steps: 6);
        Assert.Equal(expected, Text("swiped"));
        Assert.Equal(expected == "nil" ? "0" : "1", Text("count"));
    }

    [Fact]
    public void Press_duration_is_reported_in_seconds_and_the_line_point_follows_a_drag()
    {
        var go = _ui.Rect("Hold", null, Vector2.Zero, new Vector2(600, 300));
        go.AddComponent<UILine>().AddPoint(Vector2.Zero);
        go.GetComponent<UILine>()!.AddPoint(new Vector2(100, 0));
        go.AddComponent<DragUICompont>();
        _ui.SetGlobal("go", go);
        _ui.Run("local p = go:AddComponent('Kelvane.ButtonPointDown') p.onPressDown = function() down = true end p.onPressUp = function(s) held = s end");
        _ui.Step();
        _ui.Drag(LuaUIScene.Screen(0, 0), LuaUIScene.Screen(-100, 50), steps: 30);
        Assert.Equal("true", Text("down"));
        // 30 drag steps at 60 frames per second are about 0.5 s. Lua writes the number with a
        // decimal point, so it is parsed with the invariant culture.
        Assert.InRange(double.Parse(Text("held"), System.Globalization.CultureInfo.InvariantCulture), 0.45, 0.6);
        var p0 = go.GetComponent<UILine>()!.GetPoint(0);
        // The drag starts on point 0, at the origin, and that point ends where the pointer did, in
        // canvas units.
        Assert.Equal(-100f, p0.X, 1);
        Assert.Equal(50f, p0.Y, 1);
    }
}
