/*
 * Walks the slot grid and the recorded grid side by side and passes each recorded face to GiveFace
 * for the tile now in that cell. Sizes are compared on the way down, layer by layer and row by
 * row, so a mismatch found late stops the walk with earlier tiles already changed. Tiles stay
 * where they are.
 */
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    /// <summary>Gives the tiles of the current grid the faces a restart snapshot recorded for their cells.</summary>
    public void ApplyBoardSnapshot(List<List<List<TileControllerState?>>>? snapshotSlots)
    {
        LogDebug("ApplyBoardSnapshot", false);
        if (snapshotSlots is null)
        {
            LogError("ApplyBoardSnapshot snapshotSlots is null");
            return;
        }
        if (snapshotSlots.Count != mSlots.Count)
        {
            LogError("ApplyBoardSnapshot numOfLayers is different!");
            return;
        }
        for (var k = 0; k < mSlots.Count; k++)
        {
            if (snapshotSlots[k].Count != mSlots[k].Count)
            {
                LogError("ApplyBoardSnapshot numOfRows is different at layer " + k);
                return;
            }
            for (var i = 0; i < mSlots[k].Count; i++)
            {
                if (snapshotSlots[k][i].Count != mSlots[k][i].Count)
                {
                    LogError("ApplyBoardSnapshot numOfColums is different at layer " + k + " row " + i);
                    return;
                }
                for (var j = 0; j < mSlots[k][i].Count; j++)
                {
                    // A tile fills four cells, so it is met up to four times and the last recorded
                    // cell decides its face.
                    var tile = mSlots[k][i][j];
                    if (tile is null)
                    {
                        continue;
                    }
                    var state = snapshotSlots[k][i][j];
                    if (state is null)
                    {
                        // Only this cell is passed over; the tile can still get its face from
                        // another of its cells.
                        LogError("ApplyBoardSnapshot slots at layer " + k + " row " + i + " column " + j + " is NULL even though face value is set on");
                        continue;
                    }
                    GiveFace(tile, state.mFaceValue, state.mFaceValueFrameNumber);
                }
            }
        }
    }
}
