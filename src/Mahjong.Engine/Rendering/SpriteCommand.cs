using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A textured quad: the source rectangle of a texture drawn onto <see cref="Corners"/>, tinted, with the
/// material's colour adjustment. Flips are already in the corners (and in <see cref="Transform"/>); the
/// flags only say they happened. A command without a texture fills its quad with the tint, as a
/// rectangle, or as a soft round dot when <see cref="IsDot"/> is set (particles without a picture).
/// </summary>
public sealed class SpriteCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.Sprite;

    /// <summary>The texture's id in the display's texture cache; none for a plain dot.</summary>
    public string? TextureId { get; set; }

    /// <summary>The part of the texture drawn, in texture pixels with the origin at the top left.</summary>
    public Rect SourceRect { get; set; }

    public int TextureWidth { get; set; }

    public int TextureHeight { get; set; }

    /// <summary>Where the picture's corners land on the screen.</summary>
    public Quad Corners { get; set; }

    /// <summary>
    /// Maps the source picture (x right, y down, 0..source width by 0..source height) onto the screen, so
    /// a display can draw the source rectangle at (0, 0) under this transform.
    /// </summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>The renderer's colour times the material's main colour, alpha included.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public MaterialLook Material { get; set; } = MaterialLook.Plain;

    /// <summary>A second picture drawn over this one on the same quad (a cross-fade); none when null.</summary>
    public string? OverlayTextureId { get; set; }

    /// <summary>The part of the overlay's texture drawn, in its pixels with the origin at the top left.</summary>
    public Rect OverlaySourceRect { get; set; }

    /// <summary>The overlay's opacity over the tint's, 0 to 1.</summary>
    public float OverlayAlpha { get; set; }

    /// <summary>A particle without a picture: a soft round dot of the tint filling the quad.</summary>
    public bool IsDot { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>Ids of the mask commands (of the same camera) that this sprite is seen inside or outside of.</summary>
    public IReadOnlyList<int> MaskIds { get; set; } = [];

    internal override void Reset()
    {
        ResetCommon();
        TextureId = null;
        SourceRect = default;
        TextureWidth = 0;
        TextureHeight = 0;
        Corners = default;
        Transform = Matrix3x2.Identity;
        Tint = Color.White;
        FlipX = false;
        FlipY = false;
        Material = MaterialLook.Plain;
        OverlayTextureId = null;
        OverlaySourceRect = default;
        OverlayAlpha = 0f;
        IsDot = false;
        MaskInteraction = SpriteMaskInteraction.None;
        MaskIds = [];
    }
}
