using Mahjong.BoardGen.Model;

namespace Mahjong.BoardGen.Shapes;

/// <summary>
/// A square field of half-tile cells on which a shape is built layer by layer. A tile can only be placed where
/// it overlaps no tile of its layer and, above the ground, stands on tiles over all four of its cells, so every
/// shape built here passes the layout check by construction. Mirror images are taken about the field's centre.
/// </summary>
public sealed class LayoutCanvas
{
    /// <summary>Cells along each side; even, so a tile never overlaps its own mirror image.</summary>
    public const int Size = 112;

    public const int Centre = Size / 2;

    private readonly List<bool[,]> _cells = [];
    private readonly List<HashSet<(int Row, int Column)>> _anchors = [];

    public LayoutCanvas(Symmetry symmetry) => Symmetry = symmetry;

    public Symmetry Symmetry { get; }

    /// <summary>Layers up to the highest one that holds a tile.</summary>
    public int LayerCount => _anchors.FindLastIndex(a => a.Count > 0) + 1;

    public int TileCount => _anchors.Sum(a => a.Count);

    /// <summary>The anchors of one layer in row, then column order.</summary>
    public IReadOnlyList<(int Row, int Column)> Anchors(int layer) =>
        layer < _anchors.Count ? [.. _anchors[layer].OrderBy(a => a.Row).ThenBy(a => a.Column)] : [];

    public bool HasAnchor(int layer, int row, int column) =>
        layer >= 0 && layer < _anchors.Count && _anchors[layer].Contains((row, column));

    public bool IsOccupied(int layer, int row, int column) =>
        layer >= 0 && layer < _cells.Count && row >= 0 && row < Size && column >= 0 && column < Size
        && _cells[layer][row, column];

    public bool CanPlace(int layer, int row, int column)
    {
        if (row < 0 || column < 0 || row + 1 >= Size || column + 1 >= Size)
        {
            return false;
        }
        for (var dr = -1; dr <= 1; dr++)
        {
            for (var dc = -1; dc <= 1; dc++)
            {
                if (HasAnchor(layer, row + dr, column + dc))
                {
                    return false;
                }
            }
        }
        return layer == 0
            || (IsOccupied(layer - 1, row, column) && IsOccupied(layer - 1, row, column + 1)
                && IsOccupied(layer - 1, row + 1, column) && IsOccupied(layer - 1, row + 1, column + 1));
    }

    /// <summary>Whether a tile lies under another (some tile of the next layer covers one of its cells).</summary>
    public bool IsCovered(int layer, int row, int column) =>
        IsOccupied(layer + 1, row, column) || IsOccupied(layer + 1, row, column + 1)
        || IsOccupied(layer + 1, row + 1, column) || IsOccupied(layer + 1, row + 1, column + 1);

    /// <summary>The anchor and its mirror images under the canvas's symmetry, without repeats.</summary>
    public IReadOnlyList<(int Row, int Column)> Orbit(int row, int column)
    {
        var mirroredColumn = Size - 2 - column;
        var mirroredRow = Size - 2 - row;
        var orbit = new List<(int, int)> { (row, column) };
        if (Symmetry != Symmetry.None)
        {
            AddDistinct(orbit, (row, mirroredColumn));
        }
        if (Symmetry == Symmetry.Both)
        {
            AddDistinct(orbit, (mirroredRow, column));
            AddDistinct(orbit, (mirroredRow, mirroredColumn));
        }
        return orbit;
    }

    /// <summary>Places a tile and its mirror images, all or none.</summary>
    public bool Place(int layer, int row, int column)
    {
        var orbit = Orbit(row, column);
        var placed = new List<(int, int)>();
        foreach (var (r, c) in orbit)
        {
            if (!CanPlace(layer, r, c))
            {
                foreach (var (pr, pc) in placed)
                {
                    RemoveOne(layer, pr, pc);
                }
                return false;
            }
            AddOne(layer, r, c);
            placed.Add((r, c));
        }
        return true;
    }

    /// <summary>Removes a tile and its mirror images when none of them has a tile on it; returns how many went.</summary>
    public int Remove(int layer, int row, int column)
    {
        var orbit = Orbit(row, column);
        if (orbit.Any(a => !HasAnchor(layer, a.Row, a.Column) || IsCovered(layer, a.Row, a.Column)))
        {
            return 0;
        }
        foreach (var (r, c) in orbit)
        {
            RemoveOne(layer, r, c);
        }
        return orbit.Count;
    }

    /// <summary>Removes one tile alone (breaking symmetry), when nothing lies on it.</summary>
    public bool RemoveSingle(int layer, int row, int column)
    {
        if (!HasAnchor(layer, row, column) || IsCovered(layer, row, column))
        {
            return false;
        }
        RemoveOne(layer, row, column);
        return true;
    }

    /// <summary>The shape as a layout, moved to the upper-left corner of the smallest grid that holds it.</summary>
    public BoardLayout ToLayout()
    {
        var tiles = new List<TileAnchor>();
        for (var l = 0; l < _anchors.Count; l++)
        {
            tiles.AddRange(_anchors[l].Select(a => new TileAnchor(l, a.Row, a.Column)));
        }
        if (tiles.Count == 0)
        {
            throw new InvalidOperationException("The canvas holds no tile.");
        }
        var minRow = tiles.Min(t => t.Row);
        var minColumn = tiles.Min(t => t.Column);
        var width = tiles.Max(t => t.Column) - minColumn + 2;
        var height = tiles.Max(t => t.Row) - minRow + 2;
        return new BoardLayout(width, height, LayerCount,
            tiles.Select(t => t with { Row = t.Row - minRow, Column = t.Column - minColumn }));
    }

    private void EnsureLayer(int layer)
    {
        while (_anchors.Count <= layer)
        {
            _anchors.Add([]);
            _cells.Add(new bool[Size, Size]);
        }
    }

    private void AddOne(int layer, int row, int column)
    {
        EnsureLayer(layer);
        _anchors[layer].Add((row, column));
        SetCells(layer, row, column, true);
    }

    private void RemoveOne(int layer, int row, int column)
    {
        _anchors[layer].Remove((row, column));
        SetCells(layer, row, column, false);
    }

    private void SetCells(int layer, int row, int column, bool value)
    {
        var cells = _cells[layer];
        cells[row, column] = value;
        cells[row, column + 1] = value;
        cells[row + 1, column] = value;
        cells[row + 1, column + 1] = value;
    }

    private static void AddDistinct(List<(int, int)> list, (int, int) item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
