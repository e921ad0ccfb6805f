using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    public int mCurrentCreatorTileIndex;
    public int mNumberOfFailedReshuffleAttempts;
    public int mCachingCount;
    public bool skipShuffleBecauseImDebugging;
    public int isShuffleUsedCount;
    public AudioClip? noMoreHintSound;

    private List<string> FaceNames => tileNames?.names ?? [];

    public void beginShufflingBoard()
    {
        ShowTutorialObject(false);
        HideWaitDialog();
        LogDebug("beginShufflingBoard", false);
        var names = FaceNames;
        if (skipShuffleBecauseImDebugging)
        {
            var index = 0;
            foreach (var tile in mToBeShuffledTileControllesArray)
            {
                if (names.Count > 0)
                {
                    if (index >= names.Count)
                    {
                        index = 0;
                    }
                    GiveFace(tile, names[index], index);
                }
                index++;
                tile.mIsMatched = false;
                tile.makeFaceVisible();
            }
            StartRoutine(nameof(onEnterFrameWhileCachingAfterArrangingTiles));
            return;
        }

        HideNoMoreMovesPopupNow();
        deanimateMovableTiles();
        clearPairsArray();

        mCurrentCreatorTileIndex = 0;
        if (mCurrentBoardLevel > 2 && mUnmatchedTileControllersArray.Count != 144 && names.Count > 0)
        {
            mCurrentCreatorTileIndex = FirstPictureAtOrAfter(Engine!.Random.Range(0, names.Count / 2));
        }

        mUnmatchedTileControllersArray.Clear();
        foreach (var tile in mToBeShuffledTileControllesArray)
        {
            tile.mIsMatched = false;
            mUnmatchedTileControllersArray.Add(tile);
            tile.makeFaceVisible();
        }
        StopRoutine(nameof(onEnterFrameWhileCreatingBoard));
        StopRoutine(nameof(onEnterFrameWhileArrangingTiles));
        SetTargetFrameRate(LevelManager.QUICKJOB_FRAME_RATE);
        StartRoutine(nameof(onEnterFrameWhileArrangingTiles));
    }

    /// <summary>The tiles that would be free once every dealt tile is gone (all undealt tiles in a test layout).</summary>
    public List<TileController> getArrayOfMovableTiles() => FillMovableTiles(new List<TileController>(mUnmatchedTileControllersArray.Count));

    // The deal asks once per pair; two lists serve them all.
    private List<TileController> _movableTiles = [];
    private List<TileController> _movableSpare = [];

    // The pair the last call of the same step dealt, whose tiles the next pair's candidates were worked out from.
    private (TileController First, TileController Second)? _lastDealtPair;

    private List<TileController> FillMovableTiles(List<TileController> list)
    {
        list.Clear();
        foreach (var tile in mUnmatchedTileControllersArray)
        {
            if (mDoesXMLDataHasPredefinedTilesPlacement || canTileBeMoved(tile))
            {
                list.Add(tile);
            }
        }
        return list;
    }

    /// <summary>
    /// The movable tiles once <paramref name="first"/> and <paramref name="second"/>, movable a moment ago, are
    /// dealt, with nothing else changed since: the earlier ones but the pair, and those that only the pair's cells
    /// held back, in the order of the undealt tiles as a fresh look gives them.
    /// </summary>
    /// <remarks>
    /// Dealing a tile only frees others (a free tile stays free), and only those that read one of its four cells:
    /// a tile on the layer below under them, or one beside them on their layer whose side they close.
    /// </remarks>
    private List<TileController> MovableAfterDealing(TileController first, TileController second)
    {
        var before = _movableTiles;
        var after = _movableSpare;
        after.Clear();
        var next = 0;
        foreach (var tile in mUnmatchedTileControllersArray)
        {
            while (next < before.Count && (ReferenceEquals(before[next], first) || ReferenceEquals(before[next], second)))
            {
                next++;
            }
            if (next < before.Count && ReferenceEquals(before[next], tile))
            {
                after.Add(tile);
                next++;
            }
            else if ((ReadsCellsOf(tile, first) || ReadsCellsOf(tile, second)) && canTileBeMoved(tile))
            {
                after.Add(tile);
            }
        }
        _movableSpare = before;
        _movableTiles = after;
        return after;
    }

    // Whether the free-tile rule for the tile may read a cell of the other: the other covers part of it from the
    // layer above, or stands against one of its sides. Wider than the rule by a row or column, never narrower.
    private static bool ReadsCellsOf(TileController tile, TileController other) =>
        (tile.mLayerIndex == other.mLayerIndex || tile.mLayerIndex == other.mLayerIndex - 1) &&
        Math.Abs(tile.mAnchorRow - other.mAnchorRow) <= 1 &&
        Math.Abs(tile.mAnchorColumn - other.mAnchorColumn) <= 2;

    public IEnumerator onEnterFrameWhileArrangingTiles()
    {
        LogDebug("onEnterFrameWhileArrangingTiles START", true);
        while (true)
        {
            if (areAllTilesRemoved())
            {
                LogDebug("onEnterFrameWhileArrangingTiles EXITING because areAllTilesRemoved() is true", false);
                // Every tile is dealt again: hidden until it enters, its faces set for what covers it.
                foreach (var tile in mToBeShuffledTileControllesArray)
                {
                    tile.mIsMatched = false;
                    tile.makeInvisible();
                    mUnmatchedTileControllersArray.Add(tile);
                }
                mCachingCount = 0;
                foreach (var tile in mToBeShuffledTileControllesArray)
                {
                    tile.updateVisibility();
                }
                StopRoutine(nameof(onEnterFrameWhileCachingAfterArrangingTiles));
                StartRoutine(nameof(onEnterFrameWhileCachingAfterArrangingTiles));
                StopRoutine(nameof(onEnterFrameWhileArrangingTiles));
                yield break;
            }
            // A step deals its pairs at once: between them nothing but the deal changes the board.
            _lastDealtPair = null;
            for (var pair = 0; pair < 3 && !areAllTilesRemoved(); pair++)
            {
                if (!DealOnePair())
                {
                    yield break;
                }
            }
            yield return new WaitForSeconds(mIsInitialShuffle ? 0.05f : 0.1f);
        }
    }

    public void addUnmatchedTilesToShuffleArray()
    {
        mToBeShuffledTileControllesArray.Clear();
        foreach (var tile in mUnmatchedTileControllersArray)
        {
            if (!tile.isMatched())
            {
                mToBeShuffledTileControllesArray.Add(tile);
            }
        }
    }

    public void addShuffleArrayToUnmatchedTilesArray()
    {
        mUnmatchedTileControllersArray.Clear();
        LogDebug("addShuffleArrayToUnmatchedTilesArray mToBeShuffledTileControllesArray.Count=" + mToBeShuffledTileControllesArray.Count, false);
        mUnmatchedTileControllersArray.AddRange(mToBeShuffledTileControllesArray);
    }

    public bool areAllTilesRemoved() => mUnmatchedTileControllersArray.Count == 0;

    public void clearPairsArray()
    {
        while (mPairsArray.Count > 0)
        {
            var pair = mPairsArray[0];
            mPairsArray.RemoveAt(0);
            pair.tile1 = null;
            pair.tile2 = null;
        }
    }

    /// <summary>
    /// Deals one pair. False when the deal ran into a corner; the failed deal has then been handled (a new deal
    /// started or the board given up) and this routine must end.
    /// </summary>
    private bool DealOnePair()
    {
        var candidates = _lastDealtPair is (var dealt1, var dealt2) && !mDoesXMLDataHasPredefinedTilesPlacement
            ? MovableAfterDealing(dealt1, dealt2)
            : FillMovableTiles(_movableTiles);
        _lastDealtPair = null;
        var count = candidates.Count;
        var tries = 0;
        var found = false;
        var random = Engine!.Random;
        while (tries <= 99 && count >= 2 && !found)
        {
            if (count == 2 && isOverlappingY(candidates[0], candidates[1]))
            {
                tries = 2000;
            }
            tries = mDoesXMLDataHasPredefinedTilesPlacement ? 1 : tries + 1;
            var i1 = random.Range(0, count);
            var i2 = random.Range(0, count);
            bool good;
            if (mDoesXMLDataHasPredefinedTilesPlacement)
            {
                good = true;
                i2 = count - 2;
                i1 = count - 1;
            }
            else
            {
                good = canTileBeMoved(candidates[i1]) && canTileBeMoved(candidates[i2]);
            }
            if (good && i1 != i2)
            {
                found = true;
                var tile1 = candidates[i1];
                var tile2 = candidates[i2];
                mUnmatchedTileControllersArray.Remove(tile1);
                mUnmatchedTileControllersArray.Remove(tile2);
                tile1.makeInvisible();
                tile2.makeInvisible();
                tile1.setMatchedWhileGeneratingBoard();
                tile2.setMatchedWhileGeneratingBoard();
                mPairsArray.Add(new TilesPair(tile1, tile2));
                _lastDealtPair = (tile1, tile2);
                if (mIsInitialShuffle)
                {
                    GiveNewFaces(tile1, tile2);
                }
                else
                {
                    SwapToMatchingFace(tile1, tile2);
                }
            }
        }
        var failed = (count <= 2 && !found) || (count <= 9 && tries > 50) || SIMULATE_UNSOLVABLE_SHUFFLE;
        if (!failed)
        {
            return true;
        }
        OnDealFailed(count, found, tries);
        return false;
    }

    private void GiveNewFaces(TileController tile1, TileController tile2)
    {
        var names = FaceNames;
        if (names.Count == 0)
        {
            return;
        }
        if (mCurrentCreatorTileIndex >= names.Count)
        {
            mCurrentCreatorTileIndex = 0;
        }
        var name = names[mCurrentCreatorTileIndex];
        if (CurrentGameSettings.avoidSameStackedTiles && (HasSameFaceRightAbove(tile1, name) || HasSameFaceRightAbove(tile2, name)))
        {
            LogDebug("### TRYING TO AVOID STACKED TILES WITH THE SAME FACE " + name, false);
            // Step to the next ordinary name; a list of two-picture names only would never end.
            for (var guard = 0; guard < names.Count; guard++)
            {
                mCurrentCreatorTileIndex = (mCurrentCreatorTileIndex + 1) % names.Count;
                name = names[mCurrentCreatorTileIndex];
                if (!TileNames.IsTwoPictureName(name))
                {
                    break;
                }
                mCurrentCreatorTileIndex = (mCurrentCreatorTileIndex + 1) % names.Count;
            }
        }
        var padding = tileSpritesSet?.paddingPixels ?? 0f;
        tile1.SetImageOffset(padding);
        GiveFace(tile1, name, mCurrentCreatorTileIndex);
        if (TileNames.IsTwoPictureName(name))
        {
            mCurrentCreatorTileIndex++;
        }
        tile2.SetImageOffset(padding);
        GiveFace(tile2, name, mCurrentCreatorTileIndex);
        if (mDoesXMLDataHasPredefinedTilesPlacement)
        {
            GivePresetFace(tile1);
            GivePresetFace(tile2);
        }
        mCurrentCreatorTileIndex++;
    }

    private void SwapToMatchingFace(TileController tile1, TileController tile2)
    {
        var other = mUnmatchedTileControllersArray.Find(t => t.mFaceValue == tile1.mFaceValue);
        if (other is null)
        {
            return;
        }
        var (name, index) = (tile2.mFaceValue, tile2.mFaceValueFrameNumber);
        GiveFace(tile2, other.mFaceValue, other.mFaceValueFrameNumber);
        GiveFace(other, name, index);
        other.makeInvisible();
    }

    /// <summary>A dealt tile right above (same anchor, next layer) already bears the name.</summary>
    private bool HasSameFaceRightAbove(TileController tile, string name)
    {
        var above = SlotAt(tile.mLayerIndex + 1, tile.mAnchorRow, tile.mAnchorColumn);
        return above is not null && above.mAnchorRow == tile.mAnchorRow && above.mAnchorColumn == tile.mAnchorColumn
            && above.mFaceValue == name && !mUnmatchedTileControllersArray.Contains(above);
    }

    private void GivePresetFace(TileController tile)
    {
        if (!tile.hasPredefinedFaceValue())
        {
            return;
        }
        var index = char.ToUpperInvariant(tile.predefinedFaceValue) - 64;
        var names = FaceNames;
        if (index < 0 || index >= names.Count)
        {
            LogError("BoardScreenController::GivePresetFace no face for the letter " + tile.predefinedFaceValue);
            return;
        }
        GiveFace(tile, names[index], index);
    }

    private void GiveFace(TileController tile, string name, int index) =>
        tile.setFaceValue(name, index, mAllowScalingOfFaceMovieClip, mAllowUpscaleTileFace, tileSpritesSet?.GetSprite(index));

    /// <summary>
    /// The index where dealing may start at or after <paramref name="index"/>: never the second picture of a
    /// two-picture name, whose pair would borrow the picture of the next face.
    /// </summary>
    private int FirstPictureAtOrAfter(int index)
    {
        var names = FaceNames;
        var i = 0;
        while (i < index)
        {
            i += TileNames.IsTwoPictureName(names[i]) ? 2 : 1;
        }
        return i >= names.Count ? 0 : i;
    }

    private void OnDealFailed(int count, bool found, int tries)
    {
        LogDebug("CHECKPOINT 8 mNumberOfFailedReshuffleAttempts=" + mNumberOfFailedReshuffleAttempts + " arrayOfMovableTiles.Count=" + count +
            " hasFoundTwoMovableTiles=" + found + " numberOfTries=" + tries, false);
        mNumberOfFailedReshuffleAttempts++;
        if (mNumberOfFailedReshuffleAttempts <= 60 && !SIMULATE_UNSOLVABLE_SHUFFLE)
        {
            addShuffleArrayToUnmatchedTilesArray();
            beginShufflingBoard();
            LogDebug("beginShufflingBoard called by onEnterFrameWhileArrangingTiles path 3", false);
            return;
        }

        mIsGeneratingBoard = false;
        HideShufflingDialogNow();
        HideWaitDialog();
        RestoreBoardAfterGivingUp();
        if (ALLOW_UNTANGLE_WHEN_AT_DEAD_END || SIMULATE_UNSOLVABLE_SHUFFLE)
        {
            if (mDoesXMLDataHasPredefinedTilesPlacement)
            {
                foreach (var tile in mToBeShuffledTileControllesArray)
                {
                    GivePresetFace(tile);
                }
            }
            LogDebug("Calling UntangleNoMoreMovesBoard at CHECKPOINT A shouldAutoHintAfterRewardAd=" + shouldAutoHintAfterRewardAd +
                " isPromptingRewardOnShuffleClick=" + isPromptingRewardOnShuffleClick + " ALLOW_UNTANGLE_WHEN_AT_DEAD_END=" + ALLOW_UNTANGLE_WHEN_AT_DEAD_END +
                " mUnmatchedTileControllersArray.Count=" + mUnmatchedTileControllersArray.Count +
                " mToBeShuffledTileControllesArray.Count=" + mToBeShuffledTileControllesArray.Count, false);
            if (LevelManager.DEBUG_MODE)
            {
                ShowToast("Untangling unsolvable board", 1.5f);
            }
            // The flat board has other neighbours: undoing a match made before it would corrupt the grid.
            lastMatchedTiles = new TileController?[2];
            UntangleNoMoreMovesBoard(true);
            if (isPromptingRewardOnShuffleClick)
            {
                ShowRewardOutcomeMessage();
            }
            HideWaitDialog();
            LogDebug("After UntangleNoMoreMovesBoard at CHECKPOINT A", false);
            return;
        }
        ShowNoMoreMovesPopupAfterFailedDeal();
    }

    /// <summary>
    /// A given-up deal leaves no tile out of play: every tile of the deal is back in the unmatched list,
    /// unmatched and visible.
    /// </summary>
    private void RestoreBoardAfterGivingUp()
    {
        addShuffleArrayToUnmatchedTilesArray();
        foreach (var tile in mToBeShuffledTileControllesArray)
        {
            tile.mIsMatched = false;
            tile.setVisible(true);
            tile.makeFaceVisible();
        }
        updateVisibility();
    }

    private void ShowNoMoreMovesPopupAfterFailedDeal()
    {
        mNoMoreMovesTimeMiliseconds = NowMiliseconds();
        isInTheMiddleOfNoMoreMovesPopup = true;
        OpenNoMoreMovesPopup(CanUndo());
        StopRoutine(nameof(onEnterFrameWhileCachingAfterArrangingTiles));
        if (mLoaderMovieClip is not null && mLoaderMovieClip.ActiveSelf)
        {
            PlaySound(startGameSound);
            mLoaderMovieClip.SetActive(false);
        }
        SetTargetFrameRate(LevelManager.FRAME_RATE);
    }

    /// <summary>The shuffle operation: a new deal of the remaining tiles with the faces they already bear.</summary>
    public void onShuffleButtonClicked()
    {
        LogDebug("onShuffleButtonClicked mIsGeneratingBoard=" + mIsGeneratingBoard + " numOfRemainingShuffles=" + GetNumOfRemainingShuffles() +
            " isThereAnyMoreMove=" + isThereAnyMoreMove() + " mUnmatchedTileControllersArray.Count=" + mUnmatchedTileControllersArray.Count +
            " isInTheMiddleOfNoMoreMovesPopup=" + isInTheMiddleOfNoMoreMovesPopup, false);
        // The entry of the last deal is part of it: a deal begun under it would take its tiles in mid-flight.
        if (mIsGeneratingBoard || mIsAnimatingBoardEntry)
        {
            return;
        }
        if (!(mUnmatchedTileControllersArray.Count < 2 || HasAvailableShuffles() || LevelManager.CHEAT_ENABLED))
        {
            OnNoShuffleLeft();
            return;
        }
        if (PromptBeforeShuffle())
        {
            return;
        }
        if (hasJustGottenUnlimitedShuffle)
        {
            isNoMoreMovesPopupVisibleDuringShuffle = true;
        }
        HideNoMoreMovesPopupNow();
        TakeOneShuffle();
        if (mUnmatchedTileControllersArray.Count == 0)
        {
            return;
        }
        hideTileHighlights(0);
        hideTileHighlights(1);
        hideMessage();
        mSelectedTileController?.setTileAsSelected(false, false);
        mSelectedTileController = null;

        if ((mUnmatchedTileControllersArray.Count == 2 || DEBUG_NO_MORE_MOVES_F8) && IsBordAtDeadEnd())
        {
            if (!ALLOW_UNTANGLE_WHEN_AT_DEAD_END)
            {
                showDeadEndDialog();
                return;
            }
            LogDebug("onShuffleButtonClicked() -> Calling UntangleNoMoreMovesBoard at CHECKPOINT B", false);
            lastMatchedTiles = new TileController?[2];
            UntangleNoMoreMovesBoard(!mIsInitialShuffle);
            ShowRewardOutcomeMessage();
            return;
        }

        mNumberOfFailedReshuffleAttempts = 0;
        addUnmatchedTilesToShuffleArray();
        addShuffleArrayToUnmatchedTilesArray();
        mShuffleStartTimeMiliseconds = NowMiliseconds();
        PayBackNoMoreMovesTime();
        if (CanUndo())
        {
            lastMatchedTiles = new TileController?[2];
        }
        HideWaitDialog();
        ShowShufflingDialog();
        mIsGeneratingBoard = true;
        isShuffleUsedCount++;
        LogDebug("beginShufflingBoard called by onShuffleButtonClicked", false);
        beginShufflingBoard();
        HideBarUntilBoardIsReady();
    }

    /// <summary>A set of remaining tiles that no arrangement of faces can clear.</summary>
    public bool IsBordAtDeadEnd()
    {
        var tiles = mUnmatchedTileControllersArray;
        if (tiles.Count == 2)
        {
            if (isOverlappingY(tiles[0], tiles[1]) || DEBUG_NO_MORE_MOVES_F8)
            {
                LogDebug("IsBordAtDeadEnd returning true at path A", false);
                return true;
            }
        }
        else if (tiles.Count >= 4)
        {
            var positions = new Dictionary<(int, int), int>();
            foreach (var tile in tiles)
            {
                var key = (tile.mAnchorColumn, tile.mAnchorRow);
                positions[key] = positions.GetValueOrDefault(key) + 1;
            }
            var hasStack = positions.Values.Any(n => n >= 2);
            var hasSingle = positions.Values.Any(n => n == 1);
            LogDebug("hasPositionWithThreeOrMoreTiles=" + hasStack + " hasPositionWithOneTileOnly=" + hasSingle + " positions.Count=" + positions.Count, false);
            if (positions.Count == 2 && hasStack && hasSingle)
            {
                LogDebug("IsBordAtDeadEnd returning true  at path B", false);
                return true;
            }
        }
        LogDebug("IsBordAtDeadEnd returning false", false);
        return false;
    }

    /// <summary>Lays the remaining tiles out flat, three to a row with a gap between them, so every tile is free.</summary>
    public void UntangleNoMoreMovesBoard(bool shouldAnimateTileEntries)
    {
        LogDebug("UntangleNoMoreMovesBoard shouldAnimateTileEntries=" + shouldAnimateTileEntries, false);
        var n = mUnmatchedTileControllersArray.Count;
        mNumberOfLayers = 1;
        mNumberOfColumns = 8;
        mNumberOfRows = 2 * ((n + 2) / 3);
        RecreateSlotsStorage();
        LogDebug("UntangleNoMoreMovesBoard  numOfRows=" + mNumberOfRows + " numOfColumns=" + mNumberOfColumns + " mNumberOfLayers=" + mNumberOfLayers +
            " numOfRemainingTiles=" + n + " mTileWidth=" + mTileWidth, false);
        var layer = LayerParent(0);
        for (var i = 0; i < n; i++)
        {
            var tile = mUnmatchedTileControllersArray[i];
            if (layer is not null)
            {
                tile.SceneObject.SetParent(layer);
            }
            tile.setAnchorRowAndColumn(2 * (i / 3), 3 * (i % 3));
            tile.setLayerIndex(0);
            addToSlot(tile);
        }
        unselectAllTiles();
        Relayout();
        FitTilesIntoStage(false);
        updateVisibility();
        if (shouldAnimateTileEntries)
        {
            StopRoutine(nameof(AnimateTileEntries));
            StartRoutine(nameof(AnimateTileEntries));
        }
        LogDebug("UntangleNoMoreMovesBoard DONE shouldAnimateTileEntries=" + shouldAnimateTileEntries, false);
    }
}
