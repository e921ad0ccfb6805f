using System.Numerics;
using Mahjong.App.Tests.Display;
using Mahjong.Content.TileSets;
using Mahjong.Content.Tutorial;
using Mahjong.Engine;
using Microsoft.Playwright;
using SkiaSharp;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The hinted pair's gold halo on the page, at every screen size: it hugs each hinted tile, leaves the tile's
/// face readable and changes nothing beyond its reach. Each shot is compared with the same frame without the halo.
/// </summary>
public sealed class HintGlowPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(HintGlowPageTests));

    // World units outside the outline where the halo must show, and the least yellowing it must add there.
    private const float HaloDistance = 3f;
    private const int HaloYellowing = 25;

    // The least share of the face's light-to-dark spread that must stay under the halo.
    private const double FaceContrastKept = 0.7;

    /// <summary>A hinted tile's top surface on the page (y down) and the page pixels per world unit.</summary>
    private readonly record struct TileOnPage(float Left, float Top, float Right, float Bottom, float Scale);

    [BrowserTheory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(1500)]
    public async Task The_hinted_pair_glows_close_around_each_tile_at_every_screen_size(int level)
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, level);
        });
        var (display, page) = board;
        await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry);
        if (level == 1)
        {
            // The first board's tutorial shows its pair itself.
            await display.WaitUntilAsync(e => Board(e)!.previousHintTiles[1] is not null, 20);
        }
        else
        {
            await ClickAsync(page, display, "HintButton");
            await display.WaitUntilAsync(e => Board(e)!.isHintUsedCount == 1);
        }
        // Shown a while, so that a look which spreads as it plays has spread.
        await display.WaitUntilAsync(e => Board(e)!.hintParticleSystems.All(h => h!.SceneObject.ActiveInHierarchy && h.Time >= 2f));

        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            await display.WaitUntilAsync(e => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h);
            var path = $"{Shots}/page-level{level}-{w}x{h}.png";
            using var with = await ShotAsync(page, display, path);
            await ShowGlow(display, false);
            using var without = await ShotAsync(page, display, null);
            await ShowGlow(display, true);
            var tiles = await display.QueryAsync(HintedTiles);
            var barBottom = await display.QueryAsync(BarBottom);
            var at = $"level {level} at {w}x{h} ({path})";

            // Nothing changes beyond the halo's reach around either tile, up to a tile's size away.
            var allowed = tiles.Select(t => Around(t, HintEffects.GlowReach, 2f)).ToArray();
            foreach (var tile in tiles)
            {
                var near = Around(tile, 40f, 0f);
                for (var y = Math.Max((int)near.Top, (int)barBottom); y < Math.Min((int)near.Bottom, h); y++)
                {
                    for (var x = Math.Max((int)near.Left, 0); x < Math.Min((int)near.Right, w); x++)
                    {
                        if (!allowed.Any(a => a.Contains(x, y)))
                        {
                            var (a, b) = (with.GetPixel(x, y), without.GetPixel(x, y));
                            Assert.True(Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 12,
                                $"{at}: the hint changes ({x},{y}) from {b} to {a}, beyond its reach");
                        }
                    }
                }
            }

            foreach (var tile in tiles)
            {
                // The halo shows on all four sides of the outline: the top surface and the edge below and to the right of it.
                var (s, d, edge) = (tile.Scale, HaloDistance * tile.Scale, TileSetCatalog.EdgeDepth * tile.Scale);
                var midX = (tile.Left + tile.Right) / 2f;
                var midY = (tile.Top + tile.Bottom) / 2f;
                foreach (var (side, x, y) in ((string, float, float)[])
                    [("above", midX, tile.Top - d), ("left", tile.Left - d, midY), ("right", tile.Right + edge + d, midY + edge), ("below", midX + edge, tile.Bottom + edge + d)])
                {
                    var (a, b) = (with.GetPixel((int)x, (int)y), without.GetPixel((int)x, (int)y));
                    var yellowing = ((a.Red - b.Red + a.Green - b.Green) / 2) - (a.Blue - b.Blue);
                    Assert.True(yellowing >= HaloYellowing, $"{at}: no gold halo {side} the tile at ({(int)x},{(int)y}): {b} became {a}");
                }

                // The face keeps most of its light-to-dark spread, so its picture stays readable.
                var inset = 6f * s;
                var face = SKRectI.Round(new SKRect(tile.Left + inset, tile.Top + inset, tile.Right - inset, tile.Bottom - inset));
                var kept = Spread(with, face) / Spread(without, face);
                Assert.True(kept >= FaceContrastKept, $"{at}: the face under the halo keeps only {kept:P0} of its contrast");
            }
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    private static async Task<SKBitmap> ShotAsync(IPage page, TestDisplay display, string? path)
    {
        var drawn = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
        await PageFrames.NewestDrawnAsync(page, display);
        return SKBitmap.Decode(await page.ScreenshotAsync(new PageScreenshotOptions { Path = path }));
    }

    private static Task ShowGlow(TestDisplay display, bool shown) => display.QueryAsync(e =>
    {
        foreach (var effect in Board(e)!.hintParticleSystems)
        {
            effect!.SceneObject.SetActive(shown);
        }
        return true;
    });

    private static TileOnPage[] HintedTiles(EngineRuntime engine)
    {
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        return [.. Board(engine)!.previousHintTiles.Select(t =>
        {
            var half = TileSetCatalog.TopHalfSize;
            var topLeft = OnPage(engine, camera.WorldToScreenPoint(t!.Transform.TransformPoint(new Vector3(-half.X, half.Y, 0f))));
            var bottomRight = OnPage(engine, camera.WorldToScreenPoint(t.Transform.TransformPoint(new Vector3(half.X, -half.Y, 0f))));
            return new TileOnPage(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y, (bottomRight.X - topLeft.X) / (2f * half.X));
        })];
    }

    private static float BarBottom(EngineRuntime engine)
    {
        var corners = new Vector3[4];
        engine.FindComponents<Engine.UI.RectTransform>().Single(r => r.SceneObject.Name == "Bar").GetWorldCorners(corners);
        return OnPage(engine, corners[0]).Y;
    }

    /// <summary>The tile's outline (top surface and edge) grown by <paramref name="units"/> world units and <paramref name="pixels"/> more.</summary>
    private static SKRect Around(TileOnPage t, float units, float pixels)
    {
        var grow = (units * t.Scale) + pixels;
        var edge = TileSetCatalog.EdgeDepth * t.Scale;
        return new SKRect(t.Left - grow, t.Top - grow, t.Right + edge + grow, t.Bottom + edge + grow);
    }

    /// <summary>The light-to-dark spread of a picture's area: the 95th less the 5th percentile of its luminance.</summary>
    private static double Spread(SKBitmap picture, SKRectI area)
    {
        var light = new List<double>();
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var c = picture.GetPixel(x, y);
                light.Add((0.299 * c.Red) + (0.587 * c.Green) + (0.114 * c.Blue));
            }
        }
        light.Sort();
        return light[(int)(light.Count * 0.95)] - light[(int)(light.Count * 0.05)];
    }
}
