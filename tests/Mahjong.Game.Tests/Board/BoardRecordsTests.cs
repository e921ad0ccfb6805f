/*
 * Tests the lookup of board records by level: sections are loaded on demand into slots, cached,
 * dropped when far away, and completed with tile counts from text files. Collection sets up a
 * registry of generated sections, the two count files and MahjongUtil, then clears the log. The
 * tests then read from the log which sections were requested, through _loaded. Generated records
 * carry their level number in their layout text, so a test can tell exactly which record it was
 * given.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Board;

public sealed class BoardRecordsTests : IDisposable
{
    /// <summary>
    /// The text that precedes the section name in the log; _loaded cuts it and the closing bracket
    /// off, so a change to that log message breaks the tests that use _loaded.
    /// </summary>
    private const string LoadLine = "MahjongUtil::LoadBoardsDataFromResourceOrAssetBundle(";
    private readonly HeadlessHost _host;

    public BoardRecordsTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    [InlineData(1, "BoardsData0_0", 0, 0)]
    [InlineData(50, "BoardsData0_0", 0, 49)]
    [InlineData(51, "BoardsData0_1", 1, 0)]
    [InlineData(100, "BoardsData0_1", 1, 49)]
    [InlineData(101, "BoardsData1_0", 2, 0)]
    [InlineData(151, "BoardsData1_1", 3, 0)]
    [InlineData(6000, "BoardsData59_1", 119, 49)]
    public void A_level_is_found_in_its_section_slot_and_position(int level, string resource, int slot, int position)
    {
        var collection = Collection(levels: 6200);

        // The slot is (level - 1) / 50 and the position is the remainder. Level 151 gives slot 3,
        // position 0, and the name splits the slot by two: 3 / 2 = 1 and 3 % 2 = 1 make
        // BoardsData1_1.
        var record = collection.GetBoardDataForLevelNumber(level);

        Assert.Equal(resource, BoardsDataCollection.GetResourceNameForLevelNumber(level));
        Assert.Equal(slot, collection.GetSectionNumberForLevelNumber(level));
        Assert.Equal([resource], _loaded);
        Assert.Same(collection.boardsDataCollectionSelective[slot]!.boardsData[position], record);
        Assert.Equal(LayoutOf(level), record!.xmlTextData);
        // 6200 levels at 50 per section make 124 slots, which exist whether or not their section
        // is loaded.
        Assert.Equal(124, collection.boardsDataCollectionSelective.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(6201)]
    public void A_level_outside_1_to_6200_has_no_record_and_loads_nothing(int level)
    {
        var collection = Collection(levels: 6200);

        Assert.Null(collection.GetBoardDataForLevelNumber(level));
        // Level indexes start at 0, so the same three cases are asked for here as -1, -2 and 6200.
        Assert.Null(MahjongUtil.GetBoardDataForLevelIndex(level - 1, false));
        Assert.Empty(_loaded);
        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void A_second_lookup_in_a_cached_section_reads_the_slot_and_keeps_the_statistics_cache()
    {
        var collection = Collection(levels: 100);
        var first = collection.GetBoardDataForLevelNumber(3)!;
        // The flag serves as a marker: a record that was reloaded or had its statistics reset
        // would come back without it.
        first.hasBeenShown = true;

        var again = collection.GetBoardDataForLevelNumber(3);

        Assert.Same(first, again);
        Assert.True(again!.hasBeenShown);
        Assert.Single(_loaded);
    }

    [Fact]
    public void Tile_counts_are_filled_in_from_the_count_files()
    {
        var collection = Collection(levels: 6000);
        var record = collection.GetBoardDataForLevelNumber(6000)!;

        Assert.True(record.numberOfTilesHasBeenCounted);
        // For level 6000 the remainder by 70 is 50, so both the record and the direct lookup must
        // say 2 * 50 + 4 = 104. Levels 0 and 6001 lie outside the count file and give 0.
        Assert.Equal(TilesOf(6000), record.numberOfTiles);
        Assert.Equal(TilesOf(6000), collection.GetNumOfTilesForLevelNumber(6000));
        Assert.Equal(0, collection.GetNumOfTilesForLevelNumber(0));
        Assert.Equal(0, collection.GetNumOfTilesForLevelNumber(6001));
    }

    [Fact]
    public void Loading_all_boards_loads_each_section_once_and_never_asks_past_the_last_level()
    {
        var collection = Collection(levels: 100);

        collection.LoadAllBoardsData();

        Assert.Equal(["BoardsData0_0", "BoardsData0_1"], _loaded);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_section_falls_back_to_the_highest_section_and_never_names_a_section_for_level_0()
    {
        // Only the first section exists; it holds 60 records, so level 55 is served from it.
        var collection = Collection(levels: 60, sectionSize: 60, onlyFirstSection: true);
        // Level 55 logs an error although a record is found, because its own section BoardsData0_1
        // is absent; level 61 is beyond the 60 records and ends in null.
        _host.ExpectError("### Did not find level number 55");
        _host.ExpectError("### Did not find level number 61");
        _host.AllowError("bdindex=");
        _host.AllowError("But found it at");

        var record = collection.GetBoardDataForLevelNumber(55);

        Assert.Equal(LayoutOf(55), record?.xmlTextData);
        Assert.Null(collection.GetBoardDataForLevelNumber(61));
        // A minus sign in a resource name would come from a negative section number, which a
        // downward scan could produce by running past level 1.
        Assert.DoesNotContain(_loaded, name => name.Contains('-', StringComparison.Ordinal));
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("### Did not find level number 55", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_section_the_fallback_scan_stops_at_level_1()
    {
        var collection = Collection(levels: 100, sectionSize: 0, noSections: true);
        _host.ExpectError("### Did not find level number 80");

        Assert.Null(collection.GetBoardDataForLevelNumber(80));
        // The list shows the descent: the section of level 80 is asked for twice, then the one
        // below it, and nothing after that.
        Assert.Equal(["BoardsData0_1", "BoardsData0_1", "BoardsData0_0"], _loaded);
    }

    [Fact]
    public void A_record_of_an_unknown_layout_has_level_index_minus_one_and_a_known_one_its_index()
    {
        Collection(levels: 100);
        var record37 = MahjongUtil.GetBoardDataForLevelIndex(36, false)!;
        // A level index is found by the layout text, and no generated record has this one, so the
        // result is -1. Level 37 has index 36.
        var stranger = new SceneObject("Stranger").AddComponent<BoardData>();
        stranger.xmlTextData = "<board/>";

        Assert.Equal(36, MahjongUtil.GetBoardLevelIndex(record37));
        Assert.Equal(-1, MahjongUtil.GetBoardLevelIndex(stranger));
        Assert.Equal(100, LevelManager.numberOfLevels);
    }

    [Fact]
    public void Far_sections_are_unloaded_only_once_enough_are_cached()
    {
        var collection = Collection(levels: 1000);
        // Starts at 1 and steps by 50, so each lookup opens a new section: seven of them, in slots
        // 0 to 6.
        for (var level = 1; level <= 7 * 50; level += 50)
        {
            collection.GetBoardDataForLevelNumber(level);
        }
        // Seven cached sections are too few to start dropping, although slots 0 to 5 are more than
        // 4 away from slot 10.
        collection.UnloadFarResources(10, 4, 8);
        Assert.Equal(7, collection.boardsDataCollectionSelective.Count(s => s is not null));

        for (var level = 351; level <= 15 * 50; level += 50)
        {
            collection.GetBoardDataForLevelNumber(level);
        }
        collection.UnloadFarResources(10, 4, 8);
        // Slots 0 to 14 are cached by now. Those within 4 of slot 10 stay, which is 6 to 14, or
        // nine slots.
        var kept = Enumerable.Range(0, 124).Where(i => collection.boardsDataCollectionSelective[i] is not null);
        Assert.Equal(Enumerable.Range(6, 9), kept);
    }

    [Fact]
    public void Sections_the_cache_let_go_of_are_released_and_come_back_with_their_authored_values()
    {
        var collection = Collection(levels: 200);
        var dropped = collection.GetBoardDataForLevelNumber(3)!;
        dropped.numberOfWins = 5;
        var taken = collection.GetBoardDataForLevelNumber(53)!;
        var kept = collection.GetBoardDataForLevelNumber(103)!;
        // Slots 0, 1 and 2 are cached. With slot 2 as the centre and a distance of 0, the cache
        // lets go of the first two, but their objects still exist.
        collection.UnloadFarResources(2, 0, 8);
        // This lookup matters beyond its assertion: it returns the same object and puts the
        // section back in use, so the release below must spare it. Level 3 is not asked for again
        // and is released.
        Assert.Same(taken, collection.GetBoardDataForLevelNumber(53));

        Assert.True(MahjongUtil.UnloadUnusedAssetBundle());

        var reloaded = collection.GetBoardDataForLevelNumber(3)!;
        Assert.NotSame(dropped, reloaded);
        // The win count of 5 was set on the released object; the new one is built from the
        // template and starts from 0.
        Assert.Equal(0, reloaded.numberOfWins);
        Assert.Same(taken, collection.GetBoardDataForLevelNumber(53));
        Assert.Same(kept, collection.GetBoardDataForLevelNumber(103));
    }

    [Fact]
    public void The_boards_data_is_the_first_cached_section_in_level_order()
    {
        var collection = Collection(levels: 200);
        Assert.Null(MahjongUtil.GetBoardsData());

        collection.GetBoardDataForLevelNumber(120);
        Assert.Same(collection.boardsDataCollectionSelective[2], MahjongUtil.GetBoardsData());
        // Level 60 lies in slot 1. Its section is loaded later than slot 2 but comes first in
        // level order, so it becomes the answer.
        collection.GetBoardDataForLevelNumber(60);
        Assert.Same(collection.boardsDataCollectionSelective[1], MahjongUtil.GetBoardsData());
    }

    [Fact]
    public void A_pending_rearm_clears_the_statistics_cache_of_cached_records()
    {
        Collection(levels: 100);
        var record = MahjongUtil.GetBoardDataForLevelIndex(0, false)!;
        record.hasBeenShown = true;

        // Collection has already called Initialize once, so the flag is set here to make the
        // second call reset the records.
        MahjongUtil.shouldReinitializeBoardsData = true;
        MahjongUtil.Initialize(false);

        Assert.False(record.hasBeenShown);
    }

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("level:  7 ", true, 7)]
    [InlineData("a:b:-3", false, 0)]
    [InlineData("count:+5", true, 5)]
    [InlineData("n: 1 2", false, 0)]
    [InlineData("x", false, 0)]
    [InlineData("", false, 0)]
    public void A_count_item_is_read_after_its_first_colon(string item, bool parses, int value)
    {
        // Without a colon the whole item is the number, and spaces around it are allowed. In
        // a:b:-3 the text after the first colon is b:-3, which is not a number.
        Assert.Equal(parses, BoardsDataCollection.TryParseCountItem(item, out _, out var parsed));
        Assert.Equal(value, parses ? parsed : 0);
    }

    [Theory]
    [InlineData("4", "1:10#2:20#3:30#4:40", new[] { 10, 20, 30, 40 }, null)]
    [InlineData("3", "10#20#30#40#50", new[] { 10, 20, 30 }, null)]
    [InlineData("3", "10# \n #30#", new[] { 10, 0, 30 }, null)]
    [InlineData("3", "10#x#30", new[] { 10, 0, 30 }, "invalid tile count at index  1")]
    [InlineData("levels:2#ignored", " 8 ", new[] { 8, 0 }, null)]
    [InlineData("bad", "1#2", new int[0], "invalid levelCount of bad")]
    public void Count_files_give_a_tile_count_per_level(string levelFile, string tileFile, int[] expected, string? error)
    {
        // A using declaration accepts null and then does nothing, so rows without an expected
        // error need no branch.
        using var reported = error is null ? null : _host.ExpectError(error);
        var levels = BoardsDataCollection.ParseLevelCount(levelFile);

        // The result has one entry per level, whatever the file holds: surplus counts are cut off
        // and missing ones are 0. A blank item gives 0 silently, while x gives 0 and an error. An
        // unreadable level count gives an empty array.
        Assert.Equal(expected, BoardsDataCollection.ParseTileCounts(tileFile, levels));
    }

    [Fact]
    public void A_bad_count_is_reported_with_its_index_and_an_empty_last_item_is_not()
    {
        _host.ExpectError("invalid tile count at index  1");
        // The text splits into four items, the last of them empty. Indexes start at 0, so x is at
        // index 1 and must be the sole error.
        BoardsDataCollection.ParseTileCounts("10#x#30#", 3);

        var errors = _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(["BoardsData has invalid tile count at index  1 tileCountString is x"], errors);
    }

    /// <summary>The section resources asked for since the collection was set up, in order.</summary>
    private List<string> _loaded => [.. _host.Log.Entries.Where(e => e.Message.StartsWith(LoadLine, StringComparison.Ordinal) && e.Message.EndsWith(')'))
        .Select(e => e.Message[LoadLine.Length..^1])];

    private BoardsDataCollection Collection(int levels, int sectionSize = 50, bool onlyFirstSection = false, bool noSections = false)
    {
        var registry = ResourceRegistry.For(_host.Engine);
        // Sections are registered up to the maximum, whatever number of levels the count file
        // names, so a missing record is not caused by a missing section unless an option asks for
        // that.
        for (var level = 1; level <= BoardsDataCollection.MAX_NUMBER_OF_LEVELS && !noSections; level += 50)
        {
            var name = BoardsDataCollection.GetResourceNameForLevelNumber(level);
            if (!onlyFirstSection || level == 1)
            {
                // The name is declared inside the loop, so each factory keeps its own. The section
                // is built when the factory runs, which is why a reload can return fresh records.
                registry.Register(name, () => Section(name, sectionSize));
            }
        }
        var collection = new SceneObject("BoardsDataCollection").AddComponent<BoardsDataCollection>();
        collection.levelCountFile = new TextAsset("levels", "levels:" + levels.ToString(CultureInfo.InvariantCulture));
        collection.tileCountsFile = new TextAsset("tiles", string.Join("#", Enumerable.Range(1, levels).Select(n => n + ":" + TilesOf(n))));
        MahjongUtil.Initialize(false);
        // Clearing the log drops the messages of the setup, so _loaded starts empty for the test.
        _host.Log.Clear();
        return collection;
    }

    /// <summary>A section template whose records carry their own level number in their layout text.</summary>
    private static SceneObject Section(string name, int size)
    {
        var parts = name["BoardsData".Length..].Split('_');
        // Reverses the naming rule to find the first level of the section: BoardsData1_1 gives 100
        // + 50 + 1 = 151.
        var first = (int.Parse(parts[0], CultureInfo.InvariantCulture) * 100) + (int.Parse(parts[1], CultureInfo.InvariantCulture) * 50) + 1;
        var root = SceneObject.CreateTemplate(name);
        var section = root.AddComponent<BoardsData>();
        for (var i = 0; i < size; i++)
        {
            var child = SceneObject.CreateTemplate("Board" + (first + i));
            child.SetParent(root);
            var record = child.AddComponent<BoardData>();
            record.xmlTextData = LayoutOf(first + i);
            section.boardsData.Add(record);
        }
        return root;
    }

    /// <summary>
    /// The text differs for each level, which the search for a level index by layout depends on.
    /// </summary>
    private static string LayoutOf(int level) => "<board>" + level.ToString(CultureInfo.InvariantCulture) + "</board>";

    /// <summary>
    /// Gives even counts from 4 to 142 that repeat every 70 levels, so neighbouring levels differ
    /// and an index that is off by one shows up.
    /// </summary>
    private static int TilesOf(int level) => 2 * (level % 70) + 4;
}
