namespace Mahjong.Bench.Goals;

/// <summary>A data folder of a goal's own in the temporary folder, removed with everything in it when disposed.</summary>
internal sealed class BenchFolder(string name) : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"mahjong-{name}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // The goal never wrote to it.
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }
}
