using Mahjong.Game.Progress;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The first board, its tutorial on, played by pointer on the page with a player's pauses: its time is the time played.</summary>
public sealed class BoardTimePageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task A_board_played_on_the_page_shows_and_stores_the_time_played()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 1));
        var (display, page) = board;
        var startedAt = await display.QueryAsync(e => e.Time.GameTimeDouble);
        var shownDuringPlay = new List<string>();

        while (await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Any(t => !t.mIsMatched)))
        {
            var pair = await display.QueryAsync(e =>
            {
                var b = Board(e)!;
                var free = b.mUnmatchedTileControllersArray.Where(t => !t.mIsMatched && b.canTileBeMoved(t)).ToList();
                return free.SelectMany(x => free.Where(y => y != x && y.mFaceValue == x.mFaceValue).Select(y => (x, y))).First();
            });
            // The player looks for the next pair a while: the page sends no frame while nothing changes.
            var from = await display.QueryAsync(e => e.Time.GameTimeDouble);
            await display.WaitUntilAsync(e => e.Time.GameTimeDouble > from + 0.6, what: "a pause between two pairs");
            await PlayPairAsync(page, display, pair, touch: false);
            shownDuringPlay.Add(await display.QueryAsync(e => Board(e)!.timerTMP!.Value));
        }
        await display.WaitUntilAsync(e => Board(e)!.mIsGameOver);
        var played = (long)((await display.QueryAsync(e => e.Time.GameTimeDouble) - startedAt) * 1000d);

        var stored = await display.QueryAsync(_ => LevelManager.GetBestTimeMiliseconds(1));
        Assert.InRange(stored, played - 200, played + 200);
        Assert.Equal(Util.GetTimeTextFromSeconds(stored / 1000), await display.QueryAsync(e => Board(e)!.endTimeText));
        // The top bar's clock went on with the play.
        Assert.Equal(shownDuringPlay.Order(StringComparer.Ordinal), shownDuringPlay);
        Assert.True(string.CompareOrdinal(shownDuringPlay[^1], Util.GetTimeTextFromSeconds((played / 1000) - 2)) >= 0, string.Join(" ", shownDuringPlay));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
