using System.Numerics;
using Mahjong.Engine.Timing;

namespace Mahjong.Engine;

/// <summary>
/// A small particle effect: while playing it emits <see cref="EmissionModule.RateOverTime"/> particles a
/// second from a circle of <see cref="ShapeRadius"/>, flying outwards in the object's x-y plane; each lives
/// <see cref="StartLifetime"/> seconds under <see cref="GravityModifier"/>. Particles can also be emitted
/// by hand with values of their own. Drawn by the <see cref="ParticleSystemRenderer"/> on the same object
/// (added when missing). It draws its random numbers from its own seeded source, never the shared one.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private List<Particle> _particles = [];
    private Random _random = new(0);
    private ActiveRegistration _registration;
    private bool _playing;
    private bool _paused;
    private bool _autoPlayPending;
    private float _time;
    private float _emitDebt;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing when its object becomes active, unless told otherwise before its next update.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public int MaxParticles { get; set; } = 1000;

    public float GravityModifier { get; set; }

    /// <summary>Radius of the emitting circle in local units.</summary>
    public float ShapeRadius { get; set; } = 1f;

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Runs on real time, also while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the system's own random source; none for one derived from its creation order.</summary>
    public int? RandomSeed { get; set; }

    public EmissionModule Emission { get; private set; } = new();

    /// <summary>Playback time of the current cycle in seconds; setting it rewinds or advances the clock only.</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Max(0f, value);
    }

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>True when it neither plays nor has particles left.</summary>
    public bool IsStopped => !_playing && _particles.Count == 0;

    public bool IsEmitting => IsPlaying && Emission.Enabled;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>The renderer on the same object, added when missing.</summary>
    public ParticleSystemRenderer Renderer =>
        GetComponent<ParticleSystemRenderer>() ?? SceneObject.AddComponent<ParticleSystemRenderer>();

    public void Play()
    {
        _autoPlayPending = false;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (!_playing)
        {
            _playing = true;
            _time = 0f;
            _emitDebt = 0f;
        }
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayPending = false;
        _playing = false;
        _paused = false;
        if (clear)
        {
            _particles.Clear();
        }
    }

    public void Pause()
    {
        _autoPlayPending = false;
        if (_playing || _particles.Count > 0)
        {
            _paused = true;
        }
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear()
    {
        Rendering.DrawState.Changed();
        _particles.Clear();
    }

    /// <summary>Emits particles now with the system's own start values.</summary>
    public void Emit(int count)
    {
        Rendering.DrawState.Changed();
        for (var i = 0; i < count; i++)
        {
            Spawn(null);
        }
    }

    /// <summary>Emits particles now; values set in <paramref name="parameters"/> replace the start values.</summary>
    public void Emit(EmitParams parameters, int count)
    {
        Rendering.DrawState.Changed();
        for (var i = 0; i < count; i++)
        {
            Spawn(parameters);
        }
    }

    /// <summary>A simulation-space position in the world.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == ParticleSystemSimulationSpace.Local ? Transform.TransformPoint(position) : position;

    public override void OnCreated()
    {
        // Copies made by Instantiate must not share their particles or settings objects with the original.
        _particles = [.. _particles];
        Emission = new EmissionModule { Enabled = Emission.Enabled, RateOverTime = Emission.RateOverTime };
        _random = new Random(RandomSeed ?? unchecked((int)(CreationIndex * 7919)));
        _ = Renderer;
    }

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Renderers.AddParticles(self));
        if (PlayOnAwake && !_playing)
        {
            _autoPlayPending = true;
        }
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Renderers.RemoveParticles(self));
    }

    internal void Simulate(TimeState time)
    {
        if (_autoPlayPending)
        {
            Play();
        }
        if (_paused)
        {
            return;
        }
        var dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (_particles.Count > 0)
        {
            Rendering.DrawState.Changed();
        }
        Age(dt);
        if (!_playing)
        {
            return;
        }
        _time += dt;
        if (Emission.Enabled && Emission.RateOverTime > 0f)
        {
            _emitDebt += Emission.RateOverTime * dt;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }
        if (_time >= Duration)
        {
            if (Loop)
            {
                _time %= Math.Max(Duration, 1e-3f);
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * GravityModifier * dt;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    private void Spawn(EmitParams? given)
    {
        if (_particles.Count >= MaxParticles)
        {
            return;
        }
        var angle = (float)(_random.NextDouble() * Math.PI * 2.0);
        var distance = ShapeRadius * MathF.Sqrt((float)_random.NextDouble());
        var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var local = direction * distance;
        var velocity = direction * StartSpeed;
        if (SimulationSpace == ParticleSystemSimulationSpace.World && OwnerObject is not null)
        {
            local = Transform.TransformPoint(local);
            velocity = Transform.TransformDirection(velocity);
        }
        var lifetime = given?.StartLifetime ?? StartLifetime;
        _particles.Add(new Particle
        {
            Position = given?.Position ?? local,
            Velocity = given?.Velocity ?? velocity,
            Size = given?.StartSize ?? StartSize,
            Color = given?.StartColor ?? StartColor,
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
        });
    }
}
