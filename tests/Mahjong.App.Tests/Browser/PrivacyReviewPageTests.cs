/*
 * Drives the title scene in a real browser page against an engine that the test starts itself. The
 * setup callback makes consent required and its form fail, then clicks go in through the page
 * while their outcome is read from the engine's own objects. The steps form a chain: each wait
 * confirms the state that the next click or screenshot relies on, so they can't be reordered.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The privacy review of the help board when the consent service can give no form: the no-internet overlay, closed by its button.</summary>
public sealed class PrivacyReviewPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(PrivacyReviewPageTests));

    [BrowserFact]
    public async Task A_review_whose_consent_form_cannot_load_says_so_and_its_button_takes_the_player_back_to_help()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            // Both the stored status and the failure flag are set before the title scene loads,
            // with this engine current, so the scene can't start under other consent conditions.
            Preferences.SetInt(ConsentService.StatusKey, (int)ConsentStatus.Required);
            ConsentService.For(engine).Settings.FormLoadFails = true;
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        // While the scene or its board controller is still absent, the null-conditional steps make
        // this false instead of throwing. A width of 1280 matches the viewport set above, so the
        // board has taken up the page's size before the first click.
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().SingleOrDefault()?.titleBoardController?.lastScreenWidth == 1280, 20);

        await ClickAsync(page, display, "HelpButton");
        await ClickAsync(page, display, "GDPRButton");
        await display.WaitUntilAsync(_ => NoInternetErrorCanvasController.instance is not null && GDPRDialogController.Instance is null, 20, what: "the overlay");
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/no-form-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h, frames: 20);

        await ClickAsync(page, display, "CloseButton");
        // ActiveInHierarchy also requires the parents to be active, so this proves that the help
        // board is really back, not just that the overlay has gone.
        await display.WaitUntilAsync(e => NoInternetErrorCanvasController.instance is null
            && e.FindComponents<TitleScreenController>().Single().helpBoardController!.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
