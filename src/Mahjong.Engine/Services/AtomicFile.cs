using System.Text;
using System.Text.RegularExpressions;

namespace Mahjong.Engine;

/// <summary>
/// Replaces a file in one step: the content goes to a temporary file of a name no other writer uses, is
/// flushed to the disk and only then renamed over the target. A crash or power loss leaves either the old
/// file or the new one, never a half-written or empty one, and two processes never share a temporary file.
/// </summary>
public static partial class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes through <paramref name="write"/>; on any failure the target is untouched and no temporary file
    /// stays. With <paramref name="keepPreviousAs"/>, the file replaced is kept under that name.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? keepPreviousAs = null)
    {
        var temp = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (keepPreviousAs is not null && File.Exists(path))
            {
                File.Replace(temp, path, keepPreviousAs, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public static void Copy(string source, string target)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Write(target, input.CopyTo);
    }

    /// <summary>A temporary name beside <paramref name="path"/>, unique to this process and this write.</summary>
    public static string TemporaryPathFor(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "-" + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;

    /// <summary>
    /// Deletes the temporary files that writers stopped before their rename (a kill, a power loss) left in
    /// <paramref name="folder"/> and its subfolders. Only for a folder nobody writes into meanwhile, such as
    /// a data folder whose lock was just taken: the name alone cannot tell a stale file from one being written.
    /// </summary>
    public static void RemoveStaleTemporaryFiles(string folder)
    {
        // One level down and no links followed: a folder named on a command line may be any folder.
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 1,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
            {
                if (TemporaryName().IsMatch(Path.GetFileName(path)))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be listed now is listed at the next start.
        }
    }

    /// <summary>A name <see cref="TemporaryPathFor"/> makes: the target's, the process number, a dash and twelve hex digits.</summary>
    [GeneratedRegex(@"^.+\.[0-9]+-[0-9a-f]{12}\.tmp\z", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file has a name nobody reuses; it harms nothing.
        }
    }
}
