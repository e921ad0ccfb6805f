/*
 * Tests when and how the button kinds tell their handler about a press, and how an immediate-mode
 * button draws itself and raises its event. Each test builds its button through Make, steps the
 * host once before any input, feeds touches through the fixture and then lets host time pass. The
 * shared TimedHandler collects the calls in order, so one list comparison shows missing, extra and
 * misplaced calls alike. The immediate-mode test uses no handler: it feeds raw mouse input and
 * reads back the items drawn.
 */
using System.Numerics;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ButtonVariantTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly TimedHandler _handler = new SceneObject("Handler").AddComponent<TimedHandler>();

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string, float, string[], float, bool> Variants => new()
    {
        // button, seconds held, what the handler hears, seconds from the release to the click, down state after the click
        { nameof(RubberButton), 0.1f, ["pre", "click"], 0.15f, false },
        { nameof(InfoButton), 0.1f, ["pre", "click"], 0.15f, true },
        // Held far too long for any other button, and its down state is left for the screen.
        { nameof(OptionsButton), 3.5f, ["pre", "click"], 0.15f, true },
        { nameof(AnimatedButton), 0.1f, ["click"], 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_variant_reports_its_click_at_its_own_time(string kind, float held, string[] heard, float clickAfter, bool downAfter)
    {
        var button = Make(kind);
        _ui.Host.Step();

        _ui.Down(Vector3.Zero);
        _ui.Host.Step();
        // While held, the InfoButton row alone expects the down layer to be off, although the same
        // row expects it on after the click.
        Assert.Equal(kind != nameof(InfoButton), button.downStateLayer!.ActiveSelf);
        _ui.Host.RunFor(held);
        _ui.Up(Vector3.Zero);
        // Read before the host runs on, so that the delay checked below counts from the release
        // and not from the press.
        var released = Time.RealtimeSinceStartup;
        _ui.Host.WaitUntil("the click", () => _handler.Heard.Contains("click"), 120);
        // The extra 0.2 s gives a second click time to arrive and the down state time to settle
        // before the checks.
        _ui.Host.RunFor(0.2f);

        Assert.Equal(heard, _handler.Heard);
        // The window is 0.02 s early to 0.05 s late, as clicks land on whole frames: 0.13 to 0.20
        // s for a delay of 0.15, and 0.28 to 0.35 s for the animated button.
        Assert.InRange(_handler.ClickedAt - released, clickAfter - 0.02f, clickAfter + 0.05f);
        Assert.Equal(downAfter, button.downStateLayer!.ActiveSelf);
        if (kind == nameof(InfoButton))
        {
            Assert.True(button.highlighter!.ActiveSelf);
        }
    }

    [Fact]
    public void An_info_button_waits_on_game_time_and_clicks_once_the_game_runs_again()
    {
        Make(nameof(InfoButton));
        _ui.Host.Step();
        // With the scale at 0, half a second of running is over three times the usual 0.15 s
        // delay, yet only "pre" may be heard.
        Time.TimeScale = 0f;

        _ui.Tap(Vector3.Zero);
        _ui.Host.RunFor(0.5f);
        Assert.Equal(["pre"], _handler.Heard);

        Time.TimeScale = 1f;
        _ui.Host.WaitUntil("the click", () => _handler.Heard.Contains("click"), 30);
    }

    [Fact]
    public void An_animated_button_refuses_a_long_press_and_a_key_press_sounds_but_plays_no_click()
    {
        var button = (AnimatedButton)Make(nameof(AnimatedButton));
        _ui.Host.Step();

        // A short touch on this kind gives a click and no "pre", as its row in Variants shows, so
        // the single "pre" expected below belongs to the key press.
        _ui.Tap(Vector3.Zero, held: 3.5f);
        button.HandleKeyDownFromNonTouch();
        // Twice the 0.3 s click delay of this kind, so a click still pending from either press
        // would have been heard.
        _ui.Host.RunFor(0.6f);

        Assert.Equal(["pre"], _handler.Heard);
        Assert.False(button.downStateLayer!.ActiveSelf);
        Assert.True(button.myAnimator!.IsInState("Idle"));
    }

    [Fact]
    public void An_immediate_gui_button_draws_its_text_or_picture_and_raises_its_event_on_a_release_over_it_until_unsubscribed()
    {
        var gui = new SceneObject("Resume").AddComponent(new GGUIButton { position = new Rect(20f, 30f, 200f, 60f) });
        var raised = 0;
        void Count() => raised++;
        gui.OnMouseDownDelegate += Count;
        _ui.Host.Step();
        var height = _ui.Host.Engine.Screen.Height;
        // The middle of the button: 20 + 200 / 2 = 120 across and 30 + 60 / 2 = 60 down. Mouse
        // input counts y from the bottom while the rectangle counts from the top, hence the
        // subtraction.
        var inside = new Vector2(120f, height - 60f);

        // Pressed on it and released beside it: no press.
        _ui.Host.Engine.Input.FeedMouseDown(0, inside);
        _ui.Host.Step();
        // The button ends at x = 20 + 200 = 220, so 400 lies well to its right at the same height.
        _ui.Host.Engine.Input.FeedMouseUp(0, new Vector2(400f, height - 60f));
        _ui.Host.Step();
        Assert.Equal(0, raised);

        _ui.Host.Engine.Input.FeedMouseDown(0, inside);
        _ui.Host.Step();
        _ui.Host.Engine.Input.FeedMouseUp(0, inside);
        _ui.Host.Step();
        Assert.Equal(1, raised);
        Assert.Contains(Drawn(), item => item.Text == "ButtonText");

        // The same press and release as before now has to leave the count at 1.
        gui.OnMouseDownDelegate -= Count;
        gui.texture = new Texture2D("UI/icon_help", 64, 64);
        _ui.Host.Engine.Input.FeedMouseDown(0, inside);
        _ui.Host.Step();
        _ui.Host.Engine.Input.FeedMouseUp(0, inside);
        _ui.Host.Step();
        Assert.Equal(1, raised);
        // Comparing the whole list also proves that the text is no longer drawn once there is a
        // texture.
        Assert.Equal(["UI/icon_help"], Drawn().Select(item => item.Sprite?.TextureId ?? "").ToArray());
    }

    private IReadOnlyList<UiDrawItem> Drawn() => CanvasUpdateSystem.For(_ui.Host.Engine).ImmediateItems;

    private GenericButton Make(string kind)
    {
        // A new kind in Variants needs its own arm here, because the last arm turns every other
        // name into an AnimatedButton.
        GenericButton button = kind switch
        {
            nameof(RubberButton) => UiFixture.Button<RubberButton>(kind, _handler),
            nameof(InfoButton) => UiFixture.Button<InfoButton>(kind, _handler),
            nameof(OptionsButton) => UiFixture.Button<OptionsButton>(kind, _handler),
            _ => UiFixture.Button<AnimatedButton>(kind, _handler),
        };
        button.highlighter = new SceneObject("Highlighter");
        button.highlighter.SetParent(button.SceneObject, false);
        // Starts hidden, so that an active highlighter after an InfoButton click must have been
        // turned on by the press.
        button.highlighter.SetActive(false);
        if (button is AnimatedButton)
        {
            button.SceneObject.AddComponent(new Animator { Controller = UiAnimators.AnimatedButtonClick() });
        }
        return button;
    }

    /// <summary>Writes down what it hears, and the real time of the click.</summary>
    private sealed class TimedHandler : IButtonHandler
    {
        public List<string> Heard { get; } = [];

        public float ClickedAt { get; private set; }

        public override void HandleButtonPreClick(GenericButton button) => Heard.Add("pre");

        public override void HandleButtonClick(GenericButton button)
        {
            Heard.Add("click");
            // A later click would overwrite this time; the exact comparison of Heard rules that
            // out.
            ClickedAt = Time.RealtimeSinceStartup;
        }
    }
}
