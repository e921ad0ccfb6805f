using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

// The board's rule queries and grid updates, asked of the slot grid.
public partial class BoardScreenController
{
    /// <summary>The slot grid: the layout's sizes, the padded cells and the rules over them.</summary>
    public SlotGrid<TileController> Slots { get; } = new();

    /// <summary>The slot grid's cells, [layer][row][column].</summary>
    public List<List<List<TileController?>>> mSlots => Slots.Cells;

    /// <summary>The occupants of the four cells right above the tile, or none on the top layer.</summary>
    public List<TileController>? getTilesAbove(TileController tile) => Slots.TilesAbove(tile);

    public List<TileController>? getTilesLeftOf(TileController tile) => Slots.TilesLeftOf(tile);

    public List<TileController>? getTilesRightOf(TileController tile) => Slots.TilesRightOf(tile);

    public bool isCompletelyCoveredAbove(TileController tile) => Slots.IsCompletelyCoveredAbove(tile);

    /// <summary>The free-tile rule: nothing unmatched above, and no unmatched neighbour on at least one side.</summary>
    public bool canTileBeMoved(TileController tile) => Slots.IsFree(tile);

    /// <summary>True when one tile lies directly on the other.</summary>
    public bool isOverlappingY(TileController a, TileController b) => Slots.IsOverlappingY(a, b);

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
    public void removeFromSlot(TileController tile) => Slots.Remove(tile);

    /// <summary>Writes an undone tile back into its four cells.</summary>
    public void addBackToSlotForUndo(TileController tile) => Slots.Place(tile);

    private void addToSlot(TileController tile) => Slots.Place(tile);

    private TileController? SlotAt(int layer, int row, int column) => Slots.At(layer, row, column);
}
