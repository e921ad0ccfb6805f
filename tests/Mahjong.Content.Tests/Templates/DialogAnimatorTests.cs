/*
 * Copies dialogs from their templates into a headless host, plays shows and hides on them and
 * checks the animator states and what is left on screen. Each sequence is a string with one letter
 * per step, which the test walks through while running frames in between. The confirm dialog has a
 * second animator for its dimmed area; the help dialog has one animator, and its frame and dimmed
 * area are expected to come and go together.
 */
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Templates;

/// <summary>The dialogs' animators as the templates build them: what a player sees after each show and hide.</summary>
public sealed class DialogAnimatorTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DialogAnimatorTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The rows "sh" and "shww" differ only in time: about 0.4 s after hiding, the frame is gone
    /// but the dialog object is still active, and about 1.4 s after, the object is inactive too.
    /// Without any step the frame is already visible, in the Idle state.
    /// </summary>
    public static TheoryData<string, string, string, bool, float, bool> ConfirmSteps => new()
    {
        // steps (s = show, h = hide, w = 0.5 s), dialog state, dimmed area state, frame shown, frame opacity, dialog object active
        { "", "Idle", "Idle", true, 1f, true },
        { "s", "On", "In", true, 1f, true },
        { "sh", "Off", "Out", false, 0f, true },
        { "shww", "Off", "Out", false, 0f, false },
        // Shown again while closing: back in, and the earlier closing does not take it away.
        { "shsww", "On", "In", true, 1f, true },
        { "shwsww", "On", "In", true, 1f, true },
    };

    [Theory]
    [MemberData(nameof(ConfirmSteps))]
    public void A_confirm_dialog_plays_on_and_off_with_its_dimmed_area(string steps, string state, string blackState, bool frameShown, float alpha, bool active)
    {
        var dialog = Copy<SettingStoreUpdateDialog>(SettingStoreUpdateDialogTemplate.Name);
        // One frame lets the new copy start up before the first show or hide reaches it.
        _host.Step();

        foreach (var step in steps)
        {
            switch (step)
            {
                case 's': dialog.Show(); break;
                case 'h': dialog.Hide(); break;
                default: _host.RunFor(0.5f); break;
            }
            // A single frame separates the steps, so in "sh" the hide arrives while the dialog is
            // still coming in.
            _host.Step();
        }
        // Lets the last animation finish, so the values below are final ones.
        _host.RunFor(0.4f);

        var frame = dialog.SceneObject.FindChild("Frame")!;
        Assert.Equal(state, dialog.animator!.CurrentStateName);
        Assert.Equal(blackState, dialog.blackAreaAnimator!.CurrentStateName);
        Assert.Equal(frameShown, frame.ActiveSelf);
        Assert.Equal(alpha, frame.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(active, dialog.SceneObject.ActiveSelf);
        if (state == "On")
        {
            Assert.Equal(1f, frame.Transform.LocalScale.X, 3);
            Assert.Equal(1f, dialog.blackAreaAnimator.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        }
    }

    [Fact]
    public void A_confirm_dialog_comes_in_while_the_game_is_paused()
    {
        var dialog = Copy<SettingStoreUpdateDialog>(SettingStoreUpdateDialogTemplate.Name);
        _host.Step();
        // Game time stands still from here, so the dialog can only come in if its animation does
        // not follow the time scale.
        _host.Engine.Time.TimeScale = 0f;

        dialog.ShowNow();
        _host.Step();
        var frame = dialog.SceneObject.FindChild("Frame")!;
        // After one frame the frame is still clearly smaller than full size, which proves that it
        // grows in and does not simply appear.
        Assert.True(frame.Transform.LocalScale.X < 0.9f);
        _host.RunFor(0.4f);

        Assert.Equal(1f, frame.Transform.LocalScale.X, 3);
        Assert.Equal(1f, frame.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    /// <summary>
    /// The row "sr" ends in Out without any hide, whereas a dialog that was never shown stays in
    /// Hidden; in both, the frame and the dimmed area are inactive.
    /// </summary>
    public static TheoryData<string, string, bool> RunningSteps => new()
    {
        // steps (s = show, h = hide, r = deactivate and activate again), state, frame and dimmed area shown
        { "", "Hidden", false },
        { "s", "In", true },
        { "sh", "Out", false },
        { "shs", "In", true },
        // Every activation starts it hidden.
        { "sr", "Out", false },
    };

    [Theory]
    [MemberData(nameof(RunningSteps))]
    public void An_animator_dialog_comes_in_on_running_and_goes_out_when_it_clears(string steps, string state, bool shown)
    {
        var dialog = Copy<HelpDialog>(HelpDialogTemplate.Name);
        _host.Step();

        foreach (var step in steps)
        {
            switch (step)
            {
                case 's': dialog.Show(); break;
                case 'h': dialog.Hide(); break;
                default:
                    // No frame runs between the two calls, so the reset has to come from the
                    // activation itself.
                    dialog.SceneObject.SetActive(false);
                    dialog.SceneObject.SetActive(true);
                    break;
            }
            // Each step gets 0.4 s to play, so unlike in the confirm test a hide does not
            // interrupt a show that has just begun.
            _host.RunFor(0.4f);
        }

        Assert.Equal(state, dialog.dialogAnimator!.CurrentStateName);
        Assert.Equal(shown, dialog.SceneObject.FindChild("Frame")!.ActiveSelf);
        Assert.Equal(shown, dialog.SceneObject.FindChild("BlackArea")!.ActiveSelf);
    }

    [Fact]
    public void An_animator_dialog_writes_its_title_and_text_into_its_frame()
    {
        // No frame is run before the texts are set, so the setters must already work on a fresh
        // copy.
        var dialog = Copy<HelpDialog>(HelpDialogTemplate.Name);

        dialog.SetTitleText("Tiles");
        dialog.SetText("Match them.");

        Assert.Equal("Tiles", dialog.SceneObject.FindChild("Frame/TitleText")!.GetComponent<Text>()!.Value);
        Assert.Equal("Match them.", dialog.SceneObject.FindChild("Frame/Text")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Instantiates the template from this host's catalog and returns the component found on the
    /// copy, so T has to be one that the template carries.
    /// </summary>
    private T Copy<T>(string template) where T : Component =>
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(_host.Engine, template)!).GetComponent<T>()!;
}
