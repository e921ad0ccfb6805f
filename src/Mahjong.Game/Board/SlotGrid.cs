using System.Runtime.InteropServices;

namespace Mahjong.Game.Board;

/// <summary>What the slot grid reads of a tile: its layer, its anchor (the upper-left of its four cells), its face and whether it is matched.</summary>
public interface ISlotTile
{
    int Layer { get; }

    int AnchorRow { get; }

    int AnchorColumn { get; }

    bool IsMatched { get; }

    string Face { get; }
}

/// <summary>
/// The board's slot grid and the rules over it. For every layer, 2 × rows rows of 2 × columns half-tile cells,
/// rows and columns being the layout's ("height" and "width"): a tile anchored at (r, c) fills the cells (r, c),
/// (r, c + 1), (r + 1, c) and (r + 1, c + 1), and the doubled size gives an anchor on the layout's last row or column
/// room for its cells.
/// </summary>
/// <remarks>
/// The free-tile rule reads the layer above and the cells beside a tile; its right edge is the layout's last column,
/// not the padded grid's. A half turn mirrors anchors over the layout's rows and columns (one more where an anchor
/// lies on the last row or column), so the free tiles, the pairs on offer and any move left are the same after it.
/// The nested lists are the board's <c>mSlots</c> as the restart snapshot and the debug tools take them.
/// </remarks>
public sealed class SlotGrid<TTile>
    where TTile : class, ISlotTile
{
    private int _lastAnchorRow = -1;
    private int _lastAnchorColumn = -1;

    /// <summary>The cells, [layer][row][column], each a tile or none.</summary>
    public List<List<List<TTile?>>> Cells { get; private set; } = [];

    public int Layers => Cells.Count;

    /// <summary>The layout's rows ("height"), in half-tile cells; the grid has twice as many.</summary>
    public int Rows { get; private set; }

    /// <summary>The layout's columns ("width"), in half-tile cells; the grid has twice as many.</summary>
    public int Columns { get; private set; }

    public int PaddedRows => 2 * Rows;

    public int PaddedColumns => 2 * Columns;

    /// <summary>The rows a half turn mirrors over: the layout's, or one more when an anchor lies on its last row.</summary>
    public int MirrorRows => Math.Max(Rows, _lastAnchorRow + 2);

    /// <summary>The columns a half turn mirrors over: the layout's, or one more when an anchor lies on its last column.</summary>
    public int MirrorColumns => Math.Max(Columns, _lastAnchorColumn + 2);

    /// <summary>
    /// An empty grid of these sizes, filled into <paramref name="storage"/>'s lists where they reach (a cleared grid
    /// kept for reuse), else into new ones.
    /// </summary>
    public void Reset(int layers, int rows, int columns, List<List<List<TTile?>>>? storage = null)
    {
        Rows = rows;
        Columns = columns;
        _lastAnchorRow = -1;
        _lastAnchorColumn = -1;
        var padded = 2 * rows;
        var paddedColumns = 2 * columns;
        var grid = storage ?? new List<List<List<TTile?>>>(layers);
        if (grid.Count > layers)
        {
            grid.RemoveRange(layers, grid.Count - layers);
        }
        for (var l = 0; l < layers; l++)
        {
            if (l == grid.Count)
            {
                grid.Add(new List<List<TTile?>>(padded));
            }
            var layer = grid[l];
            if (layer.Count > padded)
            {
                layer.RemoveRange(padded, layer.Count - padded);
            }
            for (var r = 0; r < padded; r++)
            {
                if (r == layer.Count)
                {
                    // A row of empty cells, allocated once at its size.
                    layer.Add(new List<TTile?>(paddedColumns));
                }
                var row = layer[r];
                CollectionsMarshal.SetCount(row, paddedColumns);
                CollectionsMarshal.AsSpan(row).Clear();
            }
        }
        Cells = grid;
    }

    /// <summary>Gives up the cells: every row emptied, the grid left without layers; the lists are returned for reuse, or none when there were none.</summary>
    public List<List<List<TTile?>>>? Release()
    {
        var cells = Cells;
        foreach (var layer in cells)
        {
            foreach (var row in layer)
            {
                row.Clear();
            }
        }
        Cells = [];
        return cells.Count > 0 ? cells : null;
    }

    /// <summary>Every cell none; the sizes stay.</summary>
    public void Clear()
    {
        foreach (var layer in Cells)
        {
            foreach (var row in layer)
            {
                CollectionsMarshal.AsSpan(row).Clear();
            }
        }
    }

    public TTile? At(int layer, int row, int column) =>
        RowAt(layer, row) is { } cells && (uint)column < (uint)cells.Count ? cells[column] : null;

    /// <summary>Writes the tile into the four cells of its anchor.</summary>
    public void Place(TTile tile)
    {
        _lastAnchorRow = Math.Max(_lastAnchorRow, tile.AnchorRow);
        _lastAnchorColumn = Math.Max(_lastAnchorColumn, tile.AnchorColumn);
        Write(tile, tile);
    }

    /// <summary>Empties the four cells of the tile's anchor.</summary>
    public void Remove(TTile tile) => Write(tile, null);

    /// <summary>The occupants of the four cells right above the tile, or none on the top layer.</summary>
    public List<TTile>? TilesAbove(TTile tile)
    {
        var l = tile.Layer + 1;
        if (l >= Layers)
        {
            return null;
        }
        int r = tile.AnchorRow, c = tile.AnchorColumn;
        var tiles = new List<TTile>(4);
        AddOccupant(tiles, l, r, c);
        AddOccupant(tiles, l, r, c + 1);
        AddOccupant(tiles, l, r + 1, c);
        AddOccupant(tiles, l, r + 1, c + 1);
        return tiles;
    }

    /// <summary>The occupants of the two cells left of the tile, or none in the first column.</summary>
    public List<TTile>? TilesLeftOf(TTile tile)
    {
        int l = tile.Layer, r = tile.AnchorRow, c = tile.AnchorColumn;
        if (c < 1)
        {
            return null;
        }
        var tiles = new List<TTile>(2);
        AddOccupant(tiles, l, r, c - 1);
        AddOccupant(tiles, l, r + 1, c - 1);
        return tiles;
    }

    /// <summary>The occupants of the two cells right of the tile, or none when its right half is in the layout's last column.</summary>
    public List<TTile>? TilesRightOf(TTile tile)
    {
        int l = tile.Layer, r = tile.AnchorRow, c = tile.AnchorColumn;
        if (c + 1 >= Columns)
        {
            return null;
        }
        var tiles = new List<TTile>(2);
        AddOccupant(tiles, l, r, c + 2);
        AddOccupant(tiles, l, r + 1, c + 2);
        return tiles;
    }

    /// <summary>All four cells above are taken; never on the top layer.</summary>
    public bool IsCompletelyCoveredAbove(TTile tile)
    {
        var l = tile.Layer + 1;
        if (l >= Layers)
        {
            return false;
        }
        int r = tile.AnchorRow, c = tile.AnchorColumn;
        return At(l, r, c) is not null && At(l, r, c + 1) is not null && At(l, r + 1, c) is not null && At(l, r + 1, c + 1) is not null;
    }

    /// <summary>The free-tile rule: nothing unmatched above, and no unmatched neighbour on at least one side.</summary>
    public bool IsFree(TTile tile)
    {
        // Asked for every tile at every pair of a deal: each row of the grid is looked up once.
        int l = tile.Layer, r = tile.AnchorRow, c = tile.AnchorColumn;
        if (l + 1 < Layers)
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
        return c + 1 >= Columns || (!IsUnmatched(row, c + 2) && !IsUnmatched(next, c + 2));
    }

    /// <summary>True when one tile lies directly on the other.</summary>
    public bool IsOverlappingY(TTile a, TTile b) =>
        (TilesAbove(a)?.Contains(b) ?? false) || (TilesAbove(b)?.Contains(a) ?? false);

    /// <summary>Some two free tiles of <paramref name="tiles"/> bear the same face.</summary>
    public bool AnyMoveLeft(IReadOnlyList<TTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (!IsFree(tiles[i]))
            {
                continue;
            }
            for (var j = i + 1; j < tiles.Count; j++)
            {
                if (string.Equals(tiles[j].Face, tiles[i].Face, StringComparison.Ordinal) && IsFree(tiles[j]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Where a half turn puts the anchor (<paramref name="row"/>, <paramref name="column"/>): mirrored in both directions.</summary>
    public (int Row, int Column) Mirror(int row, int column) => (MirrorRows - 2 - row, MirrorColumns - 2 - column);

    /// <summary>
    /// The tile cannot be seen at all: below <paramref name="layerLimit"/>, not at the grid's edge, covered above and
    /// hemmed in on its layer on the left, right and below, and on the layer above to the right and below.
    /// </summary>
    public bool IsHidden(TTile tile, int layerLimit)
    {
        int r = tile.AnchorRow, c = tile.AnchorColumn, l = tile.Layer, u = l + 1;
        var rows = l < Layers ? Cells[l].Count : 0;
        var columns = rows > 0 ? Cells[l][0].Count : 0;
        if (u >= layerLimit || u >= Layers || c == 0 || c + 2 >= columns || r + 2 >= rows)
        {
            return false;
        }
        bool Taken(int layer, int row, int column) => At(layer, row, column) is not null;
        return Taken(u, r, c) && Taken(u, r, c + 1) && Taken(u, r + 1, c) && Taken(u, r + 1, c + 1)
            && Taken(l, r, c - 1) && Taken(l, r + 1, c - 1)
            && Taken(l, r, c + 2) && Taken(l, r + 1, c + 2)
            && Taken(l, r + 2, c) && Taken(l, r + 2, c + 1) && Taken(l, r + 2, c + 2)
            && Taken(u, r + 2, c + 2) && Taken(u, r, c + 2) && Taken(u, r + 1, c + 2) && Taken(u, r + 2, c) && Taken(u, r + 2, c + 1);
    }

    private void Write(TTile tile, TTile? value)
    {
        int l = tile.Layer, r = tile.AnchorRow, c = tile.AnchorColumn;
        Set(l, r, c, value);
        Set(l, r, c + 1, value);
        Set(l, r + 1, c, value);
        Set(l, r + 1, c + 1, value);
    }

    private void Set(int layer, int row, int column, TTile? value)
    {
        if (RowAt(layer, row) is { } cells && (uint)column < (uint)cells.Count)
        {
            cells[column] = value;
        }
    }

    private List<TTile?>? RowAt(int layer, int row)
    {
        if ((uint)layer >= (uint)Cells.Count)
        {
            return null;
        }
        var rows = Cells[layer];
        return (uint)row < (uint)rows.Count ? rows[row] : null;
    }

    private static bool IsUnmatched(List<TTile?>? cells, int column) =>
        cells is not null && (uint)column < (uint)cells.Count && cells[column] is { IsMatched: false };

    private void AddOccupant(List<TTile> tiles, int layer, int row, int column)
    {
        if (At(layer, row, column) is { } tile)
        {
            tiles.Add(tile);
        }
    }
}
