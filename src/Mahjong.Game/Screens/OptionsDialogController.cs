/*
 * Runs the in-game options dialog and keeps its two switches in step with the sound and music
 * managers. On the first frame it reads each manager's state and sends it back through TurnOnMusic
 * and TurnOnSound, so switch and manager start out equal. Show(bool) is the path by which buttons
 * hide the dialog, and it writes one value to several visibility flags. A click is handled in two
 * steps: the pre-click resumes the game, then the click handler picks the action from the button's
 * name.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The older in-game options dialog: sound and music switches, close, restart and quit. The game screen shows
/// and hides it by its keys; any of its buttons resumes play before it acts.
/// </summary>
public class OptionsDialogController : GenericDialogController
{
    public ToggleButton? mSoundToggle;
    public ToggleButton? mMusicToggle;

    private float mOriginalTimeScale = 1f;

    public override void OnCreated()
    {
        // A toggle that is already assigned is kept; only a null field is looked up by child name.
        mSoundToggle ??= SceneObject.FindChild("SoundToggle")?.GetComponent<ToggleButton>();
        mMusicToggle ??= SceneObject.FindChild("MusicToggle")?.GetComponent<ToggleButton>();
        base.OnCreated();
    }

    public override void OnFirstFrame()
    {
        mOriginalTimeScale = Time.TimeScale;
        Log.Debug("OptionsDialogController Start", this);
        // With no manager present the switch shows as on, because the null result falls back to
        // true.
        TurnOnMusic(MusicManager.GetInstance()?.IsOn() ?? true);
        TurnOnSound(SoundFxManager.GetInstance()?.IsOn() ?? true);
        ActivateButtonController();
        base.OnFirstFrame();
    }

    // The game screen drives this dialog's keys; the dialog base's Enter dismissal would close it behind its back.
    public override void OnEveryFrame()
    {
    }

    public void TurnOnMusic(bool shouldTurnOn)
    {
        // The lookup is repeated here so that a call also works while the field is still null.
        mMusicToggle ??= SceneObject.FindChild("MusicToggle")?.GetComponent<ToggleButton>();
        ShowSwitch(mMusicToggle, shouldTurnOn);
        MusicManager.GetInstance()?.TurnOn(shouldTurnOn, true);
    }

    public void TurnOnSound(bool shouldTurnOn)
    {
        mSoundToggle ??= SceneObject.FindChild("SoundToggle")?.GetComponent<ToggleButton>();
        ShowSwitch(mSoundToggle, shouldTurnOn);
        SoundFxManager.GetInstance()?.TurnOn(shouldTurnOn);
    }

    public void Show(bool shouldShow)
    {
        Log.Debug("OptionsDialogController Show " + shouldShow + (activeButton is null ? "" : " " + activeButton.Name), this);
        if (shouldShow)
        {
            activeButton?.Unhighlight();
        }
        AdjustPositionForBannerAd();
        if (buttonController is not null)
        {
            buttonController.UnhighlightAll();
            if (shouldShow && activeButton is not null)
            {
                buttonController.SetActiveButton(activeButton);
            }
        }
        // This is the inherited two-argument overload; the one-argument call would recurse into
        // this method.
        Show(shouldShow, true);
        SetDialogVisibleFlags(shouldShow);
        // The static flag and the two instance flags take the same value and must change together.
        GameEventManager.dialogIsVisible = shouldShow;
        isDialogVisible = shouldShow;
        isVisible = shouldShow;
    }

    public override void HandleButtonPreClick(GenericButton button)
    {
        Log.Debug("OptionsDialogController::HandleButtonPreClick", this);
        GameEventManager.timeSinceLastClick = Time.GameTime;
        GameEventManager.TriggerGameUnpause();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("OptionsDialogController::HandleButtonClick " + button.Name, this);
        // While another dialog is counted as visible the click is dropped: no sound, no action,
        // and this dialog stays as it is.
        if (UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        switch (button.Name)
        {
            case "CloseButton":
                PlayClick();
                Show(false);
                break;
            case "QuitButton":
                PlayClick();
                // The target is stored before the loading scene is requested, so the name is in
                // place when that scene starts.
                LoadingScreenController.nextSceneName = SceneNames.Title;
                SceneManager.LoadScene(SceneNames.Loading);
                Show(false);
                break;
            case "TurnOffSoundButton":
            case "TurnOnSoundButton":
                PlayClick();
                // Both button names share this branch, and the name gives the new state:
                // "TurnOnSoundButton" passes true, "TurnOffSoundButton" false.
                TurnOnSound(button.Name == "TurnOnSoundButton");
                Show(false);
                break;
            case "TurnOffMusicButton":
            case "TurnOnMusicButton":
                PlayClick();
                TurnOnMusic(button.Name == "TurnOnMusicButton");
                Show(false);
                break;
            case "RestartButton":
                PlayClick();
                // Restarting means loading the active scene again under its own name.
                SceneManager.LoadScene(SceneManager.ActiveSceneName);
                Show(false);
                break;
        }
    }

    private static void PlayClick() => SoundFxManager.GetInstance()?.PlayClickSound();

    /// <summary>
    /// Keeps exactly one of the two state objects active. A null toggle changes nothing on screen,
    /// while the caller still informs the manager.
    /// </summary>
    private static void ShowSwitch(ToggleButton? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }
        toggle.isOn = on;
        toggle.onState?.SetActive(on);
        toggle.offState?.SetActive(!on);
    }
}
