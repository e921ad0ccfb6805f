using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// UI text laid out inside a screen rectangle. Alignment uses the same nine anchors as world text; the
/// display draws <see cref="Lines"/> as the engine broke them and wraps nothing itself.
/// </summary>
public sealed class UiTextCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.UiText;

    public string Text { get; set; } = "";

    /// <summary>The lines as the engine broke them to the rectangle's width; empty for the text's own lines.</summary>
    public IReadOnlyList<string> Lines { get; set; } = [];

    /// <summary>In frame pixels (origin top left).</summary>
    public Rect ScreenRect { get; set; }

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public string FontName { get; set; } = "";

    /// <summary>In frame pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public Color Color { get; set; } = Color.Black;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Distance between baselines in frame pixels, when the layout measured it; 0 to take the font's.</summary>
    public float LineHeight { get; set; }

    public Rect? ClipRect { get; set; }

    internal override void Reset()
    {
        ResetCommon();
        Text = "";
        ScreenRect = default;
        Transform = Matrix3x2.Identity;
        FontName = "";
        FontSize = 14f;
        Color = Color.Black;
        Alignment = TextAnchor.UpperLeft;
        Bold = false;
        Italic = false;
        Lines = [];
        LineSpacing = 1f;
        LineHeight = 0f;
        ClipRect = null;
    }
}
