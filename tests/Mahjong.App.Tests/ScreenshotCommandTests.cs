/*
 * Runs the screenshot command, and the command line around it, in-process and judges the exit
 * code, the two output streams and the pixels of the written picture. Most tests go through
 * RunAsync, which hands the program string writers in place of the console; the demo scene is
 * called directly. Pictures and data go below a temporary folder made by the constructor and
 * deleted by Dispose, and since xUnit builds a new instance for each test case, no case sees
 * another's files.
 */
using Mahjong.App.Tests.Demo;
using SkiaSharp;

namespace Mahjong.App.Tests;

public sealed class ScreenshotCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"mahjong-shot-{Guid.NewGuid():N}");

    public ScreenshotCommandTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The default target of a run; the failure test also relies on it to show that nothing was
    /// written.
    /// </summary>
    private string Picture => Path.Combine(_folder, "shot.png");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_demo_scene_is_written_as_a_picture_of_what_its_camera_sees()
    {
        Assert.Equal(0, DemoScene.Screenshot(Picture, _folder, 640, 360, frames: 5));

        using var shot = SKBitmap.Decode(Picture);
        // The middle of a 640 by 360 picture is (320, 180). The button is therefore sampled at
        // (381, 237): 57 pixels right of the middle for its left edge, 4 more to be inside it, and
        // 57 down.
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        // Near the button's left end: its middle is 2.4 units right of and 1.6 below the middle, 36 pixels a unit; it is 1.6 units wide.
        Assert.Equal(Bytes(DemoScene.ButtonColor), shot.GetPixel(320 + (int)((2.4f - 0.8f) * 36) + 4, 180 + (int)(1.6f * 36)));
        Assert.Equal(new SKColor(18, 76, 51), shot.GetPixel(5, 5));
    }

    [Fact]
    public async Task The_board_scene_is_written_once_the_board_is_in_place_whatever_the_frame_count()
    {
        var (code, output, error) = await RunAsync("screenshot", "--scene", "GameScene", "--level", "42", "--size", "640x360", "--out", Picture, "--data", _folder, "--log-level", "Debug");

        Assert.Equal((0, ""), (code, error));
        // A successful run prints exactly one line, even at the Debug log level.
        Assert.Single(Lines(output));
        using var shot = SKBitmap.Decode(Picture);
        var background = shot.GetPixel(2, 2);
        // The pixel near the corner serves as the background colour. More than a twentieth of the
        // picture, 11,520 of 230,400 pixels, must differ from it, which an empty or evenly filled
        // picture cannot reach.
        var drawn = shot.Pixels.Count(p => p != background);
        Assert.True(drawn > shot.Pixels.Length / 20, $"only {drawn} of {shot.Pixels.Length} pixels show anything");
        // The whole log of the run is in the data folder (the board's steps at the debug level), none of it on the console.
        Assert.Contains("BoardScreenController", await File.ReadAllTextAsync(Path.Combine(_folder, ScreenshotCommand.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_board_scene_is_written_once_the_bar_and_the_first_message_have_come_in()
    {
        var late = Path.Combine(_folder, "late.png");
        // The same level is taken at 30 and at 600 frames. Each run has its own data folder, so
        // the second does not start from anything the first one saved.
        foreach (var (frames, path) in ((string, string)[])[("30", Picture), ("600", late)])
        {
            var (code, _, error) = await RunAsync("screenshot", "--scene", "GameScene", "--level", "1", "--frames", frames, "--out", path, "--data", Path.Combine(_folder, frames));
            Assert.Equal((0, ""), (code, error));
        }

        // Long after the start the bar's buttons and the tutorial's message look as they did in the first picture.
        using var shot = SKBitmap.Decode(Picture);
        // No --size was given, so the two areas below are laid out for the command's default
        // picture size and must be moved if that changes.
        using var settled = SKBitmap.Decode(late);
        foreach (var (name, area) in ((string, SKRectI)[])[("the bar's buttons", new(820, 0, 1280, 96)), ("the tutorial's message", new(0, 540, 1280, 720))])
        {
            var differ = 0;
            for (var y = area.Top; y < area.Bottom; y++)
            {
                for (var x = area.Left; x < area.Right; x++)
                {
                    var (a, b) = (shot.GetPixel(x, y), settled.GetPixel(x, y));
                    // A pixel counts as different when its three channel differences add up to
                    // more than 24: 8 in each channel still passes, 9, 8 and 8 does not.
                    differ += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24 ? 1 : 0;
                }
            }
            // Fewer than one pixel in 200 may differ, which allows for small animations: the limit
            // is 220 for the bar's 460 by 96 area and 1,152 for the message's 1280 by 180.
            Assert.True(differ < area.Width * area.Height / 200, $"{name}: {differ} of {area.Width * area.Height} pixels still changing");
        }
    }

    /// <summary>
    /// Exit code 2 goes with an option that is unknown or has an unusable value, 1 with a
    /// well-formed command that cannot be carried out. The last item is a fragment of the error
    /// line. {folder} and {file} are filled in by the test, because this static data exists apart
    /// from any test's folder.
    /// </summary>
    public static TheoryData<string[], int, string> Failures => new()
    {
        { ["--port=abc"], 2, "--port: 'abc' is not a port number" },
        { ["serve", "--port", "70000"], 2, "--port: '70000' is not a port number" },
        { ["--colour", "red"], 2, "'--colour'" },
        { ["--log-level", "loud"], 2, "--log-level: 'loud' is not a log level (Trace, Debug, Information, Warning, Error, Critical or None)" },
        { ["screenshot", "--log-level", "7"], 2, "--log-level: '7' is not a log level" },
        { ["screenshot", "--size", "640"], 2, "--size: '640' is not WIDTHxHEIGHT" },
        { ["screenshot", "--size=0x100"], 2, "--size" },
        { ["screenshot", "--frames", "-3"], 2, "--frames: '-3'" },
        { ["screenshot", "--level", "x"], 2, "--level: 'x'" },
        { ["screenshot", "--scene", "GameScene", "--level", "99999"], 1, "no board for level 99999 (levels 1 to 6000)" },
        { ["screenshot", "--scene", "NoSuchScene"], 1, "no scene named 'NoSuchScene'" },
        { ["screenshot", "--out", "{folder}"], 1, "is a folder" },
        { ["screenshot", "--out", "{file}/shot.png"], 1, "cannot be written" },
        { ["screenshot", "--data", "{file}/data"], 1, "data folder" },
        { ["--data", "{file}/data", "--port", "0"], 1, "data folder" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_bad_command_line_or_a_failure_is_one_line_and_a_non_zero_exit(string[] args, int expected, string message)
    {
        // An ordinary file in the place of a parent folder makes any path below it impossible to
        // create.
        var file = Path.Combine(_folder, "a-file");
        await File.WriteAllTextAsync(file, "");
        args = [.. args.Select(a => a.Replace("{folder}", _folder, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal))];
        // Rows that do not test --data get the temporary folder. It is appended at the end, so
        // that args[0] is still the command when it is looked at next.
        if (!args.Contains("--data"))
        {
            args = [.. args, "--data", _folder];
        }
        if (args[0] == "screenshot" && !args.Contains("--out"))
        {
            args = [.. args, "--out", Picture];
        }

        var (code, output, error) = await RunAsync(args);

        Assert.Equal(expected, code);
        Assert.Equal("", output);
        // The error must be a single line, so a stack trace or a usage text after the message
        // would fail here.
        Assert.Contains(message, Assert.Single(Lines(error)), StringComparison.Ordinal);
        Assert.False(File.Exists(Picture));
    }

    [Theory]
    [InlineData("--help", "screenshot")]
    [InlineData("-h", "--port")]
    [InlineData("screenshot --help", "--frames")]
    [InlineData("serve -h", "--port")]
    [InlineData("--version", ".")]
    public async Task Help_and_version_are_answered_on_standard_output(string args, string expected)
    {
        // The rows hold no quoted arguments, so splitting at spaces gives the argument list.
        var (code, output, error) = await RunAsync(args.Split(' '));

        Assert.Equal((0, ""), (code, error));
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await Program.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the last line does not count as a line
    /// of its own.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Engine colours run from 0 to 1, picture colours from 0 to 255. Rounding matters: 0.5 gives
    /// 128, where a bare cast would give 127. The alpha is left at fully opaque.
    /// </summary>
    private static SKColor Bytes(Mahjong.Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));
}
