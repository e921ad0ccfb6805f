using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Engine.Web;

namespace Mahjong.Game.Progress;

/// <summary>
/// Moves progress once from the preference store into <see cref="SaveManager"/>, spread over frames so the
/// progress text moves; then saves, reports the move and announces completion. Throwing the switch is left
/// to whoever listens, so a run that stops midway changes nothing the player reads.
/// </summary>
public class SettingStoreUpdater : Component
{
    public const string REPORT_PATH = "/qlv/report_switch_to_save_manager.php";
    public const string REPORT_USER_AGENT = "norvik/0.1";
    public const int REPORT_TIMEOUT_SECONDS = 2;
    public const string DEFAULT_REPORT_SERVER = "https://report.lumivale.invalid";

    private const int LevelKeysPerFrame = 50;
    private const int MaxLoggedReply = 500;

    /// <summary>Per-level families in conversion order, with the step each runs at; the obsolete ones are skipped.</summary>
    private static readonly (string Prefix, string Suffix, int Step)[] LevelFamilies =
    [
        ("level", "wins", 5), ("lvl", "sfl", 8), ("lvl", "hint", 9), ("lvl", "dim", 10),
        ("lvl", "statV", 11), ("prv", "bst", 12), ("level", "bestTime", 13),
    ];

    public Text? processingMessageText;
    public Text? processingStepText;
    public int totalSteps = 15;
    public int currentStep;
    public Routine? updateThreadHandle;
    public string backupCoroutineResult = "";

    /// <summary>Where the conversion report goes (scheme and host); the path is fixed.</summary>
    public string reportServer = DEFAULT_REPORT_SERVER;

    public event SettingStoreUpdaterEvent? updateCompleteEvent;
    public event SettingStoreUpdaterEvent? updateFailedEvent;
    private SettingStoreUpdaterEvent? mExportXMLComplete;
    public event SettingStoreUpdaterEvent? writeTestDataCompleteEvent;
    public event SettingStoreUpdaterEvent? copySaveManagerToSettingStoreCompleteEvent;

    /// <summary>Never raised: there is no XML export. The conversion dialog subscribes all the same.</summary>
    public event SettingStoreUpdaterEvent? exportXMLCompleteEvent
    {
        add => mExportXMLComplete += value;
        remove => mExportXMLComplete -= value;
    }

    /// <summary>The keys converted one per frame: the ordered table less the one that never leaves the preference store.</summary>
    public static IEnumerable<(string Key, SaveManager.StoredSettingValue.ValueType Type)> SingleKeys =>
        SaveManager.OrderedKeys.Where(static k => k.Key != SaveManager.KEY_DEBUG_ON_SETTING_STORE_ONLY);

    public void StartUpdate()
    {
        StopRoutine(updateThreadHandle);
        updateThreadHandle = StartRoutine(UpdateThread());
    }

    public void OnUpdateInterrupted()
    {
        StopRoutine(updateThreadHandle);
        updateThreadHandle = null;
    }

    public void CopySaveManagerToSettingStore() => StartRoutine(CopySaveManagerToSettingStoreCoroutine());

    public void DEBUG_WriteTestDataToLevelManager(int numOfTestDataToWrite) =>
        StartRoutine(DEBUG_WriteTestDataToLevelManagerCoroutine(numOfTestDataToWrite));

    /// <summary>There is no XML export; the call is kept for the debug screen's button.</summary>
    public void DEBUG_GenerateXML(bool useSettingStore)
    {
    }

    public void ResetSubscriptions()
    {
        updateCompleteEvent = null;
        updateFailedEvent = null;
        mExportXMLComplete = null;
        writeTestDataCompleteEvent = null;
        copySaveManagerToSettingStoreCompleteEvent = null;
    }

    public override void OnDestroyed()
    {
        StopAllRoutines();
        updateThreadHandle = null;
        ResetSubscriptions();
    }

    /// <summary>The share of <paramref name="currentStep"/> in whole percent, halves to even, as "N%".</summary>
    public static string GetPercent(float currentStep, float totalSteps)
    {
        var percent = currentStep * 100f / totalSteps;
        if (!float.IsFinite(percent))
        {
            return "0%";
        }
        return Math.Round((double)percent, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    // ---- the conversion ------------------------------------------------------------------------------------

    private IEnumerator UpdateThread()
    {
        currentStep = 0;
        Preferences.Flush();
        var started = Time.RealtimeSinceStartup;

        var sm = SaveManager.Instance;
        if (sm is null)
        {
            Raise(updateFailedEvent);
            Log.Error("SettingStoreUpdater::UpdateThread() failed because saveManager is not found", this);
            updateThreadHandle = null;
            yield break;
        }

        sm.DeleteAll();
        currentStep = 1;
        ShowStep(GetPercent(1, totalSteps));

        foreach (var (key, type) in SingleKeys)
        {
            CopySingleKey(sm, key, type);
            yield return null;
        }
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            sm.SetIntFromSettingStore(key, "", 0);
            yield return null;
        }
        foreach (var (prefix, suffix, step) in LevelFamilies)
        {
            currentStep = step;
            yield return SetIntFromSettingStoreToSaveManager(prefix, suffix, SaveManager.CHECK_BOARDS_LIMIT_COUNT);
        }

        // The switch may only follow a conversion that reached the disk: a save running now would report
        // its own outcome, so the conversion's save waits for it and then runs at once.
        yield return new WaitWhile(() => IsAlive(sm) && sm.isInTheMiddleOfSaving);
        if (SaveConvertedStore(sm) is { } failure)
        {
            Log.Error("SettingStoreUpdater::UpdateThread() failed because the converted data could not be saved: " + failure, this);
            updateThreadHandle = null;
            Raise(updateFailedEvent);
            yield break;
        }

        int completed;
        try
        {
            completed = LevelManager.GetNumOfBoardsCompleted();
        }
        catch (Exception e)
        {
            Log.Warning("SettingStoreUpdater::UpdateThread() could not count the completed boards: " + e.Message, this);
            completed = 0;
        }
        yield return ReportUpdateCoroutine(completed);

        Log.Info("SettingStoreUpdater::UpdateThread() DONE, processing took "
            + (Time.RealtimeSinceStartup - started).ToString("0.##", CultureInfo.InvariantCulture) + " seconds", this);
        updateThreadHandle = null;
        Raise(updateCompleteEvent);
    }

    /// <summary>Saves the store in full at once; null when the save succeeded, otherwise why not.</summary>
    private static string? SaveConvertedStore(SaveManager sm)
    {
        if (!IsAlive(sm))
        {
            return "the SaveManager is gone";
        }
        var saved = false;
        string? failure = null;
        void OnSaved(SaveManager s, string m) => saved = true;
        void OnFailed(SaveManager s, string m) => failure = m;
        sm.saveManagerSavedEvent += OnSaved;
        sm.saveManagerSavingErrorEvent += OnFailed;
        try
        {
            sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        }
        finally
        {
            sm.saveManagerSavedEvent -= OnSaved;
            sm.saveManagerSavingErrorEvent -= OnFailed;
        }
        return failure ?? (saved ? null : "the save did not run");
    }

    private static void CopySingleKey(SaveManager sm, string key, SaveManager.StoredSettingValue.ValueType type)
    {
        switch (type)
        {
            case SaveManager.StoredSettingValue.ValueType.PPString:
                sm.SetStringFromSettingStore(key, "", 0);
                break;
            case SaveManager.StoredSettingValue.ValueType.PPFloat:
                sm.SetFloatFromSettingStore(key, "", 0);
                break;
            default:
                sm.SetIntFromSettingStore(key, "", 0);
                break;
        }
    }

    /// <summary>Copies prefix + N + suffix for N = 0 to <paramref name="loopCount"/>, 50 keys a frame.</summary>
    public IEnumerator SetIntFromSettingStoreToSaveManager(string keyPrefix, string keySuffix, int loopCount)
    {
        for (var n = 0; n <= loopCount; n++)
        {
            var key = keyPrefix + n + keySuffix;
            if (Preferences.HasKey(key))
            {
                var sm = SaveManager.Instance;
                sm?.SetInt(key, Preferences.GetInt(key));
            }
            if (n % LevelKeysPerFrame == 0)
            {
                ShowStep(GetPercent(n + (loopCount * (float)currentStep), loopCount * (float)totalSteps));
                yield return null;
            }
        }
    }

    // ---- the report ----------------------------------------------------------------------------------------

    private IEnumerator ReportUpdateCoroutine(int numOfLevelsCompleted)
    {
        var form = new WebForm();
        try
        {
            form.AddField("app_version", AppInfo.Version)
                .AddField("device_model", AppInfo.DeviceModel)
                .AddField("os", AppInfo.OperatingSystem)
                .AddField("num_of_levels_completed", numOfLevelsCompleted);
        }
        catch (Exception e)
        {
            Log.Warning("SettingStoreUpdater::ReportUpdateCoroutine failed at step 1 . " + e.Message, this);
        }
        yield return null;

        var url = reportServer.TrimEnd('/') + REPORT_PATH + "?" + SharedRandom.Range(0, 1000).ToString(CultureInfo.InvariantCulture);
        using var request = WebRequest.Post(url, form);
        request.SetRequestHeader("Accept", "*/*");
        request.SetRequestHeader("User-Agent", REPORT_USER_AGENT);
        request.Timeout = REPORT_TIMEOUT_SECONDS;
        yield return request.Send();

        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning("SettingStoreUpdater::ReportErrorCoroutine error " + request.Error, this);
            yield break;
        }
        var answer = request.Text;
        try
        {
            using var json = JsonDocument.Parse(answer);
            var root = json.RootElement;
            var ok = root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("status", out var status)
                && status.ValueKind == JsonValueKind.String
                && status.GetString() == "OK";
            if (!ok)
            {
                var error = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var e)
                    ? (e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText())
                    : "";
                Log.Warning("SettingStoreUpdater::ReportUpdateCoroutine failed." + Clip(error), this);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("SettingStoreUpdater::ReportUpdateCoroutine failed at step 2. " + e.Message, this);
        }
        Log.Info("SettingStoreUpdater::ReportUpdateCoroutine completed with result=" + Clip(answer), this);
    }

    // ---- debug runs ----------------------------------------------------------------------------------------

    private IEnumerator CopySaveManagerToSettingStoreCoroutine()
    {
        var sm = SaveManager.Instance;
        if (sm is null)
        {
            Log.Error("SettingStoreUpdater::CopySaveManagerToSettingStoreCoroutine() failed because saveManager is not found", this);
            yield break;
        }
        var step = 1;
        ShowStep(GetPercent(step, totalSteps));
        yield return null;

        foreach (var (key, type) in SingleKeys)
        {
            if (key is SaveManager.KEY_SOUND_VOLUME or SaveManager.KEY_MUSIC_VOLUME)
            {
                continue;
            }
            switch (type)
            {
                case SaveManager.StoredSettingValue.ValueType.PPString:
                    sm.SetStringToSettingStore(key, "", 0);
                    break;
                case SaveManager.StoredSettingValue.ValueType.PPFloat:
                    sm.SetFloatToSettingStore(key, "", 0);
                    break;
                default:
                    StartRoutine(sm.SetIntToSettingStore(key, "", 0));
                    break;
            }
        }
        yield return null;

        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            yield return sm.SetIntToSettingStore(key, "", 0);
        }

        (string Prefix, string Suffix)[] families =
        [
            ("level", "wins"), ("lvl", "sfl"), ("lvl", "hint"), ("lvl", "dim"), ("lvl", "statV"),
            ("prv", "bst"), ("level", "bestTime"), ("level", "testData"),
        ];
        // Steps 2 to 4 stand for the skipped "isBeaten" and "isUnlocked" and then "wins"; 6 and 7 for the
        // skipped "loses" and "stars", so "sfl" runs at 8 like in the conversion.
        int[] stepsBefore = [4, 8, 9, 10, 11, 12, 13, 14];
        for (var i = 0; i < families.Length; i++)
        {
            while (step < stepsBefore[i])
            {
                step++;
                if (step != 5)
                {
                    ShowStep(GetPercent(step, totalSteps));
                }
            }
            yield return sm.SetIntToSettingStore(families[i].Prefix, families[i].Suffix, SaveManager.CHECK_BOARDS_LIMIT_COUNT);
        }

        Preferences.Flush();
        Raise(copySaveManagerToSettingStoreCompleteEvent);
    }

    private IEnumerator DEBUG_WriteTestDataToLevelManagerCoroutine(int count)
    {
        for (var n = 1; n <= count; n++)
        {
            ShowStep((n * 100 / count).ToString(CultureInfo.InvariantCulture) + "%");
            LevelManager.WriteTestDataOfLevel(n);
            if (n % 10 == 0)
            {
                yield return new WaitForSecondsRealtime(0.1f);
            }
        }
        yield return null;
        LevelManager.RequestToast("DEBUG_WriteTestDataToLevelManagerCoroutine wrote up to " + count + " levels data", 1.5f);
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        yield return null;
        Raise(writeTestDataCompleteEvent);
    }

    /// <summary>
    /// Leaves in <see cref="backupCoroutineResult"/> the int keys prefix + N + suffix, N = 0 to <paramref name="loopCount"/>,
    /// that hold 0 or more, as an XML fragment of "&lt;key&gt;value&lt;/key&gt;" pieces; 50 keys a frame, the step text
    /// showing how far step <paramref name="step"/> of <paramref name="numOfSteps"/> is. With no count, the key
    /// <paramref name="keyPrefix"/> alone, when it exists. Values are read wherever progress is kept now.
    /// </summary>
    public IEnumerator DEBUG_LevelManagerIntKeyToXMLString(string keyPrefix, string keySuffix, int step, int numOfSteps, int loopCount)
    {
        var xml = new StringBuilder();
        if (loopCount <= 0)
        {
            if (LevelManager.HasKey(keyPrefix))
            {
                AppendElement(xml, keyPrefix, LevelManager.GetInt(keyPrefix, 0, false));
            }
        }
        else
        {
            for (var n = 0; n <= loopCount; n++)
            {
                var key = keyPrefix + n + keySuffix;
                var value = LevelManager.GetInt(key, -1, false);
                if (value >= 0)
                {
                    AppendElement(xml, key, value);
                }
                if (n % LevelKeysPerFrame == 0)
                {
                    ShowStep(GetPercent(n + (loopCount * (float)step), loopCount * (float)numOfSteps));
                    yield return null;
                }
            }
        }
        backupCoroutineResult = xml.ToString();
    }

    /// <summary>The fragment as it is: its pieces are written without layout.</summary>
    public static string FormatXml(string xml) => xml;

    private static void AppendElement(StringBuilder xml, string key, int value) =>
        xml.Append('<').Append(key).Append('>').Append(value.ToString(CultureInfo.InvariantCulture)).Append("</").Append(key).Append('>');

    /// <summary>The server's words go to the log at a bounded length: a reply can be anything.</summary>
    private static string Clip(string? text) =>
        text is null ? "" : text.Length <= MaxLoggedReply ? text : text[..MaxLoggedReply] + "...";

    private void ShowStep(string text)
    {
        if (processingStepText is not null)
        {
            processingStepText.Value = text;
        }
    }

    // A handler's exception is logged and the others are still called: a faulty listener must not leave
    // the run's end unannounced to the rest.
    private void Raise(SettingStoreUpdaterEvent? handlers)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((SettingStoreUpdaterEvent)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
