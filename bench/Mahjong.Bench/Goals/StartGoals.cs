using System.Diagnostics;
using System.Globalization;
using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.Rendering.Skia;
using Microsoft.Playwright;
using AppProgram = Mahjong.App.Program;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The start of a run for a returning player who has won 6,000 boards, kept in the game's own save files: the built
/// app started and met by a browser already open, to its first picture and to the title taking presses; then, in a
/// fresh process of the bench's own, every frame from the first picture to the title as the display loop runs them,
/// and the last played board, started as level selection starts it, to taking presses.
/// </summary>
public sealed class StartGoals : IGoal
{
    /// <summary>The argument with which the bench runs the frame measurement in a fresh process, given the data folder.</summary>
    public const string StartSwitch = "--start-frames";

    /// <summary>The title's line in the log at its first frame, from which it takes presses.</summary>
    private const string TitleShown = "TitleScreenController shown";

    private const int Starts = 5;

    public string Area => "start";

    public IEnumerable<GoalFigure> Measure()
    {
        var data = Directory.CreateTempSubdirectory("mahjong-bench-returning-").FullName;
        try
        {
            WriteReturningPlayer(data);
            var (address, picture, title) = MeasureServedAsync(data).GetAwaiter().GetResult();
            var frames = RunFramesInChild(data);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// start: address printed at {address:0} ms; the first picture's frame {frames.FirstFrame:0.0} ms; {frames.Frames} frames after it to the title, the longest the {Ordinal(frames.LongestAt)} "
                + $"(the title's scene built in {frames.TitleBuild:0.0} ms); the board's start to presses: {frames.PressFrames} frames, {frames.PressTotal:0} ms as the loop paces them, "
                + $"the longest {frames.PressLongest:0.0} ms"));
            return
            [
                new GoalFigure("Served, returning 6,000-board player: start of the app to its first picture", picture, 600, "ms"),
                new GoalFigure("Served, returning 6,000-board player: start of the app to the title taking presses", title, 1000, "ms"),
                new GoalFigure("Longest frame after the first picture to the title, the player's progress loading (fresh process)", frames.Longest, 1000.0 / 60.0, "ms"),
                new GoalFigure("The last played board started to taking presses, beyond the frames' pacing (fresh process)", frames.PressBeyond, 250, "ms"),
            ];
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The child's side: the start on the data folder, frame by frame, its figures printed on one line.</summary>
    public static int RunFrames(string data, TextWriter output)
    {
        var figures = StartFrames.Run(data);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-frames {figures.FirstFrame:F3} {figures.Longest:F3} {figures.LongestAt} {figures.Frames} {figures.TitleBuild:F3} {figures.PressBeyond:F3} {figures.PressTotal:F3} {figures.PressLongest:F3} {figures.PressFrames}"));
        return 0;
    }

    /// <summary>A player's data folder: the consent choice made, progress switched to the game's own files, 6,000 boards won.</summary>
    private static void WriteReturningPlayer(string data)
    {
        using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data });
        using var scope = engine.MakeCurrent();
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, "cmp");
        var store = new SceneObject("SaveManager").AddComponent<SaveManager>();
        File.WriteAllText(store.MainFilePath, StoreGoals.SixThousandBoardRecord());
        Preferences.Flush();
    }

    private static async Task<(double Address, double Picture, double Title)> MeasureServedAsync(string data)
    {
        var chromium = AppGoals.Chromium() ?? throw new InvalidOperationException("No Chromium: install Debian's chromium or set MAHJONG_CHROMIUM.");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = ["--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var addresses = new List<double>();
        var pictures = new List<double>();
        var titles = new List<double>();
        // The first start fills the disk cache, as a player's machine has it after the first run.
        for (var i = 0; i <= Starts; i++)
        {
            var (address, picture, title) = await StartOnceAsync(page, data);
            if (i > 0)
            {
                addresses.Add(address);
                pictures.Add(picture);
                titles.Add(title);
            }
        }
        return (AppGoals.Median(addresses), AppGoals.Median(pictures), AppGoals.Median(titles));
    }

    private static async Task<(double Address, double Picture, double Title)> StartOnceAsync(IPage page, string data)
    {
        var log = Path.Combine(data, AppProgram.LogFileName);
        File.Delete(log);
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Mahjong.App.exe" : "Mahjong.App");
        var info = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var arg in (string[])["--port", "0", "--data", data])
        {
            info.ArgumentList.Add(arg);
        }
        // The log's lines carry the local time in milliseconds: the title's is read against this.
        var started = TimeProvider.System.GetLocalNow();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{app} did not start.");
        try
        {
            var errors = process.StandardError.ReadToEndAsync();
            string? line;
            while ((line = await process.StandardOutput.ReadLineAsync()) is not null && !line.TrimStart().StartsWith("http://", StringComparison.Ordinal))
            {
            }
            if (line is null)
            {
                throw new InvalidOperationException($"The app printed no address: {await errors}");
            }
            var address = clock.Elapsed.TotalMilliseconds;
            await page.GotoAsync(line.Trim(), new PageGotoOptions { WaitUntil = WaitUntilState.Commit });
            await page.WaitForFunctionAsync("() => window.mahjongDisplay && mahjongDisplay.stats.framesDrawn > 0", null, new PageWaitForFunctionOptions { PollingInterval = 5, Timeout = 20000 });
            var picture = clock.Elapsed.TotalMilliseconds;
            DateTimeOffset? shown = null;
            while (shown is null)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(20))
                {
                    throw new InvalidOperationException("The title was not shown within 20 s (see " + log + ").");
                }
                await Task.Delay(20);
                shown = TitleTime(log, started);
            }
            return (address, picture, (shown.Value - started).TotalMilliseconds);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    /// <summary>When the log says the title was shown, in the clock's own offset; none before.</summary>
    private static DateTimeOffset? TitleTime(string log, DateTimeOffset started)
    {
        string[] lines;
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            lines = new StreamReader(stream).ReadToEnd().Split('\n');
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        var found = lines.FirstOrDefault(l => l.Contains(TitleShown, StringComparison.Ordinal));
        if (found is null || found.Length < 23
            || !DateTime.TryParseExact(found[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
        {
            return null;
        }
        return new DateTimeOffset(local, started.Offset);
    }

    private static StartFrames.Figures RunFramesInChild(string data)
    {
        var process = Environment.ProcessPath!;
        var start = new ProcessStartInfo(process) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
        {
            start.ArgumentList.Add(typeof(StartGoals).Assembly.Location);
        }
        start.ArgumentList.Add(StartSwitch);
        start.ArgumentList.Add(data);
        using var child = Process.Start(start)!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        foreach (var line in lines.Where(l => l.StartsWith("//", StringComparison.Ordinal)))
        {
            Console.WriteLine(line.TrimEnd());
        }
        var f = lines.Select(l => l.Trim().Split(' ')).FirstOrDefault(p => p is ["start-frames", _, _, _, _, _, _, _, _, _])
            ?? throw new InvalidOperationException("the start run printed no figures (exit code " + child.ExitCode + "): " + string.Join(" ", lines.TakeLast(5)));
        var c = CultureInfo.InvariantCulture;
        return new StartFrames.Figures(double.Parse(f[1], c), double.Parse(f[2], c), int.Parse(f[3], c), int.Parse(f[4], c), double.Parse(f[5], c),
            double.Parse(f[6], c), double.Parse(f[7], c), double.Parse(f[8], c), int.Parse(f[9], c));
    }

    private static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    /// <summary>
    /// The start as the served game's loop runs it, without a page: each frame the engine's tick and the frame's
    /// build and encoding, the next frame's length the period the game asks for or, after a longer frame, that frame's time.
    /// </summary>
    private static class StartFrames
    {
        public sealed record Figures(double FirstFrame, double Longest, int LongestAt, int Frames, double TitleBuild, double PressBeyond, double PressTotal, double PressLongest, int PressFrames);

        public static Figures Run(string data)
        {
            using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data });
            using var metrics = new SkiaTextMetrics();
            CanvasUpdateSystem.For(engine).TextMetrics = metrics;
            engine.Screen.SetSize(1280, 720);
            using var loop = new GameLoop(engine, new EngineFrameSource(new AssetStore()), _ => { });
            using var scope = engine.MakeCurrent();
            AppProgram.SetUp(engine);

            // The first picture's frame, then every frame to the title's first, from which it takes presses.
            var firstFrame = Frame(engine, loop, Period(engine));
            var delta = Math.Max(Period(engine), firstFrame / 1000.0);
            var longest = 0.0;
            var longestAt = 0;
            var frames = 0;
            var titleBuild = 0.0;
            while (SceneObject.FindObjectOfType<TitleScreenController>() is not { boardText.Value.Length: > 0 })
            {
                if (++frames > 5000)
                {
                    throw new InvalidOperationException("the title was not shown");
                }
                var before = engine.Scenes.ActiveSceneName;
                var work = Frame(engine, loop, delta);
                if (before != engine.Scenes.ActiveSceneName)
                {
                    titleBuild = work;
                }
                if (work > longest)
                {
                    (longest, longestAt) = (work, frames);
                }
                delta = Math.Max(Period(engine), work / 1000.0);
            }
            if (LevelManager.GetNumOfBoardsCompleted() < 6000)
            {
                throw new InvalidOperationException("the player's progress was not loaded");
            }

            // The last played board started as level selection starts it (the title's play leads a returning player
            // there), to the board taking presses.
            var level = LevelManager.GetLastPlayedLevelNumber();
            LevelManager.levelNo = level;
            CurrentGameSettings.instance!.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(level - 1, false));
            LoadingScreenController.nextSceneName = BoardScreenController.GameSceneName;
            SceneManager.LoadScene(BoardScreenController.LoadingGameSceneName);
            var beyond = 0.0;
            var total = 0.0;
            var pressLongest = 0.0;
            var pressFrames = 0;
            double? handedOver = null;
            double? entryStarted = null;
            while (!TakesPresses(SceneObject.FindObjectOfType<BoardScreenController>()))
            {
                if (++pressFrames > 5000)
                {
                    throw new InvalidOperationException("the board did not take presses");
                }
                var period = Period(engine);
                var work = Frame(engine, loop, delta);
                beyond += Math.Max(0.0, work - period * 1000.0);
                total += Math.Max(period * 1000.0, work);
                pressLongest = Math.Max(pressLongest, work);
                delta = Math.Max(period, work / 1000.0);
                var board = SceneObject.FindObjectOfType<BoardScreenController>();
                handedOver ??= board is not null ? total : null;
                entryStarted ??= board is { mIsAnimatingBoardEntry: true } ? total : null;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// the board's start to presses: the hand-over {handedOver:0} ms, the build and deal {entryStarted - handedOver:0} ms, the tiles' entry {total - entryStarted:0} ms"));
            return new Figures(firstFrame, longest, longestAt, frames, titleBuild, beyond, total, pressLongest, pressFrames);
        }

        private static bool TakesPresses(BoardScreenController? board) =>
            board is not null && board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry;

        private static double Period(EngineRuntime engine) => 1.0 / GameLoop.HeldFrameRate(engine.Time.TargetFrameRate);

        /// <summary>One frame of the display loop; its time in milliseconds.</summary>
        private static double Frame(EngineRuntime engine, GameLoop loop, double delta)
        {
            var started = Stopwatch.GetTimestamp();
            engine.Tick((float)delta);
            loop.PublishIfChanged();
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }
}
