/*
 * Paints the numbered board backgrounds, packs them as JPEG entries into one asset bundle and lays
 * them out on a labelled contact sheet. WriteBundle drives the work: for each index it takes a
 * fresh surface, has Draw paint on it, encodes the result and keeps a decoded copy for WriteSheet.
 * Draw reads the pattern and two colours from the Pictures table and builds up layers, from
 * gradient and clouds through the pattern to a dark rim. Noise and random numbers are seeded from
 * the index, so a picture does not depend on which others were painted before it.
 */
using Mahjong.Content.Art;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// The board backgrounds: a coloured gradient, a soft cloud texture and a faint pattern per picture, kept low
/// in contrast so the tiles stay in front, and coloured enough for the saturation setting to act on. Written
/// as the "ab_background" bundle and a contact sheet.
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>
    /// Aurora has no case of its own in Draw and is painted by the default branch, so a value added
    /// here without a case would come out as Aurora too.
    /// </summary>
    private enum Pattern { Felt, Waves, Hexagons, Lattice, Bokeh, Grain, Marble, Dots, Linen, Aurora }

    // Level 1 shows the eighth picture: a calm green felt.
    private static readonly (Pattern Pattern, SKColor Light, SKColor Dark)[] Pictures =
    [
        (Pattern.Waves, new SKColor(0x2f, 0x6f, 0x9a), new SKColor(0x10, 0x2a, 0x44)),
        (Pattern.Hexagons, new SKColor(0x6a, 0x4a, 0x8e), new SKColor(0x22, 0x16, 0x3a)),
        (Pattern.Grain, new SKColor(0x9a, 0x6a, 0x40), new SKColor(0x3e, 0x24, 0x14)),
        (Pattern.Lattice, new SKColor(0x2e, 0x86, 0x7c), new SKColor(0x0e, 0x33, 0x33)),
        (Pattern.Bokeh, new SKColor(0x8e, 0x3a, 0x4e), new SKColor(0x2e, 0x0f, 0x1e)),
        (Pattern.Marble, new SKColor(0x7a, 0x86, 0x96), new SKColor(0x2a, 0x30, 0x3a)),
        (Pattern.Dots, new SKColor(0xb0, 0x6a, 0x2a), new SKColor(0x4a, 0x22, 0x0e)),
        (Pattern.Felt, new SKColor(0x2f, 0x8a, 0x55), new SKColor(0x0d, 0x3a, 0x24)),
        (Pattern.Linen, new SKColor(0x3e, 0x5e, 0xa8), new SKColor(0x14, 0x1e, 0x48)),
        (Pattern.Aurora, new SKColor(0x2a, 0x9a, 0x8a), new SKColor(0x0c, 0x1c, 0x34)),
        (Pattern.Felt, new SKColor(0x9a, 0x2e, 0x2e), new SKColor(0x3a, 0x0c, 0x10)),
        (Pattern.Waves, new SKColor(0x3a, 0x8a, 0x6a), new SKColor(0x0e, 0x2e, 0x26)),
        (Pattern.Hexagons, new SKColor(0xa0, 0x7a, 0x2a), new SKColor(0x3a, 0x26, 0x08)),
        (Pattern.Grain, new SKColor(0x6e, 0x4a, 0x36), new SKColor(0x24, 0x14, 0x10)),
        (Pattern.Lattice, new SKColor(0x8a, 0x4a, 0x86), new SKColor(0x2a, 0x12, 0x30)),
        (Pattern.Bokeh, new SKColor(0x2a, 0x5a, 0x9a), new SKColor(0x0a, 0x16, 0x36)),
        (Pattern.Marble, new SKColor(0x5a, 0x7a, 0x5a), new SKColor(0x1a, 0x2a, 0x1e)),
        (Pattern.Dots, new SKColor(0x2a, 0x7a, 0x9a), new SKColor(0x0a, 0x26, 0x36)),
        (Pattern.Linen, new SKColor(0x9a, 0x5a, 0x6a), new SKColor(0x36, 0x16, 0x22)),
        (Pattern.Aurora, new SKColor(0x7a, 0x4a, 0xa0), new SKColor(0x14, 0x0e, 0x30)),
    ];

    public static void WriteBundle(string artFolder, SKTypeface labels)
    {
        var writer = new AssetBundleWriter();
        var thumbnails = new List<SKImage>();
        // The index counts from 0 while entry names count from 1, so index 7 becomes the eighth
        // picture. The bundle's count must not exceed the rows of Pictures, or Draw fails on the
        // lookup.
        for (var i = 0; i < BackgroundBundle.Count; i++)
        {
            using var surface = TileSetWriter.Surface(BackgroundBundle.Width, BackgroundBundle.Height);
            Draw(surface.Canvas, i);
            // Soft textures keep well as JPEG at a fraction of a PNG's size; the reader takes either.
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Jpeg, 88);
            var bytes = data.ToArray();
            writer.AddEntry(BackgroundBundle.TemplateName(i + 1) + BackgroundBundle.TemplateExtension, BackgroundBundle.Kind, bytes);
            // Decoding the JPEG bytes again, rather than keeping the snapshot, makes the sheet
            // show the compression losses that go into the bundle.
            thumbnails.Add(SKImage.FromEncodedData(bytes));
        }
        writer.Save(Png.EnsureFolder(Path.Combine(artFolder, BackgroundBundle.BundleName)));
        WriteSheet(thumbnails, Path.Combine(artFolder, "sheets", "backgrounds.png"), labels);
        // The pictures can be released only now, because WriteSheet draws from them.
        foreach (var image in thumbnails)
        {
            image.Dispose();
        }
    }

    /// <summary>
    /// Layers go down in a fixed order: an opaque ground that covers the canvas, clouds blended
    /// into it, the pattern, then the vignette over them all. The overlay, soft-light and screen
    /// blends depend on what already lies beneath, so reordering changes the look.
    /// </summary>
    private static void Draw(SKCanvas canvas, int index)
    {
        var (pattern, light, dark) = Pictures[index];
        const float W = BackgroundBundle.Width, H = BackgroundBundle.Height;
        // Only Bokeh and Grain draw from this generator. Adding, removing or reordering a call to
        // it changes the picture that follows from the same seed.
        var random = new Random(1000 + index);
        using (var ground = new SKPaint())
        {
            // The centre sits a little above the middle. The colour is 55% of the way to dark at
            // 0.6 of the radius, and Clamp keeps anything beyond the radius fully dark.
            ground.Shader = SKShader.CreateRadialGradient(new SKPoint(W * 0.5f, H * 0.42f), W * 0.75f, [light, Mix(light, dark, 0.55f), dark], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, W, H, ground);
        }
        using (var clouds = new SKPaint { BlendMode = SKBlendMode.Overlay })
        {
            // A frequency of 0.005 gives blotches roughly 200 pixels across, and the index in the
            // seed gives two pictures with the same pattern different clouds.
            clouds.Shader = SKShader.CreatePerlinNoiseFractalNoise(0.005f, 0.005f, 2, 7 + index);
            clouds.ColorFilter = Grey(0.28f);
            canvas.DrawRect(0, 0, W, H, clouds);
        }
        // Alpha 22 of 255 is about 9% white, which keeps the outlines faint; the fill below is
        // fainter still, at about 7%.
        using var line = FacePainter.Stroke(SKColors.White.WithAlpha(22), 1.6f);
        using var fill = FacePainter.Fill(SKColors.White.WithAlpha(18));
        switch (pattern)
        {
            case Pattern.Felt:
                using (var fibres = new SKPaint { BlendMode = SKBlendMode.SoftLight })
                {
                    // Ten times the frequency of the clouds, so the grain is about 20 pixels wide
                    // and reads as fibre.
                    fibres.Shader = SKShader.CreatePerlinNoiseTurbulence(0.05f, 0.05f, 2, index);
                    fibres.ColorFilter = Grey(0.25f);
                    canvas.DrawRect(0, 0, W, H, fibres);
                }
                break;
            case Pattern.Waves:
                for (var row = 0; row < 16; row++)
                {
                    for (var col = -1; col < 17; col++)
                    {
                        // Odd rows shift by half of the 64-pixel column, which sets their arcs
                        // between those of the row above. Column -1 fills the gap this leaves at
                        // the left edge.
                        var cx = (col * 64f) + (row % 2 == 0 ? 0 : 32);
                        var cy = row * 36f;
                        for (var k = 1; k <= 3; k++)
                        {
                            // Starting at 180 degrees and sweeping 180 draws the upper half of a
                            // circle. The radii are 10, 20 and 30, so the widest arc spans 60 of
                            // the 64 pixels.
                            canvas.DrawArc(new SKRect(cx - (k * 10), cy - (k * 10), cx + (k * 10), cy + (k * 10)), 180, 180, false, line);
                        }
                    }
                }
                break;
            case Pattern.Hexagons:
                for (var row = -1; row < 12; row++)
                {
                    for (var col = -1; col < 20; col++)
                    {
                        // Row -1 counts as shifted as well, since -1 % 2 is -1 in C# and not 0, so
                        // the alternation holds from the first row.
                        var cx = (col * 54f) + (row % 2 == 0 ? 0 : 27);
                        var cy = row * 47f;
                        using var hex = new SKPathBuilder();
                        for (var k = 0; k < 6; k++)
                        {
                            // The first corner lies at 30 degrees, which stands the hexagon on a
                            // point. With radius 30 it is about 52 wide, so a pitch of 54 by 47
                            // leaves a narrow gap between neighbours.
                            var a = (k * MathF.PI / 3) + (MathF.PI / 6);
                            var p = new SKPoint(cx + (MathF.Cos(a) * 30), cy + (MathF.Sin(a) * 30));
                            if (k == 0)
                            {
                                hex.MoveTo(p);
                            }
                            else
                            {
                                hex.LineTo(p);
                            }
                        }
                        hex.Close();
                        FacePainter.DrawPath(canvas, hex, line);
                    }
                }
                break;
            case Pattern.Lattice:
                // Each line runs H across while it falls H, hence 45 degrees. Starting at -H
                // brings in the diagonals that enter through the left edge.
                for (var d = -H; d < W + H; d += 48)
                {
                    canvas.DrawLine(d, 0, d + H, H, line);
                    canvas.DrawLine(d + H, 0, d, H, line);
                }
                for (var y = 0f; y <= H; y += 48)
                {
                    // Here y is a whole multiple of 48, so the comparison with 0 is exact: y = 48
                    // gives 1 and starts the row at 24.
                    for (var x = (y / 48 % 2 == 0) ? 0f : 24f; x <= W; x += 48)
                    {
                        canvas.DrawCircle(x, y, 3, fill);
                    }
                }
                break;
            case Pattern.Bokeh:
                using (var soft = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
                {
                    for (var k = 0; k < 40; k++)
                    {
                        // The upper bound of Next is exclusive, so alpha runs from 10 to 29 and
                        // the radius below from 20 to 69.
                        soft.Color = SKColors.White.WithAlpha((byte)random.Next(10, 30));
                        canvas.DrawCircle(random.Next(0, (int)W), random.Next(0, (int)H), random.Next(20, 70), soft);
                    }
                }
                break;
            case Pattern.Grain:
                for (var x = -20f; x < W + 20; x += 14)
                {
                    using var grain = new SKPathBuilder();
                    grain.MoveTo(x, 0);
                    var phase = (float)random.NextDouble() * 6f;
                    for (var y = 0f; y <= H; y += 12)
                    {
                        // Two sines sway the line by at most 9 + 2 = 11 pixels, which is why the
                        // lines start 20 pixels outside the canvas. The x term makes the small
                        // ripple differ from line to line.
                        grain.LineTo(x + (MathF.Sin((y * 0.012f) + phase) * 9) + (MathF.Sin((y * 0.05f) + (x * 0.1f)) * 2), y);
                    }
                    using var wood = FacePainter.Stroke((x / 14 % 3 == 0 ? SKColors.Black : SKColors.White).WithAlpha(12), 1.4f + ((float)random.NextDouble() * 2));
                    FacePainter.DrawPath(canvas, grain, wood);
                }
                break;
            case Pattern.Marble:
                using (var veins = new SKPaint { BlendMode = SKBlendMode.Screen })
                {
                    // The frequency is three times lower across than down, which stretches the
                    // noise into sideways veins.
                    veins.Shader = SKShader.CreatePerlinNoiseTurbulence(0.004f, 0.012f, 4, 40 + index);
                    veins.ColorFilter = Grey(0.16f);
                    canvas.DrawRect(0, 0, W, H, veins);
                }
                break;
            case Pattern.Dots:
                for (var y = 12f; y < H; y += 30)
                {
                    // Rows lie at 12, 42, 72 and so on, so y / 30 has a fraction of 0.4 and is
                    // tested against 1, not for equality: 42 gives 1.4 and starts at 27.
                    for (var x = (y / 30 % 2 < 1) ? 12f : 27f; x < W; x += 30)
                    {
                        canvas.DrawCircle(x, y, 3.2f, fill);
                    }
                }
                break;
            case Pattern.Linen:
                using (var thread = FacePainter.Stroke(SKColors.White.WithAlpha(12), 1f))
                {
                    for (var x = 0f; x < W; x += 5)
                    {
                        canvas.DrawLine(x, 0, x, H, thread);
                    }
                    for (var y = 0f; y < H; y += 5)
                    {
                        canvas.DrawLine(0, y, W, y, thread);
                    }
                }
                break;
            default:
                using (var glow = new SKPaint { BlendMode = SKBlendMode.Screen })
                {
                    for (var k = 0; k < 3; k++)
                    {
                        // The centres fall at (0.2, 0.3), (0.5, 0.5) and (0.8, 0.3) of the canvas.
                        // They are closer together than the glow's radius of 0.35 W, so
                        // neighbouring glows overlap and brighten each other.
                        var centre = new SKPoint(W * (0.2f + (0.3f * k)), H * (0.3f + (0.2f * (k % 2))));
                        glow.Shader = SKShader.CreateRadialGradient(centre, W * 0.35f, [Mix(light, SKColors.White, 0.3f).WithAlpha(70), SKColors.Transparent], SKShaderTileMode.Clamp);
                        canvas.DrawRect(0, 0, W, H, glow);
                    }
                }
                break;
        }
        using var vignette = new SKPaint();
        // Fully clear out to 0.55 of the radius, then darkening to about 35% black at the rim and
        // beyond.
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H / 2), W * 0.62f, [SKColors.Transparent, SKColors.Black.WithAlpha(90)], [0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, W, H, vignette);
    }

    /// <summary>Noise as grey of its red channel at a given opacity, so textures shade the colour and never tint it.</summary>
    private static SKColorFilter Grey(float opacity) => SKColorFilter.CreateColorMatrix(
    [
        1, 0, 0, 0, 0,
        1, 0, 0, 0, 0,
        1, 0, 0, 0, 0,
        0, 0, 0, 0, opacity,
    ]);

    /// <summary>
    /// A t of 0 gives a and 1 gives b; outside that range a channel can leave the range of a byte.
    /// The cast drops the fraction: red 47 towards 16 at 0.55 is 29.95 and becomes 29.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)), (byte)(a.Green + ((b.Green - a.Green) * t)), (byte)(a.Blue + ((b.Blue - a.Blue) * t)), (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    private static void WriteSheet(List<SKImage> pictures, string path, SKTypeface labels)
    {
        const int Columns = 5, ThumbW = 240, ThumbH = 135, Pad = 12;
        // Rounds up so a partly filled last row gets its space: 20 pictures need 4 rows, 21 need
        // 5.
        var rows = (pictures.Count + Columns - 1) / Columns;
        using var surface = TileSetWriter.Surface((Columns * (ThumbW + Pad)) + Pad, (rows * (ThumbH + Pad + 20)) + Pad);
        surface.Canvas.Clear(new SKColor(0x20, 0x20, 0x24));
        for (var i = 0; i < pictures.Count; i++)
        {
            var x = Pad + ((i % Columns) * (ThumbW + Pad));
            // The extra 20 pixels per row hold the label under the thumbnail, and must match the
            // height given to the surface. Index 7 lands in column 2, row 1, at (516, 179).
            var y = Pad + ((i / Columns) * (ThumbH + Pad + 20));
            surface.Canvas.DrawImage(pictures[i], new SKRect(x, y, x + ThumbW, y + ThumbH), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            FacePainter.Text(surface.Canvas, BackgroundBundle.TemplateName(i + 1), labels, x + (ThumbW / 2f), y + ThumbH + 10, 12, SKColors.White);
        }
        Png.Write(surface, path);
    }
}
