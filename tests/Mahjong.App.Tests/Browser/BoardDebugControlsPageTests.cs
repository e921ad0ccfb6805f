using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The board's debug controls on the page, in debug mode: auto-play pressed on plays the board to a win; three sizes.</summary>
[Collection(BrowserCollection.Name)]
public sealed class BoardDebugControlsPageTests(BrowserFixture fixture)
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardDebugControlsPageTests));

    [BrowserFact]
    public async Task In_debug_mode_the_column_and_both_test_buttons_show_and_auto_play_starts_from_its_switch()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layouts.Pyramid36, () =>
        {
            LevelManager.DEBUG_MODE = true;
            LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = true;
            BoardScreenController.SHOW_REWARD_INTERSTITIAL_BUTTON = true;
            BoardScreenController.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = true;
        }));
        var (display, page) = board;
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/board-debug-{w}x{h}.png");

        await ClickAsync(page, display, BoardScreenController.CheatButtonName);
        await display.WaitUntilAsync(e => BoardScreenController.CHEAT_MOVE_ACTIVE && Board(e)!.mCheatMoveToggle!.isOn, describe: _ => "auto-play on");
        await display.WaitUntilAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count == 0, 30, describe: _ => "auto-play to a win");

        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
