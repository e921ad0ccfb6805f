using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Game;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>The older game-won screen on the page: its back button, on the bar along the bottom edge, leads to the title.</summary>
public sealed class WinGamePageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(WinGamePageTests));

    public static TheoryData<int, int, bool> Sizes => new()
    {
        // viewport, touch
        { 1280, 720, false },
        { 1920, 1080, false },
        { 390, 844, true },
    };

    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_back_button_on_the_bottom_bar_leads_to_the_title(int width, int height, bool touch)
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
        {
            Program.SetUpScenes(engine);
            engine.Scenes.LoadScene(SceneNames.WinGame);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            HasTouch = touch,
        });
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn >= 2 && mahjongDisplay.stats.textureFetches >= 1 && mahjongDisplay.stats.settled");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/win-game-{width}x{height}.png" });

        // The camera shows 720 world units from top to bottom; the bar's middle is 60 of them above the bottom edge.
        var (x, y) = (width / 2f, height - (60f * height / 720f));
        if (touch)
        {
            await page.Touchscreen.TapAsync(x, y);
        }
        else
        {
            await page.Mouse.ClickAsync(x, y);
        }

        await display.WaitUntilAsync(e => e.Scenes.ActiveSceneName == SceneNames.Title, describe: e => "the scene is " + e.Scenes.ActiveSceneName, what: "the title scene");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }
}
