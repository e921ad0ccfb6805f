using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Rendering.Skia;

/// <summary>Writes Skia surfaces and bitmaps as PNG files, through a temporary name.</summary>
public static class PngWriter
{
    public static void Write(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.Write(path, data.SaveTo);
    }

    public static void Write(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        Write(image, path);
    }
}
