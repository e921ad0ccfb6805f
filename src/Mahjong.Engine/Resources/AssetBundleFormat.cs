using System.Text;
using System.Text.Json;

namespace Mahjong.Engine;

/// <summary>
/// The bundle container: a zip archive. Each asset is one deflated entry under its name; the entry
/// "manifest.json" lists every asset in order with its kind ({"entries":[{"name":…,"kind":…}, …]}).
/// Entry dates are fixed, so the same content always makes the same bytes.
/// </summary>
internal static class AssetBundleFormat
{
    public const string ManifestName = "manifest.json";

    public const string TextKind = "text";
    public const string BytesKind = "bytes";
    public const string TextureKind = "texture";
    public const string SpriteKind = "sprite";
    public const string ClipKind = "clip";

    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public sealed record EntryInfo(string Name, string Kind);

    public sealed record Manifest(List<ManifestEntry> Entries);

    public sealed record ManifestEntry(string Name, string Kind);

    public static readonly JsonSerializerOptions ManifestOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The zip archive's CRC-32: the archive reader does not check it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return ~crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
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
