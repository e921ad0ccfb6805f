/*
 * Checks that a data folder has one holder at a time, both within one process and against another
 * one, and that taking the lock clears out leftover temporary files. Every test works in its own
 * temporary directory, which Dispose deletes with its contents. The locks are held in using
 * scopes, so they are let go before that deletion runs.
 */
using System.Diagnostics;

namespace Mahjong.Engine.Tests.Core;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_with_the_folder_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(first);
            // Refusal comes back as null plus a reason, not as an exception. The process named is
            // this one, because the first holder lives in the same process.
            Assert.Null(DataFolderLock.TryAcquire(_folder, out var reason));
            Assert.Equal($"The game is already running on the data folder {_folder} (process {Environment.ProcessId}).", reason);
        }
        // This succeeds because the end of the using block above disposed the first holder.
        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void Taking_the_lock_removes_the_temporary_files_of_killed_writers_and_only_those()
    {
        var cache = Directory.CreateDirectory(Path.Combine(_folder, "cache")).FullName;
        string[] stale =
        [
            AtomicFile.TemporaryPathFor(Path.Combine(_folder, "preferences.json")),
            AtomicFile.TemporaryPathFor(Path.Combine(_folder, "qlv_d.json")),
            AtomicFile.TemporaryPathFor(Path.Combine(cache, "picture.png")),
        ];
        string[] others =
        [
            Path.Combine(_folder, "preferences.json"), Path.Combine(_folder, "notes.tmp"),
            Path.Combine(_folder, "preferences.json.12-not-a-write.tmp"), Path.Combine(cache, "picture.png"),
        ];
        foreach (var path in stale.Concat(others))
        {
            File.WriteAllText(path, "x");
        }

        using (var holder = DataFolderLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(holder);
            // The holder's own writes in progress are not touched by a copy refused the folder.
            var writing = AtomicFile.TemporaryPathFor(Path.Combine(_folder, "preferences.json"));
            File.WriteAllText(writing, "x");
            Assert.Null(DataFolderLock.TryAcquire(_folder, out _));
            Assert.True(File.Exists(writing));
            File.Delete(writing);
        }

        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        Assert.All(others, path => Assert.True(File.Exists(path), path));
    }

    [Fact]
    public void Another_process_cannot_take_a_held_folder()
    {
        using var held = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(held);
        // flock(1) asks for the advisory lock the runtime takes for a file; even a shared one is refused.
        using var other = Process.Start(new ProcessStartInfo("flock", ["-n", "-s", Path.Combine(_folder, DataFolderLock.FileName), "true"]))!;
        other.WaitForExit();
        // With -n flock gives up at once instead of waiting, and it runs the command true, which
        // exits with 0, only after getting the lock. A nonzero code therefore means it was
        // refused.
        Assert.NotEqual(0, other.ExitCode);
    }
}
