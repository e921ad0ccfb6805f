using Mahjong.Content.Art;
using Mahjong.Content.TileSets;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// The keyboard focus marks: a gold frame around a tile's top surface and a gold ring for round buttons, each
/// edged in dark brown so it reads on the pale tiles and on every background alike.
/// </summary>
internal static class FocusPainter
{
    private static readonly SKColor Gold = new(0xff, 0xc4, 0x2e);
    private static readonly SKColor Light = new(0xff, 0xf1, 0xb8);
    private static readonly SKColor Edge = new(0x3a, 0x22, 0x00, 0xd8);

    public static void WriteAll(string artFolder)
    {
        using (var frame = TileFrame())
        {
            Png.Write(frame, Path.Combine(artFolder, FocusMarkers.TilePath));
        }
        using var ring = Ring();
        Png.Write(ring, Path.Combine(artFolder, FocusMarkers.RingPath));
    }

    /// <summary>The tile frame, in world units with the top surface's centre in the middle of the picture.</summary>
    public static SKSurface TileFrame()
    {
        var surface = TileSetWriter.Surface(FocusMarkers.TileFrameWidth, FocusMarkers.TileFrameHeight);
        var canvas = surface.Canvas;
        canvas.Scale(TileSetCatalog.PixelsPerUnit);
        var half = TileSetCatalog.TopHalfSize + new System.Numerics.Vector2(FocusMarkers.TileFrameMargin);
        var centre = FocusMarkers.TileFrameSize / 2f;
        var rect = new SKRect(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);
        Rim(canvas, rect, 5f, 1f);
        return surface;
    }

    /// <summary>The ring for round buttons, at two pixels per interface point.</summary>
    public static SKSurface Ring()
    {
        var surface = TileSetWriter.Surface(FocusMarkers.RingPixels, FocusMarkers.RingPixels);
        const float Inset = 10f;
        var rect = new SKRect(Inset, Inset, FocusMarkers.RingPixels - Inset, FocusMarkers.RingPixels - Inset);
        Rim(surface.Canvas, rect, rect.Width / 2f, 3.2f);
        return surface;
    }

    // A soft dark halo, a dark edge, the gold band and a light line inside it; unit is the band's scale.
    private static void Rim(SKCanvas canvas, SKRect rect, float radius, float unit)
    {
        using (var halo = FacePainter.Stroke(Edge.WithAlpha(110), 5.2f * unit))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f * unit);
            canvas.DrawRoundRect(rect, radius, radius, halo);
        }
        using (var edge = FacePainter.Stroke(Edge, 3.8f * unit))
        {
            canvas.DrawRoundRect(rect, radius, radius, edge);
        }
        using (var band = FacePainter.Stroke(Gold, 2.4f * unit))
        {
            canvas.DrawRoundRect(rect, radius, radius, band);
        }
        using var line = FacePainter.Stroke(Light, 0.7f * unit);
        var inner = rect;
        inner.Inflate(-0.45f * unit, -0.45f * unit);
        canvas.DrawRoundRect(inner, radius - (0.45f * unit), radius - (0.45f * unit), line);
    }
}
