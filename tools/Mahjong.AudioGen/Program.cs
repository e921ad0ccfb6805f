using System.CommandLine;
using System.CommandLine.Invocation;
using Mahjong.Engine;

namespace Mahjong.AudioGen;

/// <summary>
/// The sound generator: writes every clip of the game and the report listing them into content/audio. A bad
/// command line is one line and code 2; a folder that cannot be written is one line and code 1.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var result = BuildCommand(output, error).Parse(args);
        if (result.Action is ParseErrorAction)
        {
            error.WriteLine($"{result.Errors[0].Message} See '{result.RootCommandResult.Command.Name} --help'.");
            return 2;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        var outFolder = new Option<string?>("--out") { Description = "The folder to write (default: content/audio of the repository).", HelpName = "FOLDER" };
        outFolder.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--out: a folder name is needed.");
            }
        });
        var root = new RootCommand("Synthesises every sound of the game and writes them with their report.") { outFolder };
        root.SetAction(r => Folder(r.GetValue(outFolder), error) is { } folder ? Write(folder, output, error) : 1);
        return root;
    }

    private static int Write(string folder, TextWriter output, TextWriter error)
    {
        IReadOnlyList<(string File, byte[] Bytes)> files;
        try
        {
            // The folder first: a bad one is told at once, not after the synthesis.
            Directory.CreateDirectory(folder);
            files = Catalog.Build();
            foreach (var (file, bytes) in files)
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, file), bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write to {folder}: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {files.Count - 1} sounds and {Catalog.ReportFile} to {folder}.");
        return 0;
    }

    /// <summary>The folder given, else the repository's content/audio; null (with the reason written) when neither is known.</summary>
    private static string? Folder(string? given, TextWriter error)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return Path.Combine(dir.FullName, "content", "audio");
            }
        }
        error.WriteLine("Run from inside the repository, or give the folder with --out.");
        return null;
    }
}
