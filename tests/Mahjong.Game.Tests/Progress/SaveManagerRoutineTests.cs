/*
 * Runs SaveManager's load and save routines against real files in the fixture's folder and checks
 * the files, the events and the state flags afterwards. Four files take part: the main file
 * qlv_d.json, its backup (_bak), the quick-save file of recent changes, called last bits (_lsb),
 * and a kept copy of a damaged main file (_err). A load reads the main file or falls back to the
 * backup, then merges the last bits over it. A main save writes everything and removes the last
 * bits it covered, while a quick save writes just the pending changes. Saves with YES are spread
 * over host steps, so a test has to drive the host until the flags fall; saves with NO are
 * finished when the call returns.
 */
using System.Globalization;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class SaveManagerRoutineTests : ProgressFixture
{
    /// <summary>
    /// A complete record lies between a begin and an end marker. The key level3wins appears as
    /// V_3wins, and a text value is wrapped in an object while a number stands alone.
    /// </summary>
    private const string GoodRecord = "{\"_begin_\":1,\"V_3wins\":3,\"os\":{\"t\":2,\"v\":\"and\"},\"_end_\":1}\n";
    /// <summary>
    /// Ends right after the first letter of "and", inside an open string, so the JSON parser has to
    /// reject it.
    /// </summary>
    private static readonly string CutInsideText = GoodRecord[..(GoodRecord.IndexOf("and", StringComparison.Ordinal) + 1)];
    /// <summary>
    /// Two wins instead of three, so that a test can tell which file the data came from.
    /// </summary>
    private const string BackupRecord = "{\"_begin_\":1,\"V_3wins\":2,\"_end_\":1}\n";

    private static readonly SaveManager.SAVE_USING_COROUTINE NO = SaveManager.SAVE_USING_COROUTINE.NO;
    private static readonly SaveManager.SAVE_USING_COROUTINE YES = SaveManager.SAVE_USING_COROUTINE.YES;
    private static readonly SaveManager.SAVE_TYPE MAIN = SaveManager.SAVE_TYPE.MAIN;
    private static readonly SaveManager.SAVE_TYPE LAST_BITS = SaveManager.SAVE_TYPE.LAST_BITS;

    [Fact]
    public void A_load_merges_the_last_bits_over_the_main_file_and_saves_in_full()
    {
        Write("qlv_d.json", GoodRecord);
        // The last bits hold a newer win count of 4 against the main file's 3 and lack the os
        // entry, so a correct merge takes one value from each file.
        Write("qlv_d_lsb.json", "{\"_begin_\":1,\"V_3wins\":4,\"_end_\":1}\n");
        var sm = CreateSaveManager();
        var progress = new List<float>();
        sm.saveManagerLoadingProgressEvent += (_, p) => progress.Add(p);

        sm.LoadIfUsingSaveManager(true, true);
        Host.WaitUntil("the save manager loaded and not saving", () => sm.isSaveManagerLoaded && !sm.isInTheMiddleOfSaving);

        Assert.Equal(4, sm.GetInt("level3wins"));
        // Replace puts the win key into its on-disk form, and Numbered adds save number 1, because
        // the full save after the merge is the first main save.
        Assert.Equal(Numbered("{\"_begin_\":1,\"level3wins\":4,\"os\":{\"t\":2,\"v\":\"and\"},\"_end_\":1}\n".Replace("level3", "V_3", StringComparison.Ordinal), 1), Read("qlv_d.json"));
        Assert.False(Exists("qlv_d_lsb.json"));
        Assert.Equal(Read("qlv_d.json"), Read("qlv_d_bak.json"));
        // The merged data is written before the load is reported, so a handler of the loaded event
        // finds the files already up to date.
        Assert.Equal(["saved", "loaded"], Events);
        Assert.NotEmpty(progress);
        Assert.False(sm.isInTheMiddleOfLoading);
    }

    /// <summary>
    /// The win count names the source: 3 is the main file, 2 the backup, 5 the last bits and 0 an
    /// empty table. The first cut ends right after "os": and so loses its end marker as well.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, int, bool> Recovery => new()
    {
        // case, main, backup, last bits, wins of level 3 afterwards, main file rewritten from the backup
        { "cut main, good backup", GoodRecord[..30], BackupRecord, null, 2, true },
        { "unparsable main, good backup", CutInsideText, BackupRecord, null, 2, true },
        { "missing main, last bits", null, null, "{\"_begin_\":1,\"V_3wins\":5,\"_end_\":1}\n", 5, false },
        { "no files at all", null, null, null, 0, false },
        { "good main, stale backup", GoodRecord, BackupRecord, null, 3, false },
    };

    [Theory]
    [MemberData(nameof(Recovery))]
    public void A_load_recovers_from_damaged_or_missing_files(string name, string? main, string? backup, string? lastBits, int wins, bool restored)
    {
        // The case name just labels the row; this is its one use.
        Assert.NotNull(name);
        if (main is not null)
        {
            Write("qlv_d.json", main);
        }
        if (backup is not null)
        {
            Write("qlv_d_bak.json", backup);
        }
        if (lastBits is not null)
        {
            Write("qlv_d_lsb.json", lastBits);
        }
        var sm = CreateSaveManager();
        // A main file that is missing or damaged is replaced from the backup, and that is logged as an error.
        using var recovering = main is null ? ExpectFreshLoad()
            : main == GoodRecord ? null
            : Host.ExpectError("ReplaceFileWithBackupFile()");
        // A using variable may be null, so rows that expect no such error simply open no scope.
        using var unparsable = main == CutInsideText ? Host.ExpectError("Cannot parse game data to JSON") : null;
        using var fromLastBits = main is null && lastBits is not null ? Host.ExpectError("jsonNode is still null, attempting to use last bits") : null;

        sm.Load(true);
        Host.WaitUntil("the save manager neither loading nor saving", () => !sm.isInTheMiddleOfLoading && !sm.isInTheMiddleOfSaving);

        Assert.True(sm.isSaveManagerLoaded);
        Assert.Contains("loaded", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("loadingError", StringComparison.Ordinal));
        Assert.Equal(wins, sm.GetInt("level3wins"));
        // The markers frame the file and must not turn into player data.
        Assert.False(sm.HasKey("_begin_"));
        // The damaged main file is set aside unchanged before the backup takes its place, so its
        // content is not lost.
        Assert.Equal(restored, Exists("qlv_d_err.json"));
        if (restored)
        {
            Assert.Equal(main, Read("qlv_d_err.json"));
            Assert.Equal(backup, Read("qlv_d.json"));
        }
        // Data rescued from the last bits becomes a full main file, and the last bits file goes
        // once its content is there.
        if (lastBits is not null)
        {
            Assert.False(Exists("qlv_d_lsb.json"));
            Assert.Equal(Numbered(lastBits, 1), Read("qlv_d.json"));
        }
    }

    [Fact]
    public void After_a_failed_load_a_main_save_keeps_the_players_file()
    {
        // There is no backup and no last bits file, so nothing can replace the unparsable main
        // file and the load fails.
        Write("qlv_d.json", CutInsideText);
        var sm = CreateSaveManager();
        Host.ExpectError("Cannot parse game data to JSON");
        Host.AllowError("ReplaceFileWithBackupFile()");
        Host.ExpectError("the main file was not loaded successfully; it is kept");

        sm.Load(false);
        Assert.False(sm.isSaveManagerLoaded);
        Assert.Single(Events, e => e.StartsWith("loadingError:SaveManager::LoadCoroutine() Cannot parse game data to JSON", StringComparison.Ordinal));

        sm.SetInt("level9wins", 1);
        // The table lacks whatever the unread file holds, so writing it out would wipe the
        // player's progress. The save is refused with an error event, the file stays as it was and
        // the change stays pending.
        sm.Save(NO, MAIN);
        Assert.Equal(CutInsideText, Read("qlv_d.json"));
        Assert.Contains(Events, e => e.StartsWith("savingError:", StringComparison.Ordinal));
        Assert.True(sm.dataHasChanged);
        Assert.Equal(1, sm.GetInt("level9wins"));

        // A quick save still keeps the change, even after a delete that would otherwise ask for a main save.
        sm.DeleteKey("absent");
        sm.Save(NO, LAST_BITS);
        Assert.Equal(CutInsideText, Read("qlv_d.json"));
        Assert.Contains("\"V_9wins\":1", Read("qlv_d_lsb.json"), StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row no load has run, in the second it failed. Either way the old last bits are
    /// on disk but not in memory, and a plain overwrite would lose them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_save_before_the_last_bits_were_merged_keeps_them(bool loadFailed)
    {
        Write("qlv_d.json", loadFailed ? CutInsideText : GoodRecord);
        Write("qlv_d_lsb.json", "{\"_begin_\":1,\"V_7wins\":4,\"V_9wins\":9,\"_end_\":1}\n");
        var sm = CreateSaveManager();
        if (loadFailed)
        {
            Host.ExpectError("Cannot parse game data to JSON");
            Host.AllowError("ReplaceFileWithBackupFile()");
            sm.Load(false);
            Assert.False(sm.isSaveManagerLoaded);
        }

        sm.SetInt("level9wins", 1);
        sm.Save(NO, LAST_BITS);

        // The quick save has to combine the two: V_7wins comes from the old file, while V_9wins
        // takes the new 1 over the old 9.
        var bits = Read("qlv_d_lsb.json");
        Assert.Contains("\"V_7wins\":4", bits, StringComparison.Ordinal);
        Assert.Contains("\"V_9wins\":1", bits, StringComparison.Ordinal);
        Assert.DoesNotContain("\"V_9wins\":9", bits, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_main_request_during_a_spread_save_is_postponed_and_then_runs()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("a", 1);
        sm.Save(YES, MAIN);
        // The second request does not start beside the running save; it is noted in
        // needToSavePostponedSaving and served afterwards.
        sm.Save(YES, MAIN);
        Assert.True(sm.needToSavePostponedSaving);

        // Waiting for the flag alone could stop between the two saves, so the number of events is
        // checked as well.
        Host.WaitUntil("two events and no save under way", () => Events.Count == 2 && !sm.isInTheMiddleOfSaving);
        Assert.False(sm.needToSavePostponedSaving);
        Assert.Equal(["saved", "saved"], Events);
        Assert.Equal(2, Host.Log.Entries.Count(e => e.Message.StartsWith("SaveManager::SaveCoroutine() Firing saveManagerSavedEvent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_change_made_while_a_spread_main_save_runs_stays_pending()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("early", 1);
        sm.Save(YES, MAIN);
        Host.RunFor(0.15f); // past the key snapshot, before the write
        Assert.True(sm.isInTheMiddleOfSaving);
        sm.SetInt("late", 2);
        Host.WaitUntil("the save to end", () => !sm.isInTheMiddleOfSaving);

        // The running save works from the keys it had already collected, so the late one is
        // missing from its file.
        Assert.DoesNotContain("late", Read("qlv_d.json"), StringComparison.Ordinal);
        Assert.True(sm.dataHasChanged);
        // The finished save removes "early" from the pending changes, because it was written, and
        // keeps "late". It also puts "late" into the last bits file without being asked for a
        // quick save.
        Assert.Equal("late:2\n", sm.GetContentOfLastBits());
        Assert.Contains("\"late\":2", Read("qlv_d_lsb.json"), StringComparison.Ordinal);

        sm.Save(NO, MAIN);
        Assert.Contains("\"late\":2", Read("qlv_d.json"), StringComparison.Ordinal);
        Assert.False(sm.dataHasChanged);
        Assert.False(Exists("qlv_d_lsb.json"));
    }

    [Fact]
    public void A_quick_save_during_a_spread_main_save_counts_as_a_second_running_save()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("a", 1);
        sm.Save(YES, MAIN);
        // One step starts the spread save but does not yet reach the point where it collects its
        // keys, which is why "b" still gets into the main file below.
        Host.Step();
        sm.SetInt("b", 2);
        sm.Save(NO, LAST_BITS);
        Assert.Contains("\"b\":2", Read("qlv_d_lsb.json"), StringComparison.Ordinal);
        // The quick save has ended, but the flag must stay up for the main save that is still
        // running.
        Assert.True(sm.isInTheMiddleOfSaving);

        Host.WaitUntil("the save to end", () => !sm.isInTheMiddleOfSaving);
        Assert.Contains("\"b\":2", Read("qlv_d.json"), StringComparison.Ordinal);

        // "a" was written by the main save and leaves the last bits; "b" changed after it started and stays.
        Assert.Equal("b:2\n", sm.GetContentOfLastBits());
        Assert.Equal("{\"_begin_\":1,\"b\":2,\"_main_\":1,\"_end_\":1}\n", Read("qlv_d_lsb.json"));
        // The next main save covers "b" as well, so nothing is pending and the last bits file
        // goes.
        sm.SetInt("c", 3);
        sm.Save(NO, MAIN);
        Assert.False(Exists("qlv_d_lsb.json"));
    }

    [Fact]
    public void A_failing_write_raises_the_saving_error_and_keeps_the_changes()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("a", 1);
        // A directory in the place of the main file makes the write fail on purpose.
        Directory.CreateDirectory(sm.MainFilePath);
        Host.ExpectError("SaveManager::SaveCoroutine() Checkpoint A");

        sm.Save(NO, MAIN);

        Assert.Single(Events, e => e.StartsWith("savingError:SaveManager::SaveCoroutine() Checkpoint A, Saved data to ", StringComparison.Ordinal));
        // The change must stay both flagged and listed after the failure, so that a later save can
        // still write it.
        Assert.True(sm.dataHasChanged);
        Assert.False(sm.isInTheMiddleOfSaving);
        Assert.Equal(1, sm.GetNumberOfEntriesInLastBits());
    }

    [Fact]
    public void A_last_bits_file_survives_a_failed_main_save()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("a", 1);
        sm.Save(NO, LAST_BITS);
        sm.SetInt("a", 2);
        Directory.CreateDirectory(sm.MainFilePath);
        using (Host.ExpectError("SaveManager::SaveCoroutine() Checkpoint A"))
        {
            sm.Save(NO, MAIN);
        }
        // The quick-save file may go only after the main file is written. Here it still holds a =
        // 1 from the earlier save, since the newer 2 reached no file.
        Assert.Contains("\"a\":1", Read("qlv_d_lsb.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void After_a_delete_the_next_quick_save_is_a_main_save()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("gone", 1);
        sm.SetInt("kept", 1);
        sm.Save(NO, MAIN);

        sm.DeleteKey("gone");
        // Last bits are merged over the main file, so leaving a key out of them cannot remove it:
        // "gone" would return at the next load. The request is therefore carried out as a main
        // save.
        sm.Save(NO, LAST_BITS);
        Assert.DoesNotContain("gone", Read("qlv_d.json"), StringComparison.Ordinal);

        sm.Load(false);
        Assert.False(sm.HasKey("gone"));
        Assert.True(sm.HasKey("kept"));
    }

    /// <summary>
    /// The intervals lie below, at and above the 9001 entries, and some do not divide them evenly,
    /// so that an entry skipped or repeated at a pause would show up.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4000)]
    [InlineData(4001)]
    [InlineData(6500)]
    [InlineData(9001)]
    [InlineData(20000)]
    public void A_spread_save_of_many_entries_writes_each_once_whatever_its_wait_interval(int waitInterval)
    {
        const int Entries = 9001;
        var sm = CreateLoadedSaveManager();
        sm.waitInterval = waitInterval;
        for (var n = 0; n < Entries; n++)
        {
            sm.SetInt("k" + n, n);
        }
        sm.Save(YES, MAIN);
        Host.WaitUntil("the save to end", () => !sm.isInTheMiddleOfSaving);

        var written = System.Text.RegularExpressions.Regex.Matches(Read("qlv_d.json"), "\"k(\\d+)\":(\\d+)")
            .Select(m => (Key: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Value: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .ToList();
        // Comparing the sorted keys with the full range catches missing and duplicate entries
        // alike; the next check makes sure no value went to a neighbouring key.
        Assert.Equal(Enumerable.Range(0, Entries), written.Select(w => w.Key).Order());
        Assert.All(written, w => Assert.Equal(w.Key, w.Value));
        Assert.False(sm.dataHasChanged);
        Assert.False(Exists("qlv_d_lsb.json"));
        Assert.Equal("", sm.GetContentOfLastBits());
    }

    [Fact]
    public void Nothing_to_write_touches_no_file_and_still_reports_saved()
    {
        var sm = CreateLoadedSaveManager();
        // The loaded table is empty and unchanged, so no file is created, but the event still
        // fires for callers who wait for it.
        sm.Save(NO, MAIN);
        Assert.False(Exists("qlv_d.json"));
        Assert.Equal(["saved"], Events);
    }

    [Fact]
    public void Not_switched_the_load_only_reports_the_setting_store_error()
    {
        var sm = CreateSaveManager(switched: false);
        Host.ExpectError("## Not loaded because LevelManager uses SettingStore ##");
        // The switch is checked before any file is read; the refusal reaches subscribers as a
        // loading error and the store stays unloaded.
        sm.LoadIfUsingSaveManager(false, false);
        Assert.Equal(["loadingError:## Not loaded because LevelManager uses SettingStore ##"], Events);
        Assert.False(sm.isSaveManagerLoaded);
    }

    [Fact]
    public void An_exception_inside_the_load_ends_it_with_the_loading_error()
    {
        var sm = CreateSaveManager();
        // Removing the table forces an exception in the middle of the load, which must be caught
        // there and passed on as an event.
        sm.saveManagerData = null!;
        Host.ExpectError("NullReferenceException");
        Host.ExpectError("SaveManager::LoadCoroutine() ERROR: ");
        sm.Load(false);
        Assert.Single(Events, e => e.StartsWith("loadingError:SaveManager::LoadCoroutine() ERROR: ", StringComparison.Ordinal));
        // The flag has to fall on this path too, or code that waits for the load to end, as the
        // recovery test does, would wait in vain.
        Assert.False(sm.isInTheMiddleOfLoading);
        Assert.False(sm.isSaveManagerLoaded);
    }
}
