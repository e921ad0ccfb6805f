/*
 * Drives the widgets as a player would, with pointer, key and text input fed between frames, and
 * checks their values, events and drawn colours. Widgets sit at the screen centre, (400, 300),
 * unless a test says otherwise, and Drag and Click step a frame after each input so that it is
 * handled before the next. One rule recurs: plain assignment from code raises no event, while user
 * input and calls with notify set do, provided the value changes.
 */
using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    [Fact]
    public void A_slider_set_from_code_stays_quiet_and_a_drag_sets_its_value_with_the_event()
    {
        // A 200-unit track centred on the screen: x from 300 to 500.
        var slider = Widget<Slider>("Slider", Vector2.Zero, new Vector2(200, 20));
        slider.MinValue = 0;
        slider.MaxValue = 100;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 40;
        slider.NormalizedValue = 0.9f;
        Assert.Equal(90, slider.Value);
        Assert.Empty(heard);
        // Asking for the event is not enough: the value is already 90, so nothing changed and
        // nothing is heard. The move to 80 below is a change.
        slider.SetValue(90, notify: true);
        Assert.Empty(heard);
        slider.SetValue(80, notify: true);
        Assert.Equal([80f], heard);

        heard.Clear();
        Drag(new Vector2(350, 300), new Vector2(450, 300), new Vector2(900, 310));
        // The press at 350 is (350 - 300) / 200 = 0.25 of the track, and 450 is 0.75. The pointer
        // at 900 is past the end and is held at 100. The release at that same point adds no fourth
        // event.
        Assert.Equal([25f, 75f, 100f], heard);
        Assert.Equal(100, slider.Value);
    }

    /// <summary>
    /// A pointer 110 units along the 160-unit track gives 110 / 160 = 0.6875, so 10 + 0.6875 * 40 =
    /// 37.5, or 38 when whole. Pointers beyond either end give the limits 50 and 10.
    /// </summary>
    [Theory]
    [InlineData(false, 110f, 37.5f)]
    [InlineData(true, 110f, 38f)]
    [InlineData(true, 1000f, 50f)]
    [InlineData(false, -500f, 10f)]
    public void Slider_values_are_kept_in_range_and_whole_when_asked(bool whole, float pointerX, float expected)
    {
        var slider = Widget<Slider>("Slider", Vector2.Zero, new Vector2(200, 20));
        slider.MinValue = 10;
        slider.MaxValue = 50;
        slider.WholeNumbers = whole;
        var fillArea = Rect("Fill Area", Vector2.Zero, new Vector2(160, 20), slider.SceneObject);
        // Setting the fill moves the track from the slider's own 200 units to the fill's parent.
        // Measured on the slider, the first case would give 0.65 and 36 instead of 37.5.
        slider.FillRect = Rect("Fill", Vector2.Zero, Vector2.Zero, fillArea.SceneObject);
        // The track is the fill area: 160 units from x = 320.
        Drag(new Vector2(400, 300), new Vector2(320 + pointerX, 300));
        Assert.Equal(expected, slider.Value);
        // The fill shows the value by its right anchor, computed from the value after rounding: 38
        // gives 28 / 40 = 0.7, not 0.6875.
        Assert.Equal(slider.NormalizedValue, slider.FillRect.AnchorMax.X, 4);
    }

    [Fact]
    public void A_toggle_flips_on_click_with_its_event_and_is_set_quietly_from_code()
    {
        var toggle = Widget<Toggle>("Toggle", Vector2.Zero, new Vector2(40, 40));
        var check = Rect("Check", Vector2.Zero, new Vector2(20, 20), toggle.SceneObject).SceneObject.AddComponent<Image>();
        // The graphic is the check mark; its Enabled follows IsOn whether the change comes from
        // code or from a click.
        toggle.Graphic = check;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        toggle.IsOn = true;
        Assert.True(check.Enabled);
        Assert.Empty(heard);
        Click(new Vector2(400, 300));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.SetIsOn(true, notify: true);
        // The first entry comes from the click and the second from the notifying call; the plain
        // assignment left none.
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_but_not_after_sliding_off_nor_while_disabled_or_blocked()
    {
        var button = Widget<Button>("PlayButton", Vector2.Zero, new Vector2(100, 40));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);

        // The button spans x from 350 to 450, so this press starts on it and is released outside,
        // which must not count as a click.
        Drag(new Vector2(400, 300), new Vector2(600, 300));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Click(new Vector2(400, 300));
        // Switched back on so that the group on the canvas is the only thing left to block the
        // next click.
        button.Interactable = true;
        CanvasObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        // The button itself is interactable here, yet it is drawn in the disabled tint because the
        // group above it is not. Single also requires that its image is the one item drawn.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), DrawItems().Single().Color);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it_while_pressed()
    {
        var rt = Rect("Button", Vector2.Zero, new Vector2(100, 40));
        // The reverse of the order in the fixture's Widget helper: at this point there is no image
        // to tint, so the button has to pick it up later.
        rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<Image>();
        Input.FeedMouseDown(0, new Vector2(400, 300));
        Host.Step();
        Assert.Equal(SelectableColors.Default.Pressed, DrawItems().Single().Color);
        Input.FeedMouseUp(0, new Vector2(400, 300));
        Host.Step();
        // The pointer still rests on the button after the release, so it goes to the highlighted
        // colour.
        Assert.Equal(SelectableColors.Default.Highlighted, DrawItems().Single().Color);
    }

    [Fact]
    public void The_topmost_target_takes_the_press_and_the_pointer_over_query_follows_it()
    {
        var below = Widget<Button>("Below", Vector2.Zero, new Vector2(100, 100));
        // Created later under the same parent, so it lies on top. It covers 375 to 425 across,
        // inside the other's 350 to 450, so (400, 300) hits both and (440, 340) only the lower
        // one.
        var above = Widget<Button>("Above", Vector2.Zero, new Vector2(50, 50));
        var log = new List<string>();
        below.OnClick.AddListener(() => log.Add("below"));
        above.OnClick.AddListener(() => log.Add("above"));
        Click(new Vector2(400, 300));
        Click(new Vector2(440, 340));
        Assert.Equal(["above", "below"], log);

        Input.FeedMouseMove(new Vector2(700, 500));
        Host.Step();
        Assert.False(UiInput.IsPointerOverUiElement());
        Input.FeedMouseMove(new Vector2(400, 300));
        Host.Step();
        Assert.True(UiInput.IsPointerOverUiElement());
        // An image that is no raycast target lets the pointer through to what lies beneath. The
        // pointer does not move here; the next frame alone must find the new target.
        above.GetComponent<Image>()!.RaycastTarget = false;
        Host.Step();
        Assert.Same(below.SceneObject, UiInputSystem.For(Host.Engine).Hovered);
    }

    [Fact]
    public void An_input_field_takes_filtered_typing_after_a_press_and_ends_the_edit_on_return()
    {
        var field = Widget<InputField>("DebugCode", Vector2.Zero, new Vector2(200, 30));
        field.TextComponent = Rect("Text", Vector2.Zero, new Vector2(200, 30), field.SceneObject).SceneObject.AddComponent<Text>();
        field.Placeholder = Rect("Placeholder", Vector2.Zero, new Vector2(200, 30), field.SceneObject).SceneObject.AddComponent<Text>();
        // The validator returns the character to insert, or '\0' to drop it; only lower-case ASCII
        // letters pass.
        field.OnValidateInput = (_, _, c) => char.IsAsciiLetterLower(c) ? c : '\0';
        field.CharacterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        field.Value = "ab";
        Assert.Empty(changes);
        var system = UiInputSystem.For(Host.Engine);
        // Without focus, typed text is dropped, not kept for later: this x must not appear once
        // the field is pressed.
        system.FeedText("x");
        Host.Step();
        Assert.Equal("ab", field.Value);

        Click(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        system.FeedText("T1rxyzw");
        Host.Step();
        // T and 1 are refused by the validator, r, x and y bring "ab" to the limit of five, and z
        // and w no longer fit. Refused characters do not use up the limit.
        Assert.Equal("abrxy", field.Value);
        Input.FeedKeyDown(KeyCode.Backspace);
        Host.Step();
        Input.FeedKeyUp(KeyCode.Backspace);
        Input.FeedKeyDown(KeyCode.Return);
        Host.Step();
        Assert.False(field.IsFocused);
        // A batch of typing handled in one frame raises one change event, not one for each
        // character; Backspace raises the second.
        Assert.Equal(["abrxy", "abrx"], changes);
        Assert.Equal(["abrx"], ends);
        Assert.Equal("abrx", field.TextComponent.Value);
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void Typing_and_Backspace_fed_between_two_frames_apply_in_the_order_fed()
    {
        var field = Widget<InputField>("BackupId", Vector2.Zero, new Vector2(200, 30));
        Click(new Vector2(400, 300));
        var system = UiInputSystem.For(Host.Engine);

        // In order: "ab12", Backspace to "ab1", "ab1wx", Backspace to "ab1w", then "ab1wy".
        // Applying all the text before the keys would leave "ab12w". The key is released in
        // between so that the second press is a new one.
        system.FeedText("ab12");
        Input.FeedKeyDown(KeyCode.Backspace);
        system.FeedText("wx");
        Input.FeedKeyUp(KeyCode.Backspace);
        Input.FeedKeyDown(KeyCode.Backspace);
        system.FeedText("y");
        Host.Step();

        Assert.Equal("ab1wy", field.Value);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        var field = Widget<InputField>("Field", Vector2.Zero, new Vector2(200, 30));
        var ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);
        Click(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        // The point (10, 10) is far outside the field, on empty screen, and the end of the edit
        // must be heard exactly once.
        Click(new Vector2(10, 10));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_copied_widget_has_its_own_listeners()
    {
        var template = SceneObject.CreateTemplate("Row");
        var button = template.AddComponent<Button>();
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var copy = SceneObject.Instantiate(template, CanvasObject).GetComponent<Button>()!;
        copy.Press();
        // Pressing the copy must not run the template's listener, which would have raised the
        // count to 1.
        Assert.Equal(0, count);
        button.OnClick.Invoke();
        Assert.Equal(1, count);
        copy.OnClick.AddListener(() => count += 10);
        copy.Press();
        // Only the copy's own listener runs, adding 10 to the 1 counted through the template; a
        // shared list would give 12.
        Assert.Equal(11, count);
    }
}
