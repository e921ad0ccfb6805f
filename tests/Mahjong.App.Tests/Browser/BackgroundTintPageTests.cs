/*
 * Checks the background's tint in browser screenshots, and the colours panel that sets it. One
 * test replaces the game with TintFrameSource, which draws a grid of plain squares, and compares
 * their pixels with the table in BackgroundTints. The others open a real board: one moves the
 * saturation slider and samples a backdrop corner, and two check that the panel stays clear of the
 * tiles, either opened afresh at each size or left open while the screen changes. Before a pixel
 * is read they wait for the engine's state and then for the newest frame to be drawn on the page.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;
using SkiaSharp;
using static Mahjong.DisplayList.DisplayListWriter;

namespace Mahjong.App.Tests.Browser;

/// <summary>The background's tint as the page draws it: the same pixels the Skia renderer's check expects.</summary>
public sealed class BackgroundTintPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task The_page_draws_the_background_settings_tints_as_the_filter_functions_define_them()
    {
        await using var display = await TestDisplay.StartAsync(assets => new TintFrameSource(assets));
        // Room for the whole grid: the last square ends at 10 + 3 × 70 + 60 = 280 across and 10 +
        // 70 + 60 = 140 down.
        await using var context = await fixture.NewContextAsync(600, 200);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await PageFrames.NewestDrawnAsync(page, display);

        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());

        // Filled in a pass of its own before any assertion, so a single wrong pixel reports the
        // full table.
        var found = new List<string>();
        foreach (var (row, setting, expected) in BackgroundTints.Expected)
        {
            // 20 pixels in from the corner of a 60-pixel square, away from its blended edges.
            var pixel = shot.GetPixel(TintFrameSource.X(setting) + 20, TintFrameSource.Y(row) + 20);
            found.Add($"{row} {setting}: {pixel.Red},{pixel.Green},{pixel.Blue} (expected {expected.R},{expected.G},{expected.B})");
        }
        foreach (var (row, setting, expected) in BackgroundTints.Expected)
        {
            var pixel = shot.GetPixel(TintFrameSource.X(setting) + 20, TintFrameSource.Y(row) + 20);
            // Each channel may be off by 3, which allows for rounding in the browser's filters.
            Assert.True(Math.Abs(pixel.Red - expected.R) <= 3 && Math.Abs(pixel.Green - expected.G) <= 3 && Math.Abs(pixel.Blue - expected.B) <= 3, string.Join("\n", found));
        }
    }

    [BrowserFact]
    public async Task The_background_saturation_option_changed_during_play_shows_on_the_backdrop()
    {
        // The option starts at its neutral middle.
        await using var board = await BoardPage.OpenAsync(fixture, engine => BoardPage.LoadBoard(engine, 42));
        var (display, page) = board;
        await display.WaitUntilAsync(e => !BoardPage.Board(e)!.mIsAnimatingBoardEntry);
        await PageFrames.NewestDrawnAsync(page, display);
        // The reference colour, taken at the neutral setting before the slider is touched; the
        // later comparisons rest on it.
        var plain = await BackdropPixelAsync(page);
        await BoardPage.ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/saturation-50-{w}x{h}.png");

        // The colours panel leaves the board undimmed beside it, its backdrop's corner in view.
        await BoardPage.ClickAsync(page, display, "OptionsButton");
        // The dialog must have stopped moving as well as be visible, or the next click could aim
        // at a place the button has left.
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController is { } o && o.IsVisible() && !Tween.IsTweening(o.SceneObject));
        await BoardPage.ClickAsync(page, display, "SaturationButton");
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });

        // The slider's ends, a hair inside its track: its whole numbers round them to 0 and 100.
        var tinted = plain;
        foreach (var (setting, along) in ((float, float)[])[(0f, 0.004f), (100f, 0.996f)])
        {
            await BoardPage.ClickAlongAsync(page, display, "BgrSaturation", along);
            // Counted after the click, so the wait below lets at least three more frames pass and
            // the sample can't come from a frame drawn before the change.
            var changed = await display.QueryAsync(e => e.Time.FrameCount);
            // The fallback of -1 lies outside the slider's range, so a value that was never stored
            // isn't taken for the setting 0.
            await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_BGR_SATURATION, -1f) == setting,
                describe: e => $"stored {LevelManager.GetFloat(SaveManager.KEY_BGR_SATURATION, -1f)}");
            await display.WaitUntilAsync(e => e.Time.FrameCount > changed + 2);
            await PageFrames.NewestDrawnAsync(page, display);
            tinted = await BackdropPixelAsync(page);
            if (setting == 0f)
            {
                // The darkest setting keeps a fifth of the picture's light.
                Assert.True(Near(tinted.Red, plain.Red * 0.2f) && Near(tinted.Green, plain.Green * 0.2f) && Near(tinted.Blue, plain.Blue * 0.2f),
                    $"plain {plain}, at 0 {tinted}");
            }
            else
            {
                // At 100 the tint turns the hue, so it is enough here that the colour differs; the
                // exact values are checked on the grid.
                Assert.NotEqual(plain, tinted);
            }
            await BoardPage.ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/saturation-{setting}-{w}x{h}.png", frames: 20);
        }

        // Done and the options board closed, the board keeps the last tint.
        await BoardPage.ClickAsync(page, display, "CloseSaturationPanelButton");
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel is { ActiveSelf: false });
        await BoardPage.ClickAsync(page, display, "CloseOptionsDialogButton");
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController is { } o && !o.IsVisible() && !Tween.IsTweening(o.SceneObject));
        await PageFrames.NewestDrawnAsync(page, display);
        // tinted still holds the sample from the loop's last pass, the setting 100.
        Assert.Equal(tinted, await BackdropPixelAsync(page));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_colours_panel_keeps_clear_of_a_small_board_it_tints_at_each_screen_size()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => BoardPage.LoadBoard(engine, 42));
        var (display, page) = board;
        await display.WaitUntilAsync(e => BoardPage.Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown);
        // Two wide sizes and a tall one, because the panel is placed differently by the screen's
        // shape.
        foreach (var (width, height) in ((int, int)[])[(1280, 720), (1920, 1080), (390, 844)])
        {
            await page.SetViewportSizeAsync(width, height);
            // The board and its bar laid out for the size, the bar in: the options button is where it shows.
            await display.WaitUntilAsync(e => BoardPage.Board(e) is { } b && b.lastScreenWidth == width && b.lastScreenHeight == height
                && b.gameUI!.lastScreenWidth == width && b.gameUI.lastScreenHeight == height && b.gameUI.Alpha >= 1f && !Tween.IsTweening(b.mTilesContainer!),
                describe: _ => $"the board at {width}x{height}");
            await BoardPage.ClickAsync(page, display, "OptionsButton");
            await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController is { } o && o.IsVisible() && !Tween.IsTweening(o.SceneObject));
            await BoardPage.ClickAsync(page, display, "SaturationButton");
            await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });
            var opened = await display.QueryAsync(e => e.Time.FrameCount);
            // Gives the panel more than 20 frames to settle before it is measured.
            await display.WaitUntilAsync(e => e.Time.FrameCount > opened + 20);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/colours-{width}x{height}.png" });

            await AssertPanelClearOfTheBoardAsync(display, width, height);

            // The panel and the dialog are both closed before the next size, so each round tests a
            // fresh opening.
            await BoardPage.ClickAsync(page, display, "CloseSaturationPanelButton");
            await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel is { ActiveSelf: false });
            await BoardPage.ClickAsync(page, display, "CloseOptionsDialogButton");
            await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController is { } o && !o.IsVisible() && !Tween.IsTweening(o.SceneObject));
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_open_colours_panel_is_placed_again_when_the_screen_is_turned_and_turned_back()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => BoardPage.LoadBoard(engine, 42));
        var (display, page) = board;
        // The tiles must have stopped moving and the bar be fully shown before the options button
        // is clicked.
        await display.WaitUntilAsync(e => BoardPage.Board(e) is { } b && b.gameUI!.Alpha >= 1f && !Tween.IsTweening(b.mTilesContainer!), describe: _ => "the board at rest");
        await BoardPage.ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController is { } o && o.IsVisible() && !Tween.IsTweening(o.SceneObject));
        await BoardPage.ClickAsync(page, display, "SaturationButton");
        await display.WaitUntilAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });

        // Opened at 1280x720, then a phone's shape, a larger window and back, the panel staying open throughout.
        foreach (var (width, height) in ((int, int)[])[(390, 844), (1920, 1080), (1280, 720)])
        {
            await page.SetViewportSizeAsync(width, height);
            await display.WaitUntilAsync(e => BoardPage.Board(e) is { } b && b.lastScreenWidth == width && b.lastScreenHeight == height && !Tween.IsTweening(b.mTilesContainer!),
                describe: _ => $"the board at {width}x{height}");
            // Counted once the board has its new layout; the panel then gets more than 20 frames
            // to follow.
            var resized = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > resized + 20);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/colours-resized-{width}x{height}.png" });
            Assert.True(await display.QueryAsync(e => BoardPage.Board(e)!.optionsDialogController!.saturationPanel!.ActiveInHierarchy));
            // The helper checks the overlap and hands back the panel's rectangle for the placement
            // checks below.
            var panel = await AssertPanelClearOfTheBoardAsync(display, width, height);
            // Where opening it at this size puts it: the lower right corner of a wide screen, the top of a tall one.
            if (height > width)
            {
                // Y grows upwards here, so this is the gap above the panel: at 390x844 at most
                // 42.2 pixels, with the panel's centre within 2 pixels of 195.
                Assert.InRange(height - panel.YMax, 0f, height * 0.05f);
                Assert.InRange(panel.XMin + (panel.Width / 2f), (width / 2f) - 2f, (width / 2f) + 2f);
            }
            else
            {
                // The gaps to the right edge and the bottom: at 1280x720 at most 64 and 36 pixels.
                Assert.InRange(width - panel.XMax, 0f, width * 0.05f);
                Assert.InRange(panel.YMin, 0f, height * 0.05f);
            }
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    // The open colours panel lies on the screen and over none of the board's tiles; its screen rectangle.
    private static async Task<Rect> AssertPanelClearOfTheBoardAsync(TestDisplay display, int width, int height)
    {
        // Panel and tiles are read in one query, so both rectangles belong to the same moment.
        var (panel, tiles) = await display.QueryAsync(e =>
        {
            // The panel's world rectangle is used as screen pixels directly, while the tiles'
            // bounds have to go through the main camera to be comparable.
            var rect = BoardPage.Board(e)!.optionsDialogController!.saturationPanel!.GetComponent<RectTransform>()!.GetWorldRect();
            var camera = Camera.FindByName(Camera.MainCameraName)!;
            var boxes = BoardPage.Board(e)!.mUnmatchedTileControllersArray.Select(t => t.GetComponent<TileController2D>()!.mSpriteRenderer!.Bounds)
                .Select(b => (Min: camera.WorldToScreenPoint(b.Min), Max: camera.WorldToScreenPoint(b.Max)))
                .Select(b => Rect.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y))).ToList();
            return (rect, boxes);
        });
        // A lower edge between 0 and the screen's size less the panel's keeps the far edge on the
        // screen too: a panel 300 wide on a screen of 390 may start from 0 to 90. One larger than
        // the screen can't pass.
        Assert.InRange(panel.XMin, 0f, width - panel.Width);
        Assert.InRange(panel.YMin, 0f, height - panel.Height);
        // Two rectangles overlap when they do so on both axes. The comparisons are strict, so a
        // tile that just touches the panel's edge is allowed.
        Assert.DoesNotContain(tiles, t => t.XMin < panel.XMax && t.XMax > panel.XMin && t.YMin < panel.YMax && t.YMax > panel.YMin);
        return panel;
    }

    private static readonly string Shots = ShotFolder.For(nameof(BackgroundTintPageTests));

    // A corner of the 1280x720 page, clear of the board and the bar.
    private static async Task<SKColor> BackdropPixelAsync(IPage page)
    {
        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());
        // Bitmap rows count from the top, so on a page 720 high this is the pixel at (6, 714),
        // near the lower left corner.
        return shot.GetPixel(6, shot.Height - 6);
    }

    /// <summary>
    /// The difference is taken as a float, so a value below the expected one can't wrap round as a
    /// byte would.
    /// </summary>
    private static bool Near(byte value, float expected) => Math.Abs(value - expected) <= 3f;

    /// <summary>Each colour of <see cref="BackgroundTints.Colors"/> in a row, under each setting's tint in a column.</summary>
    private sealed class TintFrameSource(AssetStore assets) : IFrameSource
    {
        /// <summary>
        /// One plain 8x8 texture for each colour, in the order of Colors, so a texture's index is
        /// also its row. The index in the name keeps the assets apart.
        /// </summary>
        private readonly int[] _textures = [.. BackgroundTints.Colors.Select((c, i) =>
            assets.Register(AssetKind.Texture, "test/tint" + i, () => SceneryFrameSource.Png(8, 8, (_, _) => new SKColor(c.R, c.G, c.B))))];

        /// <summary>
        /// The column comes from the setting's place in Settings: 75 is at index 1, so its square
        /// starts at 80. A setting missing from the list gives index -1 and a place off the page,
        /// at -60.
        /// </summary>
        public static int X(int setting) => 10 + (Array.IndexOf(BackgroundTints.Settings, setting) * 70);

        public static int Y(int row) => 10 + (row * 70);

        public void Write(EngineRuntime engine, DisplayListWriter writer)
        {
            writer.SetClear(Color.FromBytes(0, 0, 0));
            for (var row = 0; row < _textures.Length; row++)
            {
                foreach (var setting in BackgroundTints.Settings)
                {
                    // TintOf gives the hue first, but Look takes the saturation first; swapping
                    // them would compile and draw wrong colours.
                    var (hue, saturation, brightness) = BackgroundPlane.TintOf(setting);
                    // The scale comes first and the move second. The other way round the offset
                    // would be scaled as well, and a square meant for x = 80 would land at 4800.
                    var at = Matrix3x2.CreateScale(60f) * Matrix3x2.CreateTranslation(X(setting), Y(row));
                    writer.Sprite(_textures[row], new Rect(0, 0, 8, 8), at, Color.White, new Look(saturation, hue, brightness));
                }
            }
        }
    }
}

/// <summary>
/// Two colours under the background settings' tints (0: brightness 0.2; 75: saturation 2; 90: hue 9 and
/// saturation 1.4; 100: hue 45), as the filter functions give them: saturate, then hue-rotate, then brightness,
/// each clamped to the colour range.
/// </summary>
internal static class BackgroundTints
{
    /// <summary>
    /// The position here is the row number used in Expected and by the frame source; a new colour
    /// needs its expected pixels added.
    /// </summary>
    public static readonly (byte R, byte G, byte B)[] Colors = [(200, 120, 60), (230, 60, 30)];

    /// <summary>
    /// The order sets the columns of the drawn grid. Expected names settings by value, so each
    /// value used there must be in this list.
    /// </summary>
    public static readonly int[] Settings = [0, 75, 90, 100];

    /// <summary>
    /// For row 0 at setting 0, (200, 120, 60) × 0.2 gives (40, 24, 12). At 75 the colour's
    /// luminance is about 0.213 × 200 + 0.715 × 120 + 0.072 × 60 = 132.7, and doubling the
    /// saturation gives 2 × channel − 132.7: 267 is clamped to 255, 107 stays, and a negative blue
    /// becomes 0.
    /// </summary>
    public static readonly (int Row, int Setting, (int R, int G, int B) Pixel)[] Expected =
    [
        (0, 0, (40, 24, 12)), (0, 75, (255, 107, 0)), (0, 90, (210, 121, 17)), (0, 100, (129, 144, 34)),
        (1, 0, (46, 12, 6)), (1, 75, (255, 26, 0)), (1, 90, (240, 53, 0)), (1, 100, (145, 93, 0)),
    ];
}
