using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.First;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The served game from its first frame: the start-up's bar under the consent form, the title once the form is answered by pointer, and play on to a board.</summary>
public sealed class StartPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(StartPageTests));
    private const int Level = 4;

    [BrowserFact]
    public async Task The_start_shows_its_bar_until_consent_is_answered_then_the_title_whose_play_reaches_the_board()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            using (engine.MakeCurrent())
            {
                LevelManager.SetLastPlayedLevelNumber(Level);
            }
            // A player in a region that asks for consent, taking their time over the form.
            var consent = ConsentService.For(engine).Settings;
            consent.InConsentRegion = true;
            consent.FormSeconds = 3600f;
            Program.SetUp(engine);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);

        // The first picture is the start-up's; once the consent form covers it, its bar is past its first tenth.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");
        Assert.Equal(FirstScene.Name, await display.QueryAsync(e => e.Scenes.ActiveSceneName));
        await display.WaitUntilAsync(e => AdMobCMPManager.GetInstance() is { isPrompting: true, hasOnConsentUpdateCallbackBeenCalled: true }, 20,
            describe: _ => "the consent form");
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/start-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h);
        Assert.Equal(FirstScene.Name, await display.QueryAsync(e => e.Scenes.ActiveSceneName));
        Assert.InRange(await display.QueryAsync(e => First(e)!.progressBar!.Value / 100f), 0.5f, 0.95f);

        // The player answers the form by pointer: the title, over the progress read.
        await ClickAsync(page, display, ConsentFormOverlay.ConsentButtonName);
        await display.WaitUntilAsync(e => Title(e) is { } t && t.boardText!.Value.Length > 0, 20);
        Assert.Equal(Level, await display.QueryAsync(_ => LevelManager.GetLastPlayedLevelNumber()));
        Assert.Equal("cmp", await display.QueryAsync(_ => Preferences.GetString(SaveManager.KEY_GDPR_NPA)));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-{w}x{h}.png",
            (e, w, h) => Title(e)?.titleBoardController is { } t && t.lastScreenWidth == w && t.lastScreenHeight == h);

        // Play by pointer, as a first-time player: the board's hand-over, then the first board taking presses.
        var loaded = new List<string>();
        await display.QueryAsync(e =>
        {
            e.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
            return true;
        });
        await ClickAsync(page, display, "PlayButton");
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown && LevelManager.levelNo == 1, 20);
        Assert.Equal([LoadingGameScene.Name, GameScene.Name], await display.QueryAsync(_ => loaded.ToList()));
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/board-1280x720.png" });
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static FirstScreenController? First(EngineRuntime engine) => engine.FindComponents<FirstScreenController>().SingleOrDefault();

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();
}
