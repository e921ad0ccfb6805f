using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The consent dialog's own pages at a first start on an empty data folder, answered by pointer and by keys.</summary>
public sealed class ConsentPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(ConsentPageTests));

    [BrowserFact]
    public async Task A_first_start_asks_for_consent_on_the_game_s_own_pages_and_goes_on_to_the_title_with_the_answer()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            // The consent switch that shows the game's own pages, wherever the player is; the texts' server is out of reach.
            using (engine.MakeCurrent())
            {
                Preferences.SetInt(AdMobCMPManager.PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG, 1);
            }
            Program.SetUp(engine);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);

        await display.WaitUntilAsync(_ => GDPRDialogController.Instance?.gdprDialog1 is { IsShown: true }, 20, what: "the first page");
        await ShootAsync(page, display, "page-1", d => d.gdprDialog1!.IsShown);

        // No, by pointer: the second page explains what that means.
        await ClickAsync(page, display, "NoButton");
        await display.WaitUntilAsync(_ => GDPRDialogController.Instance?.gdprDialog2 is { IsShown: true });
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(_ => GDPRDialogController.Instance!.gdprDialog2!.SceneObject.FindChild("Frame/AgreeButton/" + GDPRDialogController.FocusMarkName)!.ActiveSelf);
        await ShootAsync(page, display, "page-2-marked", d => d.gdprDialog2!.IsShown);

        // Agree, by Return: non-personalised ads, and on to the title.
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().Any(), 20, what: "the title");
        Assert.Equal("npa", await display.QueryAsync(_ => Preferences.GetString(SaveManager.KEY_GDPR_NPA)));
        Assert.Equal("1", await display.QueryAsync(_ => AdMobController.npa));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static Task ShootAsync(IPage page, TestDisplay display, string what, Func<GDPRDialogController, bool> still) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{what}-{w}x{h}.png",
            (e, w, h) => e.Screen.Width == w && e.Screen.Height == h && GDPRDialogController.Instance is { } d && still(d), frames: 20);
}
