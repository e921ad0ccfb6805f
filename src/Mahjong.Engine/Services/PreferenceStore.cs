using System.Globalization;
using System.Text.Json;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The key-value preference store: integers, floats and texts by key, kept in memory and written to one
/// file in the persistent data folder on <see cref="Flush"/>. The file is written to a temporary name and
/// renamed; a damaged file is set aside, logged and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, StoredPreference> _values = new(StringComparer.Ordinal);
    private readonly string _folder;
    private bool _loaded;

    public PreferenceStore(string folder)
    {
        _folder = folder;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>True while there are changes not yet flushed to disk.</summary>
    public bool IsDirty { get; private set; }

    public int Count
    {
        get
        {
            EnsureLoaded();
            return _values.Count;
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            EnsureLoaded();
            return [.. _values.Keys];
        }
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceType.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceType.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new StoredPreference(PreferenceType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new StoredPreference(PreferenceType.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new StoredPreference(PreferenceType.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store to disk when it has changed. Returns false (and logs) when writing failed.</summary>
    public bool Flush()
    {
        EnsureLoaded();
        if (!IsDirty)
        {
            return true;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var temp = FilePath + ".tmp";
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteStartObject(key);
                    switch (value.Type)
                    {
                        case PreferenceType.Int:
                            writer.WriteNumber("int", value.Int);
                            break;
                        case PreferenceType.Float:
                            writer.WriteString("float", value.Float.ToString("R", CultureInfo.InvariantCulture));
                            break;
                        default:
                            writer.WriteString("string", value.Text);
                            break;
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore::Flush could not write {FilePath}: {e.Message}");
            return false;
        }
    }

    private bool TryGet(string key, PreferenceType type, out StoredPreference value)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out value) && value.Type == type;
    }

    private void Set(string key, StoredPreference value)
    {
        EnsureLoaded();
        _values[key] = value;
        IsDirty = true;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                _values[entry.Name] = ReadValue(entry.Value);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            _values.Clear();
            var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not be moved)";
            }
            Log.Error($"PreferenceStore::Load {FilePath} is damaged ({e.Message}); kept as {aside}, starting empty");
        }
    }

    private static StoredPreference ReadValue(JsonElement element)
    {
        if (element.TryGetProperty("int", out var i))
        {
            return new StoredPreference(PreferenceType.Int, i.GetInt32(), 0f, null);
        }
        if (element.TryGetProperty("float", out var f))
        {
            return new StoredPreference(PreferenceType.Float, 0, float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
        }
        if (element.TryGetProperty("string", out var s))
        {
            return new StoredPreference(PreferenceType.String, 0, 0f, s.GetString() ?? "");
        }
        throw new FormatException("an entry has no int, float or string value");
    }

    private enum PreferenceType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct StoredPreference(PreferenceType Type, int Int, float Float, string? Text);
}
