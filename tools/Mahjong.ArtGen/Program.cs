using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Mahjong.Content.TileSets;
using Mahjong.Engine;

namespace Mahjong.ArtGen;

/// <summary>
/// The art generator: draws every tile set, the backgrounds bundle, the interface and title pictures and the
/// contact sheets into content/art. The same inputs give the same files. A bad command line is one line and
/// code 2; a folder or font that cannot be used is one line and code 1.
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

    private static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        var outFolder = new Option<string?>("--out") { Description = "The folder to write (default: content/art of the repository).", HelpName = "FOLDER" };
        var fontFolder = new Option<string>("--fonts")
        {
            Description = "The folder holding the Noto CJK fonts (from the package fonts-noto-cjk).",
            DefaultValueFactory = _ => Fonts.DefaultFolder,
            HelpName = "FOLDER",
        };
        outFolder.Validators.Add(NotEmpty);
        fontFolder.Validators.Add(NotEmpty);
        var root = new RootCommand("Draws the tile sets, backgrounds, interface and title pictures and their contact sheets.") { outFolder, fontFolder };
        root.SetAction(r => Folder(r.GetValue(outFolder), error) is { } folder ? Generate(folder, r.GetValue(fontFolder)!, output) : 1);
        return root;
    }

    private static void NotEmpty(OptionResult result)
    {
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
        {
            result.AddError($"{result.Option.Name}: a folder name is needed.");
        }
    }

    private static int Generate(string folder, string fontFolder, TextWriter output)
    {
        // The folder and fonts first: a bad one is told before anything is drawn.
        Directory.CreateDirectory(folder);
        using var fonts = Fonts.Open(fontFolder);
        foreach (var set in TileSetCatalog.Sets)
        {
            output.WriteLine($"Tile set {set.ResourceName} ({set.Folder})");
            TileSetWriter.Write(set, Styles.For(set.Folder, fonts), folder, fonts.SansBold);
        }
        TileSetWriter.WriteSelection(folder);
        output.WriteLine("Title tiles");
        TitleTiles.Write(Styles.For("classic", fonts), folder);
        output.WriteLine("Backgrounds");
        BackgroundPainter.WriteBundle(folder, fonts.SansBold);
        output.WriteLine("Interface pictures");
        InterfacePainter.WriteAll(folder, fonts);
        AtomicFile.Copy(fonts.LicenceFile, Path.Combine(folder, "LICENSE-font.txt"));
        output.WriteLine($"Done: {folder}");
        return 0;
    }

    /// <summary>The folder given, else the repository's content/art; null (with the reason written) when neither is known.</summary>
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
                return Path.Combine(dir.FullName, "content", "art");
            }
        }
        error.WriteLine("Run from inside the repository, or give the folder with --out.");
        return null;
    }
}
