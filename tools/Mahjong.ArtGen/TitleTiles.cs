using Mahjong.Content.Art;
using Mahjong.Content.TileSets;

namespace Mahjong.ArtGen;

/// <summary>The title screen's strip of tile pictures: whole tiles of the classic set, drawn at twice the board's size.</summary>
internal static class TitleTiles
{
    // One dot, the bird, red dragon, green dragon, east wind, plum.
    private static readonly int[] Faces = [9, 0, 31, 32, 27, 38];

    public static void Write(FaceStyle style, string artFolder)
    {
        var painter = new FacePainter(style);
        var scale = 2f * TileSetCatalog.PixelsPerUnit;
        for (var i = 0; i < InterfacePictures.TitleTileCount; i++)
        {
            using var surface = TileSetWriter.Surface((int)(TileSetCatalog.BodyWidth * 2f), (int)(TileSetCatalog.BodyHeight * 2f));
            TileSetWriter.DrawTile(surface.Canvas, style, painter, Faces[i], scale, TileSetCatalog.Sets[0].PaddingPixels);
            Png.Write(surface, Path.Combine(artFolder, "title", InterfacePictures.TitleTileName(i + 1) + ".png"));
        }
    }
}
