/*
 * Tests file replacement in a temporary folder made for each test and deleted afterwards. Beyond
 * the content, the tests list the folder, so a temporary file left behind by a write shows up as
 * an extra entry.
 */
namespace Mahjong.Engine.Tests.Core;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Writers_of_one_file_at_the_same_time_never_share_a_temporary_file()
    {
        var path = Path.Combine(_folder, "store.json");
        Parallel.For(0, 200, n => AtomicFile.WriteAllText(path, "writer " + n));

        // Any of the 200 writers may finish last, so only the common start of the text can be
        // checked.
        Assert.StartsWith("writer ", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(_folder, "store.json");
        AtomicFile.WriteAllText(path, "old");

        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            // One byte is written before the failure, so the old text survives only if writing
            // does not go straight to the target.
            stream.WriteByte(1);
            throw new InvalidOperationException("stopped");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_replaced_file_is_kept_when_asked()
    {
        var path = Path.Combine(_folder, "store.json");
        var kept = Path.Combine(_folder, "store.bak.json");
        AtomicFile.WriteAllText(path, "first");
        // The third argument names where the previous content goes.
        AtomicFile.Write(path, s => s.Write("second"u8), kept);

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("first", File.ReadAllText(kept));
    }
}
