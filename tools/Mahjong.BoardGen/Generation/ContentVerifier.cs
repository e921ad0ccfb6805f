/*
 * Checks a written board set and returns its problems as messages; an empty list means it passed.
 * The folder overload only supplies a reader, so the main Verify works on any source that maps a
 * resource name to text or null. It reads the two count files first, since the level count decides
 * which sections to look for, then gathers the records in level order, runs CheckBoard on them in
 * parallel, and finally compares layouts and the first-time player's section. Layouts reads the
 * same files without checking and throws where Verify would report.
 */
using System.Globalization;
using Mahjong.BoardGen.Model;
using Mahjong.Content.Boards;

namespace Mahjong.BoardGen.Generation;

/// <summary>
/// Checks written board content as the game will read it: the level count, a full set of sections of fifty
/// named as the game looks them up, record names, the tile-count file against the layouts, the first-time
/// player's section, distinct layouts, the layout checks and (when asked) the seeded deal trials.
/// </summary>
public static class ContentVerifier
{
    /// <summary>Reads the content from a folder of written files.</summary>
    public static IReadOnlyList<string> Verify(string folder, int dealTrials, int requiredCompletions, ulong seed) =>
        Verify(name =>
        {
            // A missing file becomes null, so it ends up as a reported problem instead of an
            // exception.
            var path = Path.Combine(folder, name + BoardSectionFormat.FileExtension);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }, dealTrials, requiredCompletions, seed);

    /// <summary>The layouts of the numbered sections written in a folder, in level order (call after a clean check).</summary>
    public static IReadOnlyList<string> Layouts(string folder)
    {
        // An unreadable first value counts as 0 levels and gives an empty list.
        var levels = CountFile.Values(File.ReadAllText(Path.Combine(folder, BoardSectionNames.LevelCountFile + BoardSectionFormat.FileExtension)))[0] ?? 0;
        return [.. Enumerable.Range(0, levels / BoardSectionNames.LevelsPerSection)
            .Select(BoardSectionNames.ForSection)
            .SelectMany(name => BoardSectionFormat.Parse(name, File.ReadAllText(Path.Combine(folder, name + BoardSectionFormat.FileExtension))).Records)
            .Select(r => r.XmlTextData)];
    }

    /// <param name="readText">Text of a board resource by name, or none.</param>
    /// <param name="dealTrials">Deal sequences per board; 0 skips dealing.</param>
    public static IReadOnlyList<string> Verify(Func<string, string?> readText, int dealTrials, int requiredCompletions, ulong seed)
    {
        var problems = new List<string>();
        var levelText = readText(BoardSectionNames.LevelCountFile);
        var tileText = readText(BoardSectionNames.TileCountsFile);
        // Nothing further can be judged without both files, so this and a bad level count end the
        // check at once; later problems are collected and the check goes on.
        if (levelText is null || tileText is null)
        {
            problems.Add("A count file is missing.");
            return problems;
        }
        var levelValues = CountFile.Values(levelText);
        // The first value may be null, which fails here as well. 100 passes and means two
        // sections; 120 is rejected.
        if (levelValues.Count == 0 || levelValues[0] is not { } levels || levels <= 0 || levels % BoardSectionNames.LevelsPerSection != 0)
        {
            problems.Add($"The level count \"{levelText.Trim()}\" is not a positive multiple of 50.");
            return problems;
        }
        var tileCounts = CountFile.Values(tileText);
        // Not fatal: a level beyond the end of a short list gets a null count below, which
        // CheckBoard reports as a mismatch.
        if (tileCounts.Count != levels)
        {
            problems.Add($"The tile-count file has {tileCounts.Count} items for {levels} levels.");
        }

        var layouts = new Dictionary<string, int>(StringComparer.Ordinal);
        var records = new List<BoardRecord>();
        for (var s = 0; s < levels / BoardSectionNames.LevelsPerSection; s++)
        {
            var name = BoardSectionNames.ForSection(s);
            // ReadSection has already added the problem. Skipping a section moves later records
            // forward, so if the first is missing, Board0051 is checked as level 1 and name errors
            // follow from that one gap.
            if (ReadSection(readText, name, problems) is not { } section)
            {
                continue;
            }
            if (section.Records.Count != BoardSectionNames.LevelsPerSection)
            {
                problems.Add($"{name} holds {section.Records.Count} records.");
            }
            records.AddRange(section.Records);
        }
        // Section indexes start at 0, so with 100 levels this asks for index 2. Only the section
        // directly after the last is probed.
        if (readText(BoardSectionNames.ForSection(levels / BoardSectionNames.LevelsPerSection)) is not null)
        {
            problems.Add("There are sections past the level count.");
        }

        // Each worker writes only its own slot and the shared problem list is filled after the
        // loop, which avoids locking and keeps messages in level order.
        var results = new string?[records.Count];
        Parallel.For(0, records.Count, i => results[i] = CheckBoard(records[i], i + 1,
            i < tileCounts.Count ? tileCounts[i] : null, dealTrials, requiredCompletions, seed));
        problems.AddRange(results.OfType<string>());
        for (var i = 0; i < records.Count; i++)
        {
            // The first level with a layout stays in the dictionary, so a third copy also names
            // the first.
            if (!layouts.TryAdd(records[i].XmlTextData, i + 1))
            {
                problems.Add($"Level {i + 1} repeats the layout of level {layouts[records[i].XmlTextData]}.");
            }
        }

        if (ReadSection(readText, BoardSectionNames.FirstTimePlayer, problems) is { } initial)
        {
            if (initial.Records.Count != 10)
            {
                problems.Add($"{BoardSectionNames.FirstTimePlayer} holds {initial.Records.Count} records.");
            }
            // The smaller count bounds the loop, so a short section or missing records cannot run
            // past either list.
            for (var i = 0; i < Math.Min(initial.Records.Count, records.Count); i++)
            {
                if (initial.Records[i] != records[i])
                {
                    problems.Add($"{BoardSectionNames.FirstTimePlayer} record {i} is not level {i + 1}.");
                }
            }
        }
        return problems;
    }

    /// <summary>The problem with one board, or none.</summary>
    public static string? CheckBoard(BoardRecord record, int level, int? listedTiles, int dealTrials, int requiredCompletions, ulong seed)
    {
        // Returns at the first failing check, with the costly deal trials last. The level comes
        // from the record's position, so a wrong name also reveals records out of order.
        var expectedName = BoardSet.RecordName(level);
        if (record.Name != expectedName)
        {
            return $"Level {level} is named {record.Name}, not {expectedName}.";
        }
        BoardLayout layout;
        try
        {
            layout = BoardLayout.Parse(record.XmlTextData);
        }
        catch (FormatException e)
        {
            return $"{record.Name}: {e.Message}";
        }
        // The record's own flag decides whether partial support is accepted; all findings are
        // joined into one message.
        var findings = LayoutCheck.Run(layout, record.AllowPartialStack);
        if (findings.Count > 0)
        {
            return $"{record.Name}: {string.Join("; ", findings.Select(f => f.Message))}";
        }
        // A null listed count never equals the tile count, so an unlisted level fails here.
        if (listedTiles != layout.Tiles.Count)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{record.Name} has {layout.Tiles.Count} tiles; the tile-count file says {listedTiles}.");
        }
        if (dealTrials > 0)
        {
            // Random sources depend only on seed, level and trial number, so the generator's seed
            // and trial count replay the trials the board was accepted on. Only completions are
            // tested here, not the first-deal rate.
            var deal = BoardGenerator.Evaluate(new DealSimulator(layout), seed, level, dealTrials);
            if (deal.Completed < requiredCompletions)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{record.Name} dealt to the end in {deal.Completed} of {dealTrials} trials.");
            }
        }
        return null;
    }

    /// <summary>
    /// Null means the reason is already in the problem list, so callers just skip the section.
    /// </summary>
    private static BoardSection? ReadSection(Func<string, string?> readText, string name, List<string> problems)
    {
        var text = readText(name);
        if (text is null)
        {
            problems.Add($"Section {name} is missing.");
            return null;
        }
        try
        {
            return BoardSectionFormat.Parse(name, text);
        }
        catch (FormatException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }
}
