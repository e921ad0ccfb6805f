/*
 * Drives the achievements screen in a real browser while reading the engine's state directly. The
 * engine is seeded with twelve won boards before the page connects, then the test follows the
 * screen through its loading cover, the reading of board data and its resting state. After that it
 * scrolls the list by touch and by keys, and leaves by the exit button. Screen and Row find the
 * live objects anew for each query, so the checks don't hold on to a screen that has gone.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The achievements screen on the page: its rows at three sizes, the list swiped and moved by keys, and back to the title.</summary>
public sealed class AchievementsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(AchievementsPageTests));

    [BrowserFact]
    public async Task The_rows_show_earned_and_in_progress_the_list_follows_a_swipe_and_the_keys_and_back_leads_to_the_title()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            // Twelve wins pass the 10-board goal and give 12 / 50 = 24% on the 50-board row
            // checked below. A hint is stored for boards 3, 6, 9 and 12, which earns the hint row
            // its medal. Best times run from 109,000 ms on board 1 to 208,000 ms on board 12.
            for (var n = 1; n <= 12; n++)
            {
                LevelManager.AddWinningGame(n);
                LevelManager.SetHintUsed(n, n % 3 == 0 ? 1 : 0);
                LevelManager.SetInt("level" + n + "bestTime", 100_000 + (n * 9_000));
            }
            LevelManager.SetInt(SaveManager.KEY_HELP_OPENED, 1);
            LevelManager.SetInt("ac_a_finish1", (int)AchieventStatus.Earned);
            engine.Scenes.LoadScene(AchievementsScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720, touch: true);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The rows must exist while the cover is still up; this is a passing state, so it is
        // awaited before anything slower.
        await display.WaitUntilAsync(e => Screen(e) is { } s && s.list.Count > 0 && s.loader!.ActiveSelf);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/achievements-loading-1280x720.png" });
        // The cover gone, the rows that scan every board still wait for the data.
        await display.WaitUntilAsync(e => !Screen(e)!.loader!.ActiveSelf && !MahjongAchievement.isCacheLoaded && Row(e, "a_useShuffle").loaderAnimation!.ActiveSelf);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/achievements-reading-1280x720.png" });
        // Medals and percentages are read after this wait, because the progress routines may still
        // be changing them before it.
        await display.WaitUntilAsync(AtRest, 40);
        Assert.Equal("Finish 10 boards", await display.QueryAsync(e => Row(e, "a_finish10").titleText!.Value));
        Assert.True(await display.QueryAsync(e => Row(e, "a_finish10").medal!.ActiveSelf && Row(e, "a_useHint").medal!.ActiveSelf));
        Assert.Equal("24%", await display.QueryAsync(e => Row(e, "a_finish50").percentText!.Value));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/achievements-{w}x{h}.png",
            (e, w, h) => Screen(e) is { } s && s.lastScreenWidth == w && s.lastScreenHeight == h);

        // A swipe up by touch shows the rows further down, and the list glides on after the finger leaves.
        var (top, bottom) = await display.QueryAsync(e => ListEnds(e));
        var cdp = await context.NewCDPSessionAsync(page);
        // The middle of a page 1280 pixels wide.
        var x = 640f;
        await Touch(cdp, "touchStart", x, bottom - 40f);
        // Eight moves of 40 pixels carry the finger 320 pixels up: with the bottom edge at 700 it
        // goes from 660 to 340. A frame passes after each move, so the engine sees a drag and not
        // one jump.
        for (var i = 1; i <= 8; i++)
        {
            await Touch(cdp, "touchMove", x, bottom - 40f - (i * 40f));
            await display.NextFrameAsync();
        }
        // The position is not sent: Touch gives an empty point list for touchEnd.
        await Touch(cdp, "touchEnd", x, top + 40f);
        var swiped = await display.QueryAsync(e => Screen(e)!.listContent!.AnchoredPosition.Y);
        // The position grows as the list scrolls down. 150 is under half the finger's 320 pixels,
        // which leaves room for movement spent before the drag begins.
        Assert.True(swiped > 150f, $"the swipe moved the list to {swiped}");
        // Zero velocity means the glide is over; the list must then lie beyond where the finger
        // left it.
        await display.WaitUntilAsync(e => Screen(e)!.scrollView!.Velocity == Vector2.Zero);
        Assert.True(await display.QueryAsync(e => Screen(e)!.listContent!.AnchoredPosition.Y) > swiped);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/achievements-swiped-1280x720.png" });

        // Page down glides about a list's height on; End of the list by the held arrow; then back to the top.
        var before = await display.QueryAsync(e => Screen(e)!.listContent!.AnchoredPosition.Y);
        await page.Keyboard.PressAsync("PageDown");
        await display.WaitUntilAsync(e => Screen(e)!.listContent!.AnchoredPosition.Y > before + 200f);
        // Held down without a release, so the list keeps moving until the wait below sees its end;
        // 0 is the bottom and 1 the top.
        await page.Keyboard.DownAsync("ArrowDown");
        await display.WaitUntilAsync(e => Screen(e)!.scrollView!.VerticalNormalizedPosition < 0.001f, 20);
        await page.Keyboard.UpAsync("ArrowDown");
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/achievements-end-1280x720.png" });
        await page.Keyboard.DownAsync("ArrowUp");
        await display.WaitUntilAsync(e => Screen(e)!.scrollView!.VerticalNormalizedPosition > 0.999f, 20);
        await page.Keyboard.UpAsync("ArrowUp");

        await ClickAsync(page, display, AchievementsScreenController.ExitButtonName);
        // Both conditions are needed: the title is there and the achievements screen is gone.
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().Any() && Screen(e) is null);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Null when the screen isn't loaded; two of them at once would throw.
    /// </summary>
    private static AchievementsScreenController? Screen(EngineRuntime engine) => engine.FindComponents<AchievementsScreenController>().SingleOrDefault();

    /// <summary>
    /// Throws unless exactly one row has the id, so call it once the list is filled.
    /// </summary>
    private static MahjongAchievementListItem Row(EngineRuntime engine, string id) => Screen(engine)!.list.Single(r => r.achievement!.id == id);

    /// <summary>
    /// At rest means the board data is cached, the cover is down and no row is still checking its
    /// progress or moving its bar.
    /// </summary>
    private static bool AtRest(EngineRuntime engine) =>
        MahjongAchievement.isCacheLoaded && Screen(engine) is { } screen && !screen.loader!.ActiveSelf
        && screen.list.All(r => !r.achievement!.IsRoutineRunning(nameof(MahjongAchievement.CheckProgress)) && !r.achievement.IsRoutineRunning(nameof(MahjongAchievement.AnimateProgressBar)));

    /// <summary>The list's top and bottom edge on the page.</summary>
    private static (float Top, float Bottom) ListEnds(EngineRuntime engine)
    {
        // Corners run from the lower left clockwise, so 1 is the upper left and 0 the lower left.
        // OnPage turns them into page positions, where Y grows downwards.
        var corners = new Vector3[4];
        Screen(engine)!.scrollView!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (OnPage(engine, corners[1]).Y, OnPage(engine, corners[0]).Y);
    }

    /// <summary>
    /// The protocol wants no touch points in a touchEnd, and one point here for a start or a move.
    /// </summary>
    private static Task Touch(ICDPSession cdp, string type, float x, float y) =>
        cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = type == "touchEnd" ? Array.Empty<object>() : new object[] { new Dictionary<string, object> { ["x"] = x, ["y"] = y } },
        });
}
