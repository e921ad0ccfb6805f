using Mahjong.App.Demo;
using SkiaSharp;

namespace Mahjong.App.Tests;

public sealed class ScreenshotCommandTests
{
    [Fact]
    public void The_demo_scene_is_written_as_a_picture_of_what_its_camera_sees()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mahjong-shot-{Guid.NewGuid():N}.png");
        try
        {
            var code = ScreenshotCommand.Run(ScreenshotCommand.Parse(["--size", "640x360", "--frames", "5", "--out", path]), Program.SetUpScenes);

            Assert.Equal(0, code);
            using var shot = SKBitmap.Decode(path);
            Assert.Equal((640, 360), (shot.Width, shot.Height));
            // Near the button's left end: its middle is 2.4 units right of and 1.6 below the middle, 36 pixels a unit; it is 1.6 units wide.
            Assert.Equal(Bytes(DemoScene.ButtonColor), shot.GetPixel(320 + (int)((2.4f - 0.8f) * 36) + 4, 180 + (int)(1.6f * 36)));
            Assert.Equal(new SKColor(18, 76, 51), shot.GetPixel(5, 5));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("--size", "640")]
    [InlineData("--size", "0x100")]
    [InlineData("--frames", "-3")]
    [InlineData("--colour", "red")]
    public void Bad_options_are_refused_with_a_reason(string option, string value) =>
        Assert.Throws<ArgumentException>(() => ScreenshotCommand.Parse([option, value]));

    [Fact]
    public void An_unknown_scene_fails_without_writing()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mahjong-shot-{Guid.NewGuid():N}.png");

        var code = ScreenshotCommand.Run(ScreenshotCommand.Parse(["--scene", "NoSuchScene", "--out", path]), Program.SetUpScenes);

        Assert.Equal(1, code);
        Assert.False(File.Exists(path));
    }

    private static SKColor Bytes(Mahjong.Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));
}
