namespace Mahjong.BoardGen.Model;

/// <summary>
/// The board's first deal, modelled for one layout: pairs of tiles that are free once every tile dealt so far
/// is gone are picked at random, exactly as the board picks them, until no tile is left or the pick runs into
/// a corner; a deal that runs into a corner is started again, up to 61 deals in all.
/// </summary>
/// <remarks>
/// Faces do not change whether a deal completes, so only the picking is modelled. The free-tile rule is the
/// board's: nothing unmatched in the four cells of the layer directly above, and no unmatched tile on at least
/// one side (the two cells left of the tile, or the two cells right of it).
/// </remarks>
public sealed class DealSimulator
{
    /// <summary>Failed deals tolerated before the board gives up: 60, so at most 61 deals are tried.</summary>
    public const int MaxFailedDeals = 60;

    private readonly int _count;
    private readonly int[][] _above;
    private readonly int[][] _dependsAbove;
    private readonly int[][] _dependsLeft;
    private readonly int[][] _dependsRight;
    private readonly int[] _initialAbove;
    private readonly int[] _initialLeft;
    private readonly int[] _initialRight;

    private readonly int[] _liveAbove;
    private readonly int[] _liveLeft;
    private readonly int[] _liveRight;
    private readonly bool[] _dealt;
    private readonly int[] _free;
    private readonly int[] _freePosition;
    private int _freeCount;

    public DealSimulator(BoardLayout layout)
    {
        var tiles = layout.Tiles;
        _count = tiles.Count;
        var grid = new int[layout.LayerCount, 2 * layout.Height, 2 * layout.Width];
        for (var l = 0; l < layout.LayerCount; l++)
        {
            for (var r = 0; r < 2 * layout.Height; r++)
            {
                for (var c = 0; c < 2 * layout.Width; c++)
                {
                    grid[l, r, c] = -1;
                }
            }
        }
        for (var i = 0; i < _count; i++)
        {
            foreach (var (r, c) in LayoutCheck.Cells(tiles[i]))
            {
                grid[tiles[i].Layer, r, c] = i;
            }
        }

        var above = new List<int>[_count];
        var dependsAbove = NewLists(_count);
        var dependsLeft = NewLists(_count);
        var dependsRight = NewLists(_count);
        _initialAbove = new int[_count];
        _initialLeft = new int[_count];
        _initialRight = new int[_count];
        for (var i = 0; i < _count; i++)
        {
            var (l, r, c) = tiles[i];
            above[i] = [];
            if (l + 1 < layout.LayerCount)
            {
                Collect(above[i], grid[l + 1, r, c], grid[l + 1, r, c + 1], grid[l + 1, r + 1, c], grid[l + 1, r + 1, c + 1]);
            }
            var left = new List<int>();
            if (c >= 1)
            {
                Collect(left, grid[l, r, c - 1], grid[l, r + 1, c - 1]);
            }
            var right = new List<int>();
            if (c + 1 < layout.Width)
            {
                Collect(right, grid[l, r, c + 2], grid[l, r + 1, c + 2]);
            }
            foreach (var a in above[i])
            {
                dependsAbove[a].Add(i);
            }
            foreach (var a in left)
            {
                dependsLeft[a].Add(i);
            }
            foreach (var a in right)
            {
                dependsRight[a].Add(i);
            }
            _initialAbove[i] = above[i].Count;
            _initialLeft[i] = left.Count;
            _initialRight[i] = right.Count;
        }
        _above = above.Select(a => a.ToArray()).ToArray();
        _dependsAbove = dependsAbove.Select(a => a.ToArray()).ToArray();
        _dependsLeft = dependsLeft.Select(a => a.ToArray()).ToArray();
        _dependsRight = dependsRight.Select(a => a.ToArray()).ToArray();

        _liveAbove = new int[_count];
        _liveLeft = new int[_count];
        _liveRight = new int[_count];
        _dealt = new bool[_count];
        _free = new int[_count];
        _freePosition = new int[_count];
    }

    public int TileCount => _count;

    /// <summary>
    /// One deal sequence as the board runs it: up to 61 deals. Returns the number of deals made, negative when
    /// the board gave up (then it is −61).
    /// </summary>
    public int DealSequence(GenRandom random)
    {
        for (var deal = 1; deal <= MaxFailedDeals + 1; deal++)
        {
            if (TryDeal(random))
            {
                return deal;
            }
        }
        return -(MaxFailedDeals + 1);
    }

    /// <summary>One deal: true when every tile was dealt, false when a pick ran into a corner.</summary>
    public bool TryDeal(GenRandom random)
    {
        Reset();
        var remaining = _count;
        while (remaining > 0)
        {
            var count = _freeCount;
            var tries = 0;
            var found = false;
            while (tries <= 99 && count >= 2 && !found)
            {
                if (count == 2 && IsOverlappingY(_free[0], _free[1]))
                {
                    tries = 2000;
                }
                tries++;
                var i1 = random.Next(count);
                var i2 = random.Next(count);
                if (i1 != i2)
                {
                    found = true;
                    var tile1 = _free[i1];
                    var tile2 = _free[i2];
                    Deal(tile1);
                    Deal(tile2);
                    remaining -= 2;
                }
            }
            if ((count <= 2 && !found) || (count <= 9 && tries > 50))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether a tile is free on the full board (nothing dealt).</summary>
    public bool IsInitiallyFree(int tile) =>
        _initialAbove[tile] == 0 && (_initialLeft[tile] == 0 || _initialRight[tile] == 0);

    private bool IsOverlappingY(int a, int b) => Array.IndexOf(_above[a], b) >= 0 || Array.IndexOf(_above[b], a) >= 0;

    private void Reset()
    {
        Array.Copy(_initialAbove, _liveAbove, _count);
        Array.Copy(_initialLeft, _liveLeft, _count);
        Array.Copy(_initialRight, _liveRight, _count);
        Array.Clear(_dealt);
        _freeCount = 0;
        for (var i = 0; i < _count; i++)
        {
            _freePosition[i] = -1;
            if (IsFree(i))
            {
                AddFree(i);
            }
        }
    }

    private bool IsFree(int i) => _liveAbove[i] == 0 && (_liveLeft[i] == 0 || _liveRight[i] == 0);

    private void Deal(int tile)
    {
        _dealt[tile] = true;
        RemoveFree(tile);
        foreach (var t in _dependsAbove[tile])
        {
            _liveAbove[t]--;
            Refresh(t);
        }
        foreach (var t in _dependsLeft[tile])
        {
            _liveLeft[t]--;
            Refresh(t);
        }
        foreach (var t in _dependsRight[tile])
        {
            _liveRight[t]--;
            Refresh(t);
        }
    }

    private void Refresh(int t)
    {
        if (!_dealt[t] && _freePosition[t] < 0 && IsFree(t))
        {
            AddFree(t);
        }
    }

    private void AddFree(int t)
    {
        _freePosition[t] = _freeCount;
        _free[_freeCount++] = t;
    }

    private void RemoveFree(int t)
    {
        var p = _freePosition[t];
        if (p < 0)
        {
            return;
        }
        var last = _free[--_freeCount];
        _free[p] = last;
        _freePosition[last] = p;
        _freePosition[t] = -1;
    }

    private static void Collect(List<int> into, params ReadOnlySpan<int> cells)
    {
        foreach (var cell in cells)
        {
            if (cell >= 0 && !into.Contains(cell))
            {
                into.Add(cell);
            }
        }
    }

    private static List<int>[] NewLists(int n)
    {
        var lists = new List<int>[n];
        for (var i = 0; i < n; i++)
        {
            lists[i] = [];
        }
        return lists;
    }
}
