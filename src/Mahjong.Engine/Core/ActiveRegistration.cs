namespace Mahjong.Engine;

/// <summary>
/// The engine a component joined a system of while active. Leaving goes to that same engine, even when the
/// component has since lost its own (destroyed with its object, or its engine disposed).
/// </summary>
internal struct ActiveRegistration
{
    private EngineRuntime? _engine;

    /// <summary>The systems joined, while the component is registered.</summary>
    public readonly EngineSystems? Systems => EngineSystems.Of(_engine);

    public void Join<T>(T component, Action<EngineSystems, T> add) where T : Component
    {
        _engine = component.Engine;
        if (_engine is not null)
        {
            add(EngineSystems.For(_engine), component);
        }
    }

    public void Leave<T>(T component, Action<EngineSystems, T> remove) where T : Component
    {
        if (Systems is { } systems)
        {
            remove(systems, component);
        }
        _engine = null;
    }
}
