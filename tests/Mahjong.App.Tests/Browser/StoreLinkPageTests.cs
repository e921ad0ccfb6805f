/*
 * Replaces the page's window.open with a recorder, has the engine ask for two addresses from its
 * own loop, and compares the recorded list whole. A changed, dropped, repeated or reordered
 * address therefore fails the test.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine.Platform;
using Mahjong.Game.Screens.Title;

namespace Mahjong.App.Tests.Browser;

/// <summary>The game's store link reaches the player's system as it stands, for its store app to open.</summary>
public sealed class StoreLinkPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    // The page's window.open, recorded instead of opening a tab.
    private const string RecordOpens = "window.opened = []; window.open = (url) => { window.opened.push(url); return {}; };";

    [BrowserFact]
    public async Task The_store_link_is_handed_to_the_system_as_it_stands()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720, touch: false);
        var page = await context.NewPageAsync();
        // Init scripts run on navigation ahead of the page's own, so this must come before
        // GotoAsync for the recorder to be in place from the start.
        await page.AddInitScriptAsync(RecordOpens);
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().SingleOrDefault()?.titleBoardController?.lastScreenWidth == 1280, 20);

        display.App.Loop.Post(engine =>
        {
            var browser = BrowserService.For(engine);
            browser.OpenUrl("market://details?id=app.mahjong.solitaire");
            // Sent second as a marker: the wait below ends once this is the newest recorded
            // address, and the comparison then shows whether the store link arrived ahead of it,
            // unchanged.
            browser.OpenUrl("https://example.org/after");
        });
        await page.WaitForFunctionAsync("() => window.opened.length > 0 && window.opened[window.opened.length - 1] === 'https://example.org/after'");

        Assert.Equal(["market://details?id=app.mahjong.solitaire", "https://example.org/after"], await page.EvaluateAsync<string[]>("() => window.opened"));
    }
}
