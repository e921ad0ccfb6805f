/*
 * Covers the full-screen way into the conversion and the buttons around it. CreateScreen wires an
 * UpdateScreenController by hand, and the tests call its handlers and read which parts are active.
 * The conversion test follows the wait screen from shown to hidden, and the other two check when
 * the exit button may leave and when the revert button is visible.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.SaveUpdate;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Progress;

[Collection(ShortWaitCollection.Name)]
public sealed class UpdateScreenTests : ConversionFixture
{
    /// <summary>
    /// Parts are attached while the root is inactive, so the controller finds its fields set when
    /// activation and the following step run its start-up code.
    /// </summary>
    private UpdateScreenController CreateScreen()
    {
        var root = new SceneObject("ScreenController");
        root.SetActive(false);
        SceneObject Part(string name)
        {
            var part = new SceneObject(name);
            part.SetParent(root);
            return part;
        }
        var screen = root.AddComponent<UpdateScreenController>();
        screen.waitScreen = Part("WaitScreen");
        screen.updateSection = Part("UpdateSection");
        screen.updateSubSection = Part("UpdateSubSection");
        screen.updateSuccessSubSection = Part("SuccessSubSection");
        screen.updateErrorSubSection = Part("ErrorSubSection");
        screen.updateErrorTextSubSection = Part("ErrorText").AddComponent<Text>();
        screen.introText = Part("IntroText");
        screen.processingMessageText = Part("MessageText").AddComponent<Text>();
        screen.processingStepText = Part("StepText").AddComponent<Text>();
        root.SetActive(true);
        Host.Step();
        return screen;
    }

    [Fact]
    public void The_update_button_runs_a_conversion_behind_the_wait_screen_and_leaves_the_switch_to_the_dialog()
    {
        Preferences.SetInt("level3wins", 1);
        var sm = CreateSaveManager(switched: false);
        CreateUpdater();
        var screen = CreateScreen();
        Assert.False(screen.waitScreen!.ActiveSelf);
        Assert.True(screen.updateSection!.ActiveSelf);
        Assert.False(screen.updateSubSection!.ActiveSelf);

        // The wait screen, the sub-section and the message change within the call, so they are
        // checked before any step.
        screen.OnUpdateButtonClicked();

        Assert.True(screen.waitScreen.ActiveSelf);
        Assert.True(screen.updateSubSection.ActiveSelf);
        Assert.False(screen.introText!.ActiveSelf);
        Assert.Equal("Updating", screen.processingMessageText!.Value);
        // The screen raises no event for this test to record, so the wait screen's disappearance
        // marks the end of the run.
        RunUntil("the wait screen to go", () => !screen.waitScreen.ActiveSelf);
        Assert.Equal(1, sm.GetInt("level3wins"));
        // No dialog exists in this scene, and the switch stays off although the wins have already
        // been copied.
        Assert.False(LevelManager.HasSwitchedToSaveManager());
    }

    /// <summary>
    /// Leaving needs both the right button name and no visible dialog; the second and third rows
    /// each break one of the two.
    /// </summary>
    [Theory]
    [InlineData(0, "ExitButton", true)]
    [InlineData(1, "ExitButton", false)]
    [InlineData(0, "OtherButton", false)]
    public void The_exit_button_goes_to_the_title_through_the_loading_scene_only_without_a_dialog(int dialogs, string name, bool leaves)
    {
        // An empty loading scene is registered so that the controller has a scene to go to.
        Host.Scenes.Register(UpdateScreenController.LOADING_SCENE, _ => { });
        var screen = CreateScreen();
        var button = new SceneObject(name).AddComponent<GenericButton>();
        UIEvents.visibleDialogCount = dialogs;

        screen.HandleButtonClick(button);
        Host.Step();

        Assert.Equal(leaves, Host.Engine.Scenes.ActiveSceneName == UpdateScreenController.LOADING_SCENE);
        // The title is not loaded directly: its name is left for the loading scene to pick up, and
        // it stays empty when the press is ignored.
        Assert.Equal(leaves ? SceneNames.Title : "", LoadingScreenController.nextSceneName);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_revert_button_shows_only_while_progress_lives_in_the_save_store(bool switched, bool shown)
    {
        // The switch is set before the button is created, because the button settles its own
        // visibility in the steps that follow.
        LevelManager.SetHasSwitchedToSaveManager(switched);
        var button = new SceneObject("RevertSettingStoreToSaveManagerUpdateButton").AddComponent<RevertUpdateButton>();
        Host.Step(2);

        Assert.Equal(shown, button.SceneObject.ActiveSelf);
    }
}
