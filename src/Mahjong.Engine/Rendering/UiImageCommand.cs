using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A UI image: a screen rectangle filled with a sprite (or with its colour alone), optionally sliced
/// (nine-patch) and partly filled. <see cref="Transform"/> is applied to the rectangle's points after
/// placement (rotated or scaled UI); identity for a plain rectangle.
/// </summary>
public sealed class UiImageCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.UiImage;

    /// <summary>In frame pixels (origin top left).</summary>
    public Rect ScreenRect { get; set; }

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>None for a plain colour rectangle.</summary>
    public string? TextureId { get; set; }

    /// <summary>In texture pixels with the origin at the top left.</summary>
    public Rect SourceRect { get; set; }

    public int TextureWidth { get; set; }

    public int TextureHeight { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colours of the rectangle's corners when a modifier set them (a gradient), in place of <see cref="Color"/>.</summary>
    public QuadColors? Corners { get; set; }

    public UiFillMethod FillMethod { get; set; }

    /// <summary>0 (empty) to 1 (whole).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Where the fill starts: 0 left/bottom/first quadrant, counting as the fill method does.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>Nine-patch borders in source pixels (left, bottom, right, top); zero for a stretched image.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Drawing is clipped to this frame rectangle (a UI mask or scroll view), when set.</summary>
    public Rect? ClipRect { get; set; }

    public MaterialLook Material { get; set; } = MaterialLook.Plain;

    internal override void Reset()
    {
        ResetCommon();
        ScreenRect = default;
        Transform = Matrix3x2.Identity;
        TextureId = null;
        SourceRect = default;
        TextureWidth = 0;
        TextureHeight = 0;
        Color = Color.White;
        Corners = null;
        FillMethod = UiFillMethod.None;
        FillAmount = 1f;
        FillOrigin = 0;
        FillClockwise = true;
        PreserveAspect = false;
        Border = default;
        ClipRect = null;
        Material = MaterialLook.Plain;
    }
}
