using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

internal static class BoardAssertions
{
    public static TileController TileAt(this BoardFixture fixture, int layer, int row, int column) =>
        fixture.Board.mAllTileControllersArray.Single(t => t.mLayerIndex == layer && t.mAnchorRow == row && t.mAnchorColumn == column);

    /// <summary>Removes the dealt pairs in deal order through the click step, checking each pair is free and equal at its turn.</summary>
    public static void ReplayPairs(this BoardFixture fixture)
    {
        var board = fixture.Board;
        var pairs = board.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList();
        Assert.Equal(board.mUnmatchedTileControllersArray.Count, 2 * pairs.Count);
        foreach (var (tile1, tile2) in pairs)
        {
            Assert.True(board.canTileBeMoved(tile1), $"{tile1.mFaceValue} at {tile1.mLayerIndex}/{tile1.mAnchorRow}/{tile1.mAnchorColumn} is not free at its turn");
            Assert.True(board.canTileBeMoved(tile2), $"{tile2.mFaceValue} at {tile2.mLayerIndex}/{tile2.mAnchorRow}/{tile2.mAnchorColumn} is not free at its turn");
            Assert.Equal(tile1.mFaceValue, tile2.mFaceValue);
            board.handleTileClicked(tile1, board.canTileBeMoved(tile1), true);
            board.handleTileClicked(tile2, board.canTileBeMoved(tile2), true);
            Assert.True(tile1.isMatched() && tile2.isMatched());
        }
        Assert.Empty(board.mUnmatchedTileControllersArray);
    }

    public static Dictionary<string, int> FaceCounts(this BoardFixture fixture) =>
        fixture.Board.mUnmatchedTileControllersArray.GroupBy(t => t.mFaceValue).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// Every unmatched tile stands on the board's grid, in the container: columns half a tile width and 0.1 apart,
    /// rows half a tile height apart (building adds 0.1 to that, a relayout does not), each layer shifted by the
    /// tile's offset from the one below.
    /// </summary>
    public static void AssertInPlace(BoardFixture fixture)
    {
        var board = fixture.Board;
        var template = board.mTempTile!;
        var tiles = board.mUnmatchedTileControllersArray;
        Assert.NotEmpty(tiles);
        var origin = tiles[0];
        var at = fixture.BoardPosition(origin);
        foreach (var tile in tiles)
        {
            var layers = tile.mLayerIndex - origin.mLayerIndex;
            var rows = tile.mAnchorRow - origin.mAnchorRow;
            var x = at.X + ((tile.mAnchorColumn - origin.mAnchorColumn) * ((board.mTileWidth * 0.5f) + 0.1f)) - (layers * template.getOffsetWidth());
            var y = at.Y - (rows * board.mTileHeight * 0.5f) + (layers * template.getOffsetHeight());
            var p = fixture.BoardPosition(tile);
            var onGrid = MathF.Abs(p.X - x) < 0.05f && (MathF.Abs(p.Y - y) < 0.05f || MathF.Abs(p.Y - (y - (0.1f * rows))) < 0.05f);
            Assert.True(onGrid, $"{tile.mFaceValue} at {tile.mLayerIndex}/{tile.mAnchorRow}/{tile.mAnchorColumn} stands at ({p.X}, {p.Y}) in the board, its place is ({x}, {y})");
        }
    }
}
