/*
 * Brings a dealt or reshuffled board into play. A caching routine marks tiles ready in small
 * groups, then handles either a reshuffle or a first deal, where it captures or restores the board
 * snapshot, and hands over to the entry routine. The entry places tiles at once, slides the whole
 * container in, or flies tiles in by batches, then clears the flags that mark the board as being
 * generated and animated. Tween callbacks count landings in a shared counter, and the last one
 * compares the screen size with the size recorded at the start, refitting the board if it changed.
 */
using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The caching step and the entry of the tiles, as far as a dealt board needs them to become playable:
// pacing, snapshot, creation step done, the loader taken down and the tiles shown in batches.
public partial class BoardScreenController
{
    /// <summary>
    /// Tiles landed in the current entry, reset when the entry starts. Both the flight callbacks
    /// and LandFlightsUnderWay raise it, and a flight must be counted by just one of them, or the
    /// final comparison with the tile list fails.
    /// </summary>
    public int tileFinishedMovingCount;
    /// <summary>
    /// Screen size when the entry began, read again once the animation completes. The initial -1
    /// matches no real screen.
    /// </summary>
    public int screenWidthBeforeTileEntriesAnimationStarted = -1;
    public int screenHeightBeforeTileEntriesAnimationStarted = -1;
    public string mPreviousBestTimeString = "";
    public AudioClip? startGameSound;
    public AudioClip? startGameSound2;
    public AudioClip? tileFinishedMovingSound;

    /// <summary>
    /// Paces the work over frames and leaves by one of three ways: a reshuffled board without moves
    /// that goes back into generation ends here with no entry, while the board check and the normal
    /// case both start AnimateTileEntries.
    /// </summary>
    public IEnumerator onEnterFrameWhileCachingAfterArrangingTiles()
    {
        var boardCheck = LevelManager.DEBUG_MODE && AUTO_ITERATE_BOARDS_CHECK;
        LogDebug("onEnterFrameWhileCachingAfterArrangingTiles START - LevelManager.DEBUG_MODE=" + LevelManager.DEBUG_MODE +
            " AUTO_ITERATE_BOARDS_CHECK = " + AUTO_ITERATE_BOARDS_CHECK, false);
        if (boardCheck)
        {
            // The board check skips the paced loop, so no tile gets setReadyForCaching here; the
            // counter is simply put at twice the tile count.
            mCachingCount = 2 * mUnmatchedTileControllersArray.Count;
        }
        else
        {
            while (true)
            {
                yield return new WaitForSeconds(0.01f);
                // The count is read anew on each pass because the list can change while the
                // routine waits.
                var n = mUnmatchedTileControllersArray.Count;
                // Once the tiles are done, the counter still climbs through n, n + 1 and n + 2,
                // which gives a few idle passes before going on. An empty list only makes these
                // idle passes.
                if (mCachingCount > n + 2)
                {
                    break;
                }
                if (mCachingCount < n)
                {
                    // Both ends are included, so a pass readies up to 11 tiles: from 0 it takes 0
                    // to 10 and the next pass starts at 11. The n - 1 bound keeps the last group
                    // inside the list.
                    var last = Math.Min(mCachingCount + 10, n - 1);
                    for (var i = mCachingCount; i <= last; i++)
                    {
                        mUnmatchedTileControllersArray[i].setReadyForCaching(true);
                    }
                    mCachingCount = last + 1;
                }
                else
                {
                    mCachingCount++;
                }
            }
        }
        LogDebug("Setting frame rate to " + LevelManager.FRAME_RATE, false);
        SetTargetFrameRate(LevelManager.FRAME_RATE);

        if (!mIsInitialShuffle)
        {
            // Cleared before the move check, so that finding it set again afterwards can only mean
            // that checkBoardState began generating another board.
            mIsGeneratingBoard = false;
            if (!isThereAnyMoreMove())
            {
                LogDebug("onEnterFrameWhileCachingAfterArrangingTiles isThereAnyMoreMove() result is FALSE", false);
                checkBoardState();
                if (mIsGeneratingBoard)
                {
                    // Leaving here keeps the shuffling and wait dialogs up and starts no entry for
                    // a board that is about to be replaced.
                    LogDebug("onEnterFrameWhileCachingAfterArrangingTiles ENDED at PATH A", false);
                    yield break;
                }
            }
            HideShufflingDialogNow();
            ShowRewardOutcomeMessage();
            HideWaitDialog();
        }
        else
        {
            mStartTimeMiliseconds = NowMiliseconds();
            var bestTime = LevelManager.GetBestTimeMiliseconds(mCurrentBoardLevel);
            var settings = CurrentGameSettings.instance;
            // A restart takes no new snapshot, so the stored one still describes the earlier deal
            // and can be put back below.
            if (settings is not null && !CurrentGameSettings.isRestartingBoard)
            {
                // Boards of one shape follow each other: the held snapshot's lists are written over.
                var reused = settings.TakeSnapshotStorage(mSlots);
                var snapshot = reused ?? new List<List<List<TileControllerState?>>>(mSlots.Count);
                for (var l = 0; l < mSlots.Count; l++)
                {
                    var layer = mSlots[l];
                    var rows = reused?[l] ?? new List<List<TileControllerState?>>(layer.Count);
                    for (var r = 0; r < layer.Count; r++)
                    {
                        // Lets a frame pass before every fifth row, so a layer of 12 rows pauses
                        // before rows 5 and 10. The board check runs through without pausing.
                        if (r > 0 && r % 5 == 0 && !boardCheck)
                        {
                            yield return WaitForEndOfFrame.Instance;
                        }
                        // Fresh storage needs its row list added before CaptureRow can index it;
                        // reused storage already has one at rows[r].
                        if (reused is null)
                        {
                            rows.Add(new List<TileControllerState?>(layer[r].Count));
                        }
                        CurrentGameSettings.CaptureRow(layer[r], rows[r]);
                    }
                    if (reused is null)
                    {
                        snapshot.Add(rows);
                    }
                }
                // Handed over only after the last layer, so the settings never receive a partly
                // filled new list.
                settings.SetBoardSnapshot(snapshot, xmlStringData);
            }
            // The old placement returns only if the restart is not meant to randomize and the
            // snapshot was taken from this same board data; otherwise the new deal stands.
            if (settings is not null && CurrentGameSettings.isRestartingBoard && !CurrentGameSettings.randomizeOnRestart
                && settings.IsSnapshotOf(xmlStringData))
            {
                ApplyBoardSnapshot(settings.mSlots);
            }
            // A best time of 0 means there is none, and the text stays empty. Otherwise
            // milliseconds become seconds: 83000 is shown as the time text for 83.
            mPreviousBestTimeString = bestTime != 0 ? "BEST: " + Util.GetTimeTextFromSeconds(bestTime / 1000) : "";
        }

        // The dealt tiles stay hidden: each shows with its own flight, and the entry's end sets what covers what.
        onZoomOutButtonClicked();
        ShowNumberOfRemainingTiles();
        mIsAnimatingBoardEntry = true;
        UpdateTime();
        mBoardCreationStep = BOARD_CREATION_STEP_DONE;
        LogDebug("CurrentGameSettings.isRestartingBoard=" + CurrentGameSettings.isRestartingBoard + " mIsInitialShuffle=" + mIsInitialShuffle, false);
        hasJustShuffled = true;
        if (boardCheck)
        {
            // An entry still running would move tiles while the layout is being checked, so it is
            // stopped first and started afresh afterwards.
            StopRoutine(nameof(AnimateTileEntries));
            CheckBoardLayout();
            StartRoutine(nameof(AnimateTileEntries));
            LogDebug("onEnterFrameWhileCachingAfterArrangingTiles ENDED at PATH B", false);
            yield break;
        }
        StartRoutine(nameof(AnimateTileEntries));
        LogDebug("onEnterFrameWhileCachingAfterArrangingTiles ENDED at PATH C", false);
    }

    /// <summary>
    /// Chooses between instant placement, one slide of the container and batched flights. The last
    /// two share the closing steps at the end; the instant way does its own shorter closing and
    /// returns.
    /// </summary>
    public IEnumerator AnimateTileEntries()
    {
        screenWidthBeforeTileEntriesAnimationStarted = Engine?.Screen.Width ?? 0;
        screenHeightBeforeTileEntriesAnimationStarted = Engine?.Screen.Height ?? 0;
        tileFinishedMovingCount = 0;
        mIsAnimatingBoardEntry = true;
        if (skipShuffleBecauseImDebugging && !ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK)
        {
            // The debug tools' quick boards: in place at once, no flights.
            updateVisibility();
            Relayout();
            FitTilesIntoStage(false);
            mBoardCreationStep = BOARD_CREATION_STEP_DONE;
            // Must be tested before the flag is cleared below: the clock restarts only for a newly
            // generated board.
            if (mIsGeneratingBoard)
            {
                mStartTimeMiliseconds = NowMiliseconds();
            }
            mIsGeneratingBoard = false;
            mIsAnimatingBoardEntry = false;
            UpdateTime();
            yield return new WaitForSeconds(0.3f);
            // During the board check this moves on to the next board after the short wait, which
            // is what keeps the iteration going.
            if (LevelManager.DEBUG_MODE && AUTO_ITERATE_BOARDS_CHECK)
            {
                onCheatToNextBoardButtonClicked();
            }
            yield break;
        }
        FitTilesIntoStage(false);
        // No minimum loader time: the scene's loader shows no picture, so waiting for it would only keep the
        // player from a dealt board (and the bar and tutorial that follow its entry).
        RemoveLoader();

        var n = mUnmatchedTileControllersArray.Count;
        // The batch grows with the board to limit the number of steps: 150 tiles by 2 make 75
        // steps, 200 by 4 make 50, 299 by 6 make 50. From 300 tiles on, the result is 0 and the
        // container slides instead.
        var perStep = NumTilesPerAnimStep(n);
        if (perStep == 0)
        {
            foreach (var tile in mUnmatchedTileControllersArray)
            {
                ShowEnteringTile(tile);
            }
            if (SlideContainerIn())
            {
                // Covers the 0.8 second slide plus a small margin. If the slide could not start,
                // there is nothing to wait for and the tiles simply appear in place.
                yield return new WaitForSeconds(0.8f);
                yield return new WaitForSeconds(0.1f);
            }
        }
        else
        {
            LogDebug("BoardScreenController::AnimateTileEntries Preparing animation of " + n + " tiles", false);
            LogDebug("BoardScreenController::AnimateTileEntries numTilesPerAnimStep=" + perStep, false);
            var random = Engine!.Random;
            // The tiles as the entry found them, and their places on the board: the entry moves these, whatever else
            // happens meanwhile. The places are kept in the board's own space, so that the zoom still easing out
            // after a shuffle, or a pan, cannot shift where they land.
            var entering = mUnmatchedTileControllersArray.ToArray();
            var targets = new System.Numerics.Vector3[n];
            // The places must be read before the loop below shifts the tiles, or the flights would
            // end at the shifted positions.
            for (var i = 0; i < n; i++)
            {
                targets[i] = entering[i].Transform.LocalPosition;
            }
            // Each tile starts 10 to 20 units outward and below its place and flies in.
            foreach (var tile in entering)
            {
                var p = tile.Transform.Position;
                var dx = p.X < 0f ? random.Range(-20, -10) : random.Range(20, 10);
                // On a rotating board the vertical offset reaches from -20 to 10, so a tile may
                // also start above its place.
                var dy = isRotating ? random.Range(-20, 10) : random.Range(-20, -10);
                tile.Transform.Position = new System.Numerics.Vector3(p.X + dx, p.Y + dy, p.Z);
            }
            var flights = new Tween[n];
            for (var i = 0; i < n; i += perStep)
            {
                // The upper bound cuts the last batch short: 5 tiles by 2 fly as 0 and 1, 2 and 3,
                // then 4 alone.
                for (var j = i; j < Math.Min(i + perStep, n); j++)
                {
                    var tile = entering[j];
                    ShowEnteringTile(tile);
                    var flight = Tween.MoveLocalTo(tile.SceneObject, targets[j], 0.15f);
                    // The tile with the highest index starts last and all flights take equally
                    // long, so its landing is the one that checks the total; the others only add
                    // to the count.
                    if (j == n - 1)
                    {
                        var landed = tile.SceneObject;
                        flight.OnComplete(() => OnAllTileEntriesAnimationCompleted(landed));
                    }
                    else
                    {
                        flight.OnComplete(OnTileFinishedMoving);
                    }
                    flights[j] = flight;
                }
                yield return new WaitForSeconds(0.001f);
            }
            PlaySound(startGameSound2);
            // Longer than the 0.15 seconds of a flight, so the last batch has normally landed by
            // now. The call after it deals with any that have not.
            yield return new WaitForSeconds(0.25f);
            LandFlightsUnderWay(entering, targets, flights);
        }

        updateVisibility();
        RestartTutorial();
        mBoardCreationStep = BOARD_CREATION_STEP_DONE;
        // Runs while mIsInitialShuffle and mIsGeneratingBoard still hold their values from the
        // entry; they are reset just after.
        StartOrAdjustTimerAfterEntry();
        mIsInitialShuffle = false;
        mDoesXMLDataHasPredefinedTilesPlacement = false;
        mIsGeneratingBoard = false;
        mIsAnimatingBoardEntry = false;
        ShowBarWhenBoardIsReady();
        // Looks under the parent first, which also reaches siblings, then under this object alone.
        // With no fader found, the fade is skipped.
        var fader = SceneObject.Parent?.GetComponentInChildren<SpriteFadeTo>() ?? GetComponentInChildren<SpriteFadeTo>();
        fader?.Fade();
        UpdateTime();
        if (CHEAT_MOVE_ACTIVE)
        {
            if (CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN)
            {
                checkBoardState();
            }
            else
            {
                CheatMove();
            }
        }
        LogDebug("BoardScreenController::AnimateTileEntries() DONE", false);
    }

    public int testTileContainerIterationStep;

    /// <summary>Replays the container slide with the next easing curve, to compare the curves by eye.</summary>
    public void TestTilesContainerTween()
    {
        // Advances before use and wraps at the end of the list, so the first call tries curve 1
        // and curve 0 comes after the last one.
        testTileContainerIterationStep = (testTileContainerIterationStep + 1) % Easing.Curves.Count;
        var ease = Easing.At(testTileContainerIterationStep);
        Relayout();
        FitTilesIntoStage(false);
        var camera = Camera.FindByName(Camera.MainCameraName);
        if (mTempTile is null || camera is null || mTilesContainer is null)
        {
            LogError("BoardScreenController::TestTilesContainerTween bailing out because mTempTile is NULL");
            return;
        }
        var container = mTilesContainer.Transform.Position;
        mTilesContainer.Transform.Position = container with { Y = SlideStartY(camera, SceneObject.Find("BackgroundPlane"), mTempTile, mTilesContainer, out _, out _) };
        // A slide still running from an earlier call would pull the container against the new one.
        Tween.Cancel(mTilesContainer);
        LogDebug("BoardScreenController::TestTilesContainerTween easeType=" + Easing.NameOf(ease), false);
        Tween.MoveY(mTilesContainer, container.Y, 1.5f).SetEase(ease).SetIgnoreTimeScale().OnComplete(OnTileContainerAnimationCompleted);
    }

    /// <summary>Tiles whose flights start together in one step of the entry; 0: the board is too large to fly in.</summary>
    public static int NumTilesPerAnimStep(int tileCount) => tileCount switch
    {
        <= 150 => 2,
        <= 200 => 4,
        <= 299 => 6,
        _ => 0,
    };

    private static void ShowEnteringTile(TileController tile)
    {
        tile.SceneObject.SetActive(true);
        tile.setVisible(true);
        tile.makeFaceVisible();
        tile.setMatched(false);
    }

    /// <summary>Slides the whole container up from below the screen into its place; false when a part is missing.</summary>
    private bool SlideContainerIn()
    {
        var camera = Camera.FindByName(Camera.MainCameraName);
        var background = SceneObject.Find("BackgroundPlane");
        if (mTempTile is null)
        {
            LogError("BoardScreenController::AnimateTileEntries bailing out because mTempTile is NULL");
        }
        if (camera is null)
        {
            LogError("BoardScreenController::AnimateTileEntries bailing out because Main Camera is NULL");
        }
        // The background serves only to give the depth for a perspective camera, so its absence
        // does not matter with an orthographic one. A null camera does not match this pattern
        // either.
        if (background is null && camera is { Orthographic: false })
        {
            LogError("BoardScreenController::AnimateTileEntries bailing out because BackgroundPlane is NULL");
        }
        // All parts are checked before the container is touched, so a false result leaves it at
        // its resting place.
        if (mTempTile is null || camera is null || mTilesContainer is null || (background is null && !camera.Orthographic))
        {
            return false;
        }
        // The resting position is read before the move, since its Y is where the tween must end.
        var container = mTilesContainer.Transform.Position;
        var from = SlideStartY(camera, background, mTempTile, mTilesContainer, out var layerHeight, out var bottomY);
        LogDebug("BoardScreenController::AnimateTileEntries layerHeight=" + layerHeight + " bottomPosition.y=" + bottomY + " yPosToMoveFrom=" + from +
            " yPosToMoveTo = " + container.Y, false);
        mTilesContainer.Transform.Position = container with { Y = from };
        Tween.MoveY(mTilesContainer, container.Y, 0.8f).SetEase(Ease.Spring).SetIgnoreTimeScale().OnComplete(OnTileContainerAnimationCompleted);
        return true;
    }

    /// <summary>Where the container starts its slide: half the board's height below the bottom of the safe area.</summary>
    private float SlideStartY(Camera camera, SceneObject? background, TileController template, SceneObject container, out float layerHeight, out float bottomY)
    {
        var safe = Engine!.Screen.SafeArea;
        var depth = camera.Orthographic || background is null ? 0f : System.Numerics.Vector3.Distance(camera.Transform.Position, background.Transform.Position);
        bottomY = camera.ScreenToWorldPoint(new System.Numerics.Vector3(safe.Width, safe.YMin, depth)).Y;
        // Example: tiles from -6 to 6 with height 2 give 12 + 3 = 15. At a container scale of 0.8
        // half of that is 6, so a screen bottom at -10 gives a start at -16.
        layerHeight = mTileTopMostY - mTileBottomMostY + (1.5f * template.getHeight());
        return bottomY - (layerHeight * container.Transform.LocalScale.Y * 0.5f);
    }

    /// <summary>Puts every tile whose flight has not landed at its place, and counts it as landed.</summary>
    /// <remarks>
    /// Tweens run after routines in a frame: a long frame (a stall, or the first frame back from the background) ends
    /// the wait above before the last flights have taken that frame's step, and the visibility update that follows
    /// would switch off covered tiles still in the air, which stops their flights for good.
    /// </remarks>
    private void LandFlightsUnderWay(TileController[] tiles, System.Numerics.Vector3[] targets, Tween[] flights)
    {
        for (var i = 0; i < flights.Length; i++)
        {
            // A flight that is no longer alive has already been counted by its own callback.
            if (!flights[i].IsAlive)
            {
                continue;
            }
            // Cancelled before the tile is placed, so the tween cannot move it away again. Going
            // in ascending order leaves the total check for last: with flights 142 and 143 of 144
            // still in the air, the count goes from 142 to 143, then the final call makes it 144.
            flights[i].Cancel();
            tiles[i].Transform.LocalPosition = targets[i];
            if (i == flights.Length - 1)
            {
                OnAllTileEntriesAnimationCompleted(tiles[i].SceneObject);
            }
            else
            {
                tileFinishedMovingCount++;
            }
        }
    }

    public void OnTileFinishedMoving()
    {
        tileFinishedMovingCount++;
        SoundFxManager.mInstance?.PlayRandomPitch(tileFinishedMovingSound, true, -1f);
    }

    /// <summary>
    /// Counts the last tile itself before comparing. The comparison uses the list as it is now, so
    /// a list that changed during the entry ends in the error log and skips the screen size check.
    /// </summary>
    public void OnAllTileEntriesAnimationCompleted(object tile)
    {
        LogDebug("BoardScreenController::OnAllTileEntriesAnimationCompleted", false);
        tileFinishedMovingCount++;
        if (tileFinishedMovingCount == mUnmatchedTileControllersArray.Count)
        {
            if (LevelManager.DEBUG_MODE)
            {
                ShowToast("BoardScreenController::OnAllTileEntriesAnimationCompleted " + tileFinishedMovingCount + " tiles - confirmed OK on level " + LevelManager.levelNo, 1.5f);
            }
            OnTileContainerAnimationCompleted();
            return;
        }
        LogError("###BoardScreenController::OnAllTileEntriesAnimationCompleted ERROR: mUnmatchedTileControllersArray.Count, which is " +
            mUnmatchedTileControllersArray.Count + ", is not the same as tileFinishedMovingCount = " + tileFinishedMovingCount);
    }

    public void OnTileContainerAnimationCompleted()
    {
        LogDebug("BoardScreenController::OnTileContainerAnimationCompleted", false);
        // A screen that went from 1080 x 1920 to 1920 x 1080 during the animation leaves the tiles
        // fitted to the old shape, so they are laid out again. With an unchanged size nothing is
        // done.
        if (Engine is { } engine && (engine.Screen.Width != screenWidthBeforeTileEntriesAnimationStarted || engine.Screen.Height != screenHeightBeforeTileEntriesAnimationStarted))
        {
            firstCallToFitTiles = true;
            Relayout();
            FitTilesIntoStage(false);
        }
    }

    public void RemoveLoader()
    {
        // Clearing the field at the end makes a repeated call return here, so the start sound
        // plays once per loader.
        if (mLoaderMovieClip is null)
        {
            return;
        }
        PlaySound(startGameSound);
        mLoaderMovieClip.SetActive(false);
        Destroy(mLoaderMovieClip);
        mLoaderMovieClip = null;
    }
}
