using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The key-value preference store: integers, floats and texts by key, kept in memory and written to one
/// file in the persistent data folder on <see cref="Flush"/>. Each write replaces the file in one step and
/// keeps the copy it replaces beside it; a damaged file is set aside and the kept copy is read instead,
/// and the damage waits in <see cref="TakeLoadProblem"/> for the game to report it.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string BackupFileName = "preferences.bak.json";

    private readonly Dictionary<string, StoredPreference> _values = new(StringComparer.Ordinal);
    private readonly string _folder;
    private bool _loaded;
    private string? _loadProblem;

    public PreferenceStore(string folder)
    {
        _folder = folder;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    public string BackupFilePath => Path.Combine(_folder, BackupFileName);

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
            AtomicFile.Write(FilePath, WriteValues, File.Exists(FilePath) ? BackupFilePath : null);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore::Flush could not write {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>What was wrong with the files when the store was read (once; none when they were sound).</summary>
    public string? TakeLoadProblem()
    {
        EnsureLoaded();
        var problem = _loadProblem;
        _loadProblem = null;
        return problem;
    }

    private void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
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

    private bool TryGet(string key, PreferenceType type, [MaybeNullWhen(false)] out StoredPreference value)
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
            // Without the file itself, the kept copy is the newest that exists.
            if (!File.Exists(BackupFilePath))
            {
                return;
            }
            if (TryRead(BackupFilePath, out var reason) is { } kept)
            {
                Use(kept);
                IsDirty = true;
                return;
            }
            _loadProblem = $"PreferenceStore::Load {BackupFilePath} is damaged ({reason}); starting empty";
            Log.Error(_loadProblem);
            return;
        }
        if (TryRead(FilePath, out var problem) is { } values)
        {
            Use(values);
            return;
        }
        var aside = $"{FilePath}.damaged-{TimeProvider.System.GetUtcNow():yyyyMMddHHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved)";
        }
        var outcome = "starting empty";
        if (File.Exists(BackupFilePath))
        {
            if (TryRead(BackupFilePath, out var backupProblem) is { } previous)
            {
                Use(previous);
                IsDirty = true;
                outcome = $"read the previous copy {BackupFilePath} ({previous.Count} entries)";
            }
            else
            {
                outcome = $"the previous copy is damaged too ({backupProblem}); starting empty";
            }
        }
        _loadProblem = $"PreferenceStore::Load {FilePath} is damaged ({problem}); kept as {aside}, {outcome}";
        Log.Error(_loadProblem);
    }

    private void Use(Dictionary<string, StoredPreference> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
    }

    private static Dictionary<string, StoredPreference>? TryRead(string path, out string problem)
    {
        problem = "";
        try
        {
            var values = new Dictionary<string, StoredPreference>(StringComparer.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                values[entry.Name] = ReadValue(entry.Value);
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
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

    // A class, not a struct: a dictionary of a struct of the engine's is compiled at run time, on the first scene.
    private sealed record StoredPreference(PreferenceType Type, int Int, float Float, string? Text);
}
