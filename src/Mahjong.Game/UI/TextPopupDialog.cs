/*
 * Fills a popup's title and message and shows it through ShowNow, then removes it for good when
 * closed. The close button plays its click and goes through HideNow to DestroySelf, which code can
 * also call directly to close without the sound.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>A confirm dialog with a title and a message, made for one showing and destroyed when closed.</summary>
public class TextPopupDialog : ConfirmDialog
{
    public Text? titleText;
    public Text? messageText;

    public override void OnFirstFrame() => Log.Debug("TextPopupDialog::OnFirstFrame");

    public override void OnCreated()
    {
        Log.Debug("TextPopupDialog::OnCreated");
        base.OnCreated();
    }

    public override void OnDestroyed()
    {
        Log.Debug("TextPopupDialog::OnDestroyed");
        base.OnDestroyed();
    }

    public void ShowNow(string title, string message)
    {
        Log.Debug("TextPopupDialog::ShowNow visibleDialogCount=" + UIEvents.visibleDialogCount);
        if (titleText is not null)
        {
            titleText.Value = title;
        }
        if (messageText is not null)
        {
            messageText.Value = message;
        }
        // Activation comes last, so the popup appears with its texts already set; a missing text
        // field is skipped.
        SceneObject.SetActive(true);
    }

    /// <summary>Bound to the close button.</summary>
    public void OnCloseButtonClicked()
    {
        // Closing works without a sound manager too; only the click is left out.
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
        HideNow();
    }

    public void HideNow()
    {
        Log.Debug("TextPopupDialog::HideNow");
        DestroySelf();
    }

    /// <summary>
    /// Destroys the whole scene object, not just this component, so the popup's visuals go with it.
    /// </summary>
    public void DestroySelf() => Destroy(SceneObject);
}
