/*
 * Draws small hand-written display lists with Skia and checks single pixels of the result. Frame
 * opens a 50 by 50 list on a blue ground, a test adds its commands, and Render ends the list,
 * draws it and hands back a bitmap the test disposes. Blue at a probed point therefore means that
 * nothing was drawn there. Textures are found by number through Texture, which draws on one shared
 * table of small painted images. Line placement is checked by itself, with a made-up text measure
 * and no drawing.
 */
using System.Numerics;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Rendering.Skia.Rendering;
using SkiaSharp;
using static Mahjong.DisplayList.DisplayListWriter;
using static Mahjong.Rendering.Skia.Tests.Rendering.Pictures;

namespace Mahjong.Rendering.Skia.Tests.Rendering;

public sealed class DisplayListRendererTests
{
    /// <summary>
    /// These numbers are the keys of Textures and go into the list as texture ids; an id outside
    /// the table counts as a missing texture.
    /// </summary>
    private const int Red = 1;
    private const int Corners = 2;
    private const int Disc = 3;
    private const int Ochre = 4;
    private const int Vermilion = 5;

    private static readonly Color Blue = Color.FromBytes(0, 0, 255);

    [Theory]
    [InlineData(1f, 1f, 0f, 1f, 255, 0, 0)]
    [InlineData(0.5f, 1f, 0f, 1f, 128, 0, 0)]
    [InlineData(1f, 0f, 0f, 1f, 54, 54, 54)]
    [InlineData(1f, 1f, 0f, 0.5f, 128, 0, 0)]
    [InlineData(1f, 1f, 120f, 1f, 0, 113, 0)]
    public void A_sprite_is_tinted_then_adjusted_by_its_look(float tintRed, float saturation, float hue, float brightness, int r, int g, int b)
    {
        var writer = Frame();
        // The sprite covers 10 to 30 on both axes, so (20, 20) is its middle and (5, 5) is
        // untouched ground. Tint 0.5 halves red to 128. Saturation 0 leaves the red weight of
        // 0.213, and 255 * 0.213 = 54 in all channels. A hue turn of 120 degrees gives (0, 113,
        // 0), not full green, because it is a colour matrix whose negative results are clamped to
        // 0.
        writer.Sprite(Red, new Rect(0, 0, 8, 8), Square(10, 10, 20), new Color(tintRed, 1f, 1f), new Look(saturation, hue, brightness));

        using var bitmap = Render(writer);

        var pixel = bitmap.GetPixel(20, 20);
        Assert.InRange(pixel.Red, r - 3, r + 3);
        Assert.InRange(pixel.Green, g - 3, g + 3);
        Assert.InRange(pixel.Blue, b - 3, b + 3);
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(5, 5));
    }

    // The background's tints at the settings 0, 75, 90 and 100 (hue, saturation, brightness: 0, 1, 0.2; 0, 2, 1; 9, 1.4, 1;
    // 45, 1, 1), as the page draws them: saturate, then hue-rotate, then brightness, each clamped to the colour range.
    [Theory]
    [InlineData(Ochre, 1f, 0f, 0.2f, 40, 24, 12)]
    [InlineData(Ochre, 2f, 0f, 1f, 255, 107, 0)]
    [InlineData(Ochre, 1.4f, 9f, 1f, 210, 121, 17)]
    [InlineData(Ochre, 1f, 45f, 1f, 129, 144, 34)]
    [InlineData(Vermilion, 1f, 0f, 0.2f, 46, 12, 6)]
    [InlineData(Vermilion, 2f, 0f, 1f, 255, 26, 0)]
    [InlineData(Vermilion, 1.4f, 9f, 1f, 240, 53, 0)]
    [InlineData(Vermilion, 1f, 45f, 1f, 145, 93, 0)]
    public void A_background_tint_is_drawn_as_the_page_draws_it(int texture, float saturation, float hue, float brightness, int r, int g, int b)
    {
        var writer = Frame();
        // With saturation 2 a channel becomes twice itself minus the pixel's luminance. Ochre
        // (200, 120, 60) has a luminance of about 133, which gives 267, 107 and -13, clamped to
        // 255, 107 and 0. Brightness 0.2 alone simply scales it to 40, 24, 12.
        writer.Sprite(texture, new Rect(0, 0, 8, 8), Square(10, 10, 20), Color.White, new Look(saturation, hue, brightness));

        using var bitmap = Render(writer);

        var pixel = bitmap.GetPixel(20, 20);
        Assert.True(Math.Abs(pixel.Red - r) <= 3 && Math.Abs(pixel.Green - g) <= 3 && Math.Abs(pixel.Blue - b) <= 3, $"drawn {pixel.Red},{pixel.Green},{pixel.Blue}");
    }

    [Fact]
    public void A_flipped_rotated_quad_lands_where_its_matrix_puts_it()
    {
        var writer = Frame();
        // The unit square turned a quarter around (30, 30): it covers (10..30, 30..50).
        var m = Matrix3x2.CreateScale(20f) * Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(30f, 30f);
        writer.Sprite(Red, new Rect(0, 0, 8, 8), m, Color.White, Look.Plain);

        using var bitmap = Render(writer);

        // The second point would be red if the quarter turn went the other way, since the square
        // would then cover (30..50, 10..30).
        Assert.Equal(SKColors.Red, bitmap.GetPixel(20, 40));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(40, 20));
    }

    [Theory]
    [InlineData(false, 25, 25, true)]
    [InlineData(false, 12, 12, false)]
    [InlineData(true, 25, 25, false)]
    [InlineData(true, 12, 12, true)]
    public void Masked_sprites_show_only_inside_or_only_outside_the_masks_opaque_pixels(bool outside, int x, int y, bool red)
    {
        var writer = Frame();
        // Mask and sprite share the square from 10 to 40. The disc's radius of 14 texture pixels
        // shrinks to about 13 around (25, 25), while (12, 12) is about 18 away: inside the sprite
        // but outside the disc. Swapping inside for outside must therefore swap both results.
        writer.BeginMasked(outside, [new MaskPicture(Disc, new Rect(0, 0, 32, 32), Square(10, 10, 30), 0.2f)]);
        writer.Sprite(Red, new Rect(0, 0, 8, 8), Square(10, 10, 30), Color.White, Look.Plain);
        writer.EndMasked();

        using var bitmap = Render(writer);

        Assert.Equal(red ? SKColors.Red : SKColors.Blue, bitmap.GetPixel(x, y));
    }

    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 15, 25, true)]
    [InlineData(UiFillMethod.Horizontal, 0, 35, 25, false)]
    [InlineData(UiFillMethod.Horizontal, 1, 35, 25, true)]
    [InlineData(UiFillMethod.Vertical, 0, 25, 35, true)]
    [InlineData(UiFillMethod.Vertical, 0, 25, 15, false)]
    [InlineData(UiFillMethod.Radial360, 0, 15, 35, true)]
    [InlineData(UiFillMethod.Radial360, 0, 35, 15, false)]
    public void A_half_filled_image_keeps_the_half_its_fill_starts_from(UiFillMethod method, int origin, int x, int y, bool red)
    {
        var writer = Frame();
        // The image covers 10 to 40, so its middle is 25 and the probes at 15 and 35 lie clearly
        // on either side. Origin 0 starts at the left for horizontal and at the bottom for
        // vertical, with y growing downwards. The radial fill starts at the bottom and runs
        // clockwise, so its first half is the left one.
        writer.FilledImage(Red, new Rect(0, 0, 8, 8), Square(10, 10, 30), Color.White, method, origin, clockwise: true, amount: 0.5f);

        using var bitmap = Render(writer);

        Assert.Equal(red ? SKColors.Red : SKColors.Blue, bitmap.GetPixel(x, y));
    }

    [Fact]
    public void A_nine_slice_keeps_its_corners_and_stretches_its_middle()
    {
        var writer = Frame();
        // The texture has 4-pixel green corners around a red middle; drawn 40 wide, the corners stay 4 pixels.
        writer.NineSlice(Corners, new Rect(0, 0, 12, 12), new Vector4(4, 4, 4, 4), new Vector2(40, 40), Matrix3x2.CreateTranslation(5, 5), Color.White);

        using var bitmap = Render(writer);

        // The slice covers 5 to 45, which puts the corners at 5 to 9 and 41 to 45. The point (6,
        // 25) lies on the left edge between two corners and so takes the red of the stretched
        // edge.
        Assert.Equal(SKColors.Lime, bitmap.GetPixel(6, 6));
        Assert.Equal(SKColors.Lime, bitmap.GetPixel(43, 43));
        Assert.Equal(SKColors.Red, bitmap.GetPixel(20, 20));
        Assert.Equal(SKColors.Red, bitmap.GetPixel(6, 25));
        Assert.Equal(SKColors.Red, bitmap.GetPixel(25, 25));
    }

    [Fact]
    public void Clips_nest_and_end_with_their_pop()
    {
        var writer = Frame();
        // The white rectangle fills the whole frame, but the clip keeps it to the first 25 pixels.
        // The later one lies wholly outside that clip and shows only if the pop lifted it.
        writer.PushClip(Square(0, 0, 25));
        writer.Rectangle(Square(0, 0, 50), Color.White);
        writer.PopClip();
        writer.Rectangle(Square(40, 40, 10), Color.White);

        using var bitmap = Render(writer);

        Assert.Equal(SKColors.White, bitmap.GetPixel(10, 10));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(30, 30));
        Assert.Equal(SKColors.White, bitmap.GetPixel(45, 45));
    }

    [Fact]
    public void Text_sits_by_its_anchor()
    {
        var writer = Frame();
        writer.Text(["MM"], 0, 16f, Matrix3x2.CreateTranslation(30, 30), Color.White, TextAnchor.LowerRight, TextMeshAlignment.Right, 18f);

        using var bitmap = Render(writer);

        var lit = Lit(bitmap);
        // Assert.All passes on an empty list, so this line makes sure some text was drawn at all.
        // The limit of 31 leaves one pixel of slack around the anchor at 30.
        Assert.NotEmpty(lit);
        Assert.All(lit, p => Assert.True(p.X <= 31 && p.Y <= 31, $"{p} is not above and left of the anchor"));
    }

    [Fact]
    public void Lines_are_placed_as_a_block_by_anchor_and_alignment()
    {
        // Ten units per character gives widths of 70, 50 and 40, and centring puts the lines at
        // -35, -25 and -20. Three lines of 20 make a block of 60 whose top is at -30; adding the
        // ascent of 15 gives the first baseline, -15, and each further line adds 20.
        var measure = (string s) => s.Length * 10f;

        var lines = TextPlacement.Place(["one two", "three", "four"], measure, lineHeight: 20f, ascent: 15f, anchor: 4, alignment: 1);

        Assert.Equal(["one two", "three", "four"], lines.Select(l => l.Text));
        Assert.Equal([-35f, -25f, -20f], lines.Select(l => l.X));
        Assert.Equal([-15f, 5f, 25f], lines.Select(l => l.Baseline));
    }

    [Fact]
    public void A_missing_texture_or_a_cut_off_list_skips_what_it_cannot_draw()
    {
        var writer = Frame();
        writer.Sprite(99, new Rect(0, 0, 8, 8), Square(0, 0, 10), Color.White, Look.Plain);
        writer.Rectangle(Square(20, 20, 10), Color.White);
        // The finished list is copied to an array so that it can be drawn once whole and once with
        // its end cut off.
        var bytes = writer.End().ToArray();
        using var renderer = new DisplayListRenderer(Texture);
        using var surface = SKSurface.Create(new SKImageInfo(50, 50));

        renderer.Draw(bytes, surface.Canvas, 50, 50);
        Assert.Equal(1, renderer.Skipped);
        // Losing three bytes spoils the last command as well as the sprite that has no texture.
        // Both are skipped without an exception, whereas five bytes are too few for a list and are
        // refused.
        renderer.Draw(bytes.AsSpan(0, bytes.Length - 3), surface.Canvas, 50, 50);

        Assert.True(renderer.Skipped >= 2);
        Assert.Throws<ArgumentException>(() => renderer.Draw(new byte[5], surface.Canvas, 50, 50));
    }

    [Fact]
    public void A_frame_built_for_another_size_is_stretched_to_the_surface()
    {
        var writer = Frame();
        writer.Rectangle(Square(25, 25, 25), Color.White);

        using var bitmap = Render(writer, 100);

        // At twice the size the rectangle from 25 to 50 covers 50 to 100. Without stretching, (40,
        // 40) would be white and (60, 60) would not.
        Assert.Equal(SKColors.White, bitmap.GetPixel(60, 60));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(40, 40));
    }

    /// <summary>
    /// Maps the unit square to a square with its corner at (x, y). Scaling must come first: with
    /// the factors swapped the offset would be scaled too, and Square(10, 10, 20) would start at
    /// 200 instead of 10.
    /// </summary>
    internal static Matrix3x2 Square(float x, float y, float size) => Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(x, y);

    private static DisplayListWriter Frame()
    {
        var writer = new DisplayListWriter();
        writer.Begin(1, 50, 50, Blue);
        return writer;
    }

    /// <summary>
    /// Ends the list, so a writer goes through here once, after its last command. A size other than
    /// 50 makes the renderer stretch the frame.
    /// </summary>
    private static SKBitmap Render(DisplayListWriter writer, int size = 50)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var renderer = new DisplayListRenderer(Texture);
        renderer.Draw(writer.End(), surface.Canvas, size, size);
        using var image = surface.Snapshot();
        return SKBitmap.FromImage(image);
    }

    /// <summary>
    /// Built once and shared by the tests. The images have to outlive the renderers, because Render
    /// disposes its renderer while later draws look up the same images.
    /// </summary>
    private static readonly Dictionary<int, SKImage> Textures = new()
    {
        [Red] = Solid(8, 8, (_, _) => SKColors.Red),
        [Ochre] = Solid(8, 8, (_, _) => new SKColor(200, 120, 60)),
        [Vermilion] = Solid(8, 8, (_, _) => new SKColor(230, 60, 30)),
        [Corners] = Solid(12, 12, (x, y) => (x < 4 || x >= 8) && (y < 4 || y >= 8) ? SKColors.Lime : SKColors.Red),
        // An opaque disc in a clear square: the middle is inside, the corners outside.
        [Disc] = Solid(32, 32, (x, y) => ((x - 15.5f) * (x - 15.5f)) + ((y - 15.5f) * (y - 15.5f)) < 14f * 14f ? SKColors.White : SKColors.Transparent),
    };

    private static SKImage? Texture(int id) => Textures.GetValueOrDefault(id);

    /// <summary>
    /// Despite its name it paints pixel by pixel from the given function, which is how the corners
    /// and the disc are made.
    /// </summary>
    private static SKImage Solid(int width, int height, Func<int, int, SKColor> color)
    {
        using var bitmap = new SKBitmap(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, color(x, y));
            }
        }
        return SKImage.FromBitmap(bitmap);
    }
}
