using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Microsoft.Playwright;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Frames per second the page draws in headless Chromium while every frame changes (each tile turns), for
/// 144 and 228 tiles at 1280x720 and 1920x1080. Chromium is found on PATH or through MAHJONG_CHROMIUM.
/// </summary>
public sealed class PageGoals : IGoal
{
    private const double Target = 60;

    public string Area => "page";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        var chromium = Environment.GetEnvironmentVariable("MAHJONG_CHROMIUM") is { Length: > 0 } configured ? configured
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Select(folder => Path.Combine(folder, "chromium")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("No Chromium: install Debian's chromium or set MAHJONG_CHROMIUM.");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        var figures = new List<GoalFigure>();
        foreach (var tiles in new[] { 144, 228 })
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
            {
                var fps = await FramesPerSecondAsync(browser, tiles, width, height);
                figures.Add(new GoalFigure($"Page, {tiles} tiles at {width}x{height}, every frame changing", fps, Target, "fps", HigherIsBetter: true));
            }
        }
        return figures;
    }

    /// <summary>The median of the page's own frames-per-second count, read once a second for five seconds after a warm-up.</summary>
    private static async Task<double> FramesPerSecondAsync(IBrowser browser, int tiles, int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "mahjong-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = folder, TargetFrameRate = 60 });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            e.Scenes.Catalog.Register("Bench", _ => DisplayBench.BuildScene(e, tiles));
            e.Scenes.LoadScene("Bench");
        }, assets => new EngineFrameSource(assets), log);
        try
        {
            await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
            var page = await context.NewPageAsync();
            await page.GotoAsync(app.Server.Address);
            await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 60", null, new PageWaitForFunctionOptions { Timeout = 20000 });
            var received = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesReceived");
            var drawn = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesDrawn");
            var browserCpu = BrowserProcesses.CpuMs();
            var started = Environment.TickCount64;
            var samples = await page.EvaluateAsync<double[][]>(
                """
                () => new Promise((done) => {
                  const samples = [];
                  const id = setInterval(() => {
                    samples.push([mahjongDisplay.stats.fps, mahjongDisplay.stats.drawMs]);
                    if (samples.length === 5) { clearInterval(id); done(samples); }
                  }, 1000);
                })
                """);
            var arrived = (await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesReceived") - received) * 1000.0 / (Environment.TickCount64 - started);
            drawn = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesDrawn") - drawn;
            browserCpu = BrowserProcesses.CpuMs() - browserCpu;
            var fps = samples.Select(s => s[0]).Order().ElementAt(samples.Length / 2);
            var drawMs = samples.Select(s => s[1]).Order().ElementAt(samples.Length / 2);
            Console.WriteLine($"// page, {tiles} tiles at {width}x{height}: {fps:0} frames drawn a second of {arrived:0.0} received; the script's drawing {drawMs:0.00} ms a frame; the browser's CPU {(drawn > 0 && browserCpu >= 0 ? browserCpu / drawn : double.NaN):0.0} ms a frame drawn");
            return fps;
        }
        finally
        {
            await app.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder.
            }
        }
    }
}
