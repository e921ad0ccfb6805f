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
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        {
            data.SaveTo(file);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        Write(image, path);
    }
}
