/*
 * Checks the unmatched tiles pair by pair from their anchors and layers, without reading the slot
 * grid. A tile fills the 2x2 cells from its anchor, and both the overlap test and the search for
 * ground rest on that. Findings go through Report to the error log and the debug text; nothing on
 * the board is changed.
 */
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The layout self-check that the board-check mode runs on every board: an odd tile count, tiles of one layer
// overlapping, and tiles resting on nothing where the board allows no partial stacks.
public partial class BoardScreenController
{
    private const string FindingSeparator = "\n=======\n";

    public void CheckBoardLayout()
    {
        var tiles = mUnmatchedTileControllersArray;
        var board = CurrentGameSettings.instance?.GetBoardData();
        var where = "level " + LevelManager.levelNo + " board " + (board?.Name ?? "") + ": ";
        debugTextBuffer += "B" + LevelManager.levelNo + ", ";
        LogDebug("CheckBoardLayout " + where + tiles.Count + " tiles", false);
        if (tiles.Count % 2 != 0)
        {
            Report(where + tiles.Count + " tiles, ODD NUMBER OF TILES!!!");
        }
        // Without settings or board data the strict rule holds and partial stacks are reported.
        var allowPartialStack = board?.allowPartialStack ?? false;
        for (var i = tiles.Count - 1; i >= 0; i--)
        {
            var t = tiles[i];
            for (var j = tiles.Count - 1; j >= 0; j--)
            {
                var u = tiles[j];
                // Rows are compared one way only: for rows 4 and 5 just the pass with t at 4 sees
                // a difference of 1, so the pair is reported once. Two tiles on the same row give
                // 0 both ways and are reported twice.
                if (i != j && u.mLayerIndex == t.mLayerIndex && u.mAnchorRow - t.mAnchorRow is 0 or 1 && Math.Abs(u.mAnchorColumn - t.mAnchorColumn) <= 1)
                {
                    Report(where + Describe(t) + " overlaps " + Describe(u) + " on layer " + t.mLayerIndex);
                }
            }
            if (t.mLayerIndex > 0 && !allowPartialStack && FirstUnsupportedCell(t) is { } cell)
            {
                Report(where + Describe(t) + " on layer " + t.mLayerIndex + " at cell " + cell.Row + ", " + cell.Column + " is missing ground layer");
            }
        }
        LogDebug("CheckBoardLayout " + where + "done", false);
    }

    /// <summary>
    /// Tries the tile's four cells in order and returns the first that no tile one layer down
    /// covers, or null when all are covered. The caller leaves out layer 0, which has no layer
    /// beneath.
    /// </summary>
    private (int Row, int Column)? FirstUnsupportedCell(TileController tile)
    {
        foreach (var (row, column) in (ReadOnlySpan<(int, int)>)[(0, 0), (0, 1), (1, 0), (1, 1)])
        {
            int r = tile.mAnchorRow + row, c = tile.mAnchorColumn + column;
            var covered = false;
            foreach (var below in mUnmatchedTileControllersArray)
            {
                // A tile below anchored at (4, 6) covers rows 4 to 5 and columns 6 to 7, so cell
                // (5, 7) gives 1 and 1 and counts as covered.
                if (below.mLayerIndex == tile.mLayerIndex - 1 && r - below.mAnchorRow is 0 or 1 && c - below.mAnchorColumn is 0 or 1)
                {
                    covered = true;
                    break;
                }
            }
            if (!covered)
            {
                return (r, c);
            }
        }
        return null;
    }

    private void Report(string finding)
    {
        LogError(finding);
        debugTextBuffer += finding + FindingSeparator;
    }

    private static string Describe(TileController tile) => tile.Name + " (row " + tile.mAnchorRow + ", column " + tile.mAnchorColumn + ")";
}
