/*
 * checkBoardState sends each settled board down one of three paths: RecordWin, EnterNoMoreMoves,
 * or back to play. A win is saved at once and then shown in delayed steps, showGameOverSequence
 * first and the dialog's buttons after it. mIsGameOver is the shared latch: it blocks further
 * checks and stops the clock until the per-board reset or setGameOver clears it. The stuck path
 * leaves that latch alone, because a shuffle or an undo can bring the board back into play.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The board-state decision after a match or a reshuffle: won, stuck or going on; the win recorded and saved,
// and the end-of-board sequence that follows it.
public partial class BoardScreenController
{
    /// <summary>
    /// Also read by ShowPlayingTime, which no longer advances the time once this is true.
    /// </summary>
    public bool mIsGameOver;
    public bool hasShownGameOverSequence;
    public bool useAltNoMoreMovesSound;
    public Text? numberOfRemainingTilesTMP;
    public ParticleSystem? winParticleSystem;
    public SceneObject? winObject;
    public AudioClip? winJingle;
    public AudioClip? winCheerSound;
    public AudioClip? winCheerSantaSound;
    public AudioClip? noMoreMovesSound;
    public AudioClip? noMoreMovesSound2;

    /// <summary>What the end-of-board dialog shows: the playing time and the previous best, when there was one.</summary>
    public string endTimeText = "";
    public string endPreviousBestText = "";
    public int endPreviousBestSeconds;
    public int endTimeSeconds;

    /// <summary>The end dialog's buttons are up.</summary>
    public bool hasShownEndDialogButtons;

    /// <summary>
    /// More than a query: the first call that finds no move or no tiles sets mIsGameOver, and later
    /// calls return true without looking at the board again.
    /// </summary>
    public bool isGameOver()
    {
        if (mIsGameOver)
        {
            return true;
        }
        if (isThereAnyMoreMove() && !noMoreTiles())
        {
            return false;
        }
        mIsGameOver = true;
        return true;
    }

    public void setGameOver(bool bGameOver) => mIsGameOver = bGameOver;

    public bool noMoreTiles() => mUnmatchedTileControllersArray.Count == 0;

    /// <summary>Decides whether the board is won, stuck or going on; each outcome runs once per board state.</summary>
    public void checkBoardState()
    {
        LogDebug("checkBoardState() START", false);
        // Both tiles of a match come here at their half-way point: the won flag and the dialog, which counts as
        // up from the start of its slide-in, stop the second one.
        if (mIsGameOver || mIsGeneratingBoard || IsRewardPromptVisible() || IsNoMoreMovesPopupVisible())
        {
            return;
        }
        // True means the debug ending has changed the board and already run this check on it, so
        // going on would handle the same board twice.
        if (RunDebugEndings())
        {
            return;
        }
        var remaining = mUnmatchedTileControllersArray.Count;
        ShowNumberOfRemainingTiles();
        updateVisibility();

        // The win is tested before the moves, since an empty board has no move either and would
        // otherwise count as stuck. The cheat option records a win with tiles still on the board.
        if (remaining == 0 || (CHEAT_MOVE_ACTIVE && CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN))
        {
            RecordWin();
            return;
        }
        var anyMove = isThereAnyMoreMove();
        if (!anyMove || DEBUG_NO_MORE_MOVES_F8 || isInTheMiddleOfTestingNoMoreMovesSequence)
        {
            EnterNoMoreMoves(anyMove);
            return;
        }
        LogDebug("checkBoardState() DONE", false);
    }

    private void ShowNumberOfRemainingTiles()
    {
        if (numberOfRemainingTilesTMP is not null)
        {
            numberOfRemainingTilesTMP.Value = mUnmatchedTileControllersArray.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        gameUI?.SetNumberOfRemainingTiles(mUnmatchedTileControllersArray.Count);
    }

    /// <summary>
    /// Opens the no-more-moves dialog, decides whether its shuffle button is offered, and lets
    /// cheat play shuffle by itself. anyMove can be true here when a debug flag forced the path; it
    /// is only logged.
    /// </summary>
    private void EnterNoMoreMoves(bool anyMove)
    {
        LogDebug("checkBoardState() entering path C, isThereAnyMoreMove()=" + anyMove +
            " isInTheMiddleOfTestingNoMoreMovesSequence=" + isInTheMiddleOfTestingNoMoreMovesSequence, false);
        if (CHEAT_MOVE_ACTIVE)
        {
            CancelCheatMoveInvoke();
        }
        PlaySound(useAltNoMoreMovesSound ? noMoreMovesSound2 : noMoreMovesSound);
        // PayBackNoMoreMovesTime later measures from this moment: a dialog opened at 60000 and
        // left by a shuffle at 75000 moves the start time 15000 later, so the wait is not counted.
        mNoMoreMovesTimeMiliseconds = NowMiliseconds();
        isInTheMiddleOfNoMoreMovesPopup = true;
        OpenNoMoreMovesPopup(CanUndo());

        var onTopOfEachOther = false;
        // At a dead end cheat play is switched off, which also keeps the automatic shuffle below
        // from running. The shuffle button stays only if untangling is allowed.
        if (IsBordAtDeadEnd())
        {
            CancelCheatMoveInvoke();
            CHEAT_MOVE_ACTIVE = false;
            onTopOfEachOther = !ALLOW_UNTANGLE_WHEN_AT_DEAD_END;
        }
        // A shuffle cannot part tiles stacked on each other; without shuffles left the button leads to a reward.
        mShuffleOnNoMoreMovesButton?.SceneObject.SetActive(!onTopOfEachOther);
        if (CHEAT_MOVE_ACTIVE && AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE && mBoardCreationStep == BOARD_CREATION_STEP_DONE)
        {
            if (mShuffleOnNoMoreMovesButton is { SceneObject.ActiveSelf: true } || !onTopOfEachOther)
            {
                for (var layer = 0; layer < mNumberOfLayers; layer++)
                {
                    LogDebug("layer " + layer + " has " + getNumberOfTilesTilesAtLayerIndex(layer) + " tiles", false);
                }
                // A count of 0 becomes 1 so that the automatic click has a shuffle to use; higher
                // counts stay as they are.
                numOfRemainingShuffles = Math.Max(numOfRemainingShuffles, 1);
                onShuffleButtonClicked();
            }
            else
            {
                OnRestartButtonClicked();
            }
        }
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
    }

    /// <summary>The debug tools' endings: an unsolvable board near the end of cheat play, a badly stacked one at four tiles.</summary>
    private bool RunDebugEndings()
    {
        var remaining = mUnmatchedTileControllersArray.Count;
        // The threshold is drawn anew at each check, so the moment varies. With 5 tiles or fewer
        // any draw passes, with 50 or more none does.
        if (CHEAT_MOVE_ACTIVE && MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE && remaining < Engine!.Random.Range(6, 50))
        {
            CancelCheatMoveInvoke();
            foreach (var tile in mUnmatchedTileControllersArray)
            {
                // Faces drawn from so many names will hardly ever pair up. The method still
                // returns false afterwards, so the calling check itself finds the board stuck.
                tile.mFaceValue = "random" + Engine.Random.Range(0, 10000);
            }
        }
        if (LevelManager.DEBUG_MODE && MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN && remaining == 4 && !hasMadeImpossibleBoardWhen4TilesRemain)
        {
            // Set before the nested checkBoardState below, which would otherwise enter this branch
            // again with the same four tiles.
            hasMadeImpossibleBoardWhen4TilesRemain = true;
            MakeImpossibleBoardWhen4TilesRemain();
            checkBoardState();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Closes the time, unlocks the next level, stores the results, prepares the end dialog's texts
    /// and saves, then schedules the show. In leaderboard mode neither the win count nor the best
    /// time is stored.
    /// </summary>
    private void RecordWin()
    {
        // The last tick may be most of a tick behind: the board's time is read once more at the win.
        ShowPlayingTime();
        // Must follow ShowPlayingTime, which does nothing once the game is over.
        mIsGameOver = true;
        var level = mCurrentBoardLevel;
        LogDebug("\nwon level " + level, false);
        LevelManager.SetNewlyUnlocked(level + 1);
        MahjongUtil.shouldReinitializeBoardsData = true;
        if (!mIsLeaderboardMode)
        {
            LevelManager.AddWinningGame(level);
        }
        if (CHEAT_MOVE_ACTIVE && CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN)
        {
            // A win recorded without play has no real time, so a random whole number of seconds
            // below 200 stands in its place.
            mGameLengthMiliseconds = Engine!.Random.Range(0, 200) * 1000L;
        }
        // Read before SaveIfBestTimeMiliseconds, or a new record would be shown as its own
        // previous best.
        var previousBest = LevelManager.GetBestTimeMiliseconds(level);
        var length = mGameLengthMiliseconds;
        var previousBestSeconds = previousBest / 1000;
        if (!mIsLeaderboardMode)
        {
            // The playing time is a long but is stored as an int, so it is capped at 2147483647
            // ms, nearly 25 days, instead of wrapping to a negative time.
            LevelManager.SaveIfBestTimeMiliseconds(level, (int)Math.Min(length, int.MaxValue), 3, isHintUsedCount, isShuffleUsedCount, isDimUsedCount);
        }
        if (isHintUsedCount > 0)
        {
            LevelManager.SetInt(SaveManager.KEY_HINT_BUTTON_FOUND, 1);
        }
        if (isShuffleUsedCount > 0)
        {
            LevelManager.SetInt(SaveManager.KEY_SHUFFLE_BUTTON_FOUND, 1);
        }
        if (isDimUsedCount > 0)
        {
            LevelManager.SetInt(SaveManager.KEY_DIM_BUTTON_FOUND, 1);
        }
        endTimeText = Util.GetTimeTextFromSeconds(length / 1000);
        // The best is in whole seconds here: 0, whether no time is stored or one under 1000 ms,
        // leaves the text empty.
        endPreviousBestText = previousBestSeconds > 0 ? "Previous Best: " + Util.GetTimeTextFromSeconds(previousBestSeconds) : "";
        endPreviousBestSeconds = previousBestSeconds;
        endTimeSeconds = (int)(length / 1000);
        optionsButton?.SetActive(false);
        HideOptionsBoardNow();
        LevelManager.SetBeaten(LevelManager.levelNo);
        // Saved before the delayed sequence, so the win does not depend on the sequence being
        // reached.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
        Invoke(nameof(showGameOverSequence), 1.25f);
    }

    /// <summary>
    /// Runs by name 1.25 s after the win. The flag lets the effects, sounds and dialog start once,
    /// while hiding the game UI is repeated on each call.
    /// </summary>
    public void showGameOverSequence()
    {
        gameUI?.HideAfterWin();
        if (hasShownGameOverSequence)
        {
            return;
        }
        hasShownGameOverSequence = true;
        winObject?.SetActive(true);
        if (Component.IsAlive(winParticleSystem))
        {
            winParticleSystem!.SceneObject.SetActive(true);
            winParticleSystem.Emission.Enabled = true;
            winParticleSystem.Play();
        }
        // Goes through all tiles, not just the unmatched ones, and so also hides those left over
        // from a win recorded without play.
        foreach (var tile in mAllTileControllersArray)
        {
            tile.setVisible(false);
        }
        if (winJingle is not null)
        {
            SoundFxManager.mInstance?.Loop(winJingle);
        }
        PlaySound(winCheerSantaSound);
        PlayWinCheerSound();
        MusicManager.GetInstance()?.StopMusic();
        ShowEndLevelDialog();
        // The buttons follow the dialog by 0.9 s, about 2.15 s after the win.
        Invoke(nameof(EndGameDialogShowButtons), 0.9f);
        LogDebug("CurrentGameSettings.loadInterstitialOnWin=" + CurrentGameSettings.loadInterstitialOnWin, false);
    }

    public void PlayWinCheerSound()
    {
        PlaySound(winCheerSound);
        MusicManager.GetInstance()?.StopAllRoutines();
    }

    public void EndGameDialogShowButtons()
    {
        ShowEndDialogButtons();
        if (CHEAT_MOVE_ACTIVE)
        {
            Invoke("ClickNextBoardButtonDuringCheat", 3f);
        }
    }

    /// <summary>
    /// The flag is set even when there is no dialog controller, so code that waits for the buttons
    /// can still go on.
    /// </summary>
    public void ShowEndDialogButtons()
    {
        hasShownEndDialogButtons = true;
        endLevelDialogController?.ShowButtons();
    }

    /// <summary>The no-more-moves dialog for remaining tiles that no arrangement can clear: no shuffle offered.</summary>
    public void showDeadEndDialog()
    {
        LogDebug("showDeadEndDialog()", false);
        HideWaitDialog();
        HideShufflingDialogNow();
        // Hidden after the shuffling dialog is gone and before the popup opens; undoing the last
        // match may still be possible, so CanUndo is passed on.
        mShuffleOnNoMoreMovesButton?.SceneObject.SetActive(false);
        mNoMoreMovesTimeMiliseconds = NowMiliseconds();
        isInTheMiddleOfNoMoreMovesPopup = true;
        OpenNoMoreMovesPopup(CanUndo());
    }
}
