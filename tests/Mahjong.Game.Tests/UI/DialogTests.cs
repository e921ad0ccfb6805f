/*
 * Tests the dialogs from opening to dismissal, along with the shared state that records what is
 * open. UIEvents opens and closes the confirm dialogs and keeps visibleDialogCount, while
 * ConfirmDialog lists the shown ones in its stack and GenericDialogController tracks a single
 * visible dialog. These records change at different moments, so the tests run the host to just
 * before and just after each delay. The constructor wires three confirm dialogs into one UIEvents
 * and steps the host before a test body starts.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class DialogTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly UIEvents _events;
    private readonly ConfirmDialog _exit;
    private readonly ConfirmDialog _backup;
    private readonly ConfirmDialog _reset;

    /// <summary>
    /// The dialogs must exist before UIEvents, whose initializer takes their scene objects. The
    /// closing Step gives all of them their first frame.
    /// </summary>
    public DialogTests()
    {
        _exit = Confirm("ExitDialog");
        _backup = Confirm("BackupDialog");
        _reset = Confirm("ResetDialog");
        _events = new SceneObject("UIEvents").AddComponent(new UIEvents
        {
            exitConfirmDialog = _exit.SceneObject,
            backupPromptDialog = _backup.SceneObject,
            resetGameConfirmDialog = _reset.SceneObject,
        });
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private static ConfirmDialog Confirm(string name) => new SceneObject(name).AddComponent(new ConfirmDialog { animator = new Animator(), blackAreaAnimator = new Animator() });

    /// <summary>
    /// The event methods receive the pressed control as a scene object, and here its name is all
    /// that tells yes from no.
    /// </summary>
    private static SceneObject Control(string name) => new(name);

    [Fact]
    public void The_exit_dialog_counts_once_and_its_no_button_keeps_presses_refused_for_half_a_second()
    {
        _events.ShowExitConfirmDialog();
        // The second call comes while the dialog is already open and must not raise the count to
        // 2.
        _events.ShowExitConfirmDialog();
        Assert.Equal(1, UIEvents.visibleDialogCount);

        _events.ExitConfirmDialogEvent(Control("NoButton"));
        // This show falls inside the half second after the No button and has to be refused: the
        // count is still 1 after 0.4 s and drops to 0 by 0.6 s. An accepted show would have kept
        // it up.
        _events.ShowExitConfirmDialog();
        _ui.Host.RunFor(0.4f);
        Assert.Equal(1, UIEvents.visibleDialogCount);
        _ui.Host.RunFor(0.2f);
        Assert.Equal(0, UIEvents.visibleDialogCount);
    }

    [Fact]
    public void Two_closings_within_half_a_second_take_two_off_the_count_and_it_never_goes_below_0()
    {
        _events.ShowExitConfirmDialog();
        _events.ShowResetGameConfirmDialog();
        Assert.Equal(2, UIEvents.visibleDialogCount);

        _events.ExitConfirmDialogEvent(Control("NoButton"));
        _ui.Host.RunFor(0.2f);
        // The second closing comes 0.2 s into the first one's half second. Each must still take
        // its own one off, so neither may replace the other's pending drop.
        _events.ResetGameConfirmDialogEvent(Control("NoButton"));
        _ui.Host.RunFor(0.6f);
        Assert.Equal(0, UIEvents.visibleDialogCount);

        // Nothing is open any more, so two further closings would bring an unguarded count to -2.
        _events.ExitConfirmDialogEvent(Control("NoButton"));
        _events.BackupPromptDialogEvent(Control("NoButton"));
        _ui.Host.RunFor(0.6f);
        Assert.Equal(0, UIEvents.visibleDialogCount);
    }

    [Fact]
    public void The_backup_prompt_drops_the_count_at_once_and_its_yes_hands_over_to_the_backup_scene()
    {
        // The handover goes through the Loading scene, so that is the one needing a builder; an
        // empty one is enough.
        _ui.Host.Scenes.Register(SceneNames.Loading, _ => { });
        _events.ShowBackupPromptDialog();
        Assert.Equal(1, UIEvents.visibleDialogCount);
        Assert.True(GenericDialogController.isDialogVisible);

        _events.BackupPromptDialogEvent(Control("YesButton"));

        // No frame has run since the button event, which shows that this drop is immediate, unlike
        // the delayed one of the exit dialog.
        Assert.Equal(0, UIEvents.visibleDialogCount);
        Assert.False(GenericDialogController.isDialogVisible);
        Assert.Equal(SceneNames.Backup, LoadingScreenController.nextSceneName);
    }

    [Fact]
    public void A_confirm_dialog_stays_listed_for_a_second_after_hiding_and_showing_it_again_keeps_it()
    {
        _exit.Show();
        _exit.Hide();
        _ui.Host.RunFor(0.5f);
        Assert.True(ConfirmDialog.HasVisibleDialog());
        // Showing again halfway through the one-second hide must cancel it. The 1.5 s that follow
        // run past the moment when the first hide would have ended.
        _exit.Show();
        _ui.Host.RunFor(1.5f);
        Assert.True(_exit.SceneObject.ActiveSelf);
        // The whole stack is compared, so listing the dialog a second time would fail too.
        Assert.Equal([_exit], ConfirmDialog.stack);

        _exit.Hide();
        // 0.9 s and then 1.1 s after hiding lie on either side of the one second that the dialog
        // stays listed.
        _ui.Host.RunFor(0.9f);
        Assert.True(ConfirmDialog.HasVisibleDialog());
        _ui.Host.RunFor(0.2f);
        Assert.False(ConfirmDialog.HasVisibleDialog());
        Assert.False(_exit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_slide_in_dialog_told_to_hide_right_after_showing_ends_at_its_place_inactive_and_return_dismisses_the_visible_one()
    {
        // Away from the origin, so that a slide ending at zero or off its place would be noticed.
        var place = new Vector3(0f, -20f, 0f);
        var slide = new SceneObject("Slide") { Transform = { Position = place } }.AddComponent(new MessageDialogController { useSlidingAnimation = true });
        var grow = new SceneObject("Grow").AddComponent<MessageDialogController>();
        _ui.Host.Step();

        slide.Show(true, false);
        // Hidden before a single frame has run, when the slide-in has only been started. The
        // visible flag must drop at once, while position and active state are checked after the
        // animation time.
        slide.Show(false, false);
        Assert.False(GenericDialogController.isDialogVisible);
        _ui.Host.RunFor(1.6f);
        Assert.Equal(place, slide.Transform.Position);
        Assert.False(slide.SceneObject.ActiveSelf);

        grow.Show(true, false, "Hello");
        Assert.Same(grow, GenericDialogController.currentlyVisibleDialog);
        _ui.Host.Engine.Input.FeedKeyDown(KeyCode.Return);
        _ui.Host.Step();
        Assert.False(grow.SceneObject.ActiveSelf);
        Assert.Null(GenericDialogController.currentlyVisibleDialog);
    }

    /// <summary>
    /// Wins start at firstWon and run on without a gap: 251 with 50 covers boards 251 to 300, which
    /// all count, while 252 with 50 ends at 301 and leaves only 49 that count. The row with 49 is
    /// one short of the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 49, false)]
    [InlineData(251, 50, true)]
    // Fifty wins, but one of them past the first 300 boards.
    [InlineData(252, 50, false)]
    public void The_support_panel_shows_uncounted_and_offers_its_backup_panel_after_50_of_the_first_300_boards(int firstWon, int wins, bool backupOffered)
    {
        for (var level = firstWon; level < firstWon + wins; level++)
        {
            LevelManager.AddWinningGame(level);
        }
        var support = new SceneObject("SupportPanel").AddComponent(new SupportPanel { animator = new Animator(), blackAreaAnimator = new Animator() });
        foreach (var name in new[] { "Main", "Diagnostic", "Backup" })
        {
            new SceneObject(name).SetParent(support.SceneObject, false);
        }
        support.mainPanel = support.SceneObject.FindChild("Main");
        support.diagnosticPanel = support.SceneObject.FindChild("Diagnostic");
        support.backupPanel = support.SceneObject.FindChild("Backup");
        // Hidden on purpose, so that finding it active later proves that showing the dialog turned
        // it on.
        support.mainPanel!.SetActive(false);
        _events.supportDialog = support;
        _ui.Host.Step();
        // Run by hand because supportDialog was set only now, after the constructor's Step. It
        // must leave the panel hidden until it is asked for.
        _events.OnFirstFrame();
        Assert.False(support.SceneObject.ActiveSelf);

        _events.ShowSupportDialog();

        // The support panel is the exception among these dialogs: it enters the stack but leaves
        // the count alone.
        Assert.Equal(0, UIEvents.visibleDialogCount);
        Assert.True(support.SceneObject.ActiveSelf);
        Assert.Equal([support], ConfirmDialog.stack);
        Assert.True(support.mainPanel.ActiveSelf);
        Assert.False(support.diagnosticPanel!.ActiveSelf);
        Assert.Equal(backupOffered, support.backupPanel!.ActiveSelf);
    }

    private sealed class Listener : Component
    {
        public List<float> Heard { get; } = [];

        /// <summary>
        /// Nothing calls this directly; the dialog's closed message reaches it by name, so renaming
        /// it would leave Heard empty. The argument arrives as an object and must hold a float, or
        /// the cast throws.
        /// </summary>
        public void DialogClosed(object value) => Heard.Add((float)value);
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", false)]
    public void A_yes_no_dialog_keeps_the_answer_and_sends_its_closed_message_to_the_tagged_object(string pressed, bool isYes)
    {
        var listener = new SceneObject("Title") { Tag = "TitleScreen" }.AddComponent<Listener>();
        var dialog = new SceneObject("Question").AddComponent(new YesNoDialogController
        {
            dialogClosedFunction = new DialogClosedTouchFunction { targetTag = "TitleScreen", functionParameter = 2f },
        });
        _ui.Host.Step();
        dialog.Show(true, false, "Really?");
        // The answer starts as no, so in the NoButton row it is the message in Heard that shows
        // the press was handled.
        Assert.False(dialog.isYes);

        dialog.HandleButtonClick(UiFixture.Button<GenericButton>(pressed, dialog));

        Assert.Equal(isYes, dialog.isYes);
        Assert.Equal([2f], listener.Heard);
    }
}
