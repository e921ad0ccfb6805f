using Mahjong.Content.TileSets;

namespace Mahjong.ArtGen;

/// <summary>
/// The art generator: <c>[--out DIR] [--fonts DIR]</c> draws every tile set, the backgrounds bundle, the
/// interface and title pictures and the contact sheets into content/art. The same inputs give the same files.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? output = null;
        var fontFolder = Fonts.DefaultFolder;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value is not null:
                    output = value;
                    i++;
                    break;
                case "--fonts" when value is not null:
                    fontFolder = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; use [--out DIR] [--fonts DIR].");
                    return 2;
            }
        }
        output ??= DefaultOutput();
        if (output is null)
        {
            Console.Error.WriteLine("Cannot find the repository (Mahjong.slnx) above the working folder; pass --out DIR.");
            return 2;
        }
        try
        {
            using var fonts = Fonts.Open(fontFolder);
            foreach (var set in TileSetCatalog.Sets)
            {
                Console.WriteLine($"Tile set {set.ResourceName} ({set.Folder})");
                TileSetWriter.Write(set, Styles.For(set.Folder, fonts), output, fonts.SansBold);
            }
            TileSetWriter.WriteSelection(output);
            Console.WriteLine("Title tiles");
            TitleTiles.Write(Styles.For("classic", fonts), output);
            Console.WriteLine("Backgrounds");
            BackgroundPainter.WriteBundle(output, fonts.SansBold);
            Console.WriteLine("Interface pictures");
            InterfacePainter.WriteAll(output, fonts);
            File.Copy(fonts.LicenceFile, Path.Combine(output, "LICENSE-font.txt"), overwrite: true);
            Console.WriteLine($"Done: {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static string? DefaultOutput()
    {
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Mahjong.slnx")))
            {
                return Path.Combine(folder.FullName, "content", "art");
            }
        }
        return null;
    }
}
