/*
 * Redraws the tile bodies and the icons without text, then compares them with the committed
 * pictures pixel by pixel. Both sides pass through PictureDecoder, so a difference in PNG
 * compression alone does not fail a test. After a deliberate change to the drawing code, the
 * generator has to be run again and its pictures committed.
 */
using Mahjong.ArtGen;
using Mahjong.Content.Art;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Content.Tests.Art;

/// <summary>The committed pictures that need no font are exactly what the generator draws now, so geometry and art cannot drift apart.</summary>
public sealed class ArtGeneratorTests
{
    public static TheoryData<string> Folders => [.. TileSetCatalog.Sets.Select(s => s.Folder)];

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_committed_tile_body_is_the_generated_one(string folder)
    {
        // Styles.For requires two typefaces; the defaults will do because the body is compared
        // without any face drawn on it.
        var style = Styles.For(folder, SKTypeface.Default, SKTypeface.Default);
        using var surface = TileSetWriter.Surface(TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight);
        // The painter draws in tile units, so the canvas is scaled to pixels before it is called.
        surface.Canvas.Scale(TileSetCatalog.PixelsPerUnit);
        BodyPainter.Draw(surface.Canvas, style);

        var drawn = PictureDecoder.Decode("drawn", Png.Encode(surface));
        var committed = PictureDecoder.Decode("committed", ArtPictures.Read("tilesets/" + folder + "/body.png")!);

        // Sizes are compared first because pictures of 100 by 200 and 200 by 100 pixels have
        // equally long pixel arrays.
        Assert.Equal((committed.Width, committed.Height), (drawn.Width, drawn.Height));
        Assert.True(committed.Pixels.AsSpan().SequenceEqual(drawn.Pixels), "tilesets/" + folder + "/body.png differs from the generator's; run tools/Mahjong.ArtGen");
    }

    // The icons drawn without text; the others need the fonts the generator is run with.
    public static TheoryData<string> FontFreeIcons => [.. InterfacePictures.Names.Where(n => n.StartsWith("icon_", StringComparison.Ordinal) && n != "icon_help")];

    [Theory]
    [MemberData(nameof(FontFreeIcons))]
    public void A_committed_icon_is_the_generated_one(string name)
    {
        var drawn = PictureDecoder.Decode("drawn", InterfacePainter.Encode(name, fonts: null));
        var committed = PictureDecoder.Decode("committed", ArtPictures.Read("ui/" + name + ".png")!);

        Assert.Equal((committed.Width, committed.Height), (drawn.Width, drawn.Height));
        Assert.True(committed.Pixels.AsSpan().SequenceEqual(drawn.Pixels), "ui/" + name + ".png differs from the generator's; run tools/Mahjong.ArtGen");
    }
}
