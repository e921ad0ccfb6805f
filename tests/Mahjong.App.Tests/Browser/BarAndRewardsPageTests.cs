using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The top bar, the hint button and a reward prompt, played on the page by pointer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class BarAndRewardsPageTests(BrowserFixture fixture)
{
    private const string Shots = "/tmp/shots-barrewards";

    [BrowserFact]
    public async Task The_bar_counts_time_and_tiles_a_hint_shows_and_a_reward_prompt_is_answered_through_the_page()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            TestAds.mode = TestAdsMode.Fill;
            TestAds.viewFrames = 60;
            LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1);
            var record = SceneObject.CreateTemplate("SmallBoard").AddComponent<BoardData>();
            record.xmlTextData = Layouts.Pyramid36;
            CurrentGameSettings.instance!.SetBoardData(record);
            engine.Scenes.LoadScene(GameScene.Name);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        Assert.True(await Eventually(display, e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.Alpha >= 1f && b.gameUI.tileStat!.ActiveSelf, 20));

        // The timer runs; the tiles left drop by a pair matched by pointer.
        Assert.True(await Eventually(display, e => Board(e)!.timerTMP!.Value != "00:00"));
        var tilesLeft = await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count);
        Assert.Equal(tilesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), await display.QueryAsync(e => Board(e)!.gameUI!.tileCountLabel!.Value));
        var pair = await display.QueryAsync(e =>
        {
            var free = Board(e)!.mUnmatchedTileControllersArray.Where(Board(e)!.canTileBeMoved).ToList();
            var first = free.First(t => free.Count(o => o.mFaceValue == t.mFaceValue) > 1);
            return (first, free.First(t => t != first && t.mFaceValue == first.mFaceValue));
        });
        foreach (var tile in (TileController[])[pair.first, pair.Item2])
        {
            var at = await display.QueryAsync(e => OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position)));
            await page.Mouse.ClickAsync(at.X, at.Y);
            Assert.True(await Eventually(display, e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile));
        }
        var after = (tilesLeft - 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(await Eventually(display, e => Board(e)!.gameUI!.tileCountLabel!.Value == after));

        // A hint from the bar: its count drops and its pair is marked.
        var hints = await display.QueryAsync(e => Board(e)!.numOfRemainingHints);
        await ClickAsync(page, display, "HintButton");
        Assert.True(await Eventually(display, e => Board(e)!.isHintUsedCount == 1 && Board(e)!.previousHintTiles[0] is not null
            && Board(e)!.mHintButton!.text!.Value == (hints - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await Shot(page, display, "bar-hint");

        // With no hint left the button offers a rewarded video; watched to its end, it grants hints and uses one.
        await display.QueryAsync(e => Board(e)!.numOfRemainingHints = 0);
        await ClickAsync(page, display, "HintButton");
        Assert.True(await Eventually(display, e => Board(e)!.rewardDialog!.IsShown));
        await Shot(page, display, "reward-prompt");
        await ClickAsync(page, display, "ShowRewardVideoForHintYesButton");
        Assert.True(await Eventually(display, e => TestAds.IsShowing(e.Time.FrameCount)));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/page-ad-1280x720.png" });
        Assert.True(await Eventually(display, e => Board(e)!.numOfRemainingHints == CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS && Board(e)!.messagePopup!.IsShown));
        await Shot(page, display, "reward-outcome");

        // A count at the configured mark offers a rewarded interstitial with a countdown; at its end the ad plays.
        await page.Mouse.ClickAsync(640, 360);
        Assert.True(await Eventually(display, e => !Board(e)!.messagePopup!.IsShown));
        await display.QueryAsync(e =>
        {
            CurrentGameSettings.instance!.allowRewardedInterstitialAds = true;
            return CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = Board(e)!.numOfRemainingHints - 1;
        });
        await ClickAsync(page, display, "HintButton");
        Assert.True(await Eventually(display, e => Board(e)!.rewardInterstitialPromptDialog!.IsShown));
        await Shot(page, display, "interstitial-prompt");
        Assert.True(await Eventually(display, e => TestAds.IsShowing(e.Time.FrameCount), 15));
        Assert.True(await Eventually(display, e => Board(e)!.numOfRemainingHints == (2 * CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS) && !Board(e)!.IsRewardPromptVisible()));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>What the page shows now at the three screen sizes, each once the bar has been laid out for it.</summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png",
            (e, w, _) => Board(e) is { } b && b.lastScreenWidth == w && b.gameUI!.lastScreenWidth == w);
}
