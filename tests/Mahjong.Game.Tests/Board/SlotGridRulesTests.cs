using Mahjong.Game.Board;

namespace Mahjong.Game.Tests.Board;

/// <summary>The slot grid on its own, over small grids written as layers of rows: '1' places a tile, a letter a tile of that face.</summary>
public sealed class SlotGridRulesTests
{
    private sealed class Tile(int layer, int row, int column, string face) : ISlotTile
    {
        public int Layer { get; } = layer;

        public int AnchorRow { get; set; } = row;

        public int AnchorColumn { get; set; } = column;

        public bool IsMatched { get; set; }

        public string Face { get; } = face;

        public override string ToString() => $"{Layer}/{AnchorRow}/{AnchorColumn}";
    }

    private static (SlotGrid<Tile> Grid, List<Tile> Tiles) Build(int width, int height, params string[] layers)
    {
        var grid = new SlotGrid<Tile>();
        grid.Reset(layers.Length, height, width);
        var tiles = new List<Tile>();
        for (var l = 0; l < layers.Length; l++)
        {
            var rows = layers[l].Split('+');
            for (var r = 0; r < height; r++)
            {
                for (var c = 0; c < width; c++)
                {
                    var cell = rows[r][c];
                    if (cell == '1' || char.IsAsciiLetter(cell))
                    {
                        var tile = new Tile(l, r, c, cell == '1' ? "x" + tiles.Count : cell.ToString());
                        grid.Place(tile);
                        tiles.Add(tile);
                    }
                }
            }
        }
        return (grid, tiles);
    }

    private static string Names(IEnumerable<Tile> tiles) => string.Join(" ", tiles.Select(t => t.ToString()).Order(StringComparer.Ordinal));

    public static TheoryData<int, int, string[], string, string> RuleCases() => new()
    {
        // A row of three: the ends are free, the middle one has a neighbour on each side.
        { 6, 2, ["101010+000000"], "0/0/0 0/0/4", "" },
        // Odd width, an anchor on the last column: nothing lies to its right.
        { 7, 2, ["1010101+0000000"], "0/0/0 0/0/6", "" },
        // A neighbour half a row lower still touches; one a whole tile lower does not.
        { 10, 4, ["1000100010+0010000000+0000000000+0000000000"], "0/0/0 0/0/4 0/0/8", "" },
        { 8, 4, ["10001000+00000000+00100010+00000000"], "0/0/0 0/0/4 0/2/2 0/2/6", "" },
        // Half a tile on top blocks the tile under it without covering it; a tile right on top covers it.
        { 8, 2, ["10100010+00000000", "01000000+00000000"], "0/0/6 1/0/1", "" },
        { 6, 2, ["101010+000000", "100000+000000"], "0/0/4 1/0/0", "0/0/0" },
        // Three layers: only the layer right above counts.
        { 6, 2, ["101010+000000", "001000+000000", "001000+000000"], "0/0/0 0/0/4 2/0/2", "0/0/2 1/0/2" },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void The_free_tile_rule_and_the_tiles_above(int width, int height, string[] layers, string free, string covered)
    {
        var (grid, tiles) = Build(width, height, layers);

        Assert.Equal(free, Names(tiles.Where(grid.IsFree)));
        Assert.Equal(covered, Names(tiles.Where(grid.IsCompletelyCoveredAbove)));
        Assert.All(tiles, t => Assert.Equal(t.Layer + 1 >= grid.Layers, grid.TilesAbove(t) is null));
        Assert.All(tiles.Where(grid.IsCompletelyCoveredAbove), t => Assert.Equal(4, grid.TilesAbove(t)!.Count));
    }

    [Fact]
    public void A_matched_neighbour_or_a_tile_taken_off_no_longer_blocks()
    {
        var (grid, tiles) = Build(6, 2, "101010+000000", "001000+000000");
        var middle = tiles.Single(t => t.ToString() == "0/0/2");
        Assert.False(grid.IsFree(middle));

        tiles.Single(t => t.ToString() == "1/0/2").IsMatched = true;
        Assert.False(grid.IsFree(middle));
        tiles.Single(t => t.ToString() == "0/0/0").IsMatched = true;
        Assert.True(grid.IsFree(middle));
        grid.Remove(tiles.Single(t => t.ToString() == "1/0/2"));
        Assert.Empty(grid.TilesAbove(middle)!);
    }

    public static TheoryData<int, int, string[]> TurnCases() => new()
    {
        { 6, 2, ["ab0ab0+000000"] },
        { 7, 5, ["a0b0a0b+0000000+0000000+0000000+0000a0b"] },
        { 9, 5, ["a0b0c0d00+000000000+0a0b0c0d0+000000000+a0c000000"] },
        { 8, 6, ["a0b0c0d0+00000000+a0b0c0d0+00000000+a0b0c0d0+00000000", "00000000+00000000+00a0b000+00000000+00000000+00000000"] },
        { 11, 7, ["a0b0c0d0a00+00000000000+00b0c0d0a00+00000000000+a0b0c000000+00000000000+00000000000",
            "00000000000+00000000000+0000d0b0000+00000000000+00000000000+00000000000+00000000000",
            "00000000000+00000000000+00000c00000+00000000000+00000000000+00000000000+00000000000"] },
    };

    // A half turn mirrors every anchor over the layout's size (widened by one for an anchor on its last row or
    // column): the free tiles, the covered ones and any move left are the same after it, matched tiles or not; a
    // second turn gives the first anchors back.
    [Theory]
    [MemberData(nameof(TurnCases))]
    public void A_turn_keeps_the_rules_and_a_second_turn_gives_the_anchors_back(int width, int height, string[] layers)
    {
        var (grid, tiles) = Build(width, height, layers);
        var anchors = tiles.ToDictionary(t => t, t => (t.AnchorRow, t.AnchorColumn));
        foreach (var matched in new[] { 0, 2 })
        {
            foreach (var tile in tiles.Take(matched))
            {
                tile.IsMatched = true;
                grid.Remove(tile);
            }
            var left = tiles.Where(t => !t.IsMatched).ToList();
            var (free, covered, anyMove) = (left.Where(grid.IsFree).ToHashSet(), left.Where(grid.IsCompletelyCoveredAbove).ToHashSet(), grid.AnyMoveLeft(left));

            Turn(grid, left);
            Assert.True(free.SetEquals(left.Where(grid.IsFree)), $"free before: {Names(free)}; after: {Names(left.Where(grid.IsFree))}");
            Assert.True(covered.SetEquals(left.Where(grid.IsCompletelyCoveredAbove)));
            Assert.Equal(anyMove, grid.AnyMoveLeft(left));
            Assert.All(left, t => Assert.Same(t, grid.At(t.Layer, t.AnchorRow + 1, t.AnchorColumn + 1)));

            Turn(grid, left);
            Assert.All(left, t => Assert.Equal(anchors[t], (t.AnchorRow, t.AnchorColumn)));
            Assert.True(free.SetEquals(left.Where(grid.IsFree)));
        }
    }

    private static void Turn(SlotGrid<Tile> grid, List<Tile> tiles)
    {
        grid.Clear();
        foreach (var tile in tiles)
        {
            (tile.AnchorRow, tile.AnchorColumn) = grid.Mirror(tile.AnchorRow, tile.AnchorColumn);
            grid.Place(tile);
        }
    }

    [Theory]
    [InlineData(4, 4, "1010+0000+1010+0000", 0, 0, 2, 2)]
    [InlineData(6, 2, "101010+000000", 0, 4, 0, 0)]
    // An anchor on the last column and row widens the mirror by one, so that it lands on the first.
    [InlineData(7, 3, "1000001+0000000+0000001", 2, 6, 0, 0)]
    [InlineData(7, 3, "1000001+0000000+0000001", 0, 0, 2, 6)]
    public void The_mirror_of_a_half_turn(int width, int height, string layer, int row, int column, int mirroredRow, int mirroredColumn)
    {
        var (grid, _) = Build(width, height, layer);

        Assert.Equal((mirroredRow, mirroredColumn), grid.Mirror(row, column));
    }

    [Theory]
    [InlineData(1, 4, 4)]
    [InlineData(3, 5, 7)]
    public void The_grid_is_its_layers_of_twice_the_layouts_rows_and_columns_and_its_lists_are_kept_for_the_next(int layers, int rows, int columns)
    {
        var (grid, tiles) = Build(6, 4, "101010+000000+101010+000000", "101010+000000+101010+000000");
        var kept = grid.Release();
        Assert.NotNull(kept);
        Assert.Empty(grid.Cells);
        Assert.Null(grid.At(0, 0, 0));
        Assert.False(grid.IsCompletelyCoveredAbove(tiles[0]));

        grid.Reset(layers, rows, columns, kept);

        Assert.Same(kept, grid.Cells);
        Assert.Equal((layers, rows, columns), (grid.Layers, grid.Rows, grid.Columns));
        Assert.All(grid.Cells, layer =>
        {
            Assert.Equal(2 * rows, layer.Count);
            Assert.All(layer, row => Assert.Equal(2 * columns, row.Count));
            Assert.All(layer, row => Assert.All(row, Assert.Null));
        });
        Assert.Equal((rows, columns), (grid.MirrorRows, grid.MirrorColumns));
    }
}
