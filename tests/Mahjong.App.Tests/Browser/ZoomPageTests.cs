/*
 * Checks a zoomed-in board in two ways, by page pixels and by tile positions. The first test
 * samples screenshot pixels where the top bar lies over tiles and compares them with the bar's own
 * colour, at three viewport sizes. The second shuffles while zoomed in, waits for the board to
 * zoom out, and has OutOfLine compare the tiles with their grid places, once before and once after
 * a half turn. Both begin with ZoomInAsync, which also closes the message that would otherwise lie
 * over the board.
 */
using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Microsoft.Playwright;
using SkiaSharp;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The zoomed-in board on the page: the tiles pass under the top bar and never show in it, and a shuffle made while
/// zoomed in lands the tiles in line on the zoomed-out board.
/// </summary>
public sealed class ZoomPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(ZoomPageTests));

    // Per colour channel, how far a pixel of the solid bar may be from the bar's colour.
    private const int BarTolerance = 8;

    [BrowserFact]
    public async Task Zoomed_in_the_tiles_pass_under_the_top_bar_at_every_screen_size()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 3702));
        var (display, page) = board;
        await ZoomInAsync(page, display);

        // Totals the samples over all sizes. With no overlap the pixel loop would assert nothing
        // and pass, so the total is checked at the end.
        var covered = 0;
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            await display.WaitUntilAsync(e => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h, describe: _ => $"viewport {w}x{h}");
            var path = $"{Shots}/page-zoomed-level3702-{w}x{h}.png";
            using var shot = await ShotAsync(page, display, path);
            var under = await display.QueryAsync(BarPartsOverTiles);
            covered += under.Points.Count;
            foreach (var (x, y) in under.Points)
            {
                var c = shot.GetPixel(x, y);
                Assert.True(Math.Abs(c.Red - under.Bar.Red) <= BarTolerance && Math.Abs(c.Green - under.Bar.Green) <= BarTolerance
                    && Math.Abs(c.Blue - under.Bar.Blue) <= BarTolerance,
                    $"{w}x{h}: at ({x},{y}) over a tile the bar shows {c}, not its own {under.Bar} ({path})");
            }
        }
        // The zoomed board does reach under the bar, so the pixels above were over tiles.
        Assert.True(covered > 100, $"only {covered} bar pixels lie over tiles");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [BrowserTheory]
    [InlineData(1)]
    [InlineData(42)]
    public async Task A_shuffle_while_zoomed_in_lands_every_tile_in_line_on_the_zoomed_out_board(int level)
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, level));
        var (display, page) = board;
        await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry);
        await ZoomInAsync(page, display);

        await ClickAsync(page, display, "ShuffleButton");
        // Three things must hold together: the shuffle counted, the tiles landed and the scale
        // back at about 1. Any one alone could be true while tiles are still moving.
        await display.WaitUntilAsync(e => Board(e) is { isShuffleUsedCount: 1 } b && !b.IsBuildingBoard() && Zoom(e) < 1.001f, 20,
            _ => "the shuffled tiles in and the board zoomed out");
        Assert.Empty(await display.QueryAsync(OutOfLine));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-shuffled-while-zoomed-level{level}-{w}x{h}.png");

        // A half turn afterwards keeps the board whole.
        await ClickAsync(page, display, "RotateBoardButton");
        await display.WaitUntilAsync(e => Board(e)!.isRotated && !Board(e)!.isRotating);
        Assert.Empty(await display.QueryAsync(OutOfLine));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>Zooms in with the bar's button and closes the message that the first zoom shows with a press.</summary>
    private static async Task ZoomInAsync(IPage page, TestDisplay display)
    {
        await ClickAsync(page, display, "ZoomInButton");
        await display.WaitUntilAsync(e => Zoom(e) > 1.999f && Board(e)!.zoomPopupDialog!.IsShown);
        // A fixed page point, so the viewport must be larger than 640 by 600 here. The wait that
        // follows holds later presses back until the dialog is gone and the interface is fully
        // opaque again.
        await page.Mouse.ClickAsync(640, 600);
        await display.WaitUntilAsync(e => !Board(e)!.zoomPopupDialog!.IsShown && Board(e)!.gameUI!.Alpha >= 1f);
    }

    private static float Zoom(EngineRuntime engine) => Board(engine)!.mTilesContainer!.GetComponent<PinchZoom>()!.PivotScale;

    private static async Task<SKBitmap> ShotAsync(IPage page, TestDisplay display, string path)
    {
        // Lets more than five engine frames pass, from 100 to at least 106 for example, then waits
        // for the page to draw the newest one, so the shot shows the state after the resize. The
        // caller disposes the bitmap.
        var drawn = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
        await PageFrames.NewestDrawnAsync(page, display);
        return SKBitmap.Decode(await page.ScreenshotAsync(new PageScreenshotOptions { Path = path }));
    }

    /// <summary>The bar's colour, and the page points of the bar's own background that lie over a shown tile.</summary>
    private static (SKColor Bar, List<(int X, int Y)> Points) BarPartsOverTiles(EngineRuntime engine)
    {
        var bar = engine.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == "Bar");
        var strip = PageRect(engine, bar);
        // What the bar draws on its background: its buttons, the timer and their badges.
        var parts = bar.SceneObject.GetComponentsInChildren<RectTransform>()
            .Where(r => !ReferenceEquals(r, bar) && r.SceneObject.ActiveInHierarchy).Select(r => PageRect(engine, r)).ToList();
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var board = Board(engine)!;
        var points = new List<(int, int)>();
        foreach (var tile in board.mUnmatchedTileControllersArray.Where(t => t.SceneObject.ActiveInHierarchy))
        {
            var half = TileSetCatalog.TopHalfSize;
            // The tile's upper left and lower right corners are projected through the camera to
            // page points, where y grows downwards, so they serve directly as the rectangle's top
            // left and bottom right.
            var a = OnPage(engine, camera.WorldToScreenPoint(tile.Transform.TransformPoint(new Vector3(-half.X, half.Y, 0f))));
            var b = OnPage(engine, camera.WorldToScreenPoint(tile.Transform.TransformPoint(new Vector3(half.X, -half.Y, 0f))));
            // A tile clear of the bar gives an empty rectangle, for which the loops below do not
            // run.
            var over = SKRect.Intersect(new SKRect(a.X, a.Y, b.X, b.Y), strip);
            // Samples start 2 pixels inside the overlap, away from blended edges, and go in steps
            // of 3: an overlap from 100 to 140 is read at 102, 105 and so on to 135. Overlapping
            // tiles can add the same point twice.
            for (var y = (int)over.Top + 2; y < over.Bottom - 2; y += 3)
            {
                for (var x = (int)over.Left + 2; x < over.Right - 2; x += 3)
                {
                    // Points over the bar's active children are left out, since those draw their
                    // own colours and would fail the comparison.
                    if (!parts.Any(p => p.Contains(x, y)))
                    {
                        points.Add((x, y));
                    }
                }
            }
        }
        var color = bar.GetComponent<Image>()!.Color;
        // Scales channels from 0 to 1 up to bytes, so 0.5 becomes 128. Alpha is dropped, as the
        // comparison uses red, green and blue.
        var bytes = new SKColor((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f));
        return (bytes, points);
    }

    /// <summary>The unmatched tiles off their row or column on the board's grid, or shown when hidden or hidden when shown.</summary>
    private static List<string> OutOfLine(EngineRuntime engine)
    {
        var board = Board(engine)!;
        var container = board.mTilesContainer!.Transform;
        var tiles = board.mUnmatchedTileControllersArray;
        var template = board.mTempTile!;
        var origin = tiles[0];
        // Places are measured from the first tile in the container's local space, so the
        // container's own position and scale do not enter into them. The list must not be empty.
        var at = container.InverseTransformPoint(origin.Transform.Position);
        var wrong = new List<string>();
        foreach (var tile in tiles)
        {
            var layers = tile.mLayerIndex - origin.mLayerIndex;
            var rows = tile.mAnchorRow - origin.mAnchorRow;
            // A column step is half a tile width plus 0.1: with a width of 10, a tile two columns
            // on belongs 10.2 to the right. Higher layers shift left here and up in the next line.
            var x = at.X + ((tile.mAnchorColumn - origin.mAnchorColumn) * ((board.mTileWidth * 0.5f) + 0.1f)) - (layers * template.getOffsetWidth());
            var y = at.Y - (rows * board.mTileHeight * 0.5f) + (layers * template.getOffsetHeight());
            var p = container.InverseTransformPoint(tile.Transform.Position);
            var name = $"{tile.mFaceValue} at {tile.mLayerIndex}/{tile.mAnchorRow}/{tile.mAnchorColumn}";
            // Two row spacings are accepted, the plain half height and one 0.1 wider per row. Four
            // rows below the first tile, y may therefore be the computed value or 0.4 less, each
            // within 0.05.
            if (MathF.Abs(p.X - x) > 0.05f || (MathF.Abs(p.Y - y) > 0.05f && MathF.Abs(p.Y - (y - (0.1f * rows))) > 0.05f))
            {
                wrong.Add($"{name} stands at ({p.X}, {p.Y}), its place is ({x}, {y})");
            }
            // Being active must be the opposite of being completely hidden, so equality catches
            // both errors.
            if (tile.SceneObject.ActiveSelf == board.IsHiddenCompletely(tile))
            {
                wrong.Add($"{name} is {(tile.SceneObject.ActiveSelf ? "shown though hidden" : "hidden though in sight")}");
            }
        }
        return wrong;
    }

    private static SKRect PageRect(EngineRuntime engine, RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites. They go to OnPage without a camera projection,
        // unlike the tiles' corners, and the minimum and maximum put the edges in order whichever
        // way y runs.
        var a = OnPage(engine, corners[0]);
        var b = OnPage(engine, corners[2]);
        return new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
