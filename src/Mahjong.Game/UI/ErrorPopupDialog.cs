using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Online;

namespace Mahjong.Game.UI;

/// <summary>
/// The error popup: a title, the message and, once in the player's life when the remote setting asks for
/// it, the offer to back up, whose button opens the backup screen at once. A second alarm while it is open
/// reuses it with the new texts.
/// </summary>
public class ErrorPopupDialog : ConfirmDialog, IErrorPopup
{
    public const string BackupSceneName = SceneNames.Backup;

    public Text? titleText;
    public Text? messageText;
    public ErrorDialogListener? listener;
    public SceneObject? backupSection;

    public override void OnCreated()
    {
        Log.Debug("ErrorPopupDialog::OnCreated");
        base.OnCreated();
    }

    public override void OnFirstFrame()
    {
        Log.Debug("ErrorPopupDialog::OnFirstFrame");
        base.OnFirstFrame();
    }

    public override void OnDestroyed()
    {
        Log.Debug("ErrorPopupDialog::OnDestroyed");
        base.OnDestroyed();
    }

    public void ShowNow(string title, string message, bool shouldShowBackupSection, ErrorDialogListener? listener)
    {
        Log.Debug("ErrorPopupDialog::ShowNow visibleDialogCount=" + UIEvents.visibleDialogCount + " isClosing=" + isClosing);
        CancelInvoke(nameof(DestroySelf));
        backupSection?.SetActive(shouldShowBackupSection);
        this.listener = listener;
        titleText?.Value = title;
        messageText?.Value = message;
        Show();
    }

    public void HideNow()
    {
        Log.Debug("ErrorPopupDialog::HideNow");
        Hide();
        Invoke(nameof(DestroySelf), 0.75f);
    }

    public void DestroySelf() => SceneObject.Destroy(SceneObject);

    public void OnCloseButtonClicked()
    {
        SoundFxManager.mInstance?.PlayClickSound();
        HideNow();
    }

    public void OnBackupButtonClicked()
    {
        SoundFxManager.mInstance?.PlayClickSound();
        HideNow();
        SceneManager.LoadScene(BackupSceneName);
    }
}
