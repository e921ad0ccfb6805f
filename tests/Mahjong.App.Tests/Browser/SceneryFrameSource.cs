/*
 * Registers three small generated textures in the constructor and keeps their ids, which Write
 * then uses to lay out a grid of samples, mostly 100 units wide at steps of 120. Write reads
 * nothing from the engine, so each call produces the same commands and two renderers can be
 * compared on equal terms. Mask and clip commands come in pairs around what they affect, so their
 * order matters.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using SkiaSharp;
using static Mahjong.DisplayList.DisplayListWriter;

namespace Mahjong.App.Tests.Browser;

/// <summary>One still frame that uses every kind of draw command, for comparing the page with the Skia renderer.</summary>
internal sealed class SceneryFrameSource : IFrameSource
{
    private readonly int _checker;
    private readonly int _frame;
    private readonly int _disc;

    public SceneryFrameSource(AssetStore assets)
    {
        // Cells are 8 pixels wide, four to a side: pixel (0, 0) gives 0 and is orange, (8, 0)
        // gives 1 and is teal, (8, 8) gives 2 and is orange again.
        _checker = assets.Register(AssetKind.Texture, "test/checker", () => Png(32, 32, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? SKColors.Orange : SKColors.Teal));
        // The white border is 6 pixels on each side (24 - 6 = 18), the same width as the borders
        // passed to NineSlice in Write; change them together.
        _frame = assets.Register(AssetKind.Texture, "test/frame", () => Png(24, 24, (x, y) => x < 6 || y < 6 || x >= 18 || y >= 18 ? SKColors.White : SKColors.Purple));
        // The centre 31.5 is the middle of pixels 0 to 63, and 900 is 30 squared. In row 31, x = 2
        // gives 870.5 and is white, while x = 1 gives 930.5 and is transparent.
        _disc = assets.Register(AssetKind.Texture, "test/disc", () => Png(64, 64, (x, y) => ((x - 31.5f) * (x - 31.5f)) + ((y - 31.5f) * (y - 31.5f)) < 900f ? SKColors.White : SKColors.Transparent));
    }

    public void Write(EngineRuntime engine, DisplayListWriter writer)
    {
        writer.SetClear(Color.FromBytes(30, 30, 40));
        var full = new Rect(0, 0, 32, 32);
        writer.Sprite(_checker, full, Square(20, 20, 100), Color.White, Look.Plain);
        writer.Sprite(_checker, full, Square(140, 20, 100), new Color(1f, 0.5f, 0.5f), Look.Plain);
        writer.Sprite(_checker, full, Square(260, 20, 100), Color.White, new Look(0f, 0f, 1f));
        writer.Sprite(_checker, full, Square(380, 20, 100), Color.White, new Look(1f, 90f, 0.7f));
        writer.FilledImage(_checker, full, Square(20, 140, 100), Color.White, UiFillMethod.Radial360, 2, true, 0.3f);
        writer.FilledImage(_checker, full, Square(140, 140, 100), Color.White, UiFillMethod.Horizontal, 1, true, 0.6f);
        // The size is passed separately here, so the matrix only moves the picture and carries no
        // scale.
        writer.NineSlice(_frame, new Rect(0, 0, 24, 24), new Vector4(6, 6, 6, 6), new Vector2(160, 100), Matrix3x2.CreateTranslation(260, 140), Color.White);
        writer.BeginMasked(false, [new MaskPicture(_disc, new Rect(0, 0, 64, 64), Square(20, 260, 100), 0.5f)]);
        writer.Sprite(_checker, full, Square(20, 260, 100), Color.White, Look.Plain);
        writer.EndMasked();
        // Same mask and sprite as the group before, apart from position and the flag, so any
        // difference between the two pictures comes from the flag.
        writer.BeginMasked(true, [new MaskPicture(_disc, new Rect(0, 0, 64, 64), Square(140, 260, 100), 0.5f)]);
        writer.Sprite(_checker, full, Square(140, 260, 100), Color.White, Look.Plain);
        writer.EndMasked();
        // The clip is smaller than the rectangle, leaving only its top left 60 by 60 visible. It
        // must be popped before the dot, which starts at x = 380, beyond the clip's right edge at
        // 320.
        writer.PushClip(Square(260, 260, 60));
        writer.Rectangle(Square(260, 260, 100), Color.FromBytes(200, 40, 40));
        writer.PopClip();
        writer.Dot(Square(380, 260, 100), Color.Yellow);
        writer.Line([new Vector2(500, 40), new Vector2(580, 120), new Vector2(500, 200)], 4f, 16f, Color.Green, Color.White);
    }

    /// <summary>
    /// Scales first, then moves, so the offset isn't scaled: Square(20, 20, 100) takes (0, 0) to
    /// (20, 20) and (1, 1) to (120, 120).
    /// </summary>
    private static Matrix3x2 Square(float x, float y, float size) => Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(x, y);

    internal static byte[] Png(int width, int height, Func<int, int, SKColor> color)
    {
        using var bitmap = new SKBitmap(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, color(x, y));
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out, since the encoded data and the bitmap are disposed on return.
        return data.ToArray();
    }
}
