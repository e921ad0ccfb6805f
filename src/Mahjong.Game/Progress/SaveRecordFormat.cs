using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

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

    /// <summary>
    /// The main-save number, the record's last member before the end marker: a main file carries the number of
    /// the main save that wrote it, a last-bits file the number of the last main file written before it. Files
    /// written before the numbering lack it.
    /// </summary>
    public const string MainSaveKey = "_main_";

    /// <summary>The only value masked in logs and debug views: it alone opens a player's server backup.</summary>
    public const string MaskedKey = "backupID";
    public const string Mask = "***";

    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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
    /// ("_SV"), written into <paramref name="buffer"/> (twice the key's length: once per step); a step that
    /// replaces nothing copies nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<char> ShortenKey(ReadOnlySpan<char> key, Span<char> buffer)
    {
        var at = IndexOfLevelElseLvl(key, out var isFirst);
        var step = at < 0 ? key
            : isFirst ? buffer[..ReplaceAll(key, at, "level", "V_", buffer)]
            : buffer[..ReplaceAll(key, at, "lvl", "L_", buffer)];
        at = IndexOfBestTimeElseStatV(step, out isFirst);
        var second = buffer[key.Length..];
        return at < 0 ? step
            : isFirst ? second[..ReplaceAll(step, at, "bestTime", "_BT", second)]
            : second[..ReplaceAll(step, at, "statV", "_SV", second)];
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
    /// step, nine for the second); a step that replaces nothing copies nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<char> ExpandKey(ReadOnlySpan<char> key, Span<char> buffer)
    {
        var first = buffer[..(key.Length * 3)];
        var at = IndexOfShortBestTimeElseStatV(key, out var isFirst);
        var step = at < 0 ? key
            : isFirst ? first[..ReplaceAll(key, at, "_BT", "bestTime", first)]
            : first[..ReplaceAll(key, at, "_SV", "statV", first)];
        at = IndexOfShortLevelElseLvl(step, out isFirst);
        var second = buffer[(key.Length * 3)..];
        return at < 0 ? step
            : isFirst ? second[..ReplaceAll(step, at, "V_", "level", second)]
            : second[..ReplaceAll(step, at, "L_", "lvl", second)];
    }

    // Where the first word of a step first occurs, else where the second does (-1: neither), in one pass with
    // the words written out: keys are a dozen characters, for which this costs less than any general search.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfLevelElseLvl(ReadOnlySpan<char> text, out bool isLevel)
    {
        var lvl = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != 'l')
            {
                continue;
            }
            var rest = text[i..];
            if (rest.Length >= 5 && rest[1] == 'e' && rest[2] == 'v' && rest[3] == 'e' && rest[4] == 'l')
            {
                isLevel = true;
                return i;
            }
            if (lvl < 0 && rest.Length >= 3 && rest[1] == 'v' && rest[2] == 'l')
            {
                lvl = i;
            }
        }
        isLevel = false;
        return lvl;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfBestTimeElseStatV(ReadOnlySpan<char> text, out bool isBestTime)
    {
        var statV = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == 'b')
            {
                var rest = text[i..];
                if (rest.Length >= 8 && rest[1] == 'e' && rest[2] == 's' && rest[3] == 't' && rest[4] == 'T' && rest[5] == 'i' && rest[6] == 'm' && rest[7] == 'e')
                {
                    isBestTime = true;
                    return i;
                }
            }
            else if (c == 's' && statV < 0)
            {
                var rest = text[i..];
                if (rest.Length >= 5 && rest[1] == 't' && rest[2] == 'a' && rest[3] == 't' && rest[4] == 'V')
                {
                    statV = i;
                }
            }
        }
        isBestTime = false;
        return statV;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfShortBestTimeElseStatV(ReadOnlySpan<char> text, out bool isBestTime)
    {
        var statV = -1;
        for (var i = 0; i < text.Length - 2; i++)
        {
            if (text[i] != '_')
            {
                continue;
            }
            var a = text[i + 1];
            var b = text[i + 2];
            if (a == 'B' && b == 'T')
            {
                isBestTime = true;
                return i;
            }
            if (statV < 0 && a == 'S' && b == 'V')
            {
                statV = i;
            }
        }
        isBestTime = false;
        return statV;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfShortLevelElseLvl(ReadOnlySpan<char> text, out bool isLevel)
    {
        var lvl = -1;
        for (var i = 1; i < text.Length; i++)
        {
            if (text[i] != '_')
            {
                continue;
            }
            var c = text[i - 1];
            if (c == 'V')
            {
                isLevel = true;
                return i - 1;
            }
            if (lvl < 0 && c == 'L')
            {
                lvl = i - 1;
            }
        }
        isLevel = false;
        return lvl;
    }

    /// <summary>
    /// The text with every occurrence of <paramref name="old"/>, from the one at <paramref name="at"/> on to the
    /// right, replaced, into <paramref name="into"/>; its length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ReplaceAll(ReadOnlySpan<char> text, int at, string old, string replacement, Span<char> into)
    {
        var written = 0;
        while (at >= 0)
        {
            written += CopyShort(text[..at], into[written..]);
            written += CopyShort(replacement, into[written..]);
            text = text[(at + old.Length)..];
            at = IndexOfWord(text, old);
        }
        return written + CopyShort(text, into[written..]);
    }

    /// <summary>A copy of a piece of a key: a few characters, for which a loop costs less than a memory move's call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CopyShort(ReadOnlySpan<char> piece, Span<char> into)
    {
        if (piece.Length > 16)
        {
            piece.CopyTo(into);
            return piece.Length;
        }
        _ = into[..piece.Length];
        for (var i = 0; i < piece.Length; i++)
        {
            into[i] = piece[i];
        }
        return piece.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfWord(ReadOnlySpan<char> text, string word)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == word[0] && IsWordAt(text, i, word))
            {
                return i;
            }
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWordAt(ReadOnlySpan<char> text, int at, string word)
    {
        if (at > text.Length - word.Length)
        {
            return false;
        }
        for (var j = 1; j < word.Length; j++)
        {
            if (text[at + j] != word[j])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>General form, at most 7 significant digits, "." as separator, exponent below 1E-04 and from 1E+07.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryParseInt(string? text, out int value) => TryParseInt(text.AsSpan(), out value);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        // Up to nine plain digits (with a minus) cannot overflow: read here, as int.TryParse would read them.
        var digits = text.Length > 0 && text[0] == '-' ? text[1..] : text;
        if (digits.Length is > 0 and <= 9)
        {
            var n = 0;
            var plain = true;
            foreach (var c in digits)
            {
                var digit = (uint)(c - '0');
                if (digit > 9)
                {
                    plain = false;
                    break;
                }
                n = (n * 10) + (int)digit;
            }
            if (plain)
            {
                value = digits.Length < text.Length ? -n : n;
                return true;
            }
        }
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
    public static string WriteRecord(IEnumerable<KeyValuePair<string, SaveManager.StoredSettingValue>> entries, int mainSave, bool maskSecrets = false)
    {
        var line = new RecordWriter(256);
        line.Append("{\"_begin_\":1"u8);
        foreach (var (key, value) in entries)
        {
            line.Append((byte)',');
            AppendEntry(line, key, value, maskSecrets);
        }
        AppendEnd(line, mainSave);
        return line.ToString();
    }

    /// <summary>The main-save number and the end marker.</summary>
    public static void AppendEnd(RecordWriter line, int mainSave)
    {
        line.Append(",\"_main_\":"u8);
        line.AppendInt(mainSave);
        line.Append(End);
    }

    /// <summary>The longest tail <see cref="MainSaveAtTail"/> needs: the number, the end marker and a line feed.</summary>
    public const int MainSaveTailLength = 40;

    /// <summary>The main-save number at the end of a file's bytes; none when they do not end as this store ends a record.</summary>
    public static int? MainSaveAtTail(ReadOnlySpan<byte> tail)
    {
        tail = tail.TrimEnd("\n"u8);
        if (!tail.EndsWith(",\"_end_\":1}"u8))
        {
            return null;
        }
        tail = tail[..^",\"_end_\":1}"u8.Length];
        var at = tail.LastIndexOf(",\"_main_\":"u8);
        return at >= 0 && int.TryParse(tail[(at + ",\"_main_\":"u8.Length)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendEntry(RecordWriter line, string key, SaveManager.StoredSettingValue value, bool maskSecrets = false)
    {
        switch (value.type)
        {
            case SaveManager.StoredSettingValue.ValueType.PPInt:
                if (key.Length <= MaxSpanKeyLength)
                {
                    Span<char> buffer = stackalloc char[key.Length * 2];
                    AppendQuoted(line, ShortenKey(key, buffer));
                }
                else
                {
                    AppendQuoted(line, ShortenKey(key));
                }
                line.Append((byte)':');
                line.AppendInt(value.intValue);
                break;
            case SaveManager.StoredSettingValue.ValueType.PPFloat:
                AppendQuoted(line, key);
                line.Append(":{\"t\":1,\"v\":"u8);
                line.Append(FormatFloat(value.floatValue));
                line.Append((byte)'}');
                break;
            default:
                AppendQuoted(line, key);
                line.Append(":{\"t\":2,\"v\":"u8);
                AppendQuoted(line, (maskSecrets ? MaskText(key, value.stringValue) : value.stringValue) ?? "");
                line.Append((byte)'}');
                break;
        }
    }

    public static string? MaskText(string key, string? text) =>
        key == MaskedKey && !string.IsNullOrEmpty(text) ? Mask : text;

    /// <summary>The text in quotes, escaped the way JSON escapes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendQuoted(RecordWriter line, ReadOnlySpan<char> text)
    {
        line.Append((byte)'"');
        var at = IndexOfEscape(text);
        while (at >= 0)
        {
            line.Append(text[..at]);
            AppendEscaped(line, text[at]);
            text = text[(at + 1)..];
            at = IndexOfEscape(text);
        }
        line.Append(text);
        line.Append((byte)'"');
    }

    /// <summary>
    /// The first character that needs an escape: a quote, a backslash or a control character. A plain loop,
    /// so that the first save of a process does not run a generic vector search still unoptimised.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOfEscape(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c < ' ' || c == '"' || c == '\\')
            {
                return i;
            }
        }
        return -1;
    }

    private static void AppendEscaped(RecordWriter line, char c)
    {
        switch (c)
        {
            case '"':
                line.Append("\\\""u8);
                break;
            case '\\':
                line.Append("\\\\"u8);
                break;
            case '\n':
                line.Append("\\n"u8);
                break;
            case '\r':
                line.Append("\\r"u8);
                break;
            case '\t':
                line.Append("\\t"u8);
                break;
            case '\b':
                line.Append("\\b"u8);
                break;
            case '\f':
                line.Append("\\f"u8);
                break;
            default:
                line.Append("\\u00"u8);
                line.Append((byte)HexDigit(c >> 4));
                line.Append((byte)HexDigit(c & 0xF));
                break;
        }
    }

    private static char HexDigit(int nibble) => (char)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);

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
