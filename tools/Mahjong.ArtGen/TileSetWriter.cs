/*
 * Draws a tile set's pictures into PNG files under the art folder, and offers whole-tile drawing
 * to the title pictures as well. Write makes the atlas, body and overlay, then passes the same
 * painter to WriteSheet for the contact sheet. WriteSelection stands apart because its one glow
 * picture needs no style. FacePainter draws in atlas pixels and BodyPainter in tile units, so the
 * canvas is scaled up for the body and back down for the face.
 */
using System.Globalization;
using Mahjong.Content.TileSets;
using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>Writes one tile set's pictures (face atlas, body, overlay) and its contact sheet.</summary>
internal static class TileSetWriter
{
    public static void Write(TileSetInfo set, FaceStyle style, string artFolder, SKTypeface labels)
    {
        var folder = Path.Combine(artFolder, "tilesets", set.Folder);
        var painter = new FacePainter(style);
        using (var atlas = Surface(TileSetCatalog.AtlasWidth, TileSetCatalog.AtlasHeight))
        {
            // The loop index is both the face to paint and its place in the atlas, so the order of
            // FaceNames decides where a face lands.
            for (var i = 0; i < TileSetCatalog.FaceNames.Count; i++)
            {
                var (x, y) = TileSetCatalog.FaceOrigin(i);
                atlas.Canvas.Save();
                atlas.Canvas.Translate(x, y);
                // The clip is set after the translation, so it is this face's own cell; without it
                // a stroke or glyph that runs over would mark the neighbouring face. Restore drops
                // both together.
                atlas.Canvas.ClipRect(new SKRect(0, 0, TileSetCatalog.FaceWidth, TileSetCatalog.FaceHeight));
                painter.Draw(atlas.Canvas, i);
                atlas.Canvas.Restore();
            }
            Png.Write(atlas, Path.Combine(folder, "faces.png"));
        }
        using (var body = Surface(TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight))
        {
            // BodyPainter measures in tile units, so the canvas takes on the pixel scale here.
            body.Canvas.Scale(TileSetCatalog.PixelsPerUnit);
            BodyPainter.Draw(body.Canvas, style);
            Png.Write(body, Path.Combine(folder, "body.png"));
        }
        using (var overlay = Surface(TileSetCatalog.FaceWidth, TileSetCatalog.FaceHeight))
        {
            // A faint inset panel under the face, for templates that show one.
            using var paint = new SKPaint { IsAntialias = true };
            // The tint runs from clear at the top to alpha 150 of 255 at the bottom edge.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, TileSetCatalog.FaceHeight), [style.OverlayTint.WithAlpha(0), style.OverlayTint.WithAlpha(150)], SKShaderTileMode.Clamp);
            overlay.Canvas.DrawRoundRect(new SKRect(2, 2, TileSetCatalog.FaceWidth - 2, TileSetCatalog.FaceHeight - 2), 8, 8, paint);
            Png.Write(overlay, Path.Combine(folder, "overlay.png"));
        }
        WriteSheet(set, style, painter, Path.Combine(artFolder, "sheets", "tileset-" + set.Folder + ".png"), labels);
    }

    /// <summary>The selection glow: a bright rim and a faint wash over the top surface, white so the overlay's colour tints it.</summary>
    public static void WriteSelection(string artFolder)
    {
        using var surface = Surface(TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight);
        surface.Canvas.Scale(TileSetCatalog.PixelsPerUnit);
        DrawSelection(surface.Canvas);
        Png.Write(surface, Path.Combine(artFolder, TileSetCatalog.SelectionPath));
    }

    private static void DrawSelection(SKCanvas canvas)
    {
        // Three layers over the same top surface, in this order: the blurred glow, a wash at alpha
        // 110 and the sharp rim last, so that nothing veils it.
        var top = BodyPainter.Top;
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, Color = SKColors.White, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.9f) })
        {
            canvas.DrawRoundRect(top, 3.2f, 3.2f, glow);
        }
        using (var wash = FacePainter.Fill(SKColors.White.WithAlpha(110)))
        {
            canvas.DrawRoundRect(top, 3.2f, 3.2f, wash);
        }
        using (var rim = FacePainter.Stroke(SKColors.White, 1.1f))
        {
            // SKRect is a struct, so only this copy shrinks. Pulling it in by 0.6 keeps the 1.1
            // wide stroke, which reaches 0.55 outwards, inside the top surface.
            var inner = top;
            inner.Inflate(-0.6f, -0.6f);
            canvas.DrawRoundRect(inner, 2.8f, 2.8f, rim);
        }
    }

    /// <summary>A whole tile (body and face) at <paramref name="scale"/> pixels per unit, top-left of the picture at the canvas origin.</summary>
    public static void DrawTile(SKCanvas canvas, FaceStyle style, FacePainter painter, int face, float scale, float padding, bool darkened = false, bool selected = false)
    {
        canvas.Save();
        if (darkened)
        {
            // The blocked tint of the tile template, multiplied over body and face.
            using var dark = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(140, 140, 140), SKBlendMode.Modulate) };
            // The layer gathers body and face and is tinted as a whole when it is restored. It
            // adds a second entry to the canvas stack, hence the extra Restore at the end for
            // darkened tiles.
            canvas.SaveLayer(dark);
        }
        canvas.Scale(scale);
        if (selected)
        {
            // The selected look: the body tinted by the pulsation's light green, the glow in the overlay's colour.
            using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(217, 255, 217), SKBlendMode.Modulate) };
            // The tint has a layer of its own, closed before the glow and the face are drawn, so
            // the face keeps its true colours.
            canvas.SaveLayer(tint);
            BodyPainter.Draw(canvas, style);
            canvas.Restore();
            using var glow = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(153, 255, 153, 128), SKBlendMode.Modulate) };
            canvas.SaveLayer(glow);
            DrawSelection(canvas);
            canvas.Restore();
        }
        else
        {
            BodyPainter.Draw(canvas, style);
        }
        var centre = BodyPainter.FaceCentre;
        // The face is fitted into the face area with the set's padding, as the tile template does.
        var pictureWidth = TileSetCatalog.FaceWidth / TileSetCatalog.PixelsPerUnit;
        var pictureHeight = TileSetCatalog.FaceHeight / TileSetCatalog.PixelsPerUnit;
        // The face area is 34 by 44 units, and the smaller ratio wins so that the picture fits
        // both ways undistorted. Dividing by PixelsPerUnit turns atlas pixels into units: an
        // unpadded picture of exactly 34 by 44 units gives a ratio of 1, so one atlas pixel covers
        // 1 / PixelsPerUnit of a unit.
        var k = MathF.Min(34f / (padding + pictureWidth), 44f / (padding + pictureHeight)) / TileSetCatalog.PixelsPerUnit;
        canvas.Translate(centre.X, centre.Y);
        canvas.Scale(k);
        // Runs after the scaling, so the shift is in atlas pixels and puts the middle of the face
        // on the face centre.
        canvas.Translate(-TileSetCatalog.FaceWidth / 2f, -TileSetCatalog.FaceHeight / 2f);
        painter.Draw(canvas, face);
        if (darkened)
        {
            canvas.Restore();
        }
        canvas.Restore();
    }

    private static void WriteSheet(TileSetInfo set, FaceStyle style, FacePainter painter, string path, SKTypeface labels)
    {
        const float Scale = 2.4f;
        // At scale 2.4 a cell is 96 + 14 = 110 pixels wide and 120 + 30 = 150 high, which makes
        // the sheet 1030 by 1000.
        var cellW = (int)(40 * Scale) + 14;
        var cellH = (int)(50 * Scale) + 30;
        var columns = 9;
        var rows = 5 + 1;
        var width = (columns * cellW) + 40;
        var height = (rows * cellH) + 100;
        using var surface = Surface(width, height);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2c, 0x4a, 0x3e));
        FacePainter.Text(canvas, set.ResourceName + "  " + set.Title, labels, width / 2f, 30, 26, SKColors.White);
        var order = Enumerable.Range(0, 42).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            // The first 27 faces fill three rows of nine and the other 15 carry on in rows 3 and
            // 4. Face 38, for example, has 38 - 27 = 11 and so stands in column 2 of row 4.
            var column = i < 27 ? i % 9 : (i - 27) % 9;
            var row = i < 27 ? i / 9 : 3 + ((i - 27) / 9);
            var x = 20 + (column * cellW);
            var y = 60 + (row * cellH);
            canvas.Save();
            canvas.Translate(x - (Scale * 2), y - (Scale * 1));
            DrawTile(canvas, style, painter, order[i], Scale, set.PaddingPixels);
            canvas.Restore();
            // Faces 34 to 41 form two groups of four, numbered 1 to 4 in each: 37 gets 4 and 38
            // starts again at 1.
            var label = TileSetCatalog.FaceNames[order[i]] + (i >= 34 ? " " + (((i - 34) % 4) + 1).ToString(CultureInfo.InvariantCulture) : "");
            FacePainter.Text(canvas, label, labels, x + (20 * Scale), y + (50 * Scale) + 18, 13, SKColors.White.WithAlpha(220));
        }
        // A stack of three and a free and a blocked tile, as the board shows them.
        var baseX = 20 + (1 * cellW);
        var baseY = 60 + (5 * cellH) + 10;
        for (var layer = 0; layer < 3; layer++)
        {
            canvas.Save();
            // Each layer moves 4 units, or 9.6 pixels, up and left. The lowest is drawn first so
            // that the higher ones cover it.
            canvas.Translate(baseX - (layer * 4 * Scale), baseY - (layer * 4 * Scale));
            DrawTile(canvas, style, painter, 31 + layer, Scale, set.PaddingPixels);
            canvas.Restore();
        }
        canvas.Save();
        canvas.Translate(baseX + cellW + 10, baseY);
        // Face 9 is drawn three times, so the state is all that differs between them.
        DrawTile(canvas, style, painter, 9, Scale, set.PaddingPixels);
        canvas.Restore();
        canvas.Save();
        canvas.Translate(baseX + (2 * cellW) + 10, baseY);
        DrawTile(canvas, style, painter, 9, Scale, set.PaddingPixels, selected: true);
        canvas.Restore();
        canvas.Save();
        canvas.Translate(baseX + (3 * cellW) + 10, baseY);
        DrawTile(canvas, style, painter, 9, Scale, set.PaddingPixels, darkened: true);
        canvas.Restore();
        FacePainter.Text(canvas, "stacked · free · selected · blocked", labels, baseX + (2 * cellW), baseY + (50 * Scale) + 22, 13, SKColors.White.WithAlpha(220));
        Png.Write(surface, path);
    }

    /// <summary>
    /// The caller owns the surface and disposes it. Clearing leaves whatever is not painted
    /// transparent in the PNG.
    /// </summary>
    public static SKSurface Surface(int width, int height)
    {
        var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }
}
