using System.Globalization;
using System.Text;
using Mahjong.Content.Boards;
using Mahjong.Engine;

namespace Mahjong.BoardGen.Generation;

/// <summary>Writes a board set as the game's board content: sections, the two count files and the report.</summary>
public static class ContentWriter
{
    public const string ReportFile = "REPORT.md";

    public static void Write(BoardSet set, string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in set.Sections().Append(set.FirstTimePlayerSection()))
        {
            var first = section.Records[0].Name;
            var last = section.Records[^1].Name;
            var comment = $"{section.Name}: {first} to {last}. Written by tools/Mahjong.BoardGen (seed {set.Options.Seed}); regenerate rather than edit.";
            WriteFile(folder, section.Name + BoardSectionFormat.FileExtension, BoardSectionFormat.Format(section, comment));
            written.Add(section.Name + BoardSectionFormat.FileExtension);
        }
        WriteFile(folder, BoardSectionNames.LevelCountFile + BoardSectionFormat.FileExtension, LevelCountText(set.Boards.Count));
        WriteFile(folder, BoardSectionNames.TileCountsFile + BoardSectionFormat.FileExtension, TileCountsText(set.Boards.Select(b => b.TileCount)));
        written.Add(BoardSectionNames.LevelCountFile + BoardSectionFormat.FileExtension);
        written.Add(BoardSectionNames.TileCountsFile + BoardSectionFormat.FileExtension);

        // Sections of an earlier, longer run would otherwise linger as resources.
        foreach (var stale in Directory.EnumerateFiles(folder, "BoardsData*" + BoardSectionFormat.FileExtension))
        {
            if (!written.Contains(Path.GetFileName(stale)))
            {
                File.Delete(stale);
            }
        }
        WriteFile(folder, ReportFile, BoardReport.Write(set, folder));
    }

    /// <summary>The level-count file: a single item "levels:" + count.</summary>
    public static string LevelCountText(int levels) => string.Create(CultureInfo.InvariantCulture, $"levels:{levels}#\n");

    /// <summary>The tile-count file: item i is "level:tiles" for level i + 1, one item per line.</summary>
    public static string TileCountsText(IEnumerable<int> tileCounts)
    {
        var text = new StringBuilder();
        var level = 1;
        foreach (var tiles in tileCounts)
        {
            text.Append(CultureInfo.InvariantCulture, $"{level++}:{tiles}#\n");
        }
        return text.ToString();
    }

    private static void WriteFile(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        AtomicFile.WriteAllText(path, text);
    }
}
