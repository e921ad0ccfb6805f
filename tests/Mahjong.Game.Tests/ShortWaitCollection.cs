namespace Mahjong.Game.Tests;

/// <summary>
/// Tests whose code waits a second or two of real time for a local server's answer, as the game waits for its texts
/// and the store conversion for its report: run alone, after the others, so that a machine full of parallel tests
/// does not starve the answer past that wait.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShortWaitCollection
{
    public const string Name = "Waits of a second for a local server";
}
