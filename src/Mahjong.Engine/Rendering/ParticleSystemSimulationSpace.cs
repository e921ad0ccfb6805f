namespace Mahjong.Engine;

/// <summary>Whether particles move with their system's object (local) or stay where they were emitted (world).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
