/*
 * Pins the text format of the save record, both as SaveManager writes it and as RecordReader reads
 * it. Writing tests set keys, run a main save and compare the file with a literal record; several
 * then load it again. Reading tests feed text straight to RecordReader, which either builds a
 * RecordNode tree through Parse or fills a RecordTableSink in budgeted steps, and the two results
 * must agree. Key shortening is checked against plain string replacement.
 */
using System.Globalization;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class SaveRecordFormatTests : ProgressFixture
{
    /// <summary>
    /// Entries stand in the order in which the first test sets them. An int is a bare number under
    /// a shortened key, while a text has tag 2 and a float tag 1. The number of the main save is
    /// absent here, so tests pass the text through Numbered before comparing it with a file.
    /// </summary>
    private const string Example =
        "{\"_begin_\":1,\"os\":{\"t\":2,\"v\":\"and\"},\"soundVolume\":{\"t\":1,\"v\":0.5},\"V_12wins\":3,\"V_12_BT\":95310,"
        + "\"L_12hint\":1,\"L_12_SV\":2,\"prv12bst\":101200,\"_end_\":1}";

    [Fact]
    public void A_main_save_writes_the_record_byte_for_byte()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetString("os", "and");
        sm.SetFloat("soundVolume", 0.5f);
        sm.SetInt("level12wins", 3);
        sm.SetInt("level12bestTime", 95310);
        sm.SetInt("lvl12hint", 1);
        sm.SetInt("lvl12statV", 2);
        sm.SetInt("prv12bst", 101200);

        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        // Comparing bytes instead of text also catches a byte order mark or a changed line ending.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Numbered(Example, 1) + "\n"), File.ReadAllBytes(sm.MainFilePath));
        Assert.Equal(["saved"], Events);
    }

    /// <summary>
    /// The key has 311 characters with one word to shorten in its middle and one at its end, giving
    /// 306 once shortened.
    /// </summary>
    private static readonly string LongKey = "x" + new string('y', 150) + "level" + new string('z', 150) + "statV";

    /// <summary>Entries that test the edges of the writing: escapes, characters beyond ASCII, broken surrogates, keys that shorten twice.</summary>
    private static readonly (string Key, object? Value)[] EdgeEntries =
    [
        ("say", "q\"b\\s/\n\r\t\b\f\u0001\u001f end"),
        ("uni", "\u00e9\u20ac\ud83d\ude00"),
        ("lone", "a\ud800\n\udc00b\ud83d"),
        ("none", null),
        ("backupID", "secret"),
        ("levellevel3bestTimebestTime", -5),
        ("statlevelV", 1),
        ("lvlevel", 2),
        ("lvl9statVstatV", 3),
        ("k\"ey\u00fc_level", 4),
        ("V_L__BT", 6),
        (LongKey, int.MinValue),
        ("max", int.MaxValue),
        ("level8speed", 1e-5f),
        ("nan", float.NaN),
        ("negativeZero", -0f),
        ("big", 12345678f),
    ];

    /// <summary>The record of <see cref="EdgeEntries"/> as the store has always written it.</summary>
    private static readonly string EdgeRecord =
        "{\"_begin_\":1,\"say\":{\"t\":2,\"v\":\"q\\\"b\\\\s/\\n\\r\\t\\b\\f\\u0001\\u001f end\"},\"uni\":{\""
        + "t\":2,\"v\":\"\u00e9\u20ac\ud83d\ude00\"},\"lone\":{\"t\":2,\"v\":\"a\ufffd\\n\ufffdb\ufffd\"},\"none\":{"
        + "\"t\":2,\"v\":\"\"},\"backupID\":{\"t\":2,\"v\":\"secret\"},\"V_V_3_BT_BT\":-5,\"_SV_V\":1,\"lvV_\":"
        + "2,\"L_9_SV_SV\":3,\"k\\\"ey\u00fc_V_\":4,\"V_L__BT\":6,\""
        + "x" + new string('y', 150) + "V_" + new string('z', 150) + "_SV"
        + "\":-2147483648,\"max\":2147483647,\"level8speed\":{\"t\":1,\"v\":1E-05},\"nan\":{\"t\":1,\"v\":NaN},"
        + "\"negativeZero\":{\"t\":1,\"v\":-0},\"big\":{\"t\":1,\"v\":1.234568E+07},\"_end_\":1}";

    [Fact]
    public void A_main_save_of_edge_entries_writes_the_pinned_bytes_and_reads_back()
    {
        var sm = CreateLoadedSaveManager();
        // Some keys match only after an earlier replacement: statlevelV becomes statV_V, which now
        // contains statV and ends as _SV_V. In lvlevel the word level is found first, giving lvV_.
        // Entries are set in array order, which is the order of members in EdgeRecord.
        foreach (var (key, value) in EdgeEntries)
        {
            switch (value)
            {
                case int i:
                    sm.SetInt(key, i);
                    break;
                case float f:
                    sm.SetFloat(key, f);
                    break;
                // A null value matches neither type pattern and lands here; the record stores it
                // as an empty text with tag 2.
                default:
                    sm.SetString(key, (string?)value);
                    break;
            }
        }

        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        var bytes = File.ReadAllBytes(sm.MainFilePath);
        // Each unpaired surrogate comes out as U+FFFD, while the valid pair in uni stays whole.
        // Floats keep seven significant digits, so 12345678 is written as 1.234568E+07.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Numbered(EdgeRecord, 1) + "\n"), bytes);
        sm.Load(false);
        // Loading must undo both replacements of each word: V_V_3_BT_BT expands to the full key
        // again.
        Assert.Equal(-5, sm.GetInt("levellevel3bestTimebestTime"));
        Assert.Equal(int.MinValue, sm.GetInt(LongKey));
        Assert.Equal("\u00e9\u20ac\ud83d\ude00", sm.GetString("uni"));
    }

    [Fact]
    public void An_empty_table_is_the_markers_the_main_save_number_and_a_line_feed()
    {
        var sm = CreateLoadedSaveManager();
        sm.DeleteAll();
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        // Even with no entries the record carries its begin and end markers, and the first main
        // save has the number 1.
        Assert.Equal("{\"_begin_\":1,\"_main_\":1,\"_end_\":1}\n", Read("qlv_d.json"));
    }

    /// <summary>
    /// Each key takes at most one prefix word and one suffix word. For example, level7statV becomes
    /// V_7statV and then V_7_SV, but in levellvl the presence of level means that lvl is left
    /// alone, giving V_lvl.
    /// </summary>
    [Theory]
    [InlineData("level12wins", "V_12wins")]
    [InlineData("level12bestTime", "V_12_BT")]
    [InlineData("lvl12hint", "L_12hint")]
    [InlineData("lvl12statV", "L_12_SV")]
    [InlineData("level7statV", "V_7_SV")]
    [InlineData("prv12bst", "prv12bst")]
    [InlineData("lastPlayedLevelNumber", "lastPlayedLevelNumber")]
    [InlineData("levellvl", "V_lvl")]
    public void Int_keys_are_shortened_and_expanded_back(string key, string shortened)
    {
        Assert.Equal(shortened, SaveRecordFormat.ShortenKey(key));
        Assert.Equal(key, SaveRecordFormat.ExpandKey(shortened));
    }

    /// <summary>
    /// Compares both key methods with Replaced on 20,000 random keys. Expansion is applied to the
    /// random key itself, not to its shortened form, so this is no round trip.
    /// </summary>
    [Fact]
    public void Keys_shorten_and_expand_as_the_plain_replacements_do()
    {
        // Whole words are mixed with their pieces, so that joining can form a word across a
        // boundary, such as lev, e and l, or stat and V.
        string[] parts = ["level", "lvl", "l", "e", "v", "lev", "stat", "statV", "V", "bestTime", "best", "Time", "_", "_BT", "_SV", "B", "T", "S", "L", "L_", "V_", "1", "\u00e9"];
        // The fixed seed yields the same keys on each run of a given runtime, so a failure can be
        // repeated.
        var random = new Random(7);
        for (var n = 0; n < 20_000; n++)
        {
            // Every 500th key, 40 in all, starts with MaxSpanKeyLength characters and gets at
            // least one more piece, so it is longer than that limit. The others are one to seven
            // pieces long.
            var key = (n % 500 == 0 ? new string('x', SaveRecordFormat.MaxSpanKeyLength) : "")
                + string.Concat(Enumerable.Range(0, random.Next(1, 8)).Select(_ => parts[random.Next(parts.Length)]));
            Assert.Equal(Replaced(key, ("level", "V_"), ("lvl", "L_"), ("bestTime", "_BT"), ("statV", "_SV")), SaveRecordFormat.ShortenKey(key));
            Assert.Equal(Replaced(key, ("_BT", "bestTime"), ("_SV", "statV"), ("V_", "level"), ("L_", "lvl")), SaveRecordFormat.ExpandKey(key));
        }
    }

    /// <summary>The first pair's word if the key holds it, else the second's; then the same with the third and fourth.</summary>
    private static string Replaced(string key, (string Old, string New) a, (string Old, string New) b, (string Old, string New) c, (string Old, string New) d)
    {
        // The second word is tried only when the first is absent. The next line works on this
        // result, so it can match text that this replacement has just formed.
        var step = key.Contains(a.Old, StringComparison.Ordinal) ? key.Replace(a.Old, a.New, StringComparison.Ordinal) : key.Replace(b.Old, b.New, StringComparison.Ordinal);
        return step.Contains(c.Old, StringComparison.Ordinal) ? step.Replace(c.Old, c.New, StringComparison.Ordinal) : step.Replace(d.Old, d.New, StringComparison.Ordinal);
    }

    public static TheoryData<string, string[]> KnownOrders => new()
    {
        // what the table read before lists, against a record of the keys a, level1bestTime, c, d
        { "same order", ["a", "level1bestTime", "c", "d"] },
        { "reversed", ["d", "c", "level1bestTime", "a"] },
        { "one missing", ["a", "c", "d"] },
        { "one more", ["a", "x", "level1bestTime", "c", "d"] },
        { "none in common", ["x", "y"] },
        { "empty", [] },
    };

    /// <summary>
    /// Loads the same record beside different earlier tables. The known keys may speed up or spare
    /// key texts, but they must not change which entries are read or their order.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownOrders))]
    public void A_reload_reads_the_record_in_its_own_order_and_reuses_the_known_key_texts(string order, string[] knownKeys)
    {
        const string text = "{\"_begin_\":1,\"a\":1,\"V_1_BT\":2,\"c\":{\"t\":2,\"v\":\"three\"},\"d\":4,\"_end_\":1}";
        var known = new Dictionary<string, SaveManager.StoredSettingValue>(StringComparer.Ordinal);
        foreach (var key in knownKeys)
        {
            // Texts made at run time, so that a reused key is told from a new one by reference.
            known[new string(key.AsSpan())] = new(0);
        }
        // The first argument is the new, empty table to fill and the second the earlier table
        // whose key objects may be reused.
        var sink = new RecordTableSink(new(StringComparer.Ordinal), known);
        using (var reader = new RecordReader(text.AsMemory(), sink))
        {
            reader.Read(int.MaxValue);
        }
        // Finish is called once reading has ended, before the markers and the table are examined.
        sink.Finish();

        Assert.True(sink.HasMarkers, order);
        // The order is that of the record, whatever the order of the known keys, and a known key
        // such as x that the record lacks does not enter the table. V_1_BT appears under its
        // expanded name.
        Assert.Equal(["a=1", "level1bestTime=2", "c=three", "d=4"], sink.Table.Select(p => p.Key + "=" + p.Value.ValueToString()));
        foreach (var key in sink.Table.Keys)
        {
            // The lookup compares by text and the assertion by reference, so an equal but newly
            // made key fails. A key that was not known before has nothing to reuse and passes.
            var reused = known.Keys.FirstOrDefault(k => k == key);
            Assert.True(reused is null || ReferenceEquals(reused, key), order + ": " + key);
        }
    }

    [Fact]
    public void Only_int_keys_are_shortened_and_a_float_under_a_level_key_keeps_its_key()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetFloat("level3speed", 2f);
        sm.SetInt("level7bestTime", 61000);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        // A whole float is written without a decimal point, so only its tag of 1 tells it from an
        // int.
        Assert.Contains("\"level3speed\":{\"t\":1,\"v\":2}", Read("qlv_d.json"), StringComparison.Ordinal);
        Assert.Contains("\"V_7_BT\":61000", Read("qlv_d.json"), StringComparison.Ordinal);

        sm.Load(false);
        Assert.Equal(61000, sm.GetInt("level7bestTime"));
        Assert.Equal(2f, sm.GetFloat("level3speed"));
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(50f, "50")]
    [InlineData(1f, "1")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(-2.25f, "-2.25")]
    public void Floats_use_the_general_form_with_a_full_stop_under_any_culture(float value, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, which would damage the record if formatting followed the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(text, SaveRecordFormat.FormatFloat(value));
            var sm = CreateLoadedSaveManager();
            sm.SetFloat("f", value);
            sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
            Assert.Contains("{\"t\":1,\"v\":" + text + "}", Read("qlv_d.json"), StringComparison.Ordinal);
            sm.Load(false);
            // The expected value is parsed from the text because seven digits can lose precision:
            // 12345678 is saved as 1.234568E+07 and reads back as 12345680.
            Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), sm.GetFloat("f"));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into later tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The first cut falls just after the comma behind V_12wins, so that entry is complete and
    /// kept. The second ends inside 0.5, which drops the whole soundVolume entry. An unfinished
    /// text or a surplus closing brace is a failure instead of a shorter result.
    /// </summary>
    public static TheoryData<string, string?> DamagedRecords => new()
    {
        // text, then the entries read ("key=value" joined by ";"), or null for a reader failure
        { "", "" },
        { "no brace at all", "" },
        { Example[..Example.IndexOf("\"V_12_BT", StringComparison.Ordinal)], "_begin_=1;os=and;soundVolume=0.5;level12wins=3" },
        { Example[..(Example.IndexOf("0.5", StringComparison.Ordinal) + 2)], "_begin_=1;os=and" },
        { "{\"_begin_\":1,\"os\":{\"t\":2,\"v\":\"an", null },
        { "{\"_begin_\":1,\"os\":{\"t\":2,\"v\":\"\"},\"_end_\":1}", "_begin_=1;os=;_end_=1" },
        { "{\"_begin_\":1}}", null },
        { "{ \"_begin_\" : 1 ,\r\n\"x\":{\"t\":1},\"_end_\":1}", "_begin_=1;_end_=1" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void The_lenient_reader_keeps_what_was_complete(string text, string? expected)
    {
        if (expected is null)
        {
            Assert.Throws<FormatException>(() => RecordReader.Parse(text));
            return;
        }
        var node = RecordReader.Parse(text);
        var entries = new List<string>();
        // A text without a usable record may give no node or no members, and both count as zero
        // entries.
        foreach (var (name, member) in node?.Members ?? [])
        {
            // A member that is no full entry is passed over, such as x, which has a tag but no
            // value.
            if (SaveRecordFormat.TryReadMember(name, member, out var key, out var value))
            {
                entries.Add(key + "=" + value!.ValueToString());
            }
        }
        Assert.Equal(expected, string.Join(";", entries));
    }

    /// <summary>
    /// Takes only the texts of DamagedRecords, since the test that uses them works out its expected
    /// entries from the node tree. The added texts cover nested values where plain ones belong, a
    /// repeated member, malformed words and escapes, an array as root and text after the closing
    /// brace.
    /// </summary>
    public static TheoryData<string> TableRecords()
    {
        var texts = new TheoryData<string>();
        foreach (var row in DamagedRecords)
        {
            texts.Add((string)row[0]);
        }
        texts.Add(Example);
        texts.Add("{\"_begin_\":1,\"a\":[1,2],\"b\":{\"t\":1,\"v\":{\"x\":1}},\"c\":{\"t\":{\"y\":1},\"v\":\"z\"},\"d\":{\"v\":1,\"t\":1,\"v\":2},\"_end_\":2}");
        texts.Add("{\"_SV_L_V_3\":5,\"level_BT\":1.9,\"e\":tru,\"f\":-7,\"g\":1e3,\"u\":{\"t\":2,\"v\":\"\\u0041\\q\"}}");
        texts.Add("[{\"_begin_\":1,\"a\":1}]");
        texts.Add("{\"a\":1}\"b\":2,");
        return texts;
    }

    /// <summary>
    /// Uses the tree from Parse as the measure for RecordTableSink: same entries, same order, same
    /// failures.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableRecords))]
    public void The_store_table_reads_what_the_node_tree_reads_in_any_number_of_steps(string text)
    {
        RecordNode? tree = null;
        var treeFailed = false;
        try
        {
            tree = RecordReader.Parse(text);
        }
        catch (FormatException)
        {
            treeFailed = true;
        }
        var expected = new List<string>();
        // A root that is not an object, such as the array sample, is expected to give an empty
        // table.
        foreach (var (name, member) in tree is { Kind: RecordNodeKind.Object } ? tree.Members : [])
        {
            if (SaveRecordFormat.TryReadMember(name, member, out var key, out var value))
            {
                expected.Add(key + "=" + value!.ValueToString());
            }
        }
        // Small budgets make the reader stop and resume many times within one record, while the
        // largest takes it in one call.
        foreach (var budget in new[] { 1, 2, int.MaxValue })
        {
            var sink = new RecordTableSink(new(StringComparer.Ordinal));
            using var reader = new RecordReader(text.AsMemory(), sink);
            var read = () =>
            {
                while (!reader.IsDone)
                {
                    reader.Read(budget);
                }
            };
            if (treeFailed)
            {
                // A text that the tree reader rejects must also fail here, at whichever step the
                // fault is reached.
                Assert.Throws<FormatException>(read);
                continue;
            }
            read();
            sink.Finish();
            // The sink keeps the markers as flags outside its table, so they are compared
            // separately. A marker counts only with the value 1: the sample ending in 2 must leave
            // EndMarker unset.
            var markers = new[] { sink.BeginMarker ? "_begin_=1" : null, sink.EndMarker ? "_end_=1" : null };
            Assert.Equal(expected.Where(e => !e.StartsWith("_begin_=", StringComparison.Ordinal) && !e.StartsWith("_end_=", StringComparison.Ordinal)),
                sink.Table.Select(p => p.Key + "=" + p.Value.ValueToString()));
            Assert.Equal(expected.Where(e => e is "_begin_=1" or "_end_=1"), markers.OfType<string>());
        }
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("C:\\path\\to\\")]
    [InlineData("ends with a backslash \\")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("")]
    [InlineData("{\"t\":1,\"v\":\"x\"},\"_end_\":1}")]
    public void Texts_survive_a_write_and_a_read_and_cannot_break_the_record(string text)
    {
        var sm = CreateLoadedSaveManager();
        sm.SetString("s", text);
        // This entry is written behind the text, so a quote or brace that escaped from the text
        // would damage or hide it.
        sm.SetInt("after", 7);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        sm.Load(false);
        Assert.Equal(text, sm.GetString("s"));
        Assert.Equal(7, sm.GetInt("after"));
        Assert.DoesNotContain(Events, e => e.StartsWith("loadingError", StringComparison.Ordinal));
    }
}
