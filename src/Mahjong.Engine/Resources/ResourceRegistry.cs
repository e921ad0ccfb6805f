using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The named resources of one engine: templates, text assets, sprites, clips, tile sets and any other
/// asset, registered by path ("Boards/BoardsData1") with a factory that builds its authored form. A load
/// keeps the built instance until <see cref="UnloadUnusedAssets"/> releases it; an instance nobody holds
/// any more is then rebuilt from its authored values by the next load. Textures are kept by id for the
/// display.
/// </summary>
public sealed class ResourceRegistry : IEngineSystem
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Texture>> _textureFactories = new(StringComparer.Ordinal);
    private readonly List<AssetBundle> _openBundles = [];

    internal ResourceRegistry()
    {
    }

    public static ResourceRegistry For(EngineRuntime engine) => EngineSystems.For(engine).Resources;

    public IReadOnlyList<string> Paths => _order;

    public IEnumerable<string> TextureIds => _textures.Keys.Concat(_textureFactories.Keys).Distinct();

    internal List<AssetBundle> OpenBundles => _openBundles;

    /// <summary>Registers (or replaces) the resource at <paramref name="path"/>; the factory builds its authored form.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = Normalize(path);
        if (key.Length == 0)
        {
            throw new ArgumentException("A resource needs a path.", nameof(path));
        }
        if (!_entries.ContainsKey(key))
        {
            _order.Add(key);
        }
        _entries[key] = new Entry(typeof(T), factory);
    }

    /// <summary>Registers a ready-made value (built once; a release rebuilds nothing and keeps it).</summary>
    public void RegisterValue<T>(string path, T value) where T : class
    {
        Register(path, () => value);
        _entries[Normalize(path)].Pinned = value;
    }

    public bool Contains(string path) => Find(path) is not null;

    /// <summary>The resource at the path (or, failing that, the first one whose name is the last part of it).</summary>
    public T? Load<T>(string path) where T : class
    {
        var entry = Find(path);
        if (entry is null)
        {
            Log.Warning($"Resources::Load no resource \"{path}\"");
            return null;
        }
        if (!typeof(T).IsAssignableFrom(entry.Type))
        {
            Log.Warning($"Resources::Load resource \"{path}\" is a {entry.Type.Name}, not a {typeof(T).Name}");
            return null;
        }
        return (T?)Materialize(entry, path);
    }

    public object? Load(string path) => Load<object>(path);

    /// <summary>Every resource of type T under a folder ("" for all), in registration order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        var result = new List<T>();
        foreach (var key in _order)
        {
            if (prefix.Length > 0 && !key.StartsWith(prefix + "/", StringComparison.Ordinal) && key != prefix)
            {
                continue;
            }
            var entry = _entries[key];
            if (typeof(T).IsAssignableFrom(entry.Type) && Materialize(entry, key) is T t)
            {
                result.Add(t);
            }
        }
        return [.. result];
    }

    /// <summary>Forgets the loaded instance of this asset; the next load builds it anew.</summary>
    public void Unload(object asset)
    {
        foreach (var entry in _entries.Values)
        {
            if (ReferenceEquals(entry.Strong, asset))
            {
                entry.Strong = null;
                entry.Weak = null;
            }
        }
    }

    /// <summary>
    /// Releases every loaded resource that nothing else references; returns how many were released. One
    /// still in use (held by an object or a field) stays the same instance.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        LetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var released = 0;
        foreach (var entry in _entries.Values)
        {
            if (entry.Weak is { IsAlive: false })
            {
                entry.Weak = null;
                released++;
            }
        }
        return released;
    }

    // Kept out of line so that no stack slot of the caller still holds a released instance.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void LetGo()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Strong is not null && entry.Pinned is null)
            {
                entry.Weak = new WeakReference(entry.Strong);
                entry.Strong = null;
            }
        }
    }

    // ---- textures ------------------------------------------------------------------------------------

    public void RegisterTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _textures[texture.Id] = texture;
        Rendering.DrawState.Changed();
    }

    /// <summary>A texture built on first request (pictures generated or decoded lazily).</summary>
    public void RegisterTexture(string id, Func<Texture> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        _textureFactories[id] = factory;
        _textures.Remove(id);
        Rendering.DrawState.Changed();
    }

    public bool RemoveTexture(string id)
    {
        Rendering.DrawState.Changed();
        return _textures.Remove(id) | _textureFactories.Remove(id);
    }

    /// <summary>The texture with that id, or none (logged once per call site by the caller if it matters).</summary>
    public Texture? GetTexture(string id)
    {
        if (_textures.TryGetValue(id, out var texture))
        {
            return texture;
        }
        if (_textureFactories.TryGetValue(id, out var factory))
        {
            try
            {
                texture = factory();
                _textures[id] = texture;
                return texture;
            }
            catch (Exception e)
            {
                Log.Error($"Resources::GetTexture building \"{id}\" failed: {e.Message}");
            }
        }
        return null;
    }

    void IEngineSystem.Shutdown(EngineRuntime engine)
    {
        foreach (var bundle in _openBundles.ToArray())
        {
            bundle.Unload(true);
        }
    }

    // ---- internals -----------------------------------------------------------------------------------

    internal static string Normalize(string? path) =>
        (path ?? "").Trim().Replace('\\', '/').Trim('/');

    private Entry? Find(string path)
    {
        var key = Normalize(path);
        if (_entries.TryGetValue(key, out var entry))
        {
            return entry;
        }
        if (key.Contains('/', StringComparison.Ordinal) || key.Length == 0)
        {
            return null;
        }
        foreach (var k in _order)
        {
            var slash = k.LastIndexOf('/');
            if (slash >= 0 && string.Equals(k[(slash + 1)..], key, StringComparison.Ordinal))
            {
                return _entries[k];
            }
        }
        return null;
    }

    private static object? Materialize(Entry entry, string path)
    {
        if (entry.Pinned is not null)
        {
            return entry.Pinned;
        }
        if (entry.Strong is not null)
        {
            return entry.Strong;
        }
        if (entry.Weak?.Target is { } alive)
        {
            entry.Strong = alive;
            entry.Weak = null;
            return alive;
        }
        try
        {
            entry.Strong = entry.Factory();
            return entry.Strong;
        }
        catch (Exception e)
        {
            Log.Error($"Resources::Load building \"{path}\" failed: {e.Message}");
            return null;
        }
    }

    private sealed class Entry(Type type, Func<object?> factory)
    {
        public Type Type { get; } = type;

        public Func<object?> Factory { get; } = factory;

        public object? Strong { get; set; }

        public WeakReference? Weak { get; set; }

        public object? Pinned { get; set; }
    }
}
