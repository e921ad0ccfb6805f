/*
 * Builds engine frames by hand, renders them through FrameRasterizer and checks pixels of the 100
 * by 100 result. Overlay puts interface commands above one camera that clears to blue, while tests
 * about cameras and masks fill CameraFrame objects themselves and join them with Frame. Image and
 * Sprite fill in the usual fields of a command from the texture table, and Draw turns the frame
 * into a bitmap the test disposes. Commands name textures by string, and the same table answers
 * the rasterizer's lookups.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Rendering.Skia.Rendering;
using SkiaSharp;

using static Mahjong.Rendering.Skia.Tests.Rendering.Pictures;

namespace Mahjong.Rendering.Skia.Tests.Rendering;

/// <summary>Frames made by hand, flattened by the encoder and drawn: what each kind of command becomes.</summary>
public sealed class FrameEncoderTests
{
    private static readonly Color Blue = Color.FromBytes(0, 0, 255);

    private static readonly Dictionary<string, Texture> Textures = new()
    {
        ["red"] = Solid("red", 8, 8, (_, _) => (255, 0, 0, 255)),
        // Its 4 bottom rows are green, the rest red; a wide one is 20 by 10.
        ["bottom"] = Solid("bottom", 8, 8, (_, y) => y >= 4 ? (0, 255, 0, 255) : (255, 0, 0, 255)),
        ["wide"] = Solid("wide", 20, 10, (_, _) => (255, 0, 0, 255)),
        ["disc"] = Solid("disc", 20, 20, (x, y) => ((x - 9.5f) * (x - 9.5f)) + ((y - 9.5f) * (y - 9.5f)) < 64f ? (255, 255, 255, 255) : (0, 0, 0, 0)),
    };

    [Fact]
    public void A_nine_slice_border_keeps_the_bottom_where_the_engine_says_bottom()
    {
        // The engine's borders are left, bottom, right, top: a bottom border of 4 keeps the 4 green rows at
        // the bottom, 4 pixels high, and stretches the red rows above over the rest.
        var frame = Overlay(Image("bottom", new Rect(10, 10, 40, 40), i =>
        {
            i.SourceRect = new Rect(0, 0, 8, 8);
            i.Border = new Vector4(0f, 4f, 0f, 0f);
        }));

        using var shot = Draw(frame);

        // The image covers 10 to 50, so the kept green rows take 46 to 50. If the border were read
        // as the top one, the green rows would be stretched over the rest and (30, 30) would be
        // green.
        Assert.Equal(SKColors.Lime, shot.GetPixel(30, 48));
        Assert.Equal(SKColors.Red, shot.GetPixel(30, 30));
        Assert.Equal(SKColors.Red, shot.GetPixel(30, 12));
    }

    [Theory]
    [InlineData(UiFillMethod.Vertical, 0, 30, 45, true)]
    [InlineData(UiFillMethod.Vertical, 0, 30, 15, false)]
    [InlineData(UiFillMethod.Horizontal, 1, 45, 30, true)]
    [InlineData(UiFillMethod.None, 0, 15, 15, true)]
    public void A_filled_ui_image_shows_its_amount_from_its_origin(UiFillMethod method, int origin, int x, int y, bool red)
    {
        var frame = Overlay(Image("red", new Rect(10, 10, 40, 40), i =>
        {
            // The image covers 10 to 50 and half of it is 20 pixels. Vertical from origin 0 keeps
            // the lower half, horizontal from origin 1 the right half. With no fill method the
            // amount is ignored, so even (15, 15) is drawn.
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.5f;
        }));

        using var shot = Draw(frame);

        Assert.Equal(red ? SKColors.Red : SKColors.Blue, shot.GetPixel(x, y));
    }

    [Fact]
    public void Aspect_clip_rectangle_and_plain_colour_of_ui_images()
    {
        var frame = Overlay(
            Image("wide", new Rect(0, 0, 40, 40), i => i.PreserveAspect = true),
            Image(null, new Rect(40, 40, 60, 60), i =>
            {
                i.Color = Color.White;
                // The image reaches from 40 to 100 but is cut to 40 to 60, so (70, 70) lies within
                // its rectangle and still shows the ground. With no texture the image is filled
                // with its plain colour.
                i.ClipRect = new Rect(40, 40, 20, 20);
            }));

        using var shot = Draw(frame);

        // 20 by 10 fitted into 40 by 40: a 40 by 20 band in the middle.
        Assert.Equal(SKColors.Red, shot.GetPixel(20, 20));
        Assert.Equal(SKColors.Blue, shot.GetPixel(20, 5));
        Assert.Equal(SKColors.White, shot.GetPixel(50, 50));
        Assert.Equal(SKColors.Blue, shot.GetPixel(70, 70));
    }

    [Fact]
    public void Ui_text_sits_in_its_rectangle_by_its_alignment()
    {
        var frame = Overlay(new UiTextCommand
        {
            Text = "III",
            ScreenRect = new Rect(60, 60, 40, 40),
            FontSize = 12f,
            Color = Color.White,
            Alignment = TextAnchor.LowerRight,
        });

        using var shot = Draw(frame);

        var lit = Lit(shot);
        // Guards the next check, which would pass on an empty list. The three narrow letters take
        // up little of the 40 by 40 rectangle, so lower right alignment keeps them beyond x = 75
        // and y = 80.
        Assert.NotEmpty(lit);
        Assert.All(lit, p => Assert.True(p.X >= 75 && p.Y >= 80 && p.X <= 100 && p.Y <= 100, $"{p} is not in the lower right of the rectangle"));
    }

    [Fact]
    public void Masked_sprites_in_a_row_share_a_group_and_a_sprite_without_masks_is_not_cut()
    {
        var camera = Camera();
        // Scaling the 20 pixel disc by 5 gives a radius of 40 around (50, 50). The corner point
        // (5, 95) is about 64 away and so is cut from both masked sprites. The last sprite also
        // lies outside the disc, at 80 to 100, and must show because it names no mask.
        camera.Commands.Add(new MaskCommand { MaskId = 7, TextureId = "disc", SourceRect = new Rect(0, 0, 20, 20), Transform = Matrix3x2.CreateScale(5f) });
        camera.Commands.Add(Sprite("red", 0, 0, 100, SpriteMaskInteraction.VisibleInsideMask, 7));
        camera.Commands.Add(Sprite("red", 0, 0, 100, SpriteMaskInteraction.VisibleInsideMask, 7));
        camera.Commands.Add(Sprite("red", 80, 0, 20, SpriteMaskInteraction.None));

        using var shot = Draw(Frame(camera));

        Assert.Equal(SKColors.Red, shot.GetPixel(50, 50));
        Assert.Equal(SKColors.Blue, shot.GetPixel(5, 95));
        Assert.Equal(SKColors.Red, shot.GetPixel(90, 5));
    }

    [Fact]
    public void Cameras_clear_and_clip_to_their_own_rectangle()
    {
        var left = Camera(new Rect(0, 0, 50, 100));
        // The sprite is 100 wide in a camera only 50 wide. If it were not clipped it would cover
        // the right half, and the black expected at (90, 50) would be red.
        left.Commands.Add(Sprite("red", 0, 0, 100, SpriteMaskInteraction.None));
        var right = Camera(new Rect(50, 0, 50, 100));
        right.ClearFlags = CameraClearFlags.Nothing;
        // Both quads are placed by their corners and have no texture. The dot is bright in its
        // middle and fades towards its corners, hence the comparison of (70, 70) with (61, 61);
        // the other quad is filled evenly with its tint.
        right.Commands.Add(new SpriteCommand { Corners = new Quad(new(60, 60), new(80, 60), new(80, 80), new(60, 80)), IsDot = true, Tint = Color.White });
        right.Commands.Add(new SpriteCommand { Corners = new Quad(new(60, 10), new(80, 10), new(80, 30), new(60, 30)), Tint = Color.Green });

        using var shot = Draw(Frame(left, right));

        Assert.Equal(SKColors.Red, shot.GetPixel(25, 50));
        // The right camera clears nothing: the frame's black shows between its pictures.
        Assert.Equal(SKColors.Black, shot.GetPixel(90, 50));
        Assert.Equal(SKColors.Lime, shot.GetPixel(70, 20));
        Assert.True(shot.GetPixel(70, 70).Red > 200);
        Assert.True(shot.GetPixel(61, 61).Red < shot.GetPixel(70, 70).Red);
    }

    [Theory]
    [InlineData("WWWW WWWW", true, 1)]
    [InlineData("WWWW\rWWWW", false, 2)]
    public void Ui_text_is_drawn_in_the_engines_lines_however_narrow_its_rectangle(string text, bool broken, int lines)
    {
        // Wider than its rectangle: drawn as the engine broke it, or at its own line breaks (a lone carriage return among them).
        var frame = Overlay(new UiTextCommand
        {
            Text = text,
            Lines = broken ? [text] : [],
            ScreenRect = new Rect(10, 10, 20, 80),
            FontSize = 12f,
            LineHeight = 14f,
            Color = Color.White,
            Alignment = TextAnchor.UpperLeft,
        });

        using var shot = Draw(frame);

        var lit = Lit(shot);
        // The rectangle ends at x = 30, so lit pixels beyond 35 show that the text was not wrapped
        // to fit it.
        Assert.Contains(lit, p => p.X > 35);
        // Lines are 14 high from y = 10. Two lines must light something below 24 and nothing from
        // 42 on, with 4 pixels of slack for the letters; one line must stay above 28.
        Assert.Contains(lit, p => p.Y > 10 + (14 * (lines - 1)));
        Assert.All(lit, p => Assert.True(p.Y < 10 + (14 * lines) + 4, $"{p} is below line {lines}"));
    }

    /// <summary>
    /// Without a rectangle the camera covers the whole frame, and it clears to blue unless the
    /// caller changes its flags.
    /// </summary>
    private static CameraFrame Camera(Rect? rect = null) => new()
    {
        PixelRect = rect ?? new Rect(0, 0, 100, 100),
        ClearFlags = CameraClearFlags.SolidColor,
        BackgroundColor = Blue,
    };

    /// <summary>
    /// The cameras keep the order they are passed in. The size is fixed at 100 by 100, so positions
    /// in the tests are pixel positions.
    /// </summary>
    private static Frame Frame(params CameraFrame[] cameras)
    {
        var frame = new Frame { ScreenWidth = 100, ScreenHeight = 100 };
        frame.Cameras.AddRange(cameras);
        return frame;
    }

    private static Frame Overlay(params DrawCommand[] commands)
    {
        var frame = Frame(Camera());
        frame.Overlay.AddRange(commands);
        return frame;
    }

    /// <summary>
    /// The source is the whole texture, or empty when there is none. The set action runs last, so
    /// it can override these defaults. A texture name that is not in the table throws here, before
    /// anything is drawn.
    /// </summary>
    private static UiImageCommand Image(string? texture, Rect rect, Action<UiImageCommand> set)
    {
        var image = new UiImageCommand
        {
            TextureId = texture,
            ScreenRect = rect,
            SourceRect = texture is null ? default : new Rect(0, 0, Textures[texture].Width, Textures[texture].Height),
        };
        set(image);
        return image;
    }

    private static SpriteCommand Sprite(string texture, float x, float y, float size, SpriteMaskInteraction interaction, params int[] masks)
    {
        // The transform works from texture pixels, not from a unit square, so the size is divided
        // by the texture's own: an 8 pixel texture drawn 100 wide is scaled by 12.5. A texture
        // that is not square is stretched to a square.
        var t = Textures[texture];
        return new SpriteCommand
        {
            TextureId = texture,
            SourceRect = new Rect(0, 0, t.Width, t.Height),
            Transform = Matrix3x2.CreateScale(size / t.Width, size / t.Height) * Matrix3x2.CreateTranslation(x, y),
            MaskInteraction = interaction,
            MaskIds = masks,
        };
    }

    /// <summary>
    /// The pixels go into a bitmap of their own before the image and the rasterizer are disposed,
    /// in that order, on return. An unknown texture id gives the rasterizer null.
    /// </summary>
    private static SKBitmap Draw(Frame frame)
    {
        using var rasterizer = new FrameRasterizer(id => Textures.GetValueOrDefault(id));
        using var image = rasterizer.Render(frame);
        return SKBitmap.FromImage(image);
    }
}
