using System.Diagnostics;
using System.Globalization;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Bench.Goals;

/// <summary>
/// A shipped 144-tile board from the scene load to the first frame it takes clicks: steady in a warm process,
/// and the first one in a fresh process (run as a child of this one, so nothing of this process is warm).
/// </summary>
public sealed class BoardGoals : IGoal
{
    /// <summary>The argument with which the bench runs the first-board measurement in a fresh process.</summary>
    public const string FirstBoardSwitch = "--first-board";

    private const int Tiles = 144;
    private const int BoardsPerRound = 10;
    private const int AllocationRuns = 20;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(4);

    // Every pacing wait of the board ends on the next frame, so what is timed is the work alone.
    private const float LongFrame = 5f;

    // The board raises the frame rate to 100 while it is built and dealt.
    private const float QuickJobFrame = 0.01f;

    public string Area => "board";

    public IEnumerable<GoalFigure> Measure()
    {
        // Long frames show the work alone; frames at the quick-job rate show how the board's pacing spreads it.
        var (firstTotal, _) = RunFirstBoardInChild(LongFrame);
        var (_, firstFrame) = RunFirstBoardInChild(QuickJobFrame);
        var (steadyMs, steadyBytes) = MeasureSteady();
        return
        [
            new GoalFigure("Build + deal + entry of a 144-tile board, CPU, steady (best round of 10)", steadyMs, 2, "ms"),
            new GoalFigure("Build + deal + entry of a 144-tile board, allocated, steady (median)", steadyBytes / 1e6, 0.5, "MB"),
            new GoalFigure("The first board in a fresh process, CPU", firstTotal, 50, "ms"),
            new GoalFigure("The first board in a fresh process, longest frame at 100 frames a second", firstFrame, 16, "ms"),
        ];
    }

    /// <summary>The child's side: one first board with frames of the given length, its figures printed on one line.</summary>
    public static int RunFirstBoard(string frameDelta, TextWriter output)
    {
        using var board = new Board(float.Parse(frameDelta, CultureInfo.InvariantCulture));
        var (total, longest, frames) = board.Play();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-board {total:F3} {longest:F3} {frames}"));
        return 0;
    }

    private static (double TotalMs, double LongestFrameMs) RunFirstBoardInChild(float frameDelta)
    {
        var process = Environment.ProcessPath!;
        var start = new ProcessStartInfo(process) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
        {
            start.ArgumentList.Add(typeof(BoardGoals).Assembly.Location);
        }
        start.ArgumentList.Add(FirstBoardSwitch);
        start.ArgumentList.Add(frameDelta.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        var figures = lines.Select(l => l.Trim().Split(' ')).FirstOrDefault(p => p is ["first-board", _, _, _])
            ?? throw new InvalidOperationException("the first-board run printed no figures (exit code " + child.ExitCode + ")");
        return (double.Parse(figures[1], CultureInfo.InvariantCulture), double.Parse(figures[2], CultureInfo.InvariantCulture));
    }

    private static (double Ms, double Bytes) MeasureSteady()
    {
        using var board = new Board(LongFrame);
        // Long enough for the tiered compiler to have optimised the build path fully: the instrumented code it runs
        // in between is slower by a quarter or more, and here it is still at work several seconds in.
        Sampling.WarmUntilCompiled(WarmUpTime, () => board.Play(), tolerated: 10);
        var ms = Sampling.BestMean(rounds: 6, callsPerRound: BoardsPerRound, () => board.Play().TotalMs);
        var bytes = new List<double>(AllocationRuns);
        for (var i = 0; i < AllocationRuns; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            board.Play();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (ms, Median(bytes));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>An engine with the game's content and a shipped board of 144 tiles chosen, as the app has it.</summary>
    private sealed class Board : IDisposable
    {
        private readonly HeadlessHost _host;

        public Board(float frameDelta)
        {
            _host = new HeadlessHost(new EngineSettings { RandomSeed = 1 });
            var settings = GameContent.Register(_host.Engine);
            // The first lookup reads the tile counts.
            MahjongUtil.GetBoardDataForLevelIndex(0, false);
            var level = Enumerable.Range(1, MahjongUtil.GetNumOfLevels(false)).First(n => MahjongUtil.GetNumberOfTilesAtLevelNumber(n) == Tiles);
            if (!GameContent.SelectLevel(settings, level))
            {
                throw new InvalidOperationException("no board for level " + level);
            }
            _host.FrameDelta = frameDelta;
            // The long-lived objects start in a frame of their own, as the first scene gives them one in the served
            // game: their start is the start goals' to measure, not the board's.
            _host.Step();
        }

        /// <summary>Loads the board scene and steps until the board takes clicks: time of the load and the frames, the longest frame.</summary>
        public (double TotalMs, double LongestFrameMs, int Frames) Play()
        {
            var clock = Stopwatch.StartNew();
            _host.LoadScene(GameScene.Name);
            var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
            var total = clock.Elapsed.TotalMilliseconds;
            var longest = total;
            var frames = 0;
            while (!IsPlayable(board))
            {
                if (++frames > 20_000)
                {
                    throw new InvalidOperationException("the board did not become playable");
                }
                clock.Restart();
                _host.Step();
                var frame = clock.Elapsed.TotalMilliseconds;
                total += frame;
                longest = Math.Max(longest, frame);
            }
            if (board.mAllTileControllersArray.Count != Tiles || _host.Log.Errors.Any())
            {
                throw new InvalidOperationException("the board was not built as shipped: " + string.Join("; ", _host.Log.Errors.Select(e => e.Message)));
            }
            _host.Log.Clear();
            return (total, longest, frames);
        }

        public void Dispose()
        {
            _host.Dispose();
        }

        private static bool IsPlayable(BoardScreenController board) =>
            board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry;
    }
}
