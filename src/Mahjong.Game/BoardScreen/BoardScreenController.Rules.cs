namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    /// <summary>The occupants of the four cells right above the tile, or none on the top layer.</summary>
    public List<TileController>? getTilesAbove(TileController tile)
    {
        var l = tile.mLayerIndex + 1;
        if (l >= mNumberOfLayers || l >= mSlots.Count)
        {
            return null;
        }
        int r = tile.mAnchorRow, c = tile.mAnchorColumn;
        var tiles = new List<TileController>(4);
        AddOccupant(tiles, l, r, c);
        AddOccupant(tiles, l, r, c + 1);
        AddOccupant(tiles, l, r + 1, c);
        AddOccupant(tiles, l, r + 1, c + 1);
        return tiles;
    }

    public List<TileController>? getTilesLeftOf(TileController tile)
    {
        int l = tile.mLayerIndex, r = tile.mAnchorRow, c = tile.mAnchorColumn;
        if (c < 1)
        {
            return null;
        }
        var tiles = new List<TileController>(2);
        AddOccupant(tiles, l, r, c - 1);
        AddOccupant(tiles, l, r + 1, c - 1);
        return tiles;
    }

    public List<TileController>? getTilesRightOf(TileController tile)
    {
        int l = tile.mLayerIndex, r = tile.mAnchorRow, c = tile.mAnchorColumn;
        if (c + 1 >= mNumberOfColumns)
        {
            return null;
        }
        var tiles = new List<TileController>(2);
        AddOccupant(tiles, l, r, c + 2);
        AddOccupant(tiles, l, r + 1, c + 2);
        return tiles;
    }

    public bool isCompletelyCoveredAbove(TileController tile)
    {
        var l = tile.mLayerIndex + 1;
        if (l >= mNumberOfLayers || l >= mSlots.Count)
        {
            return false;
        }
        int r = tile.mAnchorRow, c = tile.mAnchorColumn;
        return SlotAt(l, r, c) is not null && SlotAt(l, r, c + 1) is not null && SlotAt(l, r + 1, c) is not null && SlotAt(l, r + 1, c + 1) is not null;
    }

    /// <summary>The free-tile rule: nothing unmatched above, and no unmatched neighbour on at least one side.</summary>
    public bool canTileBeMoved(TileController tile)
    {
        // Asked for every tile at every pair of a deal: each row of the grid is looked up once.
        int l = tile.mLayerIndex, r = tile.mAnchorRow, c = tile.mAnchorColumn;
        if (l + 1 < mNumberOfLayers && l + 1 < mSlots.Count)
        {
            var above = RowAt(l + 1, r);
            var aboveNext = RowAt(l + 1, r + 1);
            if (IsUnmatched(above, c) || IsUnmatched(above, c + 1) || IsUnmatched(aboveNext, c) || IsUnmatched(aboveNext, c + 1))
            {
                return false;
            }
        }
        var row = RowAt(l, r);
        var next = RowAt(l, r + 1);
        if (c < 1 || (!IsUnmatched(row, c - 1) && !IsUnmatched(next, c - 1)))
        {
            return true;
        }
        return c + 1 >= mNumberOfColumns || (!IsUnmatched(row, c + 2) && !IsUnmatched(next, c + 2));
    }

    /// <summary>True when one tile lies directly on the other.</summary>
    public bool isOverlappingY(TileController a, TileController b) =>
        (getTilesAbove(a)?.Contains(b) ?? false) || (getTilesAbove(b)?.Contains(a) ?? false);

    /// <summary>The tile is free and another free, unmatched tile bears the same face.</summary>
    public bool canTileBeMatched(TileController tile)
    {
        if (!canTileBeMoved(tile))
        {
            return false;
        }
        foreach (var other in mUnmatchedTileControllersArray)
        {
            if (!ReferenceEquals(other, tile) && !other.isMatched() && other.mFaceValue == tile.mFaceValue && canTileBeMoved(other))
            {
                return true;
            }
        }
        return false;
    }

    public TileController? GetSelectedTileController() => mSelectedTileController;

    /// <summary>Empties the tile's four cells (a matched tile leaves the grid at once).</summary>
    public void removeFromSlot(TileController tile) => WriteSlots(tile, null);

    /// <summary>Writes an undone tile back into its four cells.</summary>
    public void addBackToSlotForUndo(TileController tile) => WriteSlots(tile, tile);

    private void addToSlot(TileController tile) => WriteSlots(tile, tile);

    private void WriteSlots(TileController tile, TileController? value)
    {
        int l = tile.mLayerIndex, r = tile.mAnchorRow, c = tile.mAnchorColumn;
        SetSlot(l, r, c, value);
        SetSlot(l, r, c + 1, value);
        SetSlot(l, r + 1, c, value);
        SetSlot(l, r + 1, c + 1, value);
    }

    private void SetSlot(int layer, int row, int column, TileController? value)
    {
        if (layer >= 0 && layer < mSlots.Count && row >= 0 && row < mSlots[layer].Count && column >= 0 && column < mSlots[layer][row].Count)
        {
            mSlots[layer][row][column] = value;
        }
    }

    private TileController? SlotAt(int layer, int row, int column) =>
        RowAt(layer, row) is { } cells && (uint)column < (uint)cells.Count ? cells[column] : null;

    private List<TileController?>? RowAt(int layer, int row)
    {
        if ((uint)layer >= (uint)mSlots.Count)
        {
            return null;
        }
        var rows = mSlots[layer];
        return (uint)row < (uint)rows.Count ? rows[row] : null;
    }

    private static bool IsUnmatched(List<TileController?>? cells, int column) =>
        cells is not null && (uint)column < (uint)cells.Count && cells[column] is { mIsMatched: false };

    private void AddOccupant(List<TileController> tiles, int layer, int row, int column)
    {
        var tile = SlotAt(layer, row, column);
        if (tile is not null)
        {
            tiles.Add(tile);
        }
    }
}
