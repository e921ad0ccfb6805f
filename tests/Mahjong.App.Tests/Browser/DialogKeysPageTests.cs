/*
 * Drives a board shown on a browser page with key presses and checks, in the engine behind the
 * page, where each press has put the focus. Each test opens its own small fixed layout and then
 * alternates a press with a wait for the state that press must bring, since the next key only
 * means the right thing once the engine has acted on the last. Focus reads the mark on the tiles
 * and Marked the one on the dialog buttons, which throws if two buttons are marked at once.
 * PlayByKeysAsync picks a pair of tiles, and Shot takes the pictures.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The board's end-of-board and no-more-moves dialogs answered on the page by the keys alone.</summary>
public sealed class DialogKeysPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(DialogKeysPageTests));

    [BrowserFact]
    public async Task A_board_won_by_keys_is_played_again_from_its_end_dialog_by_the_arrows_and_Return()
    {
        // Two 1s in the layout make two tiles, so a single pair wins this board.
        await using var board = await OpenAsync(fixture, 5, Layouts.Xml(4, 2, Layouts.Rows("1010", "0000")));
        var (display, page) = board;
        // Sorted by column, so index 0 is the left tile. The controllers themselves are kept, and
        // later queries compare them by identity.
        var tiles = await display.QueryAsync(e => Board(e)!.mAllTileControllersArray.OrderBy(t => t.mAnchorColumn).ToList());

        // The back key opens the options board; its keys go along its buttons, and Continue closes it.
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Focus(e).tileMarker!.Enabled);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible() && Marked(e) == "CloseOptionsDialogButton");
        // Nothing to undo yet: the hidden undo item is stepped over.
        await page.Keyboard.PressAsync("ArrowLeft");
        await display.WaitUntilAsync(e => Marked(e) == "RestartButton");
        await Shot(page, display, "options-keys");
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Marked(e) == "CloseOptionsDialogButton");
        await page.Keyboard.PressAsync("Enter");
        // The tile marker must be back before play goes on: PlayByKeysAsync checks it at once and,
        // finding it off, would press an extra arrow to bring it up.
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible() && Focus(e).tileMarker!.Enabled);

        await PlayByKeysAsync(page, display, tiles[0], tiles[1]);
        // The dialog controller may still be null here, hence the pattern. Visibility alone is not
        // enough: the continue button has to be active too before the focus is looked for.
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveInHierarchy, 15);
        // A player of keys finds the focus on the way on at once.
        await display.WaitUntilAsync(e => Marked(e) == EndLevelDialogController.NextBoardButtonName);
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Marked(e) == "RestartButton");
        await Shot(page, display, "end-play-again");

        // Kept to tell the board dealt after the restart from the one just won, as both are level
        // 5.
        var first = await display.QueryAsync(Board);
        await page.Keyboard.PressAsync("Enter");
        // A different controller with both tiles unmatched shows a fresh deal, and level 5 shows
        // that it was Restart and not the next-board button, which would have led to level 6.
        await display.WaitUntilAsync(e => Board(e) is { } b && b != first && !b.IsBuildingBoard() && b.mUnmatchedTileControllersArray.Count == 2
            && LevelManager.levelNo == 5 && !b.endLevelDialogController!.IsVisible(), 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_stuck_board_is_answered_by_keys_and_its_undo_takes_the_move_back()
    {
        await using var board = await OpenAsync(fixture, 9, Layouts.Xml(12, 2, Layouts.Rows("101010101010", "000000000000")));
        var (display, page) = board;
        // The ends a pair, the middle A B A B: after the ends no free pair is left.
        var tiles = await display.QueryAsync(e =>
        {
            var row = Board(e)!.mAllTileControllersArray.OrderBy(t => t.mAnchorColumn).ToList();
            // With C gone from both ends the row reads A B A B: only its outer tiles, A and B, are
            // free, and they do not match.
            string[] faces = ["C", "A", "B", "A", "B", "C"];
            // The layout must give no more than six tiles, or the index runs past the six faces.
            for (var i = 0; i < row.Count; i++)
            {
                row[i].mFaceValue = faces[i];
            }
            return row;
        });

        await PlayByKeysAsync(page, display, tiles[0], tiles[^1]);
        await display.WaitUntilAsync(e => Board(e)!.noMoreMovesPopup!.IsVisible());
        await display.WaitUntilAsync(e => Marked(e) == NoMoreMovesDialog.ShuffleButtonName);
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == NoMoreMovesDialog.UndoButtonName);
        await Shot(page, display, "stuck-undo");

        await page.Keyboard.PressAsync("Enter");
        // Playing the ends left four unmatched tiles, so six means that both came back.
        await display.WaitUntilAsync(e => !Board(e)!.noMoreMovesPopup!.IsVisible() && Board(e)!.mUnmatchedTileControllersArray.Count == 6);
        // Read once without a wait: the mark must be gone by the time the undone move is seen.
        Assert.Null(await display.QueryAsync(Marked));

        // The prompt for more hints starts on Watch; Left and Return decline it.
        await display.QueryAsync(e =>
        {
            // Opened by a direct call instead of keys; the name passed picks the hint prompt,
            // whose two buttons are waited for below.
            Board(e)!.OpenRewardPromptDialog("HintButton");
            // Nobody reads this value; it only gives the query a result.
            return true;
        });
        await display.WaitUntilAsync(e => Marked(e) == "ShowRewardVideoForHintYesButton");
        await Shot(page, display, "reward-watch");
        await page.Keyboard.PressAsync("ArrowLeft");
        await display.WaitUntilAsync(e => Marked(e) == "ShowRewardVideoForHintNoButton");
        await page.Keyboard.PressAsync("Enter");
        // The mark going away shows the prompt closed, and unblocked picking shows the board takes
        // tiles again.
        await display.WaitUntilAsync(e => Marked(e) is null && !Board(e)!.IsPickingBlocked());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_background_and_a_tile_set_are_chosen_on_the_options_board_by_keys_alone()
    {
        await using var board = await OpenAsync(fixture, 5, Layouts.Xml(4, 2, Layouts.Rows("1010", "0000")));
        var (display, page) = board;
        // Remembered so that the end of the test can see that the set has changed.
        var firstSet = await display.QueryAsync(e => Board(e)!.tileSpritesSet);

        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Focus(e).tileMarker!.Enabled);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible() && Marked(e) == "CloseOptionsDialogButton");
        // Each arrow moves the mark by one button, so this walk follows the order of the buttons
        // on the options board and has to change with it.
        await page.Keyboard.PressAsync("ArrowUp");
        await display.WaitUntilAsync(e => Marked(e) == "AudioOptionsButton");
        await page.Keyboard.PressAsync("ArrowUp");
        await display.WaitUntilAsync(e => Marked(e) == "SaturationButton");
        await page.Keyboard.PressAsync("ArrowUp");
        await display.WaitUntilAsync(e => Marked(e) == "SwapTileSetButton");
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Marked(e) == "BackgroundsButton");
        await Shot(page, display, "options-backgrounds");

        // The chooser opens on the background the board shows; Return takes the focused one as a click does.
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Marked(e) == "BackgroundButton1");
        // Down goes from 1 to 6, a step of five in the numbering, and Right then goes on to 7.
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "BackgroundButton6");
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Marked(e) == "BackgroundButton7");
        await page.Keyboard.PressAsync("Enter");
        // The settings hold the choice as the name of the button pressed. The chooser stays open
        // after it, which is why Escape follows.
        await display.WaitUntilAsync(e => CurrentGameSettings.instance!.backgroundTextureButtonName == "BackgroundButton7");
        await Shot(page, display, "backgrounds-7");

        // Back closes the chooser and leaves the options board up, its focus where it was.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Marked(e) == "BackgroundsButton" && Board(e)!.optionsDialogController!.IsVisible());
        await page.Keyboard.PressAsync("ArrowLeft");
        await display.WaitUntilAsync(e => Marked(e) == "SwapTileSetButton");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Marked(e) == "TileSetButton1");
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Marked(e) == "TileSetButton2");
        await Shot(page, display, "tilesets-2");

        await page.Keyboard.PressAsync("Enter");
        // Unlike a background, a chosen tile set also closes the options board, so no Escape is
        // needed here.
        await display.WaitUntilAsync(e => Board(e)!.tileSpritesSet != firstSet && !Board(e)!.optionsDialogController!.IsVisible());
        // The name of the set's scene object ends in the number of the button chosen,
        // TileSetButton2.
        Assert.EndsWith("2", await display.QueryAsync(e => Board(e)!.tileSpritesSet!.SceneObject.Name));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>Picks the two tiles by the arrows and Return; the tiles lie on one row.</summary>
    private static async Task PlayByKeysAsync(IPage page, TestDisplay display, TileController a, TileController b)
    {
        if (!await display.QueryAsync(e => Focus(e).tileMarker!.Enabled))
        {
            // The first key only shows the focus.
            await page.Keyboard.PressAsync("ArrowRight");
            await display.WaitUntilAsync(e => Focus(e).tileMarker!.Enabled);
        }
        // The order matters: the first tile is left selected, and the second completes the pair.
        foreach (var tile in (TileController[])[a, b])
        {
            // Twelve steps are ample: on the row of six, going from one end to the other takes at
            // most five presses. The limit keeps a focus that never arrives from looping forever.
            for (var step = 0; step < 12 && await display.QueryAsync(e => Focus(e).focusedTile) != tile; step++)
            {
                var before = await display.QueryAsync(e => Focus(e).focusedTile);
                // Only columns are compared, so a target with a greater column than the focused
                // tile gets ArrowRight and any other ArrowLeft. This is why both tiles must lie on
                // one row.
                await page.Keyboard.PressAsync(await display.QueryAsync(e => tile.mAnchorColumn > Focus(e).focusedTile!.mAnchorColumn ? "ArrowRight" : "ArrowLeft"));
                // Without this wait the next pass could read the old focus and press once too
                // often, stepping past the target.
                await display.WaitUntilAsync(e => Focus(e).focusedTile != before);
            }
            await page.Keyboard.PressAsync("Enter");
            // The first tile ends up selected, while the second is matched at once and may never
            // be seen as selected, so either state will do. The description is there to explain a
            // wait that fails.
            await display.WaitUntilAsync(e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile, describe: e =>
                $"focus {Focus(e).focusedTile?.mAnchorColumn} shown {Focus(e).isShown} bar {Focus(e).isOnBar}, target {tile.mAnchorColumn}, keys taken {Board(e)!.TakesBoardKeys()}, selected {Board(e)!.GetSelectedTileController()?.mAnchorColumn}");
        }
    }

    /// <summary>The dialog button that shows the keys' focus mark, if one does.</summary>
    private static string? Marked(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().Where(b => b.highlighter is { ActiveInHierarchy: true }).Select(b => b.Name).SingleOrDefault();

    private static Task<BoardPage> OpenAsync(BrowserFixture browser, int level, string layout) =>
        BoardPage.OpenAsync(browser, engine =>
        {
            LoadBoard(engine, level, layout);
        });

    /// <summary>
    /// Needs a loaded board: Single throws unless exactly one focus component exists.
    /// </summary>
    private static BoardKeyFocus Focus(EngineRuntime engine) => engine.FindComponents<BoardKeyFocus>().Single();

    /// <summary>The page at the three screen sizes, each once the board has been fitted to it and the dialog has settled.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{what}-{w}x{h}.png", frames: 40);
}
