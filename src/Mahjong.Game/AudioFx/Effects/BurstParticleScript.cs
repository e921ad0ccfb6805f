using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// Its object's particle system on the particle layer: played for a while (<see cref="Start(float)"/>), a ring of
/// ten particles at a point (<see cref="EmitAt"/>), or stopped once the scene has run <see cref="timeToHide"/> seconds.
/// </summary>
public class BurstParticleScript : Component
{
    public const string SORTING_LAYER = "ParticleLayer";

    public EmissionModule? emitter;

    /// <summary>Whole seconds since the scene loaded after which the system stops; 0 for never.</summary>
    public int timeToHide;

    private ParticleSystem? _system;

    public override void OnFirstFrame()
    {
        _system = GetComponent<ParticleSystem>();
        if (_system is null)
        {
            return;
        }
        _system.Renderer.SortingLayerName = SORTING_LAYER;
        _system.Stop();
        _system.Emission.Enabled = true;
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = SORTING_LAYER;
        }
    }

    /// <summary>Plays the system and stops it <paramref name="durationInSeconds"/> later; a new start moves the stop.</summary>
    public void Start(float durationInSeconds)
    {
        _system?.Play();
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), durationInSeconds);
    }

    public void Hide() => _system?.Stop();

    public void EmitAt(Vector3 position)
    {
        Log.Debug("Emit at", this);
        if (_system is null)
        {
            return;
        }
        for (var i = 0; i < 10; i++)
        {
            var angle = i * 36f * (MathF.PI / 180f);
            var offset = 0.5f * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            _system.Emit(new EmitParams
            {
                Position = position + offset,
                Velocity = (offset - position) * 10f,
                StartSize = 0.5f,
                StartLifetime = 1f,
                StartColor = Color.Red,
            }, 1);
        }
    }

    public override void OnEveryFrame()
    {
        if (timeToHide != 0 && Time.TimeSinceSceneLoad >= timeToHide)
        {
            timeToHide = 0;
            _system?.Stop();
        }
    }
}
