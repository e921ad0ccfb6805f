/*
 * Runs the board generator's command line in process, with string writers in place of the console,
 * and checks the exit code together with what reached each writer. A bad command line gives 2, one
 * error line and no output; help and version give 0 and no error text; a folder that cannot be
 * written gives 1 and one error line.
 */
namespace Mahjong.Content.Tests.Boards;

public sealed class BoardGenCommandLineTests
{
    [Theory]
    [InlineData("--seed x", "--seed: 'x' is not a seed")]
    [InlineData("--trials abc", "--trials: 'abc' is not a number of trials")]
    [InlineData("generate --trials=0", "--trials: '0'")]
    [InlineData("generate --levels 75", "--levels: '75' is not a multiple of 50")]
    [InlineData("verify --seed -1", "--seed: '-1'")]
    [InlineData("verify --levels 50", "'--levels'")]
    [InlineData("shuffle", "'shuffle'")]
    public void A_bad_command_line_is_one_line_and_exit_code_2(string args, string message)
    {
        var (code, output, error) = Run(args);

        // Nothing may reach the normal output when the arguments are refused.
        Assert.Equal((2, ""), (code, output));
        Assert.Contains(message, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", "--trials")]
    [InlineData("verify -h", "--dir")]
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
            // The output folder lies below an existing regular file, so it cannot be created.
            // Fifty levels with one trial keep the run small.
            var (code, _, error) = Run($"--levels 50 --trials 1 --out={file}/boards");

            Assert.Equal(1, code);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // Deleted in the finally block so that a failed assertion leaves no file behind.
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("generate", "--out")]
    [InlineData("verify", "--dir")]
    public void An_empty_folder_name_is_a_bad_command_line(string command, string option)
    {
        var (code, output, error) = Run([command, option, ""]);

        Assert.Equal((2, ""), (code, output));
        Assert.Contains("a folder name is needed", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits at every space and knows no quoting, so an argument that holds a space must go
    /// through the array overload.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string args) => Run(args.Split(' '));

    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = BoardGen.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
