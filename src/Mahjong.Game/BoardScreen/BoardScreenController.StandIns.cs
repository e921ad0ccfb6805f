/*
 * Holds the flags and counters that board checks, shuffles, the timer and the win record share,
 * and clears them between boards. ResetPerBoardFlags also resets fields declared beside the timer
 * and the board state, so a new per-board field needs a line there. The move query goes to the
 * slot grid, and toasts are shown through a guarded call.
 */
namespace Mahjong.Game.BoardScreen;

// Screen, button and dialog operations that building, dealing and matching call, in the least form the board
// needs: flags and hooks the board screen's widgets and dialogs read and set.
public partial class BoardScreenController
{
    public bool isInTheMiddleOfNoMoreMovesPopup;
    /// <summary>
    /// While set, checkBoardState treats a board with tiles left as stuck even if moves remain; the
    /// per-board reset leaves it alone.
    /// </summary>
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
    /// <summary>
    /// Waives the shuffle's time penalty; StartOrAdjustTimerAfterEntry reads it at the end of the
    /// reshuffle and clears it.
    /// </summary>
    public bool hasJustGottenUnlimitedShuffle_tracker2;
    public bool hasPromptedRewardAd;
    public int isHintUsedCount;
    public int isDimUsedCount;
    public int rotateBoardUsedCount;
    public int swapTileSetButtonUsedCount;

    /// <summary>Some two free unmatched tiles bear the same face.</summary>
    public bool isThereAnyMoreMove() => Slots.AnyMoveLeft(mUnmatchedTileControllersArray);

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
        // Left true, this would make checkBoardState return at once and keep the clock still.
        mIsGameOver = false;
        hasMadeImpossibleBoardWhen4TilesRemain = false;
        // ShowPlayingTime never lets the time fall below this value, so a leftover 90000 would
        // start the new board at 01:30.
        mGameLengthMiliseconds = 0;
        isInTheMiddleOfNoMoreMovesPopup = false;
        isShuffleUsedCount = 0;
        isDimUsedCount = 0;
        rotateBoardUsedCount = 0;
        swapTileSetButtonUsedCount = 0;
    }

    /// <summary>
    /// A toast that throws is logged as a warning and goes no further, so the caller's work carries
    /// on.
    /// </summary>
    private static void ShowToast(string message, float seconds)
    {
        try
        {
            Mahjong.Game.UI.Toast.ShowToastMessage(message, seconds);
        }
        catch (Exception e)
        {
            Mahjong.Engine.Logging.Log.Warning("BoardScreenController::ShowToast failed: " + e.Message);
        }
    }


}
