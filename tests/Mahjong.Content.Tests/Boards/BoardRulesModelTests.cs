/*
 * Tests the generator's own model of the game's rules on layouts small enough to work out by hand.
 * LayoutCheck lists structural faults, DealSimulator takes random free pairs until the board is
 * empty or stuck, and BoardLayout and CountFile read the text formats. A tile is anchored at its
 * top left cell and covers two rows and two columns, so neighbours in a row are two columns apart
 * and an odd offset means half a tile.
 */
using Mahjong.BoardGen.Model;

namespace Mahjong.Content.Tests.Boards;

/// <summary>The generator's model of the layout checks and of the first deal, on small hand-made layouts.</summary>
public sealed class BoardRulesModelTests
{
    /// <summary>
    /// The layer count is the highest layer used plus one, so a layout needs at least one tile.
    /// </summary>
    private static BoardLayout Layout(int width, int height, params (int Layer, int Row, int Column)[] tiles) =>
        new(width, height, tiles.Max(t => t.Layer) + 1, tiles.Select(t => new TileAnchor(t.Layer, t.Row, t.Column)));

    private static double FirstDealRate(BoardLayout layout, int trials = 3000)
    {
        var simulator = new DealSimulator(layout);
        var completed = 0;
        for (var i = 0; i < trials; i++)
        {
            // Each trial derives its own generator from a fixed seed and its number, so the
            // measured rate is the same on every run.
            completed += simulator.TryDeal(GenRandom.Derive(5, i)) ? 1 : 0;
        }
        return (double)completed / trials;
    }

    [Fact]
    public void Layout_checks_find_odd_counts_overlaps_missing_support_and_too_many_layers()
    {
        var overlapping = Layout(6, 2, (0, 0, 0), (0, 0, 1), (0, 0, 4), (0, 1, 3));
        // The first two tiles share column 1, and the last two share the cell at row 1, column 4,
        // which makes two overlaps.
        Assert.Equal([LayoutFindingKind.Overlap, LayoutFindingKind.Overlap], LayoutCheck.Run(overlapping).Select(f => f.Kind));

        // A bridge tile resting on two tiles is supported; one reaching past the ground is not.
        var bridge = Layout(6, 2, (0, 0, 0), (0, 0, 2), (1, 0, 1), (1, 0, 3));
        // The tile at column 1 rests on columns 1 and 2, both covered below. The one at column 3
        // also needs column 4, where there is no ground tile.
        Assert.Equal([LayoutFindingKind.MissingSupport], LayoutCheck.Run(bridge).Select(f => f.Kind));
        Assert.EndsWith("is missing ground layer", LayoutCheck.Run(bridge)[0].Message, StringComparison.Ordinal);
        Assert.Empty(LayoutCheck.Run(bridge, allowPartialStack: true));

        var odd = Layout(6, 2, (0, 0, 0), (0, 0, 2), (0, 0, 4));
        Assert.Equal([LayoutFindingKind.OddTileCount], LayoutCheck.Run(odd).Select(f => f.Kind));

        // Sixteen tiles on one spot are even in number and fully supported, so only the layer
        // limit is broken.
        var tall = Layout(2, 2, [.. Enumerable.Range(0, 16).Select(l => (l, 0, 0))]);
        Assert.Equal([LayoutFindingKind.TooManyLayers], LayoutCheck.Run(tall).Select(f => f.Kind));
    }

    [Theory]
    [InlineData("row of two", 1.0)]
    [InlineData("two stacked", 0.0)]
    [InlineData("three stacked beside one", 0.0)]
    [InlineData("one on the middle of three", 2.0 / 3)]
    [InlineData("odd count", 0.0)]
    public void The_deal_picks_random_free_pairs_and_fails_when_fewer_than_two_are_free(string shape, double rate)
    {
        // With three stacked beside one, only the top and the single tile are free. Taking them
        // leaves a stack of two with one free tile, so that deal always fails.
        var layout = shape switch
        {
            "row of two" => Layout(4, 2, (0, 0, 0), (0, 0, 2)),
            "two stacked" => Layout(2, 2, (0, 0, 0), (1, 0, 0)),
            "three stacked beside one" => Layout(6, 2, (0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 0, 4)),
            // Taking both ends first leaves a stack of two: one pick in three.
            "one on the middle of three" => Layout(6, 2, (0, 0, 0), (0, 0, 2), (0, 0, 4), (1, 0, 2)),
            _ => Layout(6, 2, (0, 0, 0), (0, 0, 2), (0, 0, 4)),
        };
        // Compared after rounding to two decimals, since the rate comes from a sample.
        Assert.Equal(rate, FirstDealRate(layout), 2);
    }

    [Fact]
    public void A_tile_is_free_with_one_open_side_and_nothing_on_it_in_the_layer_right_above()
    {
        // Three in a row: the ends are free, the middle is not. A tile two layers up over the left end does not
        // cover it (only the next layer counts); half a tile above the right end covers it.
        var layout = Layout(8, 4, (0, 0, 0), (0, 0, 2), (0, 0, 4), (2, 0, 0), (1, 1, 4), (0, 2, 4), (0, 2, 6));
        var simulator = new DealSimulator(layout);
        // The simulator numbers tiles by their position in layout.Tiles, so the index leads back
        // to the anchor.
        var free = Enumerable.Range(0, layout.Tiles.Count).Where(simulator.IsInitiallyFree).Select(i => layout.Tiles[i]).ToList();

        Assert.Contains(new TileAnchor(0, 0, 0), free);
        Assert.DoesNotContain(new TileAnchor(0, 0, 2), free);
        Assert.DoesNotContain(new TileAnchor(0, 0, 4), free);
        Assert.Contains(new TileAnchor(1, 1, 4), free);
        Assert.Contains(new TileAnchor(2, 0, 0), free);
    }

    [Fact]
    public void A_deal_sequence_redeals_up_to_sixty_times_before_giving_up()
    {
        var hopeless = new DealSimulator(Layout(2, 2, (0, 0, 0), (1, 0, 0)));
        // The first deal and sixty redeals make 61 failed tries, returned as a negative number.
        Assert.Equal(-61, hopeless.DealSequence(new GenRandom(1)));

        var sometimes = new DealSimulator(Layout(6, 2, (0, 0, 0), (0, 0, 2), (0, 0, 4), (1, 0, 2)));
        var deals = Enumerable.Range(0, 200).Select(i => sometimes.DealSequence(GenRandom.Derive(9, i))).ToList();
        // A success returns the number of the deal that worked, from 1 for the first to 61 for the
        // last redeal.
        Assert.All(deals, d => Assert.InRange(d, 1, 61));
        Assert.Contains(deals, d => d > 1);
    }

    [Fact]
    public void Layout_text_is_read_like_the_board_builder_reads_it()
    {
        var xml = "<?xml version=\"1.0\"?><data><board><width> 4 </width><height>4</height></board>"
            + "<layer>1 0\t1 0+\r\n0000+1A10+0000</layer><layer>0000+0100+0000+0000</layer></data>";
        var layout = BoardLayout.Parse(xml);

        // The spaces around the width are ignored, and the layer count comes from the two layer
        // elements.
        Assert.Equal((4, 4, 2), (layout.Width, layout.Height, layout.LayerCount));
        // White space anywhere in a layer is dropped; a letter places nothing outside debug mode.
        Assert.Equal([new(0, 0, 0), new(0, 0, 2), new(0, 2, 0), new(0, 2, 2), new(1, 1, 1)], layout.Tiles);
    }

    /// <summary>
    /// The cases are too few rows, a short row, a width that is no number, no width, no board
    /// element and a document type with an entity.
    /// </summary>
    [Theory]
    [InlineData("<board><width>4</width><height>2</height><layer>1010</layer></board>")]
    [InlineData("<board><width>4</width><height>2</height><layer>101+0000</layer></board>")]
    [InlineData("<board><width>x</width><height>2</height><layer>1010+0000</layer></board>")]
    [InlineData("<board><height>2</height><layer>1010+0000</layer></board>")]
    [InlineData("<layer>1010+0000</layer>")]
    [InlineData("<!DOCTYPE board [<!ENTITY e \"1\">]><board><width>1</width><height>1</height><layer>&e;</layer></board>")]
    public void Layouts_the_builder_cannot_finish_are_refused(string xml) =>
        Assert.Throws<FormatException>(() => BoardLayout.Parse(xml));

    /// <summary>
    /// In the expected values -1 means an item without a readable number, because an attribute
    /// cannot hold nullable ints. In "a:b:7" the value is "b:7", which gives null, while an empty
    /// item or an empty value gives no entry at all.
    /// </summary>
    [Theory]
    [InlineData("levels:6000#\n", new[] { 6000 })]
    [InlineData("1:24#2: 28 #\n3:-4#", new[] { 24, 28, -4 })]
    [InlineData("36#a:b:7#", new[] { 36, -1 })]
    [InlineData("1:24##2:", new[] { 24 })]
    public void Count_files_are_items_whose_value_follows_the_first_colon(string text, int[] values) =>
        Assert.Equal(values.Select(v => v == -1 ? (int?)null : v), CountFile.Values(text));
}
