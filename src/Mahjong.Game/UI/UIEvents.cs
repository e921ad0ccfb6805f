using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// A menu scene's shared confirm dialogs (exit, reset of progress, backup prompt, acknowledgements, support) and the
/// count of visible dialogs: while it is above 0 no button takes a press. Also relays the volume sliders to
/// every scene object and counts taps on the maker's logo.
/// </summary>
public class UIEvents : Component
{
    public static ref int visibleDialogCount => ref S.visibleDialogCount;

    public SceneObject? exitConfirmDialog;
    public SceneObject? acknowledgementDialog;
    public SceneObject? resetGameConfirmDialog;
    public SceneObject? backupPromptDialog;
    public SupportPanel? supportDialog;
    public int velloranButtonClickCount;
    public int levelButtonClickCount;
    public int quitButtonClickCount;

    /// <summary>Closings waiting for the delayed decrease; each one takes one off the count.</summary>
    private int _pendingDecreases;

    public override void OnFirstFrame()
    {
        foreach (var dialog in new[] { exitConfirmDialog, acknowledgementDialog, resetGameConfirmDialog, backupPromptDialog })
        {
            if (dialog is not null)
            {
                dialog.GetComponent<ConfirmDialog>()?.Hide();
                dialog.SetActive(false);
            }
        }
        if (supportDialog is not null)
        {
            supportDialog.Hide();
            supportDialog.SceneObject.SetActive(false);
        }
    }

    public void ShowExitConfirmDialog()
    {
        if (ShowableDialog(exitConfirmDialog) is { } dialog)
        {
            visibleDialogCount++;
            quitButtonClickCount++;
            dialog.Show();
        }
    }

    public void ShowResetGameConfirmDialog() => ShowCounted(resetGameConfirmDialog);

    public void ShowBackupPromptDialog() => ShowCounted(backupPromptDialog);

    public void ShowAcknowlegmentDialog() => ShowCounted(acknowledgementDialog);

    /// <summary>The support panel leaves the count alone.</summary>
    public void ShowSupportDialog() => supportDialog?.Show();

    public void ExitConfirmDialogEvent(SceneObject? value)
    {
        PlayClickSound();
        if (value?.Name == "YesButton")
        {
            Log.Debug("Exit Confirm Dialog : Yes button clicked");
            Util.CustomApplicationQuit();
        }
        else if (value?.Name == "NoButton")
        {
            Log.Debug("Exit Confirm Dialog : No button clicked");
        }
        DelayDecreasingVisibleDialogCount();
        exitConfirmDialog?.GetComponent<ConfirmDialog>()?.Hide();
    }

    public void ResetGameConfirmDialogEvent(SceneObject? value)
    {
        if (value is null)
        {
            return;
        }
        DelayDecreasingVisibleDialogCount();
        PlayClickSound();
        if (value.Name == "YesButton")
        {
            Log.Debug("Reset Game Confirm Dialog : Yes button clicked");
            LevelManager.ResetStats();
            // The boards' records keep the statistics they were shown with: read again from the emptied store.
            BoardsDataCollection.GetInstance()?.Reinitialize(false);
        }
        else if (value.Name == "NoButton")
        {
            Log.Debug("Reset Game Confirm Dialog : No button clicked");
        }
        GenericDialogController.isDialogVisible = false;
        resetGameConfirmDialog?.GetComponent<ConfirmDialog>()?.Hide();
    }

    public void AcknowledgementDialogEvent(SceneObject? value)
    {
        if (value is null)
        {
            return;
        }
        DelayDecreasingVisibleDialogCount();
        PlayClickSound();
        GenericDialogController.isDialogVisible = false;
        acknowledgementDialog?.GetComponent<ConfirmDialog>()?.Hide();
    }

    public void BackupPromptDialogEvent(SceneObject? value)
    {
        PlayClickSound();
        GenericDialogController.isDialogVisible = false;
        backupPromptDialog?.GetComponent<ConfirmDialog>()?.Hide();
        DecreaseOnce();
        if (value?.Name == "YesButton")
        {
            Log.Debug("BackupPromptDialogEvent : Yes button clicked");
            LoadingScreenHandOver(SceneNames.Backup);
        }
        else if (value?.Name == "NoButton")
        {
            Log.Debug("BackupPromptDialogEvent : No button clicked");
        }
        Log.Debug("BackupPromptDialogEvent isDialogVisible=" + GenericDialogController.isDialogVisible);
    }

    /// <summary>Sends "OnMusicVolumeChanged" with the slider's value times 100 to every active object.</summary>
    public void ChangeMusicLevel(Slider? slider)
    {
        if (slider is not null)
        {
            EngineRuntime.Current.BroadcastToAll("OnMusicVolumeChanged", slider.Value * 100f);
        }
    }

    public void ChangeEffectsLevel(Slider? slider)
    {
        if (slider is not null)
        {
            EngineRuntime.Current.BroadcastToAll("OnSoundVolumeChanged", slider.Value * 100f);
        }
    }

    /// <summary>The fifth tap on the maker's logo and later, once the exit dialog was opened in this scene, turns cheat mode on.</summary>
    public void OnVelloranButtonClicked()
    {
        velloranButtonClickCount++;
        if (velloranButtonClickCount > 4 && quitButtonClickCount > 0)
        {
            LevelManager.isCheatMode = true;
        }
    }

    public void OnPlayButtonClicked() => levelButtonClickCount++;

    public void PlayClickSound()
    {
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
    }

    public void ResetTheGame()
    {
        Log.Debug("Reset the game...");
        PlayClickSound();
    }

    /// <summary>Takes one closing off the count 0.5 s after the last closing; closings in between are not lost.</summary>
    public void DelayDecreasingVisibleDialogCount()
    {
        _pendingDecreases++;
        CancelInvoke(nameof(DecreaseVisibleDialogCount));
        Invoke(nameof(DecreaseVisibleDialogCount), 0.5f);
    }

    public void DecreaseVisibleDialogCount()
    {
        Log.Debug("UIEvents::DecreaseVisibleDialogCount()");
        var closings = Math.Max(1, _pendingDecreases);
        _pendingDecreases = 0;
        visibleDialogCount = Math.Max(0, visibleDialogCount - closings);
        Log.Debug("UIEvents::DecreaseVisibleDialogCount() DONE, visibleDialogCount=" + visibleDialogCount);
    }

    private void DecreaseOnce() => visibleDialogCount = Math.Max(0, visibleDialogCount - 1);

    private void ShowCounted(SceneObject? obj)
    {
        if (ShowableDialog(obj) is { } dialog)
        {
            visibleDialogCount++;
            GenericDialogController.isDialogVisible = true;
            dialog.Show();
        }
    }

    private static ConfirmDialog? ShowableDialog(SceneObject? obj) =>
        obj?.GetComponent<ConfirmDialog>() is { isVisible: false, isClosing: false } dialog ? dialog : null;

    private static void LoadingScreenHandOver(string sceneName)
    {
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(SceneNames.Loading);
    }

    private static SessionState S => GameSession.Current.UIEvents;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public int visibleDialogCount;
    }
}
