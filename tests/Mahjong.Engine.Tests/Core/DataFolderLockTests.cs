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
            Assert.Null(DataFolderLock.TryAcquire(_folder, out var reason));
            Assert.Equal($"The game is already running on the data folder {_folder} (process {Environment.ProcessId}).", reason);
        }
        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_process_cannot_take_a_held_folder()
    {
        using var held = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(held);
        // flock(1) asks for the advisory lock the runtime takes for a file; even a shared one is refused.
        using var other = Process.Start(new ProcessStartInfo("flock", ["-n", "-s", Path.Combine(_folder, DataFolderLock.FileName), "true"]))!;
        other.WaitForExit();
        Assert.NotEqual(0, other.ExitCode);
    }
}
