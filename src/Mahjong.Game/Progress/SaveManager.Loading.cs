using System.Collections;
using System.Globalization;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    public const string NotLoadedBecauseSettingStoreMessage = "## Not loaded because LevelManager uses SettingStore ##";

    public void LoadIfUsingSaveManager(bool asCoroutine, bool forceReload)
    {
        if (!LevelManager.HasSwitchedToSaveManager())
        {
            FireLoadingError(NotLoadedBecauseSettingStoreMessage);
            return;
        }
        if (!isSaveManagerLoaded || forceReload)
        {
            Load(asCoroutine);
        }
        else
        {
            RaiseLoaded();
        }
    }

    /// <summary>Starts the load routine unless one runs; without <paramref name="asCoroutine"/> it ends inside the call.</summary>
    public void Load(bool asCoroutine)
    {
        if (isInTheMiddleOfLoading)
        {
            return;
        }
        isInTheMiddleOfLoading = true;
        var body = Guarded(LoadCoroutine(asCoroutine), e => FailLoad("SaveManager::LoadCoroutine() ERROR: " + e.Message));
        if (!asCoroutine)
        {
            RunToEnd(body);
            return;
        }
        var routine = StartRoutine(body, "LoadCoroutine");
        if (!routine.IsRunning && isInTheMiddleOfLoading)
        {
            Log.Warning("SaveManager::Load() the load routine could not start; loading at once", this);
            RunToEnd(body);
        }
    }

    public void UpdateLoadingProgress(bool asCoroutine, int count, int nodesProcessed, int numOfNodes)
    {
        var fraction = numOfNodes > 0 ? (float)nodesProcessed / numOfNodes : 0f;
        Log.Info("SaveManager::UpdateLoadingProgress() nodesProcessed=" + nodesProcessed + " numOfNodes=" + numOfNodes
            + " percentProcessed=" + fraction.ToString(CultureInfo.InvariantCulture));
        RaiseProgress(fraction);
    }

    public bool SaveAfterLoad()
    {
        if (!needToSaveAfterLoad)
        {
            return false;
        }
        // The main save deletes the last-bits file itself, once it succeeded.
        Save(SAVE_USING_COROUTINE.YES, SAVE_TYPE.MAIN);
        return true;
    }

    private IEnumerator LoadCoroutine(bool asCoroutine)
    {
        var mainPath = MainFilePath;
        var lastBitsPath = LastBitsFilePath;
        var table = saveManagerData.settingStoreDictionary;
        var tryNumber = 1;
        var checksumPassed = false;
        RecordNode? lastBitsNode = null;
        DateTime? lastBitsTime = null;
        // The time of the record each try reads: the main file, then the backup it is restored from.
        var recordTime = WriteTimeOf(mainPath);

        while (tryNumber <= 2 && !checksumPassed)
        {
            if (LevelManager.DEBUG_MODE)
            {
                Log.Info("SaveManager::Load() checkpoint A1, Load data from " + mainPath);
            }
            if (tryNumber == 2)
            {
                recordTime = WriteTimeOf(BackupFilePath);
                ReplaceFileWithBackupFile();
            }

            var mainText = "";
            if (File.Exists(mainPath))
            {
                if (asCoroutine)
                {
                    yield return WaitForEndOfFrame.Instance;
                }
                var failure = TryReadText(mainPath, out mainText);
                if (failure is not null)
                {
                    var message = "SaveManager::LoadCoroutine() tryLoop=" + tryNumber + failure.Value.Checkpoint + mainPath
                        + " ERROR: " + failure.Value.Message;
                    DebugToast(message);
                    if (tryNumber == 1)
                    {
                        // An unreadable main file is treated as a missing one: the backup gets its chance.
                        Log.Error(message);
                        tryNumber++;
                        continue;
                    }
                    FailLoad(message);
                    yield break;
                }
            }

            if (tryNumber == 1)
            {
                if (asCoroutine)
                {
                    yield return WaitForEndOfFrame.Instance;
                }
                lastBitsTime = WriteTimeOf(lastBitsPath);
                lastBitsNode = ReadLastBits(lastBitsPath);
            }

            if (asCoroutine)
            {
                yield return WaitForEndOfFrame.Instance;
            }
            RecordNode? mainNode;
            try
            {
                mainNode = AsObject(RecordReader.Parse(mainText), mainPath);
            }
            catch (FormatException e)
            {
                var message = "SaveManager::LoadCoroutine() Cannot parse game data to JSON: " + mainPath + " with Error: " + e;
                if (tryNumber == 1)
                {
                    // A damaged main file is treated as a missing one: the backup gets its chance.
                    Log.Error(message);
                    tryNumber++;
                    continue;
                }
                FailLoad(message);
                yield break;
            }
            if (asCoroutine)
            {
                yield return WaitForEndOfFrame.Instance;
            }

            var count = 0;
            var nodesProcessed = 0;
            if (mainNode is null && tryNumber == 1)
            {
                Log.Error("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " BAILING OUT to try to use the backup file because jsonNode is null");
                tryNumber++;
                continue;
            }
            var numOfNodes = mainNode?.Count ?? 0;
            // Only the main record's own markers tell whether it is whole; the last bits carry markers too.
            var markersFound = mainNode is not null && HasMarkers(mainNode);
            var mergeLastBits = lastBitsNode is { Count: > 0 } && !IsOlder(lastBitsTime, recordTime);
            if (lastBitsNode is { Count: > 0 } && !mergeLastBits)
            {
                Log.Warning("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " left out " + lastBitsPath
                    + ": it is older than the record it would be merged over");
            }
            if (mergeLastBits)
            {
                if (mainNode is null)
                {
                    // Neither a main file nor a backup: the last bits are the whole store.
                    Log.Error("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " jsonNode is still null, attempting to use last bits");
                    mainNode = lastBitsNode!;
                    markersFound = HasMarkers(mainNode);
                }
                else
                {
                    foreach (var (name, node) in lastBitsNode!.Members)
                    {
                        if (name != SaveRecordFormat.BeginKey && name != SaveRecordFormat.EndKey)
                        {
                            mainNode.Set(name, node);
                        }
                    }
                }
                numOfNodes = mainNode.Count + 2;
            }

            table.Clear();
            if (asCoroutine)
            {
                yield return WaitForEndOfFrame.Instance;
            }
            waitInterval = numOfNodes / 10;
            if (mainNode is not null)
            {
                foreach (var (name, node) in mainNode.Members)
                {
                    count++;
                    if (asCoroutine && count == waitInterval)
                    {
                        UpdateLoadingProgress(asCoroutine, count, nodesProcessed, numOfNodes);
                        count = 0;
                        yield return WaitForEndOfFrame.Instance;
                    }
                    nodesProcessed++;
                    if (SaveRecordFormat.TryReadMember(name, node, out var key, out var value))
                    {
                        table[key] = value!;
                    }
                    else
                    {
                        Log.Warning("SaveManager::LoadCoroutine() left out the incomplete entry " + name);
                    }
                }
            }

            table.Remove(SaveRecordFormat.BeginKey);
            table.Remove(SaveRecordFormat.EndKey);
            dataHasChanged = false;
            if (markersFound)
            {
                checksumPassed = true;
                mMainFileMayBeReplaced = true;
                if (mergeLastBits)
                {
                    dataHasChanged = true;
                    count++;
                    UpdateLoadingProgress(asCoroutine, count, nodesProcessed, numOfNodes);
                    var run = StartSave(asCoroutine ? SAVE_USING_COROUTINE.YES : SAVE_USING_COROUTINE.NO, SAVE_TYPE.MAIN);
                    if (run.Routine is { } saving)
                    {
                        yield return saving;
                    }
                    // The main save deletes the last-bits file itself once it succeeded; on failure it stays.
                    count++;
                    UpdateLoadingProgress(asCoroutine, count, nodesProcessed, numOfNodes);
                }
            }
            tryNumber++;
        }

        MakeBackupFile();
        isSaveManagerLoaded = true;
        mMainFileMayBeReplaced = true;
        DebugToast("SaveManager::LoadCoroutine() firing saveManagerLoadedEvent");
        RaiseLoaded();
        isInTheMiddleOfLoading = false;
    }

    /// <summary>Reads the last-bits file (try 1 only); a damaged one is logged and ignored.</summary>
    private RecordNode? ReadLastBits(string path)
    {
        var text = "";
        if (File.Exists(path))
        {
            var failure = TryReadText(path, out text);
            if (failure is not null)
            {
                Log.Error("SaveManager::LoadCoroutine() Cannot read last saved bits data: " + path + " with Error: " + failure.Value.Message);
                text = "";
            }
        }
        if (text.Length == 0)
        {
            return null;
        }
        RecordNode? node;
        try
        {
            node = AsObject(RecordReader.Parse(text), path);
        }
        catch (FormatException e)
        {
            Log.Error("SaveManager::LoadCoroutine() Cannot parse last saved bits data to JSON: " + path + " with Error: " + e.Message);
            // Cut inside a text: everything up to the comma before the last member is whole. Inside a text every
            // quote is escaped, so a comma followed by a quote only ever starts a member.
            var lastMember = text.LastIndexOf(",\"", StringComparison.Ordinal);
            if (lastMember <= 0)
            {
                return null;
            }
            try
            {
                node = AsObject(RecordReader.Parse(text[..(lastMember + 1)]), path);
            }
            catch (FormatException)
            {
                return null;
            }
        }
        lastBitsSaveManagerDataCopyOfFlushedData.settingStoreDictionary.Clear();
        lastBitsSaveManagerData.settingStoreDictionary.Clear();
        mLastBitsSequence.Clear();
        if (LevelManager.DEBUG_MODE && node is not null)
        {
            foreach (var (name, member) in node.Members)
            {
                if (SaveRecordFormat.TryReadMember(name, member, out var key, out var value))
                {
                    lastBitsSaveManagerData.settingStoreDictionary[key] = value!;
                    mLastBitsSequence[key] = ++mChangeSequence;
                    Log.Info("SaveManager::LoadCoroutine() last bits " + key + "=" + SaveRecordFormat.MaskText(key, value!.ValueToString()));
                }
            }
        }
        return node;
    }

    private static bool HasMarkers(RecordNode record) => IsMarker(record[SaveRecordFormat.BeginKey]) && IsMarker(record[SaveRecordFormat.EndKey]);

    private static bool IsMarker(RecordNode? node) =>
        node is { Kind: RecordNodeKind.Number } && SaveRecordFormat.TryParseInt(node.Value, out var v) && v == 1;

    private static DateTime? WriteTimeOf(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Last bits written before the record beside them are left over from a save stopped between writing the
    /// main file and deleting them: every entry in them is already in that record, or older than it.
    /// </summary>
    private static bool IsOlder(DateTime? lastBits, DateTime? record) => lastBits is { } bits && record is { } main && bits < main;

    private static RecordNode? AsObject(RecordNode? node, string path)
    {
        if (node is null || node.Kind == RecordNodeKind.Object)
        {
            return node;
        }
        Log.Error("SaveManager::LoadCoroutine() " + path + " does not hold a record object");
        return null;
    }

    private static (string Checkpoint, string Message)? TryReadText(string path, out string text)
    {
        text = "";
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e)
        {
            return (" Checkpoint A5B, Loading ", e.Message);
        }
        try
        {
            using (stream)
            using (var reader = new StreamReader(stream, SaveRecordFormat.Utf8NoBom, detectEncodingFromByteOrderMarks: true))
            {
                text = reader.ReadToEnd();
            }
            return null;
        }
        catch (Exception e)
        {
            text = "";
            return (" Checkpoint A5, Loading ", e.Message);
        }
    }

    private void FailLoad(string message)
    {
        DebugToast(message);
        isInTheMiddleOfLoading = false;
        mMainFileMayBeReplaced = false;
        FireLoadingError(message);
    }
}
