/*
 * Checks how a horizontal pager picks its resting page after a drag, and how a nested scroll area
 * shares drags with it. Pager builds the pages, steps a frame and, for a later start page, moves
 * there and forgets the changes this caused. Swipe turns a share of the scroll range into a
 * pointer drag. Page changes are collected in _changes, and positions are read from the scroll
 * area as normalised values, 0 on the first page and 1 on the last.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.UI;

/// <summary>The pager over a horizontal scroll area, and the arbitration of nested scroll areas.</summary>
[Collection(ShellStatics.Name)]
public sealed class PageViewTests : IDisposable
{
    private readonly LuaUIScene _ui = new();
    private readonly List<int> _changes = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 400 x 200 pager of <paramref name="pages"/> pages of 400 x 200, on page <paramref name="start"/>.</summary>
    private PageView Pager(int pages, int start = 0)
    {
        var go = _ui.Rect("Banner", null, Vector2.Zero, new Vector2(400, 200));
        go.AddComponent<RectMask>();
        var content = (UIRectangle)_ui.Rect("Pages", go.Transform, Vector2.Zero, new Vector2(400 * pages, 200), image: false).Transform;
        // Anchoring at the left edge lets page i sit at 400 * i and makes a content position of
        // zero show page 0.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < pages; i++)
        {
            var page = (UIRectangle)_ui.Rect("Page" + i, content, Vector2.Zero, new Vector2(400, 200)).Transform;
            page.AnchorMin = page.AnchorMax = page.Pivot = new Vector2(0, 0.5f);
            page.AnchoredPosition = new Vector2(400 * i, 0);
        }
        var area = go.AddComponent<ScrollArea>();
        area.Content = content;
        area.Vertical = false;
        var pager = go.AddComponent<PageView>();
        pager.content = content;
        pager.OnPageChanged = _changes.Add;
        _ui.Step();
        if (start != 0)
        {
            pager.PageTo(start);
            _ui.Step(20);
            _changes.Clear();
        }
        return pager;
    }

    private static float Normalized(PageView p) => p.GetComponent<ScrollArea>()!.HorizontalNormalizedPosition;

    /// <summary>Drags from inside the pager by <paramref name="fraction"/> of the scroll range (positive: toward later pages) over <paramref name="frames"/> frames.</summary>
    private void Swipe(float fraction, int frames)
    {
        // the drag starts once past the dispatcher's threshold: one step more covers it
        float px = fraction * 1600f * (frames + 1) / frames;
        // Starts 10 units inside the edge that the pointer moves away from, so the press lands on
        // the pager even though a long drag ends outside it.
        float from = MathF.Sign(px) * 190f;
        _ui.Drag(LuaUIScene.Screen(from, 0), LuaUIScene.Screen(from - px, 0), steps: frames);
    }

    [Fact]
    public void Five_pages_rest_at_quarters()
    {
        var pager = Pager(5);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, pager.posList);
        // One page leaves no range to divide, and the list must still hold a single 0.
        Assert.Equal(new[] { 0f }, Pager(1).posList);
    }

    /// <summary>
    /// The distance dragged decides, not the page nearest at release: from page 1 at 0.25, a drag
    /// of 0.55 reaches 0.8, nearest to page 3, yet turns only to page 2. A drag of 0.4 reaches 0.65
    /// and still returns, firing no change.
    /// </summary>
    [Theory]
    [InlineData(1, 0.55f, 2, new[] { 2 })]
    [InlineData(1, 0.4f, 1, new int[0])]
    [InlineData(3, -0.55f, 2, new[] { 2 })]
    public void A_long_drag_of_half_the_range_turns_the_page_and_a_shorter_one_snaps_back(int start, float fraction, int page, int[] fired)
    {
        var pager = Pager(5, start);
        Swipe(fraction, frames: 14);
        _ui.Step(3);
        Assert.Equal(page, pager.curIndex);
        Assert.Equal(fired, _changes.ToArray());
        Assert.Equal(pager.posList[page], Normalized(pager), 3);
        Assert.True(pager.stopMove);
    }

    [Fact]
    public void On_the_last_page_a_forward_drag_changes_nothing()
    {
        var pager = Pager(3, start: 2);
        Swipe(0.6f, frames: 14);
        _ui.Step(3);
        Assert.Equal(2, pager.curIndex);
        Assert.Empty(_changes);
        Assert.Equal(1f, Normalized(pager), 3);
    }

    [Fact]
    public void A_short_flick_settles_on_the_nearest_page_instead_of_running_to_the_end()
    {
        var pager = Pager(5, start: 1);
        Swipe(0.3f, frames: 3); // 3 frames: shorter than an eighth of a second; released near page 2
        _ui.Step(30);
        Assert.True(pager.stopMove, "the pager comes to rest");
        Assert.Equal(2, pager.curIndex);
        Assert.Equal(new[] { 2 }, _changes.ToArray());
        Assert.Equal(0.5f, Normalized(pager), 3);
        // From 0.5 this reaches about 0.6, still nearer to page 2 than to page 3 at 0.75.
        Swipe(0.1f, frames: 2);
        _ui.Step(30);
        Assert.Equal(2, pager.curIndex);
        Assert.Equal(0.5f, Normalized(pager), 3);
    }

    [Theory]
    [InlineData(10f, 0f, false)]   // sideways: the pager moves
    [InlineData(0f, 10f, true)]    // up: the inner list moves
    [InlineData(10f, 10f, true)]   // exactly 45 degrees counts as up and down
    public void A_nested_list_gives_sideways_drags_to_the_pager(float dx, float dy, bool innerMoves)
    {
        var pager = Pager(3);
        var inner = _ui.Rect("List", pager.Transform.Find("Pages/Page0"), Vector2.Zero, new Vector2(300, 150));
        var innerContent = (UIRectangle)_ui.Rect("Rows", inner.Transform, Vector2.Zero, new Vector2(300, 600), image: false).Transform;
        var innerArea = inner.AddComponent<ScrollArea>();
        innerArea.Content = innerContent;
        innerArea.Horizontal = false;
        var arbiter = inner.AddComponent<PageViewRect>();
        arbiter.anotherScrollRect = pager.GetComponent<ScrollArea>();
        arbiter.pageView = pager;
        _ui.Step();
        var at = LuaUIScene.Screen(-100, 0); // Page0 spans x -200..200 around the pager's left part
        _ui.MouseDown(at);
        _ui.MouseMove(at + new Vector2(dx * 2, dy * 2));
        _ui.MouseMove(at + new Vector2(dx * 3, dy * 3));
        // While the pointer is held, just one of the two areas stays enabled, so a drag can't
        // scroll both. The release must switch both on again, or the next drag could not go the
        // other way.
        Assert.Equal(innerMoves, innerArea.Enabled);
        Assert.Equal(!innerMoves, arbiter.anotherScrollRect!.Enabled);
        _ui.MouseUp(at + new Vector2(dx * 3, dy * 3));
        Assert.True(innerArea.Enabled && arbiter.anotherScrollRect.Enabled);
    }
}
