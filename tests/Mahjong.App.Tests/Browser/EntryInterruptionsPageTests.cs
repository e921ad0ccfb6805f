using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Presses on the page while a board's tiles fly in, or as a won board turns, that leave the board or deal it again:
/// none of the old entry's callbacks may reach the board that left or was dealt again (the engine logs it).
/// </summary>
public sealed class EntryInterruptionsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserTheory]
    // what the player presses, in turn, from half-way through the entry (a button not shown by then is passed over)
    [InlineData("OptionsButton", "QuitButton")]
    [InlineData("OptionsButton", "SaturationButton", "ResetSaturationButton")]
    [InlineData("ZoomInButton")]
    [InlineData("RotateBoardButton")]
    public async Task Presses_in_a_boards_entry_let_no_entry_callback_reach_a_board_that_left(params string[] presses)
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine => LoadBoard(engine, 120));
        await using var context = await fixture.NewContextAsync(1280, 720, false);
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        // Half-way through the entry: half the tiles have set off.
        await display.WaitUntilAsync(e => Board(e) is { mIsAnimatingBoardEntry: true, mAllTileControllersArray: { Count: > 0 } tiles }
            && tiles.Count(t => t.SceneObject.ActiveInHierarchy) >= tiles.Count / 2, 20, what: "half the entry");

        foreach (var name in presses)
        {
            await PressIfShownAsync(page, display, name);
        }

        // Until the board is at rest or another screen runs, and then as long again as the entry could last.
        await display.WaitUntilAsync(e => e.Scenes.ActiveSceneName != BoardScreenController.GameSceneName || Board(e) is { } b && !b.IsBuildingBoard(), 30,
            what: "the board at rest or left");
        var settled = await display.QueryAsync(e => e.Time.RealtimeSinceStartup);
        await display.WaitUntilAsync(e => e.Time.RealtimeSinceStartup >= settled + 3f, what: "the old entry's time");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_turn_as_the_board_is_won_then_its_restart_deal_the_board_again_cleanly()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 5, Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000"))));
        var (display, page) = board;

        foreach (var pair in await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList()))
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        await PressIfShownAsync(page, display, "RotateBoardButton");
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveSelf, 20);
        await ClickAsync(page, display, "RestartButton");

        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && !b.endLevelDialogController!.IsVisible()
            && b.mAllTileControllersArray.Count > 0 && b.mAllTileControllersArray.All(t => !t.isMatched() && t.SceneObject.ActiveInHierarchy), 30,
            what: "the board dealt again");
        var settled = await display.QueryAsync(e => e.Time.RealtimeSinceStartup);
        await display.WaitUntilAsync(e => e.Time.RealtimeSinceStartup >= settled + 3f, what: "the old entry's time");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    // A pointer click where the button stands, when the page shows it; a player presses what is there.
    private static async Task PressIfShownAsync(IPage page, TestDisplay display, string name)
    {
        // The button a press before opened shows a frame later, if the entry goes on.
        await display.WaitUntilAsync(e => Shown(e, name) || Board(e) is not { mIsAnimatingBoardEntry: true }, what: name + " or the entry's end");
        await StillAsync(display);
        var at = await display.QueryAsync(e => Shown(e, name)
            ? CentreOf(e, name)
            : (System.Numerics.Vector2?)null);
        // A dialog kept off the screen holds a button of the same name: a player presses only what the page shows.
        if (at is { } point && point.X is >= 0f and < 1280f && point.Y is >= 0f and < 720f)
        {
            await page.Mouse.ClickAsync(point.X, point.Y);
        }
    }

    private static bool Shown(EngineRuntime engine, string name) =>
        engine.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
}
