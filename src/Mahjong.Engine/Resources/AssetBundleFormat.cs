using System.IO.Compression;
using System.Text;

namespace Mahjong.Engine;

/// <summary>
/// The project's bundle container, little-endian:
/// "MJBUNDLE", u16 version (1), u16 0, i32 entry count; per entry: name, kind (u16 byte length + UTF-8),
/// i64 offset into the data area, i32 stored (deflated) length, i32 raw length, u32 FNV-1a hash of the raw
/// bytes; then the data area of deflated payloads.
/// </summary>
internal static class AssetBundleFormat
{
    public const int Version = 1;

    public static readonly byte[] Magic = "MJBUNDLE"u8.ToArray();

    public const string TextKind = "text";
    public const string BytesKind = "bytes";
    public const string TextureKind = "texture";
    public const string SpriteKind = "sprite";
    public const string ClipKind = "clip";

    public sealed record EntryInfo(string Name, string Kind, long Offset, int StoredLength, int RawLength, uint Hash);

    public static uint Hash(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        foreach (var b in data)
        {
            h = (h ^ b) * 16777619u;
        }
        return h;
    }

    public static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(raw);
        }
        return output.ToArray();
    }

    public static byte[] Inflate(ReadOnlySpan<byte> stored, int rawLength)
    {
        var raw = new byte[rawLength];
        using var input = new MemoryStream(stored.ToArray());
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        var read = 0;
        while (read < rawLength)
        {
            var n = deflate.Read(raw, read, rawLength - read);
            if (n == 0)
            {
                throw new InvalidDataException("entry shorter than recorded");
            }
            read += n;
        }
        return raw;
    }

    public static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException("name too long", nameof(s));
        }
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    public static string ReadString(BinaryReader r)
    {
        var length = r.ReadUInt16();
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length)
        {
            throw new EndOfStreamException();
        }
        return Encoding.UTF8.GetString(bytes);
    }
}
