/*
 * Follows canvases from scene objects to the two places they matter: the draw commands in a built
 * frame and the presses that reach a widget. The first class builds frames and reads their overlay
 * commands, whose y runs down from the top, while canvas positions run up. The second places a
 * canvas in the world and clicks it through an orthographic camera. Both rely on the fixture's
 * screen, whose centre is (400, 300).
 */
using System.Numerics;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

public sealed class CanvasFrameTests : UiFixture
{
    [Fact]
    public void Screen_canvases_reach_the_frame_overlay_in_frame_pixels_and_drawing_order()
    {
        var panel = Rect("Panel", new Vector2(0, 100), new Vector2(200, 50));
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = Color.Red;
        var label = Rect("Label", Vector2.Zero, new Vector2(60, 100));
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        // At font size 10 a character is 5 units wide, so 60 units hold 12 characters; the 13 of
        // the whole text don't fit and it wraps before the last word.
        text.Value = "one two three";

        var frame = FrameBuilder.For(Host.Engine).Build(Host.Engine);

        var commands = frame.Overlay;
        Assert.Equal(["Panel", "Label"], commands.Select(c => c.SourceName));
        var drawn = Assert.IsType<UiImageCommand>(commands[0]);
        // Centre (400, 300) moved up 100 on screen is 100 px higher in frame pixels, y down.
        Assert.Equal(new Engine.Rect(300, 175, 200, 50), drawn.ScreenRect);
        Assert.Equal(Color.Red, drawn.Color);
        Assert.Equal(UiFillMethod.None, drawn.FillMethod);
        var written = Assert.IsType<UiTextCommand>(commands[1]);
        Assert.Equal(["one two", "three"], written.Lines);
        // Centred on the screen: 400 - 30 = 370 and 300 - 50 = 250.
        Assert.Equal(new Engine.Rect(370, 250, 60, 100), written.ScreenRect);
    }

    [Fact]
    public void A_filled_image_keeps_its_fill_and_a_hidden_canvas_draws_nothing()
    {
        var bar = Rect("Bar", Vector2.Zero, new Vector2(100, 10));
        var image = bar.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;

        var drawn = Assert.IsType<UiImageCommand>(Assert.Single(FrameBuilder.For(Host.Engine).Build(Host.Engine).Overlay));
        Assert.Equal(UiFillMethod.Horizontal, drawn.FillMethod);
        Assert.Equal(0.25f, drawn.FillAmount);

        // The same engine is built again, so the emptied overlay shows that a frame keeps nothing
        // from the one before.
        CanvasObject.SetActive(false);
        Assert.Empty(FrameBuilder.For(Host.Engine).Build(Host.Engine).Overlay);
    }
}

public sealed class WorldCanvasInputTests : UiFixture
{
    [Fact]
    public void A_button_on_a_world_canvas_is_pressed_through_its_camera()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height, so the view is 6 units high.
        camera.OrthographicSize = 3f;

        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(2f, 0f, 0f);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        board.AddComponent<RectTransform>().SizeDelta = new Vector2(4f, 4f);
        var button = Widget<Button>("HintButton", Vector2.Zero, new Vector2(1f, 1f), board);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Lets the canvas and its button be laid out before the first press.
        Host.Step();

        // World x = 2 is 2 units right of the centre: 600 x 600 pixels show 6 units, so 100 px a unit.
        Click(new Vector2(600f, 300f));
        Assert.Equal(1, clicks);
        // This pixel is world x = 0, the left edge of the 4 unit wide board, while the button
        // covers x 1.5 to 2.5. The click must therefore not count.
        Click(new Vector2(400f, 300f));
        Assert.Equal(1, clicks);
    }
}
