using System.Collections.Concurrent;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// A bundle of assets (a zip archive with a manifest of kinds), opened from a file (normally in the
/// streaming-assets folder). Entries load by name, with or without their extension, ignoring case.
/// Text, bytes, textures, sprites and clips are built in; other kinds (object templates) come from a
/// decoder registered for their kind. Textures of the bundle are registered with the engine's resources
/// under "bundle name/entry name" while their objects are alive. A bundle file that opened is read once in the
/// process: opening it again (each board opens the backgrounds' bundle) reads the kept bytes while the file's
/// length and time of writing are those it had.
/// </summary>
public sealed class AssetBundle
{
    private static readonly ConcurrentDictionary<string, AssetDecoder> Decoders = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, ReadFile> ReadFiles = new(StringComparer.Ordinal);

    private readonly ZipArchive _archive;
    private readonly List<AssetBundleFormat.EntryInfo> _entries;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _textureIds = [];
    private readonly ResourceRegistry? _registry;

    private AssetBundle(string name, string path, ZipArchive archive, List<AssetBundleFormat.EntryInfo> entries, ResourceRegistry? registry)
    {
        Name = name;
        FilePath = path;
        _archive = archive;
        _entries = entries;
        _registry = registry;
    }

    /// <summary>The file name, lower-cased.</summary>
    public string Name { get; }

    public string FilePath { get; }

    /// <summary>False once unloaded: nothing more can be loaded from it.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Registers how entries of a kind become assets (for example "template").</summary>
    public static void RegisterDecoder(string kind, AssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        Decoders[kind] = decoder ?? throw new ArgumentNullException(nameof(decoder));
    }

    /// <summary>Opens a bundle by file name from the streaming-assets folder; none (and a logged error) on failure.</summary>
    public static AssetBundle? LoadFromStreamingAssets(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"AssetBundle::LoadFromStreamingAssets refused the name \"{fileName}\"");
            return null;
        }
        return LoadFromFile(Path.Combine(AppPaths.StreamingAssetsPath, fileName));
    }

    /// <summary>Opens a bundle file; none (and a logged error) when it is missing, damaged or already open.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var registry = EngineRuntime.CurrentOrNull is { } engine ? ResourceRegistry.For(engine) : null;
        var full = Path.GetFullPath(path);
        if (registry is not null && registry.OpenBundles.Any(b => string.Equals(b.FilePath, full, StringComparison.Ordinal)))
        {
            Log.Error($"AssetBundle::LoadFromFile \"{path}\" is already open");
            return null;
        }
        ReadFile file;
        try
        {
            file = Read(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadFiles.TryRemove(full, out _);
            Log.Error($"AssetBundle::LoadFromFile cannot read \"{path}\": {e.Message}");
            return null;
        }
        try
        {
            var (archive, entries) = ReadTable(file.Data);
            var bundle = new AssetBundle(Path.GetFileName(full).ToLowerInvariant(), full, archive, entries, registry);
            registry?.OpenBundles.Add(bundle);
            ReadFiles[full] = file;
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or JsonException or IOException)
        {
            ReadFiles.TryRemove(full, out _);
            Log.Error($"AssetBundle::LoadFromFile \"{path}\" is not a readable bundle: {e.Message}");
            return null;
        }
    }

    // The kept bytes while the file is as it was when they were read, else the file's bytes now. The archive only
    // reads them, so every bundle of the file shares them.
    private static ReadFile Read(string full)
    {
        var info = new FileInfo(full);
        var length = info.Length;
        var written = info.LastWriteTimeUtc;
        if (ReadFiles.TryGetValue(full, out var kept) && kept.Length == length && kept.WrittenUtc == written)
        {
            return kept;
        }
        return new ReadFile(length, written, File.ReadAllBytes(full));
    }

    public string[] GetAllAssetNames() => [.. _entries.Select(e => e.Name)];

    public bool Contains(string name) => FindEntry(name) is not null;

    public object? LoadAsset(string name) => LoadAsset<object>(name);

    /// <summary>The entry as an asset; none (and a logged warning) when missing, of another type or damaged.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (!IsOpen)
        {
            Log.Error($"AssetBundle::LoadAsset \"{name}\" from the unloaded bundle {Name}");
            return null;
        }
        var entry = FindEntry(name);
        if (entry is null)
        {
            Log.Warning($"AssetBundle::LoadAsset {Name} has no entry \"{name}\"");
            return null;
        }
        if (!_loaded.TryGetValue(entry.Name, out var asset))
        {
            asset = Decode(entry)!;
            if (asset is null)
            {
                return null;
            }
            _loaded[entry.Name] = asset;
        }
        if (asset is T t)
        {
            return t;
        }
        Log.Warning($"AssetBundle::LoadAsset \"{name}\" of {Name} is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are
    /// dropped too (their textures leave the display); without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        _archive.Dispose();
        _registry?.OpenBundles.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var id in _textureIds)
            {
                _registry?.RemoveTexture(id);
            }
            _textureIds.Clear();
            _loaded.Clear();
        }
    }

    public override string ToString() => Name;

    private sealed record ReadFile(long Length, DateTime WrittenUtc, byte[] Data);

    // ---- reading ---------------------------------------------------------------------------------------

    private static (ZipArchive, List<AssetBundleFormat.EntryInfo>) ReadTable(byte[] data)
    {
        var archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        try
        {
            var manifestEntry = archive.GetEntry(AssetBundleFormat.ManifestName) ?? throw new InvalidDataException("it has no manifest");
            var entries = new List<AssetBundleFormat.EntryInfo>();
            foreach (var listed in AssetBundleFormat.ReadManifest(ReadAll(manifestEntry)))
            {
                if (string.IsNullOrEmpty(listed?.Name) || string.IsNullOrEmpty(listed.Kind) || archive.GetEntry(listed.Name) is null)
                {
                    throw new InvalidDataException($"the manifest lists \"{listed?.Name}\", which the archive lacks");
                }
                entries.Add(new AssetBundleFormat.EntryInfo(listed.Name, listed.Kind));
            }
            return (archive, entries);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>An entry's bytes, checked against the archive's recorded length and CRC-32.</summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        if (entry.Length is < 0 or > int.MaxValue)
        {
            throw new InvalidDataException("bad length");
        }
        var raw = new byte[entry.Length];
        using (var stream = entry.Open())
        {
            stream.ReadExactly(raw);
            if (stream.ReadByte() >= 0)
            {
                throw new InvalidDataException("longer than recorded");
            }
        }
        if (AssetBundleFormat.Crc32(raw) != entry.Crc32)
        {
            throw new InvalidDataException("checksum mismatch");
        }
        return raw;
    }

    private AssetBundleFormat.EntryInfo? FindEntry(string name)
    {
        var wanted = (name ?? "").Trim();
        return _entries.FirstOrDefault(e => string.Equals(e.Name, wanted, StringComparison.OrdinalIgnoreCase))
            ?? _entries.FirstOrDefault(e => string.Equals(Path.GetFileNameWithoutExtension(e.Name), wanted, StringComparison.OrdinalIgnoreCase))
            ?? _entries.FirstOrDefault(e => string.Equals(Path.GetFileName(e.Name), wanted, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The raw bytes of an entry, checked against its recorded hash; none when damaged.</summary>
    public byte[]? ReadEntryBytes(string name)
    {
        var entry = FindEntry(name);
        return entry is null ? null : ReadRaw(entry);
    }

    private byte[]? ReadRaw(AssetBundleFormat.EntryInfo entry)
    {
        try
        {
            return ReadAll(_archive.GetEntry(entry.Name)!);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Error($"AssetBundle::LoadAsset entry \"{entry.Name}\" of {Name} is damaged: {e.Message}");
            return null;
        }
    }

    private object? Decode(AssetBundleFormat.EntryInfo entry)
    {
        var raw = ReadRaw(entry);
        if (raw is null)
        {
            return null;
        }
        try
        {
            switch (entry.Kind)
            {
                case AssetBundleFormat.TextKind:
                    return new TextAsset(entry.Name, raw);
                case AssetBundleFormat.BytesKind:
                    return new TextAsset(entry.Name, raw);
                case AssetBundleFormat.TextureKind:
                    return DecodeTexture(entry.Name, raw);
                case AssetBundleFormat.SpriteKind:
                    return DecodeSprite(entry.Name, raw);
                case AssetBundleFormat.ClipKind:
                    return DecodeClip(entry.Name, raw);
            }
            if (Decoders.TryGetValue(entry.Kind, out var decoder))
            {
                return decoder(this, entry.Name, raw);
            }
            Log.Error($"AssetBundle::LoadAsset no decoder for the kind \"{entry.Kind}\" of \"{entry.Name}\"");
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"AssetBundle::LoadAsset entry \"{entry.Name}\" of {Name} cannot be read: {e.Message}");
            return null;
        }
    }

    private Texture DecodeTexture(string entryName, byte[] raw)
    {
        using var r = new BinaryReader(new MemoryStream(raw));
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        var pixels = r.ReadBytes(raw.Length - 8);
        var texture = new Texture($"{Name}/{entryName}", width, height, pixels);
        if (_registry is not null)
        {
            _registry.RegisterTexture(texture);
            _textureIds.Add(texture.Id);
        }
        return texture;
    }

    private Sprite DecodeSprite(string entryName, byte[] raw)
    {
        using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
        var textureEntry = AssetBundleFormat.ReadString(r);
        var rect = new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
        var ppu = r.ReadSingle();
        var texture = LoadAsset<Texture>(textureEntry)
            ?? throw new InvalidDataException($"its texture \"{textureEntry}\" is missing");
        return new Sprite(Path.GetFileNameWithoutExtension(entryName), texture.Id, rect, pivot, ppu, texture.Width, texture.Height);
    }

    private AudioClip DecodeClip(string entryName, byte[] raw)
    {
        using var r = new BinaryReader(new MemoryStream(raw));
        var length = r.ReadSingle();
        var channels = r.ReadInt32();
        var frequency = r.ReadInt32();
        var count = r.ReadInt32();
        if (count < 0 || count > (raw.Length - 16) / 4)
        {
            throw new InvalidDataException("bad sample count");
        }
        var id = $"{Name}/{entryName}";
        var name = Path.GetFileNameWithoutExtension(entryName);
        if (count == 0)
        {
            return new AudioClip(name, length, id, channels, frequency);
        }
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = r.ReadSingle();
        }
        return AudioClip.Create(name, samples, channels, frequency, id);
    }
}
