/*
 * Runs the two reward prompts on scene objects built by hand, without a board. Prompt and Child
 * make the named children that the controllers look for, so each test decides which texts exist.
 * The tests then call the controllers as a board would, step the host where a frame is needed, and
 * read which children are active and what they say.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Tests.BoardScreen;

/// <summary>The reward prompts' texts and icons, their "OkButton" and the countdown's digits, on small fixtures.</summary>
public sealed class RewardPromptDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject Child(SceneObject parent, string name, bool withText = true)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, false);
        if (withText)
        {
            child.AddComponent<Text>();
        }
        return child;
    }

    /// <summary>A prompt with the default text and icons, and the alternative texts named in <paramref name="alternatives"/>.</summary>
    private static RewardPromptDialogController Prompt(params string[] alternatives)
    {
        var root = new SceneObject("RewardPromptDialog");
        // This is the resting place that closing the prompt must bring it back to.
        root.Transform.Position = new Vector3(0f, -900f, 0f);
        Child(root, RewardPromptDialogController.DefaultTextName).GetComponent<Text>()!.Value = "Watch a video?";
        Child(root, RewardPromptDialogController.DefaultAdIconName, withText: false);
        Child(root, RewardPromptDialogController.AltAdIconName, withText: false);
        foreach (var name in alternatives)
        {
            Child(root, name);
        }
        return root.AddComponent<RewardPromptDialogController>();
    }

    private static bool Active(RewardPromptDialogController prompt, string name) =>
        prompt.SceneObject.SelfAndDescendants().Single(o => o.Name == name).ActiveSelf;

    [Theory]
    // the alternative texts the prompt has, where the message shows ("" for nowhere), the icon then on show
    [InlineData("AltText,AltTextTMP", RewardPromptDialogController.AltTextTMPName, RewardPromptDialogController.AltAdIconName)]
    [InlineData("AltTextTMP", RewardPromptDialogController.AltTextTMPName, RewardPromptDialogController.AltAdIconName)]
    [InlineData("AltText", RewardPromptDialogController.AltTextName, RewardPromptDialogController.AltAdIconName)]
    [InlineData("", "", RewardPromptDialogController.DefaultAdIconName)]
    public void The_board_s_message_goes_to_the_rich_text_first_with_the_other_ad_icon(string alternatives, string shownIn, string icon)
    {
        // Dropping empty entries makes "" mean no alternative texts at all, instead of one child
        // without a name.
        var prompt = Prompt(alternatives.Split(',', StringSplitOptions.RemoveEmptyEntries));
        _host.Step();

        prompt.UseDefaultText();
        prompt.UseAltText("Sorry, no hints left.");

        // The default text goes even when no alternative exists. Then no message shows, ShownText
        // is empty and the default icon stays.
        Assert.False(Active(prompt, RewardPromptDialogController.DefaultTextName));
        Assert.Equal(icon == RewardPromptDialogController.DefaultAdIconName, Active(prompt, RewardPromptDialogController.DefaultAdIconName));
        Assert.Equal(icon == RewardPromptDialogController.AltAdIconName, Active(prompt, RewardPromptDialogController.AltAdIconName));
        foreach (var name in alternatives.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.Equal(name == shownIn, Active(prompt, name));
        }
        Assert.Equal(shownIn.Length > 0 ? "Sorry, no hints left." : "", prompt.ShownText());

        prompt.UseDefaultText();
        Assert.True(Active(prompt, RewardPromptDialogController.DefaultTextName));
    }

    [Fact]
    public void A_prompt_first_shown_after_the_board_chose_its_text_keeps_that_text()
    {
        var prompt = Prompt(RewardPromptDialogController.AltTextTMPName);
        // Switched off before the first frame, so any set-up that waits for an active frame comes
        // only after the text has been chosen.
        prompt.SceneObject.SetActive(false);
        _host.Step();

        prompt.UseDefaultText();
        prompt.UseAltText("Sorry, no shuffles left.");
        prompt.Show();
        // A late set-up that put the default text back would show in this frame.
        _host.Step();

        Assert.False(Active(prompt, RewardPromptDialogController.DefaultTextName));
        Assert.True(Active(prompt, RewardPromptDialogController.AltTextTMPName));
        Assert.Equal("Sorry, no shuffles left.", prompt.ShownText());
    }

    /// <summary>
    /// Stands in for the board: the prompt finds it by its tag and calls the method by name, so
    /// that name must match functionName.
    /// </summary>
    private sealed class ClosedListener : Component
    {
        public List<float> Heard { get; } = [];

        public void RewardPromptClosed(float value) => Heard.Add(value);
    }

    [Fact]
    public void Its_OkButton_puts_it_back_at_once_and_tells_the_tagged_object()
    {
        var listener = new SceneObject("Listener") { Tag = "Board" }.AddComponent<ClosedListener>();
        var prompt = Prompt(RewardPromptDialogController.AltTextTMPName);
        prompt.dialogClosedFunction = new() { targetTag = "Board", functionName = nameof(ClosedListener.RewardPromptClosed), functionParameter = 2f };
        _host.Step();
        prompt.Show(true, false, "");
        // Moved as if it had come into view, so that the return to its resting place can be seen.
        prompt.Transform.Position = Vector3.Zero;

        prompt.HandleButtonClick(new SceneObject("ShowRewardVideoForHintNoButton"));
        // The first button leaves the prompt up; OkButton takes it away without a frame being
        // stepped.
        Assert.True(prompt.IsShown);
        prompt.HandleButtonClick(new SceneObject("OkButton"));

        Assert.False(prompt.IsShown);
        Assert.Equal(new Vector3(0f, -900f, 0f), prompt.Transform.Position);
        // Over the two presses the listener hears two calls, both carrying functionParameter.
        Assert.Equal([2f, 2f], listener.Heard);
    }

    [Theory]
    // seconds since the countdown of 10 began, the digit shown
    [InlineData(0.0f, 10)]
    [InlineData(0.4f, 10)]
    [InlineData(0.5f, 10)]
    [InlineData(0.6f, 9)]
    [InlineData(9.4f, 1)]
    [InlineData(9.5f, 1)]
    [InlineData(9.6f, 0)]
    [InlineData(30f, 0)]
    public void The_countdown_shows_the_seconds_left_rounded_half_up(float elapsed, int shown)
    {
        var root = new SceneObject("RewardInterstitialPromptDialog");
        var digit = Child(root, RewardInterstitialPromptDialogController.CountdownDigitTextName).GetComponent<Text>()!;
        var text = Child(root, RewardInterstitialPromptDialogController.DefaultTextName).GetComponent<Text>()!;
        var shadow = Child(root, RewardInterstitialPromptDialogController.ShadowTextName).GetComponent<Text>()!;
        var prompt = root.AddComponent<RewardInterstitialPromptDialogController>();
        prompt.SetMessage("Only 2 hints left.");
        Assert.Equal(5f, prompt.countdownLengthInSeconds);

        prompt.countdownLengthInSeconds = 10f;
        // The start is set back in time instead of running the clock, which gives the exact
        // elapsed value.
        prompt.countdownStartTimeInSeconds = _host.Engine.Time.GameTime - elapsed;

        // Halves go up: after 9.5 seconds 0.5 is left and shows 1, where rounding to even would
        // give 0. Past the end it stays at 0, as after 30 seconds.
        Assert.Equal(shown, prompt.SecondsLeft());
        _host.Step();
        // Compared with a fresh SecondsLeft, not with the expected digit, because the step moves
        // time on: at 0.5 elapsed the 10 may already have become 9.
        Assert.Equal(prompt.SecondsLeft().ToString(System.Globalization.CultureInfo.InvariantCulture), digit.Value);
        Assert.Equal("Only 2 hints left.", text.Value);
        Assert.Equal("Only 2 hints left.", shadow.Value);
    }
}
