/*
 * Reverses the pair in lastMatchedTiles, which holds one match at most and is emptied after use or
 * when the board turns. The tiles are restored first, then visibility, layout and fit are worked
 * out again with them included, and the count and clock come last.
 */
using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

// Undo takes back the last match only: both tiles return to their cells, at the end of the unmatched list.
public partial class BoardScreenController
{
    public AudioClip? undoSound;

    /// <summary>
    /// Both entries must be present; OnUndoLastMoveButtonClicked relies on this for its non-null
    /// reads.
    /// </summary>
    public bool CanUndo()
    {
        var result = lastMatchedTiles.Length >= 2 && lastMatchedTiles[0] is not null && lastMatchedTiles[1] is not null;
        LogDebug("(lastMatchedTiles.Length>=2 && lastMatchedTiles[0] != null && lastMatchedTiles[1] != null)=" + result, false);
        return result;
    }

    public void OnUndoLastMoveButtonClicked()
    {
        if (!CanUndo())
        {
            return;
        }
        deanimateMovableTiles();
        PlaySound(undoSound);
        var first = lastMatchedTiles[0]!;
        var second = lastMatchedTiles[1]!;
        first.UndoMatch();
        second.UndoMatch();
        mUnmatchedTileControllersArray.Add(first);
        mUnmatchedTileControllersArray.Add(second);
        unselectAllTiles();
        updateVisibility();
        Relayout();
        LogDebug("After Relayout, layerScale=" + mBaseScale, false);
        FitTilesIntoStage(true);
        if (undoParticleSystems.Length == 2)
        {
            PlayHintEffect(undoParticleSystems[0], first);
            PlayHintEffect(undoParticleSystems[1], second);
        }
        // Emptied so that a second press cannot add the same two tiles to the unmatched list
        // again.
        lastMatchedTiles = new TileController?[2];
        // An earlier start lengthens the playing time: a penalty of 2000 adds two seconds, and
        // UpdateTime below shows it at once unless the clock stands still.
        mStartTimeMiliseconds -= mUndoTimePenaltyMiliseconds;
        ShowNumberOfRemainingTiles();
        UpdateTime();
    }
}
