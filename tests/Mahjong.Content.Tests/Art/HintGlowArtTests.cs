/*
 * Checks that the committed hint halo has the size the hint effect expects, equals what
 * HintGlowPainter draws now, and is nearly transparent all along its border.
 */
using Mahjong.ArtGen;
using Mahjong.Content.Art;
using Mahjong.Content.Tutorial;
using Mahjong.Engine;

namespace Mahjong.Content.Tests.Art;

public sealed class HintGlowArtTests
{
    [Fact]
    public void The_committed_halo_is_the_generated_one_and_fades_out_before_its_border()
    {
        using var surface = HintGlowPainter.Glow();
        var drawn = PictureDecoder.Decode("drawn", Png.Encode(surface));
        var committed = PictureDecoder.Decode("committed", ArtPictures.Read(HintEffects.GlowPath)!);

        Assert.Equal((HintEffects.GlowWidth, HintEffects.GlowHeight), (committed.Width, committed.Height));
        Assert.Equal((committed.Width, committed.Height), (drawn.Width, drawn.Height));
        Assert.True(committed.Pixels.AsSpan().SequenceEqual(drawn.Pixels), HintEffects.GlowPath + " differs from the generator's; run tools/Mahjong.ArtGen");

        // A halo cut off by the picture's border would show a hard edge around the tile.
        var (w, h) = (committed.Width, committed.Height);
        // Collects the pixel indexes of the top and bottom rows, then of the left and right
        // columns. At 4 by 3 pixels, x 1 gives 1 and 9, and y 1 gives 4 and 7; corners appear
        // twice, which does no harm.
        var border = Enumerable.Range(0, w).SelectMany(x => (int[])[x, ((h - 1) * w) + x])
            .Concat(Enumerable.Range(0, h).SelectMany(y => (int[])[y * w, (y * w) + w - 1]));
        // Byte 3 of a pixel is its alpha, allowed to reach 3 out of 255.
        Assert.All(border, i => Assert.True(committed.Pixels[(i * 4) + 3] <= 3, $"pixel {i % w},{i / w} of the halo's border is not clear"));
    }
}
