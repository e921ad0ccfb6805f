/*
 * Turns one engine frame into writer calls, in the order the frame lists its commands. Encode
 * brackets the whole list with Begin and End, handles each camera inside its own clip, then adds
 * the overlay on top without a clip or masks. EncodeCommands walks one command list, opening and
 * closing masked groups around runs of sprites, and hands each command to the method for its kind.
 * Most pictures are placed by a matrix that carries the unit square to the screen, built by the
 * small helpers at the end. The mask table and the group list are fields refilled during encoding,
 * so one encoder can serve only one Encode call at a time.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using static Mahjong.DisplayList.DisplayListWriter;

namespace Mahjong.DisplayList;

/// <summary>
/// Flattens an engine <see cref="Frame"/> into a display list: camera clears and viewports, sprites and
/// dots, masked groups, lines, world and UI text, UI images (plain, nine-slice, filled, clipped; a plain or
/// stretched one with corner colours as a gradient). Textures and fonts become numbers through the functions
/// it is given.
/// </summary>
public sealed class FrameEncoder
{
    /// <summary>The natural line height of the game's font, as a multiple of its size.</summary>
    public const float LineHeightFactor = 1.164f;

    private readonly Func<string, int> _texture;
    private readonly Func<string, bool, int> _font;
    /// <summary>
    /// Masks of the camera being encoded, by id; when two commands share an id, the later one wins.
    /// </summary>
    private readonly Dictionary<int, MaskCommand> _masks = [];
    /// <summary>
    /// Scratch list for the group being opened, kept between calls to avoid a new allocation for
    /// each group.
    /// </summary>
    private readonly List<MaskPicture> _group = [];

    /// <param name="texture">The number of a texture id.</param>
    /// <param name="font">The number of a font name, bold or not (0: the back end's default font).</param>
    public FrameEncoder(Func<string, int> texture, Func<string, bool, int>? font = null)
    {
        _texture = texture;
        // Without a font function, every name, bold or not, becomes font 0.
        _font = font ?? ((_, _) => 0);
    }

    public void Encode(Frame frame, DisplayListWriter writer)
    {
        writer.Begin(frame.FrameNumber, frame.ScreenWidth, frame.ScreenHeight, Color.Black);
        foreach (var camera in frame.Cameras)
        {
            // System.Numerics multiplies row vectors, so in this file the left matrix of a product
            // is applied first.
            var viewport = UnitOf(camera.PixelRect);
            writer.PushClip(viewport);
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                // The background's alpha is forced to 1, so that the clear covers whatever earlier
                // cameras drew in the same area.
                writer.Rectangle(viewport, camera.BackgroundColor.WithAlpha(1f));
            }
            // Masks are gathered in a pass of their own before anything is encoded, because a
            // sprite may come earlier in the list than the mask it names.
            _masks.Clear();
            foreach (var command in camera.Commands)
            {
                if (command is MaskCommand mask)
                {
                    _masks[mask.MaskId] = mask;
                }
            }
            EncodeCommands(camera.Commands, writer);
            writer.PopClip();
        }
        // The last camera's masks must not reach the overlay: its sprites find no mask under any
        // id.
        _masks.Clear();
        EncodeCommands(frame.Overlay, writer);
        writer.End();
    }

    /// <summary>
    /// Keeps at most one masked group open. Neighbouring sprites with the same masks share it; any
    /// other command, a mask command included, closes it first. Sprites A and B under mask 1, a
    /// line, then C under mask 1 give two groups: A with B, and C alone. Mask commands match no
    /// case below and so draw nothing themselves.
    /// </summary>
    private void EncodeCommands(List<DrawCommand> commands, DisplayListWriter writer)
    {
        SpriteCommand? groupOf = null;
        foreach (var command in commands)
        {
            // A sprite that asks for masking but names no mask ids counts as unmasked.
            var masked = command is SpriteCommand { MaskInteraction: not SpriteMaskInteraction.None, MaskIds.Count: > 0 } s ? s : null;
            if (groupOf is not null && (masked is null || !SameMasks(groupOf, masked)))
            {
                writer.EndMasked();
                groupOf = null;
            }
            // When BeginGroup declines, no group is recorded, so nothing is closed later and the
            // next masked sprite tries again.
            if (masked is not null && groupOf is null && BeginGroup(masked, writer))
            {
                groupOf = masked;
            }
            switch (command)
            {
                case SpriteCommand sprite:
                    EncodeSprite(sprite, writer);
                    break;
                // A line needs two points; shorter ones are dropped.
                case LineCommand line when line.Points.Count > 1:
                    writer.Line(line.Points.ToArray(), line.StartWidth, line.EndWidth, line.StartColor, line.EndColor);
                    break;
                case TextCommand text:
                    writer.Text(LinesOf(text.Lines, text.Text), _font(text.FontName, false), text.FontSize, text.Transform, text.Color, text.Anchor,
                        text.Alignment, text.FontSize * LineHeightFactor * text.LineSpacing);
                    break;
                case UiImageCommand image:
                    EncodeImage(image, writer);
                    break;
                case UiTextCommand text:
                    EncodeUiText(text, writer);
                    break;
            }
        }
        // A run that reaches the end of the list is closed here, before the caller pops the clip
        // or ends the frame.
        if (groupOf is not null)
        {
            writer.EndMasked();
        }
    }

    /// <summary>
    /// Opens a group from the sprite's masks and tells whether it did. Ids unknown to this camera
    /// and masks without a texture are skipped. If none is left, an outside group is not opened,
    /// while an inside group still is, with an empty list, so its sprites are not drawn as if
    /// unmasked.
    /// </summary>
    private bool BeginGroup(SpriteCommand sprite, DisplayListWriter writer)
    {
        _group.Clear();
        foreach (var id in sprite.MaskIds)
        {
            if (_masks.TryGetValue(id, out var mask) && mask.TextureId is { Length: > 0 } texture)
            {
                _group.Add(new MaskPicture(_texture(texture), mask.SourceRect, PictureToUnit(mask.SourceRect) * mask.Transform, mask.AlphaCutoff));
            }
        }
        var outside = sprite.MaskInteraction == SpriteMaskInteraction.VisibleOutsideMask;
        if (_group.Count == 0 && outside)
        {
            // Outside of nothing is everywhere.
            return false;
        }
        // The span looks straight into the list's storage, so the list must not change until this
        // call returns; the next group clears it.
        writer.BeginMasked(outside, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_group));
        return true;
    }

    /// <summary>
    /// Compares ids in order: 1, 2 and 2, 1 count as different and merely split the group.
    /// </summary>
    private static bool SameMasks(SpriteCommand a, SpriteCommand b) =>
        a.MaskInteraction == b.MaskInteraction && a.MaskIds.SequenceEqual(b.MaskIds);

    /// <summary>
    /// A dot is decided first, whatever its texture; a sprite without a texture becomes a plain
    /// rectangle. Both are placed by the sprite's corners, textured ones by its source size and
    /// transform.
    /// </summary>
    private void EncodeSprite(SpriteCommand sprite, DisplayListWriter writer)
    {
        if (sprite.IsDot)
        {
            writer.Dot(UnitOf(sprite.Corners), sprite.Tint);
            return;
        }
        if (sprite.TextureId is not { Length: > 0 } texture)
        {
            writer.Rectangle(UnitOf(sprite.Corners), sprite.Tint);
            return;
        }
        var unit = PictureToUnit(sprite.SourceRect) * sprite.Transform;
        var look = LookOf(sprite.Material);
        writer.Sprite(_texture(texture), sprite.SourceRect, unit, sprite.Tint, look);
        if (sprite.OverlayTextureId is { Length: > 0 } overlay && sprite.OverlayAlpha > 0f)
        {
            // A cross-fade: the second picture over the first on the same quad, at the blend's share of the tint's alpha.
            writer.Sprite(_texture(overlay), sprite.OverlaySourceRect, unit, sprite.Tint.WithAlpha(sprite.Tint.A * sprite.OverlayAlpha), look);
        }
    }

    /// <summary>
    /// Picks one form by precedence: no texture, partly filled, bordered, corner colours, plain. A
    /// fill amount of 1 or more counts as unfilled and falls through to the later forms. Corner
    /// colours on a texture apply only with a neutral material, as the gradient call takes no look.
    /// </summary>
    private void EncodeImage(UiImageCommand image, DisplayListWriter writer)
    {
        if (image.ClipRect is { } clip)
        {
            writer.PushClip(UnitOf(clip));
        }
        var rect = image.ScreenRect;
        if (image.PreserveAspect && image.TextureId is not null && image.SourceRect.Width > 0f && image.SourceRect.Height > 0f)
        {
            rect = Fit(rect, image.SourceRect.Width / image.SourceRect.Height);
        }
        // This matrix moves without scaling by the rectangle's size; the nine-slice needs it that
        // way, since it receives the size separately. The unit matrix adds the scale for the other
        // forms.
        var rectToScreen = Matrix3x2.CreateTranslation(rect.X, rect.Y) * image.Transform;
        var unit = Matrix3x2.CreateScale(rect.Width, rect.Height) * rectToScreen;
        var filled = image.FillMethod != UiFillMethod.None && image.FillAmount < 1f;
        var corners = image.Corners is { } q ? new Corners(q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft) : (Corners?)null;
        if (image.TextureId is not { Length: > 0 } texture)
        {
            if (corners is { } c)
            {
                writer.Gradient(unit, c);
            }
            else
            {
                writer.Rectangle(unit, image.Color);
            }
        }
        else if (filled)
        {
            writer.FilledImage(_texture(texture), image.SourceRect, unit, image.Color, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount);
        }
        else if (image.Border != Vector4.Zero)
        {
            // The image's borders are left, bottom, right, top; the display list's left, top, right, bottom.
            var border = new Vector4(image.Border.X, image.Border.W, image.Border.Z, image.Border.Y);
            writer.NineSlice(_texture(texture), image.SourceRect, border, new Vector2(rect.Width, rect.Height), rectToScreen, image.Color);
        }
        else if (corners is { } c && image.Material.IsNeutral)
        {
            writer.GradientSprite(_texture(texture), image.SourceRect, unit, c);
        }
        else
        {
            writer.Sprite(_texture(texture), image.SourceRect, unit, image.Color, LookOf(image.Material));
        }
        if (image.ClipRect is not null)
        {
            writer.PopClip();
        }
    }

    private void EncodeUiText(UiTextCommand text, DisplayListWriter writer)
    {
        if (text.ClipRect is { } clip)
        {
            writer.PushClip(UnitOf(clip));
        }
        // Alignment counts row by row, three to a row. Value 5 gives column 2 and row 1, so the
        // origin is the middle of the right edge: X + Width, Y + Height / 2. The column also
        // serves as the line alignment, so both enums must keep their numeric order.
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var r = text.ScreenRect;
        var origin = new Vector2(r.X + (r.Width * column / 2f), r.Y + (r.Height * row / 2f));
        // Boldness is settled by the choice of font, which is why the writer is told bold: false
        // below.
        var font = _font(text.FontName, text.Bold);
        var textToScreen = Matrix3x2.CreateTranslation(origin) * text.Transform;
        // A positive line height from the command wins; otherwise size 10 at spacing 1 gives
        // 11.64.
        var lineHeight = text.LineHeight > 0f ? text.LineHeight : text.FontSize * LineHeightFactor * text.LineSpacing;
        if (!text.LineRuns.IsEmpty)
        {
            // The text's own lines, written from their characters: a changing text encodes without strings.
            writer.Text(text.LineChars, text.LineRuns, font, text.FontSize, textToScreen, text.Color, text.Alignment, (TextMeshAlignment)column, lineHeight,
                bold: false, italic: text.Italic);
        }
        else
        {
            writer.Text(LinesOf(text.Lines, text.Text), font, text.FontSize, textToScreen, text.Color, text.Alignment, (TextMeshAlignment)column, lineHeight,
                bold: false, italic: text.Italic);
        }
        if (text.ClipRect is not null)
        {
            writer.PopClip();
        }
    }

    /// <summary>The lines the engine broke, or the text's own lines for a command made without them.</summary>
    private static IReadOnlyList<string> LinesOf(IReadOnlyList<string> lines, string text) =>
        lines.Count > 0 ? lines : TextLayout.Paragraphs(text);

    private static Look LookOf(MaterialLook material) =>
        material.IsNeutral ? Look.Plain : new Look(material.Saturation, material.HueShift, material.Brightness);

    /// <summary>The unit square onto a picture's source size, so that a picture transform becomes a unit one.</summary>
    private static Matrix3x2 PictureToUnit(Rect source) =>
        Matrix3x2.CreateScale(source.Width == 0f ? 1f : source.Width, source.Height == 0f ? 1f : source.Height);

    /// <summary>
    /// Carries (0, 0) to the rectangle's X, Y corner and (1, 1) to the opposite one.
    /// </summary>
    private static Matrix3x2 UnitOf(Rect rect) => Matrix3x2.CreateScale(rect.Width, rect.Height) * Matrix3x2.CreateTranslation(rect.X, rect.Y);

    private static Matrix3x2 UnitOf(Quad quad) => quad.MapFrom(1f, 1f);

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio, centred in the given one. For ratio 1,
    /// 200 by 100 becomes 100 by 100 moved 50 along X, and 100 by 200 the same size moved 50 along
    /// Y. The ratio must be above zero, which the caller checks.
    /// </summary>
    private static Rect Fit(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }
}
