using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Where it can, the page draws in bands on workers, its texts on pictures of their own; without workers it
/// draws by itself. Either way the screen holds the same pixels, across the bands' edges too.
/// </summary>
public sealed class PageBandsTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task Bands_on_workers_and_the_page_by_itself_draw_the_same_pixels()
    {
        await using var display = await TestDisplay.StartAsync(assets => new AcrossBandsFrameSource(assets));

        var (banded, bands) = await ShotAsync(display, workers: true);
        var (alone, noBands) = await ShotAsync(display, workers: false);
        // A browser without offscreen canvases has no workers to draw on either: the tinted copies go on plain canvases.
        var (plain, plainBands) = await ShotAsync(display, workers: false, init: "window.OffscreenCanvas = undefined;");

        Assert.True(bands >= 1, "the page drew no bands");
        Assert.Equal(0, noBands);
        Assert.Equal(0, plainBands);
        using (banded)
        using (alone)
        using (plain)
        {
            Assert.Equal(0, Differing(banded, alone));
            Assert.Equal(0, Differing(banded, plain));
        }
    }

    [BrowserFact]
    public async Task A_small_change_is_drawn_in_part_with_no_animation_frames_and_leaves_the_same_pixels()
    {
        var source = (AcrossBandsFrameSource?)null;
        await using var display = await TestDisplay.StartAsync(assets => source = new AcrossBandsFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        await context.AddInitScriptAsync(CountAnimationFrames);
        await context.AddInitScriptAsync(OnWorkers);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await PageFrames.NewestDrawnAsync(page, display);
        var requested = await page.EvaluateAsync<int>("() => window.animationFramesRequested");

        // The marker moves across a band's edge, its old place to be cleared; the step's text changes beside it.
        // The waits poll by a timer: the driver's own polling by animation frames would be counted as the page's.
        for (var step = 1; step <= 3; step++)
        {
            var sent = display.NewestFrameNumber;
            source!.Step = step;
            await TestDisplay.WaitUntilAsync(() => display.NewestFrameNumber > sent);
            await page.WaitForFunctionAsync("n => mahjongDisplay.stats.lastFrameNumber >= n && mahjongDisplay.stats.settled", display.NewestFrameNumber,
                new PageWaitForFunctionOptions { PollingInterval = 10 });
        }

        Assert.True(await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesDrawnInPart") >= 3, "the changes were drawn whole");
        Assert.Equal(requested, await page.EvaluateAsync<int>("() => window.animationFramesRequested"));
        // The page drawn whole, by itself, is a second page: the game leaves the first one for it.
        using var banded = SKBitmap.Decode(await page.ScreenshotAsync());
        var (alone, _) = await ShotAsync(display, workers: false);
        using (alone)
        {
            Assert.Equal(0, Differing(banded, alone));
        }
    }

    [BrowserFact]
    public async Task A_worker_lets_go_of_a_texture_its_band_no_longer_shows_and_is_sent_it_again_when_it_comes_back()
    {
        var source = (TwoPicturesFrameSource?)null;
        await using var display = await TestDisplay.StartAsync(assets => source = new TwoPicturesFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        await context.AddInitScriptAsync(OnWorkers);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await PageFrames.NewestDrawnAsync(page, display);
        var held = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.texturesHeld");

        await ShowAsync(false);
        await page.WaitForFunctionAsync("n => mahjongDisplay.stats.texturesHeld < n", held);
        await ShowAsync(true);

        Assert.Equal(held, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.texturesHeld"));
        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());
        Assert.Equal(SKColors.Orange, shot.GetPixel(50, 50));
        Assert.Equal(SKColors.Teal, shot.GetPixel(330, 350));

        async Task ShowAsync(bool first)
        {
            var sent = display.NewestFrameNumber;
            source!.ShowFirst = first;
            await TestDisplay.WaitUntilAsync(() => display.NewestFrameNumber > sent);
            await PageFrames.NewestDrawnAsync(page, display);
        }
    }

    [BrowserFact]
    public async Task Pictures_of_texts_no_frame_drew_for_a_few_seconds_go_and_those_shown_stay()
    {
        var source = (AcrossBandsFrameSource?)null;
        await using var display = await TestDisplay.StartAsync(assets => source = new AcrossBandsFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await PageFrames.NewestDrawnAsync(page, display);
        var shown = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.textsHeld");

        // A new text each step, as a running clock shows; then, the page drawing by itself again, a while with
        // nothing drawn, and one more step.
        for (var step = 1; step <= 10; step++)
        {
            await StepAsync(step);
        }
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.drawingWorkers === 0 && mahjongDisplay.stats.settled", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        var at = await page.EvaluateAsync<double>("() => performance.now()");
        await page.WaitForFunctionAsync($"() => performance.now() > {at} + 3500");
        await StepAsync(11);

        Assert.Equal(shown, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.textsHeld"));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.textsMissing"));
        using var kept = SKBitmap.Decode(await page.ScreenshotAsync());
        var (fresh, _) = await ShotAsync(display, workers: false);
        using (fresh)
        {
            Assert.Equal(0, Differing(kept, fresh));
        }

        async Task StepAsync(int step)
        {
            var sent = display.NewestFrameNumber;
            source!.Step = step;
            await TestDisplay.WaitUntilAsync(() => display.NewestFrameNumber > sent);
            await PageFrames.NewestDrawnAsync(page, display);
        }
    }

    [BrowserFact]
    public async Task The_workers_take_over_while_frames_keep_changing_and_the_page_again_once_they_stop()
    {
        var source = (AcrossBandsFrameSource?)null;
        await using var display = await TestDisplay.StartAsync(assets => source = new AcrossBandsFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.settled");
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.drawingWorkers"));

        // The marker, as wide as most of the screen, moves on with every frame until the workers draw.
        source!.Wide = true;
        var step = 0;
        var moving = System.Diagnostics.Stopwatch.StartNew();
        while (await page.EvaluateAsync<int>("() => mahjongDisplay.stats.drawingWorkers") == 0)
        {
            Assert.True(moving.Elapsed < TimeSpan.FromSeconds(10), "the workers never took over");
            var sent = display.NewestFrameNumber;
            source!.Step = ++step % 8;
            await TestDisplay.WaitUntilAsync(() => display.NewestFrameNumber > sent);
        }
        Assert.True(await page.EvaluateAsync<int>("() => document.querySelectorAll('#bands canvas').length") > 1, "one band drew");

        // Left still, the page draws by itself again, in one band holding the textures it shows.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.drawingWorkers === 0 && mahjongDisplay.stats.settled", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        Assert.Equal(1, await page.EvaluateAsync<int>("() => document.querySelectorAll('#bands canvas').length"));
        Assert.Equal(1, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.texturesHeld"));
        using var rested = SKBitmap.Decode(await page.ScreenshotAsync());
        var (whole, _) = await ShotAsync(display, workers: true);
        using (whole)
        {
            Assert.Equal(0, Differing(rested, whole));
        }
    }

    // The small marker moving; with a second one far from it; a sixth of the screen fading in place beside it.
    [BrowserTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task A_small_change_at_an_animations_pace_is_drawn_in_part_by_the_page_and_starts_no_worker(bool twinFarApart, bool fading)
    {
        var source = (AcrossBandsFrameSource?)null;
        await using var display = await TestDisplay.StartAsync(assets => source = new AcrossBandsFrameSource(assets) { Twin = twinFarApart, Fading = fading });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 600, Height = 400 } });
        await context.AddInitScriptAsync(CountWorkers);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.settled");
        var inPart = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesDrawnInPart");

        // A second of frames in which only the small marker and its text move, as fast as the page draws them.
        const int Steps = 30;
        for (var step = 1; step <= Steps; step++)
        {
            var sent = display.NewestFrameNumber;
            source!.Step = step % 8;
            await TestDisplay.WaitUntilAsync(() => display.NewestFrameNumber > sent);
            await PageFrames.NewestDrawnAsync(page, display);
        }

        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.workersStarted"));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.drawingWorkers"));
        Assert.True(await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesDrawnInPart") - inPart >= Steps - 1, "the changes were drawn whole");
    }

    [BrowserFact]
    public async Task A_page_taken_over_is_dimmed_bands_and_all()
    {
        await using var display = await TestDisplay.StartAsync(assets => new AcrossBandsFrameSource(assets));
        await using var context = await fixture.NewContextAsync(600, 400);
        var first = await ConnectedPage.OpenAsync(context, display.Address);

        await ConnectedPage.OpenAsync(context, display.Address);

        await first.WaitForFunctionAsync("() => mahjongDisplay.stats.ended");
        await first.WaitForFunctionAsync("() => getComputedStyle(document.getElementById('bands')).opacity === '0.35'");
        using var shot = SKBitmap.Decode(await first.ScreenshotAsync());
        // The clear colour (30, 30, 40) at a third and more, over the page's black.
        var corner = shot.GetPixel(2, 2);
        Assert.InRange(corner.Red, 8, 13);
        Assert.InRange(corner.Blue, 11, 16);
    }

    // The page draws on its workers whether the screen changes or not.
    private const string OnWorkers = "window.mahjongDisplayDrawing = 'workers';";

    // Counts the drawing workers the page starts.
    private const string CountWorkers = """
        (() => {
          const Started = window.Worker;
          window.workersStarted = 0;
          window.Worker = class extends Started {
            constructor(...args) {
              super(...args);
              window.workersStarted++;
            }
          };
        })();
        """;

    // Counts the page's requests for an animation frame.
    private const string CountAnimationFrames = """
        (() => {
          const request = window.requestAnimationFrame.bind(window);
          window.animationFramesRequested = 0;
          window.requestAnimationFrame = (callback) => {
            window.animationFramesRequested++;
            return request(callback);
          };
        })();
        """;

    private static int Differing(SKBitmap banded, SKBitmap alone)
    {
        var differing = 0;
        for (var y = 0; y < alone.Height; y++)
        {
            for (var x = 0; x < alone.Width; x++)
            {
                var (a, b) = (banded.GetPixel(x, y), alone.GetPixel(x, y));
                // A turned picture is sampled from its band's own offset, a few levels apart at most; a picture or
                // text out of place by a pixel is far more.
                if (Math.Abs(a.Red - b.Red) > 24 || Math.Abs(a.Green - b.Green) > 24 || Math.Abs(a.Blue - b.Blue) > 24)
                {
                    differing++;
                }
            }
        }
        return differing;
    }

    // The page drawn whole and settled; it warns of nothing it could not draw.
    private async Task<(SKBitmap Shot, int Bands)> ShotAsync(TestDisplay display, bool workers, string init = "window.Worker = undefined;")
    {
        await using var context = await fixture.NewContextAsync(600, 400);
        await context.AddInitScriptAsync(workers ? OnWorkers : init);
        var page = await context.NewPageAsync();
        var warnings = new List<string>();
        page.Console += (_, m) =>
        {
            if (m.Type is "warning" or "error")
            {
                warnings.Add(m.Text);
            }
        };
        page.PageError += (_, e) => warnings.Add(e);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.settled && mahjongDisplay.stats.framesDrawn > 0");
        Assert.Empty(warnings);
        var bands = await page.EvaluateAsync<int>("() => document.querySelectorAll('#bands canvas:not([hidden])').length");
        return (SKBitmap.Decode(await page.ScreenshotAsync()), bands);
    }

    /// <summary>
    /// A frame whose pictures, texts and clip cross the rows where bands meet (every 100 rows for four), still
    /// but for a small marker and its text, which move on with each step.
    /// </summary>
    private sealed class AcrossBandsFrameSource(AssetStore assets) : IFrameSource
    {
        private volatile int _step;
        private volatile bool _wide;

        public int Step
        {
            get => _step;
            set => _step = value;
        }

        /// <summary>Whether a second small marker changes with the first, at the screen's opposite corner.</summary>
        public bool Twin { get; init; }

        /// <summary>Whether a picture of a sixth of the screen fades in place with each step.</summary>
        public bool Fading { get; init; }

        /// <summary>Whether the marker is most of the screen's width and half its height, its every move a large change.</summary>
        public bool Wide
        {
            get => _wide;
            set => _wide = value;
        }

        private readonly int _checker = assets.Register(AssetKind.Texture, "test/bands-checker", () => SceneryFrameSource.Png(16, 16, (x, y) => ((x / 4) + (y / 4)) % 2 == 0 ? SKColors.Orange : SKColors.Teal));

        public void Write(EngineRuntime engine, DisplayListWriter writer)
        {
            writer.SetClear(Color.FromBytes(30, 30, 40));
            var full = new Rect(0, 0, 16, 16);
            var turned = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(130f) * Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(110.5f, 200.25f);
            writer.Sprite(_checker, full, turned, Color.White, DisplayListWriter.Look.Plain);
            writer.Sprite(_checker, full, Matrix3x2.CreateScale(90f, 230f) * Matrix3x2.CreateTranslation(230.3f, 45.6f), new Color(1f, 0.6f, 0.6f), new DisplayListWriter.Look(0.5f, 30f, 1.1f));
            writer.PushClip(Matrix3x2.CreateScale(120f, 150f) * Matrix3x2.CreateTranslation(350f, 130f));
            writer.Rectangle(Matrix3x2.CreateScale(200f) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(360f, 80f), Color.FromBytes(200, 40, 40));
            writer.Text(["Bands meet", "here"], 0, 28f, Matrix3x2.CreateTranslation(410.4f, 200.3f), Color.White, TextAnchor.MiddleCenter, TextMeshAlignment.Center, 32f);
            writer.PopClip();
            writer.Text(["Across the edge"], 0, 34f, Matrix3x2.CreateTranslation(300.7f, 300.5f), Color.Yellow, TextAnchor.MiddleCenter, TextMeshAlignment.Left, 40f);
            writer.Text(["Turned"], 0, 30f, Matrix3x2.CreateRotation(-0.5f) * Matrix3x2.CreateTranslation(120f, 330f), Color.FromBytes(120, 220, 255), TextAnchor.MiddleLeft, TextMeshAlignment.Left, 34f, italic: true);
            var step = Step;
            var marker = Wide ? Matrix3x2.CreateScale(400f, 200f) * Matrix3x2.CreateTranslation(step * 27.5f, 88f + (step * 3f))
                : Matrix3x2.CreateScale(24f) * Matrix3x2.CreateTranslation(480f + (step * 27.5f), 88f + (step * 3f));
            writer.Rectangle(marker, Color.FromBytes(250, 250, 90));
            if (Fading)
            {
                writer.Sprite(_checker, full, Matrix3x2.CreateScale(200f) * Matrix3x2.CreateTranslation(20f, 20f), new Color(1f, 1f, 1f, 0.1f + (step * 0.1f)), DisplayListWriter.Look.Plain);
            }
            if (Twin)
            {
                writer.Rectangle(Matrix3x2.CreateScale(24f) * Matrix3x2.CreateTranslation(10f, 360f), Color.FromBytes((byte)(40 + (step * 25)), 200, 90));
            }
            writer.Text([$"Step {step}"], 0, 20f, Matrix3x2.CreateTranslation(520f, 140f + (step % 2 * 60f)), Color.White, TextAnchor.MiddleCenter, TextMeshAlignment.Center, 24f);
        }
    }

    /// <summary>An orange picture in the top band, which comes and goes, and a teal one down the whole screen.</summary>
    private sealed class TwoPicturesFrameSource(AssetStore assets) : IFrameSource
    {
        private readonly int _first = assets.Register(AssetKind.Texture, "test/first", () => SceneryFrameSource.Png(8, 8, (_, _) => SKColors.Orange));
        private readonly int _second = assets.Register(AssetKind.Texture, "test/second", () => SceneryFrameSource.Png(8, 8, (_, _) => SKColors.Teal));
        private volatile bool _showFirst = true;

        public bool ShowFirst
        {
            get => _showFirst;
            set => _showFirst = value;
        }

        public void Write(EngineRuntime engine, DisplayListWriter writer)
        {
            writer.SetClear(Color.FromBytes(30, 30, 40));
            var full = new Rect(0, 0, 8, 8);
            if (ShowFirst)
            {
                writer.Sprite(_first, full, Matrix3x2.CreateScale(60f) * Matrix3x2.CreateTranslation(20f, 20f), Color.White, DisplayListWriter.Look.Plain);
            }
            writer.Sprite(_second, full, Matrix3x2.CreateScale(60f, 400f) * Matrix3x2.CreateTranslation(300f, 0f), Color.White, DisplayListWriter.Look.Plain);
        }
    }
}
