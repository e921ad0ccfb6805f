/*
 * Drives a browser against a running game display and a second local site, to test the border
 * between the two. One test asks for a game texture from the other site's page and expects a
 * refusal; the other opens a web page inside the game's page and follows its iframe from absence
 * through sandboxing to removal. Each test starts its own display, site and browser context and
 * disposes of them at its end, while the class shares one browser fixture.
 */
using System.Collections.Concurrent;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine.Platform;
using Mahjong.TestSupport.Browser;
using Mahjong.TestSupport.Web;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>What other sites can take from the page, and what the page's frame for web pages may do.</summary>
public sealed class PageIsolationTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(PageIsolationTests));

    // A picture of one pixel, which any page could show were it allowed to.
    private static readonly byte[] Pixel = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    [BrowserFact]
    public async Task Another_sites_page_cannot_show_the_games_pictures_even_with_the_token()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var other = await OtherSite.StartAsync();
        var number = display.App.Assets.Register(AssetKind.Texture, "test/pixel", () => Pixel);
        await using var context = await fixture.NewContextAsync(800, 600);
        var game = await ConnectedPage.OpenAsync(context, display.Address);
        var elsewhere = await context.NewPageAsync();
        await elsewhere.GotoAsync(other.Origin + "/");
        // Resolves on error as well as on load, so a refused picture gives a value to compare
        // instead of a wait that ends in a timeout.
        const string Show = "src => new Promise(done => { const i = new Image(); i.onload = () => done('shown'); i.onerror = () => done('refused'); i.src = src; })";
        // The address carries the valid token, so a refusal cannot be put down to a missing one.
        var picture = $"{display.Origin}/texture/{number}?token={display.Token}";

        Assert.Equal("refused", await elsewhere.EvaluateAsync<string>(Show, picture));
        // The same picture shows on the game's own page.
        Assert.Equal("shown", await game.EvaluateAsync<string>(Show, picture));
    }

    [BrowserFact]
    public async Task The_frame_for_web_pages_exists_only_while_one_is_open_and_may_not_act_as_this_pages_origin()
    {
        await using var display = await TestDisplay.StartAsync();
        await using var other = await OtherSite.StartAsync();
        await using var context = await fixture.NewContextAsync(800, 600);
        // The browser's own warnings about the page come as console messages.
        var warnings = new ConcurrentQueue<string>();
        var page = await context.NewPageAsync();
        // Attached before the page navigates, since warnings raised while it loads would otherwise
        // be lost.
        page.Console += (_, message) => warnings.Enqueue(message.Text);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        Assert.Equal(0, await page.Locator("iframe").CountAsync());
        Assert.DoesNotContain(warnings, w => w.Contains("sandbox", StringComparison.OrdinalIgnoreCase));

        display.App.Loop.Post(engine => BrowserService.For(engine).OpenInApp(other.Origin + "/", new InAppBrowserOptions()));
        await page.WaitForSelectorAsync("#browser:not([hidden])");
        Assert.Equal("elsewhere", await page.FrameLocator("#browser-frame").Locator("body").InnerTextAsync());
        // Sorting makes the order of the attribute's words irrelevant, while comparing the whole
        // list makes any further permission fail. With allow-same-origin absent, the browser gives
        // the framed page an opaque origin.
        var sandbox = (await page.GetAttributeAsync("#browser-frame", "sandbox"))!.Split(' ');
        Assert.Equal(["allow-forms", "allow-popups", "allow-scripts"], sandbox.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("sandbox", StringComparison.OrdinalIgnoreCase));
        // The screenshots are for looking at; no assertion reads them.
        Directory.CreateDirectory(Shots);
        foreach (var (w, h) in ((int, int)[])[(1280, 720), (1920, 1080), (390, 844)])
        {
            await page.SetViewportSizeAsync(w, h);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/in-app-browser-{w}x{h}.png" });
        }

        await page.ClickAsync("#browser-back");
        await page.WaitForSelectorAsync("#browser", new PageWaitForSelectorOptions { State = WaitForSelectorState.Hidden });
        // CountAsync does not wait, so the frame must already be out of the document once the
        // overlay is hidden, not merely invisible.
        Assert.Equal(0, await page.Locator("iframe").CountAsync());
    }
}
