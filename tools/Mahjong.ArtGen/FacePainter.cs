/*
 * Turns a face index into a drawing on the caller's canvas. Draw looks up the face name, picks a
 * suit, honour or flower method, and that method places its parts as fractions of the box or at
 * fixed points. The style flags choose the variant inside each method, with Bold tested first
 * because it swaps the whole layout for a numeral or letter above one mark. Everything ends in the
 * small static helpers at the bottom, which BodyPainter and FocusPainter also use for their
 * paints. The only state is the style, so faces can be drawn in any order.
 */
using Mahjong.Content.TileSets;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// Draws one tile face on a transparent ground, in a box of the face picture's size (102 by 132): suits by
/// their traditional counts and arrangements, honours and flowers by their glyphs.
/// </summary>
internal sealed class FacePainter(FaceStyle style)
{
    /// <summary>
    /// Positions are in picture units from the upper left corner, y down. Many offsets and font
    /// sizes below are plain numbers fitted to this box, so they do not follow if the face size
    /// changes.
    /// </summary>
    private const float W = TileSetCatalog.FaceWidth;
    private const float H = TileSetCatalog.FaceHeight;

    /// <summary>
    /// Looked up with number - 1, so entry 0 is the numeral for one.
    /// </summary>
    private static readonly string[] Numerals = ["一", "二", "三", "四", "五", "六", "七", "八", "九"];
    /// <summary>
    /// The order must match the four wind faces that start at index 27, and WindLetters must keep
    /// the same order because both are read with the same subscript.
    /// </summary>
    private static readonly string[] Winds = ["東", "南", "西", "北"];
    private static readonly string[] WindLetters = ["E", "S", "W", "N"];
    /// <summary>
    /// Season and plant glyphs are read by position within their group of four, and the colours in
    /// Flower and the cases in Motif follow the same order.
    /// </summary>
    private static readonly string[] SeasonGlyphs = ["春", "夏", "秋", "冬"];
    private static readonly string[] PlantGlyphs = ["梅", "蘭", "菊", "竹"];

    /// <summary>
    /// Draws straight onto the canvas without clearing it, so the caller supplies a transparent
    /// ground. An index outside FaceNames throws.
    /// </summary>
    public void Draw(SKCanvas canvas, int index)
    {
        var name = TileSetCatalog.FaceNames[index];
        // The count is the last character of the name when that is a digit: '7' - '0' gives 7.
        // Names without a final digit give 0, which only the suit branches would read.
        var number = char.IsAsciiDigit(name[^1]) ? name[^1] - '0' : 0;
        switch (name)
        {
            // The suits are matched by prefix because their names also carry the count; the other
            // cases need the exact name.
            case var _ when name.StartsWith("circle", StringComparison.Ordinal):
                Dots(canvas, number);
                break;
            case var _ when name.StartsWith("bamboo", StringComparison.Ordinal):
                Bamboo(canvas, number);
                break;
            case var _ when name.StartsWith("character", StringComparison.Ordinal):
                Character(canvas, number);
                break;
            case "east" or "south" or "west" or "north":
                // The winds follow the three suits of nine, so index 27 becomes wind 0 and index
                // 29 becomes wind 2, the glyph 西 with the letter W.
                Wind(canvas, index - 27);
                break;
            case "red":
                Glyph(canvas, "中", W / 2, H / 2, style.Bold ? 86 : 78, style.Red);
                break;
            case "green":
                Glyph(canvas, "發", W / 2, H / 2, style.Bold ? 86 : 78, style.Green);
                break;
            case "white":
                WhiteDragon(canvas);
                break;
            case "season":
                // Four winds and three dragons after index 27 put the first season at 34, so index
                // 36 becomes season 2, the glyph 秋.
                Flower(canvas, index - 34, seasons: true);
                break;
            // Every name not matched above is taken for a plant, counted from index 38. A new kind
            // of face needs its own case before this one, or the subtraction gives a wrong
            // position in the plant tables.
            default:
                Flower(canvas, index - 38, seasons: false);
                break;
        }
    }

    // ---- dots -----------------------------------------------------------------------------------------

    private static readonly (float X, float Y)[][] DotLayouts =
    [
        [(0.5f, 0.5f)],
        [(0.5f, 0.26f), (0.5f, 0.74f)],
        [(0.24f, 0.2f), (0.5f, 0.5f), (0.76f, 0.8f)],
        [(0.28f, 0.28f), (0.72f, 0.28f), (0.28f, 0.72f), (0.72f, 0.72f)],
        [(0.25f, 0.22f), (0.75f, 0.22f), (0.5f, 0.5f), (0.25f, 0.78f), (0.75f, 0.78f)],
        [(0.29f, 0.18f), (0.71f, 0.18f), (0.29f, 0.55f), (0.71f, 0.55f), (0.29f, 0.84f), (0.71f, 0.84f)],
        [(0.2f, 0.12f), (0.5f, 0.22f), (0.8f, 0.32f), (0.29f, 0.6f), (0.71f, 0.6f), (0.29f, 0.86f), (0.71f, 0.86f)],
        [(0.29f, 0.12f), (0.71f, 0.12f), (0.29f, 0.37f), (0.71f, 0.37f), (0.29f, 0.63f), (0.71f, 0.63f), (0.29f, 0.88f), (0.71f, 0.88f)],
        [(0.2f, 0.17f), (0.5f, 0.17f), (0.8f, 0.17f), (0.2f, 0.5f), (0.5f, 0.5f), (0.8f, 0.5f), (0.2f, 0.83f), (0.5f, 0.83f), (0.8f, 0.83f)],
    ];

    /// <summary>
    /// Radius as a fraction of the content box width, one entry per row of DotLayouts. The values
    /// keep neighbours apart: for nine dots the radius is 0.135 * 84 = 11.3 and the columns are 0.3
    /// * 84 = 25.2 apart, which leaves a gap of about 2.5.
    /// </summary>
    private static readonly float[] DotRadii = [0.4f, 0.22f, 0.17f, 0.19f, 0.17f, 0.16f, 0.13f, 0.13f, 0.135f];

    /// <summary>
    /// The index i is the dot's position in its DotLayouts row, so reordering a layout also moves
    /// its colours. For five, dot 2 is the red centre, 0 and 4 are the blue diagonal, and 1 and 3
    /// are green.
    /// </summary>
    private SKColor DotColor(int count, int i) => count switch
    {
        2 => i == 0 ? style.Green : style.Blue,
        3 => i switch { 0 => style.Blue, 1 => style.Red, _ => style.Green },
        4 => i is 0 or 3 ? style.Blue : style.Green,
        5 => i == 2 ? style.Red : (i is 0 or 4 ? style.Blue : style.Green),
        6 => i < 2 ? style.Green : style.Red,
        7 => i < 3 ? style.Green : style.Red,
        8 => style.Blue,
        9 => i < 3 ? style.Blue : (i < 6 ? style.Red : style.Green),
        _ => style.Blue,
    };

    /// <summary>
    /// Needs a count from 1 to 9, as it subscripts both tables with count - 1.
    /// </summary>
    private void Dots(SKCanvas canvas, int count)
    {
        if (style.Bold)
        {
            // The bold layout states the count in its numeral, so it returns before the corner
            // index, which would repeat it.
            BoldSuit(canvas, count, DrawBoldDot);
            return;
        }
        // The single dot gets a smaller inset and so a wider box, 90 instead of 84, which makes
        // its radius 0.4 * 90 = 36.
        var box = ContentBox(count == 1 ? 6f : 9f);
        var layout = DotLayouts[count - 1];
        var r = DotRadii[count - 1] * box.Width;
        for (var i = 0; i < layout.Length; i++)
        {
            var (x, y) = layout[i];
            // x and y are scaled separately by the box's width and height, while the radius
            // follows the width alone, so dots stay round in the tall box.
            var cx = box.Left + (x * box.Width);
            var cy = box.Top + (y * box.Height);
            if (count == 1)
            {
                BigDot(canvas, cx, cy, r);
            }
            else
            {
                Dot(canvas, cx, cy, r, DotColor(count, i));
            }
        }
        Index(canvas, count);
    }

    /// <summary>
    /// Layers are painted from the outside in, each covering the middle of the one before; changing
    /// the order would hide the inner rings.
    /// </summary>
    private void Dot(SKCanvas canvas, float cx, float cy, float r, SKColor color)
    {
        using var paint = Fill(color);
        if (style.Brush)
        {
            // Strokes thick enough to hold at the normal tile size, where a thin brush ring washes out.
            using var ring = Stroke(color, r * 0.5f);
            // The stroke is centred on its circle, so a width of 0.5r at 0.74r covers 0.49r to
            // 0.99r. The ring stays inside r and clear of the inner disc at 0.3r.
            canvas.DrawCircle(cx, cy, r * 0.74f, ring);
            canvas.DrawCircle(cx + (r * 0.05f), cy - (r * 0.04f), r * 0.3f, paint);
            return;
        }
        if (style.Flat)
        {
            using var hole = Fill(SKColors.White);
            canvas.DrawCircle(cx, cy, r, paint);
            canvas.DrawCircle(cx, cy, r * 0.42f, hole);
            return;
        }
        canvas.DrawCircle(cx, cy, r, paint);
        // Slightly see-through except in the ornate style, so a little of the dot's colour shows
        // through the white ring.
        using var white = Fill(SKColors.White.WithAlpha(style.Ornate ? (byte)255 : (byte)235));
        canvas.DrawCircle(cx, cy, r * 0.72f, white);
        canvas.DrawCircle(cx, cy, r * 0.5f, paint);
        if (style.Ornate)
        {
            using var spokes = Stroke(SKColors.White, r * 0.08f);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                // Eight spokes, 45 degrees apart, run from 0.16r to 0.44r, which keeps them inside
                // the coloured disc of 0.5r and outside the white centre of 0.14r.
                canvas.DrawLine(cx + (MathF.Cos(a) * r * 0.16f), cy + (MathF.Sin(a) * r * 0.16f), cx + (MathF.Cos(a) * r * 0.44f), cy + (MathF.Sin(a) * r * 0.44f), spokes);
            }
        }
        canvas.DrawCircle(cx, cy, r * 0.14f, white);
    }

    private void BigDot(SKCanvas canvas, float cx, float cy, float r)
    {
        if (style.Flat)
        {
            // Concentric bands, the one-dot's rings without its ornament.
            SKColor[] bands = [style.Green, SKColors.White, style.Blue, SKColors.White, style.Red, SKColors.White];
            for (var k = 0; k < bands.Length; k++)
            {
                // Each disc is 0.16r smaller than the last and covers its middle: radii 1, 0.84,
                // 0.68, 0.52, 0.36 and 0.2 of r, ending in a white centre.
                using var band = Fill(bands[k]);
                canvas.DrawCircle(cx, cy, r * (1f - (k * 0.16f)), band);
            }
            return;
        }
        if (style.Brush)
        {
            // Dot takes its own brush branch here, and the ink ring is then added around it from
            // 0.96r to 1.08r, slightly beyond the nominal radius.
            Dot(canvas, cx, cy, r, style.Red);
            using var ring = Stroke(style.Ink, r * 0.12f);
            canvas.DrawCircle(cx, cy, r * 1.02f, ring);
            return;
        }
        using var outer = Fill(style.Green);
        canvas.DrawCircle(cx, cy, r, outer);
        using var white = Fill(SKColors.White);
        canvas.DrawCircle(cx, cy, r * 0.86f, white);
        // A ring of petals around the centre, the one-dot's traditional ornament.
        using var petal = Fill(style.Blue);
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.PI / 6f;
            canvas.Save();
            // The canvas is moved to the petal's place and turned to its angle, so the oval's long
            // axis points outward. Petals span 0.42r to 0.82r, between the red disc at 0.4r and
            // the green rim that starts at 0.86r.
            canvas.Translate(cx + (MathF.Cos(a) * r * 0.62f), cy + (MathF.Sin(a) * r * 0.62f));
            canvas.RotateRadians(a);
            canvas.DrawOval(0, 0, r * 0.2f, r * 0.09f, petal);
            canvas.Restore();
        }
        using var red = Fill(style.Red);
        canvas.DrawCircle(cx, cy, r * 0.4f, red);
        canvas.DrawCircle(cx, cy, r * 0.3f, white);
        canvas.DrawCircle(cx, cy, r * 0.2f, red);
        canvas.DrawCircle(cx, cy, r * 0.07f, white);
    }

    /// <summary>
    /// Matches the mark delegate of BoldSuit, which supplies the centre and radius.
    /// </summary>
    private void DrawBoldDot(SKCanvas canvas, float cx, float cy, float r)
    {
        using var paint = Fill(style.Blue);
        canvas.DrawCircle(cx, cy, r, paint);
        using var white = Fill(SKColors.White);
        canvas.DrawCircle(cx, cy, r * 0.5f, white);
        canvas.DrawCircle(cx, cy, r * 0.2f, paint);
    }

    // ---- bamboo ---------------------------------------------------------------------------------------

    private void Bamboo(SKCanvas canvas, int count)
    {
        if (style.Bold)
        {
            // BoldSuit passes a radius, so the stick takes 2r as its length to fill the same
            // height as a bold dot: 52 long and 28.6 wide for r = 26.
            BoldSuit(canvas, count, (c, x, y, r) => Stick(c, x, y, r * 2f, r * 1.1f, 0f, style.Green));
            return;
        }
        var box = ContentBox(9f);
        // One is drawn as a bird and must return here, because the table below has no row for it
        // and its last arm stands for nine.
        if (count == 1)
        {
            Bird(canvas, box);
            Index(canvas, 1);
            return;
        }
        // In each stick, X and Y are the centre as fractions of the box, Length is a fraction of
        // its height and Angle is in degrees. With a height of 110, two rows of 0.42 are 46.2 long
        // and 52.8 apart, and three rows of 0.28 are 30.8 long and 37.4 apart; both leave a gap of
        // 6.6.
        float stickW = box.Width * 0.15f;
        (float X, float Y, float Length, float Angle, bool Red)[] sticks = count switch
        {
            2 => [(0.5f, 0.26f, 0.42f, 0, false), (0.5f, 0.74f, 0.42f, 0, false)],
            3 => [(0.5f, 0.26f, 0.42f, 0, false), (0.28f, 0.74f, 0.42f, 0, false), (0.72f, 0.74f, 0.42f, 0, false)],
            4 => [(0.3f, 0.26f, 0.42f, 0, false), (0.7f, 0.26f, 0.42f, 0, false), (0.3f, 0.74f, 0.42f, 0, false), (0.7f, 0.74f, 0.42f, 0, false)],
            5 => [(0.2f, 0.26f, 0.42f, 0, false), (0.8f, 0.26f, 0.42f, 0, false), (0.5f, 0.5f, 0.42f, 0, true), (0.2f, 0.74f, 0.42f, 0, false), (0.8f, 0.74f, 0.42f, 0, false)],
            6 => [(0.2f, 0.26f, 0.42f, 0, false), (0.5f, 0.26f, 0.42f, 0, false), (0.8f, 0.26f, 0.42f, 0, false), (0.2f, 0.74f, 0.42f, 0, false), (0.5f, 0.74f, 0.42f, 0, false), (0.8f, 0.74f, 0.42f, 0, false)],
            7 => [(0.5f, 0.16f, 0.28f, 0, true), (0.2f, 0.5f, 0.28f, 0, false), (0.5f, 0.5f, 0.28f, 0, false), (0.8f, 0.5f, 0.28f, 0, false), (0.2f, 0.84f, 0.28f, 0, false), (0.5f, 0.84f, 0.28f, 0, false), (0.8f, 0.84f, 0.28f, 0, false)],
            8 => [(0.14f, 0.26f, 0.42f, -14, false), (0.38f, 0.26f, 0.42f, 14, false), (0.62f, 0.26f, 0.42f, -14, false), (0.86f, 0.26f, 0.42f, 14, false), (0.14f, 0.74f, 0.42f, 14, false), (0.38f, 0.74f, 0.42f, -14, false), (0.62f, 0.74f, 0.42f, 14, false), (0.86f, 0.74f, 0.42f, -14, false)],
            _ => [(0.2f, 0.16f, 0.28f, 0, true), (0.5f, 0.16f, 0.28f, 0, false), (0.8f, 0.16f, 0.28f, 0, true), (0.2f, 0.5f, 0.28f, 0, true), (0.5f, 0.5f, 0.28f, 0, false), (0.8f, 0.5f, 0.28f, 0, true), (0.2f, 0.84f, 0.28f, 0, true), (0.5f, 0.84f, 0.28f, 0, false), (0.8f, 0.84f, 0.28f, 0, true)],
        };
        // Eight puts four tilted sticks in a row, the upper row leaning as a W and the lower as an
        // M, so they are thinned from 12.6 to about 10.7 to keep clear of each other.
        var width = count == 8 ? stickW * 0.85f : stickW;
        foreach (var (x, y, length, angle, red) in sticks)
        {
            Stick(canvas, box.Left + (x * box.Width), box.Top + (y * box.Height), length * box.Height, width, angle, red ? style.Red : style.Green);
        }
        Index(canvas, count);
    }

    /// <summary>
    /// Works in a local frame with the stick's centre at the origin, which lets one upright drawing
    /// serve every angle. Each way out must call Restore, or the move and turn would carry over to
    /// whatever is drawn next.
    /// </summary>
    private void Stick(SKCanvas canvas, float cx, float cy, float length, float width, float degrees, SKColor color)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        var rect = new SKRect(-width / 2, -length / 2, width / 2, length / 2);
        if (style.Brush)
        {
            using var stroke = Stroke(color, width * 0.95f);
            stroke.StrokeCap = SKStrokeCap.Round;
            // The ends are pulled in by 0.3 of the width because the round caps add half the
            // stroke width again; the stroke still passes the nominal length by about 0.18 of the
            // width at each end.
            canvas.DrawLine(0, rect.Top + (width * 0.3f), 0, rect.Bottom - (width * 0.3f), stroke);
            using var node = Stroke(color, width * 0.3f);
            canvas.DrawLine(-width * 0.5f, 0, width * 0.5f, 0, node);
            canvas.Restore();
            return;
        }
        using var body = Fill(color);
        canvas.DrawRoundRect(rect, width * 0.45f, width * 0.45f, body);
        if (style.Flat)
        {
            // Plain bars with white gaps for the nodes.
            using var gap = Fill(SKColors.White);
            // A single band across the middle, twice the stick's width so that it cuts both sides
            // fully. It is painted white, not erased to transparent.
            canvas.DrawRect(-width, -width * 0.09f, 2 * width, width * 0.18f, gap);
            canvas.Restore();
            return;
        }
        using var light = Fill(SKColors.White.WithAlpha(style.Ornate ? (byte)110 : (byte)70));
        canvas.DrawRoundRect(new SKRect(-width * 0.18f, rect.Top + (width * 0.35f), width * 0.06f, rect.Bottom - (width * 0.35f)), width * 0.1f, width * 0.1f, light);
        using var node2 = Fill(Darker(color, 0.55f));
        foreach (var f in (float[])[0.02f, 0.5f, 0.98f])
        {
            var y = rect.Top + (f * length);
            // Keeps the end nodes, 0.16 of the width to either side of y, within the stick. For a
            // stick 46.2 long and 12.6 wide, the first node would sit 0.9 from the top and is
            // moved to 2.5. Math.Clamp throws if the length is under 0.4 of the width.
            y = Math.Clamp(y, rect.Top + (width * 0.2f), rect.Bottom - (width * 0.2f));
            canvas.DrawRoundRect(new SKRect(-width * 0.62f, y - (width * 0.16f), width * 0.62f, y + (width * 0.16f)), width * 0.14f, width * 0.14f, node2);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Offsets are written for a box 90 wide and scaled by s, which is 84 / 90 here. Parts painted
    /// later cover earlier ones, so the tail must come first and the eye after the head.
    /// </summary>
    private void Bird(SKCanvas canvas, SKRect box)
    {
        var cx = box.MidX;
        // The tail reaches about 43 above this point and the feet about 35 below, so moving it
        // down by 4 centres the whole bird.
        var cy = box.MidY + 4;
        var s = box.Width / 90f;
        // Tail feathers fanned up and to the left, body, wing, head with crest and beak, and legs.
        SKColor[] feathers = [style.Green, style.Blue, style.Red, style.Green, style.Blue];
        for (var k = 0; k < feathers.Length; k++)
        {
            canvas.Save();
            canvas.Translate(cx - (8 * s), cy + (4 * s));
            // The five feathers turn from -160 to -72 degrees in steps of 22. With y down,
            // negative angles point upward.
            canvas.RotateDegrees(-160 + (k * 22));
            using var feather = Fill(feathers[k]);
            canvas.DrawOval(26 * s, 0, 24 * s, 6 * s, feather);
            using var eye = Fill(style.Gold);
            canvas.DrawCircle(44 * s, 0, 3.2f * s, eye);
            canvas.Restore();
        }
        using var body = Fill(style.Green);
        canvas.DrawOval(cx + (6 * s), cy + (8 * s), 20 * s, 15 * s, body);
        using var wing = Fill(style.Blue);
        canvas.Save();
        canvas.Translate(cx + (4 * s), cy + (8 * s));
        canvas.RotateDegrees(-20);
        canvas.DrawOval(0, 0, 13 * s, 7 * s, wing);
        canvas.Restore();
        using var neck = Fill(style.Green);
        canvas.DrawOval(cx + (20 * s), cy - (10 * s), 7 * s, 13 * s, neck);
        using var head = Fill(style.Red);
        canvas.DrawCircle(cx + (24 * s), cy - (24 * s), 8 * s, head);
        using var white = Fill(SKColors.White);
        canvas.DrawCircle(cx + (26 * s), cy - (26 * s), 2.4f * s, white);
        using var ink = Fill(style.Ink);
        canvas.DrawCircle(cx + (26.5f * s), cy - (26 * s), 1.2f * s, ink);
        using var beak = Fill(style.Gold);
        using (var path = new SKPathBuilder())
        {
            // The beak's base lies 1 unit inside the head's right edge (24 + 8 = 32), so no gap
            // shows between them.
            path.MoveTo(cx + (31 * s), cy - (26 * s));
            path.LineTo(cx + (41 * s), cy - (22 * s));
            path.LineTo(cx + (31 * s), cy - (20 * s));
            path.Close();
            DrawPath(canvas, path, beak);
        }
        using var crest = Stroke(style.Red, 2.2f * s);
        crest.StrokeCap = SKStrokeCap.Round;
        for (var k = 0; k < 3; k++)
        {
            canvas.DrawLine(cx + (22 * s), cy - (31 * s), cx + ((16 + (k * 5)) * s), cy - (41 * s), crest);
        }
        using var legs = Stroke(style.Red, 2.4f * s);
        legs.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(cx + (2 * s), cy + (21 * s), cx - (2 * s), cy + (36 * s), legs);
        canvas.DrawLine(cx + (12 * s), cy + (21 * s), cx + (14 * s), cy + (36 * s), legs);
        canvas.DrawLine(cx - (8 * s), cy + (36 * s), cx + (22 * s), cy + (36 * s), legs);
    }

    // ---- characters, winds, dragons -----------------------------------------------------------------

    private void Character(SKCanvas canvas, int number)
    {
        // In the bold layout the numeral is a Latin digit, while the other styles use the Chinese
        // one and repeat the count in the corner index.
        if (style.Bold)
        {
            BigNumeral(canvas, number, style.Ink);
            Glyph(canvas, "萬", W / 2, H * 0.74f, 52, style.Red);
            return;
        }
        Glyph(canvas, Numerals[number - 1], W / 2, H * 0.29f, 50, style.Ink);
        Glyph(canvas, "萬", W / 2, H * 0.7f, 58, style.Red);
        Index(canvas, number);
    }

    private void Wind(SKCanvas canvas, int wind)
    {
        if (style.Bold)
        {
            Latin(canvas, WindLetters[wind], W / 2, H * 0.33f, 64, style.Ink);
            Glyph(canvas, Winds[wind], W / 2, H * 0.75f, 46, style.Blue);
            return;
        }
        Glyph(canvas, Winds[wind], W / 2, H * 0.53f, 76, style.Ink);
        // Reached only in the non-bold layouts, as the bold one already shows the letter large.
        if (style.CornerIndex)
        {
            Latin(canvas, WindLetters[wind], 15, 15, 17, style.Red);
        }
    }

    private void WhiteDragon(SKCanvas canvas)
    {
        var rect = new SKRect(16, 20, W - 16, H - 20);
        if (style.Bold)
        {
            using var thick = Stroke(style.Blue, 10);
            canvas.DrawRoundRect(rect, 6, 6, thick);
            return;
        }
        using var outer = Stroke(style.Blue, style.Brush ? 5 : 4.5f);
        canvas.DrawRoundRect(rect, 4, 4, outer);
        // A negative inflate shrinks the frame by 8 on each side. With the strokes of 4.5 and 2,
        // that leaves 4.75 clear between the two frames.
        rect.Inflate(-8, -8);
        using var inner = Stroke(style.Blue, 2);
        if (style.Ornate)
        {
            inner.PathEffect = SKPathEffect.CreateDash([6, 4], 0);
        }
        canvas.DrawRoundRect(rect, 2, 2, inner);
    }

    // ---- seasons and plants ---------------------------------------------------------------------------

    private void Flower(SKCanvas canvas, int which, bool seasons)
    {
        // which runs from 0 to 3 and selects the glyph, the colour and the motif together; the
        // number shown is which + 1.
        var glyphs = seasons ? SeasonGlyphs : PlantGlyphs;
        SKColor[] colors = seasons
            ? [style.Green, style.Red, style.Gold, style.Blue]
            : [style.Red, style.Purple, style.Gold, style.Green];
        var color = colors[which];
        if (style.Bold)
        {
            BigNumeral(canvas, which + 1, color);
            Glyph(canvas, glyphs[which], W / 2, H * 0.74f, 50, seasons ? style.Ink : style.Purple);
            return;
        }
        Motif(canvas, which, seasons, W / 2, H * 0.34f, 28, color);
        Glyph(canvas, glyphs[which], W / 2, H * 0.76f, 44, seasons ? style.Ink : style.Purple);
        // Drawn in the upper right corner whatever CornerIndex says, since the motif and glyph
        // alone do not give the flower's number.
        Latin(canvas, (which + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), W - 14, 15, 17, color);
    }

    /// <summary>
    /// r is the outer reach that the shapes are sized by. The cases are tried in order, so (true,
    /// _) means only the last season and default only the last plant.
    /// </summary>
    private void Motif(SKCanvas canvas, int which, bool seasons, float cx, float cy, float r, SKColor color)
    {
        using var fill = Fill(color);
        using var line = Stroke(color, 3f);
        line.StrokeCap = SKStrokeCap.Round;
        using var centre = Fill(style.Gold);
        switch (seasons, which)
        {
            case (true, 0) or (false, 0):
                // Five-petalled blossom.
                for (var k = 0; k < 5; k++)
                {
                    // Subtracting a quarter turn puts the first petal at the top. The petals
                    // overlap each other but leave the middle 0.13r open, which the heart of 0.28r
                    // covers.
                    var a = (k * 2 * MathF.PI / 5) - (MathF.PI / 2);
                    canvas.DrawCircle(cx + (MathF.Cos(a) * r * 0.55f), cy + (MathF.Sin(a) * r * 0.55f), r * 0.42f, fill);
                }
                using (var heart = Fill(seasons ? style.Gold : SKColors.White))
                {
                    canvas.DrawCircle(cx, cy, r * 0.28f, heart);
                }
                break;
            case (true, 1):
                // Sun with rays.
                canvas.DrawCircle(cx, cy, r * 0.5f, fill);
                for (var k = 0; k < 12; k++)
                {
                    var a = k * MathF.PI / 6;
                    canvas.DrawLine(cx + (MathF.Cos(a) * r * 0.68f), cy + (MathF.Sin(a) * r * 0.68f), cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r), line);
                }
                break;
            case (true, 2):
                // A leaf on its stem.
                using (var path = new SKPathBuilder())
                {
                    path.MoveTo(cx - (r * 0.8f), cy + (r * 0.8f));
                    path.CubicTo(cx - (r * 0.9f), cy - (r * 0.5f), cx + (r * 0.2f), cy - (r * 1f), cx + (r * 0.9f), cy - (r * 0.9f));
                    // The second curve ends where the first began, so the outline is closed
                    // without a call to Close.
                    path.CubicTo(cx + (r * 0.9f), cy - (r * 0.1f), cx + (r * 0.4f), cy + (r * 0.9f), cx - (r * 0.8f), cy + (r * 0.8f));
                    DrawPath(canvas, path, fill);
                }
                using (var vein = Stroke(SKColors.White.WithAlpha(200), 1.6f))
                {
                    canvas.DrawLine(cx - (r * 0.7f), cy + (r * 0.7f), cx + (r * 0.7f), cy - (r * 0.7f), vein);
                }
                break;
            case (true, _):
                // Snowflake.
                for (var k = 0; k < 6; k++)
                {
                    var a = k * MathF.PI / 3;
                    var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
                    canvas.DrawLine(cx, cy, cx + (dx * r), cy + (dy * r), line);
                    // The side twigs leave each arm at 0.6r, half a radian (about 29 degrees) to
                    // either side, and end about 0.9r out, inside the arm's tip.
                    var (bx, by) = (cx + (dx * r * 0.6f), cy + (dy * r * 0.6f));
                    foreach (var t in (float[])[0.5f, -0.5f])
                    {
                        var b = a + t;
                        canvas.DrawLine(bx, by, bx + (MathF.Cos(b) * r * 0.35f), by + (MathF.Sin(b) * r * 0.35f), line);
                    }
                }
                break;
            case (false, 1):
                // Orchid: three long petals and two short ones.
                foreach (var (deg, length) in ((float, float)[])[(-90, 1f), (-20, 0.85f), (-160, 0.85f), (50, 0.55f), (130, 0.55f)])
                {
                    canvas.Save();
                    canvas.Translate(cx, cy);
                    canvas.RotateDegrees(deg);
                    // Centre offset and long radius are equal, so each petal starts at the
                    // flower's centre and reaches exactly length * r.
                    canvas.DrawOval(r * 0.5f * length, 0, r * 0.5f * length, r * 0.2f, fill);
                    canvas.Restore();
                }
                canvas.DrawCircle(cx, cy, r * 0.16f, centre);
                break;
            case (false, 2):
                // Chrysanthemum: a dense ring of narrow petals.
                for (var k = 0; k < 16; k++)
                {
                    canvas.Save();
                    canvas.Translate(cx, cy);
                    canvas.RotateDegrees(k * 22.5f);
                    // Petals run from 0.1r to r, and 16 steps of 22.5 degrees make a full turn.
                    // The darker heart then hides their crowded inner ends.
                    canvas.DrawOval(r * 0.55f, 0, r * 0.45f, r * 0.12f, fill);
                    canvas.Restore();
                }
                using (var heart = Fill(Darker(color, 0.7f)))
                {
                    canvas.DrawCircle(cx, cy, r * 0.3f, heart);
                }
                break;
            default:
                // Bamboo shoot with leaves.
                Stick(canvas, cx - (r * 0.3f), cy, r * 2f, r * 0.3f, 0, color);
                foreach (var deg in (float[])[-35, 25, -60])
                {
                    canvas.Save();
                    canvas.Translate(cx - (r * 0.2f), cy - (r * 0.3f));
                    canvas.RotateDegrees(deg);
                    // Each leaf starts close to the shared point on the stem and reaches 1.15r
                    // from it, in the direction set by the rotation.
                    canvas.DrawOval(r * 0.6f, 0, r * 0.55f, r * 0.14f, fill);
                    canvas.Restore();
                }
                break;
        }
    }

    // ---- the high-contrast layout ---------------------------------------------------------------------

    /// <summary>The large numeral above one large suit mark: the count is read from the numeral, the suit from the mark.</summary>
    private void BoldSuit(SKCanvas canvas, int number, Action<SKCanvas, float, float, float> mark)
    {
        BigNumeral(canvas, number, style.Ink);
        // The mark is centred at about 98 of 132 with a radius of 26, so it ends near 124. The
        // delegate must stay within that radius to keep clear of the numeral and the lower edge.
        mark(canvas, W / 2, H * 0.74f, 26f);
    }

    private void BigNumeral(SKCanvas canvas, int number, SKColor color) =>
        Latin(canvas, number.ToString(System.Globalization.CultureInfo.InvariantCulture), W / 2, H * 0.3f, 66, color);

    // ---- helpers ------------------------------------------------------------------------------------------

    private void Index(SKCanvas canvas, int number)
    {
        if (style.CornerIndex)
        {
            Latin(canvas, number.ToString(System.Globalization.CultureInfo.InvariantCulture), 11, 12, 13, style.Ink.WithAlpha(200));
        }
    }

    /// <summary>
    /// Two units more are taken at top and bottom than at the sides: an inset of 9 gives 9 to 93
    /// across and 11 to 121 down, a box of 84 by 110.
    /// </summary>
    private static SKRect ContentBox(float inset) => new(inset, inset + 2, W - inset, H - inset - 2);

    private void Glyph(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color) =>
        Text(canvas, text, style.Glyphs, cx, cy, size, color);

    /// <summary>
    /// Digits and letters come from the same typeface as the Chinese glyphs, so Glyphs must contain
    /// both.
    /// </summary>
    private void Latin(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color) =>
        Text(canvas, text, style.Glyphs, cx, cy, size, color);

    /// <summary>Text centred on its ink, so every glyph sits in the middle whatever its shape.</summary>
    public static void Text(SKCanvas canvas, string text, SKTypeface typeface, float cx, float cy, float size, SKColor color)
    {
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = Fill(color);
        // The bounds are relative to the text origin on the baseline, with y down. Ink from -20 to
        // 4 has its middle at -8, so the baseline is put at cy + 8 and the ink is centred on cy.
        font.MeasureText(text, out var bounds, paint);
        canvas.DrawText(text, cx - bounds.MidX, cy - bounds.MidY, SKTextAlign.Left, font, paint);
    }

    /// <summary>Draws the shape built so far; SkiaSharp's paths are built by a builder and drawn once detached.</summary>
    public static void DrawPath(SKCanvas canvas, SKPathBuilder shape, SKPaint paint)
    {
        // Detach hands the outline over and leaves the builder empty, so a shape is drawn once per
        // build. The path is disposed here; the builder stays the caller's to dispose.
        using var path = shape.Detach();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Returns a new paint on each call, which the caller owns and must dispose.
    /// </summary>
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The stroke lies half inside and half outside the shape's line, so a shape that must stay
    /// within a limit has to be inset by half the width.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Scales the three colour channels and keeps alpha. The cast drops the fraction, so 255 * 0.55
    /// = 140.25 becomes 140. Keep f between 0 and 1, as a larger factor can pass what a byte holds.
    /// </summary>
    public static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
}
