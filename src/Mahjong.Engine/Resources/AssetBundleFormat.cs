using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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

    /// <summary>The manifest's JSON as the writer makes it (generated code: the serializer's reflection is for nothing here).</summary>
    public static JsonTypeInfo<Manifest> ManifestJson => AssetBundleManifestJson.Default.Manifest;

    /// <summary>
    /// The entries a manifest lists, read as the serializer reads them (names exact, other members ignored) but through
    /// the document reader, whose code is all precompiled: the serializer's first use in a process costs the first bundle
    /// tens of milliseconds of compiling.
    /// </summary>
    /// <exception cref="JsonException">The manifest is not JSON of that shape.</exception>
    /// <exception cref="InvalidDataException">It lists nothing.</exception>
    public static List<ManifestEntry?> ReadManifest(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null || (root.ValueKind == JsonValueKind.Object && Member(root, "entries") is not { ValueKind: not JsonValueKind.Null }))
        {
            throw new InvalidDataException("the manifest lists nothing");
        }
        if (root.ValueKind != JsonValueKind.Object || Member(root, "entries") is not { ValueKind: JsonValueKind.Array } entries)
        {
            throw new JsonException("the manifest is not an object with a list of entries");
        }
        var listed = new List<ManifestEntry?>(entries.GetArrayLength());
        foreach (var entry in entries.EnumerateArray())
        {
            listed.Add(entry.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.Object => new ManifestEntry(Text(entry, "name")!, Text(entry, "kind")!),
                _ => throw new JsonException("a manifest entry is not an object"),
            });
        }
        return listed;
    }

    // The last member of that name, as the serializer takes it.
    private static JsonElement? Member(JsonElement element, string name)
    {
        JsonElement? found = null;
        foreach (var member in element.EnumerateObject())
        {
            if (member.NameEquals(name))
            {
                found = member.Value;
            }
        }
        return found;
    }

    private static string? Text(JsonElement element, string name) => Member(element, name) switch
    {
        null or { ValueKind: JsonValueKind.Null } => null,
        { ValueKind: JsonValueKind.String } value => value.GetString(),
        _ => throw new JsonException($"the manifest entry's {name} is not text"),
    };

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

/// <summary>The serializer's generated code for the bundle manifest (camel-case names).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AssetBundleFormat.Manifest))]
internal sealed partial class AssetBundleManifestJson : JsonSerializerContext;
