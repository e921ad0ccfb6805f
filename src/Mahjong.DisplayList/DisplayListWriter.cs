using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.DisplayList;

/// <summary>
/// Writes one frame as a display list: simple draw commands in screen pixels (origin top left, y down),
/// in drawing order, little-endian. The browser page (Page/display.js, beside this file) and the Skia renderer
/// draw the same bytes, so a screenshot shows what the page shows. The buffer is reused between frames.
/// </summary>
/// <remarks>
/// Header (20 bytes): kind 1, version, two spare bytes, frame number (u32), width and height (u16 each),
/// clear colour (RGBA bytes), command count (u32). Each command starts with its <see cref="Op"/> byte. A
/// matrix is six floats (a, b, c, d, e, f) as a canvas's setTransform takes them; for quads it maps the
/// unit square (0,0)-(1,1), whose (0,0) is the picture's top-left corner, onto the screen.
/// </remarks>
public sealed class DisplayListWriter
{
    public const byte FrameMessageKind = 1;
    public const byte Version = 2;
    public const int HeaderSize = 20;

    private byte[] _buffer = new byte[16 * 1024];
    private int _length;
    private int _commands;

    public int Length => _length;

    public int CommandCount => _commands;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Begin(int frameNumber, int width, int height, Color clear)
    {
        _length = 0;
        _commands = 0;
        Ensure(HeaderSize);
        var span = _buffer.AsSpan(0, HeaderSize);
        span.Clear();
        span[0] = FrameMessageKind;
        span[1] = Version;
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)frameNumber);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], (ushort)Math.Clamp(width, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(span[10..], (ushort)Math.Clamp(height, 0, ushort.MaxValue));
        _length = HeaderSize;
        SetClear(clear);
    }

    /// <summary>The colour the screen is cleared to before the commands.</summary>
    public void SetClear(Color clear)
    {
        _buffer[12] = ToByte(clear.R);
        _buffer[13] = ToByte(clear.G);
        _buffer[14] = ToByte(clear.B);
        _buffer[15] = ToByte(clear.A);
    }

    /// <summary>A textured quad: <paramref name="source"/> in texture pixels (top-left origin), drawn through the matrix.</summary>
    public void Sprite(int texture, Rect source, in Matrix3x2 unitToScreen, Color tint, in Look look)
    {
        Command(Op.Sprite);
        PutU32((uint)texture);
        PutRect(source);
        PutMatrix(unitToScreen);
        PutColor(tint);
        PutF32(look.Saturation);
        PutF32(look.Hue);
        PutF32(look.Brightness);
    }

    /// <summary>A UI image cut by its fill: method, origin (as the method counts them), clockwise and amount 0 to 1.</summary>
    public void FilledImage(int texture, Rect source, in Matrix3x2 unitToScreen, Color tint, UiFillMethod method, int origin, bool clockwise, float amount)
    {
        Command(Op.FilledImage);
        PutU32((uint)texture);
        PutRect(source);
        PutMatrix(unitToScreen);
        PutColor(tint);
        PutBytes((byte)method, (byte)Math.Clamp(origin, 0, 3), clockwise ? (byte)1 : (byte)0, 0);
        PutF32(Math.Clamp(amount, 0f, 1f));
    }

    /// <summary>
    /// A nine-slice image: corners keep their size, edges and centre stretch. <paramref name="border"/> is
    /// left, top, right, bottom in source pixels; the rectangle is <paramref name="size"/> pixels before
    /// <paramref name="rectToScreen"/> places it.
    /// </summary>
    public void NineSlice(int texture, Rect source, Vector4 border, Vector2 size, in Matrix3x2 rectToScreen, Color tint)
    {
        Command(Op.NineSlice);
        PutU32((uint)texture);
        PutRect(source);
        PutF32(border.X);
        PutF32(border.Y);
        PutF32(border.Z);
        PutF32(border.W);
        PutF32(size.X);
        PutF32(size.Y);
        PutMatrix(rectToScreen);
        PutColor(tint);
    }

    /// <summary>
    /// A quad whose colour blends between its corners' (bilinear): <paramref name="corners"/> are those of the unit
    /// square's (0,0), (1,0), (1,1) and (0,1), its top left, top right, bottom right and bottom left.
    /// </summary>
    public void Gradient(in Matrix3x2 unitToScreen, in Corners corners)
    {
        Command(Op.Gradient);
        PutMatrix(unitToScreen);
        PutCorners(corners);
    }

    /// <summary>A textured quad as <see cref="Sprite"/> draws it untinted, its colours multiplied by the corners' blend, as <see cref="Gradient"/> blends them.</summary>
    public void GradientSprite(int texture, Rect source, in Matrix3x2 unitToScreen, in Corners corners)
    {
        Command(Op.GradientSprite);
        PutU32((uint)texture);
        PutRect(source);
        PutMatrix(unitToScreen);
        PutCorners(corners);
    }

    /// <summary>A solid quad.</summary>
    public void Rectangle(in Matrix3x2 unitToScreen, Color color)
    {
        Command(Op.Rectangle);
        PutMatrix(unitToScreen);
        PutColor(color);
    }

    /// <summary>A soft round dot filling the quad (a particle without a picture).</summary>
    public void Dot(in Matrix3x2 unitToScreen, Color color)
    {
        Command(Op.Dot);
        PutMatrix(unitToScreen);
        PutColor(color);
    }

    /// <summary>A polyline whose width and colour run from start to end.</summary>
    public void Line(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        Command(Op.Line);
        PutU32((uint)points.Length);
        foreach (var p in points)
        {
            PutF32(p.X);
            PutF32(p.Y);
        }
        PutF32(startWidth);
        PutF32(endWidth);
        PutColor(startColor);
        PutColor(endColor);
    }

    /// <summary>
    /// A block of text in the lines the engine broke it into: <paramref name="textToScreen"/> maps text space
    /// (pixels at <paramref name="size"/>, origin at the anchor point, y down) onto the screen. The block sits
    /// by its anchor and its lines line up by the alignment; nothing is wrapped again.
    /// </summary>
    public void Text(IReadOnlyList<string> lines, int font, float size, in Matrix3x2 textToScreen, Color color, TextAnchor anchor,
        TextMeshAlignment alignment, float lineHeight, bool bold = false, bool italic = false)
    {
        TextHead(lines.Count, font, size, textToScreen, color, anchor, alignment, lineHeight, bold, italic);
        foreach (var line in lines)
        {
            PutString(line);
        }
    }

    /// <summary>The same block of text with its lines as runs of <paramref name="chars"/>: the same bytes, no strings.</summary>
    public void Text(ReadOnlySpan<char> chars, ReadOnlySpan<TextLine> lines, int font, float size, in Matrix3x2 textToScreen, Color color, TextAnchor anchor,
        TextMeshAlignment alignment, float lineHeight, bool bold = false, bool italic = false)
    {
        TextHead(lines.Length, font, size, textToScreen, color, anchor, alignment, lineHeight, bold, italic);
        foreach (var line in lines)
        {
            PutString(line.Of(chars));
        }
    }

    private void TextHead(int lineCount, int font, float size, in Matrix3x2 textToScreen, Color color, TextAnchor anchor,
        TextMeshAlignment alignment, float lineHeight, bool bold, bool italic)
    {
        Command(Op.Text);
        PutMatrix(textToScreen);
        PutColor(color);
        PutF32(size);
        PutF32(lineHeight);
        Ensure(4);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), (ushort)font);
        _length += 2;
        var flags = (bold ? 1 : 0) | (italic ? 2 : 0) | ((int)alignment << 2);
        PutBytes((byte)anchor, (byte)flags);
        PutU32((uint)lineCount);
    }

    /// <summary>Draws what follows only inside the quad, until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(in Matrix3x2 unitToScreen)
    {
        Command(Op.PushClip);
        PutMatrix(unitToScreen);
    }

    public void PopClip() => Command(Op.PopClip);

    /// <summary>
    /// Starts a group drawn inside (or outside) the union of mask pictures: each picture's pixels with an
    /// alpha above its cut-off. The group ends at <see cref="EndMasked"/>.
    /// </summary>
    public void BeginMasked(bool outside, ReadOnlySpan<MaskPicture> masks)
    {
        Command(Op.BeginMasked);
        PutBytes(outside ? (byte)1 : (byte)0, (byte)Math.Min(masks.Length, byte.MaxValue), 0, 0);
        foreach (var mask in masks[..Math.Min(masks.Length, byte.MaxValue)])
        {
            PutU32((uint)mask.Texture);
            PutRect(mask.Source);
            PutMatrix(mask.UnitToScreen);
            PutF32(mask.AlphaCutoff);
        }
    }

    public void EndMasked() => Command(Op.EndMasked);

    /// <summary>Finishes the frame and returns its bytes (a view of the reused buffer).</summary>
    public ReadOnlySpan<byte> End()
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(16), (uint)_commands);
        return Written;
    }

    private void Command(Op op)
    {
        Ensure(1);
        _buffer[_length++] = (byte)op;
        _commands++;
    }

    private void PutRect(Rect r)
    {
        PutF32(r.X);
        PutF32(r.Y);
        PutF32(r.Width);
        PutF32(r.Height);
    }

    private void PutMatrix(in Matrix3x2 m)
    {
        PutF32(m.M11);
        PutF32(m.M12);
        PutF32(m.M21);
        PutF32(m.M22);
        PutF32(m.M31);
        PutF32(m.M32);
    }

    private void PutCorners(in Corners c)
    {
        PutColor(c.TopLeft);
        PutColor(c.TopRight);
        PutColor(c.BottomRight);
        PutColor(c.BottomLeft);
    }

    private void PutColor(Color c) => PutBytes(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private void PutBytes(params ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void PutF32(float v)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), float.IsFinite(v) ? v : 0f);
        _length += 4;
    }

    private void PutU32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void PutString(ReadOnlySpan<char> text)
    {
        Ensure(4 + Encoding.UTF8.GetMaxByteCount(text.Length));
        var count = Encoding.UTF8.GetBytes(text, _buffer.AsSpan(_length + 4));
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), (uint)count);
        _length += 4 + count;
    }

    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }

    internal static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);

    /// <summary>Draw commands; the numbers are shared with the page.</summary>
    public enum Op : byte
    {
        Sprite = 1,
        FilledImage = 2,
        Rectangle = 3,
        Text = 4,
        PushClip = 5,
        PopClip = 6,
        Dot = 7,
        Line = 8,
        BeginMasked = 9,
        EndMasked = 10,
        NineSlice = 11,
        Gradient = 12,
        GradientSprite = 13,
    }

    /// <summary>The colours of a quad's corners as the screen shows them (y down).</summary>
    public readonly record struct Corners(Color TopLeft, Color TopRight, Color BottomRight, Color BottomLeft);

    /// <summary>Colour adjustment of a sprite: saturation (1 = as drawn), hue shift in degrees, brightness (1 = as drawn).</summary>
    public readonly record struct Look(float Saturation, float Hue, float Brightness)
    {
        public static readonly Look Plain = new(1f, 0f, 1f);

        public bool IsPlain => Saturation == 1f && Hue == 0f && Brightness == 1f;
    }

    /// <summary>One picture of a mask group.</summary>
    public readonly record struct MaskPicture(int Texture, Rect Source, Matrix3x2 UnitToScreen, float AlphaCutoff);
}
