using SkiaSharp;

namespace Mahjong.Rendering.Skia.Thumbnails;

/// <summary>
/// Draws a small picture of a board from its tile placements: tiles as raised blocks, each layer a little up
/// and to the left of the one below (as the board stacks them), fitted and centred in the picture.
/// </summary>
public static class BoardThumbnailRenderer
{
    /// <summary>How far a layer sits up and left of the one below, in tile widths.</summary>
    private const float LayerShift = 0.2f;

    /// <summary>Thickness of a tile's visible side, in tile widths.</summary>
    private const float SideDepth = 0.16f;

    public static SKImage Render(IReadOnlyList<TilePlacement> tiles, ThumbnailStyle? style = null)
    {
        style ??= ThumbnailStyle.Default;
        var info = new SKImageInfo(style.Width, style.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        if (tiles.Count > 0)
        {
            Draw(canvas, tiles, style);
        }
        return surface.Snapshot();
    }

    public static byte[] RenderPng(IReadOnlyList<TilePlacement> tiles, ThumbnailStyle? style = null)
    {
        using var image = Render(tiles, style);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Draw(SKCanvas canvas, IReadOnlyList<TilePlacement> tiles, ThumbnailStyle style)
    {
        // Work in tile widths: a tile is 1 wide and TileAspect high; a half-tile cell is half of that.
        var h = style.TileAspect;
        var shiftX = LayerShift;
        var shiftY = LayerShift * h * 0.75f;
        float Left(TilePlacement t) => (t.Column * 0.5f) - (t.Layer * shiftX);
        float Top(TilePlacement t) => (t.Row * 0.5f * h) - (t.Layer * shiftY);

        var minX = tiles.Min(Left);
        var minY = tiles.Min(Top);
        var maxX = tiles.Max(t => Left(t) + 1 + SideDepth);
        var maxY = tiles.Max(t => Top(t) + h + SideDepth);
        var scale = Math.Min((style.Width - (2 * style.Margin)) / (maxX - minX), (style.Height - (2 * style.Margin)) / (maxY - minY));
        var offsetX = ((style.Width - ((maxX - minX) * scale)) / 2) - (minX * scale);
        var offsetY = ((style.Height - ((maxY - minY) * scale)) / 2) - (minY * scale);

        var topLayer = tiles.Max(t => t.Layer);
        var radius = Math.Max(0.5f, 0.12f * scale);
        var stroke = Math.Clamp(0.05f * scale, 0.5f, 1.5f);
        using var side = new SKPaint { Color = style.Side, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var face = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var outline = new SKPaint { Color = style.Outline, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };

        // Lower layers first; within a layer top to bottom and left to right, so each tile hides the sides of
        // the tiles behind it.
        foreach (var t in tiles.OrderBy(t => t.Layer).ThenBy(t => t.Row).ThenBy(t => t.Column))
        {
            var x = offsetX + (Left(t) * scale);
            var y = offsetY + (Top(t) * scale);
            var w = scale;
            var height = h * scale;
            var depth = SideDepth * scale;
            var body = new SKRect(x, y, x + w + depth, y + height + depth);
            canvas.DrawRoundRect(body, radius, radius, side);
            canvas.DrawRoundRect(body, radius, radius, outline);
            var front = new SKRect(x, y, x + w, y + height);
            face.Color = Blend(style.Face, style.TopFace, topLayer == 0 ? 0 : (float)t.Layer / topLayer);
            canvas.DrawRoundRect(front, radius, radius, face);
            canvas.DrawRoundRect(front, radius, radius, outline);
        }
    }

    private static SKColor Blend(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));
}
