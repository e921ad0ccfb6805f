using System.Globalization;

namespace Mahjong.Engine;

/// <summary>
/// One running copy of the game per data folder: an exclusive lock on a file in the folder, held for the life
/// of the process (the system releases it when the process ends, however it ends). A second copy would
/// otherwise overwrite the first one's progress with its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    /// <summary>The holder's process number, beside the lock: the locked file itself cannot be read by others.</summary>
    public const string HolderFileName = "running.pid";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock; none, with a one-line reason, when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            AtomicFile.WriteAllText(Path.Combine(folder, HolderFileName), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            reason = "";
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            reason = $"The game is already running on the data folder {folder}{Holder(Path.Combine(folder, HolderFileName))}.";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    private static string Holder(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? $" (process {id})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
