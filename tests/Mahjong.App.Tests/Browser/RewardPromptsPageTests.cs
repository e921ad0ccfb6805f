/*
 * Plays a pyramid board in the browser with simulated ads and brings up both reward prompts
 * through the same hint button. What differs is the state written into the engine beforehand: no
 * hints left gives the offer, while reaching a configured count with an ad ready gives the
 * countdown. Clicks travel through the page, and the results are read back by queries on the
 * engine. The offer has to be declined and gone before the second half starts, because both halves
 * share one board and one hint counter.
 */
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.TestSupport;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The two reward prompts on the page: the offer with its ad badge, declined by pointer, and the countdown that plays the ad.</summary>
public sealed class RewardPromptsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(RewardPromptsPageTests));

    [BrowserFact]
    public async Task The_offer_shows_the_board_s_message_by_its_ad_badge_and_the_countdown_plays_the_ad_at_its_end()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 6, Layouts.Pyramid36, () =>
            {
                SimulatedAds.Use(engine, "fill", viewSeconds: 2f);
                AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = true;
            });
        });
        var (display, page) = board;
        // The game UI has to be fully faded in before the hint button is clicked.
        await display.WaitUntilAsync(e => Board(e)!.gameUI!.Alpha >= 1f);

        // No hint left: the offer, its message where the default text was, the other badge beside it.
        await display.QueryAsync(e => Board(e)!.numOfRemainingHints = 0);
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.rewardDialog!.IsShown);
        // One callback gathers all four values, so they describe the prompt at a single point, and
        // only plain values leave the engine for the asserts.
        var (defaultText, message, badge, altBadge) = await display.QueryAsync(e =>
        {
            var prompt = Board(e)!.rewardDialog!;
            return (prompt.defaultTextField!.SceneObject.ActiveInHierarchy, prompt.ShownText(),
                prompt.defaultAdIcon!.ActiveInHierarchy, prompt.altAdIcon!.ActiveInHierarchy);
        });
        Assert.False(defaultText);
        // The line break within the message is the platform's own, so the expected text is built
        // with Environment.NewLine to match on each system.
        Assert.Contains("ran out of" + Environment.NewLine + "hints.", message, StringComparison.Ordinal);
        Assert.False(badge);
        Assert.True(altBadge);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-reward-prompt-{w}x{h}.png", (e, w, _) => Board(e) is { } b && b.lastScreenWidth == w);
        await ClickAsync(page, display, "ShowRewardVideoForHintNoButton");
        await display.WaitUntilAsync(e => !Board(e)!.IsRewardPromptVisible());

        // At the configured count the countdown prompt: the message over its shadow, the seconds going down.
        await display.QueryAsync(e =>
        {
            CurrentGameSettings.instance!.allowRewardedInterstitialAds = true;
            // The counter starts one above the threshold: the coming click spends a hint, 3
            // becomes 2, and that equals the configured count. The prompt's text, \"Only 2
            // hints\", confirms the count after spending.
            Board(e)!.numOfRemainingHints = 3;
            CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = 2;
            AdMobController.CreateRewardBasedInterstitial();
            // The zero only gives the query a result to return; the test ignores it.
            return 0;
        });
        // The ad requested above has to be ready before the click, since the countdown prompt
        // leads straight into playing it.
        await display.WaitUntilAsync(_ => AdMobController.IsRewardInterstitialReady());
        await ClickAsync(page, display, "HintButton");
        await display.WaitUntilAsync(e => Board(e)!.rewardInterstitialPromptDialog!.IsShown);
        var (text, shadow) = await display.QueryAsync(e =>
        {
            var prompt = Board(e)!.rewardInterstitialPromptDialog!;
            return (prompt.defaultTextField!.Value, prompt.defaultTextFieldShadow!.Value);
        });
        Assert.StartsWith("Only 2 hints", text, StringComparison.Ordinal);
        // The shadow is a separate text field, so it has to be given the same message as the one
        // in front.
        Assert.Equal(text, shadow);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-interstitial-prompt-{w}x{h}.png", (e, w, _) => Board(e) is { } b && b.lastScreenWidth == w);
        // Seeing the digit at 3 shows that the countdown is running; this wait must come before
        // the one for the ad, which follows when the count ends.
        await display.WaitUntilAsync(e => Board(e)!.rewardInterstitialPromptDialog!.countdownDigitText!.Value == "3", 15);
        // The pattern also fails on null, so the wait goes on while no ad is showing and ends only
        // for one of the rewarded interstitial format.
        await display.WaitUntilAsync(e => SimulatedAds.Showing(e) is { Format: AdFormat.RewardedInterstitial }, 15);
        Assert.False(await display.QueryAsync(e => Board(e)!.IsRewardPromptVisible()));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }
}
