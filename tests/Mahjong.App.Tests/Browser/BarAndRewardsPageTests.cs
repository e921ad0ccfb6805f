/*
 * Checks the board screen's bar through a browser page, with simulated ads where rewards are
 * tested. One test stays on a single board and goes from timer and tile count to a matched pair, a
 * hint, a rewarded video and a rewarded interstitial, in an order the later hint counts depend on.
 * The other presses reshuffle at three page sizes and tallies the times the bar shows while the
 * board is being built. Input goes to the page, while waits, forced settings and checks go to the
 * game behind it.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The top bar, the hint button and a reward prompt, played on the page by pointer.</summary>
public sealed class BarAndRewardsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BarAndRewardsPageTests));

    [BrowserFact]
    public async Task The_bar_counts_time_and_tiles_a_hint_shows_and_a_reward_prompt_is_answered_through_the_page()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 1, Layouts.Pyramid36, () =>
            {
                SimulatedAds.Use(engine, "fill", viewSeconds: 6f);
                AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = true;
                // Stored as 1 to turn the tiles-left count on; the first wait below needs it
                // active in the bar.
                LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1);
            });
        });
        var (display, page) = board;
        await display.WaitUntilAsync(e => Board(e)!.gameUI!.Alpha >= 1f && Board(e)!.gameUI!.tileStat!.ActiveSelf);

        // The timer runs; the tiles left drop by a pair matched by pointer.
        await display.WaitUntilAsync(e => Board(e)!.timerTMP!.Value != "00:00");
        var tilesLeft = await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count);
        Assert.Equal(tilesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), await display.QueryAsync(e => Board(e)!.gameUI!.tileCountLabel!.Value));
        var pair = await display.QueryAsync(e =>
        {
            var free = Board(e)!.mUnmatchedTileControllersArray.Where(Board(e)!.canTileBeMoved).ToList();
            // The count includes the tile itself, so more than 1 means it has a free partner. With
            // free faces 3, 5, 5 the first 5 is taken here and the other 5 next. If no pair is
            // free, First throws.
            var first = free.First(t => free.Count(o => o.mFaceValue == t.mFaceValue) > 1);
            return (first, free.First(t => t != first && t.mFaceValue == first.mFaceValue));
        });
        foreach (var tile in (TileController[])[pair.first, pair.Item2])
        {
            // Worked out for each tile just before its click, from world to screen to page,
            // because the mouse takes page coordinates.
            var at = await display.QueryAsync(e => OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position)));
            await page.Mouse.ClickAsync(at.X, at.Y);
            // The first click leaves its tile selected and the second matches the pair, so either
            // state shows that the click has arrived. Without the wait the second click could come
            // before the first was handled.
            await display.WaitUntilAsync(e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile);
        }
        var after = (tilesLeft - 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await display.WaitUntilAsync(e => Board(e)!.gameUI!.tileCountLabel!.Value == after);

        // A hint from the bar: its count drops and its pair is marked.
        var hints = await display.QueryAsync(e => Board(e)!.numOfRemainingHints);
        await ClickAsync(page, display, "HintButton");
        // The use counter, the marked tile and the number on the button change through one press,
        // so all three are awaited together.
        await display.WaitUntilAsync(e => Board(e)!.isHintUsedCount == 1 && Board(e)!.previousHintTiles[0] is not null
            && Board(e)!.mHintButton!.text!.Value == (hints - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Shot(page, display, "bar-hint");

        // With no hint left the button offers a rewarded video; watched to its end, it grants hints and uses one.
        await display.QueryAsync(e => Board(e)!.numOfRemainingHints = 0);
        await display.QueryAsync(_ =>
        {
            AdMobController.CreateRewardBasedVideo();
            AdMobController.CreateRewardBasedInterstitial();
            return 0;
        });
        // Both ads must be loaded before the button is pressed, since the steps below rely on each
        // being there to offer.
        await display.WaitUntilAsync(_ => AdMobController.IsRewardVideoReady() && AdMobController.IsRewardInterstitialReady());
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.rewardDialog!.IsShown);
        await Shot(page, display, "reward-prompt");
        await ClickAsync(page, display, "ShowRewardVideoForHintYesButton");
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is not null);
        // The ad must still be showing at each size, so the simulated view has to last through all
        // three pictures.
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-ad-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h && SimulatedAds.Showing(e) is not null);
        // The count was forced to 0, so reaching the full reward figure shows that the grant came
        // from the video.
        await display.WaitUntilAsync(e => Board(e)!.numOfRemainingHints == CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS && Board(e)!.messagePopup!.IsShown);
        await Shot(page, display, "reward-outcome");

        // A count at the configured mark offers a rewarded interstitial with a countdown; at its end the ad plays.
        await page.Mouse.ClickAsync(640, 360);
        await display.WaitUntilAsync(e => !Board(e)!.messagePopup!.IsShown);
        await display.QueryAsync(e =>
        {
            CurrentGameSettings.instance!.allowRewardedInterstitialAds = true;
            // With N hints left the mark becomes N - 1, so the single hint pressed next brings the
            // count down to it and opens the prompt.
            return CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = Board(e)!.numOfRemainingHints - 1;
        });
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.rewardInterstitialPromptDialog!.IsShown);
        await Shot(page, display, "interstitial-prompt");
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is { Format: Mahjong.Engine.Platform.AdFormat.RewardedInterstitial }, 15);
        await display.WaitUntilAsync(e => Board(e)!.numOfRemainingHints == (2 * CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS) && !Board(e)!.IsRewardPromptVisible());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_reshuffle_pressed_on_the_page_takes_the_bar_away_at_each_size_until_the_dealt_board_has_entered()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 1, Layouts.Pyramid36));
        var (display, page) = board;
        // One board serves all three sizes, so each round has to start from the shuffle count the
        // round before left.
        foreach (var (width, height) in ((int, int)[])[(390, 844), (1280, 720), (1920, 1080)])
        {
            await page.SetViewportSizeAsync(width, height);
            await display.WaitUntilAsync(e => Board(e) is { } b && b.lastScreenWidth == width && b.gameUI!.lastScreenWidth == width
                && !b.IsBuildingBoard() && b.gameUI.Alpha >= 1f, describe: _ => $"the board played at {width}x{height}");
            // Assigns and reads in one query: the assignment yields 2, which is above 0, so the
            // result is the number of shuffles used so far. Setting 2 each round keeps a shuffle
            // available for the press.
            var used = await display.QueryAsync(e => (Board(e)!.numOfRemainingShuffles = 2) > 0 ? Board(e)!.isShuffleUsedCount : 0);
            await ClickAsync(page, display, "ShuffleButton");

            // Read each frame: the bar never shows while the reshuffle deals and its board enters.
            var shownWhileDealing = 0;
            // Returns whether the press has taken effect and, on the way, tallies each reading
            // where the bar shows during the deal. It stands first in the conditions below so that
            // && cannot skip it. With used at 0, tallying starts once the counter reads 1.
            bool Watch(EngineRuntime e)
            {
                var b = Board(e)!;
                if (b.isShuffleUsedCount > used && b.IsBuildingBoard() && b.gameUI!.IsShown)
                {
                    shownWhileDealing++;
                }
                return b.isShuffleUsedCount > used;
            }
            await display.WaitUntilAsync(Watch, describe: _ => "the reshuffle under way");
            // Also ends if the building finishes first, so that the assertion after it can report
            // this instead of the wait running out.
            await display.WaitUntilAsync(e => Watch(e) && (Board(e)!.gameUI!.Alpha == 0f || !Board(e)!.IsBuildingBoard()));
            Assert.True(await display.QueryAsync(e => Board(e)!.IsBuildingBoard()), "the reshuffle outlasts the bar's fade");
            // The picture is taken of the page, so the page must first have drawn the game's
            // newest frame.
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/page-reshuffling-{width}x{height}.png" });

            // Watching goes on until the bar is fully back, so the tally covers the whole deal
            // before it is compared with 0.
            await display.WaitUntilAsync(e => Watch(e) && !Board(e)!.IsBuildingBoard() && Board(e)!.gameUI!.Alpha >= 1f, 20);
            Assert.Equal(0, shownWhileDealing);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/page-reshuffled-{width}x{height}.png" });
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>What the page shows now at the three screen sizes, each once the bar has been laid out for it.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png",
            (e, w, _) => Board(e) is { } b && b.lastScreenWidth == w && b.gameUI!.lastScreenWidth == w);
}
