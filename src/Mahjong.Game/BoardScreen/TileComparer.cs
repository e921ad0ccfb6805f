namespace Mahjong.Game.BoardScreen;

/// <summary>Orders tiles by their distance from the point (0, 10000): nearest first. Sets each tile's scratch values.</summary>
public class TileComparer : IComparer<TileController?>
{
    public int Compare(TileController? a, TileController? b)
    {
        if (a is null)
        {
            // Two missing tiles are equal, so sorting stays consistent.
            return b is null ? 0 : -1;
        }
        if (b is null)
        {
            return 1;
        }
        var da = Measure(a);
        var db = Measure(b);
        return da > db ? 1 : da < db ? -1 : 0;
    }

    /// <summary>
    /// Sorts as <see cref="Compare"/> orders, measuring each tile once instead of at every comparison (each
    /// measure walks the tile's parents for its world position).
    /// </summary>
    public static void Sort(List<TileController> tiles)
    {
        foreach (var tile in tiles)
        {
            Measure(tile);
        }
        tiles.Sort(ByMeasuredDistance);
    }

    private static readonly Comparison<TileController> ByMeasuredDistance =
        static (a, b) => a.sortingDistance > b.sortingDistance ? 1 : a.sortingDistance < b.sortingDistance ? -1 : 0;

    private static float Measure(TileController tile)
    {
        var p = tile.Transform.Position;
        var dy = 10000f - p.Y;
        tile.sortingDistance = MathF.Sqrt((p.X * p.X) + (dy * dy));
        tile.dy = MathF.Abs(dy);
        return tile.sortingDistance;
    }
}
