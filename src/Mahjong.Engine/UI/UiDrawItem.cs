namespace Mahjong.Engine.UI;

/// <summary>
/// One thing a canvas shows, in drawing order. <see cref="Rect"/> is the unrotated box in canvas space:
/// screen pixels with the origin at the lower left for screen canvases, world units for world canvases
/// (<see cref="RenderMode"/>); <see cref="RotationDegrees"/> turns it about its centre. Colours already
/// include canvas-group opacity and the widget's state tint.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public RenderMode RenderMode;

    /// <summary>The camera of a camera or world canvas.</summary>
    public Camera? Camera;
    public int SortingOrder;
    public Graphic? Source;

    public Rect Rect;
    public float RotationDegrees;
    public Color Color;

    /// <summary>Per-corner colours when a modifier set them (already multiplied by <see cref="Color"/>).</summary>
    public QuadColors Corners;
    public bool HasCorners;

    public bool HasClip;
    public Rect ClipRect;

    // Images.
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;

    // Texts.

    /// <summary>The text's characters, which <see cref="LineRuns"/> index; valid while the frame is built.</summary>
    public ReadOnlyMemory<char> Chars;

    /// <summary>The lines shown, as runs of <see cref="Chars"/>.</summary>
    public ReadOnlyMemory<TextLine> LineRuns;

    /// <summary>Font size in the same space as <see cref="Rect"/> (pixels on a screen canvas).</summary>
    public float FontSize;
    public float LineHeight;
    public FontStyle FontStyle;
    public string FontName;
    public TextAnchor Alignment;

    /// <summary>The lines shown, joined by line feeds.</summary>
    public readonly string Text => TextLayout.JoinedLines(Chars, LineRuns.Span);

    /// <summary>The lines shown, as strings.</summary>
    public readonly string[] Lines => TextLayout.LineStrings(Chars, LineRuns.Span);
}
