using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A small board played on the page from its entry to its win and the next board, by pointer, touch and keys.</summary>
public sealed class BoardPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardPageTests));

    [BrowserFact]
    public async Task A_small_board_is_played_to_its_win_and_the_next_board_through_the_page()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 1, Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")));
        }, touch: true);
        var (display, page) = board;
        await Shot(page, display, "board");

        // The back key opens and closes the options board; so do the options button and its continue button.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await Shot(page, display, "options");
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible());
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await ClickAsync(page, display, "CloseOptionsDialogButton");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible() && Board(e)!.gameUI!.IsShown);

        // Zoom in (its message closes with a press), zoom out, turn the board.
        await ClickAsync(page, display, "ZoomInButton");
        await display.WaitUntilAsync(e => Zoom(e) > 1.99f && Board(e)!.zoomPopupDialog!.IsShown);
        await Shot(page, display, "zoomed");
        await page.Mouse.ClickAsync(640, 600);
        await display.WaitUntilAsync(e => !Board(e)!.zoomPopupDialog!.IsShown);
        await ClickAsync(page, display, "ZoomOutButton");
        await display.WaitUntilAsync(e => Zoom(e) < 1.01f);
        // Its second showing closes by the back key, which opens nothing beneath it.
        await ClickAsync(page, display, "ZoomInButton");
        await display.WaitUntilAsync(e => Zoom(e) > 1.99f && Board(e)!.zoomPopupDialog!.IsShown);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Board(e)!.zoomPopupDialog!.IsShown);
        Assert.False(await display.QueryAsync(e => Board(e)!.optionsDialogController!.IsVisible()));
        await Shot(page, display, "zoom-message-closed-by-back");
        await ClickAsync(page, display, "ZoomOutButton");
        await display.WaitUntilAsync(e => Zoom(e) < 1.01f);
        await ClickAsync(page, display, "RotateBoardButton");
        await display.WaitUntilAsync(e => Board(e)!.isRotated && !Board(e)!.isRotating);

        // The first pair by touch; a hint from the bar; the pair undone from the options board; then every pair by pointer.
        var pairs = await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList());
        await PlayPairAsync(page, display, pairs[0], touch: true);
        // The finger's end reaches the engine a frame after its start; the pointer waits for it.
        var tapped = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > tapped + 3 && e.Input.TouchCount == 0);
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.isHintUsedCount == 1);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await ClickAsync(page, display, "UndoLastMoveButton");
        await display.WaitUntilAsync(_ => !pairs[0].Item1.isMatched() && !pairs[0].Item2.isMatched() && !Board(_)!.optionsDialogController!.IsVisible());
        foreach (var pair in pairs)
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController!.IsVisible());
        await Shot(page, display, "won");
        Assert.Equal(1, await display.QueryAsync(_ => LevelManager.GetNumberOfWins(1)));

        await ClickAsync(page, display, "NextBoardButton");
        await display.WaitUntilAsync(e => LevelManager.levelNo == 2 && Board(e) is { } b && !b.IsBuildingBoard()
            && b.mAllTileControllersArray.Count == MahjongUtil.GetNumberOfTilesAtLevelNumber(2), 20);
        Assert.Equal(2, await display.QueryAsync(_ => LevelManager.GetLastPlayedLevelNumber()));
        Assert.True(await display.QueryAsync(e => Board(e)!.tileSpritesSet is not null && Board(e)!.mUnmatchedTileControllersArray.Any(t => t.SceneObject.ActiveInHierarchy)));
        await Shot(page, display, "next");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static float Zoom(EngineRuntime engine) => Board(engine)!.mTilesContainer!.GetComponent<PinchZoom>()!.PivotScale;

    /// <summary>What the page shows now at the three screen sizes, each once the board has been fitted to it.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png");
}
