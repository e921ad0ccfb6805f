using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// A bundle of assets in the project's own container format, opened from a file (normally in the
/// streaming-assets folder). Entries load by name, with or without their extension, ignoring case.
/// Text, bytes, textures, sprites and clips are built in; other kinds (object templates) come from a
/// decoder registered for their kind. Textures of the bundle are registered with the engine's resources
/// under "bundle name/entry name" while their objects are alive.
/// </summary>
public sealed class AssetBundle
{
    private static readonly ConcurrentDictionary<string, AssetDecoder> Decoders = new(StringComparer.Ordinal);

    private readonly byte[] _data;
    private readonly long _dataStart;
    private readonly List<AssetBundleFormat.EntryInfo> _entries;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _textureIds = [];
    private readonly ResourceRegistry? _registry;

    private AssetBundle(string name, string path, byte[] data, long dataStart, List<AssetBundleFormat.EntryInfo> entries, ResourceRegistry? registry)
    {
        Name = name;
        FilePath = path;
        _data = data;
        _dataStart = dataStart;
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
        byte[] data;
        try
        {
            data = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundle::LoadFromFile cannot read \"{path}\": {e.Message}");
            return null;
        }
        try
        {
            var (entries, dataStart) = ReadTable(data);
            var bundle = new AssetBundle(Path.GetFileName(full).ToLowerInvariant(), full, data, dataStart, entries, registry);
            registry?.OpenBundles.Add(bundle);
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException)
        {
            Log.Error($"AssetBundle::LoadFromFile \"{path}\" is not a readable bundle: {e.Message}");
            return null;
        }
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

    // ---- reading ---------------------------------------------------------------------------------------

    private static (List<AssetBundleFormat.EntryInfo>, long) ReadTable(byte[] data)
    {
        using var ms = new MemoryStream(data, writable: false);
        using var r = new BinaryReader(ms, Encoding.UTF8);
        var magic = r.ReadBytes(AssetBundleFormat.Magic.Length);
        if (!magic.AsSpan().SequenceEqual(AssetBundleFormat.Magic))
        {
            throw new InvalidDataException("not a bundle");
        }
        var version = r.ReadUInt16();
        r.ReadUInt16();
        if (version != AssetBundleFormat.Version)
        {
            throw new InvalidDataException($"bundle version {version} is not supported");
        }
        var count = r.ReadInt32();
        if (count < 0 || count > 1_000_000)
        {
            throw new InvalidDataException("bad entry count");
        }
        var entries = new List<AssetBundleFormat.EntryInfo>(count);
        for (var i = 0; i < count; i++)
        {
            var name = AssetBundleFormat.ReadString(r);
            var kind = AssetBundleFormat.ReadString(r);
            var offset = r.ReadInt64();
            var stored = r.ReadInt32();
            var raw = r.ReadInt32();
            var hash = r.ReadUInt32();
            if (offset < 0 || stored < 0 || raw < 0)
            {
                throw new InvalidDataException($"bad table entry {name}");
            }
            entries.Add(new AssetBundleFormat.EntryInfo(name, kind, offset, stored, raw, hash));
        }
        var dataStart = ms.Position;
        foreach (var e in entries)
        {
            if (dataStart + e.Offset + e.StoredLength > data.Length)
            {
                throw new InvalidDataException($"entry {e.Name} runs past the end of the file");
            }
        }
        return (entries, dataStart);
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
            var raw = AssetBundleFormat.Inflate(_data.AsSpan((int)(_dataStart + entry.Offset), entry.StoredLength), entry.RawLength);
            if (AssetBundleFormat.Hash(raw) != entry.Hash)
            {
                throw new InvalidDataException("checksum mismatch");
            }
            return raw;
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
