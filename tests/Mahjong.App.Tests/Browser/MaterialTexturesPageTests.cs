/*
 * Draws three sprites in a small scene and reads single pixels of the page's screenshot to check
 * two material features: a texture scale and offset that pick one cell of a sheet, and a second
 * texture blended over the first. The test starts a display on the scene that Build fills,
 * connects a page of 400 by 400, waits for a drawn frame and decodes the picture. The pixels it
 * reads follow from the camera and positions set in Build, so both places have to change together.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.TestSupport.Browser;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>A material's texture cell (a sprite sheet's) and its second texture blended over, drawn by the page.</summary>
public sealed class MaterialTexturesPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task The_page_draws_a_sprite_sheet_cell_and_a_half_blended_second_texture()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
        {
            engine.Scenes.Catalog.Register("Cells", _ => Build(engine));
            engine.Scenes.LoadScene("Cells");
        });
        await using var context = await fixture.NewContextAsync(400, 400);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The pixel positions below hold only at this screen height, so the picture is taken after
        // the engine has the page's size and a frame drawn with it.
        await display.WaitUntilAsync(e => e.Screen.Height == 400);
        await PageFrames.NewestDrawnAsync(page, display);

        using var shot = SKBitmap.Decode(await page.ScreenshotAsync());

        // 100 pixels a unit: the cells fill (50, 50)-(150, 150) and (250, 50)-(350, 150), the blend (150, 250)-(250, 350).
        Assert.Equal(SKColors.White, shot.GetPixel(70, 70));
        // This point and the one before lie on opposite sides of the quad's centre at (100, 100).
        // With the whole sheet drawn, (70, 70) would be red, so white at both shows one cell
        // filling the quad.
        Assert.Equal(SKColors.White, shot.GetPixel(130, 130));
        Assert.Equal(SKColors.Red, shot.GetPixel(270, 70));
        Assert.Equal(SKColors.Red, shot.GetPixel(330, 130));
        var mix = shot.GetPixel(200, 300);
        // Half of 255 is about 127 for red and for blue; the range leaves room for rounding.
        Assert.InRange(mix.Red, 120, 135);
        Assert.InRange(mix.Green, 0, 4);
        Assert.InRange(mix.Blue, 120, 135);
    }

    private static void Build(EngineRuntime engine)
    {
        var resources = ResourceRegistry.For(engine);
        // Four cells: red top left, green top right, blue bottom left, white bottom right.
        resources.RegisterTexture(Solid("test/sheet", (x, y) => (x < 50, y < 50) switch
        {
            (true, true) => SKColors.Red,
            (false, true) => SKColors.Lime,
            (true, false) => SKColors.Blue,
            _ => SKColors.White,
        }));
        resources.RegisterTexture(Solid("test/red", (_, _) => SKColors.Red));
        resources.RegisterTexture(Solid("test/blue", (_, _) => SKColors.Blue));
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The orthographic size is half the view's height, so 4 units cover 400 pixels and the
        // sprite at (-1, 1) is centred on pixel (100, 100).
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 2f, BackgroundColor = Color.Black });
        // Texture coordinates count from the bottom left: (0.5, 0) is the bottom right cell, (0, 0.5) the top left.
        Sprite("Cell", new Vector3(-1f, 1f, 0f), "test/sheet").SharedMaterial =
            new Material(Shader.SpritesDefault) { MainTextureScale = new Vector2(0.5f, 0.5f), MainTextureOffset = new Vector2(0.5f, 0f) };
        Sprite("OtherCell", new Vector3(1f, 1f, 0f), "test/sheet").SharedMaterial =
            new Material(Shader.SpritesDefault) { MainTextureScale = new Vector2(0.5f, 0.5f), MainTextureOffset = new Vector2(0f, 0.5f) };
        var blended = Sprite("Blended", new Vector3(0f, -1f, 0f), "test/red");
        blended.Material.SetTexture(MaterialLook.SecondTextureProperty, new Texture2D("test/blue", 100, 100));
        blended.Material.SetFloat(MaterialLook.BlendProperty, 0.5f);
    }

    private static SpriteRenderer Sprite(string name, Vector3 position, string texture)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new SpriteRenderer { Sprite = Engine.Sprite.WholeTexture(name, texture, 100, 100) });
    }

    private static Texture Solid(string id, Func<int, int, SKColor> color)
    {
        var rgba = new byte[100 * 100 * 4];
        for (var i = 0; i < 100 * 100; i++)
        {
            // Rows run from the top: index 150 is x 50, y 1, which the sheet's colours make green.
            var c = color(i % 100, i / 100);
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
        }
        return new Texture(id, 100, 100, rgba);
    }
}
