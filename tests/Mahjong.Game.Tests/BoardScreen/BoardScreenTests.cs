/*
 * Drives a whole board through BoardFixture and checks what the player's actions do to it:
 * options, keys, leaving, fitting, rotating, shuffling, zooming and pressing tiles. A test builds
 * a board from a small layout or a shipped level, calls the board's handlers or feeds raw input,
 * then steps the host until a condition holds or a time has passed. Results are read from the
 * board's own fields, the scene objects and the values kept in LevelManager. Much of the work
 * spreads over frames, so checks made directly after a call look at the state in between, and
 * those after a wait at the settled one.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Tests.Board;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class BoardScreenTests
{
    // S: show the options board; H: hide it; D: the delayed hide a tile-set choice makes; a digit: seconds of play.
    [Theory]
    [InlineData("S2H", 2000)]
    [InlineData("S1S1H", 2000)]
    [InlineData("S2H1H", 2000)]
    [InlineData("1H", 0)]
    [InlineData("S2H1D1", 2000)]
    [InlineData("S2D1", 2300)]
    public void The_options_board_pays_back_only_the_time_it_was_open(string script, int paidBack)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        // Paying back means moving the start time forward, so that the time played leaves out the
        // time the board was open. In S1S1H the second show must not restart the measure, or only
        // 1000 of the 2000 would come back.
        var start = board.mStartTimeMiliseconds;
        foreach (var step in script)
        {
            switch (step)
            {
                case 'S':
                    board.ShowOptionsBoard();
                    break;
                case 'H':
                    board.HideOptionsBoard();
                    break;
                case 'D':
                    // The hide runs 0.3 seconds later, so S2D1 pays back 2000 + 300. In S2H1D1 it
                    // finds the board already closed and must add nothing.
                    board.Invoke(nameof(BoardScreenController.HideOptionsBoard), 0.3f);
                    break;
                default:
                    // The digit's character code less that of '0' gives the number of seconds.
                    fixture.Host.RunFor(step - '0');
                    break;
            }
        }

        // Time moves in whole frames, so 50 milliseconds are allowed either way.
        Assert.InRange(board.mStartTimeMiliseconds - start, paidBack - 50, paidBack + 50);
        Assert.False(board.optionsDialogController!.IsVisible());
    }

    /// <summary>
    /// The state a fresh board is brought to before the key is pressed. Each value but Playing
    /// needs its own step in the test below; a new value without one would be tested as Playing.
    /// </summary>
    public enum BoardState
    {
        Building,
        Playing,
        OptionsOpen,
        MessageShown,
        Won,
        Reshuffling,
    }

    [Theory]
    [InlineData(BoardState.Building, KeyCode.Escape, SceneNames.LevelSelect, false)]
    [InlineData(BoardState.Won, KeyCode.Escape, SceneNames.Title, false)]
    [InlineData(BoardState.Won, KeyCode.JoystickButton1, SceneNames.Title, false)]
    [InlineData(BoardState.Playing, KeyCode.JoystickButton0, null, false)]
    [InlineData(BoardState.Playing, KeyCode.Escape, null, true)]
    [InlineData(BoardState.OptionsOpen, KeyCode.Escape, null, false)]
    [InlineData(BoardState.Playing, KeyCode.Home, null, true)]
    [InlineData(BoardState.Playing, KeyCode.Menu, null, true)]
    [InlineData(BoardState.OptionsOpen, KeyCode.Menu, null, true)]
    [InlineData(BoardState.Building, KeyCode.Home, null, false)]
    [InlineData(BoardState.Won, KeyCode.Menu, null, false)]
    // A message over the board closes by back as by a press on it; the menu keys close it and open the options board.
    [InlineData(BoardState.MessageShown, KeyCode.Escape, null, false)]
    [InlineData(BoardState.MessageShown, KeyCode.JoystickButton1, null, false)]
    [InlineData(BoardState.MessageShown, KeyCode.Menu, null, true)]
    // A reshuffle keeps the board it moves: the keys wait for it to end.
    [InlineData(BoardState.Reshuffling, KeyCode.Escape, null, false)]
    [InlineData(BoardState.Reshuffling, KeyCode.JoystickButton1, null, false)]
    [InlineData(BoardState.Reshuffling, KeyCode.Menu, null, false)]
    public void The_back_home_and_menu_keys_act_by_the_board_state(BoardState state, KeyCode key, string? leavesFor, bool optionsShown)
    {
        // Only Building stops short of a finished board; the other states start from one that can
        // be played.
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, untilDone: state != BoardState.Building);
        // The loading scene is registered with nothing in it, so a board that is left comes to
        // rest there and the scene meant to follow can still be read from nextSceneName.
        fixture.Host.Scenes.Register(BoardScreenController.LoadingSceneName, _ => { });
        var board = fixture.Board;
        if (state == BoardState.Building)
        {
            // Waiting for the first tiles makes sure that the key arrives in the middle of the
            // build and not before it.
            fixture.Host.WaitUntil("the build to be under way", () => board.mAllTileControllersArray.Count > 0);
        }
        if (state == BoardState.OptionsOpen)
        {
            board.ShowOptionsBoard();
        }
        if (state == BoardState.MessageShown)
        {
            board.onZoomInButtonClicked();
            fixture.Host.WaitUntil("the zoom's message", () => board.zoomPopupDialog!.IsShown);
        }
        if (state == BoardState.Won)
        {
            fixture.ReplayPairs();
            fixture.Host.WaitUntil("the win", () => board.mIsGameOver, 100);
        }
        if (state == BoardState.Reshuffling)
        {
            board.onShuffleButtonClicked();
            fixture.Host.WaitUntil("the reshuffle's deal to be under way", () => board.mPairsArray.Count > 0);
        }

        fixture.PressKey(key);

        // A null leavesFor means that the key keeps the player on the board: the game scene stays
        // active and no next scene is named. Otherwise the loading scene is active and holds the
        // target's name.
        Assert.Equal(leavesFor is null ? SceneNames.Game : BoardScreenController.LoadingSceneName, fixture.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(leavesFor ?? "", LoadingScreenController.nextSceneName);
        if (leavesFor is null)
        {
            Assert.Equal(optionsShown, board.optionsDialogController!.IsVisible());
            Assert.False(board.zoomPopupDialog!.IsShown);
        }
        if (state == BoardState.Reshuffling)
        {
            // The ignored key must not have harmed the reshuffle: it runs to its end, each tile is
            // back among the unmatched ones, and no late reaction leaves the scene or opens the
            // options board.
            fixture.Host.WaitUntil("the reshuffle to end", () => !board.IsBuildingBoard(), 2000);
            Assert.Equal((board.mAllTileControllersArray.Count, SceneNames.Game, false), (board.mUnmatchedTileControllersArray.Count, fixture.Host.Engine.Scenes.ActiveSceneName, board.optionsDialogController!.IsVisible()));
        }
    }

    [Theory]
    [InlineData(3, 24, SceneNames.Game, 4)]
    [InlineData(24, 24, SceneNames.LevelSelect, 25)]
    [InlineData(3, 24, SceneNames.Game, 4, "allowed", true)]
    [InlineData(3, 24, SceneNames.Game, 4, "too soon")]
    [InlineData(1, 24, SceneNames.Game, 2, "allowed")]
    [InlineData(24, 24, SceneNames.LevelSelect, 25, "allowed")]
    public void The_next_board_button_works_once_per_board_records_the_win_and_keeps_the_level(
        int level, int levels, string next, int levelAfter, string interstitial = "none", bool interstitialShown = false)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: level);
        fixture.Host.Scenes.Register(BoardScreenController.LoadingSceneName, _ => { });
        // With 24 levels, level 24 is the last: its button leads to the level selection, while
        // level 3 leads straight to board 4.
        LevelManager.numberOfLevels = levels;
        // An interstitial is loaded; the time since start-up and since the last one allow it or not.
        if (interstitial != "none")
        {
            SimulatedAds.Use(fixture.Host.Engine, "fill");
            Mahjong.Game.Ads.AdMobController.CreateFullscreen();
            fixture.Host.WaitUntil("the interstitial to load", Mahjong.Game.Ads.AdMobController.IsFullscreenLoaded, 60);
        }
        if (interstitial == "allowed")
        {
            // No wait after start-up and a last display far in the past clear both time limits.
            // The "too soon" rows skip this and keep the limits as they are, although an
            // interstitial is loaded.
            Mahjong.Game.UI.ScreenController.durationBeforeCanShowInterstitialInSeconds = 0f;
            Mahjong.Game.UI.ScreenController.lastInterstitialDisplayTimeInSeconds = -1000f;
        }
        // The delay follows from the time limits and not from an interstitial being seen: the
        // allowed row for level 1 expects the later load and yet no interstitial.
        var afterInterstitial = interstitial == "allowed" && next == SceneNames.Game;
        var board = fixture.Board;
        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the end-of-board dialog", () => board.endLevelDialogController!.IsVisible(), 200);
        Assert.Equal(GameEventManager.GameStateGameOverWin, GameEventManager.state);
        var button = board.endLevelDialogController!.SceneObject.FindChild("Frame/Buttons/NextBoardButton");

        board.HandleButtonClick(button);
        // The second press must change nothing. If it counted, level 3 would lead to 5 instead of
        // 4, or the win would be recorded twice.
        board.HandleButtonClick(button);
        fixture.Host.Step();
        // Behind an interstitial the next board loads a moment later; boards 1 and 2 never get one.
        Assert.Equal(afterInterstitial, SceneObject.FindObjectOfType<BoardScreenController>() == board);
        if (afterInterstitial)
        {
            // The search by type finds a different controller once the new scene has replaced the
            // old board.
            fixture.Host.WaitUntil("the next board behind the interstitial", () => SceneObject.FindObjectOfType<BoardScreenController>() != board, 30);
        }
        Assert.Equal(interstitialShown, Mahjong.Engine.Platform.MobileAdsService.For(fixture.Host.Engine).ShowingAd is not null);

        Assert.Equal(levelAfter, LevelManager.levelNo);
        Assert.Equal(1, LevelManager.GetNumberOfWins(level));
        // Past the last level nothing new is stored: the default stays.
        Assert.Equal(next == SceneNames.Game ? levelAfter : 1, LevelManager.GetLastPlayedLevelNumber());
        var active = fixture.Host.Engine.Scenes.ActiveSceneName;
        Assert.Equal(next == SceneNames.Game ? SceneNames.Game : BoardScreenController.LoadingSceneName, active);
        if (next == SceneNames.Game)
        {
            var nextBoard = SceneObject.FindObjectOfType<BoardScreenController>()!;
            Assert.NotSame(board, nextBoard);
            // The tiles are counted only after the creation has reached its last step and the
            // entry animation is over, as a board under construction holds fewer.
            fixture.Host.WaitUntil("the next board", () => nextBoard.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !nextBoard.mIsAnimatingBoardEntry);
            Assert.Equal(MahjongUtil.GetNumberOfTilesAtLevelNumber(levelAfter), nextBoard.mAllTileControllersArray.Count);
            // The clean-up drops the settings' tile set; the next board picks its own again.
            Assert.NotNull(nextBoard.tileSpritesSet);
        }
        else
        {
            Assert.Equal(next, LoadingScreenController.nextSceneName);
        }
    }

    [Fact]
    public void The_unload_empties_the_lists_keeps_found_features_and_then_ignores_presses_and_refits()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var board = fixture.Board;
        // One use of the rotation stands for a feature the player has found. The unload must store
        // that flag, while the unused hint stays at its default of 0.
        board.rotateBoardUsedCount = 1;

        board.OnSceneUnload();
        var scale = board.mTilesContainer!.Transform.LocalScale;
        fixture.Host.Engine.Screen.SetSize(390, 844);
        // The changed screen size and this flag both give the fit a reason to run, so an unchanged
        // scale shows that the unload is what stops it.
        board.firstCallToFitTiles = true;
        board.FitTilesIntoStage(false);
        fixture.Host.Engine.Input.FeedMouseDown(0, new Vector2(640f, 360f));
        fixture.Host.Step(3);

        Assert.All((System.Collections.ICollection[])[board.mAllTileControllersArray, board.mUnmatchedTileControllersArray,
            board.mToBeShuffledTileControllesArray, board.mPairsArray, board.mSlots, board.mHighightedTileControllers], Assert.Empty);
        Assert.Equal(1, LevelManager.GetInt("rotBtnFound", 0));
        Assert.Equal(0, LevelManager.GetInt("hintBtnFound", 0));
        Assert.Equal(scale, board.mTilesContainer.Transform.LocalScale);
        // Still the width from before the resize to 390, so the ignored fit did not even record
        // the new screen.
        Assert.Equal(1280, board.lastScreenWidth);
        Assert.Null(board.GetSelectedTileController());
    }

    public static TheoryData<int, int, int> FittedBoards()
    {
        var data = new TheoryData<int, int, int>();
        // Five levels on three screens make fifteen cases, the last screen being an upright one.
        foreach (var level in (int[])[1, 52, 3702, 5280, 6000])
        {
            foreach (var (w, h) in ((int, int)[])[(1280, 720), (1920, 1080), (390, 844)])
            {
                data.Add(level, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FittedBoards))]
    public void A_shipped_board_fits_the_screen_below_the_top_bar(int level, int width, int height)
    {
        using var fixture = BoardFixture.Build("", level: level, untilDone: false);
        fixture.Host.Engine.Screen.SetSize(width, height);
        // Screen and layout must both be set while the board is still unbuilt, since the build
        // reads them. Levels count from 1 and the layout index from 0, hence the subtraction.
        fixture.Settings.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(level - 1, false)!);
        Assert.True(fixture.StepUntilPlayable());
        fixture.Host.Step();
        var board = fixture.Board;

        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var bar = board.optionsButton!.GetComponentInParent<GameUI>()!.GetComponent<Mahjong.Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        // Screen height grows upwards, so the lowest corner of the bar is the upper limit for the
        // tiles.
        var barBottom = corners.Min(c => c.Y);
        var scale = board.mTilesContainer!.Transform.LossyScale.X;
        // Half a tile in world units. The tile size is in the container's units, so it takes the
        // container's full scale, parents included; adding and subtracting it from the centre
        // gives two opposite corners.
        var half = new Vector3(board.mTileWidth, board.mTileHeight, 0f) * 0.5f * scale;
        foreach (var tile in board.mUnmatchedTileControllersArray)
        {
            var low = camera.WorldToScreenPoint(tile.Transform.Position - half);
            var high = camera.WorldToScreenPoint(tile.Transform.Position + half);
            Assert.True(low.X >= 0f && high.X <= width && low.Y >= 0f && high.Y <= barBottom,
                $"a tile at {low.X:0},{low.Y:0}..{high.X:0},{high.Y:0} leaves the free area {width}x{barBottom:0}");
        }
        // Small layouts must not be blown up to fill the screen: the scale stops at 0.055, or at
        // 0.035 from 12 columns on.
        Assert.InRange(board.layerScale, 0.001f, board.mNumberOfColumns >= 12 ? 0.035f : 0.055f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1280, 0)]
    [InlineData(0, 720)]
    public void A_safe_area_of_no_size_leaves_the_board_at_the_least_scale_rather_than_none(int safeWidth, int safeHeight)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var board = fixture.Board;
        fixture.Host.Engine.Screen.SafeArea = new Rect(0f, 0f, safeWidth, safeHeight);

        // The board has already been fitted once during the build; setting the flag makes the next
        // call fit it again, now to the empty safe area.
        board.firstCallToFitTiles = true;
        board.FitTilesIntoStage(false);

        // One side of zero is enough to leave no room, as the rows with 1280 by 0 and 0 by 720
        // show. The scale then stays at the minimum, so the tiles keep a size.
        Assert.Equal(BoardScreenController.MinLayerScale, board.layerScale);
        Assert.Equal(BoardScreenController.MinLayerScale, board.mTilesContainer!.Transform.LocalScale.X);
    }

    [Fact]
    public void Rotating_twice_gives_the_first_anchors_back_and_no_undo_is_left_across_a_rotation()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var board = fixture.Board;
        var pair = board.mPairsArray[0];
        board.handleTileClicked(pair.tile1!, true, true);
        board.handleTileClicked(pair.tile2!, true, true);
        // A match is made first so that there is something to undo; without it the later check
        // that the rotation clears the undo would pass for nothing.
        fixture.Host.WaitUntil("the match to settle", () => !board.isRotating && board.CanUndo(), 100);
        // Keyed by the tile object, so that each tile's place after the turn is compared with its
        // own place before it.
        var anchors = board.mUnmatchedTileControllersArray.ToDictionary(t => t, t => (t.mLayerIndex, t.mAnchorRow, t.mAnchorColumn));
        var rotate = SceneObject.Find("RotateBoardButton");
        Assert.NotNull(rotate!.GetComponent<RotateButton>());

        board.HandleButtonClick(rotate);
        Assert.True(board.isRotating);
        fixture.Host.WaitUntil("the half turn", () => !board.isRotating, 200);
        Assert.False(board.CanUndo());
        // Mirrored over the layout's own rows and columns: the padded grid's are twice as many.
        var rows = board.mNumberOfRows;
        var columns = board.mNumberOfColumns;
        // A tile covers two rows and two columns from its anchor, so the last anchor is the count
        // less 2. With 6 rows, anchor 0 goes to 4, 2 stays at 2, and 4 goes to 0. The layer does
        // not change.
        Assert.All(anchors, a => Assert.Equal((a.Value.mLayerIndex, rows - 2 - a.Value.mAnchorRow, columns - 2 - a.Value.mAnchorColumn),
            (a.Key.mLayerIndex, a.Key.mAnchorRow, a.Key.mAnchorColumn)));
        // The slot grid has a border of one cell, so a tile's anchor lies one further along in
        // both directions. The grid must have moved together with the anchors.
        Assert.All(anchors.Keys, t => Assert.Same(t, board.mSlots[t.mLayerIndex][t.mAnchorRow + 1][t.mAnchorColumn + 1]));

        board.HandleButtonClick(rotate);
        fixture.Host.WaitUntil("the second half turn", () => !board.isRotating, 200);
        // Mirroring twice cancels out: rows - 2 - (rows - 2 - r) is r again.
        Assert.All(anchors, a => Assert.Equal(a.Value, (a.Key.mLayerIndex, a.Key.mAnchorRow, a.Key.mAnchorColumn)));
        Assert.Equal(2, board.rotateBoardUsedCount);
    }


    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shuffling_dialog_is_up_while_a_reshuffle_deals_and_gone_once_the_board_plays_again(bool givenUp)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 5, seed: 3);
        var board = fixture.Board;
        var dialog = board.shufflingDialog!;
        Assert.False(dialog.IsShown);
        // Every deal then runs into a corner at once: the reshuffle is given up and the tiles are laid out flat.
        BoardScreenController.SIMULATE_UNSOLVABLE_SHUFFLE = givenUp;

        board.onShuffleButtonClicked();
        // Five steps are few enough to catch a normal deal at work, yet enough for the hopeless
        // one to have been given up, which is why dialog and flag differ between the two cases.
        fixture.Host.Step(5);
        Assert.Equal(!givenUp, dialog.IsShown);
        Assert.Equal(!givenUp, board.mIsGeneratingBoard);

        Assert.True(fixture.StepUntilPlayable());
        Assert.False(dialog.IsShown);
        // Laid out flat, the board has a single layer; a deal that succeeds keeps the pyramid's
        // four.
        Assert.Equal(givenUp ? 1 : 4, board.mNumberOfLayers);
        Assert.Equal(board.mAllTileControllersArray.Count, board.mUnmatchedTileControllersArray.Count);
    }

    // Presses still reach the tiles while the board turns: a pair matched then must not come back into the grid
    // as cells that hide the tiles below them and cover the free tiles the hint then shows.
    [Fact]
    public void A_pair_matched_while_the_board_turns_stays_out_of_the_turned_board()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9);
        var board = fixture.Board;
        var free = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).ToList();
        // Takes the first two free tiles with the same face of which at least one lies above the
        // bottom layer. Only such a tile has others below it that a wrongly restored cell could
        // hide. Skipping i + 1 keeps a tile from being paired with itself.
        var (first, second) = free.SelectMany((a, i) => free.Skip(i + 1).Where(b => b.mFaceValue == a.mFaceValue).Select(b => (a, b)))
            .First(p => p.a.mLayerIndex > 0 || p.b.mLayerIndex > 0);

        board.HandleButtonClick(SceneObject.Find("RotateBoardButton"));
        fixture.Press(first);
        fixture.Press(second);
        // Confirms that both presses matched while the turn was still running; a match after it
        // would not test this case.
        Assert.True(board.isRotating && first.isMatched() && second.isMatched());
        fixture.Host.WaitUntil("the half turn", () => !board.isRotating, 200);
        fixture.Host.RunFor(1f);

        // The grid is nested by layer, row and column, with null for an empty cell, so the null
        // test has to come first.
        Assert.DoesNotContain(board.mSlots.SelectMany(layer => layer).SelectMany(row => row), t => t is not null && t.isMatched());
        Assert.False(board.CanUndo());
        // A tile's object is active exactly when the tile is not completely hidden. A matched tile
        // left in the grid would break this for the tiles beneath it.
        Assert.All(board.mUnmatchedTileControllersArray, t => Assert.Equal(!board.IsHiddenCompletely(t), t.SceneObject.ActiveSelf));
        board.onHintButtonClicked();
        Assert.All(board.previousHintTiles, t => Assert.True(t!.SceneObject.ActiveSelf && !board.isCompletelyCoveredAbove(t)));
        BoardAssertions.AssertInPlace(fixture);
    }

    /// <summary>
    /// The ways out of the zoom. The first two do nothing else and ease the board back; the hint
    /// and the shuffle have their own task and bring the board out on the way.
    /// </summary>
    public enum ZoomOut
    {
        Button,
        DoubleTap,
        Hint,
        Shuffle,
    }

    // Zoomed in, the board reaches under the top bar: the bar's see-through background turns solid from the start of
    // the zoom in to the end of the zoom out, so that the tiles pass under the bar and never show in it.
    [Theory]
    [InlineData(ZoomOut.Button)]
    [InlineData(ZoomOut.DoubleTap)]
    [InlineData(ZoomOut.Hint)]
    [InlineData(ZoomOut.Shuffle)]
    public void Zoomed_in_the_bar_hides_the_tiles_under_it_until_the_board_is_out_again(ZoomOut how)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9);
        var board = fixture.Board;
        var bar = board.gameUI!.GetComponent<Mahjong.Engine.UI.Image>()!;
        // The colour as built, kept so that the end of the zoom out can be checked against all of
        // it, and not only its alpha.
        var made = bar.Color;
        Assert.True(made.A < 1f);

        board.HandleButtonClick(board.mZoomInButton);
        fixture.Host.Step();
        Assert.Equal(1f, bar.Color.A);
        fixture.Host.RunFor(0.6f);
        // The zoom in puts up a message that would take the next press, so it is closed before the
        // zoom out is tried.
        board.CloseMessageByKey();
        fixture.Host.RunFor(0.3f);
        Assert.Equal(1f, bar.Color.A);

        switch (how)
        {
            case ZoomOut.Button:
                board.HandleButtonClick(board.mZoomOutButton);
                break;
            case ZoomOut.DoubleTap:
                // Each touch down and up gets its own step, so that the input is seen as two
                // separate taps, only a few frames apart.
                for (var tap = 0; tap < 2; tap++)
                {
                    fixture.Host.Engine.Input.FeedTouchDown(1, new Vector2(640f, 500f));
                    fixture.Host.Step();
                    fixture.Host.Engine.Input.FeedTouchUp(1, new Vector2(640f, 500f));
                    fixture.Host.Step();
                }
                break;
            case ZoomOut.Hint:
                board.HandleButtonClick(SceneObject.Find("HintButton"));
                // The hint gives the bar its own colour back within the click itself, unlike the
                // button and the double tap, which hold it solid until the board has eased out.
                Assert.Equal(made, bar.Color);
                break;
            default:
                board.HandleButtonClick(SceneObject.Find("ShuffleButton"));
                Assert.True(fixture.StepUntilPlayable());
                break;
        }
        // The hint has already restored the colour and the shuffle has run to its end, so only the
        // other two are still on their way here.
        if (how is ZoomOut.Button or ZoomOut.DoubleTap)
        {
            // The board is still easing out and still reaches under the bar.
            fixture.Host.Step();
            Assert.Equal(1f, bar.Color.A);
        }
        fixture.Host.RunFor(0.6f);

        Assert.Equal(1f, board.mTilesContainer!.GetComponent<PinchZoom>()!.PivotScale, 3);
        Assert.Equal(made, bar.Color);
    }

    // The shuffle's tiles fly in while the board eases back out of the zoom, and after a pan away from its home.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shuffle_while_zoomed_in_lands_every_tile_in_its_place_on_the_zoomed_out_board(bool panned)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9);
        var board = fixture.Board;
        var input = fixture.Host.Engine.Input;
        var home = board.mTilesContainer!.Transform.Position;
        board.HandleButtonClick(board.mZoomInButton);
        fixture.Host.RunFor(0.6f);
        // The result must be true: the message was open and is now closed, so the drag and the
        // shuffle that follow act on the board.
        Assert.True(board.CloseMessageByKey());
        fixture.Host.RunFor(0.6f);
        if (panned)
        {
            input.FeedMouseDown(0, new Vector2(200f, 200f));
            fixture.Host.Step();
            input.FeedMouseMove(new Vector2(700f, 500f));
            fixture.Host.Step();
            input.FeedMouseUp(0, new Vector2(700f, 500f));
            fixture.Host.Step();
            // Makes sure that the drag really moved the board; otherwise the panned case would
            // repeat the plain one.
            Assert.NotEqual(home, board.mTilesContainer.Transform.Position);
        }

        board.HandleButtonClick(SceneObject.Find("ShuffleButton"));
        Assert.True(fixture.StepUntilPlayable());
        fixture.Host.RunFor(1f);

        Assert.Equal(1f, board.mTilesContainer.GetComponent<PinchZoom>()!.PivotScale, 3);
        // The position must come back as well as the scale, or tiles that landed correctly within
        // the container would still stand off their places on the screen.
        Assert.Equal(home, board.mTilesContainer.Transform.Position);
        Assert.Equal((true, false), (board.mZoomInButton!.ActiveSelf, board.mZoomOutButton!.ActiveSelf));
        BoardAssertions.AssertInPlace(fixture);
        Assert.All(board.mUnmatchedTileControllersArray, t => Assert.Equal(!board.IsHiddenCompletely(t), t.SceneObject.ActiveSelf));
    }

    // A 3 by 3 block with a 2 by 2 block on it over the centre, right and lower tiles, and one tile on the corner.
    private static readonly string Hemmed = Layouts.Xml(6, 6,
        Layouts.Rows("101010", "000000", "101010", "000000", "101010", "000000"),
        Layouts.Rows("100000", "000000", "001010", "000000", "001010", "000000"));

    /// <summary>
    /// Positions are layer, row, column. The centre at 0,2,2 has neighbours on its four sides and
    /// 1,2,2 on top, so it alone is switched off. The right tile 0,2,4 and the lower tile 0,4,2 are
    /// covered too but have an open side; the left and upper ones have nothing on them, nor has
    /// 1,2,2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, false)]
    [InlineData(0, 2, 0, true)]
    [InlineData(0, 2, 4, true)]
    [InlineData(0, 0, 2, true)]
    [InlineData(0, 4, 2, true)]
    [InlineData(1, 2, 2, true)]
    public void Visibility_switches_off_only_a_tile_hemmed_in_on_its_layer_and_covered_above(int layer, int row, int column, bool active)
    {
        using var fixture = BoardFixture.Build(Hemmed);

        fixture.Board.updateVisibility();

        Assert.Equal(active, fixture.TileAt(layer, row, column).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Zooming_in_pans_within_reach_a_double_tap_zooms_out_and_the_message_shows_on_the_first_two_zooms_only()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var board = fixture.Board;
        var zoom = board.mTilesContainer!.GetComponent<PinchZoom>()!;
        var input = fixture.Host.Engine.Input;
        var shown = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            board.HandleButtonClick(board.mZoomInButton);
            shown.Add(board.zoomPopupDialog!.IsShown);
            // The message is hidden by hand each round, so that the next reading shows whether
            // that zoom in opened it again.
            board.zoomPopupDialog.Hide();
            board.HandleButtonClick(board.mZoomOutButton);
            fixture.Host.RunFor(0.6f);
        }
        Assert.Equal([true, true, false], shown);

        // At scale 1 a drag moves nothing.
        var home = board.mTilesContainer.Transform.Position;
        Drag(new Vector2(640f, 360f), new Vector2(1200f, 700f));
        Assert.Equal(home, board.mTilesContainer.Transform.Position);

        board.HandleButtonClick(board.mZoomInButton);
        fixture.Host.RunFor(0.6f);
        Assert.Equal(2f, zoom.PivotScale, 3);
        Assert.Equal((false, true), (board.mZoomInButton!.ActiveSelf, board.mZoomOutButton!.ActiveSelf));
        // Dragging across nearly the whole screen asks for more than a small pan, so that the
        // limits checked below have something to hold back.
        Drag(new Vector2(10f, 10f), new Vector2(1270f, 710f));
        var moved = board.mTilesContainer.Transform.Position;
        Assert.NotEqual(home, moved);
        // The board may move by at most one ScreenSize either way; the absolute value keeps the
        // range in order whatever the sign of that size.
        Assert.InRange(moved.X, -MathF.Abs(zoom.ScreenSize.X), MathF.Abs(zoom.ScreenSize.X));
        Assert.InRange(moved.Y, -MathF.Abs(zoom.ScreenSize.Y), MathF.Abs(zoom.ScreenSize.Y));

        for (var tap = 0; tap < 2; tap++)
        {
            input.FeedTouchDown(1, new Vector2(640f, 500f));
            fixture.Host.Step();
            input.FeedTouchUp(1, new Vector2(640f, 500f));
            fixture.Host.Step();
        }
        fixture.Host.RunFor(0.6f);
        Assert.Equal(1f, zoom.PivotScale, 3);

        // Moves the pointer in ten equal parts with a step after each, so that the pan sees a
        // steady drag instead of one jump; the tenth part ends exactly on the target.
        void Drag(Vector2 from, Vector2 to)
        {
            input.FeedMouseDown(0, from);
            fixture.Host.Step();
            for (var i = 1; i <= 10; i++)
            {
                input.FeedMouseMove(Vector2.Lerp(from, to, i / 10f));
                fixture.Host.Step();
            }
            input.FeedMouseUp(0, to);
            fixture.Host.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_press_after_a_focus_loss_is_taken_anywhere_on_the_board_below_the_bar(bool upperHalf)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var board = fixture.Board;
        fixture.Host.Step();
        var free = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).ToList();
        // The highest and the lowest free tile are the hardest cases for a limit on the press
        // position.
        var tile = upperHalf ? free.MaxBy(t => t.Transform.Position.Y)! : free.MinBy(t => t.Transform.Position.Y)!;
        Assert.Equal(upperHalf, tile.Transform.Position.Y > 0f);

        // Losing and regaining the focus makes the board compare the next press with an upper
        // limit before it accepts it.
        fixture.Host.Focus(false);
        fixture.Host.Focus(true);
        fixture.Press(tile);

        Assert.Same(tile, board.GetSelectedTileController());
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        // The limit is a world height, so it is turned into pixels. It must fall within the bar's
        // strip, between 720 less the bar's height and 720; any lower and it would refuse tiles in
        // plain view.
        var limitOnScreen = camera.WorldToScreenPoint(new Vector3(0f, board.topMouseTileClickPositionToCheck, 0f)).Y;
        Assert.InRange(limitOnScreen, 720f - GameUIHeight(board), 720f);
    }

    [Fact]
    public void The_first_press_after_a_focus_loss_above_the_bar_edge_is_dropped_and_the_next_is_taken()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var board = fixture.Board;
        fixture.Host.Step();
        // The bar is hidden so that the press can be refused only for its height.
        board.gameUI!.HideBar();
        var top = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).MaxBy(t => t.Transform.Position.Y)!;
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var underBar = camera.ScreenToWorldPoint(new Vector3(0f, 720f - 10f, 0f)).Y;
        // Shifts the whole board so that the centre of the highest free tile lies 10 pixels below
        // the top edge, above the limit.
        board.mTilesContainer!.Transform.Position += new Vector3(0f, underBar - top.Transform.Position.Y, 0f);

        fixture.Host.Focus(false);
        fixture.Host.Focus(true);
        fixture.Press(top);
        Assert.Null(board.GetSelectedTileController());
        // The same place is pressed again: the check holds for one press only, so this one selects
        // the tile.
        fixture.Press(top);
        Assert.Same(top, board.GetSelectedTileController());
    }

    /// <summary>
    /// Height of the bar from its highest and lowest corner, which works in whatever order the
    /// corners come.
    /// </summary>
    private static float GameUIHeight(BoardScreenController board)
    {
        var rect = board.gameUI!.GetComponent<Mahjong.Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners.Max(c => c.Y) - corners.Min(c => c.Y);
    }
}
