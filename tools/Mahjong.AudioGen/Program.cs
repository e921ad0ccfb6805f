using System.CommandLine;
using Mahjong.Engine;
using Mahjong.Tools;

namespace Mahjong.AudioGen;

/// <summary>
/// The sound generator: writes every clip of the game and the report listing them into content/audio. A bad
/// command line is one line and code 2; a folder that cannot be written is one line and code 1.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error) =>
        GeneratorCommandLine.Run(BuildCommand(output, error), args, output, error);

    private static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        var outFolder = new Option<string?>("--out") { Description = "The folder to write (default: content/audio of the repository).", HelpName = "FOLDER" };
        GeneratorCommandLine.RequireFolderName(outFolder);
        var root = new RootCommand("Synthesises every sound of the game and writes them with their report.") { outFolder };
        root.SetAction(r => GeneratorCommandLine.ContentFolder(r.GetValue(outFolder), "audio", error) is { } folder ? Write(folder, output, error) : 1);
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
}
