using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Progress;

/// <summary>
/// The game's own key-value store for progress, statistics and settings, kept in one-line save files in the
/// persistent data folder. Every change also lands in a small last-bits table, so that a quick save on pause
/// or quit only writes what changed since the last full save. Lives on an object kept across scene loads;
/// the first instance wins.
/// </summary>
public partial class SaveManager : Component
{
    public static ref SaveManager? mInstance => ref S.mInstance;

    /// <summary>The map layout with the last-bits table is the only layout.</summary>
    public static readonly bool USE_DICTIONARY = true;
    public static readonly bool USE_LAST_SAVED_BITS_MECHANISM = true;

    public string saveFilePath = "";
    public SaveManagerData saveManagerData = new();
    public SaveManagerData lastBitsSaveManagerData = new();
    public SaveManagerData lastBitsSaveManagerDataCopyOfFlushedData = new();
    public bool dataHasChanged;
    public bool isSaveManagerLoaded;
    public bool needToSavePostponedSaving;
    public int waitInterval = 500;
    public bool isInTheMiddleOfLoading;
    public bool needToSaveAfterLoad;

    // Change tracking: every change takes the next sequence number; the last-bits table remembers the number
    // of each entry's latest write, so a save can clear exactly what it wrote and nothing changed meanwhile.
    private readonly Dictionary<string, long> mLastBitsSequence = new(StringComparer.Ordinal);
    private long mChangeSequence;
    private long mPendingDeleteSequence;

    // The number of the newest main file written or read: a main save writes the next one, a last-bits save
    // this one, so a load can tell last bits left over from before the main file beside them.
    private int mMainSave;

    // The table a load reads into; it then swaps with the store's, so a reload reuses both and their keys.
    private Dictionary<string, StoredSettingValue> mSpareTable = new(StringComparer.Ordinal);

    // Whether the main file may be replaced: only once its content is in memory (a load passed its markers
    // or finished) or deliberately discarded (DeleteAll). Otherwise a save could wipe the player's data.
    private bool mMainFileMayBeReplaced;

    public static SaveManager? Instance => Component.IsAlive(mInstance) ? mInstance : null;

    /// <summary>True while at least one save routine runs.</summary>
    public bool isInTheMiddleOfSaving => mSaveRuns.Exists(static r => r.IsActive);

    /// <summary>True when a delete has not reached the main file yet; the next save is then a main save.</summary>
    internal bool NeedsMainSaveForDeletes => mPendingDeleteSequence > 0;

    public override void OnCreated()
    {
        var first = !Component.IsAlive(mInstance);
        if (!Singleton.KeepFirst(this, ref mInstance))
        {
            return;
        }
        if (first)
        {
            saveFilePath = Path.Combine(AppPaths.PersistentDataPath, gameDataPartialFileName);
        }
    }

    public override void OnFirstFrame() =>
        Log.Debug("SaveManager::Start() hasSwitchedToNonPrefs=" + LevelManager.HasSwitchedToSaveManager());

    public override void OnEveryFrame()
    {
        if (needToSavePostponedSaving && !isInTheMiddleOfSaving)
        {
            dataHasChanged = true;
            needToSavePostponedSaving = false;
            Save(SAVE_USING_COROUTINE.YES, SAVE_TYPE.MAIN);
        }
    }

    // ---- typed access ------------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        var table = saveManagerData.settingStoreDictionary;
        if (table.TryGetValue(key, out var entry))
        {
            if (entry.intValue == value)
            {
                return;
            }
            entry.SetValue(value);
        }
        else
        {
            table[key] = new StoredSettingValue(value);
        }
        var bits = lastBitsSaveManagerData.settingStoreDictionary;
        if (bits.TryGetValue(key, out var bit))
        {
            bit.SetValue(value);
        }
        else
        {
            bits[key] = new StoredSettingValue(value);
        }
        MarkChanged(key);
    }

    public void SetFloat(string key, float value)
    {
        Upsert(saveManagerData, key, e => e.SetValue(value), () => new StoredSettingValue(value));
        Upsert(lastBitsSaveManagerData, key, e => e.SetValue(value), () => new StoredSettingValue(value));
        MarkChanged(key);
    }

    public void SetString(string key, string? value)
    {
        Upsert(saveManagerData, key, e => e.SetValue(value), () => new StoredSettingValue(value));
        Upsert(lastBitsSaveManagerData, key, e => e.SetValue(value), () => new StoredSettingValue(value));
        MarkChanged(key);
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        saveManagerData.settingStoreDictionary.TryGetValue(key, out var e) ? e.intValue : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue) =>
        saveManagerData.settingStoreDictionary.TryGetValue(key, out var e) ? e.floatValue : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        saveManagerData.settingStoreDictionary.TryGetValue(key, out var e) ? e.stringValue ?? "" : defaultValue;

    public bool HasKey(string key) => saveManagerData.settingStoreDictionary.ContainsKey(key);

    public void DeleteKey(string key)
    {
        saveManagerData.settingStoreDictionary.Remove(key);
        lastBitsSaveManagerData.settingStoreDictionary.Remove(key);
        mLastBitsSequence.Remove(key);
        MarkChanged(null);
        mPendingDeleteSequence = mChangeSequence;
    }

    public void DeleteAll()
    {
        saveManagerData.settingStoreDictionary.Clear();
        DeleteLastBitsSaveManagerData();
        DeleteBackupFile(false);
        DeleteLastSavedBitsFile(false);
        MarkChanged(null);
        mPendingDeleteSequence = mChangeSequence;
        mMainFileMayBeReplaced = true;
    }

    public void DeleteLastBitsSaveManagerData()
    {
        Log.Debug("SaveManager::DeleteLastBitsSaveManagerData()");
        var bits = lastBitsSaveManagerData.settingStoreDictionary;
        if (LevelManager.DEBUG_MODE)
        {
            var flushed = lastBitsSaveManagerDataCopyOfFlushedData.settingStoreDictionary;
            Log.Debug("SaveManager::DeleteLastBitsSaveManagerData() lastBits=" + bits.Count + " flushedCopy=" + flushed.Count);
            flushed.Clear();
            foreach (var (key, value) in bits)
            {
                flushed[key] = value;
            }
        }
        bits.Clear();
        mLastBitsSequence.Clear();
    }

    public void DeleteLastBitsCopyOfFlushedData() => lastBitsSaveManagerDataCopyOfFlushedData.settingStoreDictionary.Clear();

    public void SetDataHasChanged(bool hasChanged) => dataHasChanged = hasChanged;

    private static void Upsert(SaveManagerData data, string key, Action<StoredSettingValue> set, Func<StoredSettingValue> create)
    {
        if (data.settingStoreDictionary.TryGetValue(key, out var entry))
        {
            set(entry);
        }
        else
        {
            data.settingStoreDictionary[key] = create();
        }
    }

    private void MarkChanged(string? lastBitsKey)
    {
        mChangeSequence++;
        if (lastBitsKey is not null)
        {
            mLastBitsSequence[lastBitsKey] = mChangeSequence;
        }
        dataHasChanged = true;
    }

    // ---- copying with the preference store -------------------------------------------------------------

    public bool SetIntFromSettingStore(string keyPrefix, string keySuffix, int loopCount) =>
        WalkKeys(keyPrefix, keySuffix, loopCount, key =>
        {
            if (!Preferences.HasKey(key))
            {
                return false;
            }
            SetInt(key, Preferences.GetInt(key));
            return true;
        });

    public bool SetFloatFromSettingStore(string keyPrefix, string keySuffix, int loopCount) =>
        WalkKeys(keyPrefix, keySuffix, loopCount, key =>
        {
            if (!Preferences.HasKey(key))
            {
                return false;
            }
            SetFloat(key, Preferences.GetFloat(key));
            return true;
        });

    public bool SetStringFromSettingStore(string keyPrefix, string keySuffix, int loopCount) =>
        WalkKeys(keyPrefix, keySuffix, loopCount, key =>
        {
            if (!Preferences.HasKey(key))
            {
                return false;
            }
            SetString(key, Preferences.GetString(key));
            return true;
        });

    public bool SetFloatToSettingStore(string keyPrefix, string keySuffix, int loopCount) =>
        WalkKeys(keyPrefix, keySuffix, loopCount, key =>
        {
            if (!HasKey(key))
            {
                return false;
            }
            Preferences.SetFloat(key, GetFloat(key, 0f));
            return true;
        });

    public bool SetStringToSettingStore(string keyPrefix, string keySuffix, int loopCount) =>
        WalkKeys(keyPrefix, keySuffix, loopCount, key =>
        {
            if (!HasKey(key))
            {
                return false;
            }
            Preferences.SetString(key, GetString(key));
            return true;
        });

    /// <summary>The int walk into the preference store, spread over frames (a pause after every tenth level).</summary>
    public IEnumerator SetIntToSettingStore(string keyPrefix, string keySuffix, int loopCount)
    {
        if (loopCount < 1)
        {
            CopyIntToSettingStore(keyPrefix);
            yield return null;
            yield break;
        }
        for (var n = 0; n <= loopCount; n++)
        {
            CopyIntToSettingStore(keyPrefix + n + keySuffix);
            if (n % 10 == 0)
            {
                yield return WaitForEndOfFrame.Instance;
            }
        }
        yield return WaitForEndOfFrame.Instance;
    }

    private void CopyIntToSettingStore(string key)
    {
        if (HasKey(key))
        {
            Preferences.SetInt(key, GetInt(key));
        }
    }

    private static bool WalkKeys(string keyPrefix, string keySuffix, int loopCount, Func<string, bool> copy)
    {
        if (loopCount < 1)
        {
            return copy(keyPrefix);
        }
        var any = false;
        for (var n = 0; n <= loopCount; n++)
        {
            any |= copy(keyPrefix + n + keySuffix);
        }
        return any;
    }

    private static SessionState S => GameSession.Current.SaveManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string lastSaveCallSequenceForDebugging = "";
        public SaveManager? mInstance;
    }
}
