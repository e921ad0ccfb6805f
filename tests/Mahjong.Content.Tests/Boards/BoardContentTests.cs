/*
 * Checks how board sections and count files are looked up by name, and what a caller gets when the
 * name or the text is bad. TryGetSection hands out one shared object per section, also to threads
 * that ask at once, and gives false and null for a name that is no section. ParseOrReport turns
 * damaged text into a logged error and null.
 */
using Mahjong.Content.Boards;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;

namespace Mahjong.Content.Tests.Boards;

public sealed class BoardContentTests
{
    [Fact]
    public void Sections_and_count_files_are_found_by_their_resource_names()
    {
        Assert.True(BoardContent.TryGetSection("BoardsData0_0", out var first));
        Assert.Equal("BoardsData0_0", first.Name);
        Assert.True(BoardContent.TryGetSection(BoardSectionNames.FirstTimePlayer, out var initial));
        Assert.Equal(10, initial.Records.Count);
        Assert.NotNull(BoardContent.GetText(BoardSectionNames.LevelCountFile));
        Assert.NotNull(BoardContent.GetText(BoardSectionNames.TileCountsFile));

        // A section read twice is the same immutable object.
        Assert.True(BoardContent.TryGetSection("BoardsData0_0", out var again));
        Assert.Same(first, again);
    }

    [Theory]
    [InlineData("BoardsData58_0")]
    [InlineData("BoardsData58_1")]
    [InlineData("BoardsData59_0")]
    [InlineData("BoardsData59_1")]
    public void Readers_that_ask_for_a_section_at_the_same_time_get_the_same_object(string name)
    {
        // Sections nothing else holds, so that each reader may find it unread.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        const int Readers = 8;
        var sections = new BoardSection?[Readers];
        // The barrier holds each thread until all eight have arrived, so that their reads overlap.
        using var start = new Barrier(Readers);
        var readers = Enumerable.Range(0, Readers).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot, so the array needs no lock, and it is read
            // only after the joins.
            BoardContent.TryGetSection(name, out sections[i]);
        })).ToList();
        readers.ForEach(r => r.Start());
        readers.ForEach(r => r.Join());

        Assert.NotNull(sections[0]);
        Assert.All(sections, s => Assert.Same(sections[0], s));
        // The array still refers to the section here, so a later read has to return that same
        // object.
        Assert.True(BoardContent.TryGetSection(name, out var after));
        Assert.Same(sections[0], after);
    }

    [Theory]
    [InlineData("BoardsData60_0")]
    [InlineData("BoardsData")]
    [InlineData("REPORT")]
    [InlineData("../boards/BoardsData0_0")]
    [InlineData(BoardSectionNames.LevelCountFile)]
    public void Names_that_are_no_section_give_none(string name)
    {
        // Sections run from BoardsData0_0 to BoardsData59_1, so 60_0 is just past the end. The
        // level count file exists as text but is still no section.
        Assert.False(BoardContent.TryGetSection(name, out var section));
        Assert.Null(section);
    }

    [Fact]
    public void A_damaged_section_is_reported_and_counts_as_missing()
    {
        using var host = new HeadlessHost();
        // The error is announced to the host before the call that logs it.
        host.ExpectError("BoardContent::TryGetSection BoardsData7_1 is damaged");

        Assert.Null(BoardContent.ParseOrReport("BoardsData7_1", "== B\nsize 2 2\nlayer\n7\n"));
        Assert.True(host.Log.Contains("BoardContent::TryGetSection BoardsData7_1 is damaged: Section BoardsData7_1, line 4", LogLevel.Error));
        Assert.Null(BoardContent.ParseOrReport("BoardsData7_1", null));
    }
}
