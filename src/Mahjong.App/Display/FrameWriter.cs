using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Mahjong.Engine;

namespace Mahjong.App.Display;

/// <summary>
/// Encodes one frame for the page: a little-endian binary message of draw commands in screen pixels
/// (origin top left, y down), read by <c>Page/display.js</c>. The buffer is reused from frame to frame.
/// </summary>
/// <remarks>
/// Layout: kind (1 byte, <see cref="FrameMessageKind"/>), version, two spare bytes, frame number (u32),
/// width and height (u16 each), clear colour (4 bytes RGBA), command count (u32), then the commands.
/// Each command starts with its <see cref="Op"/> byte. A matrix is six floats (a, b, c, d, e, f) as the
/// canvas's setTransform takes them; for quads it maps the unit square onto the screen.
/// </remarks>
internal sealed class FrameWriter
{
    public const byte FrameMessageKind = 1;
    public const byte Version = 1;
    private const int HeaderSize = 20;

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
        var span = _buffer.AsSpan();
        span[0] = FrameMessageKind;
        span[1] = Version;
        span[2] = 0;
        span[3] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)frameNumber);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], (ushort)Math.Clamp(width, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(span[10..], (ushort)Math.Clamp(height, 0, ushort.MaxValue));
        _length = 12;
        PutColor(clear);
        _length = HeaderSize;
    }

    /// <summary>The colour the page clears to before the commands.</summary>
    public void SetClear(Color clear)
    {
        var length = _length;
        _length = 12;
        PutColor(clear);
        _length = length;
    }

    /// <summary>A textured quad: <paramref name="source"/> in texture pixels (top-left origin), drawn through the matrix.</summary>
    public void Sprite(int texture, Rect source, in Matrix3x2 unitToScreen, Color tint, in Look look)
    {
        Command(Op.Sprite);
        PutU32((uint)texture);
        PutRect(source);
        PutMatrix(unitToScreen);
        PutColor(tint);
        PutLook(look);
    }

    /// <summary>A UI image, cut by its fill: method, origin, clockwise and amount 0 to 1.</summary>
    public void FilledImage(int texture, Rect source, in Matrix3x2 unitToScreen, Color tint, Fill method, int origin, bool clockwise, float amount)
    {
        Command(Op.FilledImage);
        PutU32((uint)texture);
        PutRect(source);
        PutMatrix(unitToScreen);
        PutColor(tint);
        Ensure(4 + 4);
        _buffer[_length++] = (byte)method;
        _buffer[_length++] = (byte)origin;
        _buffer[_length++] = clockwise ? (byte)1 : (byte)0;
        _buffer[_length++] = 0;
        PutF32(Math.Clamp(amount, 0f, 1f));
    }

    /// <summary>A solid quad (untextured UI images, backgrounds).</summary>
    public void Rectangle(in Matrix3x2 unitToScreen, Color color)
    {
        Command(Op.Rectangle);
        PutMatrix(unitToScreen);
        PutColor(color);
    }

    /// <summary>
    /// One run of text: <paramref name="textToScreen"/> maps text space (pixels at the given size, origin at
    /// the run's anchor, y down) onto the screen.
    /// </summary>
    public void Text(string text, int font, float size, in Matrix3x2 textToScreen, Color color, Anchor anchor, float lineHeight)
    {
        Command(Op.Text);
        PutMatrix(textToScreen);
        PutColor(color);
        PutF32(size);
        PutF32(lineHeight);
        Ensure(4);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), (ushort)font);
        _buffer[_length + 2] = (byte)anchor;
        _buffer[_length + 3] = 0;
        _length += 4;
        PutString(text);
    }

    /// <summary>Draws what follows only inside the quad, until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(in Matrix3x2 unitToScreen)
    {
        Command(Op.PushClip);
        PutMatrix(unitToScreen);
    }

    public void PopClip() => Command(Op.PopClip);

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

    private void PutLook(in Look look)
    {
        PutF32(look.Saturation);
        PutF32(look.Hue);
        PutF32(look.Brightness);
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

    private void PutColor(Color c)
    {
        Ensure(4);
        _buffer[_length++] = ToByte(c.R);
        _buffer[_length++] = ToByte(c.G);
        _buffer[_length++] = ToByte(c.B);
        _buffer[_length++] = ToByte(c.A);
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

    private void PutString(string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Ensure(4 + max);
        var count = Encoding.UTF8.GetBytes(text, _buffer.AsSpan(_length + 4));
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), (uint)count);
        _length += 4 + count;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length)
        {
            return;
        }
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);

    /// <summary>Draw commands; the numbers are the page's.</summary>
    public enum Op : byte
    {
        Sprite = 1,
        FilledImage = 2,
        Rectangle = 3,
        Text = 4,
        PushClip = 5,
        PopClip = 6,
    }

    /// <summary>How a UI image is cut by its fill amount.</summary>
    public enum Fill : byte
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>Where a text run's anchor sits on its block: rows top, middle, bottom by columns left, centre, right.</summary>
    public enum Anchor : byte
    {
        UpperLeft = 0,
        UpperCenter,
        UpperRight,
        MiddleLeft,
        MiddleCenter,
        MiddleRight,
        LowerLeft,
        LowerCenter,
        LowerRight,
    }

    /// <summary>Material parameters of a sprite: saturation (1 = as drawn), hue shift in degrees, brightness (1 = as drawn).</summary>
    public readonly record struct Look(float Saturation, float Hue, float Brightness)
    {
        public static readonly Look Plain = new(1f, 0f, 1f);
    }
}
