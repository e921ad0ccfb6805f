using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Values for particles emitted by hand; what is left unset comes from the system's settings.</summary>
public sealed class EmitParams
{
    /// <summary>In the system's simulation space.</summary>
    public Vector3? Position { get; set; }

    public Vector3? Velocity { get; set; }

    public float? StartSize { get; set; }

    public float? StartLifetime { get; set; }

    public Color? StartColor { get; set; }
}
