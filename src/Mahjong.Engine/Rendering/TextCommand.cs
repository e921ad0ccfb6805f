using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A run of world text (a text mesh). <see cref="Transform"/> maps text space (font pixels, x right, y
/// down, origin at the anchor point) onto the screen; the display places <see cref="Lines"/> around that
/// origin by <see cref="Anchor"/> and <see cref="Alignment"/> at <see cref="FontSize"/> font pixels.
/// </summary>
public sealed class TextCommand : DrawCommand
{
    public override DrawCommandKind Kind => DrawCommandKind.Text;

    public string Text { get; set; } = "";

    /// <summary>The lines as the engine broke them; empty for the text's own lines.</summary>
    public IReadOnlyList<string> Lines { get; set; } = [];

    /// <summary>Font name; empty for the display's default font.</summary>
    public string FontName { get; set; } = "";

    public float FontSize { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; }

    public TextMeshAlignment Alignment { get; set; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public MaterialLook Material { get; set; } = MaterialLook.Plain;
}
