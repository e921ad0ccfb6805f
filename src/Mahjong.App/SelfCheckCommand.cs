using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Mahjong.Content;
using Mahjong.Content.Boards;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.App;

/// <summary>
/// Builds shipped boards headless, one engine each, and runs the board's own layout self-check on every one:
/// an odd tile count, tiles of a layer overlapping, tiles resting on nothing. Exit 1 when any board fails.
/// </summary>
internal static class SelfCheckCommand
{
    /// <summary>Frames a board may take to place its tiles; every wait ends on the next frame at the long frame used.</summary>
    private const int MaxFramesToBuild = 2_000;

    /// <summary>One board to check: its level number and its record as shipped.</summary>
    public sealed record Board(int Level, BoardRecord Record);

    /// <summary>What the check found on one board; none is a board that passed.</summary>
    public sealed record Result(int Level, string Name, int Tiles, IReadOnlyList<string> Findings)
    {
        public bool Passed => Findings.Count == 0;
    }

    public static Command Create(TextWriter output)
    {
        var from = new Option<int>("--from")
        {
            Description = "The first level to check.",
            DefaultValueFactory = _ => 1,
            CustomParser = r => Program.ParseNumber(r, "--from", 1, int.MaxValue, "a level number"),
            HelpName = "N",
        };
        var to = new Option<int>("--to")
        {
            Description = "The last level to check (the last shipped level when not given).",
            DefaultValueFactory = _ => int.MaxValue,
            CustomParser = r => Program.ParseNumber(r, "--to", 1, int.MaxValue, "a level number"),
            HelpName = "N",
        };
        var jobs = new Option<int>("--jobs")
        {
            Description = "Boards checked side by side (the number of cores when not given).",
            DefaultValueFactory = _ => Environment.ProcessorCount,
            CustomParser = r => Program.ParseNumber(r, "--jobs", 1, 256, "a number of boards"),
            HelpName = "N",
        };
        var command = new Command("self-check", "Build every shipped board headless (or a range of levels) and check its layout: odd tile counts, overlapping tiles, tiles without ground.")
        {
            from, to, jobs,
        };
        command.SetAction(r =>
        {
            var boards = ShippedBoards(r.GetValue(from), r.GetValue(to));
            var terminal = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected;
            return Run(boards, r.GetValue(jobs), output, terminal);
        });
        return command;
    }

    /// <summary>The shipped boards of levels <paramref name="from"/> to <paramref name="to"/>, in level order.</summary>
    public static List<Board> ShippedBoards(int from, int to)
    {
        var boards = new List<Board>();
        var sections = BoardContent.NumberedSectionNames;
        if (from > to)
        {
            throw new CommandFailedException($"--from {from} is after --to {to}.");
        }
        for (var s = 0; s < sections.Count; s++)
        {
            var first = s * BoardSectionNames.LevelsPerSection + 1;
            if (first + BoardSectionNames.LevelsPerSection <= from || first > to)
            {
                continue;
            }
            if (!BoardContent.TryGetSection(sections[s], out var section))
            {
                throw new CommandFailedException($"The shipped board section {sections[s]} cannot be read.");
            }
            for (var i = 0; i < section.Records.Count; i++)
            {
                var level = first + i;
                if (level >= from && level <= to)
                {
                    boards.Add(new Board(level, section.Records[i]));
                }
            }
        }
        if (boards.Count == 0)
        {
            throw new CommandFailedException($"There are no shipped boards in levels {from} to {to}.");
        }
        return boards;
    }

    /// <summary>Checks the boards with <paramref name="jobs"/> side by side and writes the failures as a table; 1 when any failed.</summary>
    public static int Run(IReadOnlyList<Board> boards, int jobs, TextWriter output, bool terminal)
    {
        var results = new Result[boards.Count];
        var done = 0;
        var failed = 0;
        var clock = Stopwatch.StartNew();
        using var progress = terminal ? new Timer(_ => WriteProgress(), null, 0, 250) : null;
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        Parallel.For(0, boards.Count, options, i =>
        {
            var result = Check(boards[i]);
            results[i] = result;
            if (!result.Passed)
            {
                Interlocked.Increment(ref failed);
            }
            Interlocked.Increment(ref done);
        });
        progress?.Dispose();
        if (terminal)
        {
            WriteProgress();
            output.WriteLine();
        }

        var failures = results.Where(r => !r.Passed).ToList();
        if (failures.Count > 0)
        {
            var nameWidth = Math.Max("Board".Length, failures.Max(r => r.Name.Length));
            output.WriteLine($"{"Level",6}  {"Board".PadRight(nameWidth)}  {"Tiles",5}  Finding");
            foreach (var result in failures)
            {
                foreach (var finding in result.Findings)
                {
                    output.WriteLine($"{result.Level,6}  {result.Name.PadRight(nameWidth)}  {result.Tiles,5}  {finding}");
                }
            }
        }
        var seconds = clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        output.WriteLine(failures.Count == 0
            ? $"All {boards.Count} boards passed (levels {boards[0].Level} to {boards[^1].Level}, {seconds} s, {jobs} side by side)."
            : $"{failures.Count} of {boards.Count} boards failed (levels {boards[0].Level} to {boards[^1].Level}, {seconds} s, {jobs} side by side).");
        return failures.Count == 0 ? 0 : 1;

        void WriteProgress()
        {
            lock (output)
            {
                output.Write($"\rChecked {Volatile.Read(ref done)} of {boards.Count} boards, {Volatile.Read(ref failed)} failing");
                output.Flush();
            }
        }
    }

    /// <summary>Builds one board in a fresh engine until its tiles are placed, then runs the board's layout self-check.</summary>
    public static Result Check(Board board)
    {
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = board.Level }) { FailOnErrors = false };
        var settings = GameContent.Register(host.Engine);
        LevelManager.levelNo = board.Level;
        var record = board.Record;
        var data = SceneObject.CreateTemplate(record.Name).AddComponent<BoardData>();
        data.xmlTextData = record.XmlTextData;
        data.allowPartialStack = record.AllowPartialStack;
        data.SCREEN_CAPTURE_ENABLED = record.ScreenCaptureEnabled;
        settings.SetBoardData(data);
        // Every wait of the board's pacing ends on the next frame.
        host.FrameDelta = 5f;
        host.LoadScene(GameScene.Name);
        var screen = SceneObject.FindObjectOfType<BoardScreenController>();
        if (screen is null)
        {
            return new Result(board.Level, record.Name, 0, ["the board scene has no board"]);
        }
        // Bare tiles: placing, the slot grid and the self-check are the same code without the tiles' pictures.
        screen.LoadTileSpriteSet()!.tileControllerPrefab = SceneObject.CreateTemplate("Tile").AddComponent<TileController>();
        var almostDone = BoardScreenController.BOARD_CREATION_STEP_ALMOST_DONE;
        for (var frame = 0; frame < MaxFramesToBuild; frame++)
        {
            host.Step();
            if (screen.mBoardCreationStep == almostDone || (frame > 2 && !screen.mIsGeneratingBoard))
            {
                break;
            }
        }
        var findings = new List<string>();
        if (screen.mBoardCreationStep == almostDone)
        {
            screen.CheckBoardLayout();
        }
        foreach (var error in host.Log.Errors)
        {
            findings.Add(OneLine(error.Message));
        }
        if (findings.Count == 0 && screen.mBoardCreationStep != almostDone)
        {
            findings.Add("its tiles were not placed within " + MaxFramesToBuild + " frames");
        }
        return new Result(board.Level, record.Name, screen.mUnmatchedTileControllersArray.Count, findings);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
