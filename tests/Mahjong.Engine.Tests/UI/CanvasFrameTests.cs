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
        Assert.Equal("one two\nthree", written.Text);
        Assert.False(written.Wrap);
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

        CanvasObject.SetActive(false);
        Assert.Empty(FrameBuilder.For(Host.Engine).Build(Host.Engine).Overlay);
    }
}
