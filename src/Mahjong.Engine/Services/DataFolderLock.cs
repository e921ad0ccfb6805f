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

    /// <summary>
    /// Takes the folder's lock and removes the temporary files writers killed in it before left; none, with a
    /// one-line reason, when another process holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Held, the lock keeps out every other copy of the game: no temporary file here is being written.
            AtomicFile.RemoveStaleTemporaryFiles(folder);
            WriteHolder(Path.Combine(folder, HolderFileName));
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

    // Replaced whole (a temporary file renamed over it), so a reader never sees half of it, but not flushed to the disk
    // first: after a crash the number is stale whatever was flushed, and the start need not wait for a busy disk.
    private static void WriteHolder(string path)
    {
        var temp = AtomicFile.TemporaryPathFor(path);
        try
        {
            File.WriteAllText(temp, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file has a name nobody reuses.
            }
            throw;
        }
    }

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
