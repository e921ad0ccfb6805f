using Mahjong.Content.TileSets;
using Mahjong.Content.Tutorial;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// The hint halo: a soft gold glow just outside a tile's outline (its top surface and the edge below and to the
/// right), a bright gold line round the top surface and the faintest warm wash over it, so the face stays
/// readable and the neighbours' faces are touched only by the glow's faint end.
/// </summary>
internal static class HintGlowPainter
{
    private const float Corner = 3.2f;
    private static readonly SKColor Halo = new(0xff, 0xc2, 0x2a);
    private static readonly SKColor Rim = new(0xff, 0xd8, 0x4a);
    private static readonly SKColor Wash = new(0xff, 0xd4, 0x50, 0x40);

    public static void Write(string artFolder)
    {
        using var glow = Glow();
        Png.Write(glow, Path.Combine(artFolder, HintEffects.GlowPath));
    }

    /// <summary>The halo in world units, the top surface's centre at the picture's pivot.</summary>
    public static SKSurface Glow()
    {
        var surface = TileSetWriter.Surface(HintEffects.GlowWidth, HintEffects.GlowHeight);
        var canvas = surface.Canvas;
        canvas.Scale(TileSetCatalog.PixelsPerUnit);
        var half = TileSetCatalog.TopHalfSize;
        var top = new SKRect(-HintEffects.GlowLeft - half.X, HintEffects.GlowTop - half.Y, -HintEffects.GlowLeft + half.X, HintEffects.GlowTop + half.Y);
        using var outline = Outline(top);

        // The glow stands out from the whole outline and fades to nothing within the picture's reach.
        canvas.Save();
        canvas.ClipPath(outline, SKClipOperation.Difference, antialias: true);
        using (var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 4f, Color = Halo, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) })
        {
            canvas.DrawPath(outline, halo);
        }
        canvas.Restore();
        using (var wash = FacePainter.Fill(Wash))
        {
            canvas.DrawRoundRect(top, Corner, Corner, wash);
        }
        var line = top;
        line.Inflate(-1.1f, -1.1f);
        using (var rim = FacePainter.Stroke(Rim, 2.2f))
        {
            canvas.DrawRoundRect(line, Corner - 0.5f, Corner - 0.5f, rim);
        }
        return surface;
    }

    // The top surface swept down and to the right by the edge's depth, as the tile body shows it.
    private static SKPath Outline(SKRect top)
    {
        const int Steps = 8;
        using var union = new SKPath.OpBuilder();
        for (var i = 0; i <= Steps; i++)
        {
            var rect = top;
            var t = TileSetCatalog.EdgeDepth * i / Steps;
            rect.Offset(t, t);
            using var step = new SKPathBuilder();
            step.AddRoundRect(new SKRoundRect(rect, Corner, Corner));
            using var shape = step.Detach();
            union.Add(shape, SKPathOp.Union);
        }
        var outline = new SKPath();
        union.Resolve(outline);
        return outline;
    }
}
