using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>A polyline through frame points with a width and a colour that run from start to end.</summary>
public sealed class LineCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.Line;

    public IReadOnlyList<Vector2> Points { get; set; } = [];

    /// <summary>Widths in frame pixels.</summary>
    public float StartWidth { get; set; }

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public MaterialLook Material { get; set; } = MaterialLook.Plain;
}
