/*
 * Paints the interface pictures with Skia and writes them as PNG files to a "ui" folder, then lays
 * them out on one labelled sheet. WriteAll walks the catalogue's names. For a name, Encode takes
 * the size from SizeOf, lets Draw paint on a fresh surface and returns the PNG bytes. Draw sends
 * plates, frame, stars, medal, crown, loader and logo to their own painters; other names count as
 * icons and go through IconShape twice, first as shadow and then in white. The name string is the
 * sole link between these steps, so a new picture needs matching cases in SizeOf and in Draw or
 * IconShape.
 */
using Mahjong.Content.Art;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// The interface pictures at two pixels per point: white icons with a soft shadow (tinted by the buttons
/// that carry them), button plates, a dialog frame for nine-slicing, stars, medal, crown, statistics icons,
/// the loader ring and the logo cover; plus a contact sheet of all of them.
/// </summary>
internal static class InterfacePainter
{
    /// <summary>
    /// Side of an icon in pixels. IconShape mixes positions relative to the centre with absolute
    /// ones laid out for 96, so changing this value alone would push the drawings off centre.
    /// </summary>
    private const int Icon = 96;
    /// <summary>
    /// Middle stop of the gold gradients on star, medal and crown. Those gradients give no stop
    /// positions, so Skia spaces the three colours evenly and this one falls halfway.
    /// </summary>
    private static readonly SKColor Gold = new(0xf2, 0xb8, 0x2e);
    private static readonly SKColor GoldDark = new(0xa8, 0x6e, 0x0c);

    /// <summary>
    /// The list of names must contain logo_cover, because the sheet looks that picture up and
    /// throws when it is absent. The fonts stay the caller's to dispose.
    /// </summary>
    public static void WriteAll(string artFolder, Fonts fonts)
    {
        var folder = Path.Combine(artFolder, "ui");
        var written = new List<(string Name, SKImage Image)>();
        foreach (var name in InterfacePictures.Names)
        {
            // The same bytes go to the file and into the image kept for the sheet, so the sheet
            // shows the pictures as encoded, not a second drawing.
            var png = Encode(name, fonts);
            AtomicFile.WriteAllBytes(Png.EnsureFolder(Path.Combine(folder, name + ".png")), png);
            written.Add((name, SKImage.FromEncodedData(png)));
        }
        WriteSheet(written, Path.Combine(artFolder, "sheets", "interface.png"), fonts.SansBold);
        // The images can go at this point because WriteSheet has already drawn them and written
        // its own file.
        foreach (var (_, image) in written)
        {
            image.Dispose();
        }
    }

    /// <summary>One picture as PNG; the fonts may be left out for a picture without text.</summary>
    internal static byte[] Encode(string name, Fonts? fonts)
    {
        // The surface is made at exactly the size handed to Draw, whose painters place their
        // shapes by that width and height.
        var (w, h) = SizeOf(name);
        using var surface = TileSetWriter.Surface(w, h);
        Draw(surface.Canvas, name, w, h, fonts);
        return Png.Encode(surface);
    }

    /// <summary>
    /// Turns missing fonts into a clear error at the moment text is about to be drawn. Just
    /// icon_help and logo_cover come through here, so other names can be encoded with null fonts.
    /// </summary>
    private static Fonts Needed(Fonts? fonts) => fonts ?? throw new InvalidOperationException("This picture draws text: the fonts are needed.");

    /// <summary>
    /// Picture sizes in pixels. A pressed button shares its size with the unpressed one, so
    /// swapping the two does not move the layout. An unlisted name gets the 96 by 96 icon size
    /// without an error.
    /// </summary>
    private static (int W, int H) SizeOf(string name) => name switch
    {
        "button_wide" or "button_wide_pressed" => (320, 112),
        "button_round" or "button_round_pressed" => (128, 128),
        "dialog_frame" => (192, 192),
        "medal" or "crown" or "loader" => (192, 192),
        "star_full" or "star_empty" => (128, 128),
        "logo_cover" => (1024, 512),
        _ => (Icon, Icon),
    };

    /// <summary>
    /// Cases that return are complete pictures; a name that matches none of them falls out of the
    /// switch and is drawn as an icon.
    /// </summary>
    private static void Draw(SKCanvas canvas, string name, int w, int h, Fonts? fonts)
    {
        switch (name)
        {
            case "button_round" or "button_round_pressed":
                // The margins leave room for the shadow below. At 128 by 128 the rectangle is 116
                // by 116 and the radius 58, half the side, so the plate comes out as a full
                // circle.
                Plate(canvas, new SKRect(6, 4, w - 6, h - 8), (w - 12) / 2f, name.EndsWith("pressed", StringComparison.Ordinal));
                return;
            case "button_wide" or "button_wide_pressed":
                // At 320 by 112 the rectangle is 308 by 100 and the radius 50, half the height,
                // which makes both ends semicircles.
                Plate(canvas, new SKRect(6, 4, w - 6, h - 8), (h - 12) / 2f, name.EndsWith("pressed", StringComparison.Ordinal));
                return;
            case "dialog_frame":
                Frame(canvas, w, h);
                return;
            case "star_full" or "star_empty":
                // A five-pointed star reaches r above its centre but only about 0.81 r below it.
                // With r near 59 and the centre moved 3 down, it spans roughly 8 to 115 of 128,
                // closer to the middle than without the shift.
                Star(canvas, w / 2f, h / 2f + 3, w * 0.46f, name == "star_full");
                return;
            case "medal":
                Medal(canvas, w, h);
                return;
            case "crown":
                Crown(canvas, w, h);
                return;
            case "loader":
                Loader(canvas, w, h);
                return;
            case "logo_cover":
                Logo(canvas, w, h, Needed(fonts));
                return;
        }
        // Icons: drawn once as a dark shadow, offset, then in white on top.
        foreach (var shadow in (bool[])[true, false])
        {
            // Save and Restore keep the shadow's 3-pixel drop from carrying over into the white
            // pass.
            canvas.Save();
            if (shadow)
            {
                canvas.Translate(0, 3);
            }
            using var fill = FacePainter.Fill(shadow ? new SKColor(0, 0, 0, 90) : SKColors.White);
            using var stroke = FacePainter.Stroke(shadow ? new SKColor(0, 0, 0, 90) : SKColors.White, 8);
            stroke.StrokeCap = SKStrokeCap.Round;
            stroke.StrokeJoin = SKStrokeJoin.Round;
            if (shadow)
            {
                // The blur is set on the shared paints in the shadow pass alone, which is why
                // IconShape copies the mask filter from fill to any extra paint it makes.
                fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
                stroke.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            }
            IconShape(canvas, name, fill, stroke, fonts);
            canvas.Restore();
        }
    }

    /// <summary>
    /// Draws one icon's shape and is called once for the shadow and once for the white pass. Extra
    /// paints must take their colour and mask filter from fill, or the shadow pass would leave
    /// sharp or white marks. A test for fill.Color equal to white tells the passes apart where
    /// details belong to the top layer only.
    /// </summary>
    private static void IconShape(SKCanvas canvas, string name, SKPaint fill, SKPaint stroke, Fonts? fonts)
    {
        const float C = Icon / 2f;
        switch (name)
        {
            case "icon_hint":
                // A light bulb with its screw base.
                canvas.DrawCircle(C, 38, 22, fill);
                using (var neck = new SKPathBuilder())
                {
                    neck.MoveTo(C - 14, 50);
                    neck.LineTo(C + 14, 50);
                    neck.LineTo(C + 10, 66);
                    neck.LineTo(C - 10, 66);
                    neck.Close();
                    FacePainter.DrawPath(canvas, neck, fill);
                }
                // The two bars of the base follow the neck, which ends at 66, with gaps of 3
                // pixels: 69 to 75, then 78 to 84.
                canvas.DrawRoundRect(new SKRect(C - 11, 69, C + 11, 75), 3, 3, fill);
                canvas.DrawRoundRect(new SKRect(C - 8, 78, C + 8, 84), 3, 3, fill);
                break;
            case "icon_shuffle":
                using (var a = new SKPathBuilder())
                {
                    a.MoveTo(16, 30);
                    // The last control point has the same height as the end point, so the curve
                    // arrives horizontally and lines up with an arrowhead turned by 0 degrees.
                    a.CubicTo(44, 30, 50, 66, 74, 66);
                    FacePainter.DrawPath(canvas, a, stroke);
                }
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(16, 66);
                    b.CubicTo(44, 66, 50, 30, 74, 30);
                    FacePainter.DrawPath(canvas, b, stroke);
                }
                // The curves stop at x 74 while the head's base lies at 84 - 12 = 72, so the round
                // line ends are hidden inside the heads.
                Arrowhead(canvas, 84, 30, 0, fill);
                Arrowhead(canvas, 84, 66, 0, fill);
                break;
            case "icon_undo":
                using (var arc = new SKPathBuilder())
                {
                    arc.MoveTo(30, 40);
                    arc.LineTo(58, 40);
                    arc.CubicTo(84, 40, 84, 78, 58, 78);
                    arc.LineTo(40, 78);
                    FacePainter.DrawPath(canvas, arc, stroke);
                }
                // Turned by 180 degrees, the head has its base at 18 + 12 = 30, just where the
                // line starts, and its tip at 12.
                Arrowhead(canvas, 18, 40, 180, fill);
                break;
            case "icon_rotate":
                // A board of four tiles caught part-way through a turn, two arrows sweeping round it: a turning
                // board, where a lone circular arrow would read as undo or restart.
                canvas.Save();
                canvas.RotateDegrees(-24, C, C);
                // Three columns by two rows make six tiles of 12 by 15 with gaps of 3. The block
                // is 42 by 33 and centred on C, the pivot of the rotation, so it tilts in place.
                // Its corners lie about 26.7 from the centre, inside the arcs' inner edge at 35 -
                // 4 = 31.
                for (var i = 0; i < 3; i++)
                {
                    for (var j = 0; j < 2; j++)
                    {
                        var left = C - 21f + (i * 15f);
                        var top = C - 16.5f + (j * 18f);
                        canvas.DrawRoundRect(new SKRect(left, top, left + 12f, top + 15f), 2.5f, 2.5f, fill);
                    }
                }
                canvas.Restore();
                // The arrows turn the way the board does, against the clock, clear of the tilted board's corners.
                foreach (var end in (float[])[190f, 10f])
                {
                    const float Radius = 35f;
                    const float Sweep = 70f;
                    canvas.DrawArc(new SKRect(C - Radius, C - Radius, C + Radius, C + Radius), end, Sweep, false, stroke);
                    // DrawArc takes degrees but the cosine and sine need radians. For 10 degrees
                    // the head lands near (82.5, 54.1), and end - 90 = -80 points it almost
                    // straight up, along the counter-clockwise tangent.
                    var at = end * MathF.PI / 180f;
                    Arrowhead(canvas, C + (Radius * MathF.Cos(at)), C + (Radius * MathF.Sin(at)), end - 90f, fill);
                }
                break;
            case "icon_zoom_in" or "icon_zoom_out":
                canvas.DrawCircle(40, 40, 22, stroke);
                // The handle begins at the ring's outer edge on the diagonal: 40 + 26 * 0.707 is
                // about 58.
                using (var handle = FacePainter.Stroke(fill.Color, 13))
                {
                    handle.StrokeCap = SKStrokeCap.Round;
                    handle.MaskFilter = fill.MaskFilter;
                    canvas.DrawLine(58, 58, 80, 80, handle);
                }
                using (var sign = FacePainter.Stroke(fill.Color, 6))
                {
                    sign.StrokeCap = SKStrokeCap.Round;
                    sign.MaskFilter = fill.MaskFilter;
                    canvas.DrawLine(30, 40, 50, 40, sign);
                    // Both signs share the horizontal bar; the vertical one turns the minus into a
                    // plus.
                    if (name == "icon_zoom_in")
                    {
                        canvas.DrawLine(40, 30, 40, 50, sign);
                    }
                }
                break;
            case "icon_options":
                // A gear: teeth around a ring with a hole.
                for (var k = 0; k < 8; k++)
                {
                    canvas.Save();
                    canvas.Translate(C, C);
                    canvas.RotateDegrees(k * 45);
                    // A tooth runs from 22 to 38 out from the centre, and the ring below covers 13
                    // to 27, so the two overlap by 5 and join without a seam. The hole that
                    // remains has a radius of 13.
                    canvas.DrawRoundRect(new SKRect(-7, -38, 7, -22), 3, 3, fill);
                    canvas.Restore();
                }
                using (var ring = FacePainter.Stroke(fill.Color, 14))
                {
                    ring.MaskFilter = fill.MaskFilter;
                    canvas.DrawCircle(C, C, 20, ring);
                }
                break;
            case "icon_help":
                // The text helper receives the colour but not the mask filter, so the blur set for
                // the shadow pass is not handed on to the question mark.
                FacePainter.Text(canvas, "?", Needed(fonts).SansBold, C, C + 2, 74, fill.Color);
                break;
            case "icon_quit":
                // Power symbol: an open ring with a bar.
                canvas.DrawArc(new SKRect(18, 22, 78, 82), -55, 290, false, stroke);
                canvas.DrawLine(C, 12, C, 48, stroke);
                break;
            case "icon_sound_on" or "icon_sound_off":
                using (var speaker = new SKPathBuilder())
                {
                    speaker.MoveTo(12, 38);
                    speaker.LineTo(28, 38);
                    speaker.LineTo(48, 20);
                    speaker.LineTo(48, 76);
                    speaker.LineTo(28, 58);
                    speaker.LineTo(12, 58);
                    speaker.Close();
                    FacePainter.DrawPath(canvas, speaker, fill);
                }
                using (var wave = FacePainter.Stroke(fill.Color, 6))
                {
                    wave.StrokeCap = SKStrokeCap.Round;
                    wave.MaskFilter = fill.MaskFilter;
                    if (name == "icon_sound_on")
                    {
                        // Sweeping 100 degrees from -50 centres a wave on 0 degrees, facing right,
                        // away from the speaker.
                        canvas.DrawArc(new SKRect(38, 32, 70, 64), -50, 100, false, wave);
                        canvas.DrawArc(new SKRect(32, 20, 84, 76), -50, 100, false, wave);
                    }
                    else
                    {
                        canvas.DrawLine(60, 34, 84, 62, wave);
                        canvas.DrawLine(84, 34, 60, 62, wave);
                    }
                }
                break;
            // C# tries the other labels first wherever default stands, so the cases below it still
            // match. Both music icons arrive here, and so does any name without a case of its own,
            // which would then be drawn as notes.
            default:
                // Music: two beamed notes; struck through when off.
                canvas.DrawOval(30, 72, 12, 9, fill);
                canvas.DrawOval(68, 64, 12, 9, fill);
                using (var stem = FacePainter.Stroke(fill.Color, 6))
                {
                    stem.MaskFilter = fill.MaskFilter;
                    canvas.DrawLine(40, 72, 40, 22, stem);
                    canvas.DrawLine(78, 64, 78, 14, stem);
                }
                using (var beam = new SKPathBuilder())
                {
                    // The beam's ends at 37 and 81 match the outer edges of the 6-pixel stems at
                    // 40 and 78, so no step shows at the corners.
                    beam.MoveTo(37, 20);
                    beam.LineTo(81, 10);
                    beam.LineTo(81, 24);
                    beam.LineTo(37, 34);
                    beam.Close();
                    FacePainter.DrawPath(canvas, beam, fill);
                }
                if (name == "icon_music_off")
                {
                    // The strike is red in the white pass and takes the shadow colour in the
                    // shadow pass, so it casts a shadow like the rest of the icon.
                    using var cross = FacePainter.Stroke(fill.Color == SKColors.White ? new SKColor(0xff, 0x5a, 0x4a) : fill.Color, 8);
                    cross.StrokeCap = SKStrokeCap.Round;
                    cross.MaskFilter = fill.MaskFilter;
                    canvas.DrawLine(14, 14, 84, 84, cross);
                }
                break;
            case "icon_mark_free" or "icon_mark_free_off":
                // A free tile on top of two blocked ones, which are dimmed: free tiles marked; struck through when off.
                using (var dim = FacePainter.Fill(fill.Color.WithAlpha((byte)(fill.Color.Alpha * 0.4f))))
                {
                    dim.MaskFilter = fill.MaskFilter;
                    canvas.DrawRoundRect(new SKRect(10, 42, 44, 84), 6, 6, dim);
                    canvas.DrawRoundRect(new SKRect(52, 42, 86, 84), 6, 6, dim);
                }
                using (var gap = FacePainter.Fill(SKColors.Transparent))
                {
                    // Clear erases what is already on the canvas instead of painting over it, and
                    // the paint's colour plays no part. It must come after the dimmed tiles and
                    // before the free one; being 4 pixels larger on each side, it leaves a
                    // transparent border round the free tile. In the white pass it also removes
                    // the shadow beneath.
                    gap.BlendMode = SKBlendMode.Clear;
                    canvas.DrawRoundRect(new SKRect(26, 8, 70, 64), 9, 9, gap);
                }
                canvas.DrawRoundRect(new SKRect(30, 12, 66, 60), 6, 6, fill);
                using (var face = FacePainter.Fill(SKColors.Transparent))
                {
                    // Cuts a round hole through the free tile, so whatever lies behind the icon
                    // shows there.
                    face.BlendMode = SKBlendMode.Clear;
                    canvas.DrawCircle(C, 36, 8, face);
                }
                if (name == "icon_mark_free_off")
                {
                    using var cross = FacePainter.Stroke(fill.Color == SKColors.White ? new SKColor(0xff, 0x5a, 0x4a) : fill.Color, 8);
                    cross.StrokeCap = SKStrokeCap.Round;
                    cross.MaskFilter = fill.MaskFilter;
                    canvas.DrawLine(14, 14, 84, 84, cross);
                }
                break;
            case "stat_played":
                // Three small tiles in a fan, each outlined so the fan reads as three.
                foreach (var (dx, deg) in ((float, float)[])[(-22, -16), (22, 16), (0, 0)])
                {
                    canvas.Save();
                    canvas.Translate(C + dx, C + 6);
                    canvas.RotateDegrees(deg);
                    canvas.DrawRoundRect(new SKRect(-15, -26, 15, 22), 5, 5, fill);
                    // Outline and dot belong to the white pass; drawing them in the shadow pass
                    // would put sharp grey marks into the blur.
                    if (fill.Color == SKColors.White)
                    {
                        using var edge = FacePainter.Stroke(new SKColor(0x5a, 0x6a, 0x7a), 3);
                        canvas.DrawRoundRect(new SKRect(-15, -26, 15, 22), 5, 5, edge);
                        using var dot = FacePainter.Fill(new SKColor(0x5a, 0x6a, 0x7a));
                        canvas.DrawCircle(0, -2, 6, dot);
                    }
                    canvas.Restore();
                }
                break;
            case "stat_won":
                // A trophy cup.
                using (var cup = new SKPathBuilder())
                {
                    cup.MoveTo(26, 14);
                    cup.LineTo(70, 14);
                    cup.CubicTo(70, 48, 60, 58, C, 58);
                    cup.CubicTo(36, 58, 26, 48, 26, 14);
                    cup.Close();
                    FacePainter.DrawPath(canvas, cup, fill);
                }
                using (var handles = FacePainter.Stroke(fill.Color, 6))
                {
                    handles.MaskFilter = fill.MaskFilter;
                    // Starting at 90 and sweeping 180 gives the left half of the oval; the next
                    // arc starts at -90 and gives the right half, so the handles face outwards.
                    canvas.DrawArc(new SKRect(12, 18, 34, 42), 90, 180, false, handles);
                    canvas.DrawArc(new SKRect(62, 18, 84, 42), -90, 180, false, handles);
                }
                canvas.DrawRect(C - 5, 56, 10, 14, fill);
                canvas.DrawRoundRect(new SKRect(28, 70, 68, 82), 3, 3, fill);
                break;
            case "stat_time":
                canvas.DrawCircle(C, C + 4, 34, stroke);
                canvas.DrawLine(C, C + 4, C, 26, stroke);
                canvas.DrawLine(C, C + 4, C + 18, C + 14, stroke);
                canvas.DrawRoundRect(new SKRect(C - 10, 2, C + 10, 10), 3, 3, fill);
                break;
            case "stat_streak":
                // A flame.
                using (var flame = new SKPathBuilder())
                {
                    flame.MoveTo(C, 8);
                    flame.CubicTo(C + 30, 34, C + 34, 60, C + 18, 80);
                    flame.CubicTo(C + 6, 90, C - 22, 90, C - 28, 70);
                    flame.CubicTo(C - 34, 50, C - 14, 44, C - 12, 26);
                    flame.CubicTo(C - 2, 36, C + 2, 40, C + 4, 44);
                    flame.CubicTo(C + 10, 30, C + 6, 18, C, 8);
                    flame.Close();
                    FacePainter.DrawPath(canvas, flame, fill);
                }
                break;
        }
    }

    /// <summary>
    /// Draws a triangle pointing right at 0 degrees and turning clockwise as the angle grows. The
    /// given point lies inside the head, 6 behind the tip and 12 ahead of the base, so a line
    /// ending near it is covered by the fill.
    /// </summary>
    private static void Arrowhead(SKCanvas canvas, float x, float y, float degrees, SKPaint fill)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        using var path = new SKPathBuilder();
        path.MoveTo(6, 0);
        path.LineTo(-12, -14);
        path.LineTo(-12, 14);
        path.Close();
        FacePainter.DrawPath(canvas, path, fill);
        canvas.Restore();
    }

    private static void Plate(SKCanvas canvas, SKRect rect, float radius, bool pressed)
    {
        // The shadow is placed from the unpressed position, before the plate moves. Unpressed it
        // sits 5 below the plate; pressed it moves 2 while the plate moves 3, so the plate hides
        // nearly all of it and looks pushed in.
        var shadowRect = rect;
        shadowRect.Offset(0, pressed ? 2 : 5);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            canvas.DrawRoundRect(shadowRect, radius, radius, shadow);
        }
        if (pressed)
        {
            rect.Offset(0, 3);
        }
        using var body = new SKPaint { IsAntialias = true };
        // The pressed plate runs from dark at the top to lighter at the bottom, the reverse of the
        // raised one. The gradient uses the rectangle after its shift, so the order of these steps
        // matters.
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            pressed ? [new SKColor(0x1c, 0x6a, 0x4c), new SKColor(0x2a, 0x8c, 0x64)] : [new SKColor(0x3c, 0xb0, 0x80), new SKColor(0x1a, 0x6e, 0x50)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, radius, radius, body);
        var shine = rect;
        shine.Inflate(-6, -5);
        // Limits the gloss to the upper half. On the wide button it is 45 high, less than twice
        // the radius of 44, so Skia scales the corners down to 22.5 and the gloss becomes a pill.
        shine.Bottom = rect.MidY;
        using var gloss = FacePainter.Fill(SKColors.White.WithAlpha(pressed ? (byte)20 : (byte)45));
        canvas.DrawRoundRect(shine, radius - 6, radius - 6, gloss);
        using var rim = FacePainter.Stroke(new SKColor(0x0e, 0x40, 0x2e), 3);
        canvas.DrawRoundRect(rect, radius, radius, rim);
    }

    /// <summary>
    /// Corner detail ends about 38 pixels from the left and right, 36 from the top and 40 from the
    /// bottom of the 192-pixel picture. Slice borders narrower than that would stretch the curves.
    /// </summary>
    private static void Frame(SKCanvas canvas, int w, int h)
    {
        var rect = new SKRect(10, 8, w - 10, h - 12);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            var s = rect;
            s.Offset(0, 4);
            canvas.DrawRoundRect(s, 26, 26, shadow);
        }
        using var panel = new SKPaint { IsAntialias = true };
        panel.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [new SKColor(0xfb, 0xf6, 0xe8), new SKColor(0xef, 0xe4, 0xc8)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, 26, 26, panel);
        using var border = FacePainter.Stroke(new SKColor(0x8a, 0x5a, 0x2a), 6);
        canvas.DrawRoundRect(rect, 26, 26, border);
        var inner = rect;
        inner.Inflate(-10, -10);
        using var line = FacePainter.Stroke(new SKColor(0xc8, 0x9a, 0x4a), 2);
        canvas.DrawRoundRect(inner, 18, 18, line);
    }

    /// <summary>
    /// Builds a five-pointed star from ten corners 36 degrees apart, alternating between r and 0.45
    /// r. The quarter turn taken off puts corner 0 at the top, (cx, cy - r), and corner 5, an inner
    /// one, straight below the centre. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float r)
    {
        using var path = new SKPathBuilder();
        for (var k = 0; k < 10; k++)
        {
            var a = (k * MathF.PI / 5) - (MathF.PI / 2);
            var rr = k % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr));
            if (k == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        path.Close();
        return path.Detach();
    }

    private static void Star(SKCanvas canvas, float cx, float cy, float r, bool full)
    {
        using var path = StarPath(cx, cy, r);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = full
            ? SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r), [new SKColor(0xff, 0xe0, 0x6a), Gold, GoldDark], SKShaderTileMode.Clamp)
            : SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r), [new SKColor(0x7a, 0x7a, 0x84), new SKColor(0x4a, 0x4a, 0x54)], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
        using var rim = FacePainter.Stroke(full ? new SKColor(0x8a, 0x52, 0x06) : new SKColor(0x2a, 0x2a, 0x30), 4);
        rim.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, rim);
        if (full)
        {
            using var shine = FacePainter.Fill(SKColors.White.WithAlpha(110));
            canvas.DrawOval(cx - (r * 0.2f), cy - (r * 0.35f), r * 0.16f, r * 0.08f, shine);
        }
    }

    private static void Medal(SKCanvas canvas, int w, int h)
    {
        using var ribbonA = FacePainter.Fill(new SKColor(0xc8, 0x2a, 0x3a));
        using var ribbonB = FacePainter.Fill(new SKColor(0x2a, 0x4a, 0xa8));
        // Two ribbon bands crossing behind the disc, one the mirror of the other.
        foreach (var (paint, side) in ((SKPaint, float)[])[(ribbonA, 1f), (ribbonB, -1f)])
        {
            using var band = new SKPathBuilder();
            band.MoveTo(w * (0.5f - (0.22f * side)), 0);
            band.LineTo(w * (0.5f - (0.02f * side)), 0);
            band.LineTo(w * (0.5f + (0.1f * side)), h * 0.45f);
            band.LineTo(w * (0.5f - (0.08f * side)), h * 0.5f);
            band.Close();
            FacePainter.DrawPath(canvas, band, paint);
        }
        var cx = w / 2f;
        var cy = h * 0.64f;
        var r = w * 0.3f;
        using var disc = new SKPaint { IsAntialias = true };
        // The bright centre is moved up and left by 0.3 r to suggest light from that side. The
        // farthest point of the disc is then about 1.42 r away, so a radius of 1.4 r uses nearly
        // the full gradient and clamping fills the rest.
        disc.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - (r * 0.3f), cy - (r * 0.3f)), r * 1.4f, [new SKColor(0xff, 0xe8, 0x8a), Gold, GoldDark], SKShaderTileMode.Clamp);
        canvas.DrawCircle(cx, cy, r, disc);
        using var rim = FacePainter.Stroke(new SKColor(0x8a, 0x52, 0x06), 5);
        canvas.DrawCircle(cx, cy, r, rim);
        canvas.DrawCircle(cx, cy, r * 0.72f, rim);
        Star(canvas, cx, cy + 2, r * 0.55f, true);
    }

    private static void Crown(SKCanvas canvas, int w, int h)
    {
        using var outline = new SKPathBuilder();
        outline.MoveTo(w * 0.12f, h * 0.78f);
        outline.LineTo(w * 0.08f, h * 0.3f);
        outline.LineTo(w * 0.32f, h * 0.52f);
        outline.LineTo(w * 0.5f, h * 0.18f);
        outline.LineTo(w * 0.68f, h * 0.52f);
        outline.LineTo(w * 0.92f, h * 0.3f);
        outline.LineTo(w * 0.88f, h * 0.78f);
        outline.Close();
        using var path = outline.Detach();
        using var gold = new SKPaint { IsAntialias = true };
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.18f), new SKPoint(0, h * 0.85f), [new SKColor(0xff, 0xe0, 0x6a), Gold, GoldDark], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, gold);
        // The band overlaps the foot of the crown, which ends at 0.78 of the height, and shares
        // its gradient. The shader works in canvas coordinates, so colours continue evenly from
        // one shape to the other.
        canvas.DrawRoundRect(new SKRect(w * 0.1f, h * 0.76f, w * 0.9f, h * 0.88f), 6, 6, gold);
        using var rim = FacePainter.Stroke(new SKColor(0x8a, 0x52, 0x06), 4);
        rim.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, rim);
        canvas.DrawRoundRect(new SKRect(w * 0.1f, h * 0.76f, w * 0.9f, h * 0.88f), 6, 6, rim);
        using var jewel = FacePainter.Fill(new SKColor(0xd0, 0x20, 0x40));
        using var jewel2 = FacePainter.Fill(new SKColor(0x20, 0x80, 0xd0));
        canvas.DrawCircle(w * 0.5f, h * 0.62f, w * 0.06f, jewel);
        canvas.DrawCircle(w * 0.3f, h * 0.66f, w * 0.04f, jewel2);
        canvas.DrawCircle(w * 0.7f, h * 0.66f, w * 0.04f, jewel2);
        // The balls sit on the three tips, the middle one higher at 0.18. They come after the rim
        // so that they cover the outline's points. The exact comparison with 0.5 holds because
        // both sides are the same literal.
        foreach (var x in (float[])[0.08f, 0.5f, 0.92f])
        {
            canvas.DrawCircle(w * x, h * (x == 0.5f ? 0.18f : 0.3f), w * 0.04f, gold);
        }
    }

    private static void Loader(SKCanvas canvas, int w, int h)
    {
        // Twelve bars fading round the ring; the display turns the picture.
        for (var k = 0; k < 12; k++)
        {
            canvas.Save();
            canvas.Translate(w / 2f, h / 2f);
            canvas.RotateDegrees(k * 30);
            // Opacity climbs from 40 to 40 + 11 * 18 = 238, which still fits a byte. The brightest
            // bar ends up next to the faintest, so the ring looks like a head with a tail when
            // turned clockwise.
            using var bar = FacePainter.Fill(SKColors.White.WithAlpha((byte)(40 + (k * 18))));
            canvas.DrawRoundRect(new SKRect(-9, -(h * 0.44f), 9, -(h * 0.22f)), 9, 9, bar);
            canvas.Restore();
        }
    }

    private static void Logo(SKCanvas canvas, int w, int h, Fonts fonts)
    {
        using (var ground = new SKPaint())
        {
            ground.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.4f), w * 0.7f, [new SKColor(0x2f, 0x8a, 0x55), new SKColor(0x0d, 0x3a, 0x24)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(0, 0, w, h), 40, 40, ground);
        }
        var style = Styles.For("classic", fonts);
        var painter = new FacePainter(style);
        int[] faces = [31, 9, 0, 27, 32];
        var scale = 5f;
        var tileW = 40 * scale;
        // Tiles advance by 0.86 of their width, so neighbours overlap: at 1024 wide the step is
        // 172, five steps take 860 and the row starts at 82.
        var startX = (w - (faces.Length * tileW * 0.86f)) / 2f;
        for (var i = 0; i < faces.Length; i++)
        {
            canvas.Save();
            // The middle tile is raised by 24 and its neighbours by 10, while the turn below goes
            // from -10 to 10 degrees in steps of 5 about a point low in the tile. Together they
            // form a fan, with later tiles drawn over earlier ones.
            var lift = i == 2 ? -24f : i is 1 or 3 ? -10f : 0f;
            canvas.Translate(startX + (i * tileW * 0.86f) - (2 * scale), 40 + lift);
            canvas.RotateDegrees((i - 2) * 5, 20 * scale, 60 * scale);
            TileSetWriter.DrawTile(canvas, style, painter, faces[i], scale, TileSetCatalog.Sets[0].PaddingPixels);
            canvas.Restore();
        }
        // The dark, translucent copy is drawn first, 3 to the right and 4 down, and serves as the
        // title's shadow.
        FacePainter.Text(canvas, "MAHJONG", fonts.SerifBold, (w / 2f) + 3, h - 76 + 4, 92, new SKColor(0, 0, 0, 120));
        FacePainter.Text(canvas, "MAHJONG", fonts.SerifBold, w / 2f, h - 76, 92, new SKColor(0xff, 0xe0, 0x8a));
        FacePainter.Text(canvas, "SOLITAIRE", fonts.SansBold, w / 2f, h - 22, 30, SKColors.White.WithAlpha(220));
    }

    /// <summary>
    /// Lays the pictures out in rows of seven cells, with the logo at half size centred below. It
    /// only reads the images and the typeface; the caller disposes both.
    /// </summary>
    private static void WriteSheet(List<(string Name, SKImage Image)> pictures, string path, SKTypeface labels)
    {
        const int Cell = 150, Columns = 7;
        var small = pictures.Where(p => p.Name != "logo_cover").ToList();
        // Rounds up so that a partly filled last row still gets its height: 22 pictures give (22 +
        // 6) / 7 = 4 rows.
        var rows = (small.Count + Columns - 1) / Columns;
        var logo = pictures.First(p => p.Name == "logo_cover").Image;
        var width = Columns * Cell;
        var height = (rows * Cell) + (logo.Height / 2) + 20;
        using var surface = TileSetWriter.Surface(width, height);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3a, 0x5a, 0x7a));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (var i = 0; i < small.Count; i++)
        {
            var (name, image) = small[i];
            var x = (i % Columns) * Cell;
            var y = (i / Columns) * Cell;
            // The smaller ratio keeps the proportions and fits the picture into 110 by 110. A
            // 96-pixel icon is enlarged to 110, while the wide button shrinks to 110 by 38.5 and
            // is centred in the same space above its label.
            var fit = MathF.Min(110f / image.Width, 110f / image.Height);
            var dw = image.Width * fit;
            var dh = image.Height * fit;
            canvas.DrawImage(image, new SKRect(x + ((Cell - dw) / 2), y + 8 + ((110 - dh) / 2), x + ((Cell + dw) / 2), y + 8 + ((110 + dh) / 2)), sampling);
            FacePainter.Text(canvas, name, labels, x + (Cell / 2f), y + 132, 12, SKColors.White);
        }
        // Half the logo is 512 by 256, so on a sheet 1050 wide it runs from 269 to 781; the 20
        // extra pixels of height stay free below it.
        canvas.DrawImage(logo, new SKRect((width - (logo.Width / 2)) / 2f, rows * Cell, (width + (logo.Width / 2)) / 2f, (rows * Cell) + (logo.Height / 2)), sampling);
        Png.Write(surface, path);
    }
}
