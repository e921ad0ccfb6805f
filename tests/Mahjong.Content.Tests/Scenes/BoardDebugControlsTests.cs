/*
 * Checks when the board's debug controls appear and what they do when pressed. Tests set static
 * switches on LevelManager and BoardScreenController, then call Play, which selects a level, loads
 * the game scene and waits until the board takes clicks. Click finds a control by its object name
 * and feeds a mouse press and release at its centre. Results are read from the same static
 * switches, the board's own fields and the toggles, which have to agree with each other.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The board's in-game debug controls: shown only in debug mode, pressed on the board's interface.</summary>
public sealed class BoardDebugControlsTests : IDisposable
{
    /// <summary>
    /// The controls that appear and disappear together. The reward and no-moves test buttons are
    /// left out because each has its own switch.
    /// </summary>
    private static readonly string[] Column =
        [BoardScreenController.CheatButtonName, BoardScreenController.RescaleAfterMatchToggleName, "CheatToPrevBoardButton", "CheatToNextBoardButton", BoardScreenController.ShowDebugTextButtonName];

    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 });
    private readonly CurrentGameSettings _settings;

    public BoardDebugControlsTests() => _settings = GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Theory]
    // debug mode, in-game debug buttons; whether the column shows
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_column_shows_only_in_debug_mode_with_the_in_game_buttons_on(bool debug, bool buttons, bool shown)
    {
        LevelManager.DEBUG_MODE = debug;
        LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = buttons;

        Play(5);

        // A control that cannot be found counts as not shown, so this accepts both a missing
        // object and an inactive one.
        Assert.All(Column, name => Assert.Equal(shown, SceneObject.Find(name)?.ActiveInHierarchy ?? false));
    }

    [Fact]
    public void A_board_out_of_debug_mode_with_both_test_switches_off_has_no_debug_controls_at_all()
    {
        Play(5);

        // Stricter than the theory above: here the lookup itself has to come back empty. The test
        // sets no switch, so it relies on them being off when it starts.
        Assert.All((string[])[.. Column, BoardScreenController.RewardIconName, BoardScreenController.NoMoreMovesPopupTestButtonName],
            name => Assert.Null(SceneObject.Find(name)));
    }

    [Theory]
    // reward switch, no-moves switch; whether each test button shows
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_test_button_shows_only_while_its_own_switch_is_on(bool reward, bool noMoves)
    {
        // Debug mode is not touched here, as these two buttons follow their own switches. All four
        // combinations are run so that one switch cannot bring up the other's button.
        BoardScreenController.SHOW_REWARD_INTERSTITIAL_BUTTON = reward;
        BoardScreenController.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = noMoves;

        var board = Play(5);

        Assert.Equal(reward, board.rewardIconButton?.ActiveInHierarchy ?? false);
        Assert.Equal(noMoves, board.noMoreMovesPopupTestButton?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void The_switches_auto_play_the_refit_and_the_no_moves_test_act_when_pressed()
    {
        LevelManager.DEBUG_MODE = true;
        LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
        BoardScreenController.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = true;
        var board = Play(5);
        // Taken before auto play starts, to show later that tiles have really been matched.
        var left = board.mUnmatchedTileControllersArray.Count;

        // Pressed twice, on and then off, with the static switch following each time. This also
        // leaves the refit off for the auto play further down.
        Click(BoardScreenController.RescaleAfterMatchToggleName);
        Assert.True(BoardScreenController.SHOULD_RESCALE_AFTER_MATCH);
        Assert.True(board.mRescaleAfterMatchToggle!.isOn);
        Click(BoardScreenController.RescaleAfterMatchToggleName);
        Assert.False(BoardScreenController.SHOULD_RESCALE_AFTER_MATCH);

        Click(BoardScreenController.NoMoreMovesPopupTestButtonName);
        Assert.True(board.isInTheMiddleOfTestingNoMoreMovesSequence);
        // Cleared by hand so that the auto play below does not run in the middle of the no-moves
        // test.
        board.isInTheMiddleOfTestingNoMoreMovesSequence = false;

        Click(BoardScreenController.CheatButtonName);
        Assert.True(BoardScreenController.CHEAT_MOVE_ACTIVE);
        Assert.True(board.mCheatMoveToggle!.isOn);
        // Auto play makes its first match within the two frames that a click takes, so no extra
        // wait is needed.
        Assert.True(board.mUnmatchedTileControllersArray.Count < left);
        Assert.True(SceneObject.Find(BoardScreenController.CheatButtonName + "/Flag")!.ActiveSelf);
        // Matching sets off animation and rotation, so the test lets the board come to rest before
        // pressing the button again.
        _host.WaitUntil("the matching to settle", () => !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry && !board.isRotating);
        Click(BoardScreenController.CheatButtonName);
        Assert.False(BoardScreenController.CHEAT_MOVE_ACTIVE);
        Assert.False(board.mCheatMoveToggle.isOn);
        // Turning the switch off must also cancel the scheduled move, or one more match would
        // still be made afterwards.
        Assert.False(board.IsInvoking(nameof(board.CheatMove)));
    }

    [Fact]
    public void Board_back_jumps_one_board_and_the_check_report_names_where_it_began_and_ended()
    {
        LevelManager.DEBUG_MODE = true;
        LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
        var board = Play(5);

        Click("CheatToPrevBoardButton");
        Assert.Equal(4, LevelManager.levelNo);
        // Lets board 4 finish building before the next press. The same controller is used
        // throughout, as a jump rebuilds the board without replacing it.
        WaitForBoard(board);

        Click("CheatToNextBoardButton");
        Assert.Equal(5, LevelManager.levelNo);
        // Board forward does more than jump: it also starts the automatic check, which board back
        // does not.
        Assert.True(BoardScreenController.AUTO_ITERATE_BOARDS_CHECK);
        // The check moves on by itself until a press stops it.
        WaitForBoard(board);
        Click(BoardScreenController.ShowDebugTextButtonName);

        Assert.False(BoardScreenController.AUTO_ITERATE_BOARDS_CHECK);
        Assert.StartsWith("START CHECKING BOARD CONFIG at board num 4\n\n", board.debugTextBuffer);
        // The check may have moved on past board 5 by the time it is stopped, so the closing
        // number is taken from the current level. The opening number is 4 because the check began
        // on the board that was left.
        Assert.EndsWith("END CHECKING BOARD CONFIG at board num " + LevelManager.levelNo + "\n\n", board.debugTextBuffer);
        // The press that stops the check also opens the report, and exactly one popup may exist.
        var popup = Assert.Single(SceneObject.FindObjectsOfType<TextPopupDialog>());
        Assert.True(popup.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Callers set their switches before this, so the board is built with them in place. A level
    /// that cannot be selected fails here and not later as a puzzling lookup error.
    /// </summary>
    private BoardScreenController Play(int level)
    {
        Assert.True(GameContent.SelectLevel(_settings, level));
        _host.LoadScene(GameScene.Name);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        WaitForBoard(board);
        return board;
    }

    /// <summary>
    /// All three conditions are needed: the creation steps must be done, no generation may be
    /// running, and the entry animation must be over. The larger limit leaves room for a full board
    /// to build.
    /// </summary>
    private void WaitForBoard(BoardScreenController board) =>
        _host.WaitUntil("the board takes clicks", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
            && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry, 5000);

    /// <summary>
    /// Throws when no object has that name, so a missing control fails at the press. The position
    /// is worked out anew for each click, which keeps it right if the layout has changed in
    /// between.
    /// </summary>
    private void Click(string name)
    {
        var corners = new Vector3[4];
        SceneObject.Find(name)!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.Step();
    }
}
