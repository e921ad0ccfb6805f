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

    /// <summary>
    /// Turns the board by half a turn; the last match can no longer be undone across it. Not while the board is
    /// built, dealt or enters: the turn's relayout would move and switch off tiles in mid-flight.
    /// </summary>
    public void RotateBoard()
    {
        if (mTilesContainer is null || IsBuildingBoard())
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

    /// <summary>
    /// Mirrors every unmatched tile's anchor in both directions over the layout's rows and columns (the grid's mirror)
    /// and writes the slot grid anew; faces stay.
    /// </summary>
    public void RotateInternal()
    {
        Slots.Clear();
        int rows = Slots.MirrorRows, columns = Slots.MirrorColumns;
        for (var l = 0; l < Slots.Layers; l++)
        {
            for (var r = rows - 1; r >= 0; r--)
            {
                for (var c = columns - 1; c >= 0; c--)
                {
                    if (GetTileAtAnchorRowAndColumnAndLayer(r, c, l) is not { } tile)
                    {
                        continue;
                    }
                    var (row, column) = Slots.Mirror(r, c);
                    tile.setAnchorRowAndColumn(row, column);
                    Slots.Place(tile);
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
