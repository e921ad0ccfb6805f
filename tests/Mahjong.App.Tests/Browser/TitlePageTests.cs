using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The title on the page: play starts the last played board, and the won board's quit and back key come back to it.</summary>
[Collection(BrowserCollection.Name)]
public sealed class TitlePageTests(BrowserFixture fixture)
{
    private static readonly string Shots = ShotFolder.For(nameof(TitlePageTests));
    private const int Level = 3;

    [BrowserFact]
    public async Task Play_starts_the_last_played_board_and_its_quit_and_back_key_come_back_to_the_title()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            LevelManager.SetLastPlayedLevelNumber(Level);
            // The shipped board of the level, made small enough to be won on the page in four pairs.
            MahjongUtil.GetBoardDataForLevelIndex(Level - 1, false)!.xmlTextData = Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000"));
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => Title(e)?.boardText!.Value == "Board " + Level, 20);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-{w}x{h}.png",
            (e, w, h) => Title(e) is { } t && t.lastScreenWidth == w && t.lastScreenHeight == h);

        // By pointer: play, win, quit from the end-of-board dialog.
        await ClickAsync(page, display, "PlayButton");
        await WinAsync(page, display);
        await ClickAsync(page, display, "QuitButton");
        await display.WaitUntilAsync(e => Title(e) is not null && Board(e) is null);

        // By keys: Return plays, the back key after the win leaves.
        await PageFrames.NewestDrawnAsync(page, display);
        await page.Keyboard.PressAsync("Enter");
        await WinAsync(page, display);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e) is not null && Board(e) is null);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/title-again-1280x720.png" });
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>Waits for the last played board, plays its pairs by pointer and waits for the end-of-board dialog's buttons.</summary>
    private static async Task WinAsync(IPage page, TestDisplay display)
    {
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown && LevelManager.levelNo == Level, 20);
        foreach (var pair in await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList()))
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveSelf);
    }
}
