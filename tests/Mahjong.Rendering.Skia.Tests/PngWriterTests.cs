/*
 * Checks PNG writing by decoding the result again and comparing it with the pixels that went in.
 * The paths covered are a surface written to a file, an image encoded in memory, raw straight RGBA
 * bytes and an engine texture. Images go back through SKBitmap and are compared with Near, which
 * allows for rounding, while raw bytes go back through the engine's PictureDecoder and must match
 * exactly.
 */
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Tests;

public sealed class PngWriterTests
{
    [Fact]
    public void A_drawn_surface_round_trips_through_a_png_file()
    {
        // The GUID keeps parallel runs from sharing a file. Deleting a file that does not exist is
        // no error, so the finally block also works when writing failed.
        var path = Path.Combine(Path.GetTempPath(), $"mahjong-png-{Guid.NewGuid():N}.png");
        try
        {
            using (var surface = SKSurface.Create(new SKImageInfo(8, 4)))
            {
                surface.Canvas.Clear(SKColors.Red);
                PngWriter.Write(surface, path);
            }
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal(8, bitmap.Width);
            Assert.Equal(SKColors.Red, bitmap.GetPixel(3, 2));
            // No temporary file may stay beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, 255)]
    [InlineData(SKColorType.Rgba8888, 128)]
    [InlineData(SKColorType.Bgra8888, 255)]
    [InlineData(SKColorType.Rgba8888, 0)]
    public void Every_pixel_comes_back_as_it_was_drawn(SKColorType type, byte alpha)
    {
        // Odd sizes leave a remainder after the vector steps; rows differ so that the row filter matters.
        const int Width = 37, Height = 23;
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, type, SKAlphaType.Unpremul));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Red and green stay in range (36 * 7 = 252, 22 * 11 = 242), but blue wraps in the
                // cast: 36 * 22 + 3 = 795 becomes 27.
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 7), (byte)(y * 11), (byte)((x * y) + 3), alpha));
            }
        }
        using var image = SKImage.FromBitmap(bitmap);

        using var decoded = SKBitmap.Decode(PngWriter.Encode(image));

        Assert.Equal((Width, Height), (decoded.Width, decoded.Height));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (expected, actual) = (bitmap.GetPixel(x, y), decoded.GetPixel(x, y));
                // A fully clear pixel has no visible colour, so only its alpha is compared.
                Assert.True(alpha == 0 ? actual.Alpha == 0 : Near(expected, actual), $"({x}, {y}): {actual} for {expected}");
            }
        }
    }

    [Fact]
    public void Straight_rgba_pixels_come_back_exactly_whatever_their_alpha()
    {
        // Every alpha from clear to opaque with colours that premultiplying would round away.
        const int Width = 41, Height = 19;
        var rgba = new byte[Width * Height * 4];
        // The 779 pixels run through the 256 alpha values three times. Pixel 0 is fully clear yet
        // has green 255, which would be lost if colours were multiplied by alpha on the way.
        for (var i = 0; i < Width * Height; i++)
        {
            rgba[(i * 4) + 0] = (byte)(i * 7);
            rgba[(i * 4) + 1] = (byte)(255 - (i * 3));
            rgba[(i * 4) + 2] = (byte)(i * 13);
            rgba[(i * 4) + 3] = (byte)i;
        }

        var decoded = Mahjong.Engine.PictureDecoder.Decode("test", PngWriter.EncodeRgba(rgba, Width, Height));

        Assert.Equal((Width, Height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Pixels);
    }

    [Fact]
    public void A_texture_for_the_page_is_its_own_pixels_as_png()
    {
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The bytes wrap, for example 7 * 37 + 1 = 260 becomes 4. The six alpha bytes come out
            // as 112, 4, 152, 44, 192 and 84, so no pixel is opaque and an exact match needs
            // straight alpha throughout.
            pixels[i] = (byte)((i * 37) + 1);
        }
        var texture = new Mahjong.Engine.Texture("test/texture", 3, 2, pixels);

        var decoded = Mahjong.Engine.PictureDecoder.Decode("back", Mahjong.Rendering.Skia.Rendering.TextureTable.Png(texture));

        Assert.Equal(pixels, decoded.Pixels);
    }

    [Fact]
    public void Straight_rgba_of_the_wrong_size_is_refused()
    {
        // Two by two pixels need 16 bytes, so 15 is one short. In the second call the empty array
        // does fit a width of 0, so it is the width that is refused. Assert.Throws wants the exact
        // exception type, which keeps the two cases apart.
        Assert.Throws<ArgumentException>(() => PngWriter.EncodeRgba(new byte[15], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.EncodeRgba([], 0, 2));
    }

    /// <summary>
    /// Allows one step of rounding per colour but none in alpha. Byte differences are computed as
    /// int, so they cannot wrap.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 1 && Math.Abs(a.Green - b.Green) <= 1 && Math.Abs(a.Blue - b.Blue) <= 1 && a.Alpha == b.Alpha;
}
