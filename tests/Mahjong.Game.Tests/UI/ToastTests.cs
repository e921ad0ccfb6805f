/*
 * Drives the toast popup through simulated time on a headless engine and checks which message is
 * on screen. Apart from the refusal case, a test registers a hand-built template first, because
 * showing a toast needs it, then sends messages through the static Toast calls and lets the host
 * run. Game time moves only through RunFor and Step, so messages sent between two such calls fall
 * in one frame. OnScreen reads the outcome back through Toast.instance.
 */
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ToastTests : IDisposable
{
    private readonly UiFixture _ui = new();

    private void RegisterTemplate() => ResourceRegistry.For(_ui.Host.Engine).Register("Templates/" + Toast.RESOURCE_NAME, Template);

    public void Dispose() => _ui.Dispose();

    private static SceneObject Template()
    {
        // The tree is root, Background, Message. OnScreen reads the Text through messageTransform,
        // so both components must sit on the same Message object.
        var root = SceneObject.CreateTemplate(Toast.RESOURCE_NAME);
        var background = SceneObject.CreateTemplate("Background");
        background.SetParent(root, false);
        var message = SceneObject.CreateTemplate("Message");
        message.SetParent(background, false);
        message.AddComponent<Text>();
        var toast = root.AddComponent(new Toast { messageTransform = message.AddComponent<RectTransform>() });
        toast.animator = root.AddComponent<Animator>();
        return root;
    }

    /// <summary>The message on screen, or none while the popup is hidden.</summary>
    private static string? OnScreen() =>
        Toast.instance is { } toast && toast.SceneObject.ActiveInHierarchy ? toast.messageTransform!.GetComponent<Text>()!.Value : null;

    public static TheoryData<string, string[], float, string?[]> Timelines => new()
    {
        // what, messages sent in one frame (1.5 s each), then what is on screen after each of these waits
        { "three in one frame: the first is cut, the second shows, the third waits", ["a", "b", "c"], 0.1f, ["b", "b", "c"] },
        { "one message: shown for its time, then gone", ["a"], 0.1f, ["a", "a", null] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Messages_are_shown_one_at_a_time_in_order(string what, string[] messages, float first, string?[] seen)
    {
        RegisterTemplate();
        foreach (var message in messages)
        {
            Assert.True(Toast.ShowToastMessage(message, 1.5f), what);
        }
        // The waits add up to 0.1, 1.3 and 1.8 s. A message of 1.5 s plus a quarter second of
        // leaving ends at 1.75 s, so the last look falls just after it.
        var waits = new[] { first, 1.2f, 0.5f };
        for (var i = 0; i < waits.Length; i++)
        {
            _ui.Host.RunFor(waits[i]);
            Assert.True(seen[i] == OnScreen(), $"{what}: step {i} shows {OnScreen() ?? "nothing"}");
        }
    }

    [Fact]
    public void A_two_second_message_stays_two_seconds_animates_out_for_a_quarter_and_stands_still_while_paused()
    {
        RegisterTemplate();
        Toast.ShowToastMessage("Saved", 2f);
        _ui.Host.RunFor(1.9f);
        Assert.Equal("Saved", OnScreen());
        // At scale 0 the five seconds use up none of the 0.1 s the message has left.
        Time.TimeScale = 0f;
        _ui.Host.RunFor(5f);
        Assert.Equal("Saved", OnScreen());
        Time.TimeScale = 1f;
        // 1.9 + 0.2 = 2.1 s is past the two seconds but within the quarter second of leaving, so
        // show is already false while isShowing still holds. The next 0.2 s reaches 2.3 s, past
        // the end at 2.25 s.
        _ui.Host.RunFor(0.2f);
        Assert.False(Toast.instance!.animator!.GetBool("show"));
        Assert.True(Toast.instance.isShowing);
        _ui.Host.RunFor(0.2f);
        Assert.Null(OnScreen());
        Assert.False(Toast.instance.isShowing);
    }

    [Fact]
    public void Clearing_hides_at_once_and_a_tap_brings_the_next_one_after_a_quarter_second()
    {
        RegisterTemplate();
        Toast.ShowToastMessage("one", 5f);
        Toast.ShowToastMessage("two", 5f);
        _ui.Host.Step();
        Toast.instance!.OnClicked();
        // At 0.2 s after the tap the old message is still leaving; at 0.3 s the quarter second is
        // over and the queued one has taken its place.
        _ui.Host.RunFor(0.2f);
        Assert.Equal("one", OnScreen());
        _ui.Host.RunFor(0.1f);
        Assert.Equal("two", OnScreen());

        Toast.ShowToastMessage("three", 5f);
        Toast.HideAllAndClearQueue();
        _ui.Host.RunFor(6f);
        Assert.Null(OnScreen());
    }

    [Fact]
    public void Without_its_template_a_toast_is_refused_with_no_error()
    {
        // No template is registered here, and the refusal arrives as a false return, not an
        // exception.
        Assert.False(Toast.ShowToastMessage("lost", 1f));
    }
}
