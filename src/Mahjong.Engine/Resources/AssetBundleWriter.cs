using System.Numerics;
using System.Text;

namespace Mahjong.Engine;

/// <summary>Writes bundles in the project's container format (content tools and tests).</summary>
public sealed class AssetBundleWriter
{
    private readonly List<(string Name, string Kind, byte[] Raw)> _entries = [];

    public int Count => _entries.Count;

    public AssetBundleWriter AddEntry(string name, string kind, byte[] raw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(raw);
        if (_entries.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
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
        if (width <= 0 || height <= 0 || (long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        }
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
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
        var stored = _entries.Select(e => AssetBundleFormat.Deflate(e.Raw)).ToArray();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(AssetBundleFormat.Magic);
            w.Write((ushort)AssetBundleFormat.Version);
            w.Write((ushort)0);
            w.Write(_entries.Count);
            long offset = 0;
            for (var i = 0; i < _entries.Count; i++)
            {
                var (name, kind, raw) = _entries[i];
                AssetBundleFormat.WriteString(w, name);
                AssetBundleFormat.WriteString(w, kind);
                w.Write(offset);
                w.Write(stored[i].Length);
                w.Write(raw.Length);
                w.Write(AssetBundleFormat.Hash(raw));
                offset += stored[i].Length;
            }
            foreach (var s in stored)
            {
                w.Write(s);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Writes the bundle through a temporary file, so a reader never sees half a bundle.</summary>
    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.WriteAllBytes(path, ToArray());
    }
}
