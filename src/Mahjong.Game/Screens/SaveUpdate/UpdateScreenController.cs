/*
 * Starts the settings store update on a button click and covers the screen with a wait panel until
 * the updater reports an end. The click handler finds the updater in the scene, subscribes to its
 * two events and only then starts it; either event takes the panel down. Detach undoes the
 * subscriptions before each new attempt and when the screen is destroyed. The exit button leads to
 * the title by way of the loading scene.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.SaveUpdate;

/// <summary>
/// A full screen that runs the store conversion behind a wait panel. It neither throws the switch nor counts
/// the conversion: that stays with the conversion dialog.
/// </summary>
public class UpdateScreenController : ScreenController
{
    public const string EXIT_BUTTON = "ExitButton";
    public const string LOADING_SCENE = SceneNames.Loading;
    public const string TITLE_SCENE = SceneNames.Title;

    public SceneObject? waitScreen;
    public SceneObject? updateButton;
    public SceneObject? updateSection;
    public SceneObject? updateSubSection;
    public SceneObject? updateSuccessSubSection;
    public SceneObject? updateErrorSubSection;
    public Text? updateErrorTextSubSection;
    public SceneObject? introText;
    public Text? processingMessageText;
    public Text? processingStepText;
    public SettingStoreUpdater? settingStoreUpdater;

    public override void OnCreated() => Log.Debug("UpdateScreenController::OnCreated", this);

    public override void OnFirstFrame()
    {
        if (IsAlive(SoundFxManager.mInstance))
        {
            SoundFxManager.mInstance!.StopAllSounds();
        }
        // The opening layout: the outer section is visible, while its result parts, the error text
        // and the wait panel stay hidden until a click.
        updateSection?.SetActive(true);
        updateSuccessSubSection?.SetActive(false);
        updateErrorSubSection?.SetActive(false);
        updateSubSection?.SetActive(false);
        updateErrorTextSubSection?.SceneObject.SetActive(false);
        waitScreen?.SetActive(false);
        HideSplashScreenOnStart();
    }

    public override void OnDestroyed()
    {
        // An updater that outlives this screen would otherwise go on calling handlers of a
        // destroyed object.
        Detach();
        base.OnDestroyed();
    }

    public void OnUpdateButtonClicked()
    {
        updateErrorSubSection?.SetActive(false);
        if (updateErrorTextSubSection is not null)
        {
            updateErrorTextSubSection.Value = "";
            updateErrorTextSubSection.SceneObject.SetActive(false);
        }
        // Must come before the field is reassigned, since Detach works on the updater held there.
        // Without it a second click on the same updater would subscribe twice, and each event
        // would run its handler twice.
        Detach();
        settingStoreUpdater = SceneObject.FindObjectOfType<SettingStoreUpdater>();
        waitScreen?.SetActive(true);
        if (processingMessageText is not null)
        {
            processingMessageText.Value = "Updating";
        }
        if (processingStepText is not null)
        {
            processingStepText.Value = "This may take several minutes";
        }
        updateSubSection?.SetActive(true);
        introText?.SetActive(false);
        if (settingStoreUpdater is null)
        {
            Log.Error("UpdateScreenController::OnUpdateButtonClicked() failed because no SettingStoreUpdater is found", this);
            // No event will arrive without an updater, so the panel has to come down here.
            waitScreen?.SetActive(false);
            return;
        }
        // Subscribed before the start, so that an update ending inside StartUpdate itself is still
        // heard.
        settingStoreUpdater.updateCompleteEvent += OnUpdateCompleteEvent;
        settingStoreUpdater.updateFailedEvent += OnUpdateFailedEvent;
        settingStoreUpdater.StartUpdate();
    }

    public void OnUpdateCompleteEvent(SettingStoreUpdater updater) => waitScreen?.SetActive(false);

    public void OnUpdateFailedEvent(SettingStoreUpdater updater) => waitScreen?.SetActive(false);

    public override void HandleButtonClick(GenericButton button)
    {
        // Only the exit button is handled by name, and only while no dialog is counted as visible.
        if (UIEvents.visibleDialogCount <= 0 && button.Name == EXIT_BUTTON)
        {
            GotoTitleScreen();
        }
    }

    public void GotoTitleScreen()
    {
        StopAllRoutines();
        // The loading scene is what gets loaded; the title's name is left for it beforehand.
        LoadingScreenController.nextSceneName = TITLE_SCENE;
        SceneManager.LoadScene(LOADING_SCENE);
    }

    public override void AdjustPositions()
    {
    }

    /// <summary>
    /// Can be called at any time: removing a handler that was never added does nothing, and an
    /// updater that is null or no longer alive is skipped.
    /// </summary>
    private void Detach()
    {
        if (IsAlive(settingStoreUpdater))
        {
            settingStoreUpdater!.updateCompleteEvent -= OnUpdateCompleteEvent;
            settingStoreUpdater.updateFailedEvent -= OnUpdateFailedEvent;
        }
    }
}
