using Mahjong.BoardGen.Model;

namespace Mahjong.BoardGen.Shapes;

/// <summary>Takes tiles off a shape, mirror images together, until it has exactly the tile count asked for.</summary>
public static class Trimmer
{
    /// <summary>
    /// Removes uncovered tiles: with <paramref name="fromTop"/> the highest layers go first (peaks are levelled),
    /// otherwise tiles with few neighbours (the ragged edges). False when the count cannot be met.
    /// </summary>
    public static bool TrimTo(LayoutCanvas canvas, int target, bool fromTop, GenRandom random)
    {
        while (canvas.TileCount > target)
        {
            var excess = canvas.TileCount - target;
            var candidates = new List<(int Layer, int Row, int Column, double Weight)>();
            for (var l = canvas.LayerCount - 1; l >= 0; l--)
            {
                foreach (var (r, c) in canvas.Anchors(l))
                {
                    if (canvas.IsCovered(l, r, c) || canvas.Orbit(r, c).Count > excess)
                    {
                        continue;
                    }
                    var weight = fromTop ? Math.Pow(4, l) : 1.0 / (1 + Neighbours(canvas, l, r, c));
                    candidates.Add((l, r, c, weight * (0.5 + random.NextDouble())));
                }
            }
            if (candidates.Count > 0)
            {
                var best = candidates.MaxBy(x => x.Weight);
                if (canvas.Remove(best.Layer, best.Row, best.Column) > 0)
                {
                    continue;
                }
            }
            // No mirror set fits the excess: give up symmetry for the last tile or two.
            if (!RemoveAnySingle(canvas, random))
            {
                return false;
            }
        }
        return canvas.TileCount == target;
    }

    private static bool RemoveAnySingle(LayoutCanvas canvas, GenRandom random)
    {
        var top = canvas.LayerCount - 1;
        for (var l = top; l >= 0; l--)
        {
            var anchors = canvas.Anchors(l).Where(a => !canvas.IsCovered(l, a.Row, a.Column)).ToList();
            if (anchors.Count > 0)
            {
                var (r, c) = random.Pick(anchors);
                return canvas.RemoveSingle(l, r, c);
            }
        }
        return false;
    }

    private static int Neighbours(LayoutCanvas canvas, int layer, int row, int column)
    {
        var n = 0;
        for (var dr = -2; dr <= 2; dr++)
        {
            for (var dc = -2; dc <= 2; dc++)
            {
                if ((dr != 0 || dc != 0) && canvas.HasAnchor(layer, row + dr, column + dc))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
