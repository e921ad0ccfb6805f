/*
 * Routes typed settings and progress values to one of two places: the preference store or the
 * SaveManager. The choice rests on the cached flag hasConvertedToNonSettingStore, so Initialize
 * should run before other calls to load that cache from the preference store. Reads and writes ask
 * the same routing helpers, and a short list of keys stays in the preference store after the
 * switch. A routed write also leaves its key and value in lastSavedKeyValuePair;
 * SaveSettingStoreOrSaveManager later reads that key back and tells the error listeners when the
 * two differ. Deletes and resets must keep both the cached switch and this record in step with the
 * stores.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Online;

namespace Mahjong.Game.Progress;

public partial class LevelManager
{
    private const string ReadBackErrorHeading = "LevelManager::SaveSettingStoreOrSaveManager() ERROR: \n\n";

    /// <summary>Keys that stay in the preference store whatever the switch says.</summary>
    public static readonly IReadOnlySet<string> SETTING_STORE_ONLY_KEYS = new HashSet<string>(StringComparer.Ordinal)
    {
        SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE,
        SaveManager.KEY_DEBUG_ON_SETTING_STORE_ONLY,
        SaveManager.KEY_HAS_PROMPTED_BACKUP_AFTER_ERROR,
        SaveManager.SETTING_STORE_ONLY_NUM_OF_BOARDS_COMPLETED,
        SaveManager.HAS_DELETED_UNUSED_LEVEL_LOSES_DATA,
        SaveManager.HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA,
        SaveManager.HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA,
        SaveManager.HAS_DELETED_UNUSED_LEVEL_STARS_DATA,
    };

    /// <summary>Writes go to the preference store until the switch; afterwards to the save store.</summary>
    private static bool WritesToSettingStore => ALLOW_USING_SETTING_STORE && !hasConvertedToNonSettingStore;

    /// <summary>
    /// The per-key test is what writes must use. After the switch WritesToSettingStore is false,
    /// yet a listed key such as the switch flag still goes to the preference store, where
    /// HasSwitchedToSaveManager looks for it.
    /// </summary>
    private static bool WritesToSettingStoreFor(string key) => WritesToSettingStore || SETTING_STORE_ONLY_KEYS.Contains(key);

    /// <summary>
    /// Forcing affects reads alone: the setters take no such argument, so a forced read may look in
    /// a different store from the one a write of the same key went to.
    /// </summary>
    private static bool ReadsFromSettingStore(string key, bool forceUsingSettingStore) => forceUsingSettingStore || WritesToSettingStoreFor(key);

    // ---- typed reads ---------------------------------------------------------------------------------

    public static int GetInt(string key, int defaultValue, bool forceUsingSettingStore = false)
    {
        if (ReadsFromSettingStore(key, forceUsingSettingStore))
        {
            return Preferences.GetInt(key, defaultValue);
        }
        var sm = GetSaveManager();
        // Without a SaveManager a read quietly gives the default, whereas a write logs a warning
        // through RequireSaveManager.
        return sm is null ? defaultValue : sm.GetInt(key, defaultValue);
    }

    public static int GetInt(string key, bool forceUsingSettingStore = false) => GetInt(key, 0, forceUsingSettingStore);

    public static float GetFloat(string key, float defaultValue, bool forceUsingSettingStore = false)
    {
        if (ReadsFromSettingStore(key, forceUsingSettingStore))
        {
            return Preferences.GetFloat(key, defaultValue);
        }
        var sm = GetSaveManager();
        return sm is null ? defaultValue : sm.GetFloat(key, defaultValue);
    }

    public static float GetFloat(string key, bool forceUsingSettingStore = false) => GetFloat(key, 0f, forceUsingSettingStore);

    public static string GetString(string key, string defaultValue, bool forceUsingSettingStore = false)
    {
        if (ReadsFromSettingStore(key, forceUsingSettingStore))
        {
            Log.Debug("LevelManager::GetString() key=" + key + " from SettingStore");
            return Preferences.GetString(key, defaultValue);
        }
        Log.Debug("LevelManager::GetString() key=" + key + " from SaveManager");
        var sm = GetSaveManager();
        return sm is null ? defaultValue : sm.GetString(key, defaultValue);
    }

    public static string GetString(string key, bool forceUsingSettingStore = false) => GetString(key, "", forceUsingSettingStore);

    public static bool HasKey(string key, bool forceUsingSettingStore = false)
    {
        if (ReadsFromSettingStore(key, forceUsingSettingStore))
        {
            return Preferences.HasKey(key);
        }
        // With no SaveManager the key counts as missing.
        return GetSaveManager()?.HasKey(key) ?? false;
    }

    // ---- typed writes ----------------------------------------------------------------------------------

    public static void SetInt(string key, int value)
    {
        if (WritesToSettingStoreFor(key))
        {
            // isDirty is raised in the preference-store branch and not in the other, because
            // SaveSettingStoreIfNeedSaving saves without looking at it once the switch is made.
            isDirty = true;
            // The record holds one pair, so a later write replaces it and the read-back check
            // covers just the latest recorded write.
            lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
            Preferences.SetInt(key, value);
            // Must follow the write, since it reads the flag back from the store. After SetInt of
            // the switch flag to 1, the next SetInt of an ordinary key already goes to the
            // SaveManager.
            FollowSwitchFlag(key);
            return;
        }
        var sm = RequireSaveManager(key);
        // An equal value is neither written nor recorded, so the pair from the previous real
        // change remains the one to be checked.
        if (sm is null || sm.GetInt(key) == value)
        {
            return;
        }
        lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
        sm.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (WritesToSettingStoreFor(key))
        {
            isDirty = true;
            lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
            Preferences.SetFloat(key, value);
            return;
        }
        var sm = RequireSaveManager(key);
        // Equals treats NaN as equal to NaN; with == a stored NaN would look changed on each call
        // and be written again.
        if (sm is null || sm.GetFloat(key).Equals(value))
        {
            return;
        }
        lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
        sm.SetFloat(key, value);
    }

    public static void SetString(string key, string? value)
    {
        // Filtering comes before both the record and the write. If the record kept the raw text,
        // the read-back would differ from it whenever a character had been removed.
        if (!string.IsNullOrEmpty(value))
        {
            value = RemoveSpecialCharacters(value);
        }
        if (WritesToSettingStoreFor(key))
        {
            isDirty = true;
            lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
            // Null is stored as an empty text while the record keeps the null; ReadBackMismatch
            // treats the two as equal.
            Preferences.SetString(key, value ?? "");
            return;
        }
        var sm = RequireSaveManager(key);
        if (sm is null || sm.GetString(key) == (value ?? ""))
        {
            return;
        }
        lastSavedKeyValuePair.Record(key, new SaveManager.StoredSettingValue(value));
        sm.SetString(key, value);
    }

    /// <summary>
    /// Compares with the routed value, where a missing key reads as 0: passing 0 for a missing key
    /// therefore creates nothing. In the preference store this also avoids raising isDirty for an
    /// unchanged value.
    /// </summary>
    public static void SetIntIfChanged(string key, int value)
    {
        if (GetInt(key, false) != value)
        {
            SetInt(key, value);
        }
    }

    public static void DeleteKey(string key)
    {
        if (WritesToSettingStoreFor(key))
        {
            isDirty = true;
            Preferences.DeleteKey(key);
            // Deleting the switch flag makes it read as 0, so the cache must drop back to the
            // preference store at once.
            FollowSwitchFlag(key);
            return;
        }
        RequireSaveManager(key)?.DeleteKey(key);
    }

    public static void DeleteAllStatsFromSettingStoreOrSaveManager()
    {
        // Tests the general switch, not a key. After the switch only the SaveManager is emptied,
        // so the flags listed in SETTING_STORE_ONLY_KEYS survive; before it, DeleteAll takes them
        // along with the progress.
        if (WritesToSettingStore)
        {
            isDirty = true;
            Preferences.DeleteAll();
            FollowSwitchFlag(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE);
        }
        else
        {
            RequireSaveManager("(all)")?.DeleteAll();
        }
        // The recorded key may just have been wiped. Keeping the record would make the next save
        // report a mismatch for a deliberate deletion.
        lastSavedKeyValuePair = new KeyValuePair();
    }

    /// <summary>
    /// Brings the read-back record in step with a write made to the preference store directly, past this facade
    /// (the debug tools' wipes): a record of a key the preference store holds is dropped, since the direct write
    /// may have changed it; a record of the save files stays checked.
    /// </summary>
    public static void FollowDirectSettingStoreWrite()
    {
        if (lastSavedKeyValuePair.key.Length > 0 && WritesToSettingStoreFor(lastSavedKeyValuePair.key))
        {
            lastSavedKeyValuePair = new KeyValuePair();
        }
    }

    // ---- saving ------------------------------------------------------------------------------------------

    /// <summary>Flushes the preference store, saves the save store when switched, then checks the last write reads back.</summary>
    public static void SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE mode, SaveManager.SAVE_TYPE type)
    {
        // Flushed in both modes, because the switch flag and the other listed keys live in the
        // preference store even when progress does not.
        Preferences.Flush();
        if (!WritesToSettingStore)
        {
            var sm = GetSaveManager();
            if (sm is null)
            {
                Log.Warning("LevelManager::SaveSettingStoreOrSaveManager() there is no SaveManager; nothing saved");
            }
            else
            {
                sm.Save(mode, type);
            }
        }

        ReportSettingStoreDamage();
        var mismatch = ReadBackMismatch();
        if (mismatch is null)
        {
            // Cleared only after a matching read-back. On a mismatch the flag keeps its value, so
            // a dirty preference store is saved again by the next SaveSettingStoreIfNeedSaving.
            isDirty = false;
            return;
        }
        Log.Error("###LevelManager::SaveSettingStoreOrSaveManager() ERROR checksumError [" + mismatch + "]");
        var text = mismatch + (HasSwitchedToSaveManager() ? "\n[using SaveManager]" : "\n[using SettingStore]");
        NotifyErrorListeners(SceneObject.FindObjectsOfType<ErrorListener>(), text);
    }

    /// <summary>
    /// A damaged preferences file found at start-up goes to the error listeners like a failed read-back: it
    /// holds the switch that decides which store holds the progress. It waits until a listener exists.
    /// </summary>
    private static void ReportSettingStoreDamage()
    {
        if (EngineRuntime.CurrentOrNull is null)
        {
            return;
        }
        var listeners = SceneObject.FindObjectsOfType<ErrorListener>();
        // The listener count is tested first, and || stops there when it is zero, so the problem
        // is not taken while nobody can receive it. Initialize and later saves come back here and
        // try again.
        if (listeners.Length == 0 || Preferences.TakeLoadProblem() is not { } problem)
        {
            return;
        }
        NotifyErrorListeners(listeners, problem + (HasSwitchedToSaveManager() ? "\n[using SaveManager]" : "\n[using SettingStore]"));
    }

    private static void NotifyErrorListeners(ErrorListener[] listeners, string text)
    {
        foreach (var listener in listeners)
        {
            try
            {
                // GetNumOfBoardsCompleted walks the wins keys and also stores its count in the
                // preference store. It runs inside the try, so a failure there is logged like one
                // in the listener, and the remaining listeners are still told.
                listener.OnErrorListenerTrigger("LevelManager", text, GetNumOfBoardsCompleted(), null);
            }
            catch (Exception e)
            {
                Log.Exception(e, listener);
            }
        }
    }

    /// <summary>Every routing decision reads the cached switch, so a routed write of the flag itself refreshes it.</summary>
    private static void FollowSwitchFlag(string key)
    {
        if (key == SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE)
        {
            hasConvertedToNonSettingStore = HasSwitchedToSaveManager();
        }
    }

    public static void SaveSettingStoreIfNeedSaving()
    {
        // Skips the save only when the preference store is active and clean. Writes to the
        // SaveManager do not raise isDirty, so in that mode each call goes on to save.
        if (!ALLOW_USING_SETTING_STORE || hasConvertedToNonSettingStore || isDirty)
        {
            SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
        }
    }

    /// <summary>The report text when the last write reads back differently; none when it matches or nothing was written.</summary>
    private static string? ReadBackMismatch()
    {
        var record = lastSavedKeyValuePair;
        // An empty key means nothing has been recorded since the last wipe or start, so there is
        // nothing to compare.
        if (string.IsNullOrEmpty(record.key))
        {
            return null;
        }
        string expected;
        string received;
        switch (record.value.type)
        {
            case SaveManager.StoredSettingValue.ValueType.PPInt:
                // Reads through the routing in force now, not the one used at the write. A
                // recorded 5 that reads back as 0 gives "expected=5 but received=0"; a lost key
                // shows up the same way, since the default is 0.
                var i = GetInt(record.key, false);
                if (i == record.value.intValue)
                {
                    return null;
                }
                expected = record.value.intValue.ToString(CultureInfo.InvariantCulture);
                received = i.ToString(CultureInfo.InvariantCulture);
                break;
            case SaveManager.StoredSettingValue.ValueType.PPFloat:
                var f = GetFloat(record.key, false);
                // Equals lets a recorded NaN match itself, as in SetFloat.
                if (f.Equals(record.value.floatValue))
                {
                    return null;
                }
                expected = record.value.floatValue.ToString(CultureInfo.InvariantCulture);
                received = f.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                var s = GetString(record.key, false);
                if (s == (record.value.stringValue ?? ""))
                {
                    return null;
                }
                // The backup identifier alone opens a player's server backup: it is never reported.
                expected = SaveRecordFormat.MaskText(record.key, record.value.stringValue) ?? "";
                received = SaveRecordFormat.MaskText(record.key, s) ?? "";
                break;
        }
        return ReadBackErrorHeading + "[" + record.value.type + "] key=" + record.key + " expected=" + expected + " but received=" + received + " ";
    }

    // ---- the switch and the preference-store-only flags ---------------------------------------------

    /// <summary>Whether progress lives in <see cref="SaveManager"/>, read from the preference store (the cache is left alone).</summary>
    public static bool HasSwitchedToSaveManager() =>
        Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 0) == 1;

    public static void SetHasSwitchedToSaveManager(bool hasSwitched)
    {
        var wasSwitched = Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 0) == 1;
        // Written past the facade, so neither isDirty nor the read-back record learns of it. That
        // is why a change is flushed here at once instead of waiting for the next save.
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, hasSwitched ? 1 : 0);
        // From this point ordinary reads and writes go to the other store, so any data has to be
        // moved with that in mind: this method copies nothing.
        hasConvertedToNonSettingStore = HasSwitchedToSaveManager();
        if (hasSwitched != wasSwitched)
        {
            Preferences.Flush();
        }
    }

    public static bool IsInPermanentDebugMode() => Preferences.GetInt(SaveManager.KEY_DEBUG_ON_SETTING_STORE_ONLY, 0) == 1;

    /// <summary>
    /// Enabling takes effect at once and is picked up again by Initialize. Disabling clears the
    /// stored flag but leaves DEBUG_MODE as it is for the current run.
    /// </summary>
    public static void SetPermanentDebugModeStatus(bool permanentDebugEnabled)
    {
        Preferences.SetInt(SaveManager.KEY_DEBUG_ON_SETTING_STORE_ONLY, permanentDebugEnabled ? 1 : 0);
        if (permanentDebugEnabled)
        {
            DEBUG_MODE = true;
        }
    }

    public static bool HasPromptedToBackupAfterError() => Preferences.GetInt(SaveManager.KEY_HAS_PROMPTED_BACKUP_AFTER_ERROR, 0) == 1;

    public static void SetHasPromptedToBackupAfterError(bool theValue) =>
        Preferences.SetInt(SaveManager.KEY_HAS_PROMPTED_BACKUP_AFTER_ERROR, theValue ? 1 : 0);

    // ---- start-up, reset, store lookup -------------------------------------------------------------------

    public static void Initialize()
    {
        if (isInitialized)
        {
            return;
        }
        // Must come first: the completion test below reads wins through the routing, and a stale
        // switch would make it count in the wrong store.
        hasConvertedToNonSettingStore = HasSwitchedToSaveManager();
        ReportSettingStoreDamage();
        if (IsInPermanentDebugMode())
        {
            DEBUG_MODE = true;
        }
        // True once a second completed level is found, so a player with no wins or a single win
        // skips the clean-up.
        if (IsNumBoardsCompletedOverAmount(1) && DELETE_UNUSED_DATA)
        {
            RemoveObsoleteLevelKeys(SaveManager.HAS_DELETED_UNUSED_LEVEL_LOSES_DATA, "loses");
            RemoveObsoleteLevelKeys(SaveManager.HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA, "isUnlocked");
            RemoveObsoleteLevelKeys(SaveManager.HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA, "isBeaten");
            RemoveObsoleteLevelKeys(SaveManager.HAS_DELETED_UNUSED_LEVEL_STARS_DATA, "stars");
        }
        // Set last, so a start-up that throws part-way is repeated by the next call.
        isInitialized = true;
    }

    private static void RemoveObsoleteLevelKeys(string flag, string suffix)
    {
        // The flag makes this a one-time job per suffix, sparing later starts some 3,200 deletes.
        if (Preferences.GetInt(flag, 0) == 1)
        {
            return;
        }
        for (var n = 1; n < 3200; n++)
        {
            // Covers levels 1 to 3199 in the preference store directly, whatever the switch says;
            // for level 7 and "loses" the key is "level7loses".
            Preferences.DeleteKey("level" + n + suffix);
        }
        // Written after the loop, so an interrupted clean-up starts over; deleting the same keys
        // twice does no harm.
        Preferences.SetInt(flag, 1);
    }

    /// <summary>Empties the active store but keeps the consent choice, the backup identity and the switch.</summary>
    public static void ResetStats()
    {
        // These values must be read before the wipe below. A missing consent choice becomes "-1"
        // and is written back as such.
        var gdpr = GetString(SaveManager.KEY_GDPR_NPA, "-1", false);
        var playClicks = GetNumOfTimesPlayButtonWasClicked();
        var backupId = GetString(SaveManager.KEY_BACKUP_ID, "", false);
        var backupDate = GetString(SaveManager.KEY_BACKUP_DATE, "", false);
        var switched = HasSwitchedToSaveManager();

        DeleteAllStatsFromSettingStoreOrSaveManager();

        SetString(SaveManager.KEY_GDPR_NPA, gdpr);
        // SetString above went to the active store; this direct write puts the consent choice in
        // the preference store even when progress lives in the SaveManager.
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, gdpr);
        // An empty value is not written back, so a missing key does not turn into an empty one.
        if (backupId.Length > 0)
        {
            SetString(SaveManager.KEY_BACKUP_ID, backupId);
        }
        if (backupDate.Length > 0)
        {
            SetString(SaveManager.KEY_BACKUP_DATE, backupDate);
        }
        // The old total is not restored. The wipe leaves the counter at 0 and this call raises it
        // to 1, so 37 clicks become 1: enough to show that the button has been used.
        if (playClicks > 0)
        {
            AddNumOfTimesPlayButtonWasClicked();
        }
        // The wipe of the preference store removes the flag as well; this restores it and
        // refreshes the cache before the save chooses its store.
        SetHasSwitchedToSaveManager(switched);
        SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    /// <summary>
    /// Prefers the live Instance and remembers it, then falls back to the remembered one. The scene
    /// is searched only when that one is no longer alive and an engine is running. The result is
    /// null when none is alive, so callers must check.
    /// </summary>
    public static SaveManager? GetSaveManager()
    {
        var instance = SaveManager.Instance;
        if (instance is not null)
        {
            saveManager = instance;
            return instance;
        }
        if (!Component.IsAlive(saveManager) && EngineRuntime.CurrentOrNull is not null)
        {
            saveManager = SceneObject.FindObjectOfType<SaveManager>();
        }
        return Component.IsAlive(saveManager) ? saveManager : null;
    }

    /// <summary>
    /// Lookup for changes rather than reads: a missing store is logged because the change is lost.
    /// The key serves the message alone, which is why the bulk delete can pass "(all)".
    /// </summary>
    private static SaveManager? RequireSaveManager(string key)
    {
        var sm = GetSaveManager();
        if (sm is null)
        {
            Log.Warning("LevelManager:: there is no SaveManager; the change of " + key + " is not kept");
        }
        return sm;
    }
}
