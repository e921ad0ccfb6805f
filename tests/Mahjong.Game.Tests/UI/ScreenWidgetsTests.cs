/*
 * Checks that a screen's slider and switch turn key steps and presses into scene messages and
 * button clicks. The slider tests build an engine Slider and a ScreenSliderBar on one object, move
 * one of the two and compare both values with what the Listener heard. The switch test presses an
 * engine Button and reads the flipped state from a recording handler. The scene objects live in
 * the headless host, which is created first and disposed after each test.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

/// <summary>The toolkit's slider and switch for a screen canvas: the engine's widget takes the pointer, the keys step or flip them.</summary>
public sealed class ScreenWidgetsTests : IDisposable
{
    private sealed class Listener : Component
    {
        public readonly List<float> heard = [];

        /// <summary>
        /// The slider bar finds this method by the name in messageToSend, so renaming one without
        /// the other leaves the list empty.
        /// </summary>
        public void OnVolumeMoved(float value) => heard.Add(value);
    }

    private sealed class Handler : IButtonHandler
    {
        public readonly List<(string Name, bool On)> clicks = [];

        public override void HandleButtonClick(GenericButton button) => clicks.Add((button.Name, button is ToggleButton { isOn: true }));
    }

    private readonly HeadlessHost _host = new();
    private readonly Listener _listener = new SceneObject("Listener").AddComponent<Listener>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the engine widget on the object before the bar that drives it. The start value goes in
    /// through SetValue, which sends no message, so a test's list starts empty.
    /// </summary>
    private static (ScreenSliderBar Bar, Slider Widget) MakeSlider(int value)
    {
        var obj = new SceneObject("SoundVolume");
        var widget = obj.AddComponent(new Slider());
        var bar = obj.AddComponent(new ScreenSliderBar { messageToSend = "OnVolumeMoved", playSound = false });
        bar.SetValue(value);
        return (bar, widget);
    }

    /// <summary>
    /// One step is worth ten: 50 + 2 × 10 = 70, while 5 - 10 = -5 is held at 0. The message carries
    /// the clamped value.
    /// </summary>
    [Theory]
    [InlineData(50, -1, 40)]
    [InlineData(50, 2, 70)]
    [InlineData(5, -1, 0)]
    public void A_key_step_moves_the_value_within_its_range_and_tells_the_scene(int start, int steps, int after)
    {
        var (bar, widget) = MakeSlider(start);

        Assert.True(bar.StepBy(steps));

        Assert.Equal(after, widget.Value);
        Assert.Equal(after, bar.value);
        Assert.Equal([after], _listener.heard);
    }

    [Fact]
    public void At_its_end_a_key_step_is_taken_but_tells_nothing()
    {
        var (bar, widget) = MakeSlider(100);

        // True means the key was consumed even though 100 cannot grow.
        Assert.True(bar.StepBy(1));

        Assert.Equal(100, widget.Value);
        Assert.Empty(_listener.heard);
    }

    [Fact]
    public void A_value_set_by_code_shows_and_tells_nothing_while_a_drag_of_the_widget_tells_the_scene()
    {
        var (bar, widget) = MakeSlider(30);
        Assert.Equal(30, widget.Value);
        Assert.Empty(_listener.heard);

        // What the widget does under the pointer: its value set with its change event.
        widget.SetValue(64f, notify: true);

        Assert.Equal(64, bar.value);
        Assert.Equal([64f], _listener.heard);
    }

    [Fact]
    public void Under_the_keys_focus_left_and_right_step_the_slider_and_up_and_down_leave_it_to_the_navigator()
    {
        var (bar, _) = MakeSlider(50);
        var key = bar.SceneObject.AddComponent<DialogKeyButton>();

        Assert.True(key.HandleTabbingLeft());
        Assert.True(key.HandleTabbingRight());
        Assert.True(key.HandleTabbingRight());
        Assert.False(key.HandleTabbingUp());
        Assert.False(key.HandleTabbingDown());

        // From 50, one step left gives 40 and two steps right give 50 and 60. The refused up and
        // down add no entry.
        Assert.Equal([40f, 50f, 60f], _listener.heard);
    }

    [Fact]
    public void A_press_of_a_switch_flips_it_and_reports_the_new_state()
    {
        var handler = new SceneObject("Handler").AddComponent<Handler>();
        var obj = new SceneObject("ParticlesToggle");
        new SceneObject("On").SetParent(obj, false);
        new SceneObject("Off").SetParent(obj, false);
        var press = obj.AddComponent(new Button());
        var toggle = obj.AddComponent(new ToggleButton { mButtonHandler = handler });
        obj.AddComponent(new ScreenSwitch());
        _host.Step();

        press.Press();
        press.Press();

        // The toggle starts off, so the first press reports on and the second off, leaving the
        // "Off" child shown.
        Assert.Equal([("ParticlesToggle", true), ("ParticlesToggle", false)], handler.clicks);
        Assert.False(toggle.isOn);
        Assert.Equal((false, true), (obj.FindChild("On")!.ActiveSelf, obj.FindChild("Off")!.ActiveSelf));
    }
}
