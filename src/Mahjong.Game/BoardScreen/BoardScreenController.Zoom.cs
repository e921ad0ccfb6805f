using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The two zoom buttons and the half turn of the board.
public partial class BoardScreenController
{
    public SceneObject? mZoomInButton;
    public SceneObject? mZoomOutButton;

    private PinchZoom? ContainerZoom => mTilesContainer?.GetComponent<PinchZoom>();

    public void onZoomInButtonClicked()
    {
        if (!ZOOM_ENABLED)
        {
            disableZooms();
            return;
        }
        deanimateMovableTiles();
        var seen = LevelManager.GetInt("hasSeenZoomPopup", 0);
        if (seen <= 1)
        {
            LevelManager.SetInt("hasSeenZoomPopup", seen + 1);
            zoomPopupDialog?.SlideIn();
        }
        mZoomOutButton?.SetActive(true);
        mZoomInButton?.SetActive(false);
        if (ContainerZoom is { } zoom)
        {
            zoom.coveredBar ??= gameUI?.GetComponent<Mahjong.Engine.UI.Image>();
            zoom.unzoomForDoubleTap ??= onZoomOutButtonClicked;
            zoom.zoom(2f);
        }
    }

    public void onZoomOutButtonClicked()
    {
        if (ZOOM_ENABLED)
        {
            deanimateMovableTiles();
            ContainerZoom?.unzoom();
        }
        mZoomOutButton?.SetActive(false);
        mZoomInButton?.SetActive(ZOOM_ENABLED);
    }

    public void disableZooms()
    {
        mZoomInButton?.SetActive(false);
        mZoomOutButton?.SetActive(false);
    }

    public void EnableZoomOutButton()
    {
        if (ZOOM_ENABLED)
        {
            mZoomOutButton?.SetActive(true);
            mZoomInButton?.SetActive(false);
        }
    }

    /// <summary>Turns the board by half a turn; the last match can no longer be undone across it.</summary>
    public void RotateBoard()
    {
        if (mTilesContainer is null)
        {
            return;
        }
        if (CanUndo())
        {
            lastMatchedTiles = new TileController?[2];
        }
        isRotating = true;
        isRotated = !isRotated;
        if (SHOULD_RESCALE_AFTER_MATCH)
        {
            Relayout();
            FitTilesIntoStage(false);
        }
        deanimateMovableTiles();
        addUnmatchedTilesToShuffleArray();
        Tween.RotateBy(mTilesContainer, new Vector3(0f, 0f, 180f), 0.3f).SetEase(Ease.Linear).OnComplete(nameof(RotateBoardStep2), this);
    }

    public void RotateBoardStep2()
    {
        if (mTilesContainer is null || isUnloading)
        {
            isRotating = false;
            return;
        }
        var container = mTilesContainer.Transform;
        container.LocalEulerAngles = Vector3.Zero;
        mPreviousLayerScale = container.LocalScale;
        container.LocalScale = Vector3.One;
        // Tiles still take presses while the board turns: a pair matched meanwhile stays out of the new grid, and,
        // laid out before the turn, cannot be undone into it.
        addUnmatchedTilesToShuffleArray();
        if (CanUndo())
        {
            lastMatchedTiles = new TileController?[2];
        }
        RotateInternal();
        Relayout();
        container.LocalScale = mPreviousLayerScale;
        firstCallToFitTiles = true;
        FitTilesIntoStage(false);
        updateVisibility();
        isRotating = false;
    }

    /// <summary>Mirrors every unmatched tile's anchor in both directions and writes the slot grid anew; faces stay.</summary>
    public void RotateInternal()
    {
        foreach (var layer in mSlots)
        {
            foreach (var row in layer)
            {
                for (var c = 0; c < row.Count; c++)
                {
                    row[c] = null;
                }
            }
        }
        for (var l = 0; l < mSlots.Count; l++)
        {
            var rows = mSlots[l].Count;
            var columns = rows > 0 ? mSlots[l][0].Count : 0;
            for (var r = rows - 1; r >= 0; r--)
            {
                for (var c = columns - 1; c >= 0; c--)
                {
                    if (GetTileAtAnchorRowAndColumnAndLayer(r, c, l) is not { } tile)
                    {
                        continue;
                    }
                    var newRow = rows - 2 - r;
                    var newColumn = columns - 2 - c;
                    tile.setAnchorRowAndColumn(newRow, newColumn);
                    for (var dr = 0; dr < 2; dr++)
                    {
                        for (var dc = 0; dc < 2; dc++)
                        {
                            if (newRow + dr < rows && newColumn + dc < columns && newRow + dr >= 0 && newColumn + dc >= 0)
                            {
                                mSlots[l][newRow + dr][newColumn + dc] = tile;
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>Takes the first tile of the to-be-shuffled list with that anchor and layer out of the list.</summary>
    public TileController? GetTileAtAnchorRowAndColumnAndLayer(int anchorRow, int anchorColumn, int layerIndex)
    {
        var index = mToBeShuffledTileControllesArray.FindIndex(t => t.mAnchorRow == anchorRow && t.mAnchorColumn == anchorColumn && t.mLayerIndex == layerIndex);
        if (index < 0)
        {
            return null;
        }
        var tile = mToBeShuffledTileControllesArray[index];
        mToBeShuffledTileControllesArray.RemoveAt(index);
        return tile;
    }
}
