/*
 * Builds a new board from its layout text. startLevel stores the text and calls StartupSetup,
 * which resets the per-board state, makes a tile to measure by and starts the routine
 * onEnterFrameWhileCreatingBoard. That routine checks the layout, clears the old tiles, sizes the
 * slot grid, places the new tiles layer by layer, centres them and hands over to
 * beginShufflingBoard. The mBoardCreation fields carry the starting corner from one layer to the
 * next, and the four extremes gathered by CreateTile are what CentreBoard works from. A layout
 * that cannot be used ends in FailBuild before the old tiles are cleaned up.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    public string xmlStringData = "";
    public int mCurrentBoardLevel;
    public bool mIsLeaderboardMode;
    public int mNumberOfColumns;
    public int mNumberOfRows;
    public int mNumberOfLayers;
    public List<TileController> mAllTileControllersArray = [];
    public List<TileController> mUnmatchedTileControllersArray = [];
    public List<TileController> mToBeShuffledTileControllesArray = [];
    public List<TileController> mBoardCreationArrayOfTilesOnThisLayer = [];
    public string mBoardCreationStep = "";
    public int mBoardCreationCurrentLayerIndex;
    public int mBoardCreationCurrentRowIndex;
    public float mBoardCreationTopYPos;
    public float mBoardCreationLeftXPos;
    /// <summary>
    /// A spare instance of the tile template, used for its width, height, depth and layer offsets;
    /// it is in none of the tile lists. It lives until the next StartupSetup replaces it.
    /// </summary>
    public TileController? mTempTile;
    public float mTileWidth;
    public float mTileHeight;
    public float mTileLeftMostX;
    public float mTileRightMostX;
    public float mTileTopMostY;
    public float mTileBottomMostY;
    /// <summary>
    /// Runs on through the layers of a 2D board, one interval per tile (0, 15, 30 and so on), so a
    /// tile of a higher layer gets a higher index than those below it.
    /// </summary>
    public int spriteSortingLayerIndex;
    public int spriteSortingLayerIndexInterval = 15;
    /// <summary>
    /// Both entries stay null when the template has no Highlighter, so they must be checked before
    /// use.
    /// </summary>
    public TileHighlighter?[] mTileHighights = new TileHighlighter?[2];
    public List<TileController?> mHighightedTileControllers = [null, null];
    public List<TilesPair> mPairsArray = [];
    /// <summary>
    /// Set by StartupSetup before the routine starts and cleared by FailBuild; while it is set,
    /// StartupSetup starts no second build.
    /// </summary>
    public bool mIsGeneratingBoard;
    public bool mIsAnimatingBoardEntry;
    public bool mIsInitialShuffle;
    /// <summary>
    /// Once set, letters in the layout are tiles that carry their own face value. PlaceLayer sets
    /// it in debug mode at the first layer that holds a letter.
    /// </summary>
    public bool mDoesXMLDataHasPredefinedTilesPlacement;
    public bool mAllowScalingOfFaceMovieClip;
    public SceneObject? mLoaderMovieClip;

    /// <summary>The layout of the board being built, read at the start of the building routine.</summary>
    public BoardLayout? mBoardLayout;

    /// <summary>
    /// Extremes of the tile positions as first placed, before centring. They measure the tiles'
    /// position points, not their outer edges.
    /// </summary>
    private float _leftMost;
    private float _rightMost;
    private float _topMost;
    private float _bottomMost;

    public void startLevel(string xmlStringData, int level, bool isLeaderboardMode)
    {
        firstCallToFitTiles = true;
        this.xmlStringData = xmlStringData;
        mCurrentBoardLevel = level;
        mIsLeaderboardMode = isLeaderboardMode;
        isRotating = false;
        clearPairsArray();
        StartupSetup();
    }

    /// <summary>
    /// Besides startLevel's use, this can be called alone to rebuild from the layout text already
    /// stored.
    /// </summary>
    public void StartupSetup()
    {
        DeactivateTutorialSteps();
        // Calls still queued for the previous board would fire on the new one;
        // ApplySelectedTileSet, for example, is queued 0.1 s after a set is picked and would
        // re-face whatever tiles are there by then.
        foreach (var name in (string[])["AfterNRInterstitialRewardOnNoMoreMoves", "AfterNRInterstitialReward", "ApplySelectedTileSet",
                     "EndGameDialogShowButtons", "showGameOverSequence", "ShowRewardAdInvoke", "ShowRewardAdOnNoMoreMovesInvoke"])
        {
            CancelInvoke(name);
        }
        lastMatchedTiles = new TileController?[2];
        previousHintTiles = new TileController?[2];
        ResetPerBoardFlags();
        clearPairsArray();
        // The resets above run even during a build, but a second routine would fill the same grid
        // and lists, so the call ends here.
        if (mIsGeneratingBoard)
        {
            return;
        }
        ShowDebugControls(LevelManager.DEBUG_MODE && LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE);
        // Leaves the marking of free tiles while the old tiles are still listed, so the new board
        // starts with the mode off and the buttons in their matching state.
        onHideMovableButtonClicked();
        mIsGeneratingBoard = true;
        ResetShuffleCounts();

        mLoaderMovieClip ??= SceneObject.Find("LoaderMovieClip");
        mLoaderMovieClip?.SetActive(true);

        TileController.setUseDropShadow(LevelManager.STATE_TILE_USE_SHADE);
        TileController.setUseGlow(LevelManager.STATE_TILE_USE_GLOW, LevelManager.STATE_TILE_GLOW_GOLOR);

        if (mTempTile is not null)
        {
            Destroy(mTempTile.SceneObject);
            mTempTile = null;
        }
        var template = CurrentGameSettings.instance?.tileControllerPrefab;
        // Without a template mTempTile stays null, which TryReadLayout later reports as a failed
        // build.
        if (template is not null)
        {
            mTempTile = SceneObject.Instantiate(template);
            mTileWidth = mTempTile.getWidth();
            mTileHeight = mTempTile.getHeight();
            // The measuring tile stays active, so it is parked far from the board.
            mTempTile.Transform.Position = new Vector3(-9000f, -9000f, -9000f);
            mTempTile.SetTileImage(tileSpritesSet?.FirstTileSprite);
        }

        mBoardCreationStep = BOARD_CREATION_STEP_CLEANING_UP;
        foreach (var name in (string[])["onEnterFrameWhileSwappingTileSet", "onEnterFrameWhileArrangingTiles", "onEnterFrameWhileMatchingAnimation",
                     "onEnterFrameWhileCachingAfterArrangingTiles", "onEnterFrameWhileReshuffling"])
        {
            StopRoutine(name);
        }
        StartRoutine(nameof(onEnterFrameWhileCreatingBoard));
    }

    public bool isStillGenerating() => mIsGeneratingBoard;

    public IEnumerator onEnterFrameWhileCreatingBoard()
    {
        // Each extreme starts beyond any real position on the wrong side, so the first tile placed
        // replaces all four.
        _leftMost = 9999999f;
        _rightMost = -9999999f;
        _topMost = -9999999f;
        _bottomMost = 100000000f;
        // Checked before the first wait and before any cleanup: on failure the previous board's
        // lists and grid are still untouched.
        if (!TryReadLayout(out var layout))
        {
            yield break;
        }
        mBoardLayout = layout;
        traceLine("item=" + layout.BoardText);
        SetTargetFrameRate(LevelManager.QUICKJOB_FRAME_RATE);
        yield return new WaitForSeconds(0.05f);

        // Cleaning up.
        spriteSortingLayerIndexInterval = 15;
        spriteSortingLayerIndex = 0;
        mBoardCreationStep = BOARD_CREATION_STEP_MAKING_LAYERS;
        // The selection is dropped while its tile still exists; cleanupAllTiles then cleans up the
        // tiles and empties the grid before the new sizes are set.
        unselectAllTiles();
        cleanupAllTiles();
        hideMessage();
        mIsGameOver = false;
        mPairsArray = [];
        mTileHighights = new TileHighlighter?[2];
        mHighightedTileControllers = [null, null];
        MakeHighlightMarkers();
        mNumberOfColumns = layout.Width;
        mNumberOfRows = layout.Height;
        mNumberOfLayers = layout.LayerCount;
        traceLine("mNumberOfColumns=" + mNumberOfColumns + " mNumberOfRows=" + mNumberOfRows + " mNumberOfLayers=" + mNumberOfLayers);
        mSelectedTileController = null;
        mBaseScale = 1f;
        onZoomOutButtonClicked();
        mAllTileControllersArray = [];
        mUnmatchedTileControllersArray = [];
        mToBeShuffledTileControllesArray = [];
        mBoardCreationArrayOfTilesOnThisLayer = [];
        mBoardCreationCurrentLayerIndex = 0;
        mBoardCreationCurrentRowIndex = 0;
        // Reads the column, row and layer counts, so it must come after they are set and before
        // CreateTile puts the first tile in a slot.
        RecreateSlotsStorage();
        // The starting corner does not affect the final place, since CentreBoard subtracts the
        // extremes measured from it.
        mBoardCreationTopYPos = 100f * mTileHeight;
        mBoardCreationLeftXPos = 200f * mTileWidth;

        // Making layers.
        while (mBoardCreationCurrentLayerIndex < mNumberOfLayers)
        {
            if (mNumberOfLayers > MAX_NUMBER_OF_LAYERS)
            {
                LogError("######: ERROR [" + BoardName + "] mNumberOfLayers=" + mNumberOfLayers + " EXCEEDS MAX of " + MAX_NUMBER_OF_LAYERS);
            }
            var layer = PlaceLayer(layout, mBoardCreationCurrentLayerIndex);
            // The layer's enumerator is stepped by hand so that its own waits are passed on as
            // waits of this routine.
            while (layer.MoveNext())
            {
                yield return layer.Current;
            }
            mBoardCreationCurrentLayerIndex++;
            mBoardCreationCurrentRowIndex = 0;
            yield return new WaitForSeconds(0.05f);
        }
        // There is no wait between this test and the opposite one below, so just one of them
        // centres the board. A second call would subtract the same extremes again and push the
        // tiles off centre.
        if (SHOULD_RESCALE_AFTER_MATCH)
        {
            CentreBoard();
        }
        mBoardCreationStep = BOARD_CREATION_STEP_ALMOST_DONE;

        // Almost done.
        if (!SHOULD_RESCALE_AFTER_MATCH)
        {
            CentreBoard();
        }
        // The automatic board check goes straight to the shuffle, without the waits, the fitting
        // to the stage or the saturation settings.
        if (LevelManager.DEBUG_MODE && AUTO_ITERATE_BOARDS_CHECK)
        {
            mIsInitialShuffle = true;
            addUnmatchedTilesToShuffleArray();
            addShuffleArrayToUnmatchedTilesArray();
            beginShufflingBoard();
            yield break;
        }
        FitTilesIntoStage(false);
        yield return new WaitForSeconds(0.01f);

        mIsInitialShuffle = true;
        addUnmatchedTilesToShuffleArray();
        yield return new WaitForSeconds(0.01f);

        addShuffleArrayToUnmatchedTilesArray();
        traceLine("beginShufflingBoard called by onEnterFrameWhileCreatingBoard");
        // The stored saturation is applied per tile, so it has to be set again on these new
        // instances.
        ApplySaturationPref();
        ApplyStoneSaturationPref();
        yield return new WaitForSeconds(0.01f);

        beginShufflingBoard();
    }

    public void cleanupAllTiles()
    {
        // The markers are null before the first build and when the template has no Highlighter.
        if (mTileHighights[0] is not null && mTileHighights[1] is not null)
        {
            hideTileHighlights(0);
            hideTileHighlights(1);
        }
        foreach (var tile in mAllTileControllersArray)
        {
            tile.cleanup();
        }
        // New lists are assigned instead of clearing the old ones, so code still holding an old
        // list does not see it change.
        mAllTileControllersArray = [];
        mToBeShuffledTileControllesArray = [];
        mUnmatchedTileControllersArray = [];
        ClearSlots();
    }

    /// <summary>An empty grid of the current sizes: layers × 2 × rows × 2 × columns.</summary>
    public void RecreateSlotsStorage()
    {
        // Releasing first lets this board's own lists become the spare that the next statement
        // takes. The exchange leaves null behind, so the same lists are not handed out twice.
        ClearSlots();
        // The last cleared grid's lists (this board's or a destroyed one's) are filled again where they reach.
        Slots.Reset(mNumberOfLayers, mNumberOfRows, mNumberOfColumns, Interlocked.Exchange(ref s_spareSlots, null));
    }

    private string BoardName => CurrentGameSettings.instance?.GetBoardData()?.Name ?? "";

    private bool TryReadLayout(out BoardLayout layout)
    {
        layout = null!;
        string reason;
        if (!BoardLayout.TryParse(xmlStringData, out var parsed, out reason))
        {
            FailBuild(reason);
            return false;
        }
        // A board is cleared in pairs: one without tiles or with an odd number can never be won.
        var lettersToo = mDoesXMLDataHasPredefinedTilesPlacement || (LevelManager.DEBUG_MODE && parsed!.HoldsLatinLetter);
        // Letters must be counted by the rule PlaceLayer will follow, or the even count checked
        // here would not be the number of tiles created.
        var tiles = parsed!.CountAnchors(lettersToo);
        if (tiles == 0)
        {
            FailBuild("the layout has no tiles");
            return false;
        }
        if (tiles % 2 != 0)
        {
            FailBuild("the layout has " + tiles + " tiles, an odd number, so it can never be cleared");
            return false;
        }
        // PlaceLayer uses each layer's parent without a null check and relies on this loop having
        // found them all.
        for (var l = 0; l < parsed!.LayerCount; l++)
        {
            if (LayerParent(l) is null)
            {
                FailBuild("the tile container has no Layer" + (l + 1) + " for layer " + l);
                return false;
            }
        }
        if (CurrentGameSettings.instance?.tileControllerPrefab is null || mTempTile is null)
        {
            FailBuild("there is no tile template");
            return false;
        }
        layout = parsed;
        return true;
    }

    /// <summary>
    /// Ends a build that cannot go on: the reason is logged, the board no longer counts as generating and the
    /// loader is taken down, so the screen's buttons work again and the player can leave.
    /// </summary>
    private void FailBuild(string reason)
    {
        LogError("BoardScreenController::onEnterFrameWhileCreatingBoard cannot build board [" + BoardName + "]: " + reason);
        mIsGeneratingBoard = false;
        mIsAnimatingBoardEntry = false;
        mLoaderMovieClip?.SetActive(false);
        SetTargetFrameRate(LevelManager.FRAME_RATE);
    }

    /// <summary>
    /// Layer indexes start at 0 but the object names at 1: index 0 is "Layer1". The result is null
    /// when there is no container or no such child.
    /// </summary>
    private SceneObject? LayerParent(int layerIndex) => mTilesContainer?.FindChild("Layer" + (layerIndex + 1));

    private void MakeHighlightMarkers()
    {
        var template = CurrentGameSettings.instance?.tileControllerPrefab;
        var highlighter = template?.SceneObject.FindChild("Highlighter");
        // Markers are optional: the build goes on without them.
        if (highlighter?.GetComponent<TileHighlighter>() is null || mTilesContainer is null)
        {
            return;
        }
        for (var i = 0; i < 2; i++)
        {
            var copy = SceneObject.Instantiate(highlighter, mTilesContainer);
            // The copy hangs under the container rather than under a tile, so it is given the
            // template's rotation explicitly.
            copy.Transform.Rotation = template!.Transform.Rotation;
            mTileHighights[i] = copy.GetComponent<TileHighlighter>();
        }
    }

    /// <summary>
    /// Places one layer and leaves the corner fields ready for the next, so layers must be placed
    /// in order from 0. It needs mTempTile and the layer's parent, both checked by TryReadLayout.
    /// </summary>
    private IEnumerator PlaceLayer(BoardLayout layout, int layerIndex)
    {
        var text = layout.LayerTexts[layerIndex];
        if (LevelManager.DEBUG_MODE && !mDoesXMLDataHasPredefinedTilesPlacement && BoardLayout.HasLatinLetter(text))
        {
            mDoesXMLDataHasPredefinedTilesPlacement = true;
            ShowToast("Playing test board " + BoardName, 1.5f);
        }
        traceLine("layerDataString=" + text + " mDoesXMLDataHasPredefinedTilesPlacement = " + mDoesXMLDataHasPredefinedTilesPlacement);

        var parent = LayerParent(layerIndex)!;
        var is3D = mTempTile!.is3D;
        var y = mBoardCreationTopYPos;
        // Higher layers get a lower z. With a depth of 10, layer 1 gives -5 - 10.5 * 2 = -26. For
        // 2D tiles this is only provisional and is replaced after sorting.
        var z = MathF.Round(-5f - ((mTempTile.getDepth() + 0.5f) * (layerIndex + 1)));
        // Neighbouring cells are half a tile apart, plus a small gap: a width of 80 gives steps of
        // 40.1, rounded to 40 for 3D tiles.
        var stepX = (mTileWidth * 0.5f) + 0.1f;
        var stepY = (mTileHeight * 0.5f) + 0.1f;
        if (is3D)
        {
            stepX = MathF.Round(stepX);
            stepY = MathF.Round(stepY);
        }
        for (var r = 0; r < mNumberOfRows; r++)
        {
            mBoardCreationCurrentRowIndex = r;
            // A short wait before rows 0, 6, 12 and so on spreads a large layer over several
            // frames.
            if (r % 6 == 0)
            {
                yield return new WaitForSeconds(0.01f);
            }
            var x = mBoardCreationLeftXPos;
            for (var c = 0; c < mNumberOfColumns; c++)
            {
                var cell = layout.Cell(layerIndex, r, c);
                var isLetter = mDoesXMLDataHasPredefinedTilesPlacement && char.IsAsciiLetter(cell);
                if (BoardLayout.IsAnchor(cell, mDoesXMLDataHasPredefinedTilesPlacement))
                {
                    CreateTile(parent, x, y, z, r, c, layerIndex, isLetter ? cell : TileController.NO_PREDEFINED_FACE_VALUE);
                }
                // The position advances for empty cells too, which keeps each tile at its grid
                // column.
                x += stepX;
            }
            y -= stepY;
        }

        if (!is3D)
        {
            // Draw order within a 2D layer follows this sort, not the order of creation: the third
            // tile of layer 2 gets z = -10 - 0.2 = -10.2.
            TileComparer.Sort(mBoardCreationArrayOfTilesOnThisLayer);
            for (var i = 0; i < mBoardCreationArrayOfTilesOnThisLayer.Count; i++)
            {
                var tile = mBoardCreationArrayOfTilesOnThisLayer[i];
                var p = tile.Transform.Position;
                tile.setPosition(p.X, p.Y, (-5f * layerIndex) - (0.1f * i));
                tile.setSpriteSortingIndex(spriteSortingLayerIndex);
                spriteSortingLayerIndex += spriteSortingLayerIndexInterval;
            }
            // The next layer starts shifted up and to the left by the tile's offsets, which gives
            // the flat pictures their stacked look. The list is then emptied so the next sort sees
            // only its own layer.
            mBoardCreationTopYPos += mTempTile.getOffsetHeight();
            mBoardCreationLeftXPos -= mTempTile.getOffsetWidth();
            mBoardCreationArrayOfTilesOnThisLayer.Clear();
        }
    }

    private void CreateTile(SceneObject parent, float x, float y, float z, int row, int column, int layerIndex, char predefined)
    {
        var template = CurrentGameSettings.instance!.tileControllerPrefab!;
        var tile = SceneObject.Instantiate(template, parent);
        // Out of sight until its entry flight: no loader picture covers the board while it is built and dealt.
        tile.makeInvisible();
        var overlay = CurrentGameSettings.instance.tileBgrOverlay;
        if (overlay is not null && tile is TileController2D sprite)
        {
            sprite.SetImageBgr(overlay);
        }
        tile.setBoard(this);
        // A tile without a letter is left with no preset face here.
        if (predefined != TileController.NO_PREDEFINED_FACE_VALUE)
        {
            tile.setPredefinedFaceValue(predefined);
        }
        tile.SetTileImage(tileSpritesSet?.FirstTileSprite);
        // addToSlot is given nothing but the tile, so its row, column and layer are set first.
        tile.setAnchorRowAndColumn(row, column);
        tile.setLayerIndex(layerIndex);
        addToSlot(tile);
        mAllowScalingOfFaceMovieClip = false;
        tile.setPosition(x, y, z);
        _leftMost = MathF.Min(_leftMost, x);
        _rightMost = MathF.Max(_rightMost, x);
        _topMost = MathF.Max(_topMost, y);
        _bottomMost = MathF.Min(_bottomMost, y);
        mBoardCreationArrayOfTilesOnThisLayer.Add(tile);
        mAllTileControllersArray.Add(tile);
        mUnmatchedTileControllersArray.Add(tile);
    }

    /// <summary>
    /// Moves the tiles so that the middle of their extremes lies at 0,0. With x from 100 to 300,
    /// xOffset is 100 and the ends become -100 and 100; with y from 50 down to 10, yOffset is -20
    /// and the ends become 20 and -20.
    /// </summary>
    private void CentreBoard()
    {
        // With no tiles the extremes still hold their starting values, which would give huge
        // bounds.
        if (mAllTileControllersArray.Count == 0)
        {
            mTileLeftMostX = mTileRightMostX = mTileTopMostY = mTileBottomMostY = 0f;
            return;
        }
        var xOffset = (_rightMost - _leftMost) * 0.5f;
        var yOffset = (_topMost - _bottomMost) * -0.5f;
        foreach (var tile in mAllTileControllersArray)
        {
            var p = tile.Transform.Position;
            tile.setPosition(p.X - _leftMost - xOffset, p.Y - _topMost - yOffset, p.Z);
        }
        mTileLeftMostX = -xOffset;
        mTileRightMostX = _rightMost - _leftMost - xOffset;
        mTileTopMostY = -yOffset;
        mTileBottomMostY = _bottomMost - _topMost - yOffset;
    }

    // A cleared grid kept for the next one to fill (its rows empty, so it holds no tile).
    private static ref List<List<List<TileController?>>>? s_spareSlots => ref S.s_spareSlots;

    /// <summary>Empties the grid and keeps its lists for the next grid, of this board or the next one.</summary>
    private void ClearSlots()
    {
        // When there is nothing to release, the spare kept earlier stays; cleanupAllTiles and
        // RecreateSlotsStorage both call this within one build.
        if (Slots.Release() is { } cells)
        {
            s_spareSlots = cells;
        }
    }

    /// <summary>The grid's lists go to the next board.</summary>
    public override void OnDestroyed()
    {
        base.OnDestroyed();
        DropTilesDeferredWork();
        ClearSlots();
    }

    private void SetTargetFrameRate(int rate)
    {
        // With no engine attached the request is skipped.
        if (Engine is not null)
        {
            Engine.Time.TargetFrameRate = rate;
        }
    }
}
