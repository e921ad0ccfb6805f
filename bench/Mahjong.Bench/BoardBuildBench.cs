using System.Text;
using BenchmarkDotNet.Attributes;
using Mahjong.Content.Testing;

namespace Mahjong.Bench;

/// <summary>
/// Building and dealing a 144-tile board headless, and the free-tile rule over a full board. The build runs
/// with frames long enough that every wait ends on the next frame, so the time is the CPU cost alone; the
/// set-up prints how many frames the board's own pacing takes at the quick-job frame rate.
/// </summary>
[MemoryDiagnoser]
public class BoardBuildBench
{
    private static readonly string Layout = Pyramid144();
    private BoardFixture _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        using (var paced = BoardFixture.Build(Layout, level: 5, untilDone: false))
        {
            paced.Host.FrameDelta = 0.01f;
            paced.StepUntilPlayable();
            Console.WriteLine($"// 144 tiles at 100 frames per second: playable after {paced.Host.Engine.Time.FrameCount} frames");
        }
        _board = BoardFixture.Build(Layout, level: 5);
        Console.WriteLine($"// 144 tiles, one frame per wait: playable after {_board.Host.Engine.Time.FrameCount} frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    [Benchmark]
    public int BuildAndDeal144()
    {
        using var fixture = BoardFixture.Build(Layout, level: 5, untilDone: false);
        // Long frames: the loader's minimum time and every pacing wait pass at once.
        fixture.Host.FrameDelta = 5f;
        fixture.StepUntilPlayable();
        return fixture.Board.mPairsArray.Count;
    }

    [Benchmark]
    public int CanTileBeMovedFullBoard()
    {
        var board = _board.Board;
        var free = 0;
        foreach (var tile in board.mUnmatchedTileControllersArray)
        {
            if (board.canTileBeMoved(tile))
            {
                free++;
            }
        }
        return free;
    }

    /// <summary>10 × 8, 8 × 6 and 4 × 4 tiles, each layer resting fully on the one below.</summary>
    internal static string Pyramid144()
    {
        static string Block(int tileColumns, int tileRows, int cellColumn, int cellRow)
        {
            var rows = Enumerable.Range(0, 16).Select(_ => new StringBuilder(new string('0', 20))).ToArray();
            for (var r = 0; r < tileRows; r++)
            {
                for (var c = 0; c < tileColumns; c++)
                {
                    rows[cellRow + (2 * r)][cellColumn + (2 * c)] = '1';
                }
            }
            return string.Join("+", rows.Select(r => r.ToString()));
        }
        return "<board><width>20</width><height>16</height>" +
            $"<layer>{Block(10, 8, 0, 0)}</layer><layer>{Block(8, 6, 2, 2)}</layer><layer>{Block(4, 4, 6, 4)}</layer></board>";
    }
}
