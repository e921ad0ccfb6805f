/*
 * Checks how cameras, sprites, masks, text and lines in a scene become a frame of drawing
 * commands, down to exact pixel positions. The constructor sets up a headless engine, a screen
 * size, four sorting layers and a main camera; a test then adds objects, mostly through the Sprite
 * and MakeCamera helpers, builds a frame and reads its commands back. Build goes through
 * FrameBuilder.For, which gives the same builder again for the same engine, so contributors
 * registered on that builder take part in later builds. Sorting layers are static state, so
 * Dispose resets them after a test.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Tests.Space;

namespace Mahjong.Engine.Tests.Rendering;

/// <summary>
/// The sorting layers defined here hold for the whole process, and a test running alongside could
/// see or replace them. xUnit does not run classes of the same collection in parallel.
/// </summary>
[Collection(EngineSettingsCollection.Name)]
public sealed class FrameBuilderTests : IDisposable
{
    // Screen 1000 x 500 over world x -10..10, y -5..5: 50 pixels a unit; world (0, 0) is frame (500, 250).
    private static readonly Engine.Sprite Square = Engine.Sprite.WholeTexture("square", "tex/square", 100, 100);
    /// <summary>
    /// Field initialisers run before the constructor body. That order matters: scene objects are
    /// created without naming an engine, yet they appear in this host's frames, so the host must
    /// exist first. xUnit makes a new instance for each test and each theory row, so every case
    /// starts with its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _main;

    public FrameBuilderTests()
    {
        // The orthographic size of 5 is half the view's height, so 500 pixels cover 10 units, and
        // the 2:1 screen makes the view 20 units wide. The expected pixels in the tests depend on
        // these numbers.
        _host.Engine.Screen.SetSize(1000, 500);
        // The names run from back to front: commands on Background come first and those on UI
        // last, whatever their order numbers.
        SortingLayer.Define("Background", "Default", "Tiles", "UI");
        _main = MakeCamera("Main Camera", depth: 0f);
    }

    public void Dispose()
    {
        SortingLayer.Reset();
        _host.Dispose();
    }

    private static Camera MakeCamera(string name, float depth, int mask = LayerMask.Everything)
    {
        var obj = new SceneObject(name);
        // Ten units back along z, the camera sees a sprite at z 0 at depth 10 and one at z 2 at
        // depth 12.
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, Depth = depth, CullingMask = mask });
    }

    /// <summary>
    /// Adds a renderer on an object of its own; the object's name comes back as the command's
    /// SourceName, which is how the tests tell commands apart. Without a sprite it uses Square, one
    /// unit or 50 pixels across. Inside this class the bare name Sprite in an expression means this
    /// method, so the type is written Engine.Sprite.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer, int order, Vector3 position = default, Engine.Sprite? sprite = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite ?? Square, SortingLayerName = layer, SortingOrder = order });
    }

    /// <summary>
    /// Builds at once from the present state of the scene, without stepping the engine, so a test
    /// can change something and build again straight away.
    /// </summary>
    private Frame Build() => FrameBuilder.For(_host.Engine).Build(_host.Engine);

    [Fact]
    public void Commands_are_ordered_by_sorting_layer_order_depth_and_creation()
    {
        // The sprites are created out of drawing order so that creation order alone cannot give
        // the expected result. The layer outranks the order number: bgr with 100 still comes first
        // and ui with -5 last. Within Tiles the orders run 1, 5, 5, 7, 7. The pair at 5 is split
        // by depth, the farther one (z 2) before the nearer (z -1), and the pair at 7 keeps its
        // creation order.
        Sprite("ui", "UI", -5);
        Sprite("tieA", "Tiles", 7);
        Sprite("tileNear", "Tiles", 5, new Vector3(0f, 0f, -1f));
        Sprite("tieB", "Tiles", 7);
        Sprite("tileFar", "Tiles", 5, new Vector3(0f, 0f, 2f));
        Sprite("tileLow", "Tiles", 1);
        Sprite("bgr", "Background", 100);
        Sprite("plain", "Default", 0);

        var names = Build().Cameras.Single().Commands.Select(c => c.SourceName);
        Assert.Equal(["bgr", "plain", "tileLow", "tileFar", "tileNear", "tieA", "tieB", "ui"], names);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_see_only_their_layers()
    {
        // A culling mask has one bit for each object layer. ThumbCamera has just the Thumb bit,
        // the main camera has all the others, and Behind has none, so it appears in the frame with
        // an empty command list.
        var thumbs = MakeCamera("ThumbCamera", depth: 3f, mask: 1 << LayerMask.Thumb);
        MakeCamera("Behind", depth: -2f, mask: 0);
        _main.CullingMask = ~(1 << LayerMask.Thumb);
        Sprite("board", "Default", 0);
        Sprite("thumb", "Default", 0).SceneObject.Layer = LayerMask.Thumb;

        var frame = Build();
        // The depths -2, 0 and 3 give this order, although Behind was created last; the indexes
        // below rely on it.
        Assert.Equal(["Behind", "Main Camera", "ThumbCamera"], frame.Cameras.Select(c => c.Name));
        Assert.Empty(frame.Cameras[0].Commands);
        Assert.Equal(["board"], frame.Cameras[1].Commands.Select(c => c.SourceName));
        Assert.Equal(["thumb"], frame.Cameras[2].Commands.Select(c => c.SourceName));
        // A disabled camera is left out of the frame altogether, unlike Behind, which sees nothing
        // but is still listed.
        thumbs.Enabled = false;
        Assert.Equal(2, Build().Cameras.Count);
    }

    [Fact]
    public void A_sprite_lands_on_its_screen_corners_with_its_source_rect_and_flips()
    {
        // The sprite takes 100 by 50 pixels from the bottom left of a 256-pixel atlas. Sprite
        // rects count y from the bottom and source rects from the top, so y becomes 256 - 0 - 50 =
        // 206. At 100 pixels a unit the quad is 1 by 0.5 units, or 50 by 25 frame pixels. Its
        // centre (2, 1) lands on (600, 200), which puts the corners at (575, 187.5) and (625,
        // 212.5).
        var atlas = new Engine.Sprite("face", "tex/atlas", new Rect(0f, 0f, 100f, 50f), new Vector2(0.5f, 0.5f), 100f, 256, 256);
        var r = Sprite("face", "Default", 0, new Vector3(2f, 1f, 0f), atlas);
        var cmd = (SpriteCommand)Build().Cameras[0].Commands.Single();

        Assert.Equal("tex/atlas", cmd.TextureId);
        Assert.Equal(new Rect(0f, 206f, 100f, 50f), cmd.SourceRect);
        Assert.Equal(new Vector2(575f, 187.5f), cmd.Corners.TopLeft);
        Assert.Equal(new Vector2(625f, 212.5f), cmd.Corners.BottomRight);
        // The transform maps pixels of the source rect, measured from its own top left, to the
        // frame: (0, 0) and (100, 50) must meet the two corners.
        Assert.Equal(cmd.Corners.TopLeft, Vector2.Transform(Vector2.Zero, cmd.Transform));
        Assert.Equal(cmd.Corners.BottomRight, Vector2.Transform(new Vector2(100f, 50f), cmd.Transform));
        Assert.Equal(10f, cmd.Depth);

        // Doubling the x scale widens the quad to 100 pixels, from 550 to 650. The flip shows in
        // the corners as well as in the flag: the picture's left edge is now at 650, right of its
        // other edge.
        r.FlipX = true;
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var flipped = (SpriteCommand)Build().Cameras[0].Commands.Single();
        Assert.True(flipped.FlipX);
        Assert.Equal(new Vector2(650f, 187.5f), flipped.Corners.TopLeft);
        Assert.Equal(new Vector2(550f, 212.5f), flipped.Corners.BottomRight);
    }

    [Fact]
    public void Hidden_disabled_and_off_screen_renderers_are_left_out()
    {
        // One sprite is shown, and the others are left out for a different reason each: renderer
        // disabled, object inactive, position far outside the view, and no sprite set.
        Sprite("shown", "Default", 0);
        Sprite("off", "Default", 0).Enabled = false;
        Sprite("inactive", "Default", 0).SceneObject.SetActive(false);
        Sprite("parked", "Default", 0, new Vector3(-9000f, -9000f, -9000f));
        new SceneObject("empty").AddComponent(new SpriteRenderer());
        Assert.Equal(["shown"], Build().Cameras[0].Commands.Select(c => c.SourceName));
    }

    /// <summary>
    /// The view ends at x 10 and y 5, and the sprite reaches half a unit from its centre. At 10.4
    /// its edge is at 9.9 and shows; at 10.6 it is at 10.1 and does not, until a turn of 45 degrees
    /// brings a corner in at about 10.6 - 0.71 = 9.89. At 22 with scale 25 the edge is at 22 - 12.5
    /// = 9.5, so testing the centre alone would fail. At y 7 the sprite is out of sight until the
    /// camera turns 90 degrees and its longer side covers y -10..10.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 0f, 1f, 0f, 0f, true)]
    [InlineData(10.6f, 0f, 1f, 0f, 0f, false)]
    [InlineData(10.6f, 0f, 1f, 45f, 0f, true)]
    [InlineData(22f, 0f, 25f, 0f, 0f, true)]
    [InlineData(0f, 7f, 1f, 0f, 0f, false)]
    [InlineData(0f, 7f, 1f, 0f, 90f, true)]
    public void Sprites_reaching_into_the_view_are_drawn_and_only_those(float x, float y, float scale, float turn, float cameraTurn, bool drawn)
    {
        _main.Transform.Rotate(new Vector3(0f, 0f, cameraTurn));
        var s = Sprite("edge", "Default", 0, new Vector3(x, y, 0f));
        s.Transform.LocalScale = new Vector3(scale, scale, 1f);
        s.Transform.Rotate(new Vector3(0f, 0f, turn));
        Assert.Equal(drawn, Build().Cameras[0].Commands.Count == 1);
    }

    [Fact]
    public void Tint_multiplies_the_material_colour_and_the_adjustment_becomes_hue_saturation_brightness()
    {
        // The four parts of the adjustment vector act differently. Hue is a share of a full turn,
        // 0.5 * 360 = 180; saturation and brightness are added to 1; the last part is added to the
        // alpha, 0.8 * 1 - 0.3 = 0.5. Reading r.Material makes the renderer's own copy, which
        // explains the name ending in (Instance).
        var r = Sprite("tile", "Default", 0);
        r.Color = new Color(1f, 1f, 1f, 0.8f);
        r.SharedMaterial = new Material("Custom/SpriteHSV", "SpriteHSV");
        r.Material.Color = new Color(1f, 0f, 0f, 1f);
        r.Material.SetVector(MaterialLook.HsvAdjustProperty, new Vector4(0.5f, 0.25f, 0.125f, -0.3f));
        var cmd = (SpriteCommand)Build().Cameras[0].Commands.Single();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f).A, cmd.Tint.A, 4);
        Assert.Equal(180f, cmd.Material.HueShift, 3);
        Assert.Equal(1.25f, cmd.Material.Saturation, 4);
        Assert.Equal(1.125f, cmd.Material.Brightness, 4);
        Assert.Equal("SpriteHSV (Instance)", cmd.Material.MaterialName);

        // Separate hue, saturation and brightness properties are taken as they stand, in degrees
        // and plain factors, with no scaling or added 1. Order 1 puts this sprite after the first,
        // hence Commands[1].
        var bgr = Sprite("bgr", "Default", 1);
        bgr.Material.SetFloat(MaterialLook.HueProperty, 45f);
        bgr.Material.SetFloat(MaterialLook.SaturationProperty, 1.4f);
        bgr.Material.SetFloat(MaterialLook.BrightnessProperty, 0.2f);
        var look = ((SpriteCommand)Build().Cameras[0].Commands[1]).Material;
        Assert.Equal((45f, 1.4f, 0.2f), (look.HueShift, look.Saturation, look.Brightness));
        Assert.True(MaterialLook.Plain.IsNeutral);
    }

    /// <summary>
    /// The sprite covers 0..0.5 of the texture both ways; that range is multiplied by the scale,
    /// then moved by the offset. With offset 0.5 it becomes 0.5..1, the top right quarter, whose
    /// source rect starts at (50, 0). With scale 0.5 it is 0..0.25, so y is 100 - 25 = 75. With
    /// offset 0.75 in x it would be 0.75..1.25 and is cut at 1, leaving 25 pixels. On the 200 by
    /// 100 texture, half of each side is 100 by 50.
    /// </summary>
    [Theory]
    // The sprite is the bottom left quarter of a 100-pixel texture; texture coordinates count from the bottom left.
    [InlineData(0f, 0f, 1f, 1f, null, 0f, 50f, 50f, 50f)]
    [InlineData(0.5f, 0.5f, 1f, 1f, null, 50f, 0f, 50f, 50f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, null, 0f, 75f, 25f, 25f)]
    // An offset past the edge keeps to the texture.
    [InlineData(0.75f, 0f, 1f, 1f, null, 75f, 50f, 25f, 50f)]
    // The material's texture, 200 by 100, in place of the sprite's: the same share of it.
    [InlineData(0f, 0f, 1f, 1f, "tex/wide", 0f, 50f, 100f, 50f)]
    public void A_materials_texture_offset_and_scale_pick_the_part_of_the_texture_drawn(
        float offsetX, float offsetY, float scaleX, float scaleY, string? mainTexture, float x, float y, float width, float height)
    {
        var quarter = new Engine.Sprite("quarter", "tex/square", new Rect(0f, 0f, 50f, 50f), new Vector2(0.5f, 0.5f), 100f, 100, 100);
        var r = Sprite("cell", "Default", 0, sprite: quarter);
        r.Material.MainTextureOffset = new Vector2(offsetX, offsetY);
        r.Material.MainTextureScale = new Vector2(scaleX, scaleY);
        if (mainTexture is not null)
        {
            r.Material.MainTexture = new Texture2D(mainTexture, 200, 100);
        }

        var cmd = (SpriteCommand)Build().Cameras[0].Commands.Single();

        Assert.Equal(mainTexture ?? "tex/square", cmd.TextureId);
        Assert.Equal(new Rect(x, y, width, height), cmd.SourceRect);
        // The picture still fills the sprite's quad, half a unit (25 pixels) across the middle, whatever part is drawn.
        Assert.Equal(new Vector2(512.5f, 237.5f), Vector2.Transform(new Vector2(width, 0f), cmd.Transform));
        Assert.Null(cmd.OverlayTextureId);
    }

    /// <summary>
    /// The middle case passes the blend through as the overlay's alpha, and 3 is held to 1. At 0
    /// the overlay is dropped entirely, so no texture id is set. The second texture has its own
    /// scale: 0.5 of 40 pixels across gives a width of 20, while the first texture's source rect
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, true)]
    [InlineData(3f, true)]
    public void A_second_texture_is_drawn_over_the_sprite_only_while_it_is_blended_in(float blend, bool drawn)
    {
        var r = Sprite("fading", "Default", 0);
        r.Material.SetTexture(MaterialLook.SecondTextureProperty, new Texture2D("tex/next", 40, 40));
        r.Material.SetTextureScale(MaterialLook.SecondTextureProperty, new Vector2(0.5f, 1f));
        r.Material.SetFloat(MaterialLook.BlendProperty, blend);

        var cmd = (SpriteCommand)Build().Cameras[0].Commands.Single();

        Assert.Equal("tex/square", cmd.TextureId);
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), cmd.SourceRect);
        Assert.Equal(drawn ? "tex/next" : null, cmd.OverlayTextureId);
        if (drawn)
        {
            Assert.Equal(new Rect(0f, 0f, 20f, 40f), cmd.OverlaySourceRect);
            Assert.Equal(Math.Min(blend, 1f), cmd.OverlayAlpha);
        }
    }

    [Fact]
    public void Sprites_asking_for_masks_name_the_masks_whose_range_they_fall_in()
    {
        // The custom range runs from order 10 to 11 on Tiles, with the back end left out and the
        // front end included: Image at 10 escapes ImageMask, and FrameOverlay at 11 falls under
        // it. The mask without a custom range applies to both. Tile asks for no masking, so its
        // list stays empty even though that mask is active.
        var face = Sprite("Image", "Tiles", 10);
        face.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var frame = Sprite("FrameOverlay", "Tiles", 11);
        frame.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        Sprite("Tile", "Tiles", 1);
        var maskObj = new SceneObject("ImageMask");
        maskObj.AddComponent(new SpriteMask
        {
            Sprite = Square,
            IsCustomRangeActive = true,
            BackSortingLayerName = "Tiles",
            BackSortingOrder = 10,
            FrontSortingLayerName = "Tiles",
            FrontSortingOrder = 11,
        });
        var everything = new SceneObject("Everywhere").AddComponent(new SpriteMask { Sprite = Square });

        var commands = Build().Cameras[0].Commands;
        var masks = commands.OfType<MaskCommand>().ToDictionary(m => m.SourceName!, m => m.MaskId);
        var sprites = commands.OfType<SpriteCommand>().ToDictionary(s => s.SourceName!);
        Assert.Equal([masks["Everywhere"]], sprites["Image"].MaskIds);
        // Sorting on a bool puts false first, so ImageMask's id leads. The comparison then does
        // not depend on the order in which the builder lists the masks.
        Assert.Equal([masks["ImageMask"], masks["Everywhere"]], sprites["FrameOverlay"].MaskIds.OrderBy(i => i != masks["ImageMask"]));
        Assert.Empty(sprites["Tile"].MaskIds);
        everything.Enabled = false;
        // Image still asks to be visible inside a mask, but with none applying to it the list is
        // empty, not null.
        Assert.Empty(Build().Cameras[0].Commands.OfType<SpriteCommand>().Single(s => s.SourceName == "Image").MaskIds);
    }

    [Fact]
    public void Contributors_add_commands_for_each_camera_and_for_the_overlay()
    {
        // The failing contributor is registered ahead of the working one, so the test shows that
        // an exception is logged as an error and the build carries on with the next contributor.
        _host.ExpectError("InvalidOperationException: contributor failed");
        Sprite("tile", "Tiles", 0);
        Sprite("ui-sprite", "UI", 9);
        var builder = FrameBuilder.For(_host.Engine);
        var ui = new Canvas();
        builder.AddContributor(new Throwing());
        builder.AddContributor(ui);

        var frame = Build();
        // Contributed commands are sorted in with the scene's own: worldButton, on UI at order 0,
        // goes after the Tiles sprite and before ui-sprite at order 9.
        Assert.Equal(["tile", "worldButton", "ui-sprite"], frame.Cameras[0].Commands.Select(c => c.SourceName));
        Assert.Equal(["back", "front"], frame.Overlay.Select(c => c.SourceName));
        Assert.Equal(new Rect(10f, 20f, 100f, 40f), ((UiImageCommand)frame.Overlay[0]).ScreenRect);
        Assert.True(_host.Log.Contains("contributor failed", Logging.LogLevel.Error));

        builder.RemoveContributor(ui);
        Assert.Empty(Build().Overlay);
    }

    [Fact]
    public void Text_meshes_and_lines_become_text_and_line_commands()
    {
        // The label at (-2, 2) is 100 pixels left of and 100 above the centre, hence (400, 150).
        // The line's points turn from world to frame positions, x 4 becoming 500 + 200 = 700, and
        // its width is scaled as well: 0.22 * 50 = 11 pixels.
        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(-2f, 2f, 0f);
        label.AddComponent(new TextMesh { Text = "BEST: 01:05", FontSize = 20, CharacterSize = 0.5f, Anchor = TextAnchor.MiddleCenter, Color = Color.Yellow });
        var line = new SceneObject("Line").AddComponent(new LineRenderer { StartWidth = 0.22f, EndWidth = 0.22f });
        line.SetPosition(0, new Vector3(0f, 0f, 1f));
        line.SetPosition(1, new Vector3(4f, 0f, 1f));

        var commands = Build().Cameras[0].Commands;
        var text = commands.OfType<TextCommand>().Single();
        Assert.Equal(("BEST: 01:05", 20f, TextAnchor.MiddleCenter), (text.Text, text.FontSize, text.Anchor));
        Assert.Equal(new Vector2(400f, 150f), Vector2.Transform(Vector2.Zero, text.Transform));
        // A font pixel is 0.05 units here, 2.5 frame pixels; y runs down the screen.
        Assert.Equal(new Vector2(402.5f, 152.5f), Vector2.Transform(Vector2.One, text.Transform));
        var l = commands.OfType<LineCommand>().Single();
        Assert.Equal([new Vector2(500f, 250f), new Vector2(700f, 250f)], l.Points);
        Assert.Equal(11f, l.StartWidth, 3);
    }

    [Fact]
    public void With_auto_build_on_every_engine_frame_ends_with_a_frame()
    {
        // Automatic building is off at first, so step 1 raises no event. Once it is on, steps 2
        // and 3 each end with a frame, numbered by the engine's step and not by how many frames
        // were built.
        var builder = FrameBuilder.For(_host.Engine);
        var frames = new List<int>();
        builder.FrameBuilt += f => frames.Add(f.FrameNumber);
        _host.Step();
        Assert.Empty(frames);
        builder.AutoBuild = true;
        Sprite("tile", "Default", 0);
        _host.Step(2);
        Assert.Equal([2, 3], frames);
        Assert.Single(builder.LatestFrame!.AllCommands);
        Assert.Equal((1000, 500), (builder.LatestFrame.ScreenWidth, builder.LatestFrame.ScreenHeight));
    }

    [Fact]
    public void A_frame_is_plain_data_that_serialises_with_its_command_kinds()
    {
        Sprite("tile", "Tiles", 3).Material.SetFloat(MaterialLook.HueProperty, 10f);
        // Vector and matrix types in System.Numerics keep their parts in public fields, which the
        // serialiser skips unless IncludeFields is set. M31 is the sideways shift of the sprite's
        // transform: its left edge lies at 500 - 25 = 475.
        var json = System.Text.Json.JsonSerializer.Serialize(Build(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Contains("\"type\":\"sprite\"", json, StringComparison.Ordinal);
        Assert.Contains("\"TextureId\":\"tex/square\"", json, StringComparison.Ordinal);
        Assert.Contains("\"HueShift\":10", json, StringComparison.Ordinal);
        Assert.Contains("\"M31\":475", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands in for a user interface that draws into a camera's view as well as over the whole
    /// screen.
    /// </summary>
    private sealed class Canvas : IFrameContributor
    {
        public void ContributeToCamera(FrameContext context) => context.Add(new UiImageCommand
        {
            SourceName = "worldButton",
            SortingLayer = "UI",
            SortingOrder = 0,
            ScreenRect = new Rect(0f, 0f, 10f, 10f),
        });

        /// <summary>
        /// The overlay belongs to no camera, so the context has none. The front command is added
        /// first on purpose, to show that the overlay is sorted by order. ScreenToFrame turns a
        /// rect measured from the bottom into one measured from the top: 500 - 440 - 40 = 20.
        /// </summary>
        public void ContributeToOverlay(FrameContext context)
        {
            Assert.Null(context.Camera);
            context.Add(new UiTextCommand { SourceName = "front", SortingOrder = 2, Text = "Hello" });
            context.Add(new UiImageCommand { SourceName = "back", SortingOrder = 1, ScreenRect = context.ScreenToFrame(new Rect(10f, 440f, 100f, 40f)) });
        }
    }

    /// <summary>
    /// Leaves out ContributeToCamera, which compiles because the interface supplies a default for
    /// it; the failure therefore comes from the overlay call.
    /// </summary>
    private sealed class Throwing : IFrameContributor
    {
        public void ContributeToOverlay(FrameContext context) => throw new InvalidOperationException("contributor failed");
    }
}
