/*
 * Drives the board's cheat functions and checks their effect on the tiles, the pairs and the level
 * number. The cheat button makes one move at once and then goes on by itself as time passes, while
 * CheatMove and CheatBoard can also be called directly for a single step. The cheat switches are
 * static, so a test sets the ones it needs after building its board and before the first move.
 */
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class CheatPlayTests
{
    [Fact]
    public void Cheat_play_clears_the_board_pair_by_pair_in_deal_order()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 4, seed: 11);
        var board = fixture.Board;
        var pairs = board.mPairsArray.Count;

        board.onCheatMoveButtonClicked();
        Assert.True(BoardScreenController.CHEAT_MOVE_ACTIVE && LevelManager.DEBUG_MODE);
        // The button press itself plays the first pair, before any time has passed.
        Assert.Equal(2 * (pairs - 1), board.mUnmatchedTileControllersArray.Count);

        // Half a second is allowed for each pair, plus one second to spare. Afterwards the
        // repeating call must have ended by itself.
        fixture.Host.RunFor((0.5f * pairs) + 1f);
        Assert.Empty(board.mUnmatchedTileControllersArray);
        Assert.Empty(board.mPairsArray);
        Assert.False(board.IsInvoking(nameof(board.CheatMove)));
    }

    [Fact]
    public void Random_cheat_moves_also_clear_a_board()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 4, seed: 5);
        BoardScreenController.RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE = true;

        fixture.Board.onCheatMoveButtonClicked();
        fixture.Host.RunFor(2f);

        Assert.Empty(fixture.Board.mUnmatchedTileControllersArray);
    }

    [Fact]
    public void Four_tiles_restacked_make_a_dead_end_with_only_two_free_tiles()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")));
        var board = fixture.Board;

        board.MakeImpossibleBoardWhen4TilesRemain();

        Assert.True(board.IsBordAtDeadEnd());
        Assert.Equal(2, board.mUnmatchedTileControllersArray.Count(board.canTileBeMoved));
        // Four flat tiles become a stack of three beside a single one. Only the top of the stack
        // and the single are free, and matching them leaves two tiles on each other.
        Assert.Equal([2, 1, 1], Enumerable.Range(0, 3).Select(board.getNumberOfTilesTilesAtLayerIndex));
    }

    [Fact]
    public void Deal_order_cheat_play_skips_a_pair_the_player_matched_first()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 4, seed: 11);
        var board = fixture.Board;
        var first = board.mPairsArray[0];
        board.handleTileClicked(first.tile1!, true, true);
        board.handleTileClicked(first.tile2!, true, true);
        var left = board.mUnmatchedTileControllersArray.Count;

        // Setting the switch and calling CheatMove directly gives exactly one move. It must take a
        // pair that is still in play, so the count drops by two although the first dealt pair is
        // already gone.
        BoardScreenController.CHEAT_MOVE_ACTIVE = true;
        board.CheatMove();

        Assert.Equal(left - 2, board.mUnmatchedTileControllersArray.Count);
    }

    [Theory]
    // level played, direction, level after the jump (a level of 1 or less starts from the layout's own index, here none)
    [InlineData(6000, 1, 1)]
    [InlineData(10, -1, 9)]
    [InlineData(10, 1, 11)]
    [InlineData(1, 1, 1)]
    [InlineData(1, -1, 6000)]
    public void The_board_jump_wraps_at_both_ends(int level, int direction, int expected)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: level);

        fixture.Board.CheatBoard(direction);

        Assert.Equal(expected, LevelManager.levelNo);
        // Levels count from 1 and board records from 0, hence the subtraction. Comparing the text
        // shows that the board itself was exchanged along with the level number.
        Assert.Equal(MahjongUtil.GetBoardDataForLevelIndex(expected - 1, false)!.xmlTextData, fixture.Settings.GetBoardData()!.xmlTextData);
    }

    [Fact]
    public void Auto_play_goes_on_to_the_next_board_through_the_end_dialog_without_starting_the_board_check()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 4, seed: 5);

        fixture.Board.onCheatMoveButtonClicked();
        // The limit is raised because the wait covers the whole board, the end sequence and the
        // dialog.
        fixture.Host.WaitUntil("the next board", () => LevelManager.levelNo == 5, 5000);

        Assert.False(BoardScreenController.AUTO_ITERATE_BOARDS_CHECK);
    }
}
