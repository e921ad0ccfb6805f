/*
 * Runs the picture generator's command line inside the test process, with string writers in place
 * of the console. The exit code tells the outcomes apart: 2 for bad arguments, 1 for a folder that
 * cannot be used, 0 for an answered request. Failures must leave standard output empty and put
 * exactly one line on the error stream.
 */
namespace Mahjong.Content.Tests.Art;

public sealed class ArtGenCommandLineTests
{
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--out", "'--out'")]
    [InlineData("--out=", "'--out'")]
    [InlineData("--out ", "--out: a folder name is needed")]
    [InlineData("--fonts ", "--fonts: a folder name is needed")]
    public void A_bad_command_line_is_one_line_and_exit_code_2(string args, string message)
    {
        // Splitting "--out " gives "--out" and an empty string, which tests an empty folder name,
        // whereas "--out" alone has no value at all.
        var (code, output, error) = Run(args.Split(' '));

        Assert.Equal((2, ""), (code, output));
        Assert.Contains(message, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", "--fonts")]
    [InlineData("-h", "--out")]
    [InlineData("--version", ".")]
    public void Help_and_version_are_answered(string args, string expected)
    {
        var (code, output, error) = Run([args]);

        Assert.Equal((0, ""), (code, error));
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{file}/art", "{folder}", "{file}")]
    [InlineData("{folder}", "{folder}/none", "fonts-noto-cjk")]
    public void A_folder_that_cannot_be_used_is_one_line_and_exit_code_1(string outFolder, string fontFolder, string message)
    {
        var file = Path.GetTempFileName();
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // The temporary paths exist only at run time, so the test data carries placeholders. A
            // folder beneath {file} cannot be created, because its parent is a regular file.
            string Fill(string s) => s.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder, StringComparison.Ordinal);
            var (code, output, error) = Run(["--out=" + Fill(outFolder), "--fonts", Fill(fontFolder)]);

            Assert.Equal((1, ""), (code, output));
            Assert.Contains(Fill(message), Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            // The folder serves as font source in one case and as output in the other; either way
            // a failed run must leave nothing in it.
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = ArtGen.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
