/*
 * Lets a tester drive the board screen without playing: a switch makes the screen match tiles by
 * itself, and buttons replace the board in place by its neighbour. HandleDebugButtonClick routes
 * each control by name. Auto-play is a chain in which CheatMove clicks one pair and
 * InvokeCheatMove schedules the next call by method name, so switching it off must also cancel the
 * pending call. CheatBoard tears down the old tiles, picks the neighbouring board and hands it to
 * startLevel. These methods share CHEAT_MOVE_ACTIVE, AUTO_ITERATE_BOARDS_CHECK and the report text
 * in debugTextBuffer with the rest of the controller.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

// Cheat play, board jumps and forced endings of the board, for the debug tools.
public partial class BoardScreenController
{
    /// <summary>
    /// Grows across a run of board checks: onCheatToNextBoardButtonClicked starts it afresh when no
    /// check is running, and the debug-text button adds the closing line before showing it.
    /// </summary>
    public string debugTextBuffer = "";
    public bool hasMadeImpossibleBoardWhen4TilesRemain;
    public SceneObject? mCheatToNextBoardButton;
    public SceneObject? mCheatToPrevBoardButton;
    public SceneObject? mShowDebugTextPopupButton;

    /// <summary>The in-game auto-play switch; its flag shows while a move is pending.</summary>
    public ToggleButtonWithStatusText? mCheatMoveToggle;

    /// <summary>The in-game switch of the refit after matches.</summary>
    public ToggleButton? mRescaleAfterMatchToggle;

    /// <summary>Test buttons: the reward icon and the no-more-moves popup, shown by their debug switches.</summary>
    public SceneObject? rewardIconButton;
    public SceneObject? noMoreMovesPopupTestButton;

    /// <summary>The status flag of the in-game cheat toggle: an automatic move is pending.</summary>
    public bool isCheatMovePending;

    /// <summary>
    /// These names serve both as scene lookup keys in FindDebugControls and as cases in
    /// HandleDebugButtonClick, so a renamed scene object needs the same change here.
    /// </summary>
    public const string CheatButtonName = "CheatButton";
    public const string RescaleAfterMatchToggleName = "ShouldRescaleAfterMatch";
    public const string ShowDebugTextButtonName = "ShowDebugTextDialog";
    public const string RewardIconName = "RewardIcon";
    public const string NoMoreMovesPopupTestButtonName = "NoMoreMovesPopupTestButton";

    /// <summary>Finds the in-game debug controls the scene did not hand over and makes the board screen their handler.</summary>
    public void FindDebugControls()
    {
        // References the scene already supplied are kept; a control that is not found stays null,
        // which later code tolerates through null-conditional calls. The next-board and
        // previous-board buttons are not searched for here.
        mCheatMoveToggle ??= SceneObject.Find(CheatButtonName)?.GetComponent<ToggleButtonWithStatusText>();
        mRescaleAfterMatchToggle ??= SceneObject.Find(RescaleAfterMatchToggleName)?.GetComponent<ToggleButton>();
        mShowDebugTextPopupButton ??= SceneObject.Find(ShowDebugTextButtonName);
        rewardIconButton ??= SceneObject.Find(RewardIconName);
        noMoreMovesPopupTestButton ??= SceneObject.Find(NoMoreMovesPopupTestButtonName);
        if (mRescaleAfterMatchToggle is { } rescale)
        {
            rescale.mButtonHandler = this;
            // The widget mirrors the switch field, not the other way round, until a click writes
            // its state back in HandleDebugButtonClick.
            rescale.SetIsOn(SHOULD_RESCALE_AFTER_MATCH);
        }
        if (mCheatMoveToggle is { } cheat)
        {
            cheat.mButtonHandler = this;
            cheat.SetIsOn(CHEAT_MOVE_ACTIVE);
            cheat.SetFlagVisibility(false);
        }
    }

    /// <summary>The in-game debug controls, shown at a board's start exactly when debug mode and the in-game debug buttons are both on.</summary>
    public void ShowDebugControls(bool show)
    {
        foreach (var control in (SceneObject?[])[mRescaleAfterMatchToggle?.SceneObject, mCheatMoveToggle?.SceneObject, mCheatToNextBoardButton, mCheatToPrevBoardButton, mShowDebugTextPopupButton])
        {
            control?.SetActive(show);
        }
        // Runs whatever the value of show, so hiding the main controls does not hide a test button
        // whose own switch is on.
        PlaceDebugTestButtons();
    }

    /// <summary>The reward icon and the no-more-moves test button, each shown only while its own switch is on.</summary>
    public void PlaceDebugTestButtons()
    {
        rewardIconButton?.SetActive(SHOW_REWARD_INTERSTITIAL_BUTTON);
        noMoreMovesPopupTestButton?.SetActive(SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON);
    }

    /// <summary>The debug controls' cases of the board's button handling; false when <paramref name="name"/> is none of them.</summary>
    public bool HandleDebugButtonClick(SceneObject button, string name)
    {
        switch (name)
        {
            case RescaleAfterMatchToggleName:
                // Takes the state the toggle now displays; a button without a ToggleButton
                // component has none, so the current value is flipped instead.
                SHOULD_RESCALE_AFTER_MATCH = button.GetComponent<ToggleButton>()?.isOn ?? !SHOULD_RESCALE_AFTER_MATCH;
                return true;
            case NoMoreMovesPopupTestButtonName:
                isInTheMiddleOfTestingNoMoreMovesSequence = true;
                return true;
            case CheatButtonName:
                // Using a cheat also turns on the in-game debug buttons, so that the controls are
                // still shown when the next board starts. The other half of that condition, debug
                // mode, is set by the click handlers below.
                LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
                onCheatMoveButtonClicked();
                return true;
            case "CheatToNextBoardButton":
                LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
                onCheatToNextBoardButtonClicked();
                return true;
            case "CheatToPrevBoardButton":
                LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
                onCheatToPrevBoardButtonClicked();
                return true;
            case ShowDebugTextButtonName:
                // Ends the running check before its closing line is written, so the next click on
                // the next-board button begins a new report rather than extending this one.
                AUTO_ITERATE_BOARDS_CHECK = false;
                debugTextBuffer += "\n\nEND CHECKING BOARD CONFIG at board num " + LevelManager.levelNo + "\n\n";
                ShowTextPopupDialogForDebuggingBoardsConfig();
                return true;
            default:
                return false;
        }
    }

    public void onCheatMoveButtonClicked()
    {
        // Needed in both directions: switching off must drop the scheduled move, and switching on
        // must not leave an older one running beside the new chain.
        CancelCheatMoveInvoke();
        EnableCheatMove(!CHEAT_MOVE_ACTIVE);
        if (CHEAT_MOVE_ACTIVE)
        {
            // Debug mode stays on when auto-play is later switched off.
            LevelManager.DEBUG_MODE = true;
            CheatMove();
        }
    }

    /// <summary>
    /// Changes only the switch and its widget. Starting or cancelling moves is left to the caller.
    /// </summary>
    public void EnableCheatMove(bool isOn)
    {
        CHEAT_MOVE_ACTIVE = isOn;
        mCheatMoveToggle?.SetIsOn(isOn);
    }

    /// <summary>One automatic move: the next dealt pair, or any free equal pair with random moves on.</summary>
    public void CheatMove()
    {
        if (!CHEAT_MOVE_ACTIVE)
        {
            return;
        }
        LogDebug("CheatMove() mUnmatchedTileControllersArray.Count=" + mUnmatchedTileControllersArray.Count, false);
        var random = Engine!.Random;
        // Range excludes its upper bound, so 30 of the 100 values pass: about three moves in ten
        // become a shuffle, provided one is left and fewer than 80 tiles remain.
        if (RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE && random.Range(0, 100) < 30 && GetNumOfRemainingShuffles() >= 1
            && mUnmatchedTileControllersArray.Count < 80)
        {
            CancelCheatMoveInvoke();
            onShuffleButtonClicked();
            return;
        }
        if (!RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE)
        {
            // Pairs the player (or a hint) matched meanwhile are gone from the board: pressing them would do nothing.
            while (mPairsArray.Count > 0 && IsGone(mPairsArray[0]))
            {
                mPairsArray.RemoveAt(0);
            }
            // With no dealt pair left, this mode neither shuffles nor schedules another move.
            if (mPairsArray.Count == 0)
            {
                return;
            }
            // DealOnePair appends pairs in the order it takes them off the full board, each free
            // at that moment, so playing from the front follows an order that clears the deal.
            var pair = mPairsArray[0];
            mPairsArray.RemoveAt(0);
            handleTileClicked(pair.tile1!, true, true);
            handleTileClicked(pair.tile2!, true, true);
            // Cancelling before scheduling keeps at most one move pending, even if something else
            // has scheduled one meanwhile.
            CancelCheatMoveInvoke();
            InvokeCheatMove(0.5f);
            return;
        }

        var tiles = mUnmatchedTileControllersArray;
        if (tiles.Count > 0)
        {
            var start = random.Range(0, tiles.Count);
            // The outer loop wraps round from a random start, while the inner one looks only at
            // higher indices. No pair is missed: with 5 tiles and start 3, i runs 3, 4, 0, 1, 2,
            // and the pair (1, 4) is found when i is 1.
            for (var k = 0; k < tiles.Count; k++)
            {
                var i = (start + k) % tiles.Count;
                var first = tiles[i];
                if (!canTileBeMoved(first))
                {
                    continue;
                }
                for (var j = i + 1; j < tiles.Count; j++)
                {
                    var partner = tiles[j];
                    if (partner.mFaceValue == first.mFaceValue && canTileBeMoved(partner))
                    {
                        handleTileClicked(first, true, true);
                        handleTileClicked(partner, true, true);
                        CancelCheatMoveInvoke();
                        InvokeCheatMove(0.5f);
                        return;
                    }
                }
            }
        }
        if (mIsGameOver)
        {
            return;
        }
        CancelCheatMoveInvoke();
        // No free pair was found. While hasJustShuffled is set, another shuffle is not requested,
        // and the chain stops with nothing pending.
        if (hasJustShuffled)
        {
            return;
        }
        LogDebug("CheatMove CHECKPOINT CM4, calling onShuffleButtonClicked ", false);
        if (AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE)
        {
            onShuffleButtonClicked();
        }
    }

    /// <summary>
    /// Pairs emptied by clearPairsArray have null tiles and count as gone, so a pair that passes
    /// has both tiles set, as the null-forgiving clicks in CheatMove assume.
    /// </summary>
    private bool IsGone(TilesPair pair) =>
        pair.tile1 is not { } first || pair.tile2 is not { } second || first.isMatched() || second.isMatched()
        || !mUnmatchedTileControllersArray.Contains(first) || !mUnmatchedTileControllersArray.Contains(second);

    /// <summary>
    /// Callers cancel first; this method does not check for a call already pending.
    /// </summary>
    public void InvokeCheatMove(float time)
    {
        Invoke(nameof(CheatMove), time);
        isCheatMovePending = true;
        mCheatMoveToggle?.SetFlagVisibility(true);
    }

    public void CancelCheatMoveInvoke()
    {
        CancelInvoke(nameof(CheatMove));
        isCheatMovePending = false;
        mCheatMoveToggle?.SetFlagVisibility(false);
    }

    /// <summary>During auto-play, presses the end dialog's next-board button as the player would.</summary>
    public void ClickNextBoardButtonDuringCheat()
    {
        if (CHEAT_MOVE_ACTIVE && SceneObject.Find(EndLevelDialogController.NextBoardButtonName) is { } next)
        {
            HandleButtonClick(next);
        }
    }

    public void onCheatToNextBoardButtonClicked()
    {
        // Only the first click of a check writes the heading; later ones keep the report collected
        // so far.
        if (!AUTO_ITERATE_BOARDS_CHECK)
        {
            debugTextBuffer = "START CHECKING BOARD CONFIG at board num " + LevelManager.levelNo + "\n\n";
        }
        AUTO_ITERATE_BOARDS_CHECK = true;
        CheatBoard(1);
    }

    public void onCheatToPrevBoardButtonClicked() => CheatBoard(-1);

    /// <summary>Replaces the board in place by the one <paramref name="direction"/> steps further, wrapping at both ends.</summary>
    public void CheatBoard(int direction)
    {
        mIsInitialShuffle = false;
        mDoesXMLDataHasPredefinedTilesPlacement = false;
        // While this or the next flag is true, onShuffleButtonClicked returns at once, so a jump
        // made in the middle of a deal must not carry them over.
        mIsGeneratingBoard = false;
        mIsAnimatingBoardEntry = false;
        var index = LevelManager.levelNo - 1;
        LogDebug("CheatBoard index=" + index, false);
        // levelNo counts from 1 and index from 0. For level 1 or an unset number, the index is
        // looked up from the board's own data instead and may come back as −1.
        if (index <= 0)
        {
            index = FindCurrentBoardIndexInBoardData();
            LogDebug("CheatBoard FindCurrentBoardIndexInBoardData index=" + index, false);
        }
        CurrentGameSettings.isRestartingBoard = false;
        LevelManager.DEBUG_MODE = true;
        // Makes beginShufflingBoard hand out faces in list order instead of dealing solvable
        // pairs. This method does not set it back, so later shuffles take the same shortcut while
        // it stays set.
        skipShuffleBecauseImDebugging = true;
        var count = MahjongUtil.GetNumOfLevels(false);
        index += direction;
        // With 10 boards, a step forward from index 9 gives 0 and a step back from 0 gives 9. A
        // lookup result of −1 becomes 0 going forward and 9 going back; with no boards, both
        // directions give 0.
        if (index >= count)
        {
            index = 0;
        }
        else if (index < 0)
        {
            index = Math.Max(0, count - 1);
        }
        LogDebug("CheatBoard new index=" + index, false);
        var settings = CurrentGameSettings.instance;
        var record = MahjongUtil.GetBoardDataForLevelIndex(index, false);
        // A missing record triggers one load of all the board data and a second lookup. If that
        // fails too, startLevel receives an empty layout text.
        if (record is null)
        {
            MahjongUtil.LoadAllBoardsData();
            record = MahjongUtil.GetBoardDataForLevelIndex(index, true);
        }
        settings?.SetBoardData(record);
        MahjongUtil.UnloadUnusedAssetBundle();
        LevelManager.levelNo = index + 1;

        // Goes through the old tiles before cleanupAllTiles runs, while the list still leads to
        // their scene objects.
        foreach (var tile in mAllTileControllersArray)
        {
            SceneObject.DestroyImmediate(tile.SceneObject);
        }
        if (mTilesContainer is not null)
        {
            mTilesContainer.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        cleanupAllTiles();
        if (settings is not null)
        {
            // A sprite set in the settings wins; otherwise the one in use is kept. Prefab and
            // upscaling follow the chosen set and must be in place before startLevel.
            tileSpritesSet = settings.tileSpritesSet ?? tileSpritesSet;
            if (tileSpritesSet?.tileControllerPrefab is not null)
            {
                settings.tileControllerPrefab = tileSpritesSet.tileControllerPrefab;
            }
            mAllowUpscaleTileFace = tileSpritesSet?.allowUpscaleTileFace ?? false;
        }
        startLevel(record?.xmlTextData ?? "", LevelManager.levelNo, false);
    }

    /// <summary>Shows the board-check report in a text popup titled "Debug", and logs it.</summary>
    public void ShowTextPopupDialogForDebuggingBoardsConfig()
    {
        Log.Info("Debug\n" + debugTextBuffer, this);
        // An open popup is reused before a new one is created. If neither is available, the report
        // is still in the log.
        var popup = SceneObject.FindObjectOfType<TextPopupDialog>() ?? UiTemplates.Create<TextPopupDialog>("TextDialog");
        popup?.ShowNow("Debug", debugTextBuffer);
    }

    /// <summary>
    /// Shows the same five controls as ShowDebugControls(true) but leaves the two test buttons as
    /// they are.
    /// </summary>
    public void ShowCheatButton()
    {
        mRescaleAfterMatchToggle?.SceneObject.SetActive(true);
        mCheatMoveToggle?.SceneObject.SetActive(true);
        mCheatToNextBoardButton?.SetActive(true);
        mCheatToPrevBoardButton?.SetActive(true);
        mShowDebugTextPopupButton?.SetActive(true);
    }

    /// <summary>Lays the last four tiles out as a stack of three beside a single tile: a dead end.</summary>
    public void MakeImpossibleBoardWhen4TilesRemain()
    {
        LogDebug("MakeImpossibleBoardWhen4TilesRemain", false);
        // The dimensions must be set before RecreateSlotsStorage. A tile covers two rows and two
        // columns, so 2 by 4 cells hold two tiles side by side, at columns 0 and 2.
        mNumberOfLayers = 3;
        mNumberOfRows = 2;
        mNumberOfColumns = 4;
        RecreateSlotsStorage();
        (int Layer, int Column)[] places = [(0, 0), (0, 2), (1, 0), (2, 0)];
        // Meant for four remaining tiles: tiles 0, 2 and 3 form the stack at column 0 and tile 1
        // stands alone. IsBordAtDeadEnd then counts two positions, holding 3 and 1 tiles, and
        // returns true. Removing the top and the single tile would leave two tiles on top of each
        // other.
        for (var i = 0; i < Math.Min(4, mUnmatchedTileControllersArray.Count); i++)
        {
            var tile = mUnmatchedTileControllersArray[i];
            var (layer, column) = places[i];
            var parent = LayerParent(layer);
            if (parent is not null)
            {
                tile.SceneObject.SetParent(parent);
            }
            tile.setAnchorRowAndColumn(0, column);
            tile.setLayerIndex(layer);
            addToSlot(tile);
            LogDebug("MakeImpossibleBoardWhen4TilesRemain  controllerTileIndex=" + i + " layerIndex = " + layer + " colIndex=" + column, false);
        }
        unselectAllTiles();
        updateVisibility();
        Relayout();
        FitTilesIntoStage(false);
        LogDebug("MakeImpossibleBoardWhen4TilesRemain DONE", false);
    }

    /// <summary>
    /// Matched tiles are not counted, as they have left the unmatched list.
    /// </summary>
    public int getNumberOfTilesTilesAtLayerIndex(int layerIndex) => mUnmatchedTileControllersArray.Count(t => t.mLayerIndex == layerIndex);

    /// <summary>The level index of the current board's layout among the numbered boards; −1 when it is none of them.</summary>
    public int FindCurrentBoardIndexInBoardData()
    {
        // A missing settings instance gives −1 just as missing board data does; CheatBoard accepts
        // that value.
        var record = CurrentGameSettings.instance?.GetBoardData();
        return record is null ? -1 : MahjongUtil.GetBoardLevelIndex(record);
    }

    public void SaveBoardForReplay()
    {
    }
}
