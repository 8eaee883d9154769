/*
 * Checks the meshes and text measures that images and labels produce, without drawing them. Tests
 * build a graphic in a UIScene, set its properties and read GetMesh or the label's measures. Both
 * are read again after a property changes, so they must follow the new values. Positions are
 * relative to the centre of the rectangle: a width of 200 runs from -100 to 100.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicTests
{
    [Fact]
    public void Filled_images_draw_the_filled_part_only()
    {
        using var ui = new UIScene();
        var img = ui.Image("bar", null, Vector2.Zero, new Vector2(200, 20));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        // A quarter of 200 is 50, so the bar runs from -100 to -50. The texture is cut at 0.25
        // too, not squeezed into the shorter bar.
        img.FillAmount = 0.25f;
        var m = img.GetMesh();
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(-100f, m.Vertices.Min(v => v.Position.X));
        Assert.Equal(-50f, m.Vertices.Max(v => v.Position.X));
        Assert.Equal(0.25f, m.Vertices.Max(v => v.UV.X));
        // Origin 1 fills from the right edge, so the same quarter starts at 50.
        img.FillOrigin = 1;
        Assert.Equal(50f, img.GetMesh().Vertices.Min(v => v.Position.X));
        // Amounts above 1 are held at 1, and an amount of 0 gives an empty mesh.
        img.FillAmount = 2f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 0f;
        Assert.Equal(0, img.GetMesh().VertexCount);
    }

    /// <summary>
    /// Angles are counted anticlockwise from the right, so the sweep ends at 270 - 360 × fill:
    /// 0.125 gives 225. In a square the area matches the fill only at multiples of an eighth turn,
    /// so the 0.6 case passes -1 to skip that check.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1250f, 225f)]
    [InlineData(0.25f, 2500f, 180f)]
    [InlineData(0.5f, 5000f, 90f)]
    [InlineData(0.6f, -1f, 54f)]
    public void A_radial_fill_sweeps_its_share_of_a_turn_clockwise_from_the_bottom(float fill, float area, float endAngle)
    {
        using var ui = new UIScene();
        var img = ui.Image("clock", null, Vector2.Zero, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = fill;
        var m = img.GetMesh();
        float sum = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Vertices[m.Indices[i]].Position;
            var b = m.Vertices[m.Indices[i + 1]].Position;
            var c = m.Vertices[m.Indices[i + 2]].Position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // it independent of winding.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        if (area >= 0)
        {
            Assert.Equal(area, sum, 0);
        }
        var last = m.Vertices[^1].Position;
        // Atan2 gives -180 to 180, so -135 is brought to 225. This relies on the last vertex being
        // the end of the sweep.
        float angle = (MathF.Atan2(last.Y, last.X) * 180f / MathF.PI + 360f) % 360f;
        Assert.Equal(endAngle, angle, 2);
    }

    [Fact]
    public void Sliced_images_keep_their_corners()
    {
        using var ui = new UIScene();
        var tex = new Texture2D(30, 30);
        var sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var img = ui.Image("panel", null, Vector2.Zero, new Vector2(300, 100));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var m = img.GetMesh();
        // Nine patches with four vertices each: neighbours share none.
        Assert.Equal(9 * 4, m.VertexCount);
        var xs = m.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The borders stay 10 wide and only the middle column stretches, from 20 to 280.
        Assert.Equal(new[] { -150f, -140f, 140f, 150f }, xs);
    }

    public class Shift : MeshModifier
    {
        public float By = 5;

        public override void ModifyMesh(UIMesh mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                // The with expression makes a changed copy, so it has to be written back.
                mesh.SetVertex(i, v with { Position = v.Position + new Vector3(By, 0, 0) });
            }
        }
    }

    [Fact]
    public void Mesh_modifiers_edit_the_vertices_before_drawing_and_can_be_switched_off()
    {
        using var ui = new UIScene();
        var img = ui.Image("img", null, Vector2.Zero, new Vector2(100, 100));
        var shift = img.SceneObject.AddComponent<Shift>();
        Assert.Equal(-45f, img.GetMesh().Vertices.Min(v => v.Position.X));
        // Switching the modifier off must be enough to get the unshifted mesh again.
        shift.Enabled = false;
        Assert.Equal(-50f, img.GetMesh().Vertices.Min(v => v.Position.X));
    }

    private static Label MakeLabel(UIScene ui, string text, Vector2 size)
    {
        var r = ui.Rect("label", null, Vector2.Zero, size);
        var l = r.SceneObject.AddComponent<Label>();
        l.FontSize = 20;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Text_breaks_at_line_feeds_and_wraps_at_spaces()
    {
        using var ui = new UIScene();
        // fixed metrics: 10 units per Latin letter at size 20, lines 20 high
        var l = MakeLabel(ui, "ab\ncd", new Vector2(500, 200));
        Assert.Equal(2, l.LineCount);
        Assert.Equal(40f, l.PreferredHeight, 3);
        Assert.Equal(20f, l.PreferredWidth, 3);
        // The line feed counts as a character and has its four vertices too.
        Assert.Equal(5 * 4, l.GetMesh().VertexCount);

        l.Text = "aaaa bbbb cccc";
        // "aaaa bbbb" needs 90 and fits into 95; all three words would need 140.
        l.Rectangle.SizeDelta = new Vector2(95, 200);
        Assert.Equal(2, l.LineCount);
        l.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, l.LineCount);
    }

    [Fact]
    public void Wide_characters_take_a_full_em_and_wrap_anywhere()
    {
        using var ui = new UIScene();
        // Six characters of 20 each need 120. Three fit into 70, and there is no space to break
        // at.
        var l = MakeLabel(ui, "更新中请稍候", new Vector2(70, 200));
        Assert.Equal(2, l.LineCount);
        l.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(120f, l.PreferredWidth, 3);
    }

    [Fact]
    public void The_size_tag_changes_the_size_of_its_run_and_is_not_shown()
    {
        using var ui = new UIScene();
        var l = MakeLabel(ui, "a<size=40>b</size>", new Vector2(500, 200));
        Assert.Equal("ab", l.VisibleText);
        Assert.Equal(10f + 20f, l.PreferredWidth, 3);
        // The tallest run sets the height of the line.
        Assert.Equal(40f, l.PreferredHeight, 3);
        // A size that is not a number leaves the tag, with its closing part, as visible text.
        l.Text = "<size=x>b</size>";
        Assert.Equal("<size=x>b</size>", l.VisibleText);
        l.SupportRichText = false;
        l.Text = "a<size=40>b</size>";
        Assert.Equal("a<size=40>b</size>", l.VisibleText);
    }

    /// <summary>
    /// The rectangle spans -250 to 250 and -100 to 100, and "ab" is 20 by 20. Lower right therefore
    /// starts at 250 - 20 = 230, with its top at -100 + 20 = -80.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -250f, 100f)]
    [InlineData(TextAnchor.MiddleLeft, -250f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 10f)]
    [InlineData(TextAnchor.LowerRight, 230f, -80f)]
    public void Alignment_places_the_text_in_its_rectangle(TextAnchor anchor, float left, float top)
    {
        using var ui = new UIScene();
        var l = MakeLabel(ui, "ab", new Vector2(500, 200));
        l.Alignment = anchor;
        var (caret, height) = l.GetCaret(0);
        Assert.Equal(left, caret.X, 3);
        // The caret's position is its lower end, so adding the height gives the top of the line.
        Assert.Equal(top, caret.Y + height, 3);
    }
}
