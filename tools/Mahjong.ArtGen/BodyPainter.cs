using Mahjong.Content.TileSets;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// Draws a tile body in world units (canvas scaled by pixels per unit, y down): a soft shadow to the lower
/// right, the edge the tile's thickness shows below and to the right of the top surface (two bands, as a tile
/// of bone on a darker back), and the top surface with a faint bevel and outline.
/// </summary>
internal static class BodyPainter
{
    private const float Corner = 3.2f;

    /// <summary>The top surface in picture units (y down).</summary>
    public static SKRect Top => new(
        -TileSetCatalog.TopHalfSize.X - TileSetCatalog.BodyLeft,
        TileSetCatalog.BodyTop - TileSetCatalog.TopHalfSize.Y,
        TileSetCatalog.TopHalfSize.X - TileSetCatalog.BodyLeft,
        TileSetCatalog.BodyTop + TileSetCatalog.TopHalfSize.Y);

    public static void Draw(SKCanvas canvas, FaceStyle style)
    {
        var top = Top;
        var depth = TileSetCatalog.EdgeDepth;
        var shadowRect = top;
        shadowRect.Offset(depth + 1.2f, depth + 1.8f);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f) })
        {
            canvas.DrawRoundRect(shadowRect, Corner, Corner, shadow);
        }
        // The edge: the top surface swept down and to the right, back colour first, then the band under the top.
        const int Steps = 24;
        for (var i = Steps; i >= 1; i--)
        {
            var t = i / (float)Steps;
            var rect = top;
            rect.Offset(depth * t, depth * t);
            var color = t > style.UpperBand ? style.EdgeLower : style.EdgeUpper;
            // Each band is lit a little more toward the top surface, so the edge reads as rounded.
            var shade = t > style.UpperBand ? 0.82f + (0.18f * (1f - t)) : 0.9f + (0.1f * (1f - (t / style.UpperBand)));
            using var paint = FacePainter.Fill(FacePainter.Darker(color, shade));
            canvas.DrawRoundRect(rect, Corner, Corner, paint);
        }
        var back = top;
        back.Offset(depth, depth);
        using (var seam = FacePainter.Stroke(FacePainter.Darker(style.EdgeLower, 0.6f), 0.35f))
        {
            canvas.DrawRoundRect(back, Corner, Corner, seam);
        }
        using (var surface = new SKPaint { IsAntialias = true })
        {
            surface.Shader = SKShader.CreateLinearGradient(new SKPoint(top.Left, top.Top), new SKPoint(top.Right, top.Bottom), [style.TopLight, style.TopDark], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(top, Corner, Corner, surface);
        }
        var bevel = top;
        bevel.Inflate(-0.9f, -0.9f);
        using (var light = FacePainter.Stroke(SKColors.White.WithAlpha(150), 0.7f))
        {
            canvas.DrawRoundRect(bevel, Corner - 0.8f, Corner - 0.8f, light);
        }
        var outline = top;
        outline.Inflate(-style.OutlineWidth / 2, -style.OutlineWidth / 2);
        using (var line = FacePainter.Stroke(style.Outline, style.OutlineWidth))
        {
            canvas.DrawRoundRect(outline, Corner, Corner, line);
        }
    }

    /// <summary>The centre of the top surface in picture units: where a face is drawn.</summary>
    public static SKPoint FaceCentre => new(Top.MidX, Top.MidY);
}
