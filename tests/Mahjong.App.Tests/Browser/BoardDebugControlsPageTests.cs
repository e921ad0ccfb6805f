/*
 * Drives a debug-mode board through a real browser page and checks it by reading the engine behind
 * it. Each test opens its own game with BoardPage.OpenAsync, whose set-up turns the static debug
 * switches on before the board scene loads, and ends by checking that the engine logged no error.
 * The first test clicks the cheat button and lets the board play itself out. The second catches a
 * notice while the board is still starting, stops game time to keep it up, and measures it at
 * three page sizes.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The board's debug controls on the page, in debug mode: auto-play pressed on plays the board to a win; a debug notice shown whole; three sizes.</summary>
public sealed class BoardDebugControlsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardDebugControlsPageTests));

    [BrowserFact]
    public async Task In_debug_mode_the_column_and_both_test_buttons_show_and_auto_play_starts_from_its_switch()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layouts.Pyramid36, () =>
        {
            // LoadBoard runs this action before it loads the scene, so the switches are already on
            // when the board screen comes up.
            LevelManager.DEBUG_MODE = true;
            LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
            BoardScreenController.SHOW_REWARD_INTERSTITIAL_BUTTON = true;
            BoardScreenController.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = true;
        }));
        var (display, page) = board;
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/board-debug-{w}x{h}.png");

        await ClickAsync(page, display, BoardScreenController.CheatButtonName);
        // The static flag and the bar's toggle must agree: the click has to start auto-play and
        // also show it as on.
        await display.WaitUntilAsync(e => BoardScreenController.CHEAT_MOVE_ACTIVE && Board(e)!.mCheatMoveToggle!.isOn, describe: _ => "auto-play on");
        await display.WaitUntilAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count == 0, 30, describe: _ => "auto-play to a win");

        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_debug_toasts_long_line_shows_whole_within_the_screen_at_each_size()
    {
        // The board's own notice once its tiles are in, held on the screen (its time is game time) as soon as it has faded in.
        const string notice = "BoardScreenController::OnAllTileEntriesAnimationCompleted";
        // The wait has to begin while the game starts: OpenAsync returns only once the board is
        // built and its bar shown, and the notice could have faded by then.
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layouts.Pyramid36, () => LevelManager.DEBUG_MODE = true),
            whileStarting: (display, _) => display.WaitUntilAsync(e =>
            {
                // With no toast showing, ToastText gives null, the comparison with true fails and
                // the test of Toast.instance is never reached.
                if (ToastText(e)?.StartsWith(notice, StringComparison.Ordinal) != true || Toast.instance!.GetComponent<CanvasGroup>()!.Alpha < 1f)
                {
                    return false;
                }
                // Stopped in the same check that saw full opacity, so no game time passes in which
                // the toast could begin to fade.
                e.Time.TimeScale = 0f;
                return true;
            }, 20, describe: e => $"toast \"{ToastText(e)}\""));
        var (display, page) = board;

        foreach (var (w, h) in ((int, int)[])[(390, 844), (1920, 1080), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            await display.WaitUntilAsync(e => e.Screen.Width == w && e.Screen.Height == h, describe: _ => $"viewport {w}x{h}");
            var drawn = await display.QueryAsync(e => e.Time.FrameCount);
            // Frames are still counted while game time stands still, so this gives the layout at
            // least six frames at the new size.
            await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/debug-toast-{w}x{h}.png" });

            var (band, lines, needed, height) = await display.QueryAsync(e =>
            {
                var text = Toast.instance!.messageTransform!.GetComponent<Text>()!;
                return (Toast.instance.backgroundTransform!.GetWorldRect(), text.Lines.Count, text.PreferredHeight, text.RectTransform.Height);
            });
            // Half a unit of slack keeps rounding in the text's measure from failing a message
            // that fits.
            Assert.True(needed <= height + 0.5f, $"{lines} lines need {needed:0.#} in a message {height:0.#} high at {w}x{h}");
            Assert.True(lines >= 2, $"the long line wraps at {w}x{h}");
            // The upper bound keeps the right edge on the screen: a band 300 wide on a 390 page
            // may begin anywhere from 0 to 90. A band wider than the page fails at any position.
            Assert.InRange(band.XMin, 0f, w - band.Width);
            Assert.InRange(band.YMin, 0f, h - band.Height);
        }
        Assert.StartsWith(notice, await display.QueryAsync(ToastText));
        await display.QueryAsync(e => e.Time.TimeScale = 1f);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static string? ToastText(EngineRuntime engine) =>
        Toast.instance is { } toast && toast.SceneObject.ActiveInHierarchy ? toast.messageTransform!.GetComponent<Text>()!.Value : null;
}
