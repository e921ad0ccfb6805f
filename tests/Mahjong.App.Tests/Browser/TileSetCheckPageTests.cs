using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>The tile-set check screen on the page: its set buttons answer the pointer and a tap, wrapping round.</summary>
public sealed class TileSetCheckPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(TileSetCheckPageTests));

    public static TheoryData<int, int, bool> Sizes => new()
    {
        // viewport, touch
        { 1280, 720, false },
        { 1920, 1080, false },
        { 390, 844, true },
    };

    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_set_buttons_step_forward_and_back_round_the_four_sets(int width, int height, bool touch)
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
        {
            Program.SetUpScenes(engine);
            engine.Scenes.LoadScene(SceneNames.TileSetCheck);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            HasTouch = touch,
        });
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // A still screen sends one frame; it is drawn again once its pictures have come.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn >= 2 && mahjongDisplay.stats.textureFetches >= 1");
        Assert.Equal("TileSetLumivale1 (1 of 4 sets)", await TitleAsync(display));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/check-page-{width}x{height}.png" });

        // The canvas is laid out at 1280x720 and scaled by the geometric mean of the two ratios.
        var scale = MathF.Sqrt(width / 1280f * (height / 720f));
        var (next, previous, y) = (120f * scale, 44f * scale, 32f * scale);

        var received = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesReceived");
        await PressAsync(page, touch, next, y);
        await WaitForTitleAsync(display, "TileSetLumivale2 (2 of 4 sets)");
        await PressAsync(page, touch, previous, y);
        await WaitForTitleAsync(display, "TileSetLumivale1 (1 of 4 sets)");
        await PressAsync(page, touch, previous, y);
        await WaitForTitleAsync(display, "TileSetLumivale4 (4 of 4 sets)");
        // The fourth set's pictures are fetched when first shown; the page has settled once they have come and
        // been drawn. (Waiting for one more draw after the fetch began would miss a draw that came first.)
        await page.WaitForFunctionAsync(
            "n => mahjongDisplay.stats.framesReceived > n && mahjongDisplay.stats.textureFetches >= 3 && mahjongDisplay.stats.settled",
            received);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/check-page-{width}x{height}-set4.png" });
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    private static async Task PressAsync(IPage page, bool touch, float x, float y)
    {
        if (touch)
        {
            await page.Touchscreen.TapAsync(x, y);
        }
        else
        {
            await page.Mouse.ClickAsync(x, y);
        }
    }

    private static Task<string> TitleAsync(TestDisplay display) => display.QueryAsync(Title);

    private static string Title(EngineRuntime engine) => engine.FindComponents<TestTileSetScreenController>().Single().setNameTextField!.Value;

    private static Task WaitForTitleAsync(TestDisplay display, string title) =>
        display.WaitUntilAsync(e => Title(e) == title, describe: e => $"the title is \"{Title(e)}\"", what: $"the title \"{title}\"");
}
