/*
 * Tests the self-check of board layouts at two levels: through the program's command line, for
 * shipped boards and bad ranges, and through SelfCheckCommand.Run with boards made here, since a
 * faulty layout has to be supplied by hand. Results are read from the exit code and from text
 * caught in string writers.
 */
using Mahjong.Content.Boards;
using Mahjong.TestSupport;

namespace Mahjong.App.Tests;

public class SelfCheckCommandTests
{
    [Fact]
    public async Task A_range_of_shipped_boards_passes_and_prints_its_summary()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = await Program.RunAsync(["self-check", "--from", "48", "--to", "53", "--jobs", "2"], output, error);

        // Both ends of the range count, so 48 to 53 is six boards.
        Assert.Equal((0, ""), (code, error.ToString()));
        Assert.StartsWith("All 6 boards passed (levels 48 to 53,", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_layout_among_sound_ones_is_a_row_of_the_table_and_exit_1()
    {
        var sound = Layouts.Square;
        // The second tile of the top row sits one cell right of the first: the two overlap.
        var overlapping = Layouts.Xml(4, 4, Layouts.Rows("1100", "0000", "1010", "0000"));
        SelfCheckCommand.Board[] boards =
        [
            new(1, new BoardRecord("Sound1", sound)),
            new(2, new BoardRecord("Overlapping", overlapping)),
            new(3, new BoardRecord("Sound3", sound)),
        ];
        using var output = new StringWriter();

        // Two jobs share three boards, with the faulty one between the sound ones, so the report
        // has to pick it out by its level and name.
        var code = SelfCheckCommand.Run(boards, 2, output, terminal: false);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.StartsWith("Level  Board", lines[0], StringComparison.Ordinal);
        // Between the heading and the summary stand only rows of failed boards; a row for a sound
        // board would not match.
        Assert.All(lines[1..^1], l => Assert.Matches(@"^2\s+Overlapping\s+4\s+.*overlaps", l));
        // The check above also passes on an empty range, so this one makes sure that the faulty
        // board was reported at all.
        Assert.NotEmpty(lines[1..^1]);
        Assert.StartsWith("1 of 3 boards failed", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("self-check --from 9 --to 3", "--from 9 is after --to 3.")]
    [InlineData("self-check --from 99999", "There are no shipped boards in levels 99999 to")]
    [InlineData("self-check --jobs 0", "--jobs: '0' is not a number of boards (1 to 256).")]
    public async Task A_bad_range_is_one_line_and_a_failure(string args, string message)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = await Program.RunAsync(args.Split(' '), output, error);

        // The message is compared from its start, so nothing may be printed before it; which
        // non-zero code is returned is left open.
        Assert.NotEqual(0, code);
        Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
    }
}
