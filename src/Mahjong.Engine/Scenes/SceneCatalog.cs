namespace Mahjong.Engine;

/// <summary>Scene builders by name. A builder creates the scene's objects in the scene being loaded.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public SceneCatalog Register(string name, Action<Scene> builder)
    {
        _builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Action<Scene>? Get(string name) => _builders.GetValueOrDefault(name);
}
