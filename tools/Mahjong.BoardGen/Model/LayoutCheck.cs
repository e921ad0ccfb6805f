namespace Mahjong.BoardGen.Model;

/// <summary>
/// The checks the game runs over its layouts: an even tile count, no two tiles of a layer overlapping, every
/// tile above the ground standing on tiles over all four of its cells (unless the record allows partial
/// stacks), and no more layers than the board has layer objects for.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The board has one layer object per layer, "Layer1" to "Layer15".</summary>
    public const int MaxNumberOfLayers = 15;

    public static IReadOnlyList<LayoutFinding> Run(BoardLayout layout, bool allowPartialStack = false)
    {
        var findings = new List<LayoutFinding>();
        if (layout.Tiles.Count % 2 != 0)
        {
            findings.Add(new(LayoutFindingKind.OddTileCount, $"ODD NUMBER OF TILES!!! ({layout.Tiles.Count})"));
        }
        if (layout.LayerCount > MaxNumberOfLayers)
        {
            findings.Add(new(LayoutFindingKind.TooManyLayers, $"{layout.LayerCount} layers exceed the maximum of {MaxNumberOfLayers}"));
        }

        var anchors = new HashSet<TileAnchor>(layout.Tiles);
        foreach (var t in layout.Tiles)
        {
            // Anchors within one row and one column of each other share at least one cell.
            for (var dr = 0; dr <= 1; dr++)
            {
                for (var dc = -1; dc <= 1; dc++)
                {
                    if ((dr == 0 && dc <= 0) || !anchors.Contains(t with { Row = t.Row + dr, Column = t.Column + dc }))
                    {
                        continue;
                    }
                    findings.Add(new(LayoutFindingKind.Overlap,
                        $"tile at row {t.Row}, column {t.Column} overlaps the tile at row {t.Row + dr}, column {t.Column + dc} on layer {t.Layer}"));
                }
            }
            if (t.Layer == 0 || allowPartialStack)
            {
                continue;
            }
            foreach (var (r, c) in Cells(t))
            {
                if (!IsCellCovered(anchors, t.Layer - 1, r, c))
                {
                    findings.Add(new(LayoutFindingKind.MissingSupport,
                        $"tile at row {t.Row}, column {t.Column} on layer {t.Layer}: cell ({r}, {c}) is missing ground layer"));
                    break;
                }
            }
        }
        return findings;
    }

    /// <summary>The four half-tile cells a tile covers.</summary>
    public static IEnumerable<(int Row, int Column)> Cells(TileAnchor t)
    {
        yield return (t.Row, t.Column);
        yield return (t.Row, t.Column + 1);
        yield return (t.Row + 1, t.Column);
        yield return (t.Row + 1, t.Column + 1);
    }

    private static bool IsCellCovered(HashSet<TileAnchor> anchors, int layer, int r, int c) =>
        anchors.Contains(new(layer, r, c)) || anchors.Contains(new(layer, r - 1, c))
        || anchors.Contains(new(layer, r, c - 1)) || anchors.Contains(new(layer, r - 1, c - 1));
}
