using System.Diagnostics;
using Mahjong.Content.Boards;
using Mahjong.Game.Board;
using Xunit.Abstractions;

namespace Mahjong.Content.Tests.Boards;

/// <summary>
/// The final gate of the shipped boards: every committed board, numbered and first-time player's, goes
/// through the game's own board code. The generator's 1,000-trial deal gate stands behind this one trial.
/// The boards are dealt out to <see cref="Slices"/> classes by their place in the list, so that they run side by side.
/// </summary>
public sealed class GameBoardGateTests
{
    internal const int Slices = 6;

    /// <summary>The numbered boards with their level, then the first-time player's boards as levels 1 to 10.</summary>
    internal static IEnumerable<(int Level, BoardRecord Record)> CommittedBoards()
    {
        var level = 0;
        foreach (var name in BoardContent.NumberedSectionNames)
        {
            Assert.True(BoardContent.TryGetSection(name, out var section), name);
            foreach (var record in section.Records)
            {
                yield return (++level, record);
            }
        }
        Assert.True(BoardContent.TryGetSection(BoardSectionNames.FirstTimePlayer, out var initial));
        for (var i = 0; i < initial.Records.Count; i++)
        {
            yield return (i + 1, initial.Records[i]);
        }
    }

    internal static int SeedOf(int level, BoardRecord record) => (level * 7919) + record.Name.Length;

    /// <summary>The committed boards that slice <paramref name="slice"/> runs: every <see cref="Slices"/>th, from its own.</summary>
    internal static IEnumerable<(int Level, BoardRecord Record)> SliceOf(int slice) =>
        CommittedBoards().Where((_, index) => index % Slices == slice);

    [Fact]
    public void The_slices_together_run_every_committed_board_once()
    {
        var levels = BoardsDataCollection.ParseLevelCount(BoardContent.GetText(BoardSectionNames.LevelCountFile));
        var sliced = Enumerable.Range(0, Slices).SelectMany(SliceOf).ToList();

        Assert.Equal(levels + 10, sliced.Count);
        Assert.Equal(CommittedBoards().Select(b => (b.Level, b.Record.Name)).Order(), sliced.Select(b => (b.Level, b.Record.Name)).Order());
    }
}

/// <summary>One slice of the committed boards, each built, checked, dealt and cleared by the game's code.</summary>
public abstract class GameBoardGateSlice(ITestOutputHelper output, int slice)
{
    [Fact]
    public void Every_committed_board_of_the_slice_is_built_checked_dealt_and_cleared_by_the_game_code()
    {
        // The tile counts as the game itself parses them.
        var levels = BoardsDataCollection.ParseLevelCount(BoardContent.GetText(BoardSectionNames.LevelCountFile));
        var tileCounts = BoardsDataCollection.ParseTileCounts(BoardContent.GetText(BoardSectionNames.TileCountsFile), levels);
        var problems = new List<string>();
        var redeals = new SortedDictionary<int, int>();
        var boards = 0;
        var clock = Stopwatch.StartNew();
        foreach (var (level, record) in GameBoardGateTests.SliceOf(slice))
        {
            using var run = GameBoardRun.Run(record, level, GameBoardGateTests.SeedOf(level, record), expectedTiles: tileCounts[level - 1]);
            problems.AddRange(run.Problems);
            redeals[run.FailedDeals] = redeals.GetValueOrDefault(run.FailedDeals) + 1;
            boards++;
        }
        output.WriteLine($"{boards} boards in {clock.Elapsed.TotalSeconds:F1} s; boards by failed deals before the deal that completed: " +
            string.Join(", ", redeals.Select(r => $"{r.Key}: {r.Value}")));

        Assert.InRange(boards, (levels + 10) / GameBoardGateTests.Slices, ((levels + 10) / GameBoardGateTests.Slices) + 1);
        Assert.Empty(problems);
    }
}

public sealed class GameBoardGate1Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 0);

public sealed class GameBoardGate2Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 1);

public sealed class GameBoardGate3Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 2);

public sealed class GameBoardGate4Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 3);

public sealed class GameBoardGate5Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 4);

public sealed class GameBoardGate6Tests(ITestOutputHelper output) : GameBoardGateSlice(output, 5);
