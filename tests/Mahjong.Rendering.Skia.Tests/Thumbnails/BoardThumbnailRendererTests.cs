/*
 * Examines thumbnails by their pixels: size, margins, centring, layering and the PNG form. Draw
 * turns a rendered image into a bitmap, and OpaqueBounds finds the box around whatever is not
 * fully clear, which most checks then measure from. No files or engine host are involved.
 */
using Mahjong.Rendering.Skia.Thumbnails;
using SkiaSharp;

namespace Mahjong.Rendering.Skia.Tests.Thumbnails;

public sealed class BoardThumbnailRendererTests
{
    /// <summary>
    /// The first number is the layer; the other two place the tile within it, with neighbours two
    /// steps apart. This makes a block of two by two.
    /// </summary>
    private static readonly TilePlacement[] Square = [new(0, 0, 0), new(0, 0, 2), new(0, 2, 0), new(0, 2, 2)];

    private static SKBitmap Draw(IReadOnlyList<TilePlacement> tiles, ThumbnailStyle? style = null)
    {
        using var image = BoardThumbnailRenderer.Render(tiles, style);
        return SKBitmap.FromImage(image);
    }

    /// <summary>
    /// The edges are inclusive. The start values lie outside the picture, so the first opaque pixel
    /// replaces all four, and a clear picture of 40 by 30 gives (40, 30, -1, -1).
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) OpaqueBounds(SKBitmap bitmap)
    {
        int left = bitmap.Width, top = bitmap.Height, right = -1, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 0)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }
        return (left, top, right, bottom);
    }

    [Fact]
    public void Tiles_are_drawn_fitted_and_centred_on_a_clear_background()
    {
        using var bitmap = Draw(Square);
        Assert.Equal((192, 128), (bitmap.Width, bitmap.Height));

        var (left, top, right, bottom) = OpaqueBounds(bitmap);
        // Fitted: the drawing reaches the margin on the limiting side (height here) and is centred across.
        Assert.InRange(top, 3, 5);
        // The last row is 127, so a bottom of about 123 leaves the same four clear rows as a top
        // of about 4.
        Assert.InRange(bottom, 122, 124);
        // Columns run from 0 to 191, so a centred drawing has left + right = 191, for example 40
        // and 151. A difference of 2 means one pixel off centre.
        Assert.InRange(left + right - 191, -2, 2);
        Assert.Equal(0, bitmap.GetPixel(1, 1).Alpha);
        Assert.Equal(0, bitmap.GetPixel(190, 126).Alpha);
        // Light faces, so the level button's tint colours them.
        var middle = bitmap.GetPixel(left + ((right - left) / 4), top + ((bottom - top) / 4));
        // A quarter of the way in falls on the upper left tile of the block, away from the seams
        // in the middle.
        Assert.True(middle.Alpha == 255 && middle.Red > 180, middle.ToString());
    }

    [Fact]
    public void An_upper_layer_shows_up_and_to_the_left_with_a_lighter_face()
    {
        // One tile on the ground, one straight on top of it.
        using var flat = Draw([new(0, 0, 0)]);
        using var stacked = Draw([new(0, 0, 0), new(1, 0, 0)]);
        var flatBounds = OpaqueBounds(flat);
        var stackedBounds = OpaqueBounds(stacked);
        Assert.NotEqual(flatBounds, stackedBounds);

        // The top face lies up and left of the ground face: its upper-left corner area is the lightest colour.
        var style = ThumbnailStyle.Default;
        // Six pixels in from the corner of the bounds gets past the tile's edge and onto its face.
        // The bounds are those of the stacked drawing, as fitting may place it differently from
        // the flat one.
        var near = stacked.GetPixel(stackedBounds.Left + 6, stackedBounds.Top + 6);
        Assert.Equal((style.TopFace.Red, style.TopFace.Green, style.TopFace.Blue), (near.Red, near.Green, near.Blue));
    }

    [Fact]
    public void No_tiles_give_a_clear_picture_and_the_style_sets_its_size()
    {
        using var empty = Draw([], new ThumbnailStyle { Width = 40, Height = 30 });
        Assert.Equal((40, 30), (empty.Width, empty.Height));
        // Left at the width and right at -1 are the untouched start values of OpaqueBounds, so not
        // one pixel was drawn.
        Assert.Equal((40, -1), (OpaqueBounds(empty).Left, OpaqueBounds(empty).Right));
    }

    [Fact]
    public void The_png_decodes_to_the_same_picture()
    {
        var png = BoardThumbnailRenderer.RenderPng(Square);
        using var decoded = SKBitmap.Decode(png);
        using var drawn = Draw(Square);
        // Both pictures use the default style, so their opaque areas must have the same edges
        // after the trip through PNG.
        Assert.Equal(OpaqueBounds(drawn), OpaqueBounds(decoded));
    }
}
