/*
 * Replays a binary little-endian frame on a Skia canvas. Draw checks the header, then reads one
 * command byte at a time and passes the Reader on by reference to the code that takes that
 * command's operands. Commands carry no length, so all operands must be read before a drawing may
 * be skipped, or the next command would start at the wrong byte. Shapes are laid out in local
 * units, and matrices take them first to frame units and then to canvas pixels. Paints for tinted
 * pictures are cached until Dispose, while textures and typefaces come from the caller's
 * functions.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using SkiaSharp;
using static Mahjong.DisplayList.DisplayListWriter;

namespace Mahjong.Rendering.Skia.Rendering;

/// <summary>
/// Draws a display list (see <see cref="DisplayListWriter"/>) onto a Skia canvas, as the browser page
/// does: the same commands, the same colour adjustments (the matrices of CSS's saturate, hue-rotate and
/// brightness filters), the same text layout.
/// </summary>
public sealed class DisplayListRenderer : IDisposable
{
    /// <summary>
    /// DrawBlend relies on the linear filter: with nearest sampling the 2 by 2 corner picture would
    /// show as four flat blocks instead of a gradient.
    /// </summary>
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>
    /// These paints belong to the renderer: code that gets one from Paint must not dispose it,
    /// since the same object is handed out again for an equal tint and look.
    /// </summary>
    private readonly Dictionary<(SKColor Tint, Look Look), SKPaint> _paints = [];
    private readonly Func<int, SKImage?> _textures;
    private readonly Func<int, SKTypeface?> _fonts;

    /// <param name="textures">The picture of a texture number; null skips what needs it.</param>
    /// <param name="fonts">The typeface of a font number (0 is the default font); null falls back to the default.</param>
    public DisplayListRenderer(Func<int, SKImage?> textures, Func<int, SKTypeface?>? fonts = null)
    {
        _textures = textures;
        _fonts = fonts ?? (_ => null);
    }

    /// <summary>Number of commands skipped in the last frame (missing textures, unknown commands).</summary>
    public int Skipped { get; private set; }

    /// <summary>Draws the frame scaled to <paramref name="width"/> by <paramref name="height"/> pixels of the canvas.</summary>
    public void Draw(ReadOnlySpan<byte> list, SKCanvas canvas, int width, int height)
    {
        Skipped = 0;
        if (list.Length < HeaderSize || list[0] != FrameMessageKind)
        {
            throw new ArgumentException("Not a display list.", nameof(list));
        }
        // The header holds the frame's width at byte 8, its height at 10, the background's red,
        // green and blue at 12 to 14 and the command count at 16. A frame of 1000 by 500 drawn at
        // 2000 by 1500 is scaled by 2 and 3, so proportions may change; a size of 0 gives the
        // scale 1 instead of a division by zero.
        var frameWidth = BinaryPrimitives.ReadUInt16LittleEndian(list[8..]);
        var frameHeight = BinaryPrimitives.ReadUInt16LittleEndian(list[10..]);
        var scale = SKMatrix.CreateScale(frameWidth > 0 ? width / (float)frameWidth : 1f, frameHeight > 0 ? height / (float)frameHeight : 1f);
        var count = BinaryPrimitives.ReadUInt32LittleEndian(list[16..]);
        canvas.Save();
        // Commands set absolute matrices, so the caller's transform is dropped here; the Restore
        // at the end of the method brings it back.
        canvas.ResetMatrix();
        canvas.Clear(new SKColor(list[12], list[13], list[14], 255));
        var reader = new Reader(list, HeaderSize);
        // Counts the saves still open for clips and masked groups, so that a stray pop cannot undo
        // the save made above and leftover ones can be closed after the loop.
        var depth = 0;
        var masks = new Stack<(MaskPicture[] Pictures, bool Outside)>();
        try
        {
            // Ends at the stated count or at the end of the bytes, whichever comes first; a list
            // cut exactly between two commands therefore ends without raising Skipped.
            for (var i = 0; i < count && reader.Remaining > 0; i++)
            {
                var op = (Op)reader.U8();
                switch (op)
                {
                    case Op.Sprite:
                        DrawSprite(canvas, scale, ref reader);
                        break;
                    case Op.FilledImage:
                        DrawFilled(canvas, scale, ref reader);
                        break;
                    case Op.NineSlice:
                        DrawNineSlice(canvas, scale, ref reader);
                        break;
                    case Op.Rectangle:
                        {
                            var m = reader.Matrix();
                            using var paint = new SKPaint { Color = reader.Color(), IsAntialias = true };
                            canvas.SetMatrix(Concat(scale, m));
                            canvas.DrawRect(0f, 0f, 1f, 1f, paint);
                            break;
                        }
                    case Op.Dot:
                        DrawDot(canvas, scale, ref reader);
                        break;
                    case Op.Gradient:
                        {
                            var m = reader.Matrix();
                            using var corners = CornerImage(ref reader);
                            canvas.Save();
                            canvas.SetMatrix(Concat(scale, m));
                            DrawBlend(canvas, corners, new SKRect(0f, 0f, 1f, 1f), null);
                            canvas.Restore();
                            break;
                        }
                    case Op.GradientSprite:
                        DrawGradientSprite(canvas, scale, ref reader);
                        break;
                    case Op.Line:
                        DrawLine(canvas, scale, ref reader);
                        break;
                    case Op.Text:
                        DrawText(canvas, scale, ref reader);
                        break;
                    case Op.PushClip:
                        {
                            var m = reader.Matrix();
                            // Skia fixes a clip in canvas pixels when it is set, so later commands
                            // can replace the matrix without moving it. The save stays open on
                            // purpose until the matching PopClip.
                            canvas.Save();
                            canvas.SetMatrix(Concat(scale, m));
                            canvas.ClipRect(new SKRect(0f, 0f, 1f, 1f), SKClipOperation.Intersect, antialias: true);
                            depth++;
                            break;
                        }
                    case Op.PopClip:
                        if (depth > 0)
                        {
                            canvas.Restore();
                            depth--;
                        }
                        break;
                    case Op.BeginMasked:
                        // The masks come before the group's pictures but can only cut them once
                        // they are drawn, so they wait on a stack. The layer keeps the group apart
                        // from the canvas below, which the masks would otherwise cut as well.
                        masks.Push((ReadMasks(ref reader, out var outside), outside));
                        canvas.SaveLayer();
                        depth++;
                        break;
                    case Op.EndMasked:
                        if (masks.Count > 0 && depth > 0)
                        {
                            // The masks have to work on the group's layer while it is still the
                            // current one; the Restore after them merges what is left onto the
                            // canvas below.
                            var (pictures, outsideGroup) = masks.Pop();
                            ApplyMasks(canvas, scale, pictures, outsideGroup);
                            canvas.Restore();
                            depth--;
                        }
                        break;
                    default:
                        // The rest cannot be read without knowing this command's size.
                        Skipped += (int)(count - i);
                        // A break leaves only the switch, so the index is moved to the end to stop
                        // the loop. With 10 commands and an unknown one at index 7, Skipped grows
                        // by 3: that one and the two after it.
                        i = (int)count;
                        break;
                }
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Reading past the end of the bytes throws one of these two exceptions. What was drawn
            // before stays, and the command that was cut off counts as one skip.
            Skipped++;
        }
        // Closes the clips and groups the list left open, as a cut-off list can; a masked group
        // closed here is merged without its masks having been applied.
        while (depth-- > 0)
        {
            canvas.Restore();
        }
        canvas.Restore();
    }

    private void DrawSprite(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var texture = (int)reader.U32();
        var source = reader.Rect();
        var m = reader.Matrix();
        var tint = reader.Color();
        var look = new Look(reader.F32(), reader.F32(), reader.F32());
        // Comes after all operands are read, so the reader already stands at the next command. A
        // missing texture is counted by Image, an empty source is not; ruling out the empty source
        // also keeps PictureToScreen from dividing by zero.
        if (Image(texture) is not { } image || source.Width <= 0f || source.Height <= 0f)
        {
            return;
        }
        var paint = Paint(tint, look);
        canvas.SetMatrix(Concat(scale, PictureToScreen(m, source)));
        canvas.DrawImage(image, source, new SKRect(0f, 0f, source.Width, source.Height), Sampling, paint);
    }

    private void DrawGradientSprite(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var texture = (int)reader.U32();
        var source = reader.Rect();
        var m = reader.Matrix();
        using var corners = CornerImage(ref reader);
        if (Image(texture) is not { } image || source.Width <= 0f || source.Height <= 0f)
        {
            return;
        }
        var box = new SKRect(0f, 0f, source.Width, source.Height);
        canvas.SetMatrix(Concat(scale, PictureToScreen(m, source)));
        // The picture multiplied by the corners' blend, colour and alpha, as the page multiplies its copy.
        canvas.SaveLayer(box, null);
        // White with the plain look gives a paint without a colour filter. The picture goes into a
        // layer of its own because Modulate multiplies with whatever lies beneath, which would
        // otherwise include the canvas drawn so far.
        canvas.DrawImage(image, source, box, Sampling, Paint(SKColors.White, Look.Plain));
        using var modulate = new SKPaint { BlendMode = SKBlendMode.Modulate };
        DrawBlend(canvas, corners, box, modulate);
        canvas.Restore();
    }

    /// <summary>The four corner colours (top left, top right, bottom right, bottom left) as a picture of 2 by 2 pixels.</summary>
    private static SKImage CornerImage(ref Reader reader)
    {
        var (topLeft, topRight, bottomRight, bottomLeft) = (reader.Color(), reader.Color(), reader.Color(), reader.Color());
        using var pixels = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        pixels.SetPixel(0, 0, topLeft);
        pixels.SetPixel(1, 0, topRight);
        pixels.SetPixel(1, 1, bottomRight);
        pixels.SetPixel(0, 1, bottomLeft);
        return SKImage.FromBitmap(pixels);
    }

    /// <summary>
    /// Blends the corner picture over <paramref name="box"/> as the page does: the 2 by 2 picture stretched so that its
    /// pixels' centres fall on the box's corners, smoothed between them, and clipped to the box.
    /// </summary>
    private static void DrawBlend(SKCanvas canvas, SKImage corners, SKRect box, SKPaint? paint)
    {
        canvas.Save();
        canvas.ClipRect(box, SKClipOperation.Intersect, antialias: true);
        var (w, h) = (box.Width, box.Height);
        // For the unit box the picture is drawn from -0.5 to 1.5, so each of its two pixels is 1
        // wide and their centres land on 0 and 1. The clip removes the outer halves.
        canvas.DrawImage(corners, new SKRect(box.Left - (w / 2f), box.Top - (h / 2f), box.Right + (w / 2f), box.Bottom + (h / 2f)), Sampling, paint);
        canvas.Restore();
    }

    private void DrawFilled(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var texture = (int)reader.U32();
        var source = reader.Rect();
        var m = reader.Matrix();
        var tint = reader.Color();
        var method = (UiFillMethod)reader.U8();
        var origin = reader.U8();
        var clockwise = reader.U8() == 1;
        // This byte is read and dropped, only to bring the reader to the amount.
        reader.U8();
        var amount = reader.F32();
        if (amount <= 0f || Image(texture) is not { } image || source.Width <= 0f || source.Height <= 0f)
        {
            return;
        }
        var paint = Paint(tint, Look.Plain);
        canvas.Save();
        canvas.SetMatrix(Concat(scale, m));
        // The cut is given in the unit square, so it is set while the matrix still maps that
        // square; the picture then gets its own matrix and the clip stays in place. An amount of 1
        // or more, or the method None, shows the whole picture.
        if (amount < 1f && method != UiFillMethod.None)
        {
            using var cut = FillCut(method, origin, clockwise, amount);
            canvas.ClipPath(cut, SKClipOperation.Intersect, antialias: true);
        }
        canvas.SetMatrix(Concat(scale, PictureToScreen(m, source)));
        canvas.DrawImage(image, source, new SKRect(0f, 0f, source.Width, source.Height), Sampling, paint);
        canvas.Restore();
    }

    /// <summary>The part of the unit square a fill keeps; angles as the page draws them (y down, clockwise = growing angle).</summary>
    internal static SKPath FillCut(UiFillMethod method, int origin, bool clockwise, float amount)
    {
        using var path = new SKPathBuilder();
        switch (method)
        {
            case UiFillMethod.Horizontal:
                // With an amount of 0.25, origin 0 keeps x from 0 to 0.25 and any other origin
                // keeps 0.75 to 1.
                path.AddRect(origin == 0 ? new SKRect(0f, 0f, amount, 1f) : new SKRect(1f - amount, 0f, 1f, 1f));
                return path.Detach();
            case UiFillMethod.Vertical:
                // Origin 0 is the bottom.
                path.AddRect(origin == 0 ? new SKRect(0f, 1f - amount, 1f, 1f) : new SKRect(0f, 0f, 1f, amount));
                return path.Detach();
        }
        // Only the two low bits of the origin count, so 5 acts as 1.
        var (total, cx, cy, start) = RadialStart(method, origin & 3);
        // A counterclockwise fill starts at the far end of the range and runs back. For Radial90
        // with origin 0 and amount 0.5, clockwise covers -90 to -45 degrees and counterclockwise 0
        // to -45. A full circle ends where it starts, so Radial360 needs no shift.
        var from = clockwise ? start : start + (method == UiFillMethod.Radial360 ? 0f : total);
        var sweep = total * amount * (clockwise ? 1f : -1f);
        path.MoveTo(cx, cy);
        // The fan has to cover the unit square out to its farthest corner, about 1.41 from a pivot
        // in a corner. At radius 2, with steps of at most 7.5 degrees, the straight edges between
        // points come no nearer than about 1.99, so the polygon never cuts into the square.
        const int Steps = 48;
        for (var s = 0; s <= Steps; s++)
        {
            var a = from + (sweep * s / Steps);
            path.LineTo(cx + (2f * MathF.Cos(a)), cy + (2f * MathF.Sin(a)));
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// Gives the size of the full turn, the pivot and the angle where a clockwise fill begins.
    /// Radial90 pivots on a corner, Radial180 on the middle of an edge, and the remaining case on
    /// the centre. Radial90 with origin 0, for example, pivots on the bottom left corner and turns
    /// from straight up (-90 degrees) to the right (0).
    /// </summary>
    private static (float Total, float X, float Y, float Start) RadialStart(UiFillMethod method, int origin)
    {
        const float Pi = MathF.PI;
        return method switch
        {
            UiFillMethod.Radial90 => origin switch
            {
                0 => (Pi / 2, 0f, 1f, -Pi / 2),
                1 => (Pi / 2, 0f, 0f, 0f),
                2 => (Pi / 2, 1f, 0f, Pi / 2),
                _ => (Pi / 2, 1f, 1f, Pi),
            },
            UiFillMethod.Radial180 => origin switch
            {
                0 => (Pi, 0.5f, 1f, Pi),
                1 => (Pi, 0f, 0.5f, -Pi / 2),
                2 => (Pi, 0.5f, 0f, 0f),
                _ => (Pi, 1f, 0.5f, Pi / 2),
            },
            _ => origin switch
            {
                0 => (2 * Pi, 0.5f, 0.5f, Pi / 2),
                1 => (2 * Pi, 0.5f, 0.5f, 0f),
                2 => (2 * Pi, 0.5f, 0.5f, -Pi / 2),
                _ => (2 * Pi, 0.5f, 0.5f, Pi),
            },
        };
    }

    private void DrawNineSlice(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var texture = (int)reader.U32();
        var source = reader.Rect();
        var border = new Vector4(reader.F32(), reader.F32(), reader.F32(), reader.F32());
        var size = new Vector2(reader.F32(), reader.F32());
        var m = reader.Matrix();
        var tint = reader.Color();
        if (Image(texture) is not { } image || source.Width <= 0f || source.Height <= 0f)
        {
            return;
        }
        var paint = Paint(tint, Look.Plain);
        // The pieces are laid out in the units of size, not in the unit square, so the matrix is
        // used without the step of PictureToScreen.
        canvas.SetMatrix(Concat(scale, m));
        foreach (var (src, dst) in NineSlices(source, border, size))
        {
            canvas.DrawImage(image, src, dst, Sampling, paint);
        }
    }

    /// <summary>The nine source and destination pieces; borders shrink alike when the rectangle is too small for them.</summary>
    internal static IEnumerable<(SKRect Source, SKRect Dest)> NineSlices(SKRect source, Vector4 border, Vector2 size)
    {
        // Border holds left, top, right and bottom, and negative values count as 0. With 30 left
        // and 30 right in a width of 40, fx is 40 / 60, so each side is drawn about 20 wide and no
        // room is left for the middle. Only the destination shrinks; the source pieces keep their
        // full borders.
        var (l, t, r, b) = (Math.Max(0f, border.X), Math.Max(0f, border.Y), Math.Max(0f, border.Z), Math.Max(0f, border.W));
        var fx = l + r > size.X && l + r > 0f ? size.X / (l + r) : 1f;
        var fy = t + b > size.Y && t + b > 0f ? size.Y / (t + b) : 1f;
        float[] sx = [source.Left, source.Left + l, source.Right - r, source.Right];
        float[] sy = [source.Top, source.Top + t, source.Bottom - b, source.Bottom];
        float[] dx = [0f, l * fx, size.X - (r * fx), size.X];
        float[] dy = [0f, t * fy, size.Y - (b * fy), size.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var src = new SKRect(sx[column], sy[row], sx[column + 1], sy[row + 1]);
                var dst = new SKRect(dx[column], dy[row], dx[column + 1], dy[row + 1]);
                // Pieces without area are left out, so a border of 0 on all sides yields just the
                // middle piece.
                if (src.Width > 0f && src.Height > 0f && dst.Width > 0f && dst.Height > 0f)
                {
                    yield return (src, dst);
                }
            }
        }
    }

    private static void DrawDot(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var m = reader.Matrix();
        var color = reader.Color();
        // The outer colour keeps the same red, green and blue with alpha 0, so the dot fades out
        // at its rim without shifting towards another colour.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0.5f, 0.5f), 0.5f, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.SetMatrix(Concat(scale, m));
        canvas.DrawOval(new SKRect(0f, 0f, 1f, 1f), paint);
    }

    private static void DrawLine(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        // A point is two floats, 8 bytes; Count checks that they fit before the array is made, so
        // a broken count cannot ask for a huge one.
        var n = reader.Count(8);
        var points = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            points[i] = new SKPoint(reader.F32(), reader.F32());
        }
        var (w0, w1) = (reader.F32(), reader.F32());
        var (c0, c1) = (reader.Color(), reader.Color());
        // The points are already in frame units and carry no matrix of their own, so the frame
        // scale is enough.
        canvas.SetMatrix(scale);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i + 1 < n; i++)
        {
            // Each segment has one width and one colour, taken at its middle. With 3 points and
            // widths from 2 to 6, t is 0.25 and 0.75, which gives widths of 3 and 5; the round
            // caps cover the joints.
            var t = n <= 2 ? 0.5f : (i + 0.5f) / (n - 1);
            paint.StrokeWidth = w0 + ((w1 - w0) * t);
            paint.Color = Lerp(c0, c1, t);
            canvas.DrawLine(points[i], points[i + 1], paint);
        }
    }

    private void DrawText(SKCanvas canvas, SKMatrix scale, ref Reader reader)
    {
        var m = reader.Matrix();
        var color = reader.Color();
        var size = reader.F32();
        var lineHeight = reader.F32();
        var fontId = reader.U16();
        var anchor = reader.U8();
        var flags = reader.U8();
        // A line takes at least the 4 bytes of its length, even when it is empty.
        var lines = new string[reader.Count(4)];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = reader.String();
        }
        // All is also true for a text without lines, so that case ends here too.
        if (color.Alpha == 0 || lines.All(l => l.Length == 0) || size <= 0f)
        {
            return;
        }
        // Bold text comes with a bold font of its own; italic is the upright face slanted, as the page does it.
        var typeface = _fonts(fontId) ?? FontFiles.Fallback;
        using var font = new SKFont(typeface, size) { Subpixel = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias, SkewX = (flags & 2) != 0 ? -0.2f : 0f };
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        // Lines are measured with the font that draws them, so the placement fits the result. Skia
        // gives the ascent as a negative number because y grows downward, hence the minus sign.
        // The two bits above the italic flag are passed on as a number from 0 to 3.
        var layout = TextPlacement.Place(lines, s => font.MeasureText(s), lineHeight, -font.Metrics.Ascent, anchor, (flags >> 2) & 3);
        canvas.SetMatrix(Concat(scale, m));
        foreach (var line in layout)
        {
            canvas.DrawText(line.Text, line.X, line.Baseline, SKTextAlign.Left, font, paint);
        }
    }

    private static MaskPicture[] ReadMasks(ref Reader reader, out bool outside)
    {
        outside = reader.U8() == 1;
        var count = reader.U8();
        // Two bytes are read and dropped, so the first mask starts four bytes after the command
        // byte.
        reader.U8();
        reader.U8();
        var masks = new MaskPicture[count];
        for (var i = 0; i < count; i++)
        {
            masks[i] = new MaskPicture((int)reader.U32(), ToRect(reader.Rect()), reader.MatrixRaw(), reader.F32());
        }
        return masks;
    }

    private void ApplyMasks(SKCanvas canvas, SKMatrix scale, MaskPicture[] masks, bool outside)
    {
        // The masks are joined in a layer of their own, which is then applied once: DstIn keeps
        // the group where at least one mask covers it, DstOut where none does. Applied one by one,
        // DstIn would keep only what all masks share. When no mask can be drawn the layer stays
        // empty, so an inside group vanishes and an outside group stays whole.
        using var combine = new SKPaint { BlendMode = outside ? SKBlendMode.DstOut : SKBlendMode.DstIn };
        canvas.SaveLayer(combine);
        canvas.Clear(SKColors.Transparent);
        foreach (var mask in masks)
        {
            if (Image(mask.Texture) is not { } image || mask.Source.Width <= 0f || mask.Source.Height <= 0f)
            {
                Skipped++;
                continue;
            }
            // Pixels count as inside above the cut-off, hard-edged.
            var cut = Math.Clamp(mask.AlphaCutoff, 0f, 0.999f);
            // The new alpha is 1000 times the old one minus 1000 times the cut, clamped to 0 to 1.
            // At a cut of 0.5, an alpha of 128 out of 255 gives about 2 and becomes full, while
            // 127 gives about -2 and becomes 0. Holding the cut to 0.999 lets a fully opaque pixel
            // still reach 1000 - 999 = 1.
            using var threshold = SKColorFilter.CreateColorMatrix([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1000f, -cut * 1000f]);
            using var paint = new SKPaint { ColorFilter = threshold };
            var source = new SKRect(mask.Source.X, mask.Source.Y, mask.Source.XMax, mask.Source.YMax);
            canvas.SetMatrix(Concat(scale, PictureToScreen(ToSk(mask.UnitToScreen), source)));
            canvas.DrawImage(image, source, new SKRect(0f, 0f, source.Width, source.Height), Sampling, paint);
        }
        canvas.Restore();
    }

    private SKImage? Image(int texture)
    {
        var image = _textures(texture);
        if (image is null)
        {
            Skipped++;
        }
        return image;
    }

    /// <summary>One paint per tint and look, kept: sprites of a board share a handful.</summary>
    private SKPaint Paint(SKColor tint, Look look)
    {
        if (!_paints.TryGetValue((tint, look), out var paint))
        {
            // Limits the cache by emptying it whole. Paints handed out earlier are disposed here,
            // so a caller must use its paint before it asks for another and never keep one between
            // commands.
            if (_paints.Count >= 1024)
            {
                foreach (var old in _paints.Values)
                {
                    old.Dispose();
                }
                _paints.Clear();
            }
            paint = ImagePaint(tint, look);
            _paints[(tint, look)] = paint;
        }
        return paint;
    }

    private static SKPaint ImagePaint(SKColor tint, Look look)
    {
        var paint = new SKPaint { IsAntialias = true };
        var white = tint.Red == 255 && tint.Green == 255 && tint.Blue == 255 && tint.Alpha == 255;
        if (white && look.IsPlain)
        {
            return paint;
        }
        // Tint first, then the look: CSS filters on the page apply to the tinted picture. Each step is its own
        // colour matrix, clamped to the colour range before the next, as the page's filter functions are: a
        // saturation above 1 pushes a channel past full, and the hue turn must start from the clamped colour.
        var (r, g, b, a) = (tint.Red / 255f, tint.Green / 255f, tint.Blue / 255f, tint.Alpha / 255f);
        var filter = SKColorFilter.CreateColorMatrix(Matrix(new float[,] { { r, 0f, 0f }, { 0f, g, 0f }, { 0f, 0f, b } }, a));
        if (!look.IsPlain)
        {
            foreach (var step in LookSteps(look))
            {
                // A composed filter runs inner first and outer second, so each step wraps the ones
                // before it. The variable inner holds the old filter, which is released after
                // filter has been replaced; the native composed filter keeps its own references to
                // both parts.
                using var inner = filter;
                using var outer = SKColorFilter.CreateColorMatrix(Matrix(step, 1f));
                filter = SKColorFilter.CreateCompose(outer, inner);
            }
        }
        paint.ColorFilter = filter;
        return paint;
    }

    // A 3x3 colour matrix with an alpha factor in Skia's 4x5 row form.
    private static float[] Matrix(float[,] rgb, float alpha)
    {
        var m = new float[20];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                m[(row * 5) + column] = rgb[row, column];
            }
        }
        // The rows are red, green, blue and alpha, with five columns: those four and an offset,
        // which stays 0. Index 18 is row 3, column 3 (3 x 5 + 3), the factor from alpha to alpha.
        m[18] = alpha;
        return m;
    }

    /// <summary>saturate, hue-rotate and brightness, in the order the page applies them, as the CSS filter functions define them.</summary>
    internal static float[][,] LookSteps(Look look)
    {
        // Each row adds up to 1 for any saturation, so greys do not change. A value of 1 gives the
        // identity; 0 gives all rows the weights 0.213, 0.715 and 0.072, which turns the picture
        // grey.
        var s = look.Saturation;
        float[,] saturate =
        {
            { 0.213f + (0.787f * s), 0.715f - (0.715f * s), 0.072f - (0.072f * s) },
            { 0.213f - (0.213f * s), 0.715f + (0.285f * s), 0.072f - (0.072f * s) },
            { 0.213f - (0.213f * s), 0.715f - (0.715f * s), 0.072f + (0.928f * s) },
        };
        // The hue is in degrees; 0 gives cos 1 and sin 0, which makes the matrix the identity.
        var angle = look.Hue * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        float[,] hue =
        {
            { 0.213f + (cos * 0.787f) - (sin * 0.213f), 0.715f - (cos * 0.715f) - (sin * 0.715f), 0.072f - (cos * 0.072f) + (sin * 0.928f) },
            { 0.213f - (cos * 0.213f) + (sin * 0.143f), 0.715f + (cos * 0.285f) + (sin * 0.140f), 0.072f - (cos * 0.072f) - (sin * 0.283f) },
            { 0.213f - (cos * 0.213f) - (sin * 0.787f), 0.715f - (cos * 0.715f) + (sin * 0.715f), 0.072f + (cos * 0.928f) + (sin * 0.072f) },
        };
        var v = look.Brightness;
        float[,] brightness = { { v, 0f, 0f }, { 0f, v, 0f }, { 0f, 0f, v } };
        return [saturate, hue, brightness];
    }

    /// <summary>
    /// Lets a picture be drawn at its source size and still fill the transformed unit square. For a
    /// source of 40 by 20, the point (40, 20) first shrinks to (1, 1) and then goes through
    /// unitToScreen. Callers must rule out a width or height of 0 first.
    /// </summary>
    private static SKMatrix PictureToScreen(SKMatrix unitToScreen, SKRect source) =>
        SKMatrix.Concat(unitToScreen, SKMatrix.CreateScale(1f / source.Width, 1f / source.Height));

    /// <summary>
    /// The right-hand matrix acts first: m takes the shape to frame units, then scale takes it to
    /// canvas pixels.
    /// </summary>
    private static SKMatrix Concat(SKMatrix scale, SKMatrix m) => SKMatrix.Concat(scale, m);

    /// <summary>
    /// Matrix3x2 works on row vectors and Skia on column vectors, so M12 and M21 change places.
    /// Both then give x' = M11 x + M21 y + M31.
    /// </summary>
    internal static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0f, 0f, 1f);

    private static Rect ToRect(SKRect r) => new(r.Left, r.Top, r.Width, r.Height);

    /// <summary>
    /// The casts need t between 0 and 1, as DrawLine passes it, to keep each channel within a byte.
    /// </summary>
    private static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Reading moves the position inside the struct, so it must be passed on by ref; a copy would
    /// move alone and the caller would read the same bytes again.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data, int at)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at = at;

        public readonly int Remaining => _data.Length - _at;

        public byte U8() => _data[_at++];

        public ushort U16()
        {
            var v = BinaryPrimitives.ReadUInt16LittleEndian(_data[_at..]);
            _at += 2;
            return v;
        }

        /// <summary>A count of items of at least <paramref name="itemSize"/> bytes each, refused when the list cannot hold them.</summary>
        public int Count(int itemSize)
        {
            var count = U32();
            // With 20 bytes left and 8 per item, 2 items are allowed and a count of 3 is refused.
            // The exception is of a type that Draw treats as the end of the frame.
            return count <= (uint)(Remaining / itemSize) ? (int)count : throw new ArgumentOutOfRangeException(nameof(itemSize), "A count runs past the end of the list.");
        }

        public uint U32()
        {
            var v = BinaryPrimitives.ReadUInt32LittleEndian(_data[_at..]);
            _at += 4;
            return v;
        }

        public float F32()
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(_data[_at..]);
            _at += 4;
            return v;
        }

        public SKRect Rect()
        {
            // The list holds a position and a size, while SKRect takes edges: 10, 20, 30, 40
            // becomes left 10, top 20, right 40, bottom 60.
            var (x, y, w, h) = (F32(), F32(), F32(), F32());
            return new SKRect(x, y, x + w, y + h);
        }

        /// <summary>
        /// Arguments are evaluated from left to right, so the floats must be stored in the
        /// constructor's order: M11, M12, M21, M22, M31, M32.
        /// </summary>
        public Matrix3x2 MatrixRaw() => new(F32(), F32(), F32(), F32(), F32(), F32());

        public SKMatrix Matrix() => ToSk(MatrixRaw());

        public SKColor Color() => new(U8(), U8(), U8(), U8());

        public string String()
        {
            // The length counts UTF-8 bytes, not characters. One that runs past the end makes
            // Slice throw, which Draw catches.
            var length = (int)U32();
            var text = Encoding.UTF8.GetString(_data.Slice(_at, length));
            _at += length;
            return text;
        }
    }

    /// <summary>
    /// Frees only the cached paints; the pictures and typefaces obtained through the caller's
    /// functions are left alone. As the cache is cleared, a second call does nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var paint in _paints.Values)
        {
            paint.Dispose();
        }
        _paints.Clear();
    }
}
