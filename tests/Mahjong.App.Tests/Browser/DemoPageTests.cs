using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Demo;
using Mahjong.App.Tests.Display;
using Mahjong.TestSupport.Browser;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>The run command's whole path: the demo scene's engine frames on the page, and the page's input in the scene.</summary>
public sealed class DemoPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    // At 1280x720 a unit is 72 pixels: the button's middle is at (640 + 2.4 * 72, 360 + 1.6 * 72).
    private const int ButtonX = 813;
    private const int ButtonY = 475;

    [BrowserFact]
    public async Task The_demo_scene_shows_on_the_page_and_its_button_answers_clicks_and_keys()
    {
        await using var display = await StartDemoAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync(Settled);

        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());
        Assert.Equal(new SKColor(40, 110, 220), shot.GetPixel(ButtonX - 50, ButtonY));

        await page.Mouse.ClickAsync(ButtonX, ButtonY);
        await WaitForPressesAsync(display, 1);
        await page.Keyboard.PressAsync("Space");
        await WaitForPressesAsync(display, 2);
        await page.Mouse.ClickAsync(100, 100);
        // Once the engine has the click's position, a frame later the click has had its effect, if any.
        await display.WaitUntilAsync(engine => engine.Input.MousePosition == new Vector2(100, 720 - 100));
        var frame = await display.QueryAsync(engine => engine.Time.FrameCount);
        await display.WaitUntilAsync(engine => engine.Time.FrameCount > frame + 1);
        Assert.Equal(2, await PressesAsync(display));
    }

    [BrowserFact]
    public async Task The_page_and_the_screenshot_command_agree_on_the_still_part_of_the_demo()
    {
        await using var display = await StartDemoAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync(Settled);
        using var onPage = SKBitmap.Decode(await page.ScreenshotAsync());
        var folder = Directory.CreateTempSubdirectory("mahjong-demo-").FullName;
        var path = Path.Combine(folder, "demo.png");
        try
        {
            Assert.Equal(0, DemoScene.Screenshot(path, folder, 1280, 720, frames: 3));
            using var shot = SKBitmap.Decode(path);

            // The title and the row of tiles stand still and so does the hint at the bottom (the ring in the corner fills); text is drawn with the same font on both sides.
            var differing = 0;
            foreach (var y in Enumerable.Range(0, 340).Concat(Enumerable.Range(630, 80)))
            {
                for (var x = 120; x < 1280; x++)
                {
                    var (a, b) = (onPage.GetPixel(x, y), shot.GetPixel(x, y));
                    if (Math.Abs(a.Red - b.Red) > 64 || Math.Abs(a.Green - b.Green) > 64 || Math.Abs(a.Blue - b.Blue) > 64)
                    {
                        differing++;
                    }
                }
            }
            Assert.True(differing < 1160 * 420 / 500, $"{differing} pixels differ");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Both textures and the font are in and the newest frame is drawn with them.
    private const string Settled = "() => mahjongDisplay.stats.framesDrawn > 10 && mahjongDisplay.stats.textureFetches >= 2 && mahjongDisplay.stats.settled";

    private static Task<TestDisplay> StartDemoAsync() => TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
    {
        DemoScene.SetUpWithDemo(engine, 1);
        engine.Scenes.LoadScene(DemoScene.Name);
    });

    private static Task<int> PressesAsync(TestDisplay display) =>
        display.QueryAsync(engine => engine.FindComponents<DemoScene.DemoButton>().Single().Presses);

    private static Task WaitForPressesAsync(TestDisplay display, int presses) =>
        display.WaitUntilAsync(engine => engine.FindComponents<DemoScene.DemoButton>().Single().Presses == presses, what: $"{presses} presses of the demo button");
}
