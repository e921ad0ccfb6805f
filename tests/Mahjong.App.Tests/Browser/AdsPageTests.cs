/*
 * Checks the simulated ads through a browser on a very small board. OpenAsync loads the board and
 * sets up the ads with a chosen viewing time; each test then brings the game to the moment an ad
 * is due and waits on engine state before it acts or takes pictures. The first test moves the key
 * focus with StepAsync, steering by the button positions from X and by the highlighted dialog
 * button from Marked. The others move the game's own time limits or clock, so that they don't wait
 * at full length.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The simulated ads on the page: the banner over a board, a rewarded hint taken by keys, an interstitial between boards.</summary>
public sealed class AdsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(AdsPageTests));

    [BrowserFact]
    public async Task The_banner_shows_over_the_board_and_a_rewarded_hint_is_asked_for_and_answered_by_keys()
    {
        await using var board = await OpenAsync(fixture, 3, viewSeconds: 6f);
        var (display, page) = board;
        await display.QueryAsync(e =>
        {
            Board(e)!.SetupAds();
            Board(e)!.ShowBannerAd(true);
            return 0;
        });
        // The rewarded video must be loaded before the hint button is pressed, or there would be
        // nothing to offer.
        await display.WaitUntilAsync(e => SimulatedAds.Banner(e) is not null && AdMobController.IsRewardVideoReady());
        await ShootAsync(page, display, "banner", e => SimulatedAds.Banner(e) is not null);

        // No hint left: the bar's hint button, reached by the arrows, offers a rewarded video; Return watches it.
        await display.QueryAsync(e => Board(e)!.numOfRemainingHints = 0);
        // The first arrow brings up the key focus; the steps below count on its marker being on.
        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Focus(e).tileMarker!.Enabled);
        // The limit of eight steps ends the loop if the focus never reaches the bar.
        for (var i = 0; i < 8 && !await display.QueryAsync(e => Focus(e).isOnBar); i++)
        {
            await StepAsync(page, display, "ArrowUp");
        }
        // Steps towards the hint button by comparing left edges: with the hint button at 700 and
        // the focus at 500 the key is ArrowRight, otherwise ArrowLeft.
        for (var i = 0; i < 8 && await display.QueryAsync(e => Focus(e).focusedButton!.SceneObject.Name) != "HintButton"; i++)
        {
            await StepAsync(page, display, await display.QueryAsync(e => X(e, "HintButton") > X(e, Focus(e).focusedButton!.SceneObject.Name) ? "ArrowRight" : "ArrowLeft"));
        }
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Board(e)!.rewardDialog!.IsShown);
        // Marked is null until a key has highlighted a button. After three presses the loop gives
        // up, and the assertion below names the button reached instead.
        for (var i = 0; i < 3 && await display.QueryAsync(Marked) != "ShowRewardVideoForHintYesButton"; i++)
        {
            await page.Keyboard.PressAsync("ArrowRight");
            await display.WaitUntilAsync(e => Marked(e) is not null);
        }
        Assert.Equal("ShowRewardVideoForHintYesButton", await display.QueryAsync(Marked));
        await page.Keyboard.PressAsync("Enter");

        // The ad covers the page, the banner put away; watched to its end it grants the hints.
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is { Format: AdFormat.Rewarded });
        Assert.False(await display.QueryAsync(e => SimulatedAds.Banner(e) is not null));
        await ShootAsync(page, display, "rewarded-video", e => SimulatedAds.Showing(e) is not null);
        // The wait outlasts the 6 seconds of viewing. The count must equal the reward exactly,
        // which holds because the hints were set to zero before.
        await display.WaitUntilAsync(e => Board(e)!.numOfRemainingHints == CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS && Board(e)!.messagePopup!.IsShown, 15);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task After_a_won_board_an_interstitial_shows_between_it_and_the_next_once_the_run_is_old_enough()
    {
        await using var board = await OpenAsync(fixture, 3, viewSeconds: 8f);
        var (display, page) = board;
        // Loaded before the first move, so that a missing interstitial later can't be put down to
        // loading.
        await display.WaitUntilAsync(_ => AdMobController.IsFullscreenLoaded());
        // The pairs are copied into a list before play, so clearing tiles doesn't disturb the loop
        // below.
        var pairs = await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList());
        foreach (var pair in pairs)
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveInHierarchy, 15);

        // No interstitial while the run is younger than the game's threshold (165 s of a player's run; here a few
        // seconds past the win), then one once the run's own clock has passed it.
        var oldEnough = await display.QueryAsync(e => ScreenController.durationBeforeCanShowInterstitialInSeconds = e.Time.RealtimeSinceStartup + 3f);
        // Has to run within those three seconds, while the clock is still short of the threshold.
        Assert.False(await display.QueryAsync(e => Board(e)!.CanShowInterstitial(false)), "an interstitial allowed before the run is old enough");
        await display.WaitUntilAsync(e => e.Time.RealtimeSinceStartup > oldEnough, what: "the run to be old enough for an interstitial");
        Assert.True(await display.QueryAsync(e => Board(e)!.CanShowInterstitial(false)), "an interstitial allowed once the run is old enough");
        // Kept so that the wait after the ad can tell the next board's controller from this one.
        var first = await display.QueryAsync(Board);
        await ClickAsync(page, display, EndLevelDialogController.NextBoardButtonName);
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is { Format: AdFormat.Interstitial });
        await ShootAsync(page, display, "interstitial", e => SimulatedAds.Showing(e) is not null);

        // The next board waits behind the ad and plays once it closed.
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is null && Board(e) is { } b && b != first && !b.IsBuildingBoard() && LevelManager.levelNo == 4, 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_please_wait_overlay_covers_the_board_and_its_close_button_appears_after_15_s_and_takes_it_away()
    {
        await using var board = await OpenAsync(fixture, 3, viewSeconds: 3f);
        var (display, page) = board;
        // The start is taken in game time, the clock the time scale speeds up, so the delay
        // measured below is in the same seconds.
        var shownAt = await display.QueryAsync(e =>
        {
            Board(e)!.SetInterstitialWaitMesssage("Getting your ad ready", "Please wait");
            Board(e)!.ShowInterstitialWaitOverlay();
            return e.Time.GameTime;
        });
        await display.WaitUntilAsync(_ => InterstitialWaitCanvas.Instance!.IsShowing());
        await ShootAsync(page, display, "please-wait", _ => InterstitialWaitCanvas.Instance!.IsShowing());

        // The close button comes after 15 game seconds: the game's clock runs eight times as fast until it has.
        await display.QueryAsync(e => e.Time.TimeScale = 8f);
        // At eight times the speed 15 game seconds pass in about 2 real ones, well inside this
        // limit.
        await display.WaitUntilAsync(_ => InterstitialWaitCanvas.Instance!.closeButton!.ActiveInHierarchy, 20, what: "the close button");
        Assert.True(await display.QueryAsync(e => e.Time.GameTime - shownAt >= InterstitialWaitCanvas.CloseButtonDelaySeconds), "the close button came before its time");
        // Back to normal speed before the pictures and the click.
        await display.QueryAsync(e => e.Time.TimeScale = 1f);
        await ShootAsync(page, display, "please-wait-close", _ => InterstitialWaitCanvas.Instance!.IsShowing());
        await ClickAsync(page, display, "CloseButton");
        await display.WaitUntilAsync(_ => !InterstitialWaitCanvas.Instance!.IsShowing());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The ads are set up in the callback given to LoadBoard. Use comes before the two Create
    /// calls, so their requests meet the simulated ads. The layout holds four 1s, two columns
    /// apart, which keeps the board quick to clear.
    /// </summary>
    private static Task<BoardPage> OpenAsync(BrowserFixture browser, int level, float viewSeconds) =>
        BoardPage.OpenAsync(browser, engine =>
        {
            LoadBoard(engine, level, Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")), () =>
            {
                SimulatedAds.Use(engine, "fill", viewSeconds);
                AdMobController.CreateFullscreen();
                AdMobController.CreateRewardBasedVideo();
            });
        });

    /// <summary>
    /// Presses a key and waits until the focused tile, the focused button or the bar flag differs.
    /// The old state is read before the press, since the engine may move the focus before the next
    /// query. A key that moves nothing makes the wait fail.
    /// </summary>
    private static async Task StepAsync(IPage page, TestDisplay display, string key)
    {
        var before = await display.QueryAsync(e => (Focus(e).focusedTile, Focus(e).focusedButton, Focus(e).isOnBar));
        await page.Keyboard.PressAsync(key);
        await display.WaitUntilAsync(e => (Focus(e).focusedTile, Focus(e).focusedButton, Focus(e).isOnBar) != before, what: key + " to move the focus");
    }

    /// <summary>
    /// The left edge of the one button with this name; a missing or doubled name throws.
    /// </summary>
    private static float X(EngineRuntime engine, string button)
    {
        var corners = new System.Numerics.Vector3[4];
        engine.FindComponents<Mahjong.Engine.UI.Button>().Single(b => b.SceneObject.Name == button).RectTransform.GetWorldCorners(corners);
        return corners[0].X;
    }

    /// <summary>
    /// Null when no dialog button is highlighted; two highlighted at once would throw, so this also
    /// guards that the mark is unique.
    /// </summary>
    private static string? Marked(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().Where(b => b.highlighter is { ActiveInHierarchy: true }).Select(b => b.Name).SingleOrDefault();

    private static BoardKeyFocus Focus(EngineRuntime engine) => engine.FindComponents<BoardKeyFocus>().Single();

    /// <summary>The page at the three sizes, each once the screen has that size and <paramref name="still"/> holds.</summary>
    private static Task ShootAsync(IPage page, TestDisplay display, string what, Func<EngineRuntime, bool> still) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png",
            (e, w, h) => e.Screen.Width == w && e.Screen.Height == h && still(e), frames: 10);
}
