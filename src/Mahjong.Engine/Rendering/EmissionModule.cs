namespace Mahjong.Engine;

/// <summary>Whether and how fast a particle system emits on its own.</summary>
public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
}
