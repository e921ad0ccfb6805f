/*
 * Checks the tutorial's paged dialog: which parts show, when a press, button or Escape closes it,
 * and when play pauses and resumes. The constructor records the game's pause and unpause events in
 * _events, in order, and Dialog() builds the scene and steps one frame so that the controller
 * starts up hidden. Tests then call Show, move the host's clock, and send presses or clicks
 * straight to the controller.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tutorial;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Tutorial;

public sealed class TutorialDialogsTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 1f / 50f };
    private readonly List<string> _events = [];

    public TutorialDialogsTests()
    {
        // Subscribed before a test builds its dialog, so _events holds the events from the first
        // Show on.
        GameEventManager.GamePause += () => _events.Add("pause");
        GameEventManager.GameUnpause += () => _events.Add("unpause");
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>The frame's four parts and two pages, each page with a TV and an other-device part.</summary>
    private TutorialDialogsController Dialog(bool tv = false)
    {
        // The device model is set before the controller exists, because the controller picks the
        // TV or other part from it.
        PlatformInfo.For(_host.Engine).DeviceModel = tv ? "AFTB box" : "Phone";
        var dialog = new SceneObject("TutorialDialog");
        foreach (var name in (string[])[.. TutorialDialogsController.FrameNames, "Matching", "Hints"])
        {
            var page = new SceneObject(name);
            page.SetParent(dialog);
            new SceneObject("TV").SetParent(page);
            new SceneObject("NonTV").SetParent(page);
        }
        // The controller is added once the frame parts and pages are in place, and the step after
        // it runs its startup, which hides the dialog and fills in pages.
        var controller = dialog.AddComponent<TutorialDialogsController>();
        _host.Step();
        return controller;
    }

    private static string[] Shown(TutorialDialogsController dialog) =>
        [.. dialog.pages.Where(p => p.SceneObject.ActiveSelf).Select(p => p.SceneObject.Name)];

    /// <summary>
    /// The four frame parts show whatever page is asked for. An unknown name adds no page and
    /// raises no error, and the dialog still opens and pauses play.
    /// </summary>
    [Theory]
    [InlineData("Matching", new[] { "DialogBackground", "CloseButton", "CloseIcon", "OptionsButton", "Matching" })]
    [InlineData("Nothing of that name", new[] { "DialogBackground", "CloseButton", "CloseIcon", "OptionsButton" })]
    public void A_page_shows_with_the_frame_and_play_pauses(string page, string[] shown)
    {
        var dialog = Dialog();
        Assert.False(dialog.SceneObject.ActiveSelf);

        dialog.Show(true, false, page);

        Assert.Equal(shown, Shown(dialog));
        Assert.True(dialog.IsVisible() && GameEventManager.dialogIsVisible && GenericDialogController.isDialogVisible);
        Assert.Equal(["pause"], _events);
    }

    /// <summary>
    /// The frame parts are in dialog.pages too and are built with both children, so the check
    /// covers them as well as the two pages.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void Each_page_shows_its_tv_part_on_a_tv_and_its_other_part_elsewhere(bool tv, bool tvPart, bool otherPart)
    {
        var dialog = Dialog(tv);

        Assert.All(dialog.pages, p => Assert.Equal(tvPart, p.SceneObject.FindChild("TV")!.ActiveSelf));
        Assert.All(dialog.pages, p => Assert.Equal(otherPart, p.SceneObject.FindChild("NonTV")!.ActiveSelf));
    }

    /// <summary>
    /// A first press at 0.5 is ignored and one at 1.2 closes. With presses at 0.2 and 0.4 the
    /// second closes although the first second is not over, because it is the second press.
    /// </summary>
    [Theory]
    // Presses released on the dialog, in seconds after it showed → whether each leaves it open.
    [InlineData(new[] { 0.5f }, new[] { true })]
    [InlineData(new[] { 1.2f }, new[] { false })]
    [InlineData(new[] { 0.2f, 0.4f }, new[] { true, false })]
    public void A_press_closes_the_dialog_after_its_first_second_or_from_the_second_press_ever(float[] presses, bool[] openAfter)
    {
        var dialog = Dialog();
        dialog.Show(true, false, "Matching");
        var elapsed = 0f;
        for (var i = 0; i < presses.Length; i++)
        {
            // Press times count from Show, so only the difference from the previous press is run.
            _host.RunFor(presses[i] - elapsed);
            elapsed = presses[i];
            dialog.OnTouchUp();
            Assert.Equal(openAfter[i], dialog.IsVisible());
        }

        // The count is never reset: from the second press ever, a press closes the dialog at once.
        dialog.Show(true, false, "Hints");
        // Every case has made at least one press by now, so this one is the second or later and
        // closes with no time passed since Show.
        dialog.OnTouchUp();
        Assert.False(dialog.IsVisible());
    }

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("CloseIcon")]
    [InlineData("Escape")]
    public void The_close_button_icon_and_escape_close_it_and_resume_play(string how)
    {
        var dialog = Dialog();
        dialog.Show(true, false, "Matching");
        // Drops the pause raised by Show, leaving only what closing raises.
        _events.Clear();

        if (how == "Escape")
        {
            // Escape is read from the input, so it needs a frame; the two buttons are handed to
            // the dialog directly and known by their names.
            _host.Engine.Input.FeedKeyDown(KeyCode.Escape);
            _host.Step();
        }
        else
        {
            dialog.HandleButtonClick(new SceneObject(how).AddComponent<GenericButton>());
        }

        Assert.False(dialog.IsVisible() || dialog.SceneObject.ActiveSelf);
        Assert.Equal(["unpause"], _events);
        Assert.False(GameEventManager.dialogIsVisible);
    }

    [Fact]
    public void Hiding_by_show_alone_raises_no_resume_but_hide_does_and_stamps_the_last_click()
    {
        var dialog = Dialog();
        dialog.Show(true, false, "Matching");
        // Moves the game time well away from zero, so that the stamp checked at the end cannot
        // match by being unset.
        _host.RunFor(2f);

        // Show with false hides the dialog without an unpause, so a caller that wants play to
        // resume has to use Hide.
        dialog.Show(false, false, "");
        Assert.Equal(["pause"], _events);

        dialog.Show(true, false, "Matching");
        dialog.Hide();
        Assert.Equal(["pause", "pause", "unpause"], _events);
        // Despite its name, the field holds the game time of the last click and not a span since
        // it.
        Assert.Equal(_host.Engine.Time.GameTime, GameEventManager.timeSinceLastClick, 3);
    }
}
