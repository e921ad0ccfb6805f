/*
 * Plays boards on a browser page with pointer clicks until they are won or stuck, then checks the
 * dialog that follows, both by its state in the engine and by its layout on the page. OpenAsync
 * loads a small fixed layout, PlayPairAsync clicks the pairs, and the tests wait for the dialog to
 * settle before they read or measure it. Two tests win their board, one with a best time saved
 * beforehand and one without; the third rewrites the tile faces so that the first move leaves no
 * free pair.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The end-of-board dialog after a board won on the page, and the dialog of a board left without a free pair.</summary>
public sealed class EndDialogsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(EndDialogsPageTests));

    [BrowserFact]
    public async Task A_board_won_on_the_page_shows_its_time_and_beaten_best_and_its_next_board_button_leads_on()
    {
        // The saved best is 600,000 milliseconds, or ten minutes, which the dialog must show as
        // 10:00. The four-tile board is won well within that, so the win counts as a new best.
        await using var board = await OpenAsync(fixture, 5, Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")), () =>
            LevelManager.SaveIfBestTimeMiliseconds(5, 600_000, 3, 0, 0, 0));
        var (display, page) = board;

        // The list is taken before the first click, as play changes the board. Pairs are played in
        // the order the board holds them, so each must be free when its turn comes.
        foreach (var pair in await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList()))
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveSelf);
        var shown = await display.QueryAsync(e =>
        {
            var dialog = Board(e)!.endLevelDialogController!;
            return (dialog.levelNumberText!.Value, dialog.timeTMP!.Value, Board(e)!.endTimeText, dialog.previousBestTimeTMP!.Value,
                dialog.previousBestTimeTMP.SceneObject.ActiveInHierarchy, dialog.newHighScoreMessage!.ActiveInHierarchy);
        });
        // The board's own end time stands in for both times, since the length of play differs from
        // run to run: the dialog must show exactly that text.
        Assert.Equal(("Board# 5", shown.endTimeText, shown.endTimeText, "Previous Best: 10:00", true, true), shown);
        await Shot(page, display, "won");

        await ClickAsync(page, display, EndLevelDialogController.NextBoardButtonName);
        // The tile count must be the one level 6 calls for, which tells its own deal from the
        // four-tile layout played before.
        await display.WaitUntilAsync(e => LevelManager.levelNo == 6 && Board(e) is { } b && !b.IsBuildingBoard()
            && b.mAllTileControllersArray.Count == MahjongUtil.GetNumberOfTilesAtLevelNumber(6) && !b.endLevelDialogController!.IsVisible(), 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_first_win_keeps_the_bar_until_its_end_dialog_which_closes_over_the_missing_previous_best_so_its_buttons_follow_the_time()
    {
        // No best time is saved here, so the dialog has no previous best to show.
        await using var board = await OpenAsync(fixture, 7, Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")));
        var (display, page) = board;

        foreach (var pair in await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList()))
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        // Read each frame from the win on: the bar stays in until the end sequence begins, then fades out.
        var barFramesAfterWin = 0;
        // The condition also does the counting: it adds to the captured counter each time it is
        // evaluated and ends the wait only when the end sequence begins.
        await display.WaitUntilAsync(e =>
        {
            var b = Board(e)!;
            if (b.mIsGameOver && !b.hasShownGameOverSequence && b.gameUI!.IsShown && b.gameUI.Alpha >= 1f)
            {
                barFramesAfterWin++;
            }
            return b.hasShownGameOverSequence;
        });
        // Fewer than 10 frames would mean the bar left with the win itself, and more than 200 that
        // the end sequence was late.
        Assert.InRange(barFramesAfterWin, 10, 200);
        // Both the dialog's tween and the bar's fade must be over, or the picture and the
        // measurements below would catch them in motion.
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveSelf
            && !Tween.IsTweening(d.SceneObject) && Board(e)!.gameUI!.Alpha == 0f);
        await Shot(page, display, "won-first");

        foreach (var (width, height) in ScreenSizes)
        {
            await page.SetViewportSizeAsync(width, height);
            // The engine learns of the new page size some time after the call returns, and
            // measuring earlier would give the previous layout.
            await display.WaitUntilAsync(e => e.Screen.Width == width && e.Screen.Height == height, describe: _ => $"the page at {width}x{height}");
            // In canvas units: a screen's pixels over the canvas's scale.
            var (frame, time, buttons, rate, best) = await display.QueryAsync(e =>
            {
                var dialog = Board(e)!.endLevelDialogController!;
                var scale = dialog.SceneObject.GetComponent<RectTransform>()!.Canvas!.RootCanvas.ScaleFactor;
                // The search stays within this dialog because other dialogs have buttons of the
                // same names. The var pattern always matches and only names the rectangle; at a
                // scale of 1.5, for example, 600 pixels become 400 units.
                Rect Of(string name) => e.FindComponents<RectTransform>().First(t => t.SceneObject.Name == name && t.Transform.IsChildOf(dialog.Transform))
                    .GetWorldRect() is var r ? new Rect(r.XMin / scale, r.YMin / scale, r.Width / scale, r.Height / scale) : default;
                var next = Of(EndLevelDialogController.NextBoardButtonName);
                var quit = Of("QuitButton");
                // Spans the buttons from the bottom of Quit to the top of the next-board button,
                // with Quit as the lowest. Only its vertical edges are used below.
                return (Of("Frame"), Of("TimeRow"), new Rect(next.XMin, quit.YMin, next.Width, next.YMax - quit.YMin), dialog.rateButton!.ActiveSelf,
                    dialog.previousBestTimeTMP!.SceneObject.ActiveSelf);
            });
            Assert.False(rate);
            Assert.False(best);
            // The buttons follow the time row closely, and the frame ends a margin below them.
            Assert.InRange(time.YMin - buttons.YMax, 0f, 24f);
            // Y grows upwards, so the lower edge of the frame has the smaller value and the
            // difference is the margin under the buttons.
            Assert.InRange(buttons.YMin - frame.YMin, 40f, 100f);
            // One range serves all three screens because the height is in canvas units.
            Assert.InRange(frame.Height, 400f, 520f);
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Two landscape screens and one portrait, so the layout is checked in both orientations.
    /// </summary>
    private static readonly (int Width, int Height)[] ScreenSizes = [(1280, 720), (1920, 1080), (390, 844)];

    [BrowserFact]
    public async Task A_board_left_without_a_free_pair_offers_shuffle_undo_and_restart_and_its_undo_takes_the_move_back()
    {
        await using var board = await OpenAsync(fixture, 9, Layouts.Xml(12, 2, Layouts.Rows("101010101010", "000000000000")));
        var (display, page) = board;
        // The ends a pair, the middle A B A B: after the ends no free pair is left.
        var ends = await display.QueryAsync(e =>
        {
            var tiles = Board(e)!.mAllTileControllersArray.OrderBy(t => t.mAnchorColumn).ToList();
            // Once the C tiles are gone, the free ends are A on the left and B on the right, with
            // their partners shut in between.
            string[] faces = ["C", "A", "B", "A", "B", "C"];
            for (var i = 0; i < tiles.Count; i++)
            {
                tiles[i].mFaceValue = faces[i];
            }
            // The same two controllers are looked at again after the undo, to see that they are no
            // longer matched.
            return (tiles[0], tiles[^1]);
        });

        await PlayPairAsync(page, display, ends, touch: false);
        await display.WaitUntilAsync(e => Board(e)!.noMoreMovesPopup!.IsVisible());
        var offered = await display.QueryAsync(e =>
        {
            var dialog = Board(e)!.noMoreMovesPopup!;
            return (dialog.shuffleButton!.ActiveInHierarchy, dialog.undoLastMoveButton!.ActiveInHierarchy,
                dialog.SceneObject.FindChild("Frame/" + NoMoreMovesDialog.RestartButtonName)!.ActiveInHierarchy, dialog.watchVideoButton!.ActiveInHierarchy);
        });
        // In order: shuffle, undo and restart are offered, the video button is not.
        Assert.Equal((true, true, true, false), offered);
        await Shot(page, display, "stuck");

        await ClickAsync(page, display, NoMoreMovesDialog.UndoButtonName);
        await display.WaitUntilAsync(e => !Board(e)!.noMoreMovesPopup!.IsVisible() && Board(e)!.mUnmatchedTileControllersArray.Count == 6
            && !ends.Item1.isMatched() && !ends.Item2.isMatched());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static Task<BoardPage> OpenAsync(BrowserFixture browser, int level, string layout, Action? before = null) =>
        BoardPage.OpenAsync(browser, engine =>
        {
            LoadBoard(engine, level, layout, before);
        });

    /// <summary>The page at the three screen sizes, each once the board has been fitted to it and the dialog has settled.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{what}-{w}x{h}.png", frames: 40);
}
