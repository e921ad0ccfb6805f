using System.CommandLine;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Tools;

namespace Mahjong.ArtGen;

/// <summary>
/// The art generator: draws every tile set, the backgrounds bundle, the interface and title pictures and the
/// contact sheets into content/art. The same inputs give the same files. A bad command line is one line and
/// code 2; a folder or font that cannot be used is one line and code 1.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error) =>
        GeneratorCommandLine.Run(BuildCommand(output, error), args, output, error);

    private static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        var outFolder = new Option<string?>("--out") { Description = "The folder to write (default: content/art of the repository).", HelpName = "FOLDER" };
        var fontFolder = new Option<string>("--fonts")
        {
            Description = "The folder holding the Noto CJK fonts (from the package fonts-noto-cjk).",
            DefaultValueFactory = _ => Fonts.DefaultFolder,
            HelpName = "FOLDER",
        };
        GeneratorCommandLine.RequireFolderName(outFolder);
        GeneratorCommandLine.RequireFolderName(fontFolder);
        var root = new RootCommand("Draws the tile sets, backgrounds, interface and title pictures and their contact sheets.") { outFolder, fontFolder };
        root.SetAction(r => GeneratorCommandLine.ContentFolder(r.GetValue(outFolder), "art", error) is { } folder ? Generate(folder, r.GetValue(fontFolder)!, output) : 1);
        return root;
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
        FocusPainter.WriteAll(folder);
        HintGlowPainter.Write(folder);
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
}
