using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Microsoft.Playwright;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Frames per second the page draws in headless Chromium while every frame changes (each tile turns), for
/// 144 and 228 tiles at 1280x720 and 1920x1080, and what such a frame costs the browser against floor pages;
/// beside them, a frame in which only one tile turns. Chromium is found on PATH or through MAHJONG_CHROMIUM.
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
                var (fps, cpuPerFrame) = await FramesPerSecondAsync(browser, tiles, width, height);
                figures.Add(new GoalFigure($"Page, {tiles} tiles at {width}x{height}, every frame changing", fps, Target, "fps", HigherIsBetter: true));
                if (tiles == 144 && BrowserProcesses.Readable)
                {
                    var floor = await CpuPerFrameAsync(browser, width, height, FloorPage);
                    var turned = await CpuPerFrameAsync(browser, width, height, PlainPage(turned: true));
                    var unturned = await CpuPerFrameAsync(browser, width, height, PlainPage(turned: false));
                    Console.WriteLine($"// page, {tiles} tiles at {width}x{height}: the browser's CPU {cpuPerFrame:0.0} ms a frame drawn, the floor page's {floor:0.0} ms; "
                        + $"a plain page drawing the scene's {tiles * 2} pictures on one canvas {turned:0.0} ms turned ({turned / floor:0.0} x the floor), {unturned:0.0} ms unturned ({unturned / floor:0.0} x)");
                    // Printed, not held to a goal: no page drawing these turned pictures with a 2D canvas comes near
                    // the floor in this browser's software rasteriser (the plain page's figure above).
                    Console.WriteLine($"// page, {tiles} tiles at {width}x{height}: a changing frame {cpuPerFrame / floor:0.00} x the floor page's browser CPU (for information)");
                    // A small part changing every frame (a highlight): what it costs should not grow with the screen.
                    var (_, oneCpuPerFrame) = await FramesPerSecondAsync(browser, tiles, width, height, turning: 1);
                    Console.WriteLine($"// page, {tiles} tiles at {width}x{height}, only one turning: the browser's CPU {oneCpuPerFrame:0.0} ms a frame drawn, {oneCpuPerFrame / floor:0.00} x the floor page");
                }
            }
        }
        return figures;
    }

    // The floor: a page that draws one full-screen picture a frame (two pictures in turn, so that every frame
    // changes), at 60 frames a second.
    private static readonly string FloorPage = CanvasPage.Of("""
          const pictures = [0, 1].map((k) => {
            const p = new OffscreenCanvas(c.width, c.height);
            const x = p.getContext('2d');
            for (let y = 0; y < c.height; y += 16) {
              for (let left = 0; left < c.width; left += 16) {
                x.fillStyle = `rgb(${(left + k * 90) % 255},${y % 255},${(left + y) % 255})`;
                x.fillRect(left, y, 16, 16);
              }
            }
            return p.transferToImageBitmap();
          });
          window.framesDrawn = 0;
          const frame = () => {
            g.drawImage(pictures[window.framesDrawn++ % 2], 0, 0);
            requestAnimationFrame(frame);
          };
          requestAnimationFrame(frame);
        """);

    // The bench scene's 144 tiles and faces, the same pictures at the same places and sizes, drawn by a page
    // of a dozen lines on one canvas, turning as the scene's do or not at all: what any page pays for them.
    private static string PlainPage(bool turned) => CanvasPage.Of($$"""
          const solid = (w, h, colour) => {
            const p = new OffscreenCanvas(w, h);
            const x = p.getContext('2d');
            x.fillStyle = colour;
            x.fillRect(0, 0, w, h);
            return p.transferToImageBitmap();
          };
          const tile = solid(64, 80, 'rgb(240,230,210)');
          const face = solid(40, 52, 'rgb(200,60,50)');
          const columns = 16, rows = 9, unit = c.height / 10, step = unit * 0.875, scale = (0.875 / 0.55) * unit / 160;
          let angle = 0;
          window.framesDrawn = 0;
          const frame = () => {
            angle += {{(turned ? "0.025" : "0")}};
            g.setTransform(1, 0, 0, 1, 0, 0);
            g.fillStyle = '#335';
            g.fillRect(0, 0, c.width, c.height);
            for (let i = 0; i < 144; i++) {
              const x = c.width / 2 + ((i % columns) - (columns - 1) / 2) * step;
              const y = c.height / 2 + (Math.floor(i / columns) - (rows - 1) / 2) * step;
              const cos = Math.cos(angle) * scale, sin = Math.sin(angle) * scale;
              g.setTransform(cos, sin, -sin, cos, x, y);
              g.drawImage(tile, -32, -40);
              g.drawImage(face, -20, -26);
            }
            window.framesDrawn++;
            requestAnimationFrame(frame);
          };
          requestAnimationFrame(frame);
        """);

    /// <summary>The browser's CPU time per frame a page of its own draws, over five seconds after one of warm-up.</summary>
    private static async Task<double> CpuPerFrameAsync(IBrowser browser, int width, int height, string html)
    {
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        var page = await context.NewPageAsync();
        await page.SetContentAsync(html);
        await page.WaitForFunctionAsync("() => window.framesDrawn > 60");
        var drawn = await page.EvaluateAsync<int>("() => window.framesDrawn");
        var cpu = BrowserProcesses.CpuMs();
        await page.WaitForFunctionAsync("n => window.framesDrawn > n + 300", drawn, new PageWaitForFunctionOptions { Timeout = 20000 });
        cpu = BrowserProcesses.CpuMs() - cpu;
        drawn = await page.EvaluateAsync<int>("() => window.framesDrawn") - drawn;
        return cpu / drawn;
    }

    /// <summary>The median of the page's own frames-per-second count, read once a second for five seconds after a warm-up.</summary>
    private static async Task<(double Fps, double CpuPerFrame)> FramesPerSecondAsync(IBrowser browser, int tiles, int width, int height, int turning = int.MaxValue)
    {
        using var folder = new BenchFolder("page");
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = folder.Path, TargetFrameRate = 60 });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            e.Scenes.Catalog.Register("Bench", _ => DisplayBench.BuildScene(e, tiles, turning));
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
            var workers = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.drawingWorkers");
            var fps = samples.Select(s => s[0]).Order().ElementAt(samples.Length / 2);
            var drawMs = samples.Select(s => s[1]).Order().ElementAt(samples.Length / 2);
            Console.WriteLine($"// page, {tiles} tiles{(turning < tiles ? $" ({turning} turning)" : "")} at {width}x{height}: {fps:0} frames drawn a second of {arrived:0.0} received; the script's drawing {drawMs:0.00} ms a frame; the browser's CPU {(drawn > 0 && browserCpu >= 0 ? browserCpu / drawn : double.NaN):0.0} ms a frame drawn; drawing workers {workers}");
            return (fps, drawn > 0 && browserCpu >= 0 ? browserCpu / drawn : double.NaN);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }
}
