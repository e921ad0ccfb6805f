using SkiaSharp;

namespace Mahjong.Rendering.Skia.Tests;

public sealed class PngWriterTests
{
    [Fact]
    public void A_drawn_surface_round_trips_through_a_png_file()
    {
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
                Assert.True(alpha == 0 ? actual.Alpha == 0 : Near(expected, actual), $"({x}, {y}): {actual} for {expected}");
            }
        }
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 1 && Math.Abs(a.Green - b.Green) <= 1 && Math.Abs(a.Blue - b.Blue) <= 1 && a.Alpha == b.Alpha;
}
