/*
 * Checks the committed board content as a whole: section names and sizes, the two count files, the
 * first-time player's section, and the layouts themselves. Most tests flatten the numbered
 * sections into one list through AllRecords, so a record's place in that list is its level minus
 * one. Layouts are then read with BoardLayoutGrid, and one test holds that reader against
 * BoardLayout.
 */
using Mahjong.BoardGen.Generation;
using Mahjong.BoardGen.Model;
using Mahjong.Content.Boards;

namespace Mahjong.Content.Tests.Boards;

/// <summary>The boards the game ships, read back as the game reads them.</summary>
public sealed class CommittedBoardsTests
{
    private const int Levels = 6000;

    /// <summary>
    /// A section that cannot be found adds nothing here instead of failing, so a gap shows as a
    /// short list; the first test asserts that each numbered section is there.
    /// </summary>
    private static IReadOnlyList<BoardRecord> AllRecords() =>
        [.. BoardContent.NumberedSectionNames.SelectMany(n => BoardContent.TryGetSection(n, out var s) ? s.Records : [])];

    [Fact]
    public void Six_thousand_levels_in_120_sections_of_fifty_named_as_the_lookup_expects()
    {
        var levelCount = CountFile.Values(BoardContent.GetText(BoardSectionNames.LevelCountFile)!);
        Assert.Equal(Levels, levelCount[0]);

        var names = BoardContent.NumberedSectionNames;
        // Compares in order, because the level numbering of the flattened list rests on the order
        // of the names.
        Assert.Equal(Enumerable.Range(0, 120).Select(BoardSectionNames.ForSection), names);
        Assert.Equal("BoardsData59_1", names[^1]);
        foreach (var name in names)
        {
            Assert.True(BoardContent.TryGetSection(name, out var section), name);
            Assert.Equal(50, section.Records.Count);
        }
        var records = AllRecords();
        Assert.Equal(Enumerable.Range(1, Levels).Select(BoardSet.RecordName), records.Select(r => r.Name));
        // Level 151 has section index 150 / 50 = 3 and opens that section, so its record must be
        // the first one there.
        Assert.Equal("Board0151", BoardContent.TryGetSection(BoardSectionNames.ForLevel(151), out var s3) ? s3.Records[0].Name : null);
    }

    [Fact]
    public void Count_files_use_the_item_syntax_and_match_the_layouts()
    {
        Assert.Equal("levels:6000#\n", BoardContent.GetText(BoardSectionNames.LevelCountFile));
        var text = BoardContent.GetText(BoardSectionNames.TileCountsFile)!;
        var items = text.Split('#');
        // One "level:tiles" item per level; the text ends with '#', leaving an empty last item.
        Assert.Equal(Levels + 1, items.Length);
        Assert.Equal("1:", items[0][..2]);
        // The newline after each '#' stays at the head of the next piece, so level 6000, at index
        // 5999, begins with it and the piece after the last '#' is a lone newline.
        Assert.Equal("\n6000:", items[Levels - 1][..6]);
        Assert.Equal("\n", items[Levels]);

        var counts = CountFile.Values(text);
        var records = AllRecords();
        // The counts are matched by position: the count at index i must equal the anchors of the
        // board for level i + 1.
        Assert.Equal(records.Select(r => BoardLayoutGrid.Read(r.XmlTextData).Anchors.Count), counts.Select(c => c!.Value));
    }

    [Fact]
    public void A_first_time_player_gets_the_first_ten_levels_which_are_gentle()
    {
        Assert.True(BoardContent.TryGetSection(BoardSectionNames.FirstTimePlayer, out var initial));
        Assert.Equal(AllRecords().Take(10), initial.Records);
        foreach (var record in initial.Records)
        {
            var grid = BoardLayoutGrid.Read(record.XmlTextData);
            Assert.InRange(grid.Anchors.Count, 24, 40);
            Assert.InRange(grid.LayerCount, 1, 2);
        }
        Assert.Equal(24, BoardLayoutGrid.Read(initial.Records[0].XmlTextData).Anchors.Count);
    }

    [Fact]
    public void Every_board_passes_the_layout_checks_and_deals_to_the_end()
    {
        // The full gate (1000 trials per board) runs in the generator; here a different seed and fewer trials,
        // every one of which must complete.
        const int trials = 25;
        var problems = ContentVerifier.Verify(BoardContent.GetText, trials, trials, seed: 424242);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_board_model_and_the_picture_reader_see_the_same_tiles()
    {
        foreach (var record in AllRecords())
        {
            var model = BoardLayout.Parse(record.XmlTextData);
            var grid = BoardLayoutGrid.Read(record.XmlTextData);
            Assert.Equal((model.Width, model.Height, model.LayerCount), (grid.Width, grid.Height, grid.LayerCount));
            // Neither side is sorted, so both readers must also list the tiles in the same order.
            Assert.Equal(model.Tiles.Select(t => (t.Layer, t.Row, t.Column)), grid.Anchors.Select(a => (a.Layer, a.Row, a.Column)));
        }
    }

    [Fact]
    public void Boards_grow_from_small_to_large_within_the_game_limits()
    {
        var tiles = AllRecords().Select(r => BoardLayoutGrid.Read(r.XmlTextData)).Select(g => (g.Anchors.Count, g.LayerCount)).ToList();
        Assert.All(tiles, t => Assert.InRange(t.Count, 24, 180));
        Assert.All(tiles, t => Assert.InRange(t.LayerCount, 1, 6));
        var firstHundred = tiles.Take(100).Average(t => t.Count);
        // Skipping 5000 leaves levels 5001 to 6000. Only the averages have to grow, so a single
        // board may be smaller than one before it.
        var lastThousand = tiles.Skip(5000).Average(t => t.Count);
        Assert.True(firstHundred < 40 && lastThousand > 144, $"{firstHundred} then {lastThousand}");
        Assert.Contains(tiles, t => t.Count == 144);
    }
}
