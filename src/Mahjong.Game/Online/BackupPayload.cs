using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Xml;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Online;

/// <summary>
/// The backup's payload: one line of XML under "zrk", one element per stored value, named by its key. The
/// writer reads the progress through <see cref="LevelManager"/>; the reader checks a whole payload into a
/// <see cref="RestoreData"/> before anything of the store is touched.
/// </summary>
public static class BackupPayload
{
    public const string Root = "zrk";

    /// <summary>The largest payload a restore reads; the backup of every board won is under 2 MB.</summary>
    public const int MaxPayloadChars = 6 * 1024 * 1024;

    /// <summary>The most elements a payload may hold: twice those of a backup of every level's every value.</summary>
    public const int MaxPayloadElements = 100_000;

    /// <summary>The highest level number a per-level element may carry when read back.</summary>
    public const int MaxLevelNumber = 99_999;

    public enum Kind
    {
        PPInt = 0,
        PPFloat = 1,
        PPString = 2,
    }

    /// <summary>The single keys, in payload order, with their kinds.</summary>
    public static readonly IReadOnlyList<(string Key, Kind Kind)> SingleKeys =
    [
        ("os", Kind.PPString), ("sv", Kind.PPString), ("rateButtonClicks", Kind.PPInt), ("playBtnClick", Kind.PPInt),
        ("firstLaunch", Kind.PPString), ("backupID", Kind.PPString), ("GDPR_npa", Kind.PPString), ("moreStatOn", Kind.PPInt),
        ("isFirstBoardPlayed", Kind.PPInt), ("soundVolume", Kind.PPFloat), ("musicVolume", Kind.PPFloat), ("dimBtnFound", Kind.PPInt),
        ("rotBtnFound", Kind.PPInt), ("swapTlBtnFound", Kind.PPInt), ("hintBtnFound", Kind.PPInt), ("sflBtnFound", Kind.PPInt),
        ("lastPlayedLevelNumber", Kind.PPInt), ("helpOpened", Kind.PPInt), ("stoneSaturation", Kind.PPFloat), ("saturation", Kind.PPFloat),
        ("bgrSaturation", Kind.PPFloat), ("dynamicScalingOn", Kind.PPInt), ("showNumOfRemainingTiles", Kind.PPInt), ("altBreakingSound", Kind.PPInt),
        ("onlyUseSelTileSet", Kind.PPInt), ("selectedTileSetName", Kind.PPString), ("backgroundSounds", Kind.PPInt), ("particlesOn", Kind.PPInt),
        ("randomizeOnRestart", Kind.PPInt), ("hasSwitchedToNonPrefs", Kind.PPInt), ("altNoMovesPopupSnd", Kind.PPInt),
        ("rate_dialog_player_has_rated", Kind.PPString), ("appOpenPct", Kind.PPInt), ("appOpenOnForThisUser", Kind.PPInt), ("rewIntPct", Kind.PPInt),
        ("rewIntOnForThisUser", Kind.PPInt), ("backupDate", Kind.PPString), ("averageFPS", Kind.PPInt), ("backupPromptDate", Kind.PPString),
        ("hasBackedUp", Kind.PPInt), ("previousMusicIndex", Kind.PPInt), ("beatenRmvd", Kind.PPInt), ("unlockRmvd", Kind.PPInt),
        ("losesRmvd", Kind.PPInt), ("starRmvd", Kind.PPInt), ("hasPromptedToBackupAfterError", Kind.PPInt), ("inAppReviewPromptDate", Kind.PPString),
        ("svMgrCvtCount", Kind.PPInt), ("svMgrRvtCount", Kind.PPInt), ("svMgrCvtDate", Kind.PPString), ("audioPatchOn", Kind.PPInt),
    ];

    /// <summary>Single keys a backup carries that a restore leaves out: they belong to this device or to the backup itself.</summary>
    public static readonly IReadOnlySet<string> NotRestored = new HashSet<string>(StringComparer.Ordinal)
    {
        "sv", "backupID", "hasSwitchedToNonPrefs", "backupDate", "hasBackedUp", "beatenRmvd", "unlockRmvd", "losesRmvd", "starRmvd",
    };

    /// <summary>A per-level family: key = prefix + level number + suffix; the obsolete ones only while unused data is kept.</summary>
    public sealed record Family(string Prefix, string Suffix, bool Obsolete, string RestoreMessage);

    public static readonly IReadOnlyList<Family> AllFamilies =
    [
        new("level", "isBeaten", true, "Restoring Levels"),
        new("level", "isUnlocked", true, "Restoring Level Status"),
        new("level", "wins", false, "Restoring Wins"),
        new("level", "loses", true, "Restoring Loses"),
        new("level", "stars", true, "Restoring Stars"),
        new("lvl", "sfl", false, "Restoring Shuffles Usage"),
        new("lvl", "hint", false, "Restoring Hints Usage"),
        new("lvl", "dim", false, "Restoring Highlights Usage"),
        new("lvl", "statV", false, "Restoring Data Versions"),
        new("prv", "bst", false, "Restoring Achivements"),
        new("level", "bestTime", false, "Restoring Best Times"),
        new("level", "testData", false, "Restoring Extra Data"),
    ];

    /// <summary>The families written and read with the current switch of unused data.</summary>
    public static IReadOnlyList<Family> Families => [.. AllFamilies.Where(f => !f.Obsolete || !LevelManager.DELETE_UNUSED_DATA)];

    /// <summary>The last level number a family's walk visits.</summary>
    public static int LoopCount(Family family) => family.Suffix == "testData" ? LevelManager.testDataCount : SaveManager.CHECK_BOARDS_LIMIT_COUNT;

    // ---- writing ------------------------------------------------------------------------------------------

    /// <summary>Appends the element of each single key the store holds.</summary>
    public static void AppendSingleKeys(StringBuilder payload)
    {
        foreach (var (key, kind) in SingleKeys)
        {
            AppendStored(payload, key, kind);
        }
    }

    /// <summary>Appends the achievement keys the store holds, as integers.</summary>
    public static void AppendAchievements(StringBuilder payload)
    {
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            AppendStored(payload, key, Kind.PPInt);
        }
    }

    /// <summary>Appends the levels <paramref name="from"/> to <paramref name="to"/> of a family whose stored value is 0 or more.</summary>
    public static void AppendLevels(StringBuilder payload, Family family, int from, int to)
    {
        for (var n = from; n <= to; n++)
        {
            var key = family.Prefix + n.ToString(CultureInfo.InvariantCulture) + family.Suffix;
            var value = LevelManager.GetInt(key, -1, false);
            if (value >= 0)
            {
                AppendElement(payload, key, value.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void AppendStored(StringBuilder payload, string key, Kind kind)
    {
        if (!LevelManager.HasKey(key))
        {
            return;
        }
        switch (kind)
        {
            case Kind.PPInt:
                AppendElement(payload, key, LevelManager.GetInt(key, 0, false).ToString(CultureInfo.InvariantCulture));
                break;
            case Kind.PPFloat:
                AppendElement(payload, key, FloatText(LevelManager.GetFloat(key, 0f, false)));
                break;
            default:
                var text = LevelManager.GetString(key, "", false);
                // Stored texts hold only these characters; anything else would break the element, so it is left out.
                Debug.Assert(IsPlainText(text), "a stored text holds a character the payload cannot carry: " + key);
                if (IsPlainText(text))
                {
                    AppendElement(payload, key, text);
                }
                else
                {
                    Log.Warning("BackupPayload left out " + key + ": its text holds a character the payload cannot carry");
                }
                break;
        }
    }

    /// <summary>A float as the payload writes it: up to seven significant digits, "." whatever the culture.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Letters, digits, space and - . / : _ only.</summary>
    public static bool IsPlainText(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '.' or '/' or ':' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    private static void AppendElement(StringBuilder payload, string key, string value) =>
        payload.Append('<').Append(key).Append('>').Append(value).Append("</").Append(key).Append('>');

    // ---- reading ------------------------------------------------------------------------------------------

    /// <summary>
    /// Parses a payload. Null (and the reason) for one that is too large, does not parse, carries a DTD, has
    /// another root, nested elements or too many, or holds neither the version nor a per-level value; otherwise the root, whose values
    /// <see cref="ReadSingleKeys"/> and the per-level walks take. It touches no engine state, so it may run on a worker.
    /// </summary>
    public static XElement? Parse(string? xml, out string error) => Parse(xml, out error, out _);

    /// <inheritdoc cref="Parse(string?, out string)"/>
    /// <param name="refused">
    /// Whether a null came for a payload that was read but is no game's progress (too large, another root, nested,
    /// without progress) rather than for one that is empty or does not parse.
    /// </param>
    public static XElement? Parse(string? xml, out string error, out bool refused)
    {
        error = "";
        refused = true;
        if (string.IsNullOrEmpty(xml))
        {
            error = "The backup holds no data.";
            refused = false;
            return null;
        }
        if (xml.Length > MaxPayloadChars)
        {
            error = "The backup is larger than any game's progress.";
            return null;
        }
        XDocument document;
        try
        {
            // The root and its values: nothing a backup writes is nested deeper.
            document = SafeXml.Parse(xml, maxDepth: 2, MaxPayloadElements);
        }
        catch (XmlException e)
        {
            error = e.Message;
            refused = false;
            return null;
        }
        var root = document.Root;
        if (root is null || root.Name.LocalName != Root || root.Name.NamespaceName.Length > 0)
        {
            error = "The backup's data is not a game's progress.";
            return null;
        }
        if (root.Elements().Any(e => e.HasElements || e.HasAttributes))
        {
            error = "The backup's data is damaged.";
            return null;
        }
        // Every backup carries the version it was written by and, once a board is played, per-level values; a
        // payload with neither is no backup, and restoring it would wipe the progress for nothing.
        if (!root.Elements().Any(e => CarriedByEveryBackup(e.Name.LocalName)))
        {
            error = "The backup holds no progress.";
            return null;
        }
        refused = false;
        return root;
    }

    private static bool CarriedByEveryBackup(string name) =>
        name == SaveManager.KEY_SAVE_VERSION || AllFamilies.Any(family => IsLevelKey(name, family));

    /// <summary>The single keys and achievements a restore writes, in restore order; values of the wrong kind are skipped.</summary>
    public static void ReadSingleKeys(XElement root, RestoreData data)
    {
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var element in root.Elements())
        {
            if (SingleAndAchievementKeys.Contains(element.Name.LocalName))
            {
                first.TryAdd(element.Name.LocalName, element.Value);
            }
        }
        foreach (var (key, kind) in SingleKeys)
        {
            if (!NotRestored.Contains(key) && first.TryGetValue(key, out var text))
            {
                data.Add(key, kind, text);
            }
        }
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            if (first.TryGetValue(key, out var text))
            {
                data.Add(key, Kind.PPInt, text);
            }
        }
    }

    private static readonly IReadOnlySet<string> SingleAndAchievementKeys =
        new HashSet<string>([.. SingleKeys.Select(k => k.Key), .. SaveManager.KEY_ACHIEVEMENTS_ARRAY], StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> is the family's key of a level: prefix, a decimal number, suffix.</summary>
    public static bool IsLevelKey(string name, Family family)
    {
        if (name.Length <= family.Prefix.Length + family.Suffix.Length
            || !name.StartsWith(family.Prefix, StringComparison.Ordinal) || !name.EndsWith(family.Suffix, StringComparison.Ordinal))
        {
            return false;
        }
        var number = name.AsSpan(family.Prefix.Length, name.Length - family.Prefix.Length - family.Suffix.Length);
        return number.Length <= 5 && !number.ContainsAnyExceptInRange('0', '9')
            && int.Parse(number, NumberStyles.None, CultureInfo.InvariantCulture) <= MaxLevelNumber;
    }

    /// <summary>Reads one integer as the payload writes it (white space and a sign allowed).</summary>
    public static bool TryReadInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static readonly NumberFormatInfo CommaDecimals = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = "." };

    /// <summary>Reads one float: "." first, then the comma form older writers used; only finite values.</summary>
    public static bool TryReadFloat(string text, out float value)
    {
        const NumberStyles Style = NumberStyles.Float;
        var read = float.TryParse(text, Style, CultureInfo.InvariantCulture, out value)
            || float.TryParse(text, Style, CommaDecimals, out value);
        return read && float.IsFinite(value);
    }
}

/// <summary>
/// The values a restore writes, checked and in their order: the staging copy, which writes nothing to the
/// store until it is applied.
/// </summary>
public sealed class RestoreData
{
    private readonly List<(string Key, BackupPayload.Kind Kind, int Int, float Float, string Text)> _values = [];

    public int Count => _values.Count;

    /// <summary>Values that were not of their key's kind and were left out.</summary>
    public int Skipped { get; private set; }

    /// <summary>Adds a value when it reads as its kind; an empty text is left out (the key stays absent).</summary>
    public void Add(string key, BackupPayload.Kind kind, string text)
    {
        switch (kind)
        {
            case BackupPayload.Kind.PPInt when BackupPayload.TryReadInt(text, out var i):
                _values.Add((key, kind, i, 0f, ""));
                return;
            case BackupPayload.Kind.PPFloat when BackupPayload.TryReadFloat(text, out var f):
                _values.Add((key, kind, 0, f, ""));
                return;
            case BackupPayload.Kind.PPString when text.Length > 0 && BackupPayload.IsPlainText(text):
                _values.Add((key, kind, 0, 0f, text));
                return;
            case BackupPayload.Kind.PPString when text.Length == 0:
                return;
        }
        Skipped++;
        Log.Debug("found " + key + " with unparseable value");
    }

    /// <summary>Writes every value through <see cref="LevelManager"/>, in order.</summary>
    public void Apply() => Apply(0, _values.Count);

    /// <summary>Writes the values from <paramref name="start"/> on, at most <paramref name="count"/>; returns the index after the last written.</summary>
    public int Apply(int start, int count)
    {
        var end = Math.Min(_values.Count, start + count);
        for (var n = start; n < end; n++)
        {
            var (key, kind, i, f, text) = _values[n];
            switch (kind)
            {
                case BackupPayload.Kind.PPInt:
                    LevelManager.SetInt(key, i);
                    break;
                case BackupPayload.Kind.PPFloat:
                    LevelManager.SetFloat(key, f);
                    break;
                default:
                    LevelManager.SetString(key, text);
                    break;
            }
        }
        return end;
    }
}
