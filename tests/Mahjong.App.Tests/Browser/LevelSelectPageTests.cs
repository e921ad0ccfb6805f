/*
 * Drives the level selection in a browser page: packs, the swiped grid of level buttons, its
 * pager, the statistics dialog and a banner ad. Each test starts a display with its own engine,
 * prepares it before the scene loads, opens a page on it, and then alternates input on the page
 * with waits on the engine's state. Helpers join the two sides: an object is found by name in the
 * engine, its position goes through the main camera to a page point, and the mouse or finger acts
 * there. Each test ends by checking that the engine logged no error.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.TestSupport;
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
            // LevelManager's calls name no engine, so this one is made current before any result
            // is written.
            using var scope = engine.MakeCurrent();
            // Two won boards on the third page of the second pack: a best time, wins and a medal to look at.
            LevelManager.SetInt("level626bestTime", 185_000);
            LevelManager.SetInt("level626wins", 3);
            // Saved times are in milliseconds: 3,725,000 is 1 hour, 2 minutes and 5 seconds, a
            // time longer than an hour beside the 3 minutes and 5 seconds of level 626.
            LevelManager.SetInt("level631bestTime", 3_725_000);
            LevelManager.SetInt("level631wins", 1);
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        // The condition compares the size the pack board last recorded with the size asked for, so
        // that no picture shows the layout of the size before.
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/packs-{w}x{h}.png",
            (e, w, h) => Packs(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);

        // By pointer: the second pack, two swipes to its third page, the third board there.
        await ClickWorldAsync(page, display, "Pack2");
        // currentPageIndex counts from 0 and startPageNumber from 1, hence the added one. Later
        // pages are counted from this start page.
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPageIndex + 1 == g.startPageNumber);
        var start = await display.QueryAsync(e => Grid(e)!.startPageNumber);
        var expectedThird = start + 2;
        for (var step = 1; step <= 2; step++)
        {
            await SwipeLeftAsync(page, display);
            var expected = start + step;
            // The page number alone is not enough. SwipeLeftAsync waits for swipeCount to rise by
            // one from what it reads, so the count must be back at 0 before the next swipe begins.
            await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex + 1 == expected && Grid(e)!.swipeCount == 0, describe: _ => $"page {expected}");
        }
        // Every picture of the page drawn (on workers) and handed over.
        await display.WaitUntilAsync(e => Grid(e)!.pageContainerArrayList.Single(p => p?.pageNumber == expectedThird).buttons
            .All(b => b.thumbRenderer!.Sprite is { } s && ResourceRegistry.For(e).GetTexture(s.TextureId) is { Version: > 0 }));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/third-page-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h, frames: 20);
        // With 600 boards to a pack and 12 to a page, the second pack's third page begins at 600 +
        // 24 + 1 = 625, which makes 627 its third board.
        await ClickWorldAsync(page, display, "627");
        // The level number by itself would not show that the board is ready, so the wait also asks
        // that building has ended.
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && LevelManager.levelNo == 627, 30);
        // The engine can reach a state before the page has drawn it, so the newest frame is waited
        // for ahead of the picture.
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/board-627-1280x720.png" });

        // By keys, the selection opened again: the pack board, the ninth pack, two pages on, the second row's second board.
        await display.QueryAsync(e =>
        {
            // The scene is changed from inside a query so that it happens on the engine's side;
            // the returned true only gives the query a result.
            e.Scenes.LoadScene(LevelSelectScene.Name);
            return true;
        });
        // Asking for no board as well makes sure that the scene just left is gone before any key
        // is sent.
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy && Board(e) is null, 30);
        await PageFrames.NewestDrawnAsync(page, display);
        // Each of these keys moves the pack focus: a wait on anything else (the grid behind lays out again as the
        // selection opens) would let the next key come before this one was taken.
        foreach (var key in (string[])["ArrowRight", "ArrowDown", "ArrowRight", "ArrowRight", "ArrowRight"])
        {
            await display.WaitUntilAsync(_ => Mahjong.Game.UI.UIEvents.visibleDialogCount == 0, what: "the pack board taking keys");
            // This may be null while no pack has the focus; the first name to appear then counts
            // as a move.
            var before = await display.QueryAsync(e => Packs(e)!.keyFocusedPack?.Name);
            await page.Keyboard.PressAsync(key);
            await display.WaitUntilAsync(e => Packs(e)!.keyFocusedPack?.Name != before, what: key + " to move the pack focus");
        }
        Assert.Equal("Pack9", await display.QueryAsync(e => Packs(e)!.keyFocusedPack!.Name));
        await page.Keyboard.PressAsync("Enter");
        // The pack number is part of the wait because a grid that is merely active could still be
        // showing another pack.
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPackNumber == 9);
        var first = await display.QueryAsync(e => Grid(e)!.startPageNumber);
        await PressSeenAsync(page, display, "ArrowRight");
        await PressSeenAsync(page, display, "ArrowRight");
        // Two presses must lead exactly two pages past the pack's first one.
        await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex + 1 == first + 2);
        foreach (var key in (string[])["ArrowDown", "ArrowDown", "ArrowRight"])
        {
            await PressSeenAsync(page, display, key);
        }
        var chosen = await display.QueryAsync(e => Grid(e)!.keyFocusedButton!.levelNo);
        // Eight packs of 600 boards come before the ninth, two pages of 12 before this page, and
        // with four boards to a row the sixth is the second one in the second row: 4830.
        Assert.Equal(4800 + 24 + 6, chosen);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/keys-1280x720.png" });
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && LevelManager.levelNo == chosen, 30);
        // levelNo tells which board is up; this reads the separate record of the board played
        // last, which must agree with it.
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
            // Level 3 is on the first page of the first pack, so the sparkle waited for below is
            // in view as soon as that pack opens.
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
        // The dialog must have come to rest at height 0 with no tween running, or the click on its
        // button further down could be aimed at a place it has already left.
        await display.WaitUntilAsync(e => Screen(e).moreStatDialog is { } d && d.IsVisible() && d.Transform.Position.Y == 0f && !Tween.IsTweening(d.SceneObject));
        // The fallback is 0, so a 1 shows that the switch was saved.
        Assert.Equal(1, await display.QueryAsync(_ => LevelManager.GetInt("moreStatOn", 0)));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/more-stats-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h);
        await ClickWorldAsync(page, display, "OkButton");
        // Waiting for the tween's end as well keeps the closing dialog out of the pictures that
        // follow.
        await display.WaitUntilAsync(e => !Screen(e).moreStatDialog!.IsVisible() && !Tween.IsTweening(Screen(e).moreStatDialog!.SceneObject));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/icons-{w}x{h}.png",
            (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h);

        // Down on the strip beside the second pager, a slide a little above it to the ninth, and up.
        var from = await PagerOnPageAsync(display, 1, -10f);
        // Index 8 is the ninth page. The press lands 10 units below the dots and the slide ends 30
        // units above them, so the pager has to follow the finger even when it strays from the
        // row.
        var to = await PagerOnPageAsync(display, 8, 30f);
        await page.Mouse.MoveAsync(from.X, from.Y);
        await page.Mouse.DownAsync();
        // The slide may start only once the pager has taken the press; moves sent earlier might
        // not count as scrubbing.
        await display.WaitUntilAsync(e => Grid(e)!.pagerButtonsContainer!.isScrubbing);
        // Steps splits the way into twelve mouse moves, so the pager meets points in between and
        // not just the end.
        await page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = 12 });
        await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex == 8, describe: e => $"page {Grid(e)!.currentPageIndex + 1}");
        await PageFrames.NewestDrawnAsync(page, display);
        // Taken with the button still down, while the pager is being scrubbed.
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/scrubbing-1280x720.png" });
        await page.Mouse.UpAsync();
        // Letting go must end the scrubbing and leave the page where the slide brought it.
        await display.WaitUntilAsync(e => !Grid(e)!.pagerButtonsContainer!.isScrubbing && Grid(e)!.currentPageIndex == 8);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_keys_frame_on_a_pack_sits_evenly_round_its_panel_at_every_size()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        // Two presses are needed to stand on Pack2, because the first only brings the focus up.
        // PressSeenAsync accepts that appearance as a change too.
        await PressSeenAsync(page, display, "ArrowRight");
        await PressSeenAsync(page, display, "ArrowRight");
        Assert.Equal("Pack2", await display.QueryAsync(e => Packs(e)!.keyFocusedPack!.Name));

        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/pack-focus-{w}x{h}.png",
            (e, w, h) => Packs(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            // The centre computed below follows the current layout, so the pack board must have
            // taken the new size first.
            await display.WaitUntilAsync(e => Packs(e)!.lastScreenWidth == w && Packs(e)!.lastScreenHeight == h);
            await PageFrames.NewestDrawnAsync(page, display);
            var centre = await WorldCentreAsync(display, "Pack2");
            // The context sets no device scale, so one page pixel is one pixel of the shot and the
            // projected centre can index the bitmap directly.
            using var shot = SkiaSharp.SKBitmap.Decode(await page.ScreenshotAsync());
            var (x, y) = ((int)centre.X, (int)centre.Y);
            // The order is left, right, above, below. Rows of the shot are counted downwards, so a
            // dy of -1 walks up.
            var gaps = new[] { GapToPanel(shot, x, y, -1, 0), GapToPanel(shot, x, y, 1, 0), GapToPanel(shot, x, y, 0, -1), GapToPanel(shot, x, y, 0, 1) };
            var said = $"at {w}x{h} the gaps left, right, above and below are {string.Join(", ", gaps)} px";
            // Opposite sides may differ by 1 px, and left from above by 2. Gaps of 6, 7, 5 and 5
            // pass; 6 and 8 on the left and right fail.
            Assert.True(Math.Abs(gaps[0] - gaps[1]) <= 1 && Math.Abs(gaps[2] - gaps[3]) <= 1 && Math.Abs(gaps[0] - gaps[2]) <= 2, said);
            // Evenness alone would let four gaps of 20 px through, or four of 0 with the frame
            // touching the border, so the width itself is bounded too.
            Assert.True(gaps.All(g => g is >= 1 and <= 12), said);
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task On_a_phone_a_pages_level_buttons_are_big_enough_to_tap_and_their_texts_to_read()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            LevelManager.SetInt("level2bestTime", 95_000);
            LevelManager.SetInt("level2wins", 3);
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        // HasTouch is required for the taps below: Playwright refuses Touchscreen calls in a
        // context without it.
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 }, HasTouch = true });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        // The width is part of the wait so that the pack's position is taken from the phone
        // layout.
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy && p.lastScreenWidth == 390, 20);
        var pack = await WorldCentreAsync(display, "Pack1");
        await page.Touchscreen.TapAsync(pack.X, pack.Y);
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPageIndex == 0 && g.lastScreenWidth == 390);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/phone-page-390x844.png" });

        // In page pixels, by the camera that draws them: each shown text's font and each button's box.
        var measured = await display.QueryAsync(e =>
        {
            // All measuring happens inside one query, so that the texts and boxes belong to the
            // same state of the scene.
            var camera = Camera.FindByName(Camera.MainCameraName)!;
            // The page pixels between two points of an object's own space, as the camera draws them.
            float Across(Transform t, Vector3 from, Vector3 to) => Vector3.Distance(camera.WorldToScreenPoint(t.TransformPoint(from)), camera.WorldToScreenPoint(t.TransformPoint(to)));
            var buttons = e.FindComponents<Mahjong.Game.Screens.MahjongLevelButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            // Hidden and empty texts are left out, since nothing of them can be seen and their
            // size would say nothing about reading.
            var texts = buttons.SelectMany(b => (TextMesh?[])[b.numberOfTilesTextMesh, b.timeText, b.numberOfWinsTextMesh])
                .Where(t => t is { } && t.SceneObject.ActiveInHierarchy && t.Text.Length > 0)
                .Select(t => (t!.Text, Px: Across(t.Transform, Vector3.Zero, new Vector3(0f, t.EffectiveFontSize * t.CharacterSize * 0.1f, 0f)))).ToList();
            // The "is var" test matches whatever it is given and serves only to name the
            // collider's size, so the default branch is not reached. The size is in the button's
            // own space, and Across turns each side into page pixels.
            var boxes = buttons.Select(b => b.GetComponent<BoxCollider2D>()!.Size is var size
                ? new Vector2(Across(b.Transform, Vector3.Zero, new Vector3(size.X, 0f, 0f)), Across(b.Transform, Vector3.Zero, new Vector3(0f, size.Y, 0f))) : default).ToList();
            return (texts, boxes);
        });
        // The 95,000 ms saved for level 2 are 95 seconds, or 01:35. Finding that text also proves
        // that the lists are not empty, for Assert.All passes on an empty list without checking
        // anything.
        Assert.Contains(measured.texts, t => t.Text == "01:35");
        Assert.All(measured.texts, t => Assert.True(t.Px >= 12f, $"\"{t.Text}\" is drawn {t.Px:0.0} px high"));
        // Both sides count: a button 60 px wide but 40 px high fails.
        Assert.All(measured.boxes, b => Assert.True(b.X >= 44f && b.Y >= 44f, $"a level button {b.X:0} x {b.Y:0} px"));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task On_a_phone_a_finger_slid_along_the_pager_reaches_a_page_whose_dot_is_too_small_to_tap()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 }, HasTouch = true });
        var page = await context.NewPageAsync();
        // Playwright's touchscreen can only tap. A finger that goes down, slides and lifts has to
        // be sent through the DevTools protocol, which ties this test to a Chromium browser.
        var cdp = await context.NewCDPSessionAsync(page);
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy && p.lastScreenWidth == 390, 20);
        var pack = await WorldCentreAsync(display, "Pack1");
        await page.Touchscreen.TapAsync(pack.X, pack.Y);
        await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPageIndex == 0 && g.lastScreenWidth == 390);
        var (first, second) = (await PagerOnPageAsync(display, 0, 0f), await PagerOnPageAsync(display, 1, 0f));
        // Checks the premise of the test: if the dots stood 10 px or more apart, reaching a page
        // by sliding would no longer prove what the test's name says.
        Assert.True(second.X - first.X < 10f, $"the dots stand {second.X - first.X:0.0} px apart");

        // Down on the second dot, then along the bar, a little above it, to the thirtieth, and up.
        var from = await PagerOnPageAsync(display, 1, 0f);
        // Index 29 is the thirtieth page, and the end point lies 16 units above its dot.
        var to = await PagerOnPageAsync(display, 29, 16f);
        await Touch(cdp, "touchStart", from.X, from.Y);
        await display.WaitUntilAsync(e => Grid(e)!.pagerButtonsContainer!.isScrubbing);
        for (var step = 1; step <= 12; step++)
        {
            // The finger moves along a straight line in twelfths: step 3 is a quarter of the way
            // and step 12 is at the target. The float divisor keeps the fractions.
            await Touch(cdp, "touchMove", from.X + ((to.X - from.X) * step / 12f), from.Y + ((to.Y - from.Y) * step / 12f));
        }
        // The page must be reached while the finger is still down; the wait after the lift then
        // shows that it stays.
        await display.WaitUntilAsync(e => Grid(e)!.currentPageIndex == 29, describe: e => $"page {Grid(e)!.currentPageIndex + 1}");
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/scrubbing-touch-390x844.png" });
        await Touch(cdp, "touchEnd", to.X, to.Y);
        await display.WaitUntilAsync(e => !Grid(e)!.pagerButtonsContainer!.isScrubbing && Grid(e)!.currentPageIndex == 29);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_banner_along_the_top_leaves_the_back_options_and_statistics_buttons_and_the_level_buttons_clear_at_every_size()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            SimulatedAds.Use(engine, "fill");
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1920, 1080);
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        await display.QueryAsync(e =>
        {
            // The ads are set up before the banner is asked for. The returned 0 is there only
            // because a query hands back a value.
            Screen(e).SetupAds();
            Screen(e).ShowBannerAd(true);
            return 0;
        });
        // A visible banner is not enough for the checks below: the inset must be above 0 too,
        // because it tells how much room the banner takes at the top.
        await display.WaitUntilAsync(e => SimulatedAds.Banner(e) is { IsLoaded: true, IsVisible: true } && Mahjong.Game.Ads.AdMobController.ShownBannerInsets().Top > 0f, 20);
        // The order matters: the packs are what the screen opens with, and the second round
        // reaches the levels by clicking Pack1 with the banner still shown.
        foreach (var board in (string[])["packs", "levels"])
        {
            if (board == "levels")
            {
                await ClickWorldAsync(page, display, "Pack1");
                await display.WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy);
            }
            foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
            {
                await page.SetViewportSizeAsync(w, h);
                // BannerFoot gives 0 when it finds no banner, and any button would pass against
                // that, so the wait insists on a foot above 0.
                await display.WaitUntilAsync(e => Screen(e).lastScreenWidth == w && Screen(e).lastScreenHeight == h && BannerFoot(e) > 0f, describe: _ => $"viewport {w}x{h}");
                // One query reads all three, so that the buttons are compared with the banner of
                // the same layout.
                var (foot, tops, overlaps) = await display.QueryAsync(e => (BannerFoot(e), CornerTops(e), Overlaps(e)));
                // Guards the next check, which would pass on an empty list.
                Assert.NotEmpty(tops);
                // Page rows are counted downwards, so a top at or beyond the foot lies below the
                // banner. With the foot at 90, a top of 90 passes and 89 fails.
                Assert.All(tops, t => Assert.True(t.Top >= foot, $"{board} at {w}x{h}: {t.Name}'s top at {t.Top:0}, the banner's foot at {foot:0}"));
                // The grid and the packs move down with the corner buttons, so that they still stand clear of each other.
                Assert.True(overlaps.Count == 0, $"{board} at {w}x{h}: {string.Join(", ", overlaps)}");
                // More than five further frames must go by before the picture, counted from the
                // frame number read here.
                var drawn = await display.QueryAsync(e => e.Time.FrameCount);
                await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
                await PageFrames.NewestDrawnAsync(page, display);
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/banner-{board}-{w}x{h}.png" });
            }
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    // The page row of the shown banner's lower edge.
    private static float BannerFoot(EngineRuntime engine)
    {
        var banner = engine.FindComponents<RectTransform>().FirstOrDefault(r => r.SceneObject.Name == "Banner" && r.SceneObject.ActiveInHierarchy);
        if (banner is null)
        {
            // Zero stands for no banner shown, and callers must rule it out before they compare
            // against it.
            return 0f;
        }
        var corners = new Vector3[4];
        banner.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so the larger of their two page rows is the
        // lower edge. They go to OnPage as they are, without the camera step that objects of the
        // scene need.
        return MathF.Max(OnPage(engine, corners[0]).Y, OnPage(engine, corners[2]).Y);
    }

    // Each corner button whose collider runs into a level or pack button's, with that button.
    private static List<string> Overlaps(EngineRuntime engine) =>
        [.. from c in Boxes(engine, corners: true) from l in Boxes(engine, corners: false)
            where c.Box.Min.X < l.Box.Max.X && l.Box.Min.X < c.Box.Max.X && c.Box.Min.Y < l.Box.Max.Y && l.Box.Min.Y < c.Box.Max.Y
            select $"{c.Name} over {l.Name}"];

    // The world boxes of the shown corner buttons, or of the level and pack buttons in view.
    private static List<(string Name, Bounds Box)> Boxes(EngineRuntime engine, bool corners)
    {
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var screen = Screen(engine);
        // OfType drops empty entries from the two corner lists. Viewport x runs from 0 to 1 across
        // the view, so the condition keeps centres strictly inside it: 0.9 stays, while 1.3, on a
        // page to the right, is left out. Corner buttons are not filtered this way.
        var objects = corners
            ? screen.cornerButtons.Concat(screen.rightCornerButtons).OfType<SceneObject>()
            : engine.FindComponents<Mahjong.Game.Screens.MahjongLevelButton>().Select(b => b.SceneObject)
                .Concat(engine.FindComponents<PackButton>().Select(b => b.SceneObject))
                .Where(o => MathF.Abs(camera.WorldToViewportPoint(o.Transform.Position).X - 0.5f) < 0.5f);
        // Overlaps compares these boxes with strict signs, so two that only share an edge count as
        // clear: one ending at x = 10 does not run into one starting at 10.
        return [.. objects.Where(o => o.ActiveInHierarchy).Select(o => (o.Name, o.GetComponent<BoxCollider2D>()!.Bounds))];
    }

    // The page row of the upper edge of each shown button along the top and each level button in view, by its collider through the camera.
    private static List<(string Name, float Top)> CornerTops(EngineRuntime engine)
    {
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var screen = Screen(engine);
        // Boards on neighbouring pages are active as well when the grid holds them, so only those
        // whose centre is within the view are kept. Pack buttons are not in this list; Overlaps
        // covers them.
        var levels = engine.FindComponents<Mahjong.Game.Screens.MahjongLevelButton>().Select(b => b.SceneObject)
            .Where(o => o.ActiveInHierarchy && MathF.Abs(camera.WorldToViewportPoint(o.Transform.Position).X - 0.5f) < 0.5f);
        // In the world y points up, so the upper edge is found at Bounds.Max, and its page row is
        // the smallest the box reaches.
        return [.. screen.cornerButtons.Concat(screen.rightCornerButtons).OfType<SceneObject>().Where(o => o.ActiveInHierarchy).Concat(levels)
            .Select(o => (o.Name, Top: OnPage(engine, camera.WorldToScreenPoint(o.GetComponent<BoxCollider2D>()!.Bounds.Max)).Y))];
    }

    /// <summary>
    /// Sends one raw touch event for a single finger. The protocol wants an empty list of points
    /// when the finger lifts, so x and y are ignored for touchEnd.
    /// </summary>
    private static Task Touch(ICDPSession cdp, string type, float x, float y) =>
        cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = type == "touchEnd" ? Array.Empty<object>() : new object[] { new Dictionary<string, object> { ["x"] = x, ["y"] = y } },
        });

    /// <summary>
    /// Along a line from the pack's centre: the pixels between the gold focus frame's inner edge and the panel's
    /// brown border, as drawn.
    /// </summary>
    private static int GapToPanel(SkiaSharp.SKBitmap shot, int x, int y, int dx, int dy)
    {
        // Each channel has a range, so blended shades still count: (250, 200, 100) is gold and
        // (140, 90, 50) is brown. Gold needs red above 235 and brown red below 175, so no pixel is
        // both.
        static bool Gold(SkiaSharp.SKColor c) => c.Red > 235 && c.Green > 185 && c.Blue < 140;
        static bool Brown(SkiaSharp.SKColor c) => c.Red is > 100 and < 175 && c.Green is > 55 and < 125 && c.Blue < 85;
        var (px, py) = (x, y);
        // Walks outwards from the centre to the first gold pixel, which is the frame's inner edge
        // only if nothing gold lies on the panel along this line.
        while (!Gold(shot.GetPixel(px, py)))
        {
            (px, py) = (px + dx, py + dy);
        }
        // Steps back off the gold and counts inwards until the border. Going right with gold at
        // 160 and brown at 154, the walk starts at 159 and counts 159 to 155, a gap of 5.
        var gap = 0;
        (px, py) = (px - dx, py - dy);
        while (!Brown(shot.GetPixel(px, py)))
        {
            (px, py) = (px - dx, py - dy);
            gap++;
        }
        return gap;
    }

    /// <summary>
    /// Throws when the selection is not loaded, unlike Packs and Grid, so call it only after a wait
    /// has shown the scene to be there.
    /// </summary>
    private static DynamicLevelSelectScreenController Screen(EngineRuntime engine) =>
        engine.FindComponents<DynamicLevelSelectScreenController>().Single();

    /// <summary>The page point of the pager button at <paramref name="index"/>, <paramref name="lift"/> world units above it.</summary>
    private static Task<Vector2> PagerOnPageAsync(TestDisplay display, int index, float lift) => display.QueryAsync(e =>
        OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(Grid(e)!.pagerButtonArrayList[index].Transform.Position + new Vector3(0f, lift, 0f))));

    /// <summary>
    /// Null while there is no pack board, which lets the waits ask for it during a scene change;
    /// more than one would throw.
    /// </summary>
    internal static PackSelectionBoardController? Packs(EngineRuntime engine) =>
        engine.FindComponents<PackSelectionBoardController>().SingleOrDefault();

    internal static Mahjong.Game.UI.DynamicSwipingPlane? Grid(EngineRuntime engine) =>
        engine.FindComponents<Mahjong.Game.UI.DynamicSwipingPlane>().SingleOrDefault();

    /// <summary>
    /// Looks among active objects with a collider and takes the first of that name. It throws if
    /// there is none, so the object must be known to be shown.
    /// </summary>
    internal static Task<Vector2> WorldCentreAsync(TestDisplay display, string name) => display.QueryAsync(e =>
    {
        var target = e.FindComponents<Collider2D>().First(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy).SceneObject;
        return OnPage(e, Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(target.Transform.Position));
    });

    /// <summary>
    /// Waits for the named object before reading its place, because a click often follows a change
    /// that is still bringing the object up. It does not wait for movement to end; callers do that
    /// where it matters.
    /// </summary>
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
        // The count before the press; a rise by one shows that the grid has taken the press as the
        // start of a swipe.
        var swipes = await display.QueryAsync(e => Grid(e)!.swipeCount);
        await page.Mouse.MoveAsync(size.Width * 0.75f, size.Height * 0.5f);
        await page.Mouse.DownAsync();
        await display.WaitUntilAsync(e => Grid(e)!.swipeCount == swipes + 1);
        // At a width of 1280 the drag runs from x = 960 to x = 384, in eight moves.
        await page.Mouse.MoveAsync(size.Width * 0.3f, size.Height * 0.5f, new MouseMoveOptions { Steps = 8 });
        // The button is let go only after the grid has seen more than 100 units of movement to the
        // left; an earlier release could leave the swipe too short to turn the page. The caller
        // waits for the page itself.
        await display.WaitUntilAsync(e => Grid(e)!.v3LastPos.X < Grid(e)!.v3StartPos.X - 100f);
        await page.Mouse.UpAsync();
    }

    /// <summary>A key press whose effect the game shows before the next one: the key focus or the page moved.</summary>
    private static async Task PressSeenAsync(IPage page, TestDisplay display, string key)
    {
        // The tuple is compared part by part, with pack and board by reference, so a change in any
        // one of them is enough. A key that changes none of them leaves the wait below unmet, so
        // this suits keys that move something, not Enter.
        var before = await display.QueryAsync(KeyState);
        await page.Keyboard.PressAsync(key);
        await display.WaitUntilAsync(e => KeyState(e) != before, what: key + " to move the focus");
    }

    /// <summary>Where the keys are on the selection: the pack focused, the board focused, the page shown, the pager's row taken.</summary>
    private static (object? Pack, object? Board, int Page, bool OnPager) KeyState(EngineRuntime engine) =>
        (Packs(engine)?.keyFocusedPack, Grid(engine)?.keyFocusedButton, Grid(engine)?.currentPageIndex ?? -1, Grid(engine)?.isPageNavActive ?? false);
}
