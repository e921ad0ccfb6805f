using Mahjong.BoardGen.Model;

namespace Mahjong.BoardGen.Shapes;

/// <summary>Ways of raising the next layer on a built one.</summary>
internal static class Stacking
{
    /// <summary>
    /// Tiles straight on top of the tiles of <paramref name="layer"/> that have neighbours on the sides asked
    /// for, so the layer above shrinks by one tile on those sides.
    /// </summary>
    public static int Inset(LayoutCanvas canvas, int layer, bool horizontal, bool vertical, double dropChance, GenRandom random) =>
        Raise(canvas, layer, dropChance, random, (r, c) =>
            (!horizontal || (HasNear(canvas, layer, r, c - 2, rows: true) && HasNear(canvas, layer, r, c + 2, rows: true)))
            && (!vertical || (HasNear(canvas, layer, r - 2, c, rows: false) && HasNear(canvas, layer, r + 2, c, rows: false)))
                ? (r, c)
                : null);

    /// <summary>Tiles shifted by half a tile against those below, each resting on two or four of them.</summary>
    public static int Offset(LayoutCanvas canvas, int layer, int rowShift, int columnShift, double dropChance, GenRandom random) =>
        Raise(canvas, layer, dropChance, random, (r, c) => (r + rowShift, c + columnShift));

    /// <summary>Tiles straight on top of every tile of the layer that the filter keeps.</summary>
    public static int Aligned(LayoutCanvas canvas, int layer, Func<int, int, bool> keep, double dropChance, GenRandom random) =>
        Raise(canvas, layer, dropChance, random, (r, c) => keep(r, c) ? (r, c) : null);

    /// <summary>A stack of tiles on one ground anchor (and its mirror images) up to the given layer count.</summary>
    public static void Tower(LayoutCanvas canvas, int row, int column, int fromLayer, int height)
    {
        for (var l = fromLayer + 1; l < fromLayer + height; l++)
        {
            if (!canvas.HasAnchor(l - 1, row, column) || !canvas.Place(l, row, column))
            {
                return;
            }
        }
    }

    private static int Raise(LayoutCanvas canvas, int layer, double dropChance, GenRandom random, Func<int, int, (int, int)?> target)
    {
        var placed = 0;
        var decided = new HashSet<(int, int)>();
        foreach (var (r, c) in canvas.Anchors(layer))
        {
            if (target(r, c) is not var (tr, tc))
            {
                continue;
            }
            var orbit = canvas.Orbit(tr, tc);
            var key = orbit.Min();
            if (!decided.Add(key))
            {
                continue;
            }
            if (dropChance > 0 && random.Chance(dropChance))
            {
                continue;
            }
            if (canvas.Place(layer + 1, tr, tc))
            {
                placed += orbit.Count;
            }
        }
        return placed;
    }

    /// <summary>A tile anchored at (r, c) or half a tile off it, along the rows or along the columns.</summary>
    private static bool HasNear(LayoutCanvas canvas, int layer, int r, int c, bool rows) =>
        rows
            ? canvas.HasAnchor(layer, r - 1, c) || canvas.HasAnchor(layer, r, c) || canvas.HasAnchor(layer, r + 1, c)
            : canvas.HasAnchor(layer, r, c - 1) || canvas.HasAnchor(layer, r, c) || canvas.HasAnchor(layer, r, c + 1);
}
