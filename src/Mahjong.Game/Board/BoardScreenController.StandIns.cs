/*
 * Keeps the state that goes with one board being played and answers whether play can go on. The
 * isThereAnyMoreMove method searches the unmatched tiles for a free pair, while checkBoardState
 * refreshes visibility and reports a cleared board. The shuffles left are one counter, filled by
 * ResetShuffleCounts, lowered by TakeOneShuffle and read by HasAvailableShuffles.
 * ResetPerBoardFlags puts the flags and usage counts back, but not that counter, so a full reset
 * needs both calls.
 */
namespace Mahjong.Game.Board;

// The least of the screen, state, undo, button and dialog operations that building, dealing and matching call.
// Each is replaced by its full form when its own part of the screen is written.
public partial class BoardScreenController
{
    public bool mIsGameOver;
    public int mStartTimeMiliseconds;
    public int mNoMoreMovesTimeMiliseconds;
    public int mShuffleStartTimeMiliseconds;
    public bool isInTheMiddleOfNoMoreMovesPopup;
    public bool DEBUG_NO_MORE_MOVES_F8;
    public bool isPromptingRewardOnHintClick;
    public bool isPromptingRewardOnShuffleClick;
    public bool isInTheMiddleOfTestingNoMoreMovesSequence;
    public bool hasNextBoardButtonBeenClicked;
    public bool hasShownNoMoreMovesRewardShuffleButton;
    public bool shouldAutoShuffleAfterRewardAd;
    public bool shouldAutoHintAfterRewardAd;
    public bool hasSeenUnlimitedShuffleMessage;
    public bool isNoMoreMovesPopupVisibleDuringShuffle;
    public bool hasJustGottenUnlimitedShuffle;
    public bool hasJustGottenUnlimitedShuffle_tracker2;
    public bool hasPromptedRewardAd;
    public int isHintUsedCount;
    public int isDimUsedCount;
    public int rotateBoardUsedCount;
    public int swapTileSetButtonUsedCount;

    /// <summary>Shuffles left on this board (the top-bar shuffle button's count).</summary>
    public int numOfRemainingShuffles;

    public bool HasAvailableShuffles() => numOfRemainingShuffles > 0;

    public bool IsUnilimitedShuffles() => false;

    public int GetNumOfRemainingShuffles() => numOfRemainingShuffles;

    /// <summary>A match can be undone: the last matched pair is still known.</summary>
    public bool CanUndo() => lastMatchedTiles.Length == 2 && lastMatchedTiles[0] is not null && lastMatchedTiles[1] is not null;

    /// <summary>Some two free unmatched tiles bear the same face.</summary>
    public bool isThereAnyMoreMove()
    {
        // With no tile or a single tile the loops find no pair and the answer is false, so false
        // alone does not tell a dead end from an emptied board.
        var tiles = mUnmatchedTileControllersArray;
        for (var i = 0; i < tiles.Count; i++)
        {
            // A blocked tile cannot be half of a move, so its whole inner scan is skipped.
            if (!canTileBeMoved(tiles[i]))
            {
                continue;
            }
            // Starting after i tests each pair once and keeps a tile from matching itself. With
            // free tiles of faces 7, 4 and 7, i = 0 passes over j = 1 and returns true at j = 2.
            for (var j = i + 1; j < tiles.Count; j++)
            {
                // The face comparison comes first, so the freedom test runs only for tiles that
                // could match.
                if (tiles[j].mFaceValue == tiles[i].mFaceValue && canTileBeMoved(tiles[j]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void checkBoardState()
    {
        updateVisibility();
        // An empty list alone is not a cleared board: the creation step must also be done, or a
        // board still being built could be reported as won.
        if (mUnmatchedTileControllersArray.Count == 0 && mBoardCreationStep == BOARD_CREATION_STEP_DONE)
        {
            OnBoardCleared();
        }
    }

    public void showDeadEndDialog() => LogDebug("BoardScreenController::showDeadEndDialog", false);

    /// <summary>
    /// Leaves mIsGameOver, the stored times, the popup flag and the shuffles left as they are. A
    /// new flag that must not carry over to the next board needs a line here.
    /// </summary>
    private void ResetPerBoardFlags()
    {
        isPromptingRewardOnHintClick = false;
        isPromptingRewardOnShuffleClick = false;
        isInTheMiddleOfTestingNoMoreMovesSequence = false;
        hasNextBoardButtonBeenClicked = false;
        hasShownNoMoreMovesRewardShuffleButton = false;
        shouldAutoShuffleAfterRewardAd = false;
        shouldAutoHintAfterRewardAd = false;
        hasSeenUnlimitedShuffleMessage = false;
        isNoMoreMovesPopupVisibleDuringShuffle = false;
        hasJustGottenUnlimitedShuffle = false;
        hasJustGottenUnlimitedShuffle_tracker2 = false;
        hasPromptedRewardAd = false;
        isRotating = false;
        mNumberOfFailedReshuffleAttempts = 0;
        isHintUsedCount = 0;
        isShuffleUsedCount = 0;
        isDimUsedCount = 0;
        rotateBoardUsedCount = 0;
        swapTileSetButtonUsedCount = 0;
    }

    private void ResetShuffleCounts() => numOfRemainingShuffles = DEFAULT_NUMBER_OF_SHUFFLES;

    private void TakeOneShuffle()
    {
        // The count stops at 0, so a call with none left changes nothing.
        if (numOfRemainingShuffles > 0)
        {
            numOfRemainingShuffles--;
        }
    }

    private void OnNoShuffleLeft()
    {
        PlaySound(noMoreHintSound);
        LogDebug("BoardScreenController::onShuffleButtonClicked no shuffle left", false);
    }

    private void HideWaitDialog()
    {
    }

    private void HideShufflingDialogNow()
    {
    }

    private void ShowShufflingDialog()
    {
    }

    /// <summary>
    /// Clears the same flag that IsNoMoreMovesPopupVisible returns.
    /// </summary>
    private void HideNoMoreMovesPopupNow() => isInTheMiddleOfNoMoreMovesPopup = false;

    private void OpenNoMoreMovesPopup(bool canUndo) =>
        LogDebug("BoardScreenController::OpenNoMoreMovesPopup canUndo=" + canUndo, false);

    private void ShowRewardOutcomeMessage()
    {
    }

    private static void ShowToast(string message, float seconds)
    {
        // A message that cannot be shown costs only a warning in the log; the exception does not
        // reach the caller.
        try
        {
            Mahjong.Game.UI.Toast.ShowToastMessage(message, seconds);
        }
        catch (Exception e)
        {
            Mahjong.Engine.Logging.Log.Warning("BoardScreenController::ShowToast failed: " + e.Message);
        }
    }


    private bool IsNoMoreMovesPopupVisible() => isInTheMiddleOfNoMoreMovesPopup;

    private bool IsRewardPromptVisible() => false;


    /// <summary>
    /// Game time in seconds turned into whole milliseconds, 0 without an engine. Exact halves round
    /// to the even number: 0.0625 s is 62.5 ms and gives 62.
    /// </summary>
    private int NowMiliseconds() => (int)MathF.Round((Engine?.Time.GameTime ?? 0f) * 1000f);
}
