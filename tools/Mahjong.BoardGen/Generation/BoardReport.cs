/*
 * Turns a finished board set into one Markdown text, section by section, from tile counts to file
 * size. Write appends to a single StringBuilder through its local Line function, and nearly all
 * figures are computed there from the set's boards, with Median as helper. Tile widths come from
 * TileWidthSurvey, and the size section reads the output folder, so the board files must be on
 * disk before the call. The text is only returned; saving it is left to the caller.
 */
using System.Globalization;
using System.Text;
using Mahjong.BoardGen.Shapes;

namespace Mahjong.BoardGen.Generation;

/// <summary>The generator's report on a board set (content/boards/REPORT.md).</summary>
public static class BoardReport
{
    /// <summary>
    /// Both ends are inclusive and the bands join without gaps, so a board falls into at most one
    /// row; 144 tiles stand alone. A board below 24 or above 180 tiles would appear in no row.
    /// </summary>
    private static readonly (int From, int To)[] Bands =
        [(24, 39), (40, 59), (60, 79), (80, 99), (100, 119), (120, 143), (144, 144), (145, 160), (161, 180)];

    /// <summary>
    /// Needs at least one board with an attempt below 1000, because Min, Max and Average throw on
    /// an empty sequence.
    /// </summary>
    public static string Write(BoardSet set, string folder)
    {
        var boards = set.Boards;
        var o = set.Options;
        var text = new StringBuilder();
        // Taking a FormattableString delays formatting until the invariant culture is applied, and
        // the fixed newline keeps the text the same on every platform. Values turned into strings
        // inside the braces are already formatted, so they must name the culture themselves.
        void Line(FormattableString s) => text.Append(s.ToString(CultureInfo.InvariantCulture)).Append('\n');

        Line($"# Board content report");
        Line($"");
        Line($"Written by `dotnet run -c Release --project tools/Mahjong.BoardGen -- generate --seed {o.Seed}`.");
        Line($"{boards.Count} numbered boards in {boards.Count / 50} sections of 50, plus \"BoardsDataInitial10\" (levels 1 to 10).");
        Line($"Generation took {set.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} threads.");
        Line($"");
        // The limits of 15 layers and 60 redeals are plain words here, not read from the options,
        // so a change to either has to be repeated in this text.
        Line($"Every board passed the layout checks (even tile count, no overlap on a layer, every upper tile");
        Line($"fully supported, at most 15 layers) and {o.DealTrials} seeded deal trials. A trial is one deal");
        Line($"sequence as the board runs it (random free pairs, redealt up to 60 times); a board is kept when at");
        Line($"least {o.RequiredCompletions} trials deal to the end and at least {o.FirstDealFloor:P0} of them complete on the first deal.");
        Line($"");

        Line($"## Tile counts");
        Line($"");
        Line($"| Tiles | Boards | Levels from | to |");
        Line($"|---|---:|---:|---:|");
        foreach (var (from, to) in Bands)
        {
            var inBand = boards.Where(b => b.TileCount >= from && b.TileCount <= to).ToList();
            if (inBand.Count > 0)
            {
                Line($"| {(from == to ? from.ToString(CultureInfo.InvariantCulture) : $"{from}-{to}")} | {inBand.Count} | {inBand.Min(b => b.Spec.Level)} | {inBand.Max(b => b.Spec.Level)} |");
            }
        }
        Line($"");
        // The last chunk may be shorter: 2500 boards give three means, the third over 500 levels.
        Line($"Mean tile count per thousand levels: {string.Join(", ", boards.Chunk(1000).Select(c => c.Average(b => b.TileCount).ToString("0", CultureInfo.InvariantCulture)))}.");
        Line($"");

        Line($"## Layers");
        Line($"");
        Line($"| Layers | Boards |");
        Line($"|---:|---:|");
        foreach (var g in boards.GroupBy(b => b.LayerCount).OrderBy(g => g.Key))
        {
            Line($"| {g.Key} | {g.Count()} |");
        }
        Line($"");

        Line($"## Shape families");
        Line($"");
        Line($"| Family | Boards | Mean tiles | Mean layers | First-deal rate, median |");
        Line($"|---|---:|---:|---:|---:|");
        foreach (var family in Enum.GetValues<ShapeFamily>())
        {
            // Spec holds the family actually built, so a fallback board counts under its fallback
            // family.
            var of = boards.Where(b => b.Spec.Family == family).ToList();
            if (of.Count > 0)
            {
                Line($"| {family} | {of.Count} | {of.Average(b => b.TileCount):0} | {of.Average(b => b.LayerCount):0.0} | {Median(of.Select(b => b.Deal.FirstDealRate)):0.000} |");
            }
        }
        Line($"");
        // Relies on level order. Index 0 compares with nothing, index 1 with board 0, and index 5
        // with boards 3 and 4.
        var repeats = boards.Where((b, i) => boards.Skip(Math.Max(0, i - 2)).Take(Math.Min(i, 2)).Any(p => p.Spec.Family == b.Spec.Family)).Count();
        Line($"Levels sharing their family with one of the two levels before them: {repeats}.");
        Line($"Levels built in a fallback family because no shape of their own family passed: {set.FallbackLevels}.");
        Line($"");

        Line($"## Proportions");
        Line($"");
        Line($"| Screen | Boards | Width x height in tiles, median |");
        Line($"|---|---:|---|");
        foreach (var g in boards.GroupBy(b => b.Spec.Screen).OrderByDescending(g => g.Count()))
        {
            // Layout units are half tiles, so a width of 25 prints as 12.5.
            Line($"| {g.Key} | {g.Count()} | {Median(g.Select(b => b.Layout.Width / 2.0)):0.#} x {Median(g.Select(b => b.Layout.Height / 2.0)):0.#} |");
        }
        Line($"");

        Line($"## Deal success");
        Line($"");
        Line($"| Measure | Min | Median |");
        Line($"|---|---:|---:|");
        Line($"| Trials dealt to the end (of {o.DealTrials}) | {boards.Min(b => b.Deal.Completed)} | {Median(boards.Select(b => (double)b.Deal.Completed)):0} |");
        Line($"| Trials complete on the first deal (of {o.DealTrials}) | {boards.Min(b => b.Deal.FirstDealsCompleted)} | {Median(boards.Select(b => (double)b.Deal.FirstDealsCompleted)):0} |");
        Line($"");
        // MostDeals is built from absolute deal counts, so trials that did not complete are
        // included.
        Line($"Most deals any trial needed: {boards.Max(b => b.Deal.MostDeals)}.");
        // Replacing a repeated layout from another family starts at attempt 1000 or higher, which
        // this filter leaves out. Attempts count from 0, hence the added 1 below.
        var own = boards.Where(b => b.Attempt < 1000).ToList();
        Line($"Shapes tried per board kept in its own family: mean {own.Average(b => b.Attempt + 1.0):0.0}, most {own.Max(b => b.Attempt + 1)}.");
        // 100 is the attempt at which BoardGenerator.Relax first changes the spec when a level
        // starts from attempt 0.
        Line($"Levels whose first 100 shapes all failed (then tried with other proportions or more layers): {own.Count(b => b.Attempt >= 100)}.");
        Line($"");

        Line($"## Tile width on screen");
        Line($"");
        Line($"Each board's tile width in pixels as the board screen fits it (below the top bar; the first level with its");
        Line($"tutorial band), over all {boards.Count} boards:");
        Line($"");
        var layouts = boards.Select(b => b.LayoutText).ToList();
        foreach (var row in TileWidthSurvey.Table(TileWidthSurvey.Screens.Select(s => TileWidthSurvey.Measure(s, layouts))))
        {
            text.Append(row).Append('\n');
        }
        Line($"");

        Line($"## Size");
        Line($"");
        var files = Directory.EnumerateFiles(folder, "*.txt").Select(f => new FileInfo(f)).ToList();
        Line($"{files.Count} files, {files.Sum(f => f.Length) / 1024.0 / 1024.0:0.00} MB.");
        return text.ToString();
    }

    private static double Median(IEnumerable<double> values)
    {
        // An even count averages the middle two: 1, 2, 3, 10 gives 2.5. No values give 0.
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
