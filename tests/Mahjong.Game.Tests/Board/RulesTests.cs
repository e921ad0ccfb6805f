using System.Numerics;
using Mahjong.Content.Templates;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class RulesTests
{
    public static TheoryData<string, int, int, int, bool, bool> FreeTileCases() => new()
    {
        // A row of three: the ends are free (column 0 and the last column), the middle has neighbours on both sides.
        { Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")), 0, 0, 0, true, false },
        { Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")), 0, 0, 2, false, false },
        { Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")), 0, 0, 4, true, false },
        // One half of a tile covered from above: not free, but not completely covered; the tile on top is free.
        { Layouts.Xml(8, 2, Layouts.Rows("10100010", "00000000"), Layouts.Rows("01000000", "00000000")), 0, 0, 0, false, false },
        { Layouts.Xml(8, 2, Layouts.Rows("10100010", "00000000"), Layouts.Rows("01000000", "00000000")), 0, 0, 2, false, false },
        { Layouts.Xml(8, 2, Layouts.Rows("10100010", "00000000"), Layouts.Rows("01000000", "00000000")), 1, 0, 1, true, false },
        // Covered only through its lower-right quarter: not free, not completely covered.
        { Layouts.Xml(10, 2, Layouts.Rows("1000100010", "0000000000"), Layouts.Rows("0000000000", "0100000000")), 0, 0, 0, false, false },
        // A neighbour on each side, one of them touching only through the lower row: blocked.
        { Layouts.Xml(10, 3, Layouts.Rows("0010100010", "1000000000", "0000000000")), 0, 0, 2, false, false },
        { Layouts.Xml(10, 3, Layouts.Rows("1010000010", "0000100000", "0000000000")), 0, 0, 2, false, false },
        // A tile right under another is completely covered.
        { Layouts.Xml(6, 2, Layouts.Rows("101010", "000000"), Layouts.Rows("100000", "000000")), 0, 0, 0, false, true },
        // Half a row lower still touches: the tile between two half-offset tiles is blocked.
        { Layouts.Xml(10, 3, Layouts.Rows("1000100010", "0010000000", "0000000000")), 0, 1, 2, false, false },
        { Layouts.Xml(10, 3, Layouts.Rows("1000100010", "0010000000", "0000000000")), 0, 0, 4, true, false },
        // Neighbours one row apart do not touch.
        { Layouts.Xml(8, 4, Layouts.Rows("10001000", "00000000", "00100010", "00000000")), 0, 2, 2, true, false },
    };

    [Theory]
    [MemberData(nameof(FreeTileCases))]
    public void The_free_tile_rule(string layout, int layer, int row, int column, bool free, bool covered)
    {
        using var fixture = BoardFixture.Build(layout);
        var tile = fixture.TileAt(layer, row, column);

        Assert.True(fixture.IsPlayable);
        Assert.Equal(free, fixture.Board.canTileBeMoved(tile));
        Assert.Equal(covered, fixture.Board.isCompletelyCoveredAbove(tile));
    }

    [Fact]
    public void A_matched_neighbour_no_longer_blocks()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")));
        var middle = fixture.TileAt(0, 0, 2);
        fixture.TileAt(0, 0, 0).mIsMatched = true;

        Assert.True(fixture.Board.canTileBeMoved(middle));
    }

    [Fact]
    public void Clicks_select_reselect_reject_and_match()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "101010", "000000")));
        var board = fixture.Board;
        var pair = board.mPairsArray.First(p => p.tile1!.mAnchorColumn != 2 && p.tile2!.mAnchorColumn != 2);
        var (first, second) = (pair.tile1!, pair.tile2!);
        var blocked = fixture.TileAt(0, 0, 2);

        board.handleTileClicked(first, board.canTileBeMoved(first), true);
        Assert.Same(first, board.GetSelectedTileController());
        Assert.True(first.isTileSelected());
        Assert.Same(first, board.mHighightedTileControllers[0]);

        board.handleTileClicked(first, true, true);
        Assert.Null(board.GetSelectedTileController());
        Assert.False(first.isTileSelected());

        board.handleTileClicked(first, true, true);
        board.handleTileClicked(blocked, board.canTileBeMoved(blocked), true);
        Assert.False(first.isTileSelected());
        Assert.Same(blocked, board.GetSelectedTileController());
        Assert.True(blocked.isTileSelected());

        // A blocked selection never matches: the next click selects the other tile instead.
        board.handleTileClicked(first, true, true);
        Assert.Same(first, board.GetSelectedTileController());
        Assert.False(first.isMatched());

        board.handleTileClicked(second, true, true);
        Assert.True(first.isMatched() && second.isMatched());
        Assert.Null(board.GetSelectedTileController());
        Assert.DoesNotContain(first, board.mUnmatchedTileControllersArray);
        Assert.DoesNotContain(second, board.mUnmatchedTileControllersArray);
        Assert.Equal([second, first], board.lastMatchedTiles);
        Assert.DoesNotContain(board.mSlots[0].SelectMany(r => r), t => ReferenceEquals(t, first) || ReferenceEquals(t, second));

        fixture.Host.RunFor(8f);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clicks_are_ignored_until_the_board_is_built()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        fixture.Host.WaitUntil("four tiles left", () => fixture.Board.mAllTileControllersArray.Count == 4);
        Assert.False(fixture.IsPlayable);
        var tile = fixture.Board.mAllTileControllersArray[0];

        fixture.Board.handleTileClicked(tile, true, true);

        Assert.Null(fixture.Board.GetSelectedTileController());
    }

    [Fact]
    public void Picking_prefers_a_free_tile_within_nine_tenths_of_a_tile_width_over_a_nearer_blocked_one()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")));
        var board = fixture.Board;
        // The scan runs from the last unmatched tile to the first, so the right end is seen before the middle.
        var right = fixture.TileAt(0, 0, 4);
        var middle = fixture.TileAt(0, 0, 2);
        var between = Vector3.Lerp(right.Transform.Position, middle.Transform.Position, 0.55f);

        Assert.Same(right, board.FindTileToPick(between));
        Assert.Same(middle, board.FindTileToPick(middle.Transform.Position));
        Assert.Null(board.FindTileToPick(middle.Transform.Position + new Vector3(0f, 300f, 0f)));
        Assert.True(Vector3.Distance(between, right.Transform.Position) < TileTemplate2D.Size.X * 0.9f);
    }

    [Fact]
    public void Picking_passes_over_a_completely_covered_tile_right_under_the_press()
    {
        // Five stacks of two in a row: the top middle tile is blocked on both sides, the free ends are far away.
        var row = Layouts.Rows("1010101010", "0000000000");
        using var fixture = BoardFixture.Build(Layouts.Xml(10, 2, row, row));
        var covered = fixture.TileAt(0, 0, 4);
        var above = fixture.TileAt(1, 0, 4);
        Assert.True(fixture.Board.isCompletelyCoveredAbove(covered));
        Assert.False(fixture.Board.canTileBeMoved(above));

        Assert.Same(above, fixture.Board.FindTileToPick(covered.Transform.Position));
    }
}
