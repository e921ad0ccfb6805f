using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The key-value preference store: integers, floats and texts by key, kept in memory and written to one
/// file in the persistent data folder on <see cref="Flush"/>. Each write replaces the file in one step and
/// keeps the copy it replaces beside it. The file is read entry by entry: a damaged file keeps every entry
/// that reads, is set aside as it was, and the kept copy fills in the entries the damage took; the damage
/// waits in <see cref="TakeLoadProblem"/> for the game to report it.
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
            var kept = Read(BackupFilePath);
            Use(kept.Values);
            IsDirty = kept.Values.Count > 0;
            if (kept.Problem() is { } keptProblem)
            {
                _loadProblem = WithinFolder($"PreferenceStore::Load {BackupFileName} is damaged ({keptProblem}); read {kept.Values.Count} entries");
                Log.Error(_loadProblem);
            }
            return;
        }
        var read = Read(FilePath);
        Use(read.Values);
        if (read.Problem() is not { } problem)
        {
            return;
        }
        // The readable entries are written back at the next flush; the damaged file stays beside them as it was.
        IsDirty = true;
        var aside = $"{FilePath}.damaged-{TimeProvider.System.GetUtcNow():yyyyMMddHHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved)";
        }
        var outcome = read.Values.Count == 1 ? "kept the 1 entry that reads" : $"kept the {read.Values.Count} entries that read";
        if (File.Exists(BackupFilePath))
        {
            // The previous copy fills in what the damage took: the entries that did not read, and after a break
            // in the file every entry the file no longer reaches.
            var previous = Read(BackupFilePath);
            var filled = 0;
            foreach (var (key, value) in previous.Values)
            {
                if (read.Unreadable.ContainsKey(key) || (read.Broken is not null && !read.Values.ContainsKey(key)))
                {
                    _values[key] = value;
                    filled++;
                }
            }
            outcome += $", read the previous copy {BackupFileName} for {filled} more";
            if (previous.Problem() is { } previousProblem)
            {
                outcome += $" (it is damaged too: {previousProblem})";
            }
        }
        _loadProblem = WithinFolder($"PreferenceStore::Load {FileName} is damaged ({problem}); kept as {Path.GetFileName(aside)}, {outcome}");
        Log.Error(_loadProblem);
    }

    /// <summary>
    /// The text with the data folder left out of every path in it (a reader's message may name one): the problem
    /// goes into error reports, which name files within the data folder and never the player's home.
    /// </summary>
    private string WithinFolder(string text)
    {
        foreach (var folder in new[] { Path.GetFullPath(_folder), _folder }.Select(Path.TrimEndingDirectorySeparator).Where(f => f.Length > 0))
        {
            text = text.Replace(folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal).Replace(folder, ".", StringComparison.Ordinal);
        }
        return text;
    }

    private void Use(Dictionary<string, StoredPreference> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
    }

    /// <summary>
    /// Reads a file entry by entry: an entry that does not read is set aside with its reason, and a file that
    /// breaks off (cut short, not JSON past some point) keeps every whole entry before the break.
    /// </summary>
    private static FileRead Read(string path)
    {
        var read = new FileRead();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read.Broken = e.Message;
            return read;
        }
        // A file saved by an editor may begin with a byte-order mark, which the reader does not take.
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        var reader = new Utf8JsonReader(text);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                read.Broken = "it holds no object of entries";
                return read;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = ReadText(ref reader);
                reader.Read();
                var stored = ReadValue(ref reader, out var reason);
                if (key is null)
                {
                    read.Unreadable[$"(entry {read.Values.Count + read.Unreadable.Count + 1})"] = "its name is not valid text";
                }
                else if (stored is not null)
                {
                    read.Values[key] = stored;
                    read.Unreadable.Remove(key);
                }
                else
                {
                    read.Values.Remove(key);
                    read.Unreadable[key] = reason;
                }
            }
            if (reader.Read())
            {
                read.Broken = "it goes on after its entries";
            }
        }
        catch (JsonException e)
        {
            read.Broken = "it breaks off: " + e.Message;
        }
        return read;
    }

    /// <summary>The text of a name or a string; null for one that holds a lone surrogate, which no text holds.</summary>
    private static string? ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// One stored value, read from its first token to its last; null, with the reason, when it does not read.
    /// An object's "int" decides before its "float", and that before its "string".
    /// </summary>
    private static StoredPreference? ReadValue(ref Utf8JsonReader reader, out string reason)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reason = $"it is {Describe(ref reader)}, not an object";
            reader.Skip();
            return null;
        }
        reason = "it has no int, float or string value";
        StoredPreference? value = null;
        var decidedBy = int.MaxValue;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.ValueTextEquals("int"u8) ? 0 : reader.ValueTextEquals("float"u8) ? 1 : reader.ValueTextEquals("string"u8) ? 2 : -1;
            reader.Read();
            if (member >= 0 && member <= decidedBy)
            {
                decidedBy = member;
                value = ReadMember(ref reader, member, out reason);
            }
            reader.Skip();
        }
        return value;
    }

    private static StoredPreference? ReadMember(ref Utf8JsonReader reader, int member, out string reason)
    {
        reason = "";
        switch (member)
        {
            case 0:
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var whole))
                {
                    return new StoredPreference(PreferenceType.Int, whole, 0f, null);
                }
                reason = $"its int is {Describe(ref reader)}, not a whole number in range";
                return null;
            case 1:
                if (reader.TokenType == JsonTokenType.String
                    && float.TryParse(ReadText(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                {
                    return new StoredPreference(PreferenceType.Float, 0, number, null);
                }
                reason = $"its float is {Describe(ref reader)}, not a number's text";
                return null;
            default:
                if (reader.TokenType == JsonTokenType.String && ReadText(ref reader) is { } text)
                {
                    return new StoredPreference(PreferenceType.String, 0, 0f, text);
                }
                reason = $"its string is {Describe(ref reader)}, not a valid text";
                return null;
        }
    }

    // What a value is, short enough for a log line.
    private static string Describe(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            return reader.TokenType == JsonTokenType.StartObject ? "an object" : "an array";
        }
        const int MaxShown = 24;
        var raw = reader.ValueSpan;
        var shown = Shown(Encoding.UTF8.GetString(raw[..Math.Min(raw.Length, MaxShown)]), MaxShown) + (raw.Length > MaxShown ? "..." : "");
        return reader.TokenType == JsonTokenType.String ? $"\"{shown}\"" : shown;
    }

    private static string Quote(string key) => $"\"{Shown(key, 60)}\"";

    /// <summary>Text from the file as one log line shows it: cut short, and no control character left to break the line.</summary>
    private static string Shown(string text, int max)
    {
        var shown = new StringBuilder(Math.Min(text.Length, max) + 3);
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, max)))
        {
            shown.Append(char.IsControl(c) ? ' ' : c);
        }
        return text.Length > max ? shown.Append("...").ToString() : shown.ToString();
    }

    private sealed class FileRead
    {
        public Dictionary<string, StoredPreference> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>The entries that did not read, with the reason of each.</summary>
        public Dictionary<string, string> Unreadable { get; } = new(StringComparer.Ordinal);

        /// <summary>Why the file breaks off before its end; null when it is whole.</summary>
        public string? Broken { get; set; }

        /// <summary>What was wrong, in a few words for one log line; null when nothing was.</summary>
        public string? Problem()
        {
            if (Unreadable.Count == 0)
            {
                return Broken;
            }
            const int Named = 3;
            var named = string.Join(", ", Unreadable.Take(Named).Select(p => $"{Quote(p.Key)}: {p.Value}"));
            var more = Unreadable.Count > Named ? $" and {Unreadable.Count - Named} more" : "";
            var entries = Unreadable.Count == 1 ? "1 entry does not read" : $"{Unreadable.Count} entries do not read";
            return $"{entries}: {named}{more}" + (Broken is null ? "" : $"; then {Broken}");
        }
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
