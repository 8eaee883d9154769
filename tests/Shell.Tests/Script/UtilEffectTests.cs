/*
 * Starts the effect helpers of Util on small scenes, advances the clock in quarter-second frames
 * and checks what labels, colours, transforms and materials show. Most effects are tweens held by
 * the TweenRunner of the fixture's runtime, so some tests also read its Count to see that a
 * repeated effect replaces the earlier one. Expected values follow from the number of steps times
 * 0.25 against the duration passed in. The remaining tests cover helpers that answer at once, such
 * as path offsets, screen conversions and timer text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>The effect members of the utility library on the test clock (quarter-second frames).</summary>
[Collection(ShellStatics.Name)]
public sealed class UtilEffectTests : IDisposable
{
    private readonly ShellFixture _f = new();

    /// <summary>
    /// Four steps make one second. Changing this value would invalidate nearly all step counts and
    /// the expected values in between.
    /// </summary>
    public UtilEffectTests() => _f.Clock.FrameStep = 0.25;

    public void Dispose() => _f.Dispose();

    private static Label NewLabel(string text = "")
    {
        var label = new SceneObject("score").AddComponent<Label>();
        label.Text = text;
        return label;
    }

    /// <summary>A roll runs on every catch: its line ("grade旧...") is written only at the debug log level.</summary>
    [Fact]
    public void RollText_logs_its_line_only_at_the_debug_log_level()
    {
        // Collects text and level together, because the test has to show both that the line
        // appears and that it carries the debug level.
        var lines = new List<(string Text, Engine.Logging.LogLevel Level)>();
        void Seen(Engine.Logging.LogEntry e)
        {
            // The event may be raised on other threads, so the list is guarded while the handler
            // adds to it.
            lock (lines)
            {
                lines.Add((e.Message, e.Level));
            }
        }
        Engine.Logging.Log.ReceivedThreaded += Seen;
        try
        {
            // The same roll runs before and after the level changes, on a new label each time, so
            // only the log level can explain the difference.
            Util.RollText("1", "2", 1f, NewLabel(), true);
            Assert.DoesNotContain(lines, l => l.Text.Contains("grade旧", StringComparison.Ordinal));
            ConfigKeys.Find("LogLevel")!.SetText("debug");
            Util.RollText("1", "2", 1f, NewLabel(), true);
            Assert.Contains(lines, l => l.Text.EndsWith(":grade旧1,新 2,time1", StringComparison.Ordinal) && l.Level == Engine.Logging.LogLevel.Debug);
        }
        finally
        {
            // The event and the config key are static and outlive this test. Without the removal
            // and the reset in the finally block, a failed assertion would leave later tests with
            // a stray handler and debug logging.
            Engine.Logging.Log.ReceivedThreaded -= Seen;
            ConfigKeys.Find("LogLevel")!.SetText("info");
        }
        Assert.False(Engine.Logging.Log.DebugEnabled);
    }

    [Fact]
    public void RollText_pads_whole_numbers_and_shows_three_decimals_when_the_new_score_has_a_point()
    {
        var label = NewLabel();
        var seen = new List<string>();
        var seq = Util.RollText("100", "250", 1f, label, true)!;
        // Six steps run two frames past the one-second roll, so the last texts also show that the
        // end value stays.
        for (int i = 0; i < 6; i++)
        {
            _f.Step();
            seen.Add(label.Text);
        }
        Assert.Equal("000000250", seen[^1]);
        // Padding is to nine digits: six zeros and a three-digit number that begins with 1 or 2 on
        // its way from 100 to 250.
        Assert.All(seen, s => Assert.Matches("^0{6}[12][0-9]{2}$", s));
        Assert.True(seq.IsActive); // kept after completing
        Assert.True(seq.IsComplete);

        var dec = NewLabel();
        // The point in "2.25" selects the decimal format. Half way the value may start with 1 or 2
        // depending on the easing, so the pattern accepts both; at the end trailing zeros are left
        // out, giving "2.25" and not "2.250".
        Util.RollText("1.5", "2.25", 1f, dec, false);
        _f.Step(2);
        Assert.Matches(@"^2\.[0-9]{1,3}$|^1\.[0-9]{1,3}$", dec.Text);
        _f.Step(2);
        Assert.Equal("2.25", dec.Text);

        var big = NewLabel();
        Util.RollText("0", "1234567", 0.25f, big, false);
        _f.Step();
        Assert.Equal("1,234,567", big.Text);
        // A score that is no number starts no roll: the result is null and the label keeps its
        // text.
        Assert.Null(Util.RollText("x", "2", 1f, big, false));
        Assert.Equal("1,234,567", big.Text);

        // kept rolls do not pile up: a new roll of a text replaces its kept one, and a destroyed text takes its roll along
        var runner = TweenRunner.For(_f.Runtime);
        // Finished rolls stay in the runner, so the count taken here is a baseline. A second roll
        // on the same label must leave it equal, and destroying the label must lower it by one.
        int kept = runner.Count;
        var next = Util.RollText("1234567", "2000000", 0.25f, big, false)!;
        Assert.Equal(kept, runner.Count);
        _f.Step();
        Assert.Equal("2,000,000", big.Text);
        SceneObject.Destroy(big.SceneObject);
        // The roll is checked some frames after Destroy, since the runner needs to run to notice
        // that its label has gone.
        _f.Step(2);
        Assert.False(next.IsActive);
        Assert.Equal(kept - 1, runner.Count);
    }

    /// <summary>
    /// Padding applies only to whole numbers shorter than nine digits: "12" becomes "000000012". A
    /// ten-digit number is grouped with commas even when padding is asked for, and a number with a
    /// point is rounded to three decimals, 1234.5678 to 1,234.568, whatever the flag says.
    /// </summary>
    [Theory]
    [InlineData("12", true, "000000012")]
    [InlineData("1234.5678", false, "1,234.568")]
    [InlineData("1234.5678", true, "1,234.568")]
    [InlineData("1000000000", true, "1,000,000,000")]
    public void Roll_formatting_of_the_end_value(string score, bool pad, string expected)
    {
        var label = NewLabel();
        Util.RollText("0", score, 0.25f, label, pad);
        _f.Step();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void SlotTo_eases_out_and_reports_every_update()
    {
        var values = new List<float>();
        var tween = Util.SlotTo(0, 100, 1f, values.Add);
        // One value arrives per frame and none at the start. The first is at t = 0.25: 100 * (1 -
        // 0.75 * 0.75) = 43.75.
        _f.Step(4);
        // quadratic ease-out: 1 - (1 - t)^2
        Assert.Equal(new[] { 43.75f, 75f, 93.75f, 100f }, values);
        // Unlike a finished roll, this tween does not stay active after its end.
        Assert.False(tween.IsActive);
        Util.SlotTo(0, 1, 1f, null); // no call-back: the tween runs without one
        _f.Step(4);
    }

    [Fact]
    public void A_flash_turns_red_at_once_fades_back_to_white_and_a_new_flash_starts_over()
    {
        var image = new SceneObject("fish").AddComponent<Image>();
        Util.SetColor(image, 1f);
        // Red is checked without a step, so the colour must be set inside the call and not on the
        // next frame.
        Assert.Equal(Color.Red, image.Color);
        _f.Step(2);
        Assert.True(image.Color.G > 0.5f);
        Util.SetColor(image, 1f);
        Assert.Equal(Color.Red, image.Color);
        // The second flash came half way through the first. A count of 1 shows that the first was
        // removed; two fades on one image would fight over its colour.
        Assert.Equal(1, TweenRunner.For(_f.Runtime).Count);
        _f.Step(4);
        Assert.Equal(Color.White, image.Color);

        var material = new Material("Sprites/Default");
        var renderer = new SceneObject("body").AddComponent<SpriteRenderer>();
        renderer.SharedMaterial = material;
        // The two helpers write to different places on the same object: this one tints the shared
        // material, the next one the renderer's own colour. Each must return to white without
        // touching the other.
        Util.SetSkinnedMeshRendererColor(renderer, 0.5f);
        Assert.Equal(Color.Red, material.Color);
        Util.SetSpriteRenderColor(renderer, 0.5f);
        Assert.Equal(Color.Red, renderer.Color);
        _f.Step(2);
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Color.White, renderer.Color);
    }

    [Fact]
    public void Fades_fill_and_scale_pulses_reach_their_targets()
    {
        // Builds three levels, root, child and grandchild, so that helpers meant for a whole
        // hierarchy are seen to reach below the direct children.
        var root = new SceneObject("fx");
        var child = new SceneObject("spark");
        child.Transform.SetParent(root.Transform);
        var grand = new SceneObject("dot");
        grand.Transform.SetParent(child.Transform);
        var sprite = child.AddComponent<SpriteRenderer>();
        var group = root.AddComponent<CanvasGroup>();
        var image = root.AddComponent<Image>();
        image.FillAmount = 0;
        var raw = grand.AddComponent<RawImage>();
        var fill = Util.SetFillAmount(image, 1f, 1f)!;
        Util.ChangeFxScale(root, 2f, 1f);
        Util.Fade(root, 1f, true);
        Util.CanvasGroupSetFade(root.Transform, 0.2f, 1f);
        Util.SetRawFade(raw, 0f, 1f);
        // The child has no CanvasGroup, so there is nothing to fade and the result is null.
        Assert.Null(Util.CanvasGroupSetFade(child.Transform, 0f, 1f));
        _f.Step(2);
        // Half of the one-second duration has passed, so a linear change from 0 to 1 stands at
        // exactly 0.5.
        Assert.Equal(0.5f, image.FillAmount); // linear
        Assert.Equal(0.5f, raw.Color.A);
        _f.Step(2);
        Assert.Equal(EaseKind.Linear, fill.Ease);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        // The grandchild's own LocalScale is 2 too, so the helper scales descendants one by one
        // and does not rely on the root's scale being inherited.
        Assert.Equal(new Vector3(2), grand.Transform.LocalScale);
        Assert.Equal(0f, sprite.Color.A);
        Assert.Equal(0.2f, group.Alpha, 5);
        Assert.Contains(_f.Messages, m => m.Contains("Mingzifxtime1", StringComparison.Ordinal));
    }

    [Fact]
    public void Timer_writes_minutes_and_seconds_at_most_once_a_second()
    {
        var text = NewLabel("--");
        _f.Step();
        // The text shows one second less than the number passed: 75 gives 74 seconds, or 01:14.
        Util.Timer(75, text);
        Assert.Equal("01:14", text.Text);
        _f.Step();
        // Only 0.25 seconds have passed since the last write, so this call is ignored; otherwise
        // the label would read 01:13. After three more steps a full second is over and the same
        // call takes effect.
        Util.Timer(74, text);
        Assert.Equal("01:14", text.Text);
        _f.Step(3);
        Util.Timer(74, text);
        Assert.Equal("01:13", text.Text);
    }

    [Fact]
    public void Paths_and_placed_effects()
    {
        // The signs of X and Y are flipped and Z is kept, as the point (1, -2, 3) shows.
        Assert.Equal(new[] { new Vector3(-1, 2, 3) }, Util.ReversePath([new Vector3(1, -2, 3)]));
        var swirl = Util.GetHeiDongPoin(new Vector3(1, 0, 0), new Vector3(2, 0, 0), 90);
        Assert.Equal(0f, swirl.X, 5);
        Assert.Equal(-1f, swirl.Y, 5);

        var path = new SceneObject("path").AddComponent<WaypointPath>();
        path.Waypoints.AddRange([new Vector3(1, 1, 1), new Vector3(2, 2, 2)]);
        // The offset applies to X and Y only: (1, 1, 1) moved by (3, -2, 9) gives (4, -1, 1), and
        // the 9 has no effect.
        Assert.Equal(new[] { new Vector3(4, -1, 1), new Vector3(5, 0, 2) }, Util.OffsetPath(path, new Vector3(3, -2, 9)));

        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 0, 0);
        var chainObject = new SceneObject("chain");
        var chain = chainObject.AddComponent<UIRectangle>();
        Util.ShandianLian(a, b, chain);
        Assert.Equal(new Vector2(540, 216), chain.SizeDelta);
        // The chain sits at the midpoint of its two ends, here between x = 0 and x = 1. Its angle
        // is that of the direction from the second argument to the first, which is 180 degrees for
        // this order and 0 when the ends are swapped.
        Assert.Equal(new Vector3(0.5f, 0, 0), chain.Position);
        Assert.Equal(180f, chain.LocalEulerAngles.Z, 3);
        Util.ShandianLian(b, a, chain);
        // A zero angle may come back just below 360 after rounding, so both ends of the range are
        // accepted.
        Assert.True(MathF.Abs(chain.LocalEulerAngles.Z) < 1e-3f || MathF.Abs(chain.LocalEulerAngles.Z - 360f) < 1e-3f);
    }

    [Fact]
    public void A_fish_gets_one_shadow_that_follows_its_sprite()
    {
        var layer = new SceneObject("fishes").Transform;
        var other = new SceneObject("other");
        other.Transform.SetParent(layer);
        var fishObject = new SceneObject("fish");
        fishObject.Transform.SetParent(layer);
        var rect = fishObject.AddComponent<UIRectangle>();
        rect.SizeDelta = new Vector2(200, 100);
        rect.LocalPosition = new Vector3(10, 20, 0);
        rect.LocalEulerAngles = new Vector3(0, 0, 30);
        var image = fishObject.AddComponent<Image>();
        fishObject.AddComponent<FishAnimator>();
        var shade = Util.AddFinshShade(image, layer, 4, 0.5f)!;
        // A repeated call must return the existing shadow, or a fish would gather one more with
        // each call.
        Assert.Same(shade, Util.AddFinshShade(image, layer, 4, 0.5f));
        Assert.Equal("shade", shade.Name);
        // The shadow is placed first among its siblings, ahead of both the other object and the
        // fish.
        Assert.Equal(0, shade.Transform.GetSiblingIndex());
        Assert.Equal(new Vector3(0.8f), shade.Transform.LocalScale);
        Assert.Equal(10f, shade.Transform.LocalPosition.X, 3);
        // The shadow is raised by 50, from the fish's 20 to 70, while X and the 30 degree turn are
        // taken over unchanged.
        Assert.Equal(70f, shade.Transform.LocalPosition.Y, 3);
        Assert.Equal(30f, shade.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Color(0, 0, 0, 0.5f), shade.GetComponent<Image>()!.Color);
        // The animator is looked for after a frame, which allows for a removal that takes effect
        // only when the frame ends.
        _f.Step();
        Assert.Null(shade.GetComponent<FishAnimator>());
        var sprite = Sprite.Create(new Texture2D(2, 2), 1f);
        // The sprite is changed after the shadow was made, so a match after the next step shows
        // that it is copied again over time and not just once.
        image.Sprite = sprite;
        _f.Step();
        Assert.Same(sprite, shade.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_guide_mask_opens_over_the_whole_canvas_and_closes_onto_its_target()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<UIRectangle>();
        canvasObject.AddComponent<Canvas>();
        var target = new SceneObject("target");
        target.Transform.SetParent(canvasObject.Transform, false);
        target.AddComponent<UIRectangle>().SizeDelta = new Vector2(100, 60);
        target.AddComponent<Image>();
        var maskObject = new SceneObject("mask");
        maskObject.Transform.SetParent(canvasObject.Transform, false);
        maskObject.AddComponent<UIRectangle>();
        var maskImage = maskObject.AddComponent<Image>();
        var material = new Material("UI/GuideMask");
        maskImage.Material = material;
        var mask = maskObject.AddComponent<GuideHighlightMask>();
        _f.Step();

        // Missing objects are logged and do not throw. The messages are compared letter by letter,
        // spelling included, so changing them in the helper breaks these lines.
        Util.SetGuideUI(null, target, canvasObject, Vector2.Zero, Vector2.Zero, 0);
        Assert.Contains("GuideErrror::GuideHighlightMask is null", _f.Messages);
        Util.SetGuideUI(maskObject, null, canvasObject, Vector2.Zero, Vector2.Zero, 0);
        Assert.Contains("GuideErrror::target || canvas is null", _f.Messages);
        Util.SetSquareGuideUI(maskObject, target, null);
        Assert.Contains("MatchGuideErrror::target || canvas is null", _f.Messages);

        Util.SetGuideUI(maskObject, target, canvasObject, Vector2.Zero, new Vector2(5, 5), 0);
        var screen = _f.Runtime.Presentation;
        // Half the screen diagonal is the smallest radius around the centre that covers the
        // corners: a screen of 1920 by 1080 would give about 1101. The opening has to start there
        // for the mask to hide nothing at first.
        float half = new Vector2(screen.ScreenWidth, screen.ScreenHeight).Length() / 2f;
        Assert.Equal(115f, mask.diameter);
        Assert.Equal(half, material.GetFloat("_Silder"), 1);
        Assert.Equal(1, material.GetInt("_IsSetCenter2"));
        // Twenty steps are five seconds, enough for the opening to close onto the target; the
        // comparison to whole numbers allows for a small remainder.
        _f.Step(20);
        Assert.Equal(115f, material.GetFloat("_Silder"), 0);

        Util.SetSquareGuideUI(maskObject, target, canvasObject);
        Assert.True(mask.isSquare);
        Assert.Equal((100f, 60f), (mask.widthValue, mask.heightValue));
        // The square opening is driven by two values that shrink separately, to the target's width
        // of 100 and its height of 60, where the round one needs a single value.
        Assert.Equal(half, material.GetFloat("_Width"), 1);
        _f.Step(20);
        Assert.Equal(100f, material.GetFloat("_Width"), 0);
        Assert.Equal(60f, material.GetFloat("_Height"), 0);
    }

    [Fact]
    public void A_path_tween_reports_its_way_points_to_the_caller()
    {
        var mover = new SceneObject("mover").Transform;
        var tween = mover.PathTo([new Vector3(1, 0, 0), new Vector3(2, 0, 0)], 1f).SetEase(EaseKind.Linear);
        var reached = new List<int>();
        Util.TweenOnWaypointChange(tween, reached.Add);
        _f.Step(4);
        // Two way points give three reports, because the start position counts as index 0.
        Assert.Equal(new[] { 0, 1, 2 }, reached);
    }

    [Fact]
    public void The_skeletal_graphic_poses_its_bones_and_fades()
    {
        var skeleton = new SceneObject("dragon").AddComponent<SkeletalImage>();
        skeleton.Bones.Add(new SkeletalBone { Size = new Vector2(10, 2) });
        // The second bone hangs on the first, 10 units along it, and turns from 0 to 90 degrees
        // over one second. As the first bone does not move, the origin stays at (10, 0) while the
        // angle changes.
        skeleton.Bones.Add(new SkeletalBone { Parent = 0, Position = new Vector2(10, 0), Size = new Vector2(10, 2), KeyTimes = [0f, 1f], KeyRotations = [0f, 90f] });
        _f.Step(2); // half a second: the second bone has turned 45 degrees
        var (origin, angle) = skeleton.PoseOf(1);
        Assert.Equal(new Vector2(10, 0), origin);
        Assert.Equal(45f, angle, 3);
        // Two bones with four corners each make eight vertices.
        Assert.Equal(8, skeleton.GetMesh().VertexCount);
        Util.SetSkeletonFade(skeleton, 0f, 1f);
        _f.Step(4);
        Assert.Equal(0f, skeleton.Color.A);
        // The fade has to reach the vertex colours as well, since the component's colour alone
        // would not show that the mesh was rebuilt with it.
        Assert.All(skeleton.GetMesh().Vertices, v => Assert.Equal(0f, v.Color.A));
    }

    [Fact]
    public void Screen_conversions_keep_the_depth_and_leave_to_the_nearer_side()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var fish = new SceneObject("fish").Transform;
        // Using one camera for both roles makes the conversion a round trip, so the point must
        // come back with its X and Y unchanged.
        var back = Util.Pos2DTo3D(cam, cam, new Vector3(1, 2, 0));
        Assert.Equal(1f, back.X, 3);
        Assert.Equal(2f, back.Y, 3);
        // The fish stands in the middle of the view, so neither side is nearer and the fourth
        // argument decides: 2 leads out on the right, 1 on the left. The results are projected
        // back to the screen to show that they lie 50 pixels beyond the edge.
        var right = Util.PointToOutScreen(cam, fish, 50, 2, false);
        var screen = cam.WorldToScreenPoint(right);
        Assert.Equal(_f.Runtime.Presentation.ScreenWidth + 50, screen.X, 1);
        var left = cam.WorldToScreenPoint(Util.PointToOutScreen(cam, fish, 50, 1, false));
        Assert.Equal(-50, left.X, 1);
        Assert.Equal("0", Util.GetColliderName());
        Assert.True(Util.IsPointerOverUIObject()); // no event system
    }
}
