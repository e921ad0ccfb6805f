/*
 * Turns a string placed in the world into a text command for the frame, and estimates the box it
 * fills. Draw projects the object's origin and two points one font pixel away from it, and builds
 * from them the matrix that maps font pixels to the screen. Bounds never asks a font: it works
 * from character counts and the anchor. Both take their lines from one cache, which is refilled
 * when Text holds a different string instance.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.Engine;

/// <summary>
/// Text placed in the world. A font pixel is <see cref="CharacterSize"/> × 0.1 world units, so a font size
/// of 10 at character size 1 makes lines one unit high. The object's position is the text's
/// <see cref="Anchor"/> point.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 13;
    private const float UnitsPerFontPixel = 0.1f;

    /// <summary>
    /// The string instance that _lines was broken from; null at first, so the initial empty text is
    /// broken on first use too.
    /// </summary>
    private string? _linesOf;
    private string[] _lines = [];

    public string Text { get; set => DrawState.Set(ref field, value); } = "";

    /// <summary>Font size in font pixels; 0 for the default (13).</summary>
    public int FontSize { get; set => DrawState.Set(ref field, value); }

    public float CharacterSize { get; set => DrawState.Set(ref field, value); } = 1f;

    public string FontName { get; set => DrawState.Set(ref field, value); } = "";

    public override Color Color { get; set => DrawState.Set(ref field, value); } = Color.White;

    public TextAnchor Anchor { get; set => DrawState.Set(ref field, value); } = TextAnchor.UpperLeft;

    public TextMeshAlignment Alignment { get; set => DrawState.Set(ref field, value); } = TextMeshAlignment.Left;

    public float LineSpacing { get; set => DrawState.Set(ref field, value); } = 1f;

    /// <summary>
    /// Zero and negative sizes both give the default.
    /// </summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;

    /// <summary>An estimate (average glyph width 0.6 em) good enough for layout and picking.</summary>
    public override Bounds Bounds
    {
        get
        {
            var lines = Lines;
            var unit = CharacterSize * UnitsPerFontPixel;
            // The longest line sets the width: 10 characters at size 13 and character size 1 give
            // 10 × 13 × 0.6 × 0.1 = 7.8 units.
            var width = lines.Max(l => l.Length) * EffectiveFontSize * 0.6f * unit;
            var height = lines.Length * EffectiveFontSize * LineSpacing * unit;
            // Relies on the enum's numbers: the remainder is the column and the whole quotient the
            // row, each halved to 0, 0.5 or 1. LowerRight (8) gives 1 and 1, so the centre lies
            // half a width left of and half a height above the object.
            var ax = (int)Anchor % 3 * 0.5f;
            var ay = (int)Anchor / 3 * 0.5f;
            var center = new Vector3((0.5f - ax) * width, (ay - 0.5f) * height, 0f);
            var m = Transform.LocalToWorldMatrix;
            Span<Vector3> corners =
            [
                Vector3.Transform(center + new Vector3(-width / 2f, height / 2f, 0f), m),
                Vector3.Transform(center + new Vector3(width / 2f, height / 2f, 0f), m),
                Vector3.Transform(center + new Vector3(width / 2f, -height / 2f, 0f), m),
                Vector3.Transform(center + new Vector3(-width / 2f, -height / 2f, 0f), m),
            ];
            return SpriteGeometry.WorldBounds(corners);
        }
    }

    /// <summary>The text's lines, broken by the engine's one line breaker.</summary>
    private string[] Lines
    {
        get
        {
            if (!ReferenceEquals(_linesOf, Text))
            {
                _linesOf = Text;
                // A new array replaces the old one instead of being edited, because commands
                // already added hold the same array.
                _lines = TextLayout.Paragraphs(Text);
            }
            return _lines;
        }
    }

    internal override void Draw(FrameContext context)
    {
        if (string.IsNullOrEmpty(Text))
        {
            return;
        }
        var unit = CharacterSize * UnitsPerFontPixel;
        var m = Transform.LocalToWorldMatrix;
        var origin = context.WorldToFrame(Vector3.Transform(Vector3.Zero, m));
        if (!context.Projection.Orthographic && origin.Z < context.Projection.NearClip)
        {
            return;
        }
        // One font pixel along local x and one along negative local y, since text space runs
        // downwards. Their offsets from the origin become the matrix rows, so rotation, scale and
        // camera zoom all carry over.
        var right = context.WorldToFrame(Vector3.Transform(new Vector3(unit, 0f, 0f), m));
        var down = context.WorldToFrame(Vector3.Transform(new Vector3(0f, -unit, 0f), m));
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        context.Add(new TextCommand
        {
            SortingLayer = SortingLayerName,
            SortingOrder = SortingOrder,
            Depth = origin.Z,
            Sequence = CreationIndex,
            SourceName = SceneObject.Name,
            Text = Text,
            Lines = Lines,
            FontName = FontName,
            FontSize = EffectiveFontSize,
            Color = SpriteGeometry.Tinted(Color, look),
            Anchor = Anchor,
            Alignment = Alignment,
            LineSpacing = LineSpacing,
            Transform = new Matrix3x2(right.X - origin.X, right.Y - origin.Y, down.X - origin.X, down.Y - origin.Y, origin.X, origin.Y),
            Material = look,
        });
    }
}
