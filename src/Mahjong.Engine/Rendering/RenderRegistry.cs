namespace Mahjong.Engine.Rendering;

/// <summary>
/// The drawable renderers and the particle systems of one engine; runs the particle simulation after
/// every frame (after the tweens and the animators).
/// </summary>
internal sealed class RenderRegistry : IEngineSystem
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<ParticleSystem> _particles = [];

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Add(Renderer renderer, ref int index)
    {
        if (index >= 0 && index < _renderers.Count && ReferenceEquals(_renderers[index], renderer))
        {
            return;
        }
        index = _renderers.Count;
        _renderers.Add(renderer);
    }

    public void Remove(Renderer renderer, ref int index)
    {
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer))
        {
            index = -1;
            return;
        }
        var last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            moved.SetRegistryIndex(index);
        }
        _renderers.RemoveAt(last);
        index = -1;
    }

    public void AddParticles(ParticleSystem system)
    {
        if (!_particles.Contains(system))
        {
            _particles.Add(system);
        }
    }

    public void RemoveParticles(ParticleSystem system) => _particles.Remove(system);

    public void AfterEveryFrame(EngineRuntime engine)
    {
        if (_particles.Count == 0)
        {
            return;
        }
        // A lent snapshot and no closure: every tile carries particle systems, and this runs every frame.
        var systems = ListPool<ParticleSystem>.Rent();
        systems.AddRange(_particles);
        foreach (var system in systems)
        {
            if (system.IsActiveAndEnabled)
            {
                try
                {
                    system.Simulate(engine.Time);
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(e, system);
                }
            }
        }
        ListPool<ParticleSystem>.Return(systems);
    }
}
