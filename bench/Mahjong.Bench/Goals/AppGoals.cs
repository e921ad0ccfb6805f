/*
 * Yields two figures, each measured only when the caller asks for it. The first starts the app
 * repeatedly as a child process on one data folder and times it until a single reused page has
 * drawn a frame. The second loads a board in a headless host inside this process, then times
 * drawing and encoding one frame in turn. Both leave out their first round and report medians.
 */
using System.Diagnostics;
using Mahjong.App;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using Mahjong.Rendering.Skia;
using Mahjong.Rendering.Skia.Rendering;
using Microsoft.Playwright;
using AppProgram = Mahjong.App.Program;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The program as a player meets it: the built app started until its first picture is in a page of a
/// browser already open (headless Chromium), and a board screenshot's PNG encoding against its drawing.
/// </summary>
public sealed class AppGoals : IGoal
{
    private const int Starts = 5;
    private const int Pictures = 10;

    public string Area => "app";

    public IEnumerable<GoalFigure> Measure()
    {
        var (address, picture) = MeasureStartAsync().GetAwaiter().GetResult();
        yield return new GoalFigure($"Start of the app to its first picture in the page (address printed at {address:0} ms)", picture, 600, "ms");
        var (draw, encode) = MeasureScreenshot();
        // The drawing time just measured serves as the goal: if drawing takes 12 ms, encoding is
        // held against 12 ms.
        yield return new GoalFigure($"Screenshot PNG encoding, board 1280x720 (drawing {draw:0.0} ms)", encode, draw, "ms");
    }

    private static async Task<(double Address, double Picture)> MeasureStartAsync()
    {
        var chromium = Chromium() ?? throw new InvalidOperationException("No Chromium: install Debian's chromium or set MAHJONG_CHROMIUM.");
        var data = Directory.CreateTempSubdirectory("mahjong-bench-start-").FullName;
        try
        {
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
            // The first start fills the disk cache, as a player's machine has it after the first run.
            for (var i = 0; i <= Starts; i++)
            {
                var (address, picture) = await StartOnceAsync(page, data);
                if (i > 0)
                {
                    addresses.Add(address);
                    pictures.Add(picture);
                }
            }
            return (Median(addresses), Median(pictures));
        }
        finally
        {
            // Runs after a failed start too. StartOnceAsync has waited for each app process to
            // exit by then, so none still holds files here.
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<(double Address, double Picture)> StartOnceAsync(IPage page, string data)
    {
        var app = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Mahjong.App.exe" : "Mahjong.App");
        var info = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var arg in (string[])["--port", "0", "--data", data])
        {
            info.ArgumentList.Add(arg);
        }
        // Runs from before the process is created, so both times include the launch itself.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{app} did not start.");
        try
        {
            // Read alongside the standard output, so that a full error pipe cannot block the app
            // before it prints its address. The text is used only when no address comes.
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
            // Commit returns as soon as the response arrives, not when the page has loaded; the
            // frame counter then decides when the picture is there. It is polled every 5 ms, so
            // the time can be late by about that much.
            await page.GotoAsync(line.Trim(), new PageGotoOptions { WaitUntil = WaitUntilState.Commit });
            await page.WaitForFunctionAsync("() => window.mahjongDisplay && mahjongDisplay.stats.framesDrawn > 0", null, new PageWaitForFunctionOptions { PollingInterval = 5, Timeout = 20000 });
            return (address, clock.Elapsed.TotalMilliseconds);
        }
        finally
        {
            // Kill does not wait for the end, so the exit is awaited before the next start reuses
            // the data folder or the caller deletes it.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    private static (double Draw, double Encode) MeasureScreenshot()
    {
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 });
        using var metrics = new SkiaTextMetrics();
        // Set before the scene loads, so that text is measured with the same metrics object that
        // gives the rasterizer its typefaces below.
        CanvasUpdateSystem.For(host.Engine).TextMetrics = metrics;
        if (!AppProgram.SetUpScenes(host.Engine, 42))
        {
            throw new InvalidOperationException("No board for level 42.");
        }
        host.Engine.Screen.SetSize(1280, 720);
        host.LoadScene(GameScene.Name);
        // The bound of 10,000 steps keeps a board that never appears from looping forever.
        for (var i = 0; i < 10_000 && !ScreenshotCommand.BoardIsShown(); i++)
        {
            host.Step();
        }
        var frame = FrameBuilder.For(host.Engine).Build(host.Engine);
        using var rasterizer = new FrameRasterizer(ResourceRegistry.For(host.Engine).GetTexture, (_, bold) => metrics.Typeface(bold ? FontStyle.Bold : FontStyle.Normal));
        var draws = new List<double>();
        var encodes = new List<double>();
        // Runs eleven rounds and keeps ten, as the first also pays for compiling the code.
        for (var i = 0; i <= Pictures; i++)
        {
            var clock = Stopwatch.StartNew();
            using var image = rasterizer.Render(frame, 1280, 720);
            var drawn = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            var png = PngWriter.Encode(image);
            var encoded = clock.Elapsed.TotalMilliseconds;
            if (i > 0)
            {
                draws.Add(drawn);
                encodes.Add(encoded);
            }
        }
        return (Median(draws), Median(encodes));
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the element at half the count: the third of five,
    /// or the sixth of ten rather than a mean of the middle two. An empty list throws.
    /// </summary>
    internal static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// A non-empty variable wins and is returned without a check that the file exists. Otherwise
    /// the first PATH folder holding a file named chromium is used, and null means there is none.
    /// </summary>
    internal static string? Chromium() =>
        Environment.GetEnvironmentVariable("MAHJONG_CHROMIUM") is { Length: > 0 } configured ? configured
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "chromium")).FirstOrDefault(File.Exists);
}
