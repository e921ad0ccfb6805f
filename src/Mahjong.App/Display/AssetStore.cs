namespace Mahjong.App.Display;

/// <summary>
/// The files the page fetches once each (texture pictures, sound clips, fonts), by a small number that
/// frames and events carry. Keys are the engine's own ids; the bytes are made on the first request.
/// Registration happens on the engine's thread, requests on the server's. Once served, a file's bytes are
/// held weakly and made again if asked for after the collector took them (a reloaded page), so files the
/// page no longer shows (thumbnails paged far away) do not add up.
/// </summary>
internal sealed class AssetStore
{
    private readonly Lock _lock = new();
    private readonly Dictionary<(AssetKind Kind, string Key), int> _ids = [];
    private readonly List<Entry> _entries = [];

    /// <summary>The number of a file, registering it with the function that makes its bytes (null: not available).</summary>
    /// <param name="makeNow">Starts making a newly registered file's bytes on a worker at once, for a file the page
    /// is about to ask for (a texture of a frame being sent); its request then waits for that work, if still going.</param>
    public int Register(AssetKind kind, string key, Func<byte[]?> content, bool makeNow = false)
    {
        Entry entry;
        int id;
        lock (_lock)
        {
            if (_ids.TryGetValue((kind, key), out id))
            {
                return id;
            }
            id = _entries.Count + 1;
            entry = new Entry(kind, key, content);
            _entries.Add(entry);
            _ids[(kind, key)] = id;
        }
        if (makeNow)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static e => e.Make(), entry, preferLocal: false);
        }
        return id;
    }

    /// <summary>Whether a file of that number is registered.</summary>
    public bool Exists(int id)
    {
        lock (_lock)
        {
            return id >= 1 && id <= _entries.Count;
        }
    }

    public bool TryGetId(AssetKind kind, string key, out int id)
    {
        lock (_lock)
        {
            return _ids.TryGetValue((kind, key), out id);
        }
    }

    /// <summary>The bytes and content type of a registered file; false for an unknown number or a file that cannot be made.</summary>
    public bool TryGet(AssetKind kind, int id, out byte[] bytes, out string contentType)
    {
        bytes = [];
        contentType = "";
        Entry entry;
        lock (_lock)
        {
            if (id < 1 || id > _entries.Count || _entries[id - 1].Kind != kind)
            {
                return false;
            }
            entry = _entries[id - 1];
        }
        var made = entry.Serve();
        if (made is null)
        {
            return false;
        }
        bytes = made;
        contentType = ContentType(kind, made);
        return true;
    }

    // A texture is a PNG made here or a picture's own file, PNG or JPEG.
    private static string ContentType(AssetKind kind, byte[] bytes) => kind switch
    {
        AssetKind.Texture => bytes is [0xFF, 0xD8, ..] ? "image/jpeg" : "image/png",
        AssetKind.Audio => "audio/wav",
        AssetKind.Font => "font/ttf",
        _ => "application/octet-stream",
    };

    private sealed class Entry(AssetKind kind, string key, Func<byte[]?> content)
    {
        private readonly Lock _lock = new();
        private byte[]? _bytes;
        private WeakReference<byte[]>? _served;

        public AssetKind Kind { get; } = kind;

        public string Key { get; } = key;

        // Bytes that fail to be made ahead are left unmade: the request tries again and reports the failure.
        public void Make()
        {
            try
            {
                Get();
            }
            catch (Exception)
            {
                // Reported by the request.
            }
        }

        /// <summary>The bytes, made when not held; kept until served.</summary>
        public byte[]? Get()
        {
            lock (_lock)
            {
                if (_bytes is null && !(_served?.TryGetTarget(out _bytes) ?? false))
                {
                    _bytes = content();
                }
                return _bytes;
            }
        }

        /// <summary>The bytes for a request; from then on held weakly.</summary>
        public byte[]? Serve()
        {
            lock (_lock)
            {
                var bytes = Get();
                if (bytes is not null)
                {
                    _served = new WeakReference<byte[]>(bytes);
                    _bytes = null;
                }
                return bytes;
            }
        }
    }
}
