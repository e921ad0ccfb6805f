using System.Numerics;

namespace Mahjong.Engine;

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;

    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
}
