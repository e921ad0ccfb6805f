using System.Diagnostics;
using Mahjong.Content.Boards;
using Mahjong.Game.Board;
using Xunit.Abstractions;

namespace Mahjong.Content.Tests.Boards;

/// <summary>
/// The final gate of the shipped boards: every committed board, numbered and first-time player's, goes
/// through the game's own board code. The generator's 1,000-trial deal gate stands behind this one trial.
/// </summary>
public sealed class GameBoardGateTests(ITestOutputHelper output)
{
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

    [Fact]
    public void Every_committed_board_is_built_checked_dealt_and_cleared_by_the_game_code()
    {
        // The tile counts as the game itself parses them.
        var levels = BoardsDataCollection.ParseLevelCount(BoardContent.GetText(BoardSectionNames.LevelCountFile));
        var tileCounts = BoardsDataCollection.ParseTileCounts(BoardContent.GetText(BoardSectionNames.TileCountsFile), levels);
        var problems = new List<string>();
        var redeals = new SortedDictionary<int, int>();
        var boards = 0;
        var clock = Stopwatch.StartNew();
        foreach (var (level, record) in CommittedBoards())
        {
            using var run = GameBoardRun.Run(record, level, SeedOf(level, record), expectedTiles: tileCounts[level - 1]);
            problems.AddRange(run.Problems);
            redeals[run.FailedDeals] = redeals.GetValueOrDefault(run.FailedDeals) + 1;
            boards++;
        }
        output.WriteLine($"{boards} boards in {clock.Elapsed.TotalSeconds:F1} s; boards by failed deals before the deal that completed: " +
            string.Join(", ", redeals.Select(r => $"{r.Key}: {r.Value}")));

        Assert.Equal(levels + 10, boards);
        Assert.Empty(problems);
    }
}
