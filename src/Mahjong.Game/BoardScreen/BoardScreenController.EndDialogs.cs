using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The two dialogs that end a stretch of play: the end-of-board dialog the board fills after a win, and the
// no-more-moves dialog it fills and slides in when no free pair is left.
public partial class BoardScreenController
{
    public const string NoMoreMovesPopupName = "NoMoreMovesPopupDialog";

    public NoMoreMovesDialog? noMoreMovesPopup;

    private void FindEndDialogs()
    {
        noMoreMovesPopup ??= SceneObject.FindObjectsOfType<NoMoreMovesDialog>(includeInactive: true).FirstOrDefault(d => d.SceneObject.Name == NoMoreMovesPopupName);
        mShuffleOnNoMoreMovesButton ??= noMoreMovesPopup?.shuffleButton?.GetComponent<ShuffleButton>();
    }

    /// <summary>The time taken, the previous best when there is one, the board's number; then the dialog slides in.</summary>
    private void OpenEndLevelDialog()
    {
        if (endLevelDialogController is not { } dialog)
        {
            return;
        }
        if (dialog.timeTMP is not null)
        {
            dialog.timeTMP.Value = endTimeText;
        }
        if (endPreviousBestText.Length > 0 && dialog.previousBestTimeTMP is not null)
        {
            dialog.previousBestTimeTMP.Value = endPreviousBestText;
        }
        dialog.previousBestTime = endPreviousBestSeconds;
        dialog.time_ = endTimeSeconds;
        dialog.SetLevelNumber(LevelManager.levelNo);
        dialog.Show(true, false);
    }

    /// <summary>One press of the end dialog's rating link: the dialog counts it, so that it counts once.</summary>
    private void OnRateButtonClicked() => endLevelDialogController?.OnRateButtonClicked();

    /// <summary>The caption of the dialog's reward button: what watching an ad gives for this round.</summary>
    public void SetNoMoreMovesPopupRewardText() => noMoreMovesPopup?.SetRewardText(NoMoreMovesPopupRewardText());

    /// <summary>Fills the dialog for the board as it stands (shuffle, caption, undo) and slides it in.</summary>
    private void OpenNoMoreMovesPopup(bool canUndo)
    {
        LogDebug("BoardScreenController::OpenNoMoreMovesPopup canUndo=" + canUndo, false);
        if (noMoreMovesPopup is not { } dialog)
        {
            return;
        }
        // Active before it is filled: its buttons hear what they are told by name only while active.
        dialog.SceneObject.SetActive(true);
        dialog.HideWatchVideoButton();
        dialog.UpdateShuffleButton();
        SetNoMoreMovesPopupRewardText();
        dialog.EnableUndoLastMovesButton(canUndo);
        dialog.SlideToShow();
    }

    // Put away it is also deactivated: a generic dialog left active dismisses whichever dialog is up on Return,
    // and the end-of-board dialog must never go that way.
    private void HideNoMoreMovesPopupNow()
    {
        isInTheMiddleOfNoMoreMovesPopup = false;
        if (noMoreMovesPopup is { } dialog)
        {
            dialog.SlideToHideNow();
            dialog.SceneObject.SetActive(false);
        }
    }

    private bool IsNoMoreMovesPopupVisible() => noMoreMovesPopup?.IsVisible() ?? isInTheMiddleOfNoMoreMovesPopup;
}
