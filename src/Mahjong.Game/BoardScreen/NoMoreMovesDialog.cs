/*
 * Offers the ways on from a board without a free pair, and keeps no board state of its own.
 * Creation resolves the parts by object name and hides the video button; afterwards callers set
 * the reward text, the undo state and the shuffle button, then slide the dialog in. The shuffle
 * state is read from the BoardScreenController found in the scene at each update.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The dialog of a board with no free pair left: a shuffle, an undo of the last move and a reward video with its
/// caption. The board fills it, slides it in and handles its buttons by name.
/// </summary>
public class NoMoreMovesDialog : GenericDialogController
{
    public const string ShuffleButtonName = "ShuffleOnNoMoreMovesButton";
    public const string WatchVideoButtonName = "WatchVideoOnNoMoreMovesButton";
    public const string UndoButtonName = "UndoLastMoveButtonInNoMoreMovesDialog";
    public const string RestartButtonName = "RestartButtonOnNoMoreMoves";
    public const string UndoDisabledTitleName = "TitleWhenUndoIsNotEnabled";
    public const string RewardTextName = "RewardText";

    /// <summary>The shuffle button's object: it is told "setUnlimited" and "HideCounter" by name, as its counter needs.</summary>
    public SceneObject? shuffleButton;
    public SceneObject? watchVideoButton;
    public SceneObject? undoLastMoveButton;
    public SceneObject? titleWhenUndoLastMoveButtonIsNotEnabled;
    public TextMesh? rewardButtonText;
    public Text? rewardLabel;

    public override void OnCreated()
    {
        base.OnCreated();
        // References that are already set win; the name lookup only fills the gaps, and a part
        // that is not found stays null and is skipped later.
        shuffleButton ??= Descendant(ShuffleButtonName);
        watchVideoButton ??= Descendant(WatchVideoButtonName);
        undoLastMoveButton ??= Descendant(UndoButtonName);
        titleWhenUndoLastMoveButtonIsNotEnabled ??= Descendant(UndoDisabledTitleName);
        var reward = Descendant(RewardTextName);
        rewardButtonText ??= reward?.GetComponent<TextMesh>();
        rewardLabel ??= reward?.GetComponent<Text>();
        // Must follow the lookups: with watchVideoButton still null the call would hide nothing.
        HideWatchVideoButton();
    }

    public void HideWatchVideoButton()
    {
        Log.Debug("NoMoreMovesDialog::HideWatchVideoButton()", this);
        watchVideoButton?.SetActive(false);
    }

    /// <summary>
    /// Writes to whichever text component the reward object carries, mesh or UI label, or to both.
    /// </summary>
    public void SetRewardText(string rewardText)
    {
        if (rewardButtonText is not null)
        {
            rewardButtonText.Text = rewardText;
        }
        if (rewardLabel is not null)
        {
            rewardLabel.Value = rewardText;
        }
    }

    public void UpdateShuffleButton()
    {
        if (shuffleButton is null || SceneObject.FindObjectOfType<BoardScreenController>() is not { } board)
        {
            return;
        }
        var unlimited = board.IsUnilimitedShuffles();
        var deadEnd = board.IsBordAtDeadEnd();
        var remaining = board.GetNumOfRemainingShuffles();
        Log.Debug("NoMoreMovesDialog::UpdateShuffleButton() isUnlimitedShuffles=" + unlimited + " isBoardAtDeadEnd=" + deadEnd +
            " numOfRemainingShuffles=" + remaining, this);
        // The two checks are independent: unlimited with 0 remaining sends both messages,
        // unlimited with 3 sends only "setUnlimited", and limited with 0 sends only "HideCounter".
        if (unlimited)
        {
            shuffleButton.SendMessage("setUnlimited");
        }
        if (remaining <= 0)
        {
            shuffleButton.SendMessage("HideCounter");
        }
    }

    /// <summary>
    /// The button and its substitute title are opposites, so exactly one of those present is
    /// switched on.
    /// </summary>
    public void EnableUndoLastMovesButton(bool enableUndoLastMove)
    {
        undoLastMoveButton?.SetActive(enableUndoLastMove);
        titleWhenUndoLastMoveButtonIsNotEnabled?.SetActive(!enableUndoLastMove);
    }

    /// <summary>Slides in whatever the flags say, with the text.</summary>
    public void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        SlideToShow();
        SetText(text);
    }

    public void UpdateShuffleButtonForDebugging()
    {
        if (SceneObject.FindObjectOfType<BoardScreenController>() is not { } board)
        {
            return;
        }
        var deadEnd = board.IsBordAtDeadEnd();
        Log.Debug("UpdateShuffleButtonForDebugging isBoardAtDeadEnd=" + deadEnd, this);
        // Unlimited shuffles take precedence. Otherwise the video button replaces the shuffle
        // button, but only when the board is not at a dead end and a video button exists; a
        // limited board at a dead end changes nothing.
        if (board.IsUnilimitedShuffles())
        {
            shuffleButton?.SendMessage("setUnlimited");
        }
        else if (!deadEnd && watchVideoButton is not null)
        {
            shuffleButton?.SetActive(false);
            watchVideoButton.SetActive(true);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "OkButton")
        {
            SlideToHide();
        }
        // The base receives every click, "OkButton" included, after the slide out has been
        // started.
        base.HandleButtonClick(button);
    }

    // Found at creation, while every part of the dialog is still active.
    private SceneObject? Descendant(string name) => Util.FindInChildren(SceneObject, name);
}
