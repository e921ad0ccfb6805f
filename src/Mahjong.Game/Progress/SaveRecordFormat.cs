using System.Buffers;
using System.Globalization;
using System.Text;
using System.Runtime.CompilerServices;

namespace Mahjong.Game.Progress;

/// <summary>
/// The one-line record of the save files: begin marker, the entries, end marker. Int keys are shortened on
/// the way out and expanded on the way in; floats use "." whatever the device's culture; texts are escaped
/// the way JSON escapes them so that no value can break the record.
/// </summary>
internal static class SaveRecordFormat
{
    public const string BeginKey = "_begin_";
    public const string EndKey = "_end_";
    public const string Begin = "{\"_begin_\":1,";
    public const string End = ",\"_end_\":1}";
    public const string EmptyRecord = "{\"_begin_\":1,\"_end_\":1}";

    /// <summary>The only value masked in logs and debug views: it alone opens a player's server backup.</summary>
    public const string MaskedKey = "backupID";
    public const string Mask = "***";

    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    public static string ShortenKey(string key)
    {
        if (key.Length > MaxSpanKeyLength)
        {
            var buffer = new char[key.Length * 2];
            return ShortenKey(key, buffer).ToString();
        }
        Span<char> stack = stackalloc char[key.Length * 2];
        var shortened = ShortenKey(key, stack);
        return shortened.SequenceEqual(key) ? key : shortened.ToString();
    }

    /// <summary>
    /// The key with "level" (else "lvl") replaced by "V_" ("L_"), then "bestTime" (else "statV") by "_BT"
    /// ("_SV"), written into <paramref name="buffer"/> (twice the key's length: once per step).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<char> ShortenKey(ReadOnlySpan<char> key, Span<char> buffer)
    {
        var first = buffer[..key.Length];
        var length = key.Contains("level", StringComparison.Ordinal) ? ReplaceAll(key, "level", "V_", first)
            : key.Contains("lvl", StringComparison.Ordinal) ? ReplaceAll(key, "lvl", "L_", first)
            : Copy(key, first);
        ReadOnlySpan<char> step = first[..length];
        var second = buffer[key.Length..];
        length = step.Contains("bestTime", StringComparison.Ordinal) ? ReplaceAll(step, "bestTime", "_BT", second)
            : step.Contains("statV", StringComparison.Ordinal) ? ReplaceAll(step, "statV", "_SV", second)
            : Copy(step, second);
        return second[..length];
    }

    /// <summary>Keys up to this length expand on the stack.</summary>
    public const int MaxSpanKeyLength = 256;

    public static string ExpandKey(string key)
    {
        if (!key.Contains('_'))
        {
            return key;
        }
        var buffer = new char[key.Length * 12];
        var expanded = ExpandKey(key, buffer);
        return expanded.SequenceEqual(key) ? key : expanded.ToString();
    }

    /// <summary>
    /// The key with "_BT" (else "_SV") replaced by "bestTime" ("statV"), then "V_" (else "L_") by "level"
    /// ("lvl"), written into <paramref name="buffer"/> (twelve times the key's length: three for the first
    /// step, nine for the second).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<char> ExpandKey(ReadOnlySpan<char> key, Span<char> buffer)
    {
        var first = buffer[..(key.Length * 3)];
        var length = key.Contains("_BT", StringComparison.Ordinal) ? ReplaceAll(key, "_BT", "bestTime", first)
            : key.Contains("_SV", StringComparison.Ordinal) ? ReplaceAll(key, "_SV", "statV", first)
            : Copy(key, first);
        ReadOnlySpan<char> step = first[..length];
        var second = buffer[(key.Length * 3)..];
        length = step.Contains("V_", StringComparison.Ordinal) ? ReplaceAll(step, "V_", "level", second)
            : step.Contains("L_", StringComparison.Ordinal) ? ReplaceAll(step, "L_", "lvl", second)
            : Copy(step, second);
        return second[..length];
    }

    private static int Copy(ReadOnlySpan<char> text, Span<char> into)
    {
        text.CopyTo(into);
        return text.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ReplaceAll(ReadOnlySpan<char> text, string old, string replacement, Span<char> into)
    {
        var written = 0;
        while (true)
        {
            var at = text.IndexOf(old, StringComparison.Ordinal);
            if (at < 0)
            {
                text.CopyTo(into[written..]);
                return written + text.Length;
            }
            text[..at].CopyTo(into[written..]);
            written += at;
            replacement.CopyTo(into[written..]);
            written += replacement.Length;
            text = text[(at + old.Length)..];
        }
    }

    /// <summary>General form, at most 7 significant digits, "." as separator, exponent below 1E-04 and from 1E+07.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryParseInt(string? text, out int value) => TryParseInt(text.AsSpan(), out value);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d))
        {
            return false;
        }
        // A fractional part is cut off; values beyond the int range saturate.
        value = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        return true;
    }

    /// <summary>The whole record line (without the line feed) of a table.</summary>
    public static string WriteRecord(IEnumerable<KeyValuePair<string, SaveManager.StoredSettingValue>> entries, bool maskSecrets = false)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"_begin_\":1");
        foreach (var (key, value) in entries)
        {
            sb.Append(',');
            AppendEntry(sb, key, value, maskSecrets);
        }
        sb.Append(End);
        return sb.ToString();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendEntry(StringBuilder sb, string key, SaveManager.StoredSettingValue value, bool maskSecrets = false)
    {
        switch (value.type)
        {
            case SaveManager.StoredSettingValue.ValueType.PPInt:
                if (key.Length <= MaxSpanKeyLength)
                {
                    Span<char> buffer = stackalloc char[key.Length * 2];
                    AppendQuoted(sb, ShortenKey(key, buffer));
                }
                else
                {
                    AppendQuoted(sb, ShortenKey(key));
                }
                sb.Append(':');
                sb.Append(CultureInfo.InvariantCulture, $"{value.intValue}");
                break;
            case SaveManager.StoredSettingValue.ValueType.PPFloat:
                AppendQuoted(sb, key);
                sb.Append(":{\"t\":1,\"v\":");
                sb.Append(FormatFloat(value.floatValue));
                sb.Append('}');
                break;
            default:
                AppendQuoted(sb, key);
                sb.Append(":{\"t\":2,\"v\":");
                AppendQuoted(sb, (maskSecrets ? MaskText(key, value.stringValue) : value.stringValue) ?? "");
                sb.Append('}');
                break;
        }
    }

    public static string? MaskText(string key, string? text) =>
        key == MaskedKey && !string.IsNullOrEmpty(text) ? Mask : text;

    public static void AppendQuoted(StringBuilder sb, string text) => AppendQuoted(sb, text.AsSpan());

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendQuoted(StringBuilder sb, ReadOnlySpan<char> text)
    {
        sb.Append('"');
        if (!text.ContainsAny(NeedsEscape))
        {
            sb.Append(text).Append('"');
            return;
        }
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Reads one member of a record into a key and an entry. False for a member that holds no usable entry
    /// (a float whose value is missing or not a number, an object without a value, a bare word).
    /// </summary>
    public static bool TryReadMember(string name, RecordNode node, out string key, out SaveManager.StoredSettingValue? value)
    {
        if (node.Kind == RecordNodeKind.Number)
        {
            key = ExpandKey(name);
            value = TryParseInt(node.Value, out var i) ? new SaveManager.StoredSettingValue(i) : null;
            return value is not null;
        }
        key = name;
        value = null;
        if (!node.IsContainer)
        {
            return false;
        }
        var t = node["t"];
        var v = node["v"];
        if (v is null || v.IsContainer)
        {
            return false;
        }
        if (t is { IsContainer: false } && t.Value == "1")
        {
            if (!TryParseFloat(v.Value, out var f))
            {
                return false;
            }
            value = new SaveManager.StoredSettingValue(f);
            return true;
        }
        value = new SaveManager.StoredSettingValue(v.Value);
        return true;
    }
}
