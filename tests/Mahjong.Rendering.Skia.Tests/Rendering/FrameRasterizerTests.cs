/*
 * Checks rendered pixels against positions worked out by hand from a 200 by 200 screen and an
 * orthographic camera. The constructor prepares the host, the textures and the camera; each test
 * then adds its own objects and calls Shoot, which steps the engine, builds a frame, rasterizes it
 * and returns a bitmap. Scene objects are made without being handed an engine, so the host has to
 * exist before them. World y points up while pixel y points down: world (x, y) lands on pixel (100
 * + 50x, 100 - 50y).
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using Mahjong.Rendering.Skia.Rendering;
using SkiaSharp;

using static Mahjong.Rendering.Skia.Tests.Rendering.Pictures;

namespace Mahjong.Rendering.Skia.Tests.Rendering;

/// <summary>Engine scenes drawn end to end: frame builder, encoder, renderer.</summary>
public sealed class FrameRasterizerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so objects and
    /// textures added by one do not reach the next; Dispose ends the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ResourceRegistry _resources;

    public FrameRasterizerTests()
    {
        // The pixel coordinates in the tests depend on this size together with the camera's
        // OrthographicSize; changing either moves the expected points.
        _host.Engine.Screen.SetSize(200, 200);
        _resources = ResourceRegistry.For(_host.Engine);
        // Sprites refer to textures by these ids, and Shoot gives the rasterizer the same registry
        // to look them up in.
        _resources.RegisterTexture(Solid("red", 100, 100, (_, _) => (255, 0, 0, 255)));
        // A disc of 40 pixels' radius in a clear 100-pixel square.
        _resources.RegisterTexture(Solid("disc", 100, 100, (x, y) => ((x - 49.5f) * (x - 49.5f)) + ((y - 49.5f) * (y - 49.5f)) < 1600f ? (255, 255, 255, 255) : (0, 0, 0, 0)));
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // 200 pixels tall for 2 units each side: 50 pixels a unit, the origin in the middle.
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 2f, BackgroundColor = Color.Blue });
    }

    [Fact]
    public void A_sprite_is_drawn_where_its_camera_sees_it_over_the_cameras_background()
    {
        AddSprite("Red", new Vector3(1f, 1f, 0f), "red");

        using var shot = Shoot();

        // One unit (50 pixels) right of and above the middle, 100 pixels wide at 100 pixels a unit: 50 pixels.
        Assert.Equal(SKColors.Red, shot.GetPixel(150, 50));
        // The sprite covers about 125 to 175 across and 25 to 75 down, so (130, 30) lies just
        // inside its upper left corner and proves the size as well as the place.
        Assert.Equal(SKColors.Red, shot.GetPixel(130, 30));
        Assert.Equal(SKColors.Blue, shot.GetPixel(100, 100));
    }

    [Theory]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, true)]
    [InlineData(SpriteMaskInteraction.None, true, true)]
    public void A_sprite_mask_cuts_the_sprites_that_interact_with_it(SpriteMaskInteraction interaction, bool redInMiddle, bool redInCorner)
    {
        // At 50 pixels a unit the 100-pixel disc is two units wide, which is 100 screen pixels, so
        // its radius stays 40. The red sprite has the same scale and covers 50 to 150 both ways.
        var mask = new SceneObject("Mask");
        mask.AddComponent(new SpriteMask { Sprite = Sprite.WholeTexture("disc", "disc", 100, 100, 50f) });
        var sprite = AddSprite("Red", Vector3.Zero, "red", pixelsPerUnit: 50f);
        sprite.MaskInteraction = interaction;

        using var shot = Shoot();

        Assert.Equal(redInMiddle ? SKColors.Red : SKColors.Blue, shot.GetPixel(100, 100));
        // (55, 55) is 45 pixels left of and above the middle, about 64 away: outside the disc of
        // radius 40 but still inside the sprite. Only the mask can turn it blue.
        Assert.Equal(redInCorner ? SKColors.Red : SKColors.Blue, shot.GetPixel(55, 55));
    }

    [Fact]
    public void Tint_flip_and_a_missing_texture_are_honoured()
    {
        var dim = AddSprite("Dim", new Vector3(-1f, 1f, 0f), "red");
        dim.Color = new Color(0.5f, 1f, 1f);
        dim.FlipX = true;
        // No texture is registered as "nowhere", so this sprite should leave the background at
        // (150, 150) and count once in skipped, without stopping the rest of the frame.
        AddSprite("Ghost", new Vector3(1f, -1f, 0f), "nowhere");

        using var shot = Shoot(out var skipped);

        // The tint multiplies the texture: red 255 times 0.5 is 127.5, drawn as 128, while green
        // and blue stay 0 whatever their factor.
        Assert.Equal(new SKColor(128, 0, 0), shot.GetPixel(50, 50));
        Assert.Equal(SKColors.Blue, shot.GetPixel(150, 150));
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void World_text_is_drawn_around_its_anchor()
    {
        var label = new SceneObject("Label");
        label.AddComponent(new TextMesh { Text = "WWW", FontSize = 40, CharacterSize = 0.05f, Anchor = TextAnchor.MiddleCenter, Color = Color.White });

        using var shot = Shoot();

        // Index i becomes column i % 200 and row i / 200, so 20100 is (100, 100). The blue
        // background has no red, so a strong red part marks the white letters.
        var lit = Enumerable.Range(0, 200 * 200).Select(i => (X: i % 200, Y: i / 200)).Where(p => shot.GetPixel(p.X, p.Y).Red > 200).ToList();
        Assert.NotEmpty(lit);
        // Averages near 100 show that the text spreads evenly about its anchor. The range of 10
        // either way leaves room for the shapes of the glyphs.
        Assert.InRange(lit.Average(p => p.X), 90, 110);
        Assert.InRange(lit.Average(p => p.Y), 90, 110);
    }

    [Fact]
    public void A_materials_texture_cell_and_its_second_texture_blended_over_are_drawn()
    {
        // A sheet of four cells: red top left, green top right, blue bottom left, white bottom right.
        _resources.RegisterTexture(Solid("sheet", 100, 100, (x, y) => (x < 50, y < 50) switch
        {
            (true, true) => (255, 0, 0, 255),
            (false, true) => (0, 255, 0, 255),
            (true, false) => (0, 0, 255, 255),
            _ => (255, 255, 255, 255),
        }));
        _resources.RegisterTexture(Solid("blue", 100, 100, (_, _) => (0, 0, 255, 255)));
        var cell = AddSprite("Cell", new Vector3(-1f, 1f, 0f), "sheet");
        // Texture coordinates count from the bottom left: (0.5, 0) is the bottom right cell, (0, 0.5) the top left.
        cell.SharedMaterial = new Material(Shader.SpritesDefault) { MainTextureScale = new Vector2(0.5f, 0.5f), MainTextureOffset = new Vector2(0.5f, 0f) };
        var other = AddSprite("OtherCell", new Vector3(1f, 1f, 0f), "sheet");
        other.SharedMaterial = new Material(Shader.SpritesDefault) { MainTextureScale = new Vector2(0.5f, 0.5f), MainTextureOffset = new Vector2(0f, 0.5f) };
        var blended = AddSprite("Blended", new Vector3(0f, -1f, 0f), "red");
        // The second texture is given by the id "blue", registered above, and is found through the
        // registry when the frame is drawn.
        blended.Material.SetTexture(MaterialLook.SecondTextureProperty, new Texture2D("blue", 100, 100));
        blended.Material.SetFloat(MaterialLook.BlendProperty, 0.5f);

        using var shot = Shoot();

        // The sprite covers 25 to 75 both ways. Two points near opposite corners, both white, show
        // that the one cell is stretched over the whole sprite; the full sheet would give red at
        // (35, 35).
        Assert.Equal(SKColors.White, shot.GetPixel(35, 35));
        Assert.Equal(SKColors.White, shot.GetPixel(64, 64));
        Assert.Equal(SKColors.Red, shot.GetPixel(135, 35));
        Assert.Equal(SKColors.Red, shot.GetPixel(164, 64));
        // A blend of 0.5 takes half of red and half of blue, about 127 each. The ranges allow for
        // rounding.
        var mix = shot.GetPixel(100, 150);
        Assert.InRange(mix.Red, 120, 135);
        Assert.Equal(0, mix.Green);
        Assert.InRange(mix.Blue, 120, 135);
    }

    // A plain rectangle and a picture (the red texture, multiplied by the blend), each with a modifier's four
    // corner colours: red top left, green top right, blue bottom right, white bottom left.
    [Theory]
    [InlineData(null)]
    [InlineData("red")]
    public void An_images_corner_colours_are_blended_across_it(string? texture)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Gradient");
        // With worldPositionStays false the object takes its place from the canvas rather than
        // keeping its world position, so the 100-pixel image sits in the middle of the screen.
        obj.SetParent(canvas, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 100f);
        obj.AddComponent(new Image { Sprite = texture is null ? null : Sprite.WholeTexture(texture, texture, 100, 100) });
        // The modifier sits on the same object as the Image, whose corner colours it sets.
        obj.AddComponent(new FourCorners());

        using var shot = Shoot();

        // The image fills (50, 50)-(150, 150); its outermost pixels are its corners' colours, the middle their mean.
        Near(Colour(255, 0, 0), shot.GetPixel(50, 50));
        // Multiplied by the red texture only the red part of a corner survives: green and blue
        // corners turn black, and white turns red.
        Near(texture is null ? Colour(0, 255, 0) : Colour(0, 0, 0), shot.GetPixel(149, 50));
        Near(texture is null ? Colour(0, 0, 255) : Colour(0, 0, 0), shot.GetPixel(149, 149));
        Near(texture is null ? Colour(255, 255, 255) : Colour(255, 0, 0), shot.GetPixel(50, 149));
        // In the middle each channel is the mean of four corners. Red is 255 in the red and white
        // corners only, so (255 + 0 + 0 + 255) / 4 gives about 128, and green and blue come out
        // alike; the red texture then removes those two.
        Near(texture is null ? Colour(128, 128, 128) : Colour(128, 0, 0), shot.GetPixel(100, 100));
        Assert.Equal(SKColors.Blue, shot.GetPixel(30, 30));
    }

    private static SKColor Colour(byte r, byte g, byte b) => new(r, g, b);

    /// <summary>
    /// Allows 8 levels a channel, because a pixel's centre lies half a pixel inside the image's
    /// edge: at (50, 50) the red corner weighs about 0.995 * 0.995, giving some 252 instead of 255.
    /// </summary>
    private static void Near(SKColor expected, SKColor pixel) =>
        Assert.True(Math.Abs(pixel.Red - expected.Red) <= 8 && Math.Abs(pixel.Green - expected.Green) <= 8 && Math.Abs(pixel.Blue - expected.Blue) <= 8,
            $"expected about {expected}, drawn {pixel}");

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

    /// <summary>
    /// The default scale makes a 100-pixel texture one unit, or 50 screen pixels; 50 pixels a unit
    /// doubles that. The returned renderer can still be changed until Shoot is called.
    /// </summary>
    private SpriteRenderer AddSprite(string name, Vector3 position, string texture, float pixelsPerUnit = 100f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture(name, texture, 100, 100, pixelsPerUnit) });
    }

    private SKBitmap Shoot() => Shoot(out _);

    /// <summary>
    /// Draws the scene as it stands and gives the caller a bitmap to dispose of. The step comes
    /// first so that the engine has run a frame over the new objects, and Skipped is read only
    /// after Render has counted.
    /// </summary>
    private SKBitmap Shoot(out int skipped)
    {
        _host.Step();
        var frame = FrameBuilder.For(_host.Engine).Build(_host.Engine);
        using var rasterizer = new FrameRasterizer(_resources.GetTexture);
        using var image = rasterizer.Render(frame);
        skipped = rasterizer.Skipped;
        // The bitmap gets its own copy of the pixels, so it outlives the image and the rasterizer
        // disposed of on return.
        return SKBitmap.FromImage(image);
    }

    public void Dispose() => _host.Dispose();
}
