namespace Mahjong.Engine.Tests.Space;

/// <summary>
/// Tests that read or change process-wide project settings (sorting layers, layer names, physics query
/// switches) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineSettingsCollection
{
    public const string Name = "Project-wide engine settings";
}
