using System.Security.Cryptography;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Rendering.Skia.Thumbnails;

/// <summary>
/// Board thumbnails drawn on first use and kept as PNG files, "Thumb_" + record name + ".png", in one folder.
/// Beside each picture a ".key" file records what it was drawn from (the layout and the style), so a changed
/// board or look is drawn again instead of showing a stale picture.
/// </summary>
public sealed class BoardThumbnailCache
{
    public BoardThumbnailCache(string folder, ThumbnailStyle? style = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        Style = style ?? ThumbnailStyle.Default;
    }

    public string Folder { get; }

    public ThumbnailStyle Style { get; }

    /// <summary>The picture's name for a record: "Thumb_" + record name.</summary>
    public static string PictureName(string recordName) => "Thumb_" + recordName;

    /// <summary>
    /// The path of the record's thumbnail, drawn first when missing or stale. <paramref name="source"/> is what
    /// the picture shows (the layout text); <paramref name="tiles"/> is asked for only when drawing. None, with an
    /// error logged, when the name is not a plain record name or the picture cannot be drawn or written.
    /// </summary>
    public string? GetOrCreate(string recordName, string source, Func<IReadOnlyList<TilePlacement>> tiles)
    {
        if (!IsPlainName(recordName))
        {
            Log.Error("BoardThumbnailCache::GetOrCreate refuses the record name \"" + recordName + "\"");
            return null;
        }
        var path = Path.Combine(Folder, PictureName(recordName) + ".png");
        var keyPath = path + ".key";
        var key = Key(source);
        try
        {
            if (File.Exists(path) && File.Exists(keyPath) && File.ReadAllText(keyPath) == key && new FileInfo(path).Length > 0)
            {
                return path;
            }
            Directory.CreateDirectory(Folder);
            var png = BoardThumbnailRenderer.RenderPng(tiles(), Style);
            WriteAtomically(path, png);
            WriteAtomically(keyPath, Encoding.UTF8.GetBytes(key));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Error("BoardThumbnailCache::GetOrCreate " + recordName + " failed: " + e.Message);
            return null;
        }
    }

    private string Key(string source) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Style.Key + "\n" + source)));

    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 100 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-');

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
