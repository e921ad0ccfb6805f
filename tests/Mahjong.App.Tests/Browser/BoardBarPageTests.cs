/*
 * Drives the board's bar in a browser by mouse and touch, and measures where things stand on the
 * page. Each test opens its own board, acts on the page, waits for the game to settle and then
 * compares states or edges; most pictures are taken at three sizes. The helpers at the end turn
 * game objects into page coordinates, where y grows downwards, so a smaller top is higher up.
 * BarAtRest is the shared test for a bar that has finished moving and is laid out for the given
 * size.
 */
using System.Numerics;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The board's top bar on the page: free-tile marking switched from it, the tiles-left switch of the colours panel
/// taking effect on the board in play, the bar sliding away and back for a reshuffle while the shuffling message
/// slides out, a double tap zooming out, and a banner in the game with the bar below it and the board below the bar.
/// </summary>
public sealed class BoardBarPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardBarPageTests));

    [BrowserFact]
    public async Task The_bar_marks_the_free_tiles_and_the_colours_panel_switches_the_tiles_left_on_in_play()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry && Board(e)!.gameUI!.InView >= 1f);

        await ClickAsync(page, display, "ShowMovableButton");
        // The two buttons stand in for each other: while the marking is on, only the one that
        // hides it is active.
        await display.WaitUntilAsync(e => Board(e) is { isDimUsedCount: 1, mHideMovableButton.ActiveSelf: true, mShowMovableButton.ActiveSelf: false });
        Assert.Empty(await display.QueryAsync(WronglyMarked));
        // WronglyMarked would also be empty on a board with nothing blocked, so at least one
        // darkened tile is required as well.
        Assert.True(await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Any(t => t.mIsDarkened)));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/marked-{w}x{h}.png", BarAtRest, frames: 20);

        await ClickAsync(page, display, "HideMovableButton");
        await display.WaitUntilAsync(e => Board(e) is { mShowMovableButton.ActiveSelf: true } b && b.mUnmatchedTileControllersArray.All(t => !t.mIsDarkened));

        // The tiles-left switch, by pointer on the colours panel: the count comes with the bar when the board closes.
        Assert.False(await display.QueryAsync(e => Board(e)!.gameUI!.tileStat!.ActiveSelf));
        await ClickAsync(page, display, "OptionsButton");
        // The dialog must have stopped moving, or the click could miss the button inside it.
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.IsVisible() && !Tween.IsTweening(o.SceneObject));
        await ClickAsync(page, display, "SaturationButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });
        await ClickAsync(page, display, "ShowNumOfRemainingTilesToggle");
        // Both the stored setting and the bar's own flag must change: the first keeps the choice,
        // the second brings it to the board in play.
        await display.WaitUntilAsync(e => LevelManager.GetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 0) == 1 && Board(e)!.gameUI!.showTileStat);
        await ClickAsync(page, display, "CloseSaturationPanelButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveSelf: false });
        await ClickAsync(page, display, "CloseOptionsDialogButton");
        await display.WaitUntilAsync(e => Board(e)!.gameUI is { } bar && bar.tileStat!.ActiveSelf && bar.InView >= 1f, 10, _ => "the count in with the bar");
        var left = await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(left, await display.QueryAsync(e => Board(e)!.gameUI!.tileCountLabel!.Value));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/tiles-left-{w}x{h}.png", BarAtRest, frames: 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task For_a_reshuffle_the_bar_slides_out_above_the_page_and_back_and_the_shuffling_message_slides_out_below_it()
    {
        // The default is raised before the board loads, so that it starts with shuffles to spend.
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42, before: () => BoardScreenController.DEFAULT_NUMBER_OF_SHUFFLES = 3));
        var (display, page) = board;
        await display.WaitUntilAsync(BarAtRest1280);
        // Kept to compare with the place the bar comes back to at the end, which must be exactly
        // the same.
        var rest = await display.QueryAsync(e => BarOnPage(e));

        await ClickAsync(page, display, "ShuffleButton");
        // On its way it moves, whole and opaque, and ends with its foot above the page's top.
        await display.WaitUntilAsync(e => Board(e)!.gameUI!.InView is > 0.2f and < 0.8f, describe: e => $"the bar {Board(e)!.gameUI!.InView} in view");
        // Place and opacity are read in one query, so both belong to the same moment of the slide.
        var moving = await display.QueryAsync(e => (Page: BarOnPage(e), Board(e)!.gameUI!.GetComponent<CanvasGroup>()!.Alpha));
        // Asks for more than 10 pixels of movement, so a rounding difference does not pass as a
        // slide. The opacity of 1 checked next rules out a fade.
        Assert.True(moving.Page.Top < rest.Top - 10f, $"the bar at {moving.Page.Top} on its way, {rest.Top} at rest");
        Assert.Equal(1f, moving.Alpha);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/bar-sliding-out-1280x720.png" });
        // A foot at 0 or less puts the whole bar above the page, as its top is higher still.
        await display.WaitUntilAsync(e => BarOnPage(e).Bottom <= 0f || !Board(e)!.IsBuildingBoard(), describe: e => $"the bar's foot at {BarOnPage(e).Bottom}");

        // The deal done, the message slides down off the page as the bar comes back to its place.
        await display.WaitUntilAsync(e => Board(e)!.shufflingDialog!.IsSlidingOut, 20);
        // Used only in the failure text of the next wait, to show how far the message got.
        var restOfMessage = await display.QueryAsync(e => FrameOnPage(e).Top);
        // The page is 720 high, so a top beyond 720 means that none of the message is left in
        // view. It may also be hidden before that is read.
        await display.WaitUntilAsync(e => !Board(e)!.shufflingDialog!.IsShown || FrameOnPage(e).Top > 720f,
            describe: e => $"the message's top at {FrameOnPage(e).Top}, {restOfMessage} at rest");
        await display.WaitUntilAsync(e => !Board(e)!.shufflingDialog!.IsShown && !Board(e)!.IsBuildingBoard() && BarAtRest1280(e), 10);
        Assert.Equal(rest, await display.QueryAsync(e => BarOnPage(e)));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/after-reshuffle-{w}x{h}.png", BarAtRest);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task Zoomed_in_by_touch_a_double_tap_zooms_out_and_the_bar_offers_zooming_in_again()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42), touch: true, size: (390, 844));
        var (display, page) = board;
        await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry && Board(e)!.gameUI!.InView >= 1f);
        var zoomIn = await CentreAsync(display, "ZoomInButton");
        await page.Touchscreen.TapAsync(zoomIn.X, zoomIn.Y);
        // The full zoom is 2; the limit of 1.999 allows for rounding at the end of the movement.
        await display.WaitUntilAsync(e => Zoom(e) > 1.999f && Board(e)!.zoomPopupDialog!.IsShown);
        // This tap only dismisses the zoom message. The wait after it keeps the tap apart from the
        // double tap tested later.
        await page.Touchscreen.TapAsync(195, 700);
        await display.WaitUntilAsync(e => !Board(e)!.zoomPopupDialog!.IsShown);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/zoomed-{w}x{h}.png", BarAtRest);
        // The pictures changed the page size. The taps below at y 800 exist only on the 844 high
        // page, and the zoom must have survived the resizing.
        await page.SetViewportSizeAsync(390, 844);
        await display.WaitUntilAsync(e => Board(e)!.lastScreenWidth == 390 && Zoom(e) > 1.999f);

        // Two taps on one spot with no wait between them, so that they are taken as a double tap.
        await page.Touchscreen.TapAsync(40, 800);
        await page.Touchscreen.TapAsync(40, 800);

        await display.WaitUntilAsync(e => Zoom(e) < 1.001f && Board(e)!.mZoomInButton!.ActiveSelf && !Board(e)!.mZoomOutButton!.ActiveSelf, 5,
            e => $"zoom {Zoom(e)}");
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/double-tapped-{w}x{h}.png", BarAtRest);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_banner_in_the_game_leaves_the_bar_and_the_tiles_of_board_6000_clear_at_every_size()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 6000, before: () => SimulatedAds.Use(engine, "fill")));
        var (display, page) = board;
        // The query needs a result, and the 0 serves only as that.
        await display.QueryAsync(e =>
        {
            Board(e)!.SetupAds();
            Board(e)!.ShowBannerAd(true);
            return 0;
        });
        // A banner on show is not enough: the board must also have been fitted to it before
        // anything is measured.
        await display.WaitUntilAsync(e => SimulatedAds.Banner(e) is not null && Board(e)!.fittedForBanner, 20);
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            // The tiles' container must have stopped moving too, or the top of the tiles would be
            // measured on the way to its place.
            await display.WaitUntilAsync(e => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h && BarAtRest(e, w, h)
                && !Tween.IsTweening(b.mTilesContainer!), describe: _ => $"viewport {w}x{h}");
            // All three are measured in one query, so they belong to one frame. In order down the
            // page they must run banner foot, bar top, bar foot, tiles' top; touching edges pass.
            var (banner, bar, tilesTop) = await display.QueryAsync(e => (OnPageRect(e, Named(e, "Banner")), BarOnPage(e), TilesTop(e)));
            Assert.True(banner.Bottom <= bar.Top, $"{w}x{h}: the banner's foot at {banner.Bottom}, the bar's top at {bar.Top}");
            Assert.True(bar.Bottom <= tilesTop, $"{w}x{h}: the bar's foot at {bar.Bottom}, the tiles' top at {tilesTop}");
            // Lets more than five further frames go by before the picture: from frame 100 the wait
            // ends at 106.
            var drawn = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/banner-level6000-{w}x{h}.png" });
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The board and the bar each record the size they were laid out for, and one can be behind the
    /// other, so both are compared. False while there is no board or bar, so it can be used during
    /// loading.
    /// </summary>
    private static bool BarAtRest(EngineRuntime engine, int width, int height) =>
        Board(engine) is { gameUI: { } bar } b && b.lastScreenWidth == width && b.lastScreenHeight == height && bar.lastScreenWidth == width
        && bar.lastScreenHeight == height && bar.InView >= 1f && !Tween.IsTweening(bar.SceneObject);

    private static bool BarAtRest1280(EngineRuntime engine) => BarAtRest(engine, 1280, 720);

    /// <summary>
    /// The scale of the tiles' container: about 1 when zoomed out and 2 when zoomed in.
    /// </summary>
    private static float Zoom(EngineRuntime engine) => Board(engine)!.mTilesContainer!.GetComponent<PinchZoom>()!.PivotScale;

    /// <summary>The unmatched tiles whose marking is not what they are: a free tile darkened or a blocked one not.</summary>
    private static List<string> WronglyMarked(EngineRuntime engine)
    {
        var board = Board(engine)!;
        // A tile is right when exactly one of darkened and movable holds, so equal values pick out
        // the wrong ones: free and darkened, or blocked and not darkened. Face and anchor are
        // returned as text so that a failed check names the tiles.
        return [.. board.mUnmatchedTileControllersArray.Where(t => t.mIsDarkened == board.canTileBeMoved(t)).Select(t => $"{t.mFaceValue} at {t.mAnchorRow}/{t.mAnchorColumn}")];
    }

    /// <summary>
    /// Only an active object counts, as an inactive one of the same name would give a place nobody
    /// sees. Throws if there is none.
    /// </summary>
    private static RectTransform Named(EngineRuntime engine, string name) =>
        engine.FindComponents<RectTransform>().First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);

    private static (float Top, float Bottom) BarOnPage(EngineRuntime engine) => OnPageRect(engine, Board(engine)!.gameUI!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Measures the message's frame rather than the dialog object that holds it.
    /// </summary>
    private static (float Top, float Bottom) FrameOnPage(EngineRuntime engine) =>
        OnPageRect(engine, Board(engine)!.shufflingDialog!.SceneObject.FindChild("Frame")!.GetComponent<RectTransform>()!);

    private static (float Top, float Bottom) OnPageRect(EngineRuntime engine, RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var a = OnPage(engine, corners[0]).Y;
        var b = OnPage(engine, corners[2]).Y;
        // Ordering the two heights makes the result independent of which corner comes first: 48
        // and 0 give a top of 0 and a bottom of 48.
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>The highest top edge on the page of the tiles in view.</summary>
    private static float TilesTop(EngineRuntime engine)
    {
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var half = TileSetCatalog.TopHalfSize;
        // Takes the point half a tile above each centre through the tile's own transform, so the
        // container's zoom and position count. The smallest y is the highest edge; with no active
        // tile Min throws.
        return Board(engine)!.mUnmatchedTileControllersArray.Where(t => t.SceneObject.ActiveInHierarchy)
            .Min(t => OnPage(engine, camera.WorldToScreenPoint(t.Transform.TransformPoint(new Vector3(0f, half.Y, 0f)))).Y);
    }
}
