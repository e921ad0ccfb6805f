using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>Plays a particle system on request.</summary>
public class ParticlesManager : Component
{
    public ParticleSystem? particles;

    public void Burst() => particles?.Play();
}
