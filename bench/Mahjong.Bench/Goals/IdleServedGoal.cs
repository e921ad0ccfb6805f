using System.Diagnostics;
using Mahjong.App.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Board;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The served game standing still: the board scene dealt and shown in headless Chromium, then the server's
/// CPU time and resident memory over three seconds in which the picture does not change. The game is served
/// from this process (the page's own processes are not counted).
/// </summary>
internal sealed class IdleServedGoal : IGoal
{
    private const double Seconds = 3;
    private const int StillLevel = 5;

    public string Area => "idle";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        var data = Path.Combine(Path.GetTempPath(), "mahjong-idle-" + Guid.NewGuid().ToString("N"));
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        await using var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            // Level 1 carries the first-board tutorial, whose pulse keeps the picture moving.
            Mahjong.App.Program.SetUpScenes(e, StillLevel);
            e.Scenes.LoadScene(GameScene.Name);
        }, assets => new EngineFrameSource(assets), log);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await TestBrowser.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await page.GotoAsync(app.Server.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0", null, new PageWaitForFunctionOptions { Timeout = 15000 });

        // Still: the board dealt and its entry over, then no frame published for a whole second.
        var deadline = Stopwatch.StartNew();
        var playable = false;
        while (!Volatile.Read(ref playable))
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("The board never became playable.");
            }
            app.Loop.Post(e =>
            {
                var board = e.FindComponents<BoardScreenController>().FirstOrDefault();
                Volatile.Write(ref playable, board is { mIsGeneratingBoard: false, mIsAnimatingBoardEntry: false }
                    && board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE);
            });
            await Task.Delay(100);
        }
        var lastCount = app.Loop.FramesPublished;
        var stillSince = Stopwatch.StartNew();
        while (stillSince.Elapsed < TimeSpan.FromSeconds(1))
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException($"The screen never stood still: {app.Loop.FramesPublished} frames published.");
            }
            await Task.Delay(50);
            var count = app.Loop.FramesPublished;
            if (count != lastCount)
            {
                lastCount = count;
                stillSince.Restart();
            }
        }

        // The runtime recompiles the paths the game has run at its optimising tier in the background for
        // several seconds after the start (longer on a slower machine); that is the start's cost, not the
        // still screen's, so the window opens once no method has been compiled for a second.
        var settling = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var compiledSince = Stopwatch.StartNew();
        while (compiledSince.Elapsed < TimeSpan.FromSeconds(1))
        {
            if (settling.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException($"The runtime never stopped compiling: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods.");
            }
            await Task.Delay(50);
            var count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                compiledSince.Restart();
            }
        }
        Console.WriteLine($"// idle: compiling settled {settling.Elapsed.TotalSeconds - 1:0.0} s after the screen stood still");

        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpuBefore = self.TotalProcessorTime;
        var rssBefore = ResidentBytes();
        var framesBefore = app.Loop.FramesRun;
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(Seconds));
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpuBefore).TotalSeconds;
        var elapsed = clock.Elapsed.TotalSeconds;
        var growth = ResidentBytes() - rssBefore;
        Console.WriteLine($"// idle: {app.Loop.FramesRun - framesBefore} engine frames, {app.Loop.FramesPublished - lastCount} published, in {elapsed:0.00} s");
        Console.WriteLine($"// idle: {System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore} methods compiled in the window, {(System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds:0} ms of compiling");
        return
        [
            new GoalFigure("CPU of the served game, screen still, over 3 s", cpu / elapsed * 100, 2, "% of a core"),
            new GoalFigure("Server memory growth over the same 3 s", growth / (1024.0 * 1024.0), 1, "MB"),
        ];
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        return 0;
    }
}
