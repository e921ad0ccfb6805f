using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

/// <summary>
/// A half turn mirrors the board: which tiles are free, which pairs are on offer and whether any move is left are
/// the same after it as before, whatever the board's shape and however far it is played.
/// </summary>
public sealed class HalfTurnTests
{
    // A shipped level (the layout then unused), or a layout of its own: odd and even sizes, layers, half-tile offsets,
    // and anchors in the last row and column, whose cells lie beyond the layout's size.
    public static TheoryData<int?, string> Boards() => new()
    {
        { 1, "" },
        { 19, "" },
        { 170, "" },
        { 1019, "" },
        { null, Layouts.Pyramid36 },
        { null, Layouts.Xml(9, 5, Layouts.Rows("101010100", "000000000", "010101010", "000000000", "101000000")) },
        { null, Layouts.Xml(11, 7, Layouts.Rows("10101010100", "00000000000", "00101010100", "00000000000", "10101000000", "00000000000", "00000000000"),
            Layouts.Rows("00000000000", "00000000000", "00001010000", "00000000000", "00000000000", "00000000000", "00000000000")) },
        { null, Layouts.Xml(7, 5, Layouts.Rows("1010101", "0000000", "0000000", "0000000", "0000101")) },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_turn_keeps_the_free_tiles_the_pairs_on_offer_and_the_moves_left(int? level, string layout)
    {
        using var fixture = Build(level, layout);
        var board = fixture.Board;
        var anchors = board.mUnmatchedTileControllersArray.ToDictionary(t => t, t => (t.mAnchorRow, t.mAnchorColumn));

        var before = Rules.Of(board);
        Turn(fixture);
        Assert.Equal(before, Rules.Of(board));
        AssertMirrored(board, anchors);
        Turn(fixture);
        Assert.Equal(before, Rules.Of(board));
        Assert.All(anchors, a => Assert.Equal(a.Value, (a.Key.mAnchorRow, a.Key.mAnchorColumn)));

        // Played on in the deal's own order, so that the board never runs out of moves, then turned.
        foreach (var pair in board.mPairsArray.Take(Math.Min(3, (board.mPairsArray.Count - 2) / 2)).ToList())
        {
            fixture.Press(pair.tile1!);
            fixture.Press(pair.tile2!);
            fixture.Host.WaitUntil("the pair to leave", () => pair.tile1!.isMatched() && pair.tile2!.isMatched(), 200);
        }
        fixture.Host.RunFor(0.5f);
        before = Rules.Of(board);
        Turn(fixture);
        Assert.Equal(before, Rules.Of(board));

        board.onShuffleButtonClicked();
        Assert.True(fixture.StepUntilPlayable());
        before = Rules.Of(board);
        Turn(fixture);
        Assert.Equal(before, Rules.Of(board));
        Turn(fixture);
        Assert.Equal(before, Rules.Of(board));
    }

    private static BoardFixture Build(int? level, string layout)
    {
        var fixture = BoardFixture.Build(layout, level: level ?? 9, untilDone: level is null);
        if (level is { } shipped)
        {
            fixture.Settings.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(shipped - 1, false)!);
            Assert.True(fixture.StepUntilPlayable());
        }
        Assert.True(fixture.IsPlayable);
        return fixture;
    }

    /// <summary>A real press on the bar's rotate button, then the turn to its end.</summary>
    private static void Turn(BoardFixture fixture)
    {
        var board = fixture.Board;
        var turns = board.rotateBoardUsedCount;
        fixture.Host.WaitUntil("the rotate button", () => fixture.PressButton("RotateBoardButton") && board.rotateBoardUsedCount > turns, 200);
        fixture.Host.WaitUntil("the half turn", () => !board.isRotating, 200);
    }

    /// <summary>Each tile's anchor mirrored over the layout's own rows and columns, and the tile in its four cells.</summary>
    private static void AssertMirrored(BoardScreenController board, Dictionary<TileController, (int Row, int Column)> anchors)
    {
        var rows = Math.Max(board.mNumberOfRows, anchors.Values.Max(a => a.Row) + 2);
        var columns = Math.Max(board.mNumberOfColumns, anchors.Values.Max(a => a.Column) + 2);
        foreach (var (tile, (row, column)) in anchors)
        {
            Assert.Equal((rows - 2 - row, columns - 2 - column), (tile.mAnchorRow, tile.mAnchorColumn));
            var cells = board.mSlots[tile.mLayerIndex];
            Assert.All([cells[tile.mAnchorRow][tile.mAnchorColumn], cells[tile.mAnchorRow][tile.mAnchorColumn + 1],
                cells[tile.mAnchorRow + 1][tile.mAnchorColumn], cells[tile.mAnchorRow + 1][tile.mAnchorColumn + 1]], t => Assert.Same(tile, t));
        }
    }

    /// <summary>What the rules say of a board: its free tiles, the covered ones, the pairs on offer and whether a move is left.</summary>
    private sealed record Rules(HashSet<TileController> Free, HashSet<TileController> Covered, List<(TileController First, TileController Second)> Pairs, bool AnyMove)
    {
        public static Rules Of(BoardScreenController board)
        {
            var tiles = board.mUnmatchedTileControllersArray;
            var free = tiles.Where(board.canTileBeMoved).ToList();
            var pairs = free.SelectMany((a, i) => free.Skip(i + 1).Where(b => b.mFaceValue == a.mFaceValue).Select(b => (a, b))).ToList();
            return new Rules([.. free], [.. tiles.Where(board.isCompletelyCoveredAbove)], pairs, board.isThereAnyMoreMove());
        }

        public bool Equals(Rules? other) =>
            other is not null && Free.SetEquals(other.Free) && Covered.SetEquals(other.Covered) && AnyMove == other.AnyMove
            && Pairs.Count == other.Pairs.Count && Pairs.All(p => other.Pairs.Contains(p) || other.Pairs.Contains((p.Second, p.First)));

        public override int GetHashCode() => Free.Count;

        public override string ToString() =>
            $"{Free.Count} free ({string.Join(", ", Free.Select(Name).Order())}), {Covered.Count} covered, {Pairs.Count} pairs, any move {AnyMove}";

        private static string Name(TileController t) => $"{t.mFaceValue}@{t.mLayerIndex}";
    }
}
