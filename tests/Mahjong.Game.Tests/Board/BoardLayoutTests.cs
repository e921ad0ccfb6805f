/*
 * Checks how board layouts are read from XML and how tiles are sorted by distance. Parsing either
 * succeeds with a layout or fails with a null layout and a reason, and the tests cover both
 * outcomes. The sorting tests place real tile components in a headless host and hold the fast list
 * sort to the order that the comparer gives.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Tests.Board;

public class BoardLayoutTests
{
    [Fact]
    public void White_space_inside_a_layer_does_not_change_its_grid()
    {
        // A plus sign separates the rows of a layer, and each character in a row is one column, so
        // this is a grid of 4 by 2.
        const string plain = "<board><width>4</width><height>2</height><layer>1010+0000</layer></board>";
        const string spaced = "<board>\n <width> 4 </width><height>\t2</height>\n <layer>\n  1 0 1 0 +\r\n  0\t0 0 0\n </layer></board>";

        Assert.True(BoardLayout.TryParse(plain, out var a, out _));
        Assert.True(BoardLayout.TryParse(spaced, out var b, out _));
        Assert.Equal(a!.LayerRows[0], b!.LayerRows[0]);
        Assert.Equal((4, 2), (b.Width, b.Height));
    }

    [Fact]
    public void The_first_board_element_and_every_layer_anywhere_in_the_document_are_read_in_order()
    {
        const string xml = "<root><meta><layer>11+11</layer></meta><board><width>2</width><height>2</height></board>" +
            "<board><width>9</width><height>9</height></board><x><layer>10+00</layer></x></root>";

        Assert.True(BoardLayout.TryParse(xml, out var layout, out _));
        Assert.Equal((2, 2, 2), (layout!.Width, layout.Height, layout.LayerCount));
        // Layers count from 0 in document order, across the whole document: 11+11 in the meta
        // element comes before the board and is layer 0, while 10+00 is layer 1.
        Assert.Equal('1', layout.Cell(0, 1, 1));
        Assert.Equal('0', layout.Cell(1, 1, 1));
    }

    [Theory]
    [InlineData("<board><width>4</width><height>2</height><layer>1010+0000</layer>", "not well-formed")]
    [InlineData("<level><width>4</width><height>2</height><layer>1010+0000</layer></level>", "no board element")]
    [InlineData("<board><width>four</width><height>2</height><layer>1010+0000</layer></board>", "width is not a number")]
    [InlineData("<board><width>4</width><layer>1010+0000</layer></board>", "height is not a number")]
    [InlineData("<board><width>0</width><height>2</height><layer></layer></board>", "not positive")]
    [InlineData("<board><width>4</width><height>3</height><layer>1010+0000</layer></board>", "fewer than the height")]
    [InlineData("<board><width>4</width><height>2</height><layer>1010+000</layer></board>", "fewer than the width")]
    [InlineData("<board><width>4</width><height>2</height></board>", "no layer element")]
    [InlineData("<!DOCTYPE board [<!ENTITY e \"1\">]><board><width>4</width><height>2</height><layer>&e;010+0000</layer></board>", "not well-formed")]
    public void A_layout_that_cannot_be_built_is_refused_with_its_reason(string xml, string reason)
    {
        // Most rows break one thing in an otherwise valid layout. In the last one the entity would
        // expand to 1 and complete the grid, but a document type declaration is refused instead of
        // expanded.
        Assert.False(BoardLayout.TryParse(xml, out var layout, out var error));
        Assert.Null(layout);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Tiles_order_by_distance_from_the_point_high_above_and_missing_tiles_first()
    {
        using var host = new HeadlessHost();
        var comparer = new TileComparer();
        var high = Tile(new Vector3(0f, 50f, 0f));
        var low = Tile(new Vector3(0f, -50f, 0f));

        Assert.Equal(0, comparer.Compare(null, null));
        Assert.Equal(-1, comparer.Compare(null, low));
        Assert.Equal(1, comparer.Compare(low, null));
        Assert.Equal(-1, comparer.Compare(high, low));
        Assert.Equal(1, comparer.Compare(low, high));
        Assert.Equal(0, comparer.Compare(high, high));
        // Both tiles have x = 0, so the distance is purely vertical from a point at height 10000:
        // 10000 + 50 for the low tile and 10000 - 50 for the high one.
        Assert.Equal(10050f, low.dy);
        Assert.Equal(9950f, high.sortingDistance);
    }

    [Fact]
    public void Sorting_with_each_tile_measured_once_gives_the_comparer_order_ties_included()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        // The upper bound of Next is exclusive, so there are 8 by 8 possible places for 60 tiles
        // and ties are very likely. The fixed seed repeats the same places on each run.
        var tiles = Enumerable.Range(0, 60).Select(_ => Tile(new Vector3(random.Next(-4, 4) * 20f, random.Next(-4, 4) * 25f, 0f))).ToList();
        var expected = tiles.ToList();
        // List.Sort is not stable, so the order of ties depends on the comparisons made. Both
        // sorts start from the same sequence, and the result is compared tile by tile.
        expected.Sort(new TileComparer());

        TileComparer.Sort(tiles);

        Assert.Equal(expected, tiles);
    }

    private static TileController Tile(Vector3 position)
    {
        var tile = new SceneObject("Tile").AddComponent<TileController>();
        tile.Transform.Position = position;
        return tile;
    }
}
