/*
 * Collects named entries in memory and turns them into one bundle archive that AssetBundle can
 * open. The typed Add methods lay out a value's bytes in the order the matching decoder reads them
 * and pass them to AddEntry, which checks names and stores the entry. ToArray builds the zip from
 * that list, and Save puts its result on disk. Neither clears the list, so more entries can be
 * added and the bundle built again.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Mahjong.Engine;

/// <summary>Writes bundles: zip archives with a manifest of kinds (content tools and tests).</summary>
public sealed class AssetBundleWriter
{
    /// <summary>
    /// Adding order becomes manifest order, which decides which entry wins when a lookup without
    /// extension fits several.
    /// </summary>
    private readonly List<(string Name, string Kind, byte[] Raw)> _entries = [];

    public int Count => _entries.Count;

    /// <summary>
    /// Keeps the array itself, not a copy: changing it before ToArray changes the bundle. A kind
    /// that is not built in needs a registered decoder at load time.
    /// </summary>
    public AssetBundleWriter AddEntry(string name, string kind, byte[] raw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(raw);
        // Case is ignored because AssetBundle looks up and caches names that way: of "Icon.png"
        // and "icon.PNG", the second could not be reached.
        if (string.Equals(name, AssetBundleFormat.ManifestName, StringComparison.OrdinalIgnoreCase)
            || _entries.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"The bundle already has an entry \"{name}\".", nameof(name));
        }
        _entries.Add((name, kind, raw));
        return this;
    }

    public AssetBundleWriter AddText(string name, string text) => AddEntry(name, AssetBundleFormat.TextKind, Encoding.UTF8.GetBytes(text));

    public AssetBundleWriter AddBytes(string name, byte[] bytes) => AddEntry(name, AssetBundleFormat.BytesKind, bytes);

    /// <summary>Straight RGBA pixels, rows from the top.</summary>
    public AssetBundleWriter AddTexture(string name, int width, int height, byte[] rgba)
    {
        // The long product keeps large sizes from wrapping: 65536 x 65536 x 4 would be 0 as an int
        // and match an empty array.
        if (width <= 0 || height <= 0 || (long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        }
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // DecodeTexture takes all bytes after these two ints as pixels, so a 2 x 3 texture is
            // 8 + 24 = 32 bytes.
            w.Write(width);
            w.Write(height);
            w.Write(rgba);
        }
        return AddEntry(name, AssetBundleFormat.TextureKind, ms.ToArray());
    }

    /// <summary>A sprite over a texture entry of the same bundle.</summary>
    public AssetBundleWriter AddSprite(string name, string textureEntry, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // The texture name is not checked here; if the bundle lacks it, loading the sprite
            // logs an error and gives null.
            AssetBundleFormat.WriteString(w, textureEntry);
            w.Write(rect.X);
            w.Write(rect.Y);
            w.Write(rect.Width);
            w.Write(rect.Height);
            w.Write(pivot.X);
            w.Write(pivot.Y);
            w.Write(pixelsPerUnit);
        }
        return AddEntry(name, AssetBundleFormat.SpriteKind, ms.ToArray());
    }

    /// <summary>A clip the display plays from the bundle by id; only its length travels.</summary>
    public AssetBundleWriter AddClip(string name, float lengthSeconds, int channels, int frequency) =>
        WriteClip(name, lengthSeconds, channels, frequency, []);

    /// <summary>A clip with its interleaved samples; its length follows from them.</summary>
    public AssetBundleWriter AddClip(string name, float[] samples, int channels, int frequency) =>
        WriteClip(name, samples.Length / (float)Math.Max(1, channels) / Math.Max(1, frequency), channels, frequency, samples);

    /// <summary>
    /// A count of zero makes DecodeClip use the stored length; otherwise it builds the clip from
    /// the samples. For 88200 samples, 2 channels and 44100 Hz the stored length is 1 second.
    /// </summary>
    private AssetBundleWriter WriteClip(string name, float lengthSeconds, int channels, int frequency, float[] samples)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(lengthSeconds);
            w.Write(channels);
            w.Write(frequency);
            w.Write(samples.Length);
            foreach (var s in samples)
            {
                w.Write(s);
            }
        }
        return AddEntry(name, AssetBundleFormat.ClipKind, ms.ToArray());
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so the bytes are taken only
        // after this block.
        using (var archive = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = new AssetBundleFormat.Manifest([.. _entries.Select(e => new AssetBundleFormat.ManifestEntry(e.Name, e.Kind))]);
#pragma warning disable RS0030 // The generated contract, no reflection; bundles are written by the tools, never at start.
            Add(archive, AssetBundleFormat.ManifestName, JsonSerializer.SerializeToUtf8Bytes(manifest, AssetBundleFormat.ManifestJson));
#pragma warning restore RS0030
            foreach (var (name, _, raw) in _entries)
            {
                Add(archive, name, raw);
            }
        }
        return ms.ToArray();
    }

    private static void Add(ZipArchive archive, string name, byte[] raw)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        // Must be set before Open, since an entry being created refuses changes once opened for
        // writing.
        entry.LastWriteTime = AssetBundleFormat.EntryTime;
        using var stream = entry.Open();
        stream.Write(raw);
    }

    /// <summary>Writes the bundle through a temporary file, so a reader never sees half a bundle.</summary>
    public void Save(string path)
    {
        // Resolving the full path first gives a bare file name the current directory as its
        // folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.WriteAllBytes(path, ToArray());
    }
}
