/*
 * Builds a small scene of two images side by side on a black background, one without a sprite and
 * one with an all-white texture, and checks the pixels the browser draws for them. Build runs when
 * the scene loads and makes both through Quad, which attaches a FourCorners modifier to each. The
 * test waits for the 400-pixel viewport to reach the engine and the page to draw it, then compares
 * single pixels through Near.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.TestSupport.Browser;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>The corner colours a modifier gives an image (a gradient), blended across it by the page as by the Skia renderer.</summary>
public sealed class GradientPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task The_page_blends_an_images_corner_colours_across_it()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
        {
            engine.Scenes.Catalog.Register("Gradients", _ => Build(engine));
            engine.Scenes.LoadScene("Gradients");
        });
        await using var context = await fixture.NewContextAsync(400, 400);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => e.Screen.Height == 400);
        await PageFrames.NewestDrawnAsync(page, display);

        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());

        // A plain rectangle at (0, 100)-(200, 300) and the white picture at (200, 100)-(400, 300), both red top left,
        // green top right, blue bottom right, white bottom left: the outermost pixels are those colours, the middle their mean.
        foreach (var x in new[] { 0, 200 })
        {
            Near(new SKColor(255, 0, 0), shot.GetPixel(x, 100));
            Near(new SKColor(0, 255, 0), shot.GetPixel(x + 199, 100));
            // The far edges are exclusive, so the last pixels of a 200-pixel square are at 199
            // across and 299 down.
            Near(new SKColor(0, 0, 255), shot.GetPixel(x + 199, 299));
            Near(new SKColor(255, 255, 255), shot.GetPixel(x, 299));
            // Each channel is 255 in two of the four corners, so the mean is 510 / 4 = 127.5.
            Near(new SKColor(128, 128, 128), shot.GetPixel(x + 100, 200));
        }
        // A point above both images must still show the camera's background, so the colours do not
        // spill out.
        Assert.Equal(SKColors.Black, shot.GetPixel(200, 50));
    }

    /// <summary>
    /// Allowed difference per channel: a corner pixel's centre lies half a pixel inside the image,
    /// so it is already slightly blended, and rounding adds to that.
    /// </summary>
    private const int Slack = 10;

    private static void Near(SKColor expected, SKColor pixel) =>
        Assert.True(Math.Abs(pixel.Red - expected.Red) <= Slack && Math.Abs(pixel.Green - expected.Green) <= Slack && Math.Abs(pixel.Blue - expected.Blue) <= Slack,
            $"expected about {expected}, drawn {pixel}");

    private static void Build(EngineRuntime engine)
    {
        // Four bytes a pixel, all 255: opaque white, which leaves the corner colours unchanged
        // when multiplied with them.
        var white = new byte[100 * 100 * 4];
        Array.Fill(white, (byte)255);
        ResourceRegistry.For(engine).RegisterTexture(new Texture("test/white", 100, 100, white));
        var camera = new SceneObject("Main Camera");
        camera.AddComponent(new Camera { Orthographic = true, BackgroundColor = Color.Black });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Positions count from the canvas centre at 200: -100 puts the 200-wide image's middle at
        // 100, so it covers 0 to 200, and +100 covers 200 to 400.
        Quad(canvas, "Plain", new Vector2(-100f, 0f), null);
        Quad(canvas, "Picture", new Vector2(100f, 0f), Sprite.WholeTexture("white", "test/white", 100, 100));
    }

    private static void Quad(SceneObject canvas, string name, Vector2 position, Sprite? sprite)
    {
        var obj = new SceneObject(name);
        obj.SetParent(canvas, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(200f, 200f);
        obj.AddComponent(new Image { Sprite = sprite });
        obj.AddComponent(new FourCorners());
    }

    /// <summary>
    /// Sets all four corners, so the result does not depend on the colours passed in.
    /// </summary>
    private sealed class FourCorners : Component, IVertexColorModifier
    {
        public void ModifyColors(Graphic graphic, ref QuadColors colors)
        {
            colors.TopLeft = Color.Red;
            colors.TopRight = Color.Green;
            colors.BottomRight = Color.Blue;
            colors.BottomLeft = Color.White;
        }
    }
}
