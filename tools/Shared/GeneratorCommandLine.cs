using System.CommandLine;
using System.CommandLine.Invocation;

namespace Mahjong.Tools;

/// <summary>
/// What the content generators' command lines share: a bad command line is one line and code 2, a folder or
/// file that cannot be used is one line and code 1, never a stack trace; output goes to the repository's
/// content folder unless another is given.
/// </summary>
internal static class GeneratorCommandLine
{
    public static int Run(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args);
        if (result.Action is ParseErrorAction)
        {
            var command = result.CommandResult.Command is RootCommand ? "" : result.CommandResult.Command.Name + " ";
            error.WriteLine($"{result.Errors[0].Message} See '{result.RootCommandResult.Command.Name} {command}--help'.");
            return 2;
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Refuses an empty folder name for <paramref name="option"/> as a bad command line.</summary>
    public static void RequireFolderName(Option option) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
        {
            result.AddError($"{result.Option.Name}: a folder name is needed.");
        }
    });

    /// <summary>
    /// The folder given, else content/<paramref name="name"/> of the repository found above the working folder;
    /// null (with the reason written) when neither is known.
    /// </summary>
    public static string? ContentFolder(string? given, string name, TextWriter error)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return Path.Combine(dir.FullName, "content", name);
            }
        }
        error.WriteLine("Run from inside the repository, or give the folder with --out.");
        return null;
    }
}
