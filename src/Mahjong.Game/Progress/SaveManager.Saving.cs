using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>What the last save request and routine did, for the debug screen.</summary>
    public static ref string lastSaveCallSequenceForDebugging => ref S.lastSaveCallSequenceForDebugging;

    private const float SaveWaitSeconds = 0.1f;

    /// <summary>The most entries a spread save writes into its record in one frame.</summary>
    private const int SpreadEntriesPerFrame = 4000;

    private readonly List<SaveRun> mSaveRuns = [];
    private RecordWriter? mRecordWriter;

    /// <summary>
    /// A main save may write only once a load succeeded (or the store was deliberately emptied), whether or
    /// not a main file exists: with the main file missing the backup and the last bits still hold the progress.
    /// </summary>
    private bool MainFileMayBeWritten => mMainFileMayBeReplaced;

    /// <summary>The save request: starts a save, or postpones a main save while one runs.</summary>
    public void Save(SAVE_USING_COROUTINE mode, SAVE_TYPE type)
    {
        var running = isInTheMiddleOfSaving;
        lastSaveCallSequenceForDebugging = "SaveManager::Save()  isInTheMiddleOfSaving=" + running
            + " needToSavePostponedSaving = " + needToSavePostponedSaving
            + " saveUsingCoroutine=" + mode + " dataHasChanged =" + dataHasChanged;
        if (LevelManager.DEBUG_MODE)
        {
            Log.Debug(lastSaveCallSequenceForDebugging);
            lastSaveCallSequenceForDebugging += "\n====STACK=====\n" + GameStackLines() + "\n=====STACK END===\n";
        }

        // A deleted key must leave the main file too, or the next load brings it back from there.
        var promoted = type == SAVE_TYPE.LAST_BITS && NeedsMainSaveForDeletes && MainFileMayBeWritten;
        if (!running)
        {
            StartSave(mode, promoted ? SAVE_TYPE.MAIN : type);
        }
        else if (type == SAVE_TYPE.MAIN)
        {
            needToSavePostponedSaving = true;
        }
        else
        {
            StartSave(SAVE_USING_COROUTINE.NO, SAVE_TYPE.LAST_BITS);
            if (promoted)
            {
                needToSavePostponedSaving = true;
            }
        }
    }

    /// <summary>Runs a save routine: at once for NO, as a frame-spread routine for YES. Returns its run.</summary>
    private SaveRun StartSave(SAVE_USING_COROUTINE mode, SAVE_TYPE type)
    {
        var run = new SaveRun(mode, type, mChangeSequence, new Dictionary<string, long>(mLastBitsSequence, StringComparer.Ordinal));
        mSaveRuns.Add(run);
        var body = Guarded(SaveCoroutine(run), e => EndSaveWithError(run, "SaveManager::SaveCoroutine() ERROR: " + e.Message));
        if (mode == SAVE_USING_COROUTINE.YES)
        {
            var routine = StartRoutine(body);
            if (!run.Finished && !routine.IsRunning)
            {
                // The object is inactive, so its routines cannot run: save at once rather than not at all.
                Log.Warning("SaveManager::Save() the save routine could not start; saving at once", this);
                RunToEnd(body);
            }
            else
            {
                run.Routine = routine;
            }
        }
        else
        {
            RunToEnd(body);
        }
        mSaveRuns.RemoveAll(static r => !r.IsActive);
        return run;
    }

    private IEnumerator SaveCoroutine(SaveRun run)
    {
        var spread = run.Mode == SAVE_USING_COROUTINE.YES;
        lastSaveCallSequenceForDebugging += "\nSaveManager::SaveCoroutine() dataHasChanged=" + dataHasChanged
            + " saveUsingCoroutine =" + run.Mode + " saveType =" + run.Type;
        Log.Debug(lastSaveCallSequenceForDebugging);

        if (!dataHasChanged && !(run.Type == SAVE_TYPE.MAIN && NeedsMainSaveForDeletes))
        {
            EndSave(run);
            RaiseSaved();
            lastSaveCallSequenceForDebugging += "\nSaveManager::SaveCoroutine() DONE without saving anything, because dataHasChanged is FALSE";
            yield break;
        }

        var isMain = run.Type == SAVE_TYPE.MAIN;
        var path = isMain ? MainFilePath : LastBitsFilePath;
        var table = isMain ? saveManagerData : lastBitsSaveManagerData;
        Log.Debug("SaveManager::SaveCoroutine() saveFilePathWithExtension=" + path);

        if (isMain && !MainFileMayBeWritten)
        {
            EndSaveWithError(run, "SaveManager::SaveCoroutine() Checkpoint A, Saved data to " + path
                + " ERROR: the main file was not loaded successfully; it is kept and the data stay in memory");
            yield break;
        }

        if (spread)
        {
            yield return new WaitForSecondsRealtime(SaveWaitSeconds);
        }
        // A spread save reads its entries between waits: it walks a snapshot of the keys.
        var keys = spread ? new List<string>(table.settingStoreDictionary.Keys) : null;
        if (spread)
        {
            yield return new WaitForSecondsRealtime(SaveWaitSeconds);
        }

        var line = isMain ? TakeRecordWriter(table.settingStoreDictionary.Count) : new RecordWriter(256);
        line.Append("{\"_begin_\":1"u8);
        if (keys is null)
        {
            AppendEntries(line, table.settingStoreDictionary);
        }
        else
        {
            // One wait, before the entry at the wait interval; besides it, a frame after every few thousand
            // entries, so that tens of thousands do not stall the frame that writes the file.
            var pause = waitInterval >= 1 && waitInterval <= keys.Count ? waitInterval - 1 : keys.Count;
            for (var from = 0; from < keys.Count;)
            {
                if (from == pause)
                {
                    yield return new WaitForSecondsRealtime(SaveWaitSeconds);
                }
                var to = Math.Min(keys.Count, from + SpreadEntriesPerFrame);
                if (from < pause)
                {
                    to = Math.Min(to, pause);
                }
                AppendEntries(line, table.settingStoreDictionary, keys, from, to);
                from = to;
                if (from < keys.Count && from != pause)
                {
                    yield return null;
                }
            }
        }
        var mainSave = isMain ? NextMainSave() : mMainSave;
        if (!isMain && !mMainFileMayBeReplaced)
        {
            KeepUnmergedLastBits(line, table.settingStoreDictionary);
            // Whichever record the next load reads, these last bits are newer than it.
            mainSave = Math.Max(mainSave, Math.Max(MainSaveOf(MainFilePath) ?? 0, MainSaveOf(BackupFilePath) ?? 0));
        }
        SaveRecordFormat.AppendEnd(line, mainSave);
        if (LevelManager.DEBUG_MODE)
        {
            Log.Debug("SaveManager::SaveCoroutine() Data: " + MaskRecordText(line.ToString()));
        }

        try
        {
            line.Append((byte)'\n');
            AtomicFile.Write(path, line.WriteTo);
        }
        catch (Exception e)
        {
            var message = "SaveManager::SaveCoroutine() Checkpoint A, Saved data to " + path + " ERROR: " + e.Message;
            DebugToast(message);
            EndSaveWithError(run, message);
            yield break;
        }

        if (mChangeSequence == run.StartSequence)
        {
            dataHasChanged = false;
        }
        EndSave(run);
        if (isMain)
        {
            mMainSave = mainSave;
            if (mPendingDeleteSequence <= run.StartSequence)
            {
                mPendingDeleteSequence = 0;
            }
            FlushWrittenLastBits(run);
        }
        Log.Debug("SaveManager::SaveCoroutine() Firing saveManagerSavedEvent ");
        DebugToast("SaveManager::SaveCoroutine() firing saveManagerSavedEvent");
        RaiseSaved();
        lastSaveCallSequenceForDebugging += "\nSaveManager::SaveCoroutine() DONE ";
    }

    /// <summary>
    /// After a main save: drops the last-bits entries it wrote (those unchanged since it started). What
    /// changed meanwhile stays pending, and the last-bits file is rewritten with it, or deleted when empty.
    /// </summary>
    private void FlushWrittenLastBits(SaveRun run)
    {
        Log.Debug("SaveManager::DeleteLastBitsSaveManagerData()");
        var bits = lastBitsSaveManagerData.settingStoreDictionary;
        var flushed = lastBitsSaveManagerDataCopyOfFlushedData.settingStoreDictionary;
        if (LevelManager.DEBUG_MODE)
        {
            flushed.Clear();
        }
        if (mChangeSequence == run.StartSequence)
        {
            // Nothing changed since the save started, so it wrote every last-bits entry: a walk over tens of
            // thousands of them would cost the frame that ends the save as much as writing the record.
            if (LevelManager.DEBUG_MODE)
            {
                foreach (var (key, entry) in bits)
                {
                    flushed[key] = entry;
                }
            }
            bits.Clear();
            mLastBitsSequence.Clear();
        }
        else
        {
            foreach (var (key, sequence) in run.LastBitsAtStart)
            {
                if (mLastBitsSequence.TryGetValue(key, out var now) && now == sequence)
                {
                    if (LevelManager.DEBUG_MODE && bits.TryGetValue(key, out var entry))
                    {
                        flushed[key] = entry;
                    }
                    bits.Remove(key);
                    mLastBitsSequence.Remove(key);
                }
            }
        }
        if (bits.Count == 0)
        {
            DeleteLastSavedBitsFile(false);
            return;
        }
        try
        {
            WriteFileAtomically(LastBitsFilePath, SaveRecordFormat.WriteRecord(bits, mMainSave) + "\n");
        }
        catch (Exception e)
        {
            // An older last-bits file must not be merged over the newer main file.
            Log.Error("SaveManager::SaveCoroutine() could not rewrite " + LastBitsFilePath + ": " + e.Message);
            DeleteLastSavedBitsFile(false);
        }
    }

    private void EndSave(SaveRun run) => run.Finished = true;

    private int NextMainSave() => mMainSave == int.MaxValue ? mMainSave : mMainSave + 1;

    /// <summary>
    /// Readies the main save while the loader shows: sizes the record's writer for the table and runs its
    /// writing once over a few entries, so the first save of a run costs what any later one does.
    /// </summary>
    private void PrepareMainSave()
    {
        var table = saveManagerData.settingStoreDictionary;
        var line = TakeRecordWriter(table.Count);
        var sample = new Dictionary<string, StoredSettingValue>(StringComparer.Ordinal)
        {
            ["level1bestTime"] = new(-1),
            ["lvl1statV"] = new(1),
            ["f"] = new(0.5f),
            ["s"] = new("t\u00e9\n"),
        };
        AppendEntries(line, sample);
        AppendEntries(line, sample, ["level1bestTime"], 0, 1);
        line.WriteTo(Stream.Null);
        line.Clear();
        CompileSaveRoutine();
    }

    private static int sSaveRoutineCompiled;

    /// <summary>
    /// Compiles the save's own steps, which a save runs once each: on the first save of a process their
    /// compiling would otherwise cost as much as the writing of a large record.
    /// </summary>
    private static void CompileSaveRoutine()
    {
        if (Interlocked.Exchange(ref sSaveRoutineCompiled, 1) != 0)
        {
            return;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        string[] steps = [nameof(Save), nameof(StartSave), nameof(SaveCoroutine), nameof(Guarded), nameof(RunToEnd),
            nameof(EndSave), nameof(FlushWrittenLastBits), nameof(RaiseSaved), nameof(DeleteFile)];
        foreach (var method in typeof(SaveManager).GetMethods(flags))
        {
            if (!steps.Contains(method.Name) || method.IsGenericMethodDefinition)
            {
                continue;
            }
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            // A routine's body is the MoveNext of the type the compiler made for it.
            if (method.GetCustomAttribute<IteratorStateMachineAttribute>()?.StateMachineType.GetMethod(nameof(IEnumerator.MoveNext), flags) is { } body)
            {
                RuntimeHelpers.PrepareMethod(body.MethodHandle);
            }
        }
        // The names of the save's modes in its debugging trace: an enum's first name costs a look at its type.
        _ = SAVE_USING_COROUTINE.NO.ToString() + SAVE_TYPE.MAIN.ToString();
        // The copy of the last-bits sequences and the walk over it, made by every save.
        foreach (var (key, sequence) in new Dictionary<string, long>(new Dictionary<string, long> { ["k"] = 1 }, StringComparer.Ordinal))
        {
            _ = key.Length + sequence;
        }
    }

    /// <summary>The main record's writer, kept between saves: a 6,000-board record is close to a megabyte.</summary>
    private RecordWriter TakeRecordWriter(int entries)
    {
        var capacity = (entries * 20) + 64;
        if (mRecordWriter is null || mRecordWriter.Capacity < capacity)
        {
            mRecordWriter = new RecordWriter(capacity);
        }
        mRecordWriter.Clear();
        return mRecordWriter;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AppendEntries(RecordWriter line, Dictionary<string, StoredSettingValue> table)
    {
        foreach (var (key, value) in table)
        {
            line.Append((byte)',');
            SaveRecordFormat.AppendEntry(line, key, value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AppendEntries(RecordWriter line, Dictionary<string, StoredSettingValue> table, List<string> keys, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            // A key deleted while the save waited is left out.
            if (table.TryGetValue(keys[i], out var value))
            {
                line.Append((byte)',');
                SaveRecordFormat.AppendEntry(line, keys[i], value);
            }
        }
    }

    private void EndSaveWithError(SaveRun run, string message)
    {
        run.Finished = true;
        FireSavingError(message);
    }

    /// <summary>Ends a routine body with <paramref name="onError"/> when it throws, so no flag stays set.</summary>
    private static IEnumerator Guarded(IEnumerator body, Action<Exception> onError)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!body.MoveNext())
                {
                    yield break;
                }
                current = body.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                onError(e);
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>Runs a routine body to its end inside the call, skipping its waits.</summary>
    private static void RunToEnd(IEnumerator body)
    {
        while (body.MoveNext())
        {
            if (body.Current is IEnumerator nested)
            {
                RunToEnd(nested);
            }
        }
    }

    private static string GameStackLines()
    {
        var sb = new StringBuilder();
        var frames = new StackTrace(1, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (type is null || (type.Namespace ?? "").StartsWith("Mahjong.Engine", StringComparison.Ordinal)
                || (type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal))
            {
                continue;
            }
            sb.Append(type.FullName).Append('.').Append(method!.Name).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Before a load has merged the last-bits file on disk (still loading, or the load failed), its entries
    /// are the player's newest progress: a last-bits save carries them over instead of overwriting them.
    /// </summary>
    private void KeepUnmergedLastBits(RecordWriter line, Dictionary<string, StoredSettingValue> written)
    {
        if (!File.Exists(LastBitsFilePath) || TryReadText(LastBitsFilePath, out var text) is not null || text.Length == 0)
        {
            return;
        }
        RecordNode? node;
        try
        {
            node = RecordReader.Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error("SaveManager::SaveCoroutine() the earlier last bits could not be read and are replaced: " + e.Message);
            return;
        }
        if (node is not { Kind: RecordNodeKind.Object })
        {
            return;
        }
        int? earlierMainSave = node[SaveRecordFormat.MainSaveKey] is { Kind: RecordNodeKind.Number } number
            && SaveRecordFormat.TryParseInt(number.Value, out var n) ? n : null;
        if (!LastBitsFollow(earlierMainSave, WriteTimeOf(LastBitsFilePath), MainSaveOf(MainFilePath), WriteTimeOf(MainFilePath)))
        {
            return;
        }
        foreach (var (name, member) in node.Members)
        {
            if (SaveRecordFormat.TryReadMember(name, member, out var key, out var value)
                && key is not (SaveRecordFormat.BeginKey or SaveRecordFormat.EndKey or SaveRecordFormat.MainSaveKey)
                && !written.ContainsKey(key))
            {
                line.Append((byte)',');
                SaveRecordFormat.AppendEntry(line, key, value!);
            }
        }
    }

    private sealed class SaveRun(SAVE_USING_COROUTINE mode, SAVE_TYPE type, long startSequence, Dictionary<string, long> lastBitsAtStart)
    {
        public SAVE_USING_COROUTINE Mode { get; } = mode;

        public SAVE_TYPE Type { get; } = type;

        /// <summary>The change sequence when the save started.</summary>
        public long StartSequence { get; } = startSequence;

        /// <summary>The last-bits entries (with their write sequence) when the save started.</summary>
        public Dictionary<string, long> LastBitsAtStart { get; } = lastBitsAtStart;

        public bool Finished { get; set; }

        public Routine? Routine { get; set; }

        /// <summary>A routine stopped from outside (its object destroyed) no longer counts as running.</summary>
        public bool IsActive => !Finished && (Routine is null || Routine.IsRunning);
    }
}
