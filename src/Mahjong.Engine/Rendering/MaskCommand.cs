using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A sprite mask: the shape of a picture (its pixels above <see cref="AlphaCutoff"/>) that the sprites
/// naming its <see cref="MaskId"/> are clipped to (or away from). Not drawn itself.
/// </summary>
public sealed class MaskCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.Mask;

    /// <summary>Unique within its camera's command list.</summary>
    public int MaskId { get; set; }

    public string? TextureId { get; set; }

    /// <summary>In texture pixels with the origin at the top left.</summary>
    public Rect SourceRect { get; set; }

    public int TextureWidth { get; set; }

    public int TextureHeight { get; set; }

    public Quad Corners { get; set; }

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public float AlphaCutoff { get; set; } = 0.2f;
}
