/*
 * Writes far more than one file's worth through a FileLogProvider and checks the two files left:
 * the current log and one old copy. The provider is disposed before either file is read, and the
 * entry numbers show whether the files join without a gap.
 */
using Mahjong.App.Logging;
using Microsoft.Extensions.Logging;

namespace Mahjong.App.Tests;

public sealed class FileLogRollTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-log-").FullName;

    private string LogFile => Path.Combine(_folder, Program.LogFileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_log_that_grows_past_its_size_while_the_program_runs_is_rolled_to_one_old_copy()
    {
        const int Limit = 16 * 1024;
        string oldPath;
        using (var provider = new FileLogProvider(LogFile, Limit))
        {
            oldPath = provider.OldPath;
            var logger = provider.CreateLogger("Mahjong");
            // The message texts alone come to 46,890 characters, more than two files of about 16
            // KB hold, so the log has to roll more than once and replace its old copy.
            for (var n = 0; n < 2000; n++)
            {
                logger.LogInformation("entry {Number} of a busy run", n);
            }
        }

        var current = File.ReadAllText(LogFile);
        var old = File.ReadAllText(oldPath);
        // The 200 spare bytes leave room for the entry that crosses the limit, as an entry is not
        // split.
        Assert.InRange(new FileInfo(LogFile).Length, 1, Limit + 200);
        Assert.InRange(new FileInfo(oldPath).Length, Limit, Limit + 200);
        Assert.Contains("entry 1999 of a busy run", current, StringComparison.Ordinal);
        // The old copy ends where the current file begins: no entry between them is lost.
        var firstCurrent = int.Parse(current.Split("entry ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains($"entry {firstCurrent - 1} of a busy run", old, StringComparison.Ordinal);
        Assert.Equal([Program.LogFileName, Path.GetFileName(oldPath)], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
