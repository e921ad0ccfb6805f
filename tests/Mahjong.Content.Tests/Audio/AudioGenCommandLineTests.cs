/*
 * Runs the sound generator's command line in process and checks its exit code and both output
 * streams. Bad arguments give 2, an output folder that cannot be written gives 1, and help or
 * version gives 0. Each failure must be a single line on the error stream with nothing on standard
 * output.
 */
namespace Mahjong.Content.Tests.Audio;

public sealed class AudioGenCommandLineTests
{
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--out", "'--out'")]
    [InlineData("--out=", "'--out'")]
    [InlineData("--out ", "--out: a folder name is needed")]
    public void A_bad_command_line_is_one_line_and_exit_code_2(string args, string message)
    {
        // Run splits at spaces, so "--out " becomes the option followed by an empty folder name.
        var (code, output, error) = Run(args);

        Assert.Equal((2, ""), (code, output));
        Assert.Contains(message, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", "--out")]
    [InlineData("--version", ".")]
    public void Help_and_version_are_answered(string args, string expected)
    {
        var (code, output, error) = Run(args);

        Assert.Equal((0, ""), (code, error));
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_line_and_exit_code_1()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The temporary file takes the place of a parent folder, so creating "audio" beneath
            // it has to fail.
            var (code, output, error) = Run($"--out={file}/audio");

            Assert.Equal((1, ""), (code, output));
            // The message must repeat the path as it was given, so the user can see which folder
            // failed.
            Assert.Contains($"Cannot write to {file}/audio", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static (int Code, string Output, string Error) Run(string args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = AudioGen.Program.Run(args.Split(' '), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
