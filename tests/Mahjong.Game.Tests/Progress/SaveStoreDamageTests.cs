/*
 * Puts SaveManager before damaged, outdated or missing files and checks which entries a load ends
 * up with. Most tests write the main, backup and last bits files with chosen contents and times,
 * call FreshLoad, and compare Entries with what the files should yield. A cut main file is
 * replaced from the backup, and the last bits are then laid over it. Last bits from before the
 * current main file must be ignored, which is judged by the main save number where the files have
 * one and by file time where neither does.
 */
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

/// <summary>Damaged, stale and missing save files: what a load keeps, and that no good copy is overwritten.</summary>
public sealed class SaveStoreDamageTests : ProgressFixture
{
    private const string Main = "qlv_d.json";
    private const string Backup = "qlv_d_bak.json";
    private const string LastBits = "qlv_d_lsb.json";

    /// <summary>
    /// Members use the short keys of the file, while MainEntries lists the same values under the
    /// expanded keys. The two must be changed together.
    /// </summary>
    private static readonly string[] MainMembers =
    [
        "\"_begin_\":1", "\"V_1wins\":3", "\"V_2_BT\":61", "\"os\":{\"t\":2,\"v\":\"and\"}",
        "\"soundVolume\":{\"t\":1,\"v\":0.5}", "\"V_3wins\":1", "\"_end_\":1",
    ];

    /// <summary>
    /// Two members overlap the main file, level 1 wins and level 2 best time, and two are new. The
    /// text holds a comma and escaped quotes, so cuts also fall inside an escape.
    /// </summary>
    private static readonly string[] LastBitsMembers =
    [
        "\"_begin_\":1", "\"V_2_BT\":55", "\"V_4wins\":1", "\"name\":{\"t\":2,\"v\":\"x, \\\"y\\\"\"}", "\"V_1wins\":4", "\"_end_\":1",
    ];

    private static readonly string MainRecord = Record(MainMembers);
    private static readonly string LastBitsRecord = Record(LastBitsMembers);

    private static readonly Dictionary<string, string> MainEntries = new()
    {
        ["level1wins"] = "3",
        ["level2bestTime"] = "61",
        ["os"] = "and",
        ["soundVolume"] = "0.5",
        ["level3wins"] = "1",
    };

    /// <summary>
    /// The cut test pairs these keys with LastBitsMembers by position, so both must stay in the
    /// same order.
    /// </summary>
    private static readonly Dictionary<string, string> LastBitsEntries = new()
    {
        ["level2bestTime"] = "55",
        ["level4wins"] = "1",
        ["name"] = "x, \"y\"",
        ["level1wins"] = "4",
    };

    private static readonly DateTime Written = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    // Damaged files are the point here: the store logs each as an error, and the tests check which.
    public SaveStoreDamageTests() => Host.AllowError("SaveManager::");

    [Fact]
    public void A_main_file_cut_at_any_length_loads_every_entry_of_the_backup_and_the_last_bits()
    {
        var expected = Merged(MainEntries, LastBitsEntries);
        for (var length = 0; length < MainRecord.Length; length++)
        {
            // The record ends in a brace and a line feed. Losing only the line feed leaves a whole
            // record, so the backup is not needed for that length.
            var whole = length >= MainRecord.Length - 1;
            WriteAt(Main, MainRecord[..length], Written);
            WriteAt(Backup, MainRecord, Written.AddMinutes(-5));
            WriteAt(LastBits, LastBitsRecord, Written.AddMinutes(5));
            // Clearing the log here makes the error check below concern this cut alone.
            Host.Log.Clear();

            var sm = FreshLoad();

            Assert.True(expected.SequenceEqual(Entries(sm)), $"cut at {length}: {string.Join(";", Entries(sm))}");
            Assert.Equal(!whole, Host.Log.Errors.Any(e => e.Message.StartsWith("SaveManager::ReplaceFileWithBackupFile()", StringComparison.Ordinal)));
            // The load has saved the merged entries: the last bits are used up, and main and
            // backup hold the same text.
            Assert.False(Exists(LastBits));
            Assert.Equal(Read(Main), Read(Backup));
        }
    }

    [Fact]
    public void A_last_bits_file_cut_at_any_length_loses_only_the_entries_after_the_cut()
    {
        for (var length = 0; length <= LastBitsRecord.Length; length++)
        {
            WriteAt(Main, MainRecord, Written);
            WriteAt(Backup, MainRecord, Written);
            WriteAt(LastBits, LastBitsRecord[..length], Written.AddMinutes(5));

            var sm = FreshLoad();

            // An entry whose closing comma or brace is in the file is kept; one cut off keeps the main file's
            // value (or its own, when its last character closed it), never a part of one.
            var entries = Entries(sm).ToDictionary();
            // Holds the index of the comma or brace that follows a member. The opening brace is at
            // 0 and the first member has 11 characters, so its comma is at 12; the next member,
            // also 11 long, moves this to 24.
            var end = 1 + LastBitsMembers[0].Length;
            foreach (var (member, key) in LastBitsMembers[1..^1].Zip(LastBitsEntries.Keys))
            {
                end += 1 + member.Length;
                var actual = entries.GetValueOrDefault(key);
                // A length above end includes the closing character, so the new value is required.
                // Otherwise the main value is also accepted, which is null for keys that the main
                // file lacks.
                var allowed = length > end ? [LastBitsEntries[key]] : new[] { LastBitsEntries[key], MainEntries.GetValueOrDefault(key) };
                Assert.True(allowed.Contains(actual), $"cut at {length}: {key}={actual}");
            }
            foreach (var (key, value) in MainEntries.Where(p => !LastBitsEntries.ContainsKey(p.Key)))
            {
                Assert.Equal(value, entries.GetValueOrDefault(key));
            }
            // The count of expected keys found must equal the count of entries, so a key made from
            // a cut-off name would be noticed.
            Assert.Equal(MainEntries.Keys.Union(LastBitsEntries.Keys).Count(k => entries.ContainsKey(k)), entries.Count);
        }
    }

    [Fact]
    public void Last_bits_older_than_the_main_file_are_left_over_and_never_merged()
    {
        // A save stopped after writing the main file (best time 55) and before deleting the last bits (90).
        WriteAt(Main, MainRecord.Replace("\"V_2_BT\":61", "\"V_2_BT\":55", StringComparison.Ordinal), Written);
        // Neither file has a main save number, so being one second older is what marks these last
        // bits as left over.
        WriteAt(LastBits, Record(["\"_begin_\":1", "\"V_2_BT\":90", "\"V_9wins\":2", "\"_end_\":1"]), Written.AddSeconds(-1));

        var sm = FreshLoad();

        Assert.Equal(55, sm.GetInt("level2bestTime"));
        Assert.False(sm.HasKey("level9wins"));
        Assert.Single(Host.Log.Warnings, e => e.Message.Contains("older than the record", StringComparison.Ordinal));

        // A quick save made before a load does not carry them over either.
        SaveManager.mInstance = null;
        var early = CreateSaveManager();
        early.SetInt("level5wins", 1);
        early.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        Assert.DoesNotContain("V_2_BT", Read(LastBits), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both files come from the store and so carry the number of the main save. Their times are
    /// then changed in either direction, which must not affect the merge.
    /// </summary>
    [Theory]
    [InlineData("the main file touched", 3600)]
    [InlineData("copied main file last", 1)]
    [InlineData("copied last bits last", -1)]
    [InlineData("copied with one time", 0)]
    public void Last_bits_load_over_the_main_file_whatever_times_a_copy_gave_the_files(string copy, int mainSecondsAfterLastBits)
    {
        Assert.NotNull(copy);
        var sm = CreateLoadedSaveManager();
        sm.SetInt("level1wins", 2);
        sm.SetInt("level2wins", 1);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        sm.SetInt("level1wins", 7);
        sm.SetInt("level3wins", 1);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        // Times are set after the last save, because saving would renew them.
        File.SetLastWriteTimeUtc(PathOf(LastBits), Written);
        File.SetLastWriteTimeUtc(PathOf(Main), Written.AddSeconds(mainSecondsAfterLastBits));

        var loaded = FreshLoad();

        Assert.Equal(7, loaded.GetInt("level1wins"));
        // Level 1 takes its value from the last bits, level 2 exists only in the main file and
        // level 3 only in the last bits, so the result needs both.
        Assert.Equal(["level1wins=7", "level2wins=1", "level3wins=1"], Entries(loaded).Select(p => p.Key + "=" + p.Value));
        Assert.False(Exists(LastBits));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Last_bits_left_by_a_save_stopped_before_removing_them_are_never_merged_whatever_their_time(bool lastBitsWithoutNumber)
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("level1wins", 2);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        sm.SetInt("level1wins", 3);
        sm.SetInt("level9wins", 1);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        sm.SetInt("level1wins", 4);
        sm.DeleteKey("level9wins");

        // The folder as a kill leaves it once the main file is written and before the last bits are removed.
        var stopped = new Dictionary<string, string>();
        // The store logs this message when the new main file is written and the old last bits
        // still exist, which is the state to capture.
        var stop = new StopAt("SaveManager::DeleteLastBitsSaveManagerData()", () =>
        {
            foreach (var name in new[] { Main, LastBits })
            {
                // TryAdd keeps the first copy should the message be logged again.
                stopped.TryAdd(name, Read(name));
            }
        });
        Host.Engine.Logger.AddSink(stop);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
        // This save runs as a coroutine, so the host must be stepped until it has ended.
        Host.WaitUntil("the save to end", () => !sm.isInTheMiddleOfSaving);
        Host.Engine.Logger.RemoveSink(stop);
        // Confirms that the captured last bits really hold the deleted key; otherwise its absence
        // after loading would prove nothing.
        Assert.Contains("\"V_9wins\":1", stopped[LastBits], StringComparison.Ordinal);
        // Last bits written before the files were numbered, beside a numbered main file (the first save after an update).
        var lastBits = lastBitsWithoutNumber ? stopped[LastBits].Replace(",\"_main_\":1", "", StringComparison.Ordinal) : stopped[LastBits];
        WriteAt(Main, stopped[Main], Written);
        // By time alone these last bits would be the newer ones and would be merged. They carry
        // number 1 or none, while the main file comes from the second main save, and that decides
        // against them.
        WriteAt(LastBits, lastBits, Written.AddMinutes(5));

        var loaded = FreshLoad();

        Assert.Equal(4, loaded.GetInt("level1wins"));
        Assert.False(loaded.HasKey("level9wins"));
        Assert.Single(Host.Log.Warnings, e => e.Message.Contains("older than the record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quick_save_made_before_a_load_is_merged_over_the_numbered_main_file()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("level1wins", 2);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        SaveManager.mInstance = null;
        var early = CreateSaveManager();
        early.SetInt("level1wins", 3);
        early.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        File.SetLastWriteTimeUtc(PathOf(LastBits), Written);
        // The main file looks an hour newer, yet the quick save belongs to it and its value of 3
        // must win.
        File.SetLastWriteTimeUtc(PathOf(Main), Written.AddHours(1));

        Assert.Equal(3, FreshLoad().GetInt("level1wins"));
    }

    [Fact]
    public void Without_a_main_file_no_main_save_runs_before_a_load()
    {
        WriteAt(Backup, MainRecord, Written);
        WriteAt(LastBits, LastBitsRecord, Written.AddMinutes(5));
        var sm = CreateSaveManager();

        sm.SetInt("level7wins", 1);
        // The manager knows only level7wins at this point. Writing that as the main file would
        // hide the backup's entries, so the save has to report an error and leave the files as
        // they are.
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        Assert.Contains(Events, e => e.StartsWith("savingError:", StringComparison.Ordinal));
        Assert.False(Exists(Main));
        Assert.Equal(LastBitsRecord, Read(LastBits));
        Assert.Equal(MainRecord, Read(Backup));
        var loaded = FreshLoad();
        Assert.True(Merged(MainEntries, LastBitsEntries).SequenceEqual(Entries(loaded)));
        Host.Log.Clear();
    }

    [Fact]
    public void The_save_after_a_load_leaves_the_last_bits_until_its_main_save_succeeded()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("level2wins", 1);
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        sm.SetInt("level3wins", 1);
        // A folder in the place of the main file makes the main save fail.
        Directory.CreateDirectory(sm.MainFilePath);
        sm.needToSaveAfterLoad = true;

        Assert.True(sm.SaveAfterLoad());
        Host.WaitUntil("the spread save to end", () => !sm.isInTheMiddleOfSaving);

        Assert.Contains(Events, e => e.StartsWith("savingError:", StringComparison.Ordinal));
        // The last bits are still the only file with level2wins, so they may be removed only after
        // a main save that worked.
        Assert.Contains("\"V_2wins\":1", Read(LastBits), StringComparison.Ordinal);
    }

    private SaveManager FreshLoad()
    {
        // A later instance destroys itself while an earlier one is registered, so the reference is
        // cleared to imitate a restart of the game.
        SaveManager.mInstance = null;
        var sm = CreateSaveManager();
        sm.Load(false);
        Assert.True(sm.isSaveManagerLoaded);
        return sm;
    }

    private void WriteAt(string name, string text, DateTime time)
    {
        Write(name, text);
        // The time is set after writing, since the write itself renews it.
        File.SetLastWriteTimeUtc(PathOf(name), time);
    }

    /// <summary>Calls <paramref name="stop"/> when the store logs <paramref name="message"/>.</summary>
    private sealed class StopAt(string message, Action stop) : ILogSink
    {
        /// <summary>
        /// The action runs inside the logging call, so the files are read before the store goes on
        /// to its next step.
        /// </summary>
        public void Write(LogEntry entry)
        {
            if (entry.Message == message)
            {
                stop();
            }
        }
    }

    private static string Record(string[] members) => "{" + string.Join(",", members) + "}\n";

    private static SortedDictionary<string, string> Merged(Dictionary<string, string> under, Dictionary<string, string> over)
    {
        // Sorted by ordinal order just as Entries is, which lets the tests compare the two as
        // sequences. A value in over replaces the one in under.
        var merged = new SortedDictionary<string, string>(under, StringComparer.Ordinal);
        foreach (var (key, value) in over)
        {
            merged[key] = value;
        }
        return merged;
    }

    private static IEnumerable<KeyValuePair<string, string>> Entries(SaveManager sm) =>
        sm.saveManagerData.settingStoreDictionary
            .Select(p => KeyValuePair.Create(p.Key, p.Value.ValueToString()))
            .OrderBy(p => p.Key, StringComparer.Ordinal);
}
