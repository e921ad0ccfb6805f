using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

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

    [BrowserFact]
    public async Task The_clock_holds_behind_a_reward_prompt_and_its_wait_and_the_shown_time_never_goes_back()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 1, Layouts.Pyramid36, () => SimulatedAds.Use(engine, "fail")));
        var (display, page) = board;
        await display.WaitUntilAsync(e => Board(e)!.gameUI!.InView >= 1f && Board(e)!.timerTMP!.Value != "00:00");
        await display.QueryAsync(e => Board(e)!.numOfRemainingHints = 0);
        var shown = new List<string>();
        long Played(EngineRuntime e) => (long)Math.Round(e.Time.GameTimeDouble * 1000d) - Board(e)!.mStartTimeMiliseconds;

        // The player reads "More for this round" a while, takes the offer, waits, and no ad comes.
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.rewardDialog!.IsShown);
        var before = await display.QueryAsync(Played);
        shown.Add(await display.QueryAsync(e => Board(e)!.timerTMP!.Value));
        var opened = await display.QueryAsync(e => e.Time.GameTimeDouble);
        await display.WaitUntilAsync(e => e.Time.GameTimeDouble > opened + 2.5, what: "the prompt read a while");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/reward-prompt-1280x720.png" });
        await ClickAsync(page, display, "ShowRewardVideoForHintYesButton");
        await display.WaitUntilAsync(e => Board(e)!.waitDialog!.IsShown);
        shown.Add(await display.QueryAsync(e => Board(e)!.timerTMP!.Value));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/reward-wait-1280x720.png" });
        await display.WaitUntilAsync(e => Board(e)!.messagePopup!.IsShown && !Board(e)!.waitDialog!.IsShown, 20);
        shown.Add(await display.QueryAsync(e => Board(e)!.timerTMP!.Value));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/reward-outcome-1280x720.png" });

        // The hint the grant used is charged; the prompt and the wait are not.
        var (after, penalty) = await display.QueryAsync(e => (Played(e), Board(e)!.mHintTimePenaltyMiliseconds * Board(e)!.isHintUsedCount));
        Assert.True(after - before - penalty < 700, $"played {before} ms before the prompt, {after} ms at its outcome with {penalty} ms of hints charged");
        Assert.Equal(shown.Order(StringComparer.Ordinal), shown);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static readonly string Shots = ShotFolder.For(nameof(BoardTimePageTests));
}
