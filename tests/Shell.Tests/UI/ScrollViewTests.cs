/*
 * Tests a grid that shows many elements through few objects, and a reel that spins its children
 * and stops on a chosen one. Grid configures the scroll view from Lua, where SetElement writes
 * each label and counts its calls in the global set; elements are numbered from 1. Reel names its
 * children by number, and those numbers are the ids given to Run. Both helpers step one frame
 * before returning; the tests then drive the scene and read the components, the Lua globals or the
 * logged messages.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

/// <summary>The grid scroll view and the looping reel.</summary>
[Collection(ShellStatics.Name)]
public sealed class ScrollViewTests : IDisposable
{
    private readonly LuaUIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private string Text(string expr)
    {
        _ui.Run("__r = tostring(" + expr + ")");
        return (string)_ui.Global("__r")!;
    }

    /// <summary>A 310 x 400 grid with padding 10, elements 90 x 90 and spacing 10, filled from Lua.</summary>
    private ScrollView Grid(int total, float width = 310)
    {
        var go = _ui.Rect("Grid", null, Vector2.Zero, new Vector2(width, 400));
        go.AddComponent<RectMask>();
        var template = _ui.Rect("Cell", go.Transform, Vector2.Zero, new Vector2(90, 90));
        _ui.Rect("Name", template.Transform, Vector2.Zero, new Vector2(80, 20), image: false).AddComponent<Label>();
        _ui.SetGlobal("go", go);
        _ui.SetGlobal("template", template);
        _ui.Run($$"""
            grid = go:AddComponent('Kelvane.ScrollView')
            grid.template = template
            grid:SetOffset(10, 10, 10, 10)
            grid.ElementSize = Vector2.New(90, 90)
            grid.Spacing = Vector2.New(10, 10)
            grid.Direction = Kelvane.EDirection.Vertical
            grid.Total = {{total}}
            set = 0
            grid.SetElement = function(t, i)
                set = set + 1
                Kelvane.UIUtility.FindText(t, 'Name').text = 'item ' .. i
            end
            grid:Initialize()
            """);
        _ui.Step();
        return go.GetComponent<ScrollView>()!;
    }

    [Fact]
    public void The_grid_measures_its_columns_rows_and_bounds()
    {
        var grid = Grid(100);
        // A width of 310 less 20 of padding leaves 290, just enough for three elements of 90 and
        // two gaps of 10. The height shows three full rows and part of a fourth. The 15 elements
        // are five rows of three, one row more than the window needs.
        Assert.Equal(3, grid.m_nColumn);
        Assert.Equal(4, grid.m_nRow);
        Assert.Equal(15, grid.m_ShowTotal);
        // 100 elements in threes need 34 rows: 34 * 90 + 33 * 10 + 20 of padding = 3410, less the
        // 400 window.
        Assert.Equal(3010f, grid.m_fMax.Y);
        Assert.Equal(15, grid.m_UseList.Count);
        var e4 = grid.m_UseList.Single(t => t.index == 4).ts as UIRectangle;
        // Measured from the top left to the element's centre: 10 + 45 across, 10 + 100 + 45 down.
        Assert.Equal(new Vector2(55, -155), e4!.AnchoredPosition); // row 2, column 1
        Assert.Equal("item 4", UIUtility.FindText(e4, "Name")!.Text);
        // Ten units less width leave 280, short of the 290 that three columns need.
        Assert.Equal(2, Grid(100, 300).m_nColumn);
    }

    [Fact]
    public void A_fling_glides_and_stops_and_the_elements_stay_bounded_over_a_huge_total()
    {
        var grid = Grid(1_000_000);
        _ui.Drag(LuaUIScene.Screen(0, -150), LuaUIScene.Screen(0, 150), steps: 4);
        float released = grid.Content!.AnchoredPosition.Y;
        _ui.Step(5);
        Assert.True(grid.Content.AnchoredPosition.Y > released, "the content glides on");
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            _ui.Step();
            most = Math.Max(most, grid.ElementObjectCount);
        }
        Assert.Equal(Vector2.Zero, grid.m_v2EndDetal);
        // The upper bound is 24: the 15 shown and three more rows of three, whatever the total.
        Assert.InRange(most, 15, 15 + 2 * 3 + 3);
        Assert.All(grid.m_UseList, t => Assert.Equal("item " + t.index, UIUtility.FindText(t.ts, "Name")!.Text));
    }

    [Fact]
    public void A_short_grid_bounces_back_to_its_top_and_never_shows_indices_below_one()
    {
        var grid = Grid(5);
        // Five elements make two rows, 210 high in a window of 400, so there is nothing to scroll
        // and both drags must end at 0.
        Assert.Equal(0f, grid.m_fMax.Y);
        _ui.Drag(LuaUIScene.Screen(0, -100), LuaUIScene.Screen(0, 60), steps: 4);
        _ui.Step(120);
        Assert.Equal(0f, grid.Content!.AnchoredPosition.Y);
        _ui.Drag(LuaUIScene.Screen(0, 100), LuaUIScene.Screen(0, -60), steps: 4);
        _ui.Step(120);
        Assert.Equal(0f, grid.Content!.AnchoredPosition.Y);
        Assert.All(grid.m_UseList, t => Assert.InRange(t.index, 1, 5));
    }

    [Fact]
    public void A_filling_error_is_logged_and_the_grid_keeps_filling()
    {
        var grid = Grid(30);
        // The missing child comes back as nil, and indexing it raises before the count. Of the 15
        // elements 14 are counted, and the failed one stays in use.
        _ui.Run("""
            grid.SetElement = function(t, i)
                if i == 2 then local missing = Kelvane.UIUtility.FindText(t, 'Price') missing.text = 'x' end
                set = set + 1
            end
            set = 0
            grid:Initialize()
            """);
        _ui.Step();
        Assert.Contains(_ui.Host.Messages, m => m.Contains("traceback") && m.Contains("attempt to index"));
        Assert.Equal("14", Text("set"));
        Assert.Equal(15, grid.m_UseList.Count);
    }

    [Fact]
    public void A_grid_without_template_says_so_and_stays_inert()
    {
        var go = _ui.Rect("Bare", null, Vector2.Zero, new Vector2(100, 100), image: false);
        var grid = go.AddComponent<ScrollView>();
        grid.Total = -4;
        grid.Initialize();
        Assert.Contains(_ui.Host.Messages, m => m.Contains("SrollView 缺少模板"));
        _ui.Step(2);
        Assert.Equal(0, grid.ElementObjectCount);
    }

    private LoopList Reel(int children, int inactive = -1)
    {
        var go = _ui.Rect("Reel", null, Vector2.Zero, new Vector2(200, 100), image: false);
        for (int i = 0; i < children; i++)
        {
            var c = _ui.Rect(i.ToString(CultureInfo.InvariantCulture), go.Transform, Vector2.Zero, new Vector2(200, 74), image: false);
            c.SetActive(i != inactive);
        }
        var reel = go.AddComponent<LoopList>();
        reel.speed = 30f;
        _ui.Step();
        return reel;
    }

    [Fact]
    public void The_reel_numbers_its_active_children()
    {
        var reel = Reel(5, inactive: 2);
        // Keys are the child names, values their places among the active children: leaving out
        // child 2 moves 3 and 4 up to places 2 and 3.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 1, [3] = 2, [4] = 3 }, reel.id_order);
        Assert.Equal(100f, reel.distance);
        reel.Run(2, null, 0f);
        Assert.Contains(_ui.Host.Messages, m => m.Contains(" looplist Run can't find id = 2"));
        Assert.False(reel.brun);
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(3, 2.0f)]
    [InlineData(6, 0.5f)]
    public void The_reel_stops_on_the_chosen_child_after_overshooting_and_calls_back(int prize, float delay)
    {
        var reel = Reel(8);
        _ui.SetGlobal("reel", reel);
        // The invariant culture keeps the decimal point; a decimal comma would reach Lua as two
        // arguments, 1 and 0.
        _ui.Run($"stopped = 0 reel:Run({prize}, function() stopped = stopped + 1 end, {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        float lowest = float.MaxValue;
        bool spun = false;
        // The limit of 1200 frames ends the loop for a reel that never stops, which the brun
        // assertion then reports.
        for (int i = 0; i < 60 * 20 && reel.brun; i++)
        {
            _ui.Step();
            spun |= reel.currentspeed >= 29f;
            // The lowest point is sampled from the child at index while bcheck is set. Without
            // such a frame it would stay at float.MaxValue and fail the comparison with -offsetY.
            if (reel.bcheck)
            {
                lowest = Math.Min(lowest, reel.list[reel.index].LocalPosition.Y);
            }
        }
        Assert.True(spun, "the reel reached its cruising speed");
        Assert.False(reel.brun);
        Assert.Equal("1", Text("stopped"));
        var target = reel.Transform.Find(prize.ToString(CultureInfo.InvariantCulture))!;
        Assert.Equal(0f, target.LocalPosition.Y, 3);
        Assert.Equal(-reel.offsetY, lowest, 0); // the overshoot below the rest line
        // the reel is still evenly spaced
        var ys = reel.list.Select(t => t.LocalPosition.Y).OrderBy(y => y).ToArray();
        for (int i = 1; i < ys.Length; i++)
        {
            Assert.Equal(100f, ys[i] - ys[i - 1], 2);
        }
    }

    [Fact]
    public void Without_a_delay_the_reel_spins_until_the_scripts_call_RunCheck()
    {
        var reel = Reel(6);
        reel.Run(4, null, 0f);
        // A delay of 0 brings no stop of its own: after 600 frames the reel still runs, and only
        // the RunCheck call lets it settle on child 4.
        _ui.Step(600);
        Assert.True(reel.brun);
        Assert.False(reel.bcheck);
        reel.RunCheck();
        _ui.Step(600);
        Assert.False(reel.brun);
        Assert.Equal(0f, reel.Transform.Find("4")!.LocalPosition.Y, 3);
    }
}
