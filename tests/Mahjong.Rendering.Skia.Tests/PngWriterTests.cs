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
}
