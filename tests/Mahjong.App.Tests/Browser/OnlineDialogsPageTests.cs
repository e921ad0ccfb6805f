/*
 * Leads one page through the online dialogs over the title scene, in a single long test whose
 * steps build on each other. Most steps trigger a dialog through the engine, take pictures of it,
 * click its buttons on the page and wait until the engine's state shows the result. A local test
 * server stands behind the game's addresses until the web site's address is changed midway to make
 * a page load fail. The support panel stays open through the browser and no-internet steps, and
 * the error popup comes last because its button leaves for the backup screen.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.App.Tests.Online;
using Mahjong.Content.Scenes;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Screens.Backup;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The online dialogs on the page: the backup prompt, the support panel and its page, the no-internet overlay and the error popup with its backup offer.</summary>
public sealed class OnlineDialogsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(OnlineDialogsPageTests));

    [BrowserFact]
    public async Task The_dialogs_show_and_their_buttons_lead_where_they_say()
    {
        Directory.CreateDirectory(Shots);
        await using var server = await TestGameServer.StartAsync();
        // Filled in by a query once the title scene is up and shared by the later steps, which
        // therefore must not run before it.
        UIEvents? events = null;
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            // Both addresses are set before the title scene loads, so that its code finds the test
            // server from the start.
            ServerSettings.GAME_SERVER = server.BaseUrl;
            ServerSettings.WEB_SITE = server.BaseUrl;
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Title(e) is not null, 20);

        // The backup prompt names the boards completed; No closes it.
        await display.QueryAsync(_ =>
        {
            events = new SceneObject("UIEvents").AddComponent<UIEvents>();
            BackupPromptDialogTemplate.CreateFor(events);
            SupportPanelTemplate.CreateFor(events);
            return 0;
        });
        // The dialogs were created only in the query before; a few frames go by before the first
        // one is asked to show.
        await WaitForFramesAsync(display);
        await display.QueryAsync(_ => { events!.ShowBackupPromptDialog(); return 0; });
        await ShootAsync(page, display, "backup-prompt");
        await ClickAsync(page, display, "NoButton");
        await display.WaitUntilAsync(_ => !events!.backupPromptDialog!.ActiveSelf);

        // The support panel, its diagnostic page, and the support page of the maker's site in the in-app browser.
        await display.QueryAsync(_ => { events!.ShowSupportDialog(); return 0; });
        await ShootAsync(page, display, "support");
        await ClickAsync(page, display, "DiagnosticButton");
        await display.WaitUntilAsync(_ => events!.supportDialog!.diagnosticPanel!.ActiveSelf);
        await ShootAsync(page, display, "support-diagnostic");
        await ClickAsync(page, display, "CloseDiagnosticButton");
        await ClickAsync(page, display, "ContactSupportButton");
        // The in-app browser is part of the page's own document and not drawn by the engine, so it
        // is reached by page locators, and its content through the iframe.
        await page.Locator("#browser").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible });
        await page.FrameLocator("#browser iframe").GetByText("Tell us what went wrong").WaitForAsync();
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/support-page-1280x720.png" });
        await page.Locator("#browser-back").ClickAsync();
        // The click happens in the page, while the next opening depends on the engine's state, so
        // the engine has to see the browser closed first.
        await display.WaitUntilAsync(_ => !InAppBrowser.IsOpen);
        // With the maker's site out of reach, the page does not load: the browser closes and the no-internet overlay
        // shows, and its button closes it.
        await display.QueryAsync(_ => { ServerSettings.WEB_SITE = "http://127.0.0.1:9"; return 0; });
        await ClickAsync(page, display, "ContactSupportButton");
        await display.WaitUntilAsync(e => e.FindComponents<NoInternetErrorCanvasController>().Any() && !InAppBrowser.IsOpen, 20);
        // The engine's flag and the page's element are checked separately: the overlay could not
        // be seen in the pictures with the browser still in front.
        await page.Locator("#browser").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden });
        await ShootAsync(page, display, "no-internet");
        await ClickAsync(page, display, "CloseButton");
        await display.WaitUntilAsync(e => !e.FindComponents<NoInternetErrorCanvasController>().Any());
        // The support panel was open beneath the overlay, so its own button works again only after
        // the overlay has gone.
        await ClickAsync(page, display, "DoneButton");
        await display.WaitUntilAsync(_ => !events!.supportDialog!.SceneObject.ActiveSelf);

        // The save check's alarm: the popup offers a backup the first time, and its button opens the backup screen.
        await display.QueryAsync(_ =>
        {
            // The flag is set before the listener is called, as the popup's backup offer depends
            // on it. The message is handed over directly; no save really fails here.
            CurrentGameSettings.shouldPromptToBackupAfterError = true;
            ErrorListener.Instance!.OnErrorListenerTrigger("LevelManager", "LevelManager::SaveSettingStoreOrSaveManager() ERROR: \n\nlevel12wins was 3 but read back 0", 11, null);
            return 0;
        });
        await ShootAsync(page, display, "error-popup");
        await ClickAsync(page, display, "BackupButton");
        await display.WaitUntilAsync(e => e.FindComponents<BackupScreenController>().Any(), 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Waits by the engine's frame counter and not by time: from frame 100 with 3 frames it returns
    /// at frame 104 or later.
    /// </summary>
    private static async Task WaitForFramesAsync(TestDisplay display, int frames = 3)
    {
        var now = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > now + frames);
    }

    /// <summary>
    /// A picture is due only when the title board has recorded the new screen size. Without a title
    /// board the condition stays false, so this serves only while the title scene is up.
    /// </summary>
    private static Task ShootAsync(IPage page, TestDisplay display, string name) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{name}-{w}x{h}.png",
            (e, w, h) => e.FindComponents<TitleBoardController>().FirstOrDefault() is { } s && s.lastScreenWidth == w && s.lastScreenHeight == h, frames: 40);

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();
}
