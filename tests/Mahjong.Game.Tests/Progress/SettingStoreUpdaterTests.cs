/*
 * Tests the updater without its dialog: the conversion from the preference store to the save
 * store, the usage report, the copy back, the test data writer and the debug XML.
 * CreateRecordedUpdater logs the updater's events into _raised, and most runs are advanced until
 * the first one arrives. A conversion empties the save store, copies the known keys, saves, and
 * only then reports, so a failed save prevents the report but a failed report does not undo the
 * conversion. The updater never throws the switch in these tests; that is left to whoever hears
 * its completion.
 */
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Engine.Web;
using Mahjong.Game.Progress;
using ValueType = Mahjong.Game.Progress.SaveManager.StoredSettingValue.ValueType;

namespace Mahjong.Game.Tests.Progress;

[Collection(ShortWaitCollection.Name)]
public sealed class SettingStoreUpdaterTests : ConversionFixture
{
    /// <summary>
    /// Shared by the expected log lines and by the echo test, which cuts exactly this prefix off to
    /// reach the server's text.
    /// </summary>
    private const string FailedReport = "SettingStoreUpdater::ReportUpdateCoroutine failed.";

    /// <summary>
    /// Shows both which event came and how often, so exact comparisons also catch a run that ends
    /// twice.
    /// </summary>
    private readonly List<string> _raised = [];

    /// <summary>
    /// The reply name becomes part of the request path, as in /reply-echo/, and so picks the
    /// server's answer. Handlers are attached before the start because some failures are raised
    /// inside StartUpdate.
    /// </summary>
    private SettingStoreUpdater CreateRecordedUpdater(string reply = "ok")
    {
        var updater = CreateUpdater(reply);
        updater.updateCompleteEvent += _ => _raised.Add("complete");
        updater.updateFailedEvent += _ => _raised.Add("failed");
        updater.copySaveManagerToSettingStoreCompleteEvent += _ => _raised.Add("copiedBack");
        updater.writeTestDataCompleteEvent += _ => _raised.Add("testData");
        return updater;
    }

    private void RunToEnd() => RunUntil("the run to announce its end", () => _raised.Count > 0);

    /// <summary>
    /// Compares the whole resulting table, so a missing key, an extra key or a changed type fails
    /// the test.
    /// </summary>
    [Fact]
    public void A_conversion_copies_exactly_the_known_keys_with_their_types_saves_and_leaves_the_switch_alone()
    {
        SeedPreferenceStore();
        var sm = CreateSaveManager(switched: false);
        // Present only in the save store beforehand, so it must be gone afterwards: a conversion
        // replaces the content and does not merge into it.
        sm.SetInt("stale", 1);
        var updater = CreateRecordedUpdater();
        var step = new SceneObject("Step").AddComponent<Text>();
        updater.processingStepText = step;

        updater.StartUpdate();
        // The first progress text is written before StartUpdate returns. 1 of 15 is 6.67 percent,
        // shown as 7%.
        Assert.Equal("7%", step.Value);
        RunToEnd();

        Assert.Equal(["complete"], _raised);
        var expected = new Dictionary<string, (ValueType Type, string Value)>
        {
            ["os"] = (ValueType.PPString, "and"),
            ["soundVolume"] = (ValueType.PPFloat, "0.25"),
            ["rateButtonClicks"] = (ValueType.PPInt, "3"),
            ["averageFPS"] = (ValueType.PPInt, "29"),
            ["svMgrCvtDate"] = (ValueType.PPString, "2025-01-02"),
            ["ac_a_finish5"] = (ValueType.PPInt, "1"),
            ["ac_a_w1500_nodim"] = (ValueType.PPInt, "1"),
            ["level0wins"] = (ValueType.PPInt, "2"),
            ["level5wins"] = (ValueType.PPInt, "1"),
            ["level6200wins"] = (ValueType.PPInt, "4"),
            ["lvl9statV"] = (ValueType.PPInt, "3"),
            ["lvl8sfl"] = (ValueType.PPInt, "1"),
            ["prv17bst"] = (ValueType.PPInt, "123456"),
            ["level12bestTime"] = (ValueType.PPInt, "99000"),
        };
        var table = sm.saveManagerData.settingStoreDictionary;
        // Both sides are sorted by ordinal because a dictionary promises no order.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, (type, value)) in expected)
        {
            // The key is part of the compared tuple so that a failure names the entry concerned.
            Assert.Equal((key, type, value), (key, table[key].type, table[key].ToString()));
        }
        Assert.Equal("93%", step.Value);
        // The record writes "level" keys in their short form.
        Assert.Contains("\"V_6200wins\":4", Read("qlv_d.json"), StringComparison.Ordinal);
        // The data is saved but LevelManager still uses the preference store. Completing a
        // conversion and switching over are separate steps.
        Assert.False(LevelManager.HasSwitchedToSaveManager());
        Assert.Null(updater.updateThreadHandle);
        Assert.True(Host.Log.Contains("SettingStoreUpdater::UpdateThread() DONE, processing took "));
    }

    /// <summary>
    /// Covers an accepted report, a refusal, an unreadable answer, a timeout and an HTTP error. The
    /// third value is null where no line has to be ruled out.
    /// </summary>
    public static TheoryData<string, string, string?> ReportAnswers => new()
    {
        // the server's answer, the line the report logs, a line it must not log
        { "ok", "ReportUpdateCoroutine completed with result={\"status\":\"OK\"}", "ReportUpdateCoroutine failed" },
        { "error", FailedReport + "quota exceeded", null },
        { "garbage", "ReportUpdateCoroutine failed at step 2. ", null },
        { "slow", "ReportErrorCoroutine error Request timeout", "completed with result" },
        { "500", "ReportErrorCoroutine error HTTP/1.1 500", "completed with result" },
    };

    [Theory]
    [MemberData(nameof(ReportAnswers))]
    public void Whatever_the_report_answers_the_conversion_completes(string reply, string logged, string? notLogged)
    {
        CreateSaveManager(switched: false);
        var updater = CreateRecordedUpdater(reply);

        updater.StartUpdate();
        RunToEnd();

        Assert.Equal(["complete"], _raised);
        // On failure the message lists the logged lines that mention "Report", which shows what
        // the report did instead.
        Assert.True(Host.Log.Contains(logged), string.Join("\n", Host.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Report", StringComparison.Ordinal))));
        if (notLogged is not null)
        {
            Assert.False(Host.Log.Contains(notLogged));
        }
    }

    /// <summary>
    /// The echo answer returns the request as failure text, its parts joined by '|'. Index 0 is the
    /// method, 1 the path with its query, 2 the content type, 3 and 4 further header values, and 5
    /// the form body.
    /// </summary>
    [Fact]
    public void The_report_posts_its_form_with_a_cache_breaker_and_its_headers()
    {
        SeedPreferenceStore();
        CreateSaveManager(switched: false);
        var updater = CreateRecordedUpdater("echo");

        updater.StartUpdate();
        RunToEnd();

        // Single also asserts that the report failed, and logged it, exactly once.
        var line = Host.Log.Entries.Select(e => e.Message).Single(m => m.StartsWith(FailedReport, StringComparison.Ordinal));
        var parts = line[FailedReport.Length..].Split('|');
        Assert.Equal("POST", parts[0]);
        // The number after the question mark varies from run to run, so only its form of one to
        // three digits is checked.
        Assert.Matches(@"^/reply-echo/qlv/report_switch_to_save_manager\.php\?\d{1,3}$", parts[1]);
        Assert.StartsWith("application/x-www-form-urlencoded", parts[2], StringComparison.Ordinal);
        Assert.Equal("norvik/0.1", parts[3]);
        Assert.Equal("*/*", parts[4]);
        // The operating system's name depends on the machine and is escaped the same way as the
        // form does it. The space in the device name arrives as a plus sign.
        Assert.Equal("app_version=1.0.0&device_model=Headless+Device&os=" + WebForm.EscapeFormValue(AppInfo.OperatingSystem)
            + "&num_of_levels_completed=2", parts[5]);
    }

    [Fact]
    public void A_second_start_stops_the_first_run_and_begins_again_by_emptying_the_store()
    {
        var sm = CreateSaveManager(switched: false);
        Preferences.SetInt("level1wins", 1);
        var updater = CreateRecordedUpdater();
        updater.StartUpdate();
        // The first run must be well under way, so that the marker is set after its emptying of
        // the store and can only be removed by the second start.
        Host.Step(300);
        sm.SetInt("marker", 1);

        updater.StartUpdate();
        RunToEnd();
        // Time for a first run that was not stopped to end as well, which would add a second
        // "complete".
        Host.Step(1200);

        Assert.Equal(["complete"], _raised);
        Assert.False(sm.HasKey("marker"));
        Assert.Equal(1, sm.GetInt("level1wins"));
    }

    [Fact]
    public void An_interrupted_run_raises_nothing_saves_nothing_and_leaves_the_preference_store_as_it_was()
    {
        SeedPreferenceStore();
        var sm = CreateSaveManager(switched: false);
        // ToArray takes a copy before the run. Without it the later comparison could read the live
        // keys on both sides.
        var before = Host.Engine.Preferences.Keys.Order(StringComparer.Ordinal).ToArray();
        var updater = CreateRecordedUpdater();
        updater.StartUpdate();
        // Must fall inside the copying: "os" has been copied by then and "level0wins" has not, as
        // the checks below require. A change to the copy's order or pace can move this point.
        Host.Step(100);

        updater.OnUpdateInterrupted();
        // Long enough for a run that was still alive to go on to its save and its event.
        Host.Step(1500);

        Assert.Empty(_raised);
        Assert.Null(updater.updateThreadHandle);
        Assert.False(Exists("qlv_d.json"));
        // The interruption does not roll back: keys already copied stay in the save store. This
        // does no harm to a later run, which empties the store first.
        Assert.True(sm.HasKey("os"));
        Assert.False(sm.HasKey("level0wins"));
        Assert.Equal(before, Host.Engine.Preferences.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.False(LevelManager.HasSwitchedToSaveManager());
    }

    [Fact]
    public void Without_a_save_store_the_run_fails_at_once()
    {
        var updater = CreateRecordedUpdater();
        using var expected = Host.ExpectError("UpdateThread() failed because saveManager is not found");

        // No save manager exists, and the failure is raised before the call returns.
        updater.StartUpdate();

        Assert.Equal(["failed"], _raised);
    }

    [Fact]
    public void A_conversion_whose_save_fails_ends_failed_without_a_report()
    {
        Preferences.SetInt("level1wins", 1);
        CreateSaveManager(switched: false);
        // A folder in the main file's place: the save cannot replace it.
        Directory.CreateDirectory(PathOf("qlv_d.json"));
        var updater = CreateRecordedUpdater();
        using var saveError = Host.ExpectError("SaveManager::SaveCoroutine() Checkpoint A");
        using var failed = Host.ExpectError("UpdateThread() failed because the converted data could not be saved");

        updater.StartUpdate();
        RunToEnd();
        // A few more steps after the failure, so that a report wrongly started then would show in
        // the log.
        Host.Step(5);

        Assert.Equal(["failed"], _raised);
        Assert.False(Host.Log.Contains("ReportUpdateCoroutine"));
        Assert.False(LevelManager.HasSwitchedToSaveManager());
    }

    /// <summary>
    /// Exact halves decide the rounding rule: 1 of 8 is 12.5 and goes down to the even 12, while 3
    /// of 8 is 37.5 and goes up to the even 38. A total of zero gives 0% and not a division result.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f, "7%")]
    [InlineData(0f, 15f, "0%")]
    [InlineData(15f, 15f, "100%")]
    [InlineData(1f, 8f, "12%")]
    [InlineData(3f, 8f, "38%")]
    [InlineData(31000f, 93000f, "33%")]
    [InlineData(86800f, 93000f, "93%")]
    [InlineData(1f, 0f, "0%")]
    public void Percent_is_rounded_halves_to_even(float step, float total, string text) =>
        Assert.Equal(text, SettingStoreUpdater.GetPercent(step, total));

    /// <summary>
    /// The opposite direction to a conversion: values keep their types and keys on the way back to
    /// the preference store, but the sound volume held here is left out.
    /// </summary>
    [Fact]
    public void The_copy_back_writes_what_the_store_holds_except_the_volumes()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetString("os", "knd");
        sm.SetFloat("saturation", 40f);
        sm.SetFloat("soundVolume", 0.5f);
        sm.SetInt("rateButtonClicks", 4);
        sm.SetInt("ac_a_finish10", 1);
        sm.SetInt("level6200wins", 3);
        sm.SetInt("level9testData", 8);
        var updater = CreateRecordedUpdater();

        updater.CopySaveManagerToSettingStore();
        Host.WaitUntil("the copy back announced", () => _raised.Count > 0);

        Assert.Equal(["copiedBack"], _raised);
        Assert.Equal("knd", Preferences.GetString("os"));
        Assert.Equal(40f, Preferences.GetFloat("saturation"));
        Assert.False(Preferences.HasKey("soundVolume"));
        Assert.Equal(4, Preferences.GetInt("rateButtonClicks"));
        Assert.Equal(1, Preferences.GetInt("ac_a_finish10"));
        Assert.Equal(3, Preferences.GetInt("level6200wins"));
        Assert.Equal(8, Preferences.GetInt("level9testData"));
        Assert.False(Preferences.HasKey("musicVolume"));
        // The preferences must already be flushed when the event is raised, not merely changed in
        // memory.
        Assert.False(Host.Engine.Preferences.IsDirty);
    }

    [Fact]
    public void The_test_data_writer_fills_only_absent_keys()
    {
        // An existing value that must survive, because the writer skips keys that are present.
        Preferences.SetInt("level3wins", 77);
        var updater = CreateRecordedUpdater();

        updater.DEBUG_WriteTestDataToLevelManager(20);
        Host.WaitUntil("the test data announced", () => _raised.Count > 0);

        Assert.Equal(["testData"], _raised);
        Assert.Equal(77, Preferences.GetInt("level3wins"));
        // The written wins vary, so a range is checked. The count is inclusive: level 20 is filled
        // and level 21 is not.
        Assert.InRange(Preferences.GetInt("level20wins"), 1, 11);
        Assert.Equal(3, Preferences.GetInt("lvl7statV"));
        Assert.False(Preferences.HasKey("level21wins"));
    }

    /// <summary>
    /// In the first row keys 0 to 120 are read: 0 wins is kept, -3 and absent keys are dropped, and
    /// level 121 lies beyond the count. The 121 keys take 3 frames, and 39% agrees with (5 +
    /// 100/120) / 15, the progress at key 100. In the last two rows, with counts 0 and -1, the
    /// prefix alone is the key, and neither a frame nor a progress text results.
    /// </summary>
    [Theory]
    // prefix, suffix, count, the fragment, the frames it took, the step text at its end
    [InlineData("level", "wins", 120, "<level0wins>2</level0wins><level1wins>0</level1wins><level120wins>5</level120wins>", 3, "39%")]
    [InlineData("lvl", "hint", 10, "", 1, "33%")]
    [InlineData("rateButtonClicks", "", 0, "<rateButtonClicks>4</rateButtonClicks>", 0, "")]
    [InlineData("level7wins", "", -1, "", 0, "")]
    public void The_debug_xml_of_an_int_family_holds_its_keys_of_zero_or_more_fifty_a_frame(
        string prefix, string suffix, int count, string xml, int frames, string stepText)
    {
        Preferences.SetInt("level0wins", 2);
        Preferences.SetInt("level1wins", 0);
        Preferences.SetInt("level2wins", -3);
        Preferences.SetInt("level120wins", 5);
        Preferences.SetInt("level121wins", 6);
        Preferences.SetInt("rateButtonClicks", 4);
        var updater = CreateUpdater();
        updater.processingStepText = new SceneObject("Step").AddComponent<Text>();

        // The coroutine is stepped by hand instead of by the engine, so the number of successful
        // MoveNext calls is its number of yields. Its text is left in backupCoroutineResult, since
        // an enumerator cannot return it.
        var run = updater.DEBUG_LevelManagerIntKeyToXMLString(prefix, suffix, 5, 15, count);
        var yielded = 0;
        while (run.MoveNext())
        {
            yielded++;
        }

        Assert.Equal(xml, updater.backupCoroutineResult);
        Assert.Equal(frames, yielded);
        Assert.Equal(stepText, updater.processingStepText.Value);
        // Same compares references: FormatXml hands back the very string it was given for these
        // inputs.
        Assert.Same(xml, SettingStoreUpdater.FormatXml(xml));
    }
}
