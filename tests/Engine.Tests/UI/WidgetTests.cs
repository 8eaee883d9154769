/*
 * Drives buttons, toggles, sliders and input fields the way a player would and checks the state,
 * events and visuals that result. The UI tests each build their own UIScene, place widgets by
 * offsets from the canvas centre, and aim at them with UIScene.Screen, which uses the same
 * offsets. Pointer helpers are followed directly by asserts, while typed text and tapped keys need
 * a Step before the field shows them. Event order is checked by collecting callbacks in lists. The
 * listener failure test needs no scene and uses an EventChannel alone.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The button is 200 x 80 around the canvas centre, so Screen(0, 0) hits it and Screen(500,
    /// 300) misses it.
    /// </summary>
    private static Button MakeButton(UIScene ui, string name = "button")
    {
        var image = ui.Image(name, null, Vector2.Zero, new Vector2(200, 80));
        var b = image.SceneObject.AddComponent<Button>();
        b.Colors = b.Colors with { FadeDuration = 0 };
        // Each state gets its own colour so that a wrong tint can't pass for the right one, and
        // the zero fade lets tests compare the tint without waiting.
        b.Colors = new ColorBlock(Color.White, Color.Yellow, Color.Red, Color.Green, Color.Gray, 1f, 0f);
        return b;
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var ui = new UIScene();
        var b = MakeButton(ui);
        // Nothing here assigns TargetGraphic, so a value means the button found a graphic by
        // itself.
        var g = b.TargetGraphic!;
        ui.Step();
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        Assert.Equal(Color.White, g.TintColor);
        ui.MouseMove(UIScene.Screen(0, 0));
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(Color.Yellow, g.TintColor);
        ui.MouseDown(UIScene.Screen(0, 0));
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(Color.Red, g.TintColor);
        // The press also selected the button, so after release and with the pointer well away it
        // rests at Selected, not Normal.
        ui.MouseUp(UIScene.Screen(0, 0));
        ui.MouseMove(UIScene.Screen(500, 300));
        Assert.Equal(SelectionState.Selected, b.CurrentState);
        // There is no Step after this, so the setter itself must change state and tint.
        b.Interactable = false;
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        Assert.Equal(Color.Gray, g.TintColor);
        // the graphic's own colour is untouched by the tint
        Assert.Equal(Color.White, g.Color);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_buttons_below_it()
    {
        using var ui = new UIScene();
        var b = MakeButton(ui);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The group sits on the canvas object, an ancestor of the button, so this checks that the
        // setting reaches down the hierarchy.
        var group = ui.CanvasObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Step();
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        ui.Click(UIScene.Screen(0, 0));
        Assert.Equal(0, clicks);
        group.Interactable = true;
        ui.Step();
        // The earlier click left the pointer over the button, so the exact state is left open and
        // only Disabled is ruled out.
        Assert.NotEqual(SelectionState.Disabled, b.CurrentState);
        ui.Click(UIScene.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Records each transition before handing it on; without the base call the button would lose
    /// its normal reaction to the state.
    /// </summary>
    public class StateHookButton : Button
    {
        public List<SelectionState> Seen = new();

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            Seen.Add(state);
            base.DoStateTransition(state, instant);
        }
    }

    [Fact]
    public void Subclasses_see_every_state_change()
    {
        using var ui = new UIScene();
        var image = ui.Image("b", null, Vector2.Zero, new Vector2(100, 100));
        var b = image.SceneObject.AddComponent<StateHookButton>();
        // Drops whatever transitions were seen while the component was being added, so the list
        // holds just the two changes below.
        b.Seen.Clear();
        b.Interactable = false;
        b.Interactable = true;
        Assert.Equal(new[] { SelectionState.Disabled, SelectionState.Normal }, b.Seen);
    }

    public class ClickTarget : Component
    {
        public int Count;

        /// <summary>
        /// The authored call finds this method by name, through nameof, on the target component.
        /// </summary>
        public void Hit() => Count++;
    }

    /// <summary>
    /// An authored call stored in a template points at the template's own component. Instantiating
    /// must redirect it to the matching component in the clone, which is why both counters are
    /// checked.
    /// </summary>
    [Fact]
    public void Authored_listeners_survive_instantiation_and_removing_run_time_listeners()
    {
        using var ui = new UIScene();
        var template = SceneObject.CreateTemplate("Dialog");
        template.AddComponent<UIRectangle>();
        var buttonObj = SceneObject.CreateTemplate("ok");
        buttonObj.Transform.SetParent(template.Transform, false);
        // The position stays at its default, and the clone's 100 x 100 button is expected under
        // the canvas centre where the clicks land.
        buttonObj.AddComponent<UIRectangle>().SizeDelta = new Vector2(100, 100);
        buttonObj.AddComponent<Image>();
        var target = template.AddComponent<ClickTarget>();
        var button = buttonObj.AddComponent<Button>();
        button.OnClick.AddAuthoredCall(new AuthoredCall(target, nameof(ClickTarget.Hit)));

        var clone = SceneObject.Instantiate(template, ui.Root);
        var cloneButton = clone.Transform.Find("ok")!.SceneObject.GetComponent<Button>()!;
        var cloneTarget = clone.GetComponent<ClickTarget>()!;
        int runtime = 0;
        cloneButton.OnClick.AddListener(() => runtime++);
        ui.Click(UIScene.Screen(0, 0));
        Assert.Equal(1, cloneTarget.Count);
        Assert.Equal(0, target.Count);
        Assert.Equal(1, runtime);

        // Only the listener added in code goes: the second click raises the clone's count to 2
        // while runtime stays at 1.
        cloneButton.OnClick.RemoveAllListeners();
        ui.Click(UIScene.Screen(0, 0));
        Assert.Equal(2, cloneTarget.Count);
        Assert.Equal(1, runtime);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var channel = new EventChannel<int>();
        var got = new List<int>();
        // The throwing listener is added first, so 3 reaches the list only if Invoke carries on
        // past the exception and doesn't rethrow it.
        channel.AddListener(_ => throw new InvalidOperationException("boom"));
        channel.AddListener(got.Add);
        channel.Invoke(3);
        Assert.Equal(new[] { 3 }, got);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UIScene();
        var groupObj = ui.Rect("group", null, Vector2.Zero, new Vector2(10, 10));
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        // The toggles span x -250 to -150 and 150 to 250, so each click reaches just one of them.
        var a = ui.Image("a", null, new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        var b = ui.Image("b", null, new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => events.Add($"b={v}"));
        ui.Click(UIScene.Screen(-200, 0));
        Assert.True(a.IsOn);
        ui.Click(UIScene.Screen(-200, 0));
        Assert.False(a.IsOn);
        Assert.Equal(new[] { "a=True", "a=False" }, events);

        events.Clear();
        // Both toggles are off when they join, so joining raises no event and the list starts with
        // a=True.
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        ui.Click(UIScene.Screen(200, 0));
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        ui.Click(UIScene.Screen(200, 0)); // the last one on stays on
        Assert.True(b.IsOn);
        // Clicking b turns a off before b reports on, and the refused click on b adds nothing,
        // which leaves three events.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, events);
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Slider_clamps_rounds_reports_and_follows_the_pointer()
    {
        using var ui = new UIScene();
        var area = ui.Image("slider", null, Vector2.Zero, new Vector2(400, 40));
        var fill = ui.Rect("fill", area.Transform, Vector2.Zero, Vector2.Zero);
        var slider = area.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // 25 is clamped to the maximum of 10 and reported once; setting 10 again changes nothing,
        // so no second event follows.
        slider.Value = 25;
        Assert.Equal(10, slider.Value);
        slider.Value = 10;
        Assert.Single(values);
        slider.WholeNumbers = true;
        // 2.6 rounds to 3, and 3 of 10 gives 0.3, which the slider writes to the fill's right
        // anchor.
        slider.Value = 2.6f;
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.3f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.3f, 1), fill.AnchorMax);

        values.Clear();
        // The slider runs from x -200 to 200, so x 100 is 300 / 400 = 0.75, or 7.5 of 10, which
        // whole numbers turn into 8.
        ui.MouseDown(UIScene.Screen(100, 0)); // three quarters along
        Assert.Equal(8, slider.Value);
        // The button is still held, so this move is a drag; the left edge gives 0.
        ui.MouseMove(UIScene.Screen(-200, 0));
        Assert.Equal(0, slider.Value);
        Assert.Equal(new[] { 8f, 0f }, values);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(2, values.Count);
    }

    /// <summary>
    /// The field sits on the box and shows its text through the child label, handed out so tests
    /// can compare what is stored with what is displayed.
    /// </summary>
    private static InputField MakeInput(UIScene ui, out Label text)
    {
        var box = ui.Image("input", null, Vector2.Zero, new Vector2(400, 60));
        var textRect = ui.Rect("Text", box.Transform, Vector2.Zero, new Vector2(380, 50));
        text = textRect.SceneObject.AddComponent<Label>();
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        return field;
    }

    [Fact]
    public void Input_field_edits_with_the_keyboard_and_reports_changes_and_the_end()
    {
        using var ui = new UIScene();
        var field = MakeInput(ui, out var text);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        ui.Click(UIScene.Screen(0, 0));
        Assert.True(field.IsFocused);
        // All five characters arrive in one frame and are reported as a single change.
        ui.Input.TypeText("héllo");
        ui.Step();
        Assert.Equal("héllo", field.Text);
        Assert.Equal("héllo", text.Text);
        // Every key gets its own frame, which fixes the order: Backspace removes the last letter,
        // Home puts the caret at 0, and the next character goes in front. Home alone reports no
        // change.
        ui.Input.TapKey(Key.Backspace);
        ui.Step();
        ui.Input.TapKey(Key.Home);
        ui.Step();
        ui.Input.TypeText("你");
        ui.Step();
        Assert.Equal("你héll", field.Text);
        Assert.Equal(1, field.CaretPosition);
        ui.Input.TapKey(Key.Return);
        ui.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "héllo", "héll", "你héll" }, changes);
        Assert.Equal(new[] { "你héll" }, ends);
        // The field lost focus on Return, so this typing must not reach it.
        ui.Input.TypeText("x");
        ui.Step();
        Assert.Equal("你héll", field.Text);
    }

    /// <summary>
    /// Characters that don't fit are dropped one by one: a minus survives only in front, and a
    /// second decimal point goes while the digits after it stay. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void Input_field_filters_typed_text(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UIScene();
        var field = MakeInput(ui, out _);
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Gives the field focus without a click, after the filter settings are in place.
        field.ActivateInputField();
        ui.Input.TypeText(typed);
        ui.Step();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_passwords_show_as_asterisks()
    {
        using var ui = new UIScene();
        var field = MakeInput(ui, out var text);
        field.ContentType = InputContentType.Password;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        ui.Click(UIScene.Screen(0, 0));
        ui.Input.TypeText("abc");
        ui.Step();
        Assert.Equal("***", text.Text);
        // The box is only 60 high, so y 400 is outside it. The end event still carries the real
        // text, not the asterisks.
        ui.Click(UIScene.Screen(0, 400));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "abc" }, ends);
    }
}
