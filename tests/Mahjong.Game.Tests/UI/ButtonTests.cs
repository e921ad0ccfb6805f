/*
 * Checks when the button kinds turn a press and release into a click. UiFixture feeds presses at
 * world positions and runs the host, while RecordingHandler notes what it hears in order, "pre:"
 * for the notice before a click and "click:" for the click itself. A rubber button pulses before
 * it clicks, so tests run the host on after the release before they read Heard. The static dialog
 * count and time scale are set after a first frame, when the buttons have started.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in the order written, so the fixture and its host exist before the
    /// handler's scene object is made.
    /// </summary>
    private readonly UiFixture _ui = new();
    private readonly RecordingHandler _handler = new SceneObject("Handler").AddComponent<RecordingHandler>();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// One world unit is 72 pixels, so 0.2 is about 14 px and 0.42 about 30 px. A slow release
    /// counts if it stayed close, as 2 seconds at 14 px does, and a quick one may stray further, as
    /// 0.2 seconds at 30 px does. Over 3 seconds fails even with no movement.
    /// </summary>
    public static TheoryData<string, float, float, bool> Releases => new()
    {
        // what, seconds held, world units moved, clicks
        { "quick and close", 0.3f, 0.2f, true },
        { "held past 3 s at the same spot", 3.5f, 0f, false },
        { "quick but moved a whole unit (72 px)", 0.2f, 1f, false },
        { "slow but within 20 px", 2f, 0.2f, true },
        { "moved 30 px within half a unit and 0.5 s", 0.2f, 0.42f, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_rubber_release_clicks_after_its_pulse_only_when_valid(string what, float held, float moved, bool clicks)
    {
        var button = UiFixture.Button<RubberButton>("Play", _handler);
        _ui.Host.Step();

        _ui.Tap(Vector3.Zero, new Vector3(moved, 0f, 0f), held);
        _ui.Host.RunFor(0.3f);

        Assert.True(button.mIsClicked == clicks, what);
        // The "pre" notice comes on an invalid release too, so a handler cannot take it as a
        // promise of a click.
        Assert.Equal(clicks ? ["pre:Play", "click:Play"] : new[] { "pre:Play" }, _handler.Heard);
    }

    /// <summary>
    /// The plain button has clicked by the time Tap returns. The rubber one needs more frames for
    /// its pulse, which must therefore not depend on scaled time or it would never end. The buttons
    /// stand 6 units apart, so each tap meets one.
    /// </summary>
    [Fact]
    public void With_the_time_scale_at_0_a_plain_button_clicks_at_the_release_and_a_rubber_one_still_pulses_and_clicks()
    {
        UiFixture.Button<GenericButton>("Plain", _handler, new Vector3(-3f, 0f, 0f));
        UiFixture.Button<RubberButton>("Rubber", _handler, new Vector3(3f, 0f, 0f));
        _ui.Host.Step();
        Time.TimeScale = 0f;

        _ui.Tap(new Vector3(-3f, 0f, 0f));
        Assert.Equal(["click:Plain"], _handler.Heard);

        _ui.Tap(new Vector3(3f, 0f, 0f));
        _ui.Host.WaitUntil("the rubber click", () => _handler.Heard.Count == 3, 30);
        Assert.Equal(["click:Plain", "pre:Rubber", "click:Rubber"], _handler.Heard);
    }

    [Theory]
    [InlineData(typeof(GenericButton))]
    [InlineData(typeof(RubberButton))]
    public void A_press_refused_while_a_dialog_is_counted_never_clicks_on_its_release(Type kind)
    {
        // The kind is known only at run time, so the button is built by reflection and given its
        // collider and handler by hand.
        var button = (GenericButton)new SceneObject("Play").AddComponent((Component)Activator.CreateInstance(kind)!);
        button.SceneObject.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 1f) });
        button.mButtonHandler = _handler;
        _ui.Host.Step();
        UIEvents.visibleDialogCount = 1;

        _ui.Down(Vector3.Zero);
        _ui.Host.Step();
        // The dialog is gone before the release, so the release alone would be valid; it is the
        // refused press that must stop the click.
        UIEvents.visibleDialogCount = 0;
        _ui.Up(Vector3.Zero);
        _ui.Host.RunFor(0.5f);

        Assert.Empty(_handler.Heard);
        Assert.False(button.isMouseDown);
    }

    [Theory]
    [InlineData(typeof(GenericButton))]
    [InlineData(typeof(RubberButton))]
    public void A_press_dragged_off_the_button_and_released_elsewhere_does_not_click(Type kind)
    {
        var button = (GenericButton)new SceneObject("Play").AddComponent((Component)Activator.CreateInstance(kind)!);
        button.SceneObject.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 1f) });
        button.mButtonHandler = _handler;
        _ui.Host.Step();

        // The button is 1 high, so 3 units up is well off it, and 0.1 seconds rules out the hold
        // time as the reason.
        _ui.Tap(Vector3.Zero, new Vector3(0f, 3f, 0f), held: 0.1f);
        _ui.Host.RunFor(0.5f);

        // Only clicks are ruled out; a "pre" notice would not fail the test.
        Assert.DoesNotContain(_handler.Heard, h => h.StartsWith("click:", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no handler set, the button finds the object named ScreenController when it starts, so
    /// that object must exist before the first frame. The click comes with the press, and the
    /// release adds the "pre" notice but no second click.
    /// </summary>
    [Fact]
    public void A_button_without_a_handler_binds_to_the_screen_controller_and_an_immediate_rubber_button_clicks_once_at_the_press()
    {
        var screen = new SceneObject("ScreenController").AddComponent<RecordingHandler>();
        var button = UiFixture.Button<RubberButton>("Now", null);
        button.shouldHandleClickImmediatelyOnMouseDown = true;
        _ui.Host.Step();

        _ui.Down(Vector3.Zero);
        _ui.Host.Step();
        Assert.Equal(["click:Now"], screen.Heard);
        _ui.Up(Vector3.Zero);
        _ui.Host.RunFor(0.5f);

        Assert.Equal(["click:Now", "pre:Now"], screen.Heard);
    }

    /// <summary>
    /// Tap sends both a press and a release, and the single entry in Heard shows that they make one
    /// click between them.
    /// </summary>
    [Fact]
    public void A_selectable_button_clicks_once_at_the_press_and_its_release_adds_nothing()
    {
        var choice = UiFixture.Button<SelectableButton>("TileSet", _handler);
        // The child is added before the first frame, so it is in place when the button starts;
        // ShowSelectedState later switches it on.
        new SceneObject("SelectedState").SetParent(choice.SceneObject, false);
        _ui.Host.Step();

        _ui.Tap(Vector3.Zero);
        _ui.Host.RunFor(0.5f);
        choice.ShowSelectedState();

        Assert.Equal(["click:TileSet"], _handler.Heard);
        Assert.True(choice.SceneObject.FindChild("SelectedState")!.ActiveSelf);
    }

    [Fact]
    public void A_close_button_hides_its_dialog_at_once_before_the_click_arrives()
    {
        var dialog = new SceneObject("Dialog").AddComponent<MessageDialogController>();
        _ui.Host.Step();
        dialog.Show(true, false, "Hi");
        var close = UiFixture.Button<CloseDialogButton>("Close", _handler, new Vector3(0f, 3f, 0f));
        // The click is reported to _handler and not to the dialog, so this reference is what lets
        // the button hide it and clear the visible flag.
        close.dialog = dialog.SceneObject;
        _ui.Host.Step();

        _ui.Tap(new Vector3(0f, 3f, 0f));
        _ui.Host.WaitUntil("the click", () => _handler.Heard.Contains("click:Close"), 30);

        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.False(GenericDialogController.isDialogVisible);
    }
}
