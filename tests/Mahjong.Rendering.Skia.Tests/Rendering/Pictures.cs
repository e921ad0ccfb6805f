using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Tests.Rendering;

/// <summary>Pictures made in code for the drawing tests, and what they look like once drawn.</summary>
internal static class Pictures
{
    /// <summary>A texture whose pixel (x, y), from the top left, has the colour the function gives.</summary>
    public static Texture Solid(string id, int width, int height, Func<int, int, (int R, int G, int B, int A)> color)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = color(x, y);
                var i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        }
        return new Texture(id, width, height, rgba);
    }

    /// <summary>The pixels with a strong red part.</summary>
    public static List<SKPointI> Lit(SKBitmap bitmap)
    {
        var lit = new List<SKPointI>();
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Red > 128)
                {
                    lit.Add(new SKPointI(x, y));
                }
            }
        }
        return lit;
    }
}
