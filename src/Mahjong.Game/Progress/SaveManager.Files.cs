/*
 * Names the save files and looks after them: backup, restore, deletion, size and info texts,
 * together with debug views of the stores in memory. The paths share one stem and differ only in a
 * suffix, so the files lie side by side. Copies and writes go through AtomicFile. A load calls
 * ReplaceFileWithBackupFile before its second try, and MakeBackupFile after its tries have ended
 * without a failure. File errors handled here are turned into a result the caller can test or
 * show, such as false, 0 or a message.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    private const string FileFormat = "d";
    private const string FileExtension = "json";

    public string MainFilePath => GetFilePath("");

    public string BackupFilePath => GetFilePath("bak");

    public string ErrorFilePath => GetFilePath("err");

    public string LastBitsFilePath => GetFilePath("lsb");

    public string BoardsCompletedFilePath => GetFilePath("bc");

    /// <summary>
    /// With saveFilePath "dir/s", an empty suffix gives "dir/s_d.json" and "bak" gives
    /// "dir/s_d_bak.json". Changing the format or the extension moves every path at once, so files
    /// under the earlier names would no longer be found.
    /// </summary>
    public string GetFilePath(string suffix) =>
        saveFilePath + "_" + FileFormat + (suffix.Length > 0 ? "_" + suffix : "") + "." + FileExtension;

    public bool MakeBackupFile()
    {
        var main = MainFilePath;
        if (!File.Exists(main))
        {
            // No main file means there is nothing to copy, which counts as success; a backup that
            // already exists stays as it is.
            return true;
        }
        var backup = BackupFilePath;
        Log.Debug("SaveManager::MakeBackupFile() copying " + main + " to " + backup);
        try
        {
            CopyFileAtomically(main, backup);
            return true;
        }
        catch (IOException e)
        {
            Log.Error("SaveManager::MakeBackupFile() ERROR: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Restores the main file in two steps: the present main file is first kept as the "err" file,
    /// then the backup is copied over it. The result is false when there is no backup or when
    /// either copy ends in an IOException. The load routine does not look at the result; it reads
    /// the main path again and judges what it finds there.
    /// </summary>
    public bool ReplaceFileWithBackupFile()
    {
        ErrorWithDebugToast("SaveManager::ReplaceFileWithBackupFile()");
        var main = MainFilePath;
        var backup = BackupFilePath;
        if (!File.Exists(backup))
        {
            Log.Error("SaveManager::ReplaceFileWithBackupFile() failed because backup file " + backup + " doesn't exists");
            return false;
        }
        if (File.Exists(main))
        {
            try
            {
                // This copy has to come first, because the next step overwrites the main file. If
                // it fails, the method returns before that step, so the main file is not replaced
                // without a copy having been kept.
                CopyFileAtomically(main, ErrorFilePath);
            }
            catch (IOException e)
            {
                ErrorWithDebugToast("SaveManager::ReplaceFileWithBackupFile() Step1 ERROR: " + e.Message);
                return false;
            }
        }
        try
        {
            CopyFileAtomically(backup, main);
            return true;
        }
        catch (IOException e)
        {
            ErrorWithDebugToast("SaveManager::ReplaceFileWithBackupFile() Step2 ERROR: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// True only when the file was there and is gone afterwards. A file that was missing from the
    /// start gives false, so false alone does not mean that a file is still on disk.
    /// </summary>
    public bool DeleteFile(string path, bool showToast)
    {
        string message;
        var deleted = false;
        if (File.Exists(path))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("SaveManager::Delete() " + path + " " + e.Message);
            }
            // The disk is asked again, so the result rests on whether the file is still there and
            // not on whether Delete threw.
            deleted = !File.Exists(path);
            message = deleted
                ? "SaveManager::Delete() SUCCESS, " + path + "\n##DELETED###"
                : "SaveManager::Delete() FAILED, could not delete: " + path;
        }
        else
        {
            message = "SaveManager::Delete() Cannot delete file, because the file doesn't exists: " + path;
        }
        // Success, failure and a missing file are all logged at error level, so deletions show up
        // wherever errors do.
        Log.Error(message);
        if (showToast)
        {
            LevelManager.RequestToast(message, 25f);
        }
        return deleted;
    }

    public bool DeleteFile(bool showToast) => DeleteFile(MainFilePath, showToast);

    public bool DeleteBackupFile(bool showToast) => DeleteFile(BackupFilePath, showToast);

    public bool DeleteLastSavedBitsFile(bool showToast) => DeleteFile(LastBitsFilePath, showToast);

    /// <summary>
    /// Zero stands for a missing file, an empty one and one whose size could not be read; only the
    /// last case leaves a log entry.
    /// </summary>
    public long GetSaveFileSize()
    {
        try
        {
            var info = new FileInfo(MainFilePath);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("SaveManager::GetSaveFileSize() " + MainFilePath + " ERROR: " + e.Message);
            return 0;
        }
    }

    /// <summary>Writes the count as one decimal line; false (with the saving-error event) when that failed.</summary>
    public bool SaveNumOfBoardsCompletedFile(int count)
    {
        var path = BoardsCompletedFilePath;
        try
        {
            // The fixed "\n" and the invariant culture keep the content the same on every
            // platform: 1234 becomes "1234\n".
            WriteFileAtomically(path, count.ToString(CultureInfo.InvariantCulture) + "\n");
            return true;
        }
        catch (Exception e)
        {
            var message = "SaveManager::SaveNumOfBoardsCompletedFile() Checkpoint A, Saved data to " + path + " ERROR: " + e.Message;
            DebugToast(message);
            FireSavingError(message);
            return false;
        }
    }

    public bool DoesFileExist() => File.Exists(MainFilePath);

    // ---- debug views ---------------------------------------------------------------------------------

    public int GetNumberOfEntries() => saveManagerData?.settingStoreDictionary.Count ?? -1;

    /// <summary>
    /// -1 means that there is no store object, while 0 means a store without entries.
    /// </summary>
    public int GetNumberOfEntriesInLastBits() => lastBitsSaveManagerData?.settingStoreDictionary.Count ?? -1;

    public int GetNumberOfEntriesInFlushedLastBits() => lastBitsSaveManagerDataCopyOfFlushedData?.settingStoreDictionary.Count ?? -1;

    public string GetContent() => saveManagerData?.GetContent() ?? "";

    public string GetContentOfLastBits() => lastBitsSaveManagerData?.GetContent() ?? "";

    public string GetContentOfFlushedLastBits() => lastBitsSaveManagerDataCopyOfFlushedData?.GetContent() ?? "";

    /// <summary>The last-bits file as it stands, with the backup identifier masked.</summary>
    public string GetContentOfLastSavedBitsFile()
    {
        var path = LastBitsFilePath;
        try
        {
            if (!File.Exists(path))
            {
                var missing = "GetContentOfLastSavedBitsFile() failed because file doesn't exists [" + path + "]";
                Log.Error(missing);
                return missing;
            }
            return MaskRecordText(File.ReadAllText(path, SaveRecordFormat.Utf8NoBom));
        }
        catch (Exception e)
        {
            // The failure is returned as the text to show, as is the notice for a missing file, so
            // a caller cannot tell them from real content by type.
            var failed = "GetContentOfLastSavedBitsFile() failed " + e.Message;
            Log.Error(failed);
            return failed;
        }
    }

    public string GetMainFileInfo() => GetFileInfo(MainFilePath);

    public string GetBackupFileInfo() => GetFileInfo(BackupFilePath);

    public string GetLastBitsFileInfo() => GetFileInfo(LastBitsFilePath);

    /// <summary>
    /// This and the next two are second names that only forward to the methods above.
    /// </summary>
    public string GetFileInfoOfMainFile() => GetMainFileInfo();

    public string GetFileInfoOfBackupFile() => GetBackupFileInfo();

    public string GetFileInfoOfLastBitsFile() => GetLastBitsFileInfo();

    /// <summary>
    /// Builds a readable summary and returns failures as text too, here with the whole exception
    /// and not just its message.
    /// </summary>
    public static string GetFileInfo(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "The file doesn't exists:" + path;
            }
            // Local time, since this is meant for a person; the load routine compares write times
            // in UTC.
            var modified = info.LastWriteTime;
            // A file of 1536 bytes reads "SIZE: 1536 bytes (1.50k)", with 1k being 1024 bytes.
            var text = path
                + "\nSIZE: " + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes "
                + "(" + (info.Length / 1024.0).ToString("N2", CultureInfo.InvariantCulture) + "k)"
                + "\nLAST MODIFIED: " + modified.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                + " - " + modified.ToString("HH:mm", CultureInfo.InvariantCulture) + "\n";
            Log.Debug("ShowFileInfoWithToast(): " + text);
            return text;
        }
        catch (Exception e)
        {
            return "The process failed: " + e;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    internal static void WriteFileAtomically(string path, string text) => AtomicFile.WriteAllText(path, text);

    internal static void CopyFileAtomically(string source, string target) => AtomicFile.Copy(source, target);

    /// <summary>A record text with the backup identifier's value replaced, for logs and debug views.</summary>
    internal static string MaskRecordText(string text)
    {
        // The marker ends just inside the opening quote of the value. It matches only this exact
        // spelling, without spaces, so it has to change together with the layout of the records.
        const string marker = "\"" + SaveRecordFormat.MaskedKey + "\":{\"t\":2,\"v\":\"";
        var start = text.IndexOf(marker, StringComparison.Ordinal);
        while (start >= 0)
        {
            var valueStart = start + marker.Length;
            var valueEnd = valueStart;
            // Looks for the closing quote. A backslash takes the next character with it, so an
            // escaped quote does not end the value: in a\"b the index goes 0, 1, 3, 4 and stops at
            // the real quote.
            while (valueEnd < text.Length && text[valueEnd] != '"')
            {
                valueEnd += text[valueEnd] == '\\' ? 2 : 1;
            }
            if (valueEnd > valueStart && valueEnd <= text.Length)
            {
                text = string.Concat(text.AsSpan(0, valueStart), SaveRecordFormat.Mask, text.AsSpan(Math.Min(valueEnd, text.Length)));
                // The replacement may change the length of the text, so the end is worked out
                // again from the mask; the search then goes on behind the mask and finds further
                // occurrences.
                valueEnd = valueStart + SaveRecordFormat.Mask.Length;
            }
            start = text.IndexOf(marker, valueEnd, StringComparison.Ordinal);
        }
        return text;
    }

    private static void DebugToast(string message)
    {
        if (LevelManager.DEBUG_MODE)
        {
            LevelManager.RequestToast(message, 1.5f);
        }
    }

    /// <summary>
    /// The log entry is written in every mode, the toast only while LevelManager.DEBUG_MODE is set.
    /// </summary>
    private static void ErrorWithDebugToast(string message)
    {
        Log.Error(message);
        DebugToast(message);
    }
}
