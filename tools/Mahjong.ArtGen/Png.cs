/*
 * Snapshots a surface, encodes it to PNG bytes in memory and only then hands them to AtomicFile,
 * once the target's folder exists.
 */
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>Writes pictures as PNG in one step, so a stopped run leaves no half-written file.</summary>
internal static class Png
{
    public static void Write(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        AtomicFile.WriteAllBytes(EnsureFolder(path), Encode(image));
    }

    public static byte[] Encode(SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] Encode(SKSurface surface)
    {
        using var image = surface.Snapshot();
        return Encode(image);
    }

    public static string EnsureFolder(string path)
    {
        // GetFullPath comes first because a bare file name has no directory part for
        // CreateDirectory; an existing folder is left alone.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return path;
    }
}
