using System.Collections;
using System.Globalization;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>A damaged file of commas must not size the table beyond what any player's store holds.</summary>
    private const int MaxPresizedEntries = 1 << 18;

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
        Log.Debug("SaveManager::UpdateLoadingProgress() nodesProcessed=" + nodesProcessed + " numOfNodes=" + numOfNodes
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
        var tryNumber = 1;
        var checksumPassed = false;
        RecordTableSink? lastBits = null;
        DateTime? lastBitsTime = null;
        // The time of the record each try reads: the main file, then the backup it is restored from.
        var recordTime = WriteTimeOf(mainPath);

        while (tryNumber <= 2 && !checksumPassed)
        {
            if (LevelManager.DEBUG_MODE)
            {
                Log.Debug("SaveManager::Load() checkpoint A1, Load data from " + mainPath);
            }
            if (tryNumber == 2)
            {
                recordTime = WriteTimeOf(BackupFilePath);
                ReplaceFileWithBackupFile();
            }

            var mainText = RecordText.Empty;
            if (File.Exists(mainPath))
            {
                if (asCoroutine)
                {
                    yield return WaitForEndOfFrame.Instance;
                }
                var failure = RecordText.TryRead(mainPath, out mainText);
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
                lastBits = ReadLastBits(lastBitsPath);
            }

            if (asCoroutine)
            {
                yield return WaitForEndOfFrame.Instance;
            }

            // The record is read straight into a spare table, which replaces the store's once it is read.
            var current = saveManagerData.settingStoreDictionary;
            mSpareTable.Clear();
            var main = new RecordTableSink(mSpareTable, current);
            var numOfNodes = RecordReader.CountCommas(mainText.Span) + 1;
            waitInterval = numOfNodes / 10;
            // Sized once for the record (at most a member per comma), rather than grown step by step on the first load.
            mSpareTable.EnsureCapacity(Math.Min(numOfNodes, MaxPresizedEntries));
            var count = 0;
            FormatException? damage = null;
            using (var reader = new RecordReader(mainText.Memory, main))
            {
                while (!reader.IsDone && damage is null)
                {
                    damage = ReadSome(reader, asCoroutine ? Math.Max(1, waitInterval) : int.MaxValue);
                    if (asCoroutine && !reader.IsDone && damage is null)
                    {
                        count++;
                        UpdateLoadingProgress(asCoroutine, count, main.Members, numOfNodes);
                        yield return WaitForEndOfFrame.Instance;
                    }
                }
            }
            var holdsBracket = mainText.Span.ContainsAny('{', '[');
            mainText.Dispose();
            main.Finish();
            if (damage is not null)
            {
                var message = "SaveManager::LoadCoroutine() Cannot parse game data to JSON: " + mainPath + " with Error: " + damage;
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
            if (!main.HasRecord && holdsBracket)
            {
                Log.Error("SaveManager::LoadCoroutine() " + mainPath + " does not hold a record object");
            }
            if (asCoroutine)
            {
                yield return WaitForEndOfFrame.Instance;
            }

            if (!main.HasRecord && tryNumber == 1)
            {
                Log.Error("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " BAILING OUT to try to use the backup file because jsonNode is null");
                tryNumber++;
                continue;
            }
            // Only the main record's own markers tell whether it is whole; the last bits carry markers too.
            var markersFound = main.HasRecord && main.HasMarkers;
            var mergeLastBits = lastBits is { Members: > 0 } && LastBitsFollow(lastBits.MainSave, lastBitsTime, main.MainSave, recordTime);
            if (lastBits is { Members: > 0 } && !mergeLastBits)
            {
                Log.Warning("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " left out " + lastBitsPath
                    + ": it is older than the record it would be merged over");
            }
            if (mergeLastBits)
            {
                if (!main.HasRecord)
                {
                    // Neither a main file nor a backup: the last bits are the whole store.
                    Log.Error("SaveManager::LoadCoroutine() tryLoop=" + tryNumber + " jsonNode is still null, attempting to use last bits");
                    markersFound = lastBits!.HasMarkers;
                }
                foreach (var (key, value) in lastBits!.Table)
                {
                    mSpareTable[key] = value.Copy();
                }
                numOfNodes = main.Members + lastBits.Members + 2;
            }
            foreach (var name in main.LeftOut)
            {
                Log.Warning("SaveManager::LoadCoroutine() left out the incomplete entry " + name);
            }
            if (mergeLastBits)
            {
                foreach (var name in lastBits!.LeftOut)
                {
                    Log.Warning("SaveManager::LoadCoroutine() left out the incomplete entry " + name);
                }
            }
            var nodesProcessed = main.Members;
            // The next main save takes the number after the newest one read (last bits left out hold an older one, or none).
            mMainSave = Math.Max(main.MainSave ?? 0, lastBits?.MainSave ?? 0);

            saveManagerData.settingStoreDictionary = mSpareTable;
            mSpareTable = current;
            mSpareTable.Clear();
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
        PrepareMainSave();
        isSaveManagerLoaded = true;
        mMainFileMayBeReplaced = true;
        // The progress steps fall between members, so the last one may stop short of the whole: a finished load is all of it.
        if (asCoroutine)
        {
            RaiseProgress(1f);
        }
        DebugToast("SaveManager::LoadCoroutine() firing saveManagerLoadedEvent");
        RaiseLoaded();
        isInTheMiddleOfLoading = false;
    }

    /// <summary>Reads the last-bits file (try 1 only); a damaged one is logged and ignored.</summary>
    private RecordTableSink? ReadLastBits(string path)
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
        var bits = ReadRecord(text, path);
        if (bits is null)
        {
            // Cut inside a text: everything up to the comma before the last member is whole. Inside a text every
            // quote is escaped, so a comma followed by a quote only ever starts a member.
            var lastMember = text.LastIndexOf(",\"", StringComparison.Ordinal);
            bits = lastMember > 0 ? ReadRecord(text[..(lastMember + 1)], path) : null;
            if (bits is null)
            {
                return null;
            }
        }
        lastBitsSaveManagerDataCopyOfFlushedData.settingStoreDictionary.Clear();
        lastBitsSaveManagerData.settingStoreDictionary.Clear();
        mLastBitsSequence.Clear();
        if (LevelManager.DEBUG_MODE)
        {
            foreach (var (key, value) in bits.Table)
            {
                lastBitsSaveManagerData.settingStoreDictionary[key] = value.Copy();
                mLastBitsSequence[key] = ++mChangeSequence;
                Log.Debug("SaveManager::LoadCoroutine() last bits " + key + "=" + SaveRecordFormat.MaskText(key, value.ValueToString()));
            }
        }
        return bits;
    }

    /// <summary>A whole record read into a table of its own; none (logged) when it cannot be read.</summary>
    private static RecordTableSink? ReadRecord(string text, string path)
    {
        var sink = new RecordTableSink(new Dictionary<string, StoredSettingValue>(StringComparer.Ordinal));
        if (ReadAll(text, sink) is { } damage)
        {
            Log.Error("SaveManager::LoadCoroutine() Cannot parse last saved bits data to JSON: " + path + " with Error: " + damage.Message);
            return null;
        }
        if (!sink.HasRecord && text.AsSpan().ContainsAny('{', '['))
        {
            Log.Error("SaveManager::LoadCoroutine() " + path + " does not hold a record object");
        }
        return sink;
    }

    private static FormatException? ReadAll(string text, RecordTableSink sink)
    {
        using var reader = new RecordReader(text.AsMemory(), sink);
        var damage = ReadSome(reader, int.MaxValue);
        sink.Finish();
        return damage;
    }

    private static FormatException? ReadSome(RecordReader reader, int memberBudget)
    {
        try
        {
            reader.Read(memberBudget);
            return null;
        }
        catch (FormatException e)
        {
            return e;
        }
    }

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
    /// Whether last bits may be merged over a record. Last bits written before the record beside them are left
    /// over from a save stopped between writing the main file and deleting them: every entry in them is already
    /// in that record, or older than it. The main-save numbers tell which came first whatever times a copy or a
    /// restore gave the files. Last bits without one predate the numbering, so a numbered record is newer; for
    /// two files without one only their times can tell, as before the numbering.
    /// </summary>
    private static bool LastBitsFollow(int? lastBitsMainSave, DateTime? lastBitsTime, int? recordMainSave, DateTime? recordTime) =>
        lastBitsMainSave is { } bits
            ? recordMainSave is not { } record || bits >= record
            : recordMainSave is null && !IsOlder(lastBitsTime, recordTime);

    private static bool IsOlder(DateTime? lastBits, DateTime? record) => lastBits is { } bits && record is { } main && bits < main;

    /// <summary>The main-save number at the end of a save file; none when it has none or cannot be read.</summary>
    private static int? MainSaveOf(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> tail = stackalloc byte[SaveRecordFormat.MainSaveTailLength];
            stream.Seek(-Math.Min(stream.Length, tail.Length), SeekOrigin.End);
            var read = stream.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
            return SaveRecordFormat.MainSaveAtTail(tail[..read]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
