/*
 * Draws the tile frame and the ring again with FocusPainter and requires the committed files to
 * hold the same pixels.
 */
using Mahjong.ArtGen;
using Mahjong.Content.Art;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.Content.Tests.Art;

public sealed class FocusMarkerArtTests
{
    public static TheoryData<string> Paths => [FocusMarkers.TilePath, FocusMarkers.RingPath];

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_committed_focus_mark_is_the_generated_one(string path)
    {
        using SKSurface surface = path == FocusMarkers.TilePath ? FocusPainter.TileFrame() : FocusPainter.Ring();

        // The drawing is encoded and decoded again so that both sides have been through the same
        // PNG round trip and only pixels, not file bytes, are compared.
        var drawn = PictureDecoder.Decode("drawn", Png.Encode(surface));
        var committed = PictureDecoder.Decode("committed", ArtPictures.Read(path)!);

        Assert.Equal((committed.Width, committed.Height), (drawn.Width, drawn.Height));
        Assert.True(committed.Pixels.AsSpan().SequenceEqual(drawn.Pixels), path + " differs from the generator's; run tools/Mahjong.ArtGen");
    }
}
