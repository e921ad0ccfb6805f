using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The level selection on the page: a pack, then a board on its third page chosen by swipe and by keys, and played.</summary>
public sealed class LevelSelectPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(LevelSelectPageTests));

    [BrowserFact]
    public async Task A_board_on_the_third_page_of_a_pack_is_chosen_by_swipe_and_by_keys_and_played()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            // Two won boards on the third page of the second pack: a best time, wins and a medal to look at.
            LevelManager.SetInt("level626bestTime", 185_000);
            LevelManager.SetInt("level626wins", 3);
            LevelManager.SetInt("level631bestTime", 3_725_000);
            LevelManager.SetInt("level631wins", 1);
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/packs-{w}x{h}.png",
            (e, w, h) => Packs(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);

        // By pointer: the second pack, two swipes to its third page, the third board there.
        await ClickWorldAsync(page, display, "Pack2");
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPageIndex + 1 == g.startPageNumber);
        var start = await display.QueryAsync(e => Grid(e)!.startPageNumber);
        var expectedThird = start + 2;
        for (var step = 1; step <= 2; step++)
        {
            await SwipeLeftAsync(page, display);
            var expected = start + step;
            await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex + 1 == expected && Grid(e)!.swipeCount == 0, describe: _ => $"page {expected}");
        }
        // Every picture of the page drawn (on workers) and handed over.
        await display.WaitUntilAsync(e => Grid(e)!.pageContainerArrayList.Single(p => p?.pageNumber == expectedThird).buttons
            .All(b => b.thumbRenderer!.Sprite is { } s && ResourceRegistry.For(e).GetTexture(s.TextureId) is { Version: > 0 }));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/third-page-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h, frames: 20);
        await ClickWorldAsync(page, display, "627");
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && LevelManager.levelNo == 627, 30);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/board-627-1280x720.png" });

        // By keys, the selection opened again: the pack board, the ninth pack, two pages on, the second row's second board.
        await display.QueryAsync(e =>
        {
            e.Scenes.LoadScene(LevelSelectScene.Name);
            return true;
        });
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy && Board(e) is null, 30);
        await PageFrames.NewestDrawnAsync(page, display);
        foreach (var key in (string[])["ArrowRight", "ArrowDown", "ArrowRight", "ArrowRight", "ArrowRight"])
        {
            await PressSeenAsync(page, display, key);
        }
        Assert.Equal("Pack9", await display.QueryAsync(e => Packs(e)!.keyFocusedPack!.Name));
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPackNumber == 9);
        var first = await display.QueryAsync(e => Grid(e)!.startPageNumber);
        await PressSeenAsync(page, display, "ArrowRight");
        await PressSeenAsync(page, display, "ArrowRight");
        await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex + 1 == first + 2);
        foreach (var key in (string[])["ArrowDown", "ArrowDown", "ArrowRight"])
        {
            await PressSeenAsync(page, display, key);
        }
        var chosen = await display.QueryAsync(e => Grid(e)!.keyFocusedButton!.levelNo);
        Assert.Equal(4800 + 24 + 6, chosen);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/keys-1280x720.png" });
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && LevelManager.levelNo == chosen, 30);
        Assert.Equal(chosen, await display.QueryAsync(_ => LevelManager.GetLastPlayedLevelNumber()));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_more_statistics_switch_explains_itself_and_a_finger_slides_along_the_pager()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            // Won boards on the first page: one cleanly, one with hints and dimming, one before statistics were kept.
            foreach (var (level, time, wins, statV, hint, dim) in ((int, int, int, int, int, int)[])[(2, 95_000, 1, 1, 0, 0), (3, 185_000, 3, 1, 1, 1), (7, 250_000, 1, 0, 0, 0)])
            {
                LevelManager.SetInt("level" + level + "bestTime", time);
                LevelManager.SetInt("level" + level + "wins", wins);
                LevelManager.SetInt("lvl" + level + "statV", statV);
                LevelManager.SetInt("lvl" + level + "hint", hint);
                LevelManager.SetInt("lvl" + level + "dim", dim);
            }
            LevelManager.SetLastPlayedLevelNumber(3);
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        await ClickWorldAsync(page, display, "Pack1");
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPageIndex == 0);
        // The board played last sparkles.
        await display.WaitUntilAsync(e => Screen(e).unlockingSequenceParticleSystem!.ParticleCount > 20);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/sparkle-1280x720.png" });

        await ClickWorldAsync(page, display, "MoreStatToggleButton");
        await display.WaitUntilAsync(e => Screen(e).moreStatDialog is { } d && d.IsVisible() && d.Transform.Position.Y == 0f && !Tween.IsTweening(d.SceneObject));
        Assert.Equal(1, await display.QueryAsync(_ => LevelManager.GetInt("moreStatOn", 0)));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/more-stats-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h);
        await ClickWorldAsync(page, display, "OkButton");
        await display.WaitUntilAsync(e => !Screen(e).moreStatDialog!.IsVisible() && !Tween.IsTweening(Screen(e).moreStatDialog!.SceneObject));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/icons-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h);

        // Down on the strip beside the second pager, a slide a little above it to the ninth, and up.
        var from = await PagerOnPageAsync(display, 1, -10f);
        var to = await PagerOnPageAsync(display, 8, 30f);
        await page.Mouse.MoveAsync(from.X, from.Y);
        await page.Mouse.DownAsync();
        await display.WaitUntilAsync(e => Grid(e)!.pagerButtonsContainer!.isScrubbing);
        await page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = 12 });
        await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex == 8, describe: e => $"page {Grid(e)!.currentPageIndex + 1}");
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/scrubbing-1280x720.png" });
        await page.Mouse.UpAsync();
        await display.WaitUntilAsync(e => !Grid(e)!.pagerButtonsContainer!.isScrubbing && Grid(e)!.currentPageIndex == 8);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static DynamicLevelSelectScreenController Screen(EngineRuntime engine) =>
        engine.FindComponents<DynamicLevelSelectScreenController>().Single();

    /// <summary>The page point of the pager button at <paramref name="index"/>, <paramref name="lift"/> world units above it.</summary>
    private static Task<Vector2> PagerOnPageAsync(TestDisplay display, int index, float lift) => display.QueryAsync(e =>
        OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(Grid(e)!.pagerButtonArrayList[index].Transform.Position + new Vector3(0f, lift, 0f))));

    internal static PackSelectionBoardController? Packs(EngineRuntime engine) =>
        engine.FindComponents<PackSelectionBoardController>().SingleOrDefault();

    internal static Mahjong.Game.UI.DynamicSwipingPlane? Grid(EngineRuntime engine) =>
        engine.FindComponents<Mahjong.Game.UI.DynamicSwipingPlane>().SingleOrDefault();

    internal static Task<Vector2> WorldCentreAsync(TestDisplay display, string name) => display.QueryAsync(e =>
    {
        var target = e.FindComponents<Collider2D>().First(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy).SceneObject;
        return OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(target.Transform.Position));
    });

    internal static async Task ClickWorldAsync(IPage page, TestDisplay display, string name)
    {
        await display.WaitUntilAsync(e => e.FindComponents<Collider2D>().Any(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy),
            describe: _ => $"name \"{name}\"");
        var at = await WorldCentreAsync(display, name);
        await page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>A drag from right to left across the middle of the grid, each step seen by the game.</summary>
    private static async Task SwipeLeftAsync(IPage page, TestDisplay display)
    {
        var size = page.ViewportSize!;
        var swipes = await display.QueryAsync(e => Grid(e)!.swipeCount);
        await page.Mouse.MoveAsync(size.Width * 0.75f, size.Height * 0.5f);
        await page.Mouse.DownAsync();
        await display.WaitUntilAsync(e => Grid(e)!.swipeCount == swipes + 1);
        await page.Mouse.MoveAsync(size.Width * 0.3f, size.Height * 0.5f, new MouseMoveOptions { Steps = 8 });
        await display.WaitUntilAsync(e => Grid(e)!.v3LastPos.X < Grid(e)!.v3StartPos.X - 100f);
        await page.Mouse.UpAsync();
    }

    /// <summary>A key press whose effect the game shows before the next one: the key focus or the page moved.</summary>
    private static async Task PressSeenAsync(IPage page, TestDisplay display, string key)
    {
        var before = await display.QueryAsync(KeyState);
        await page.Keyboard.PressAsync(key);
        await display.WaitUntilAsync(e => KeyState(e) != before, what: key + " to move the focus");
    }

    /// <summary>Where the keys are on the selection: the pack focused, the board focused, the page shown, the pager's row taken.</summary>
    private static (object? Pack, object? Board, int Page, bool OnPager) KeyState(EngineRuntime engine) =>
        (Packs(engine)?.keyFocusedPack, Grid(engine)?.keyFocusedButton, Grid(engine)?.currentPageIndex ?? -1, Grid(engine)?.isPageNavActive ?? false);
}
