/*
 * Finds the concrete goal classes of this assembly, measures them one after another in order of
 * type name, and writes a Markdown table followed by the goals that failed. Run collects all rows
 * before it writes the first line of the table, so whatever goals print to the console while
 * measuring comes earlier. Processor times are read before and after the measurements, and the
 * difference goes into the heading.
 */
using System.Globalization;

namespace Mahjong.Bench.Goals;

/// <summary>Runs every <see cref="IGoal"/> (or those whose area matches a filter) and prints one table.</summary>
public static class GoalTable
{
    /// <summary>
    /// Returns 1 if a goal threw, otherwise 0; a figure marked MISSED leaves the result unchanged.
    /// The filter matches any part of an area, ignoring case, and one that matches nothing gives an
    /// empty table and 0.
    /// </summary>
    public static int Run(string? filter, TextWriter output)
    {
        // Area is an instance property, so each goal is constructed before the filter sees it, and
        // needs a public parameterless constructor.
        var goals = typeof(GoalTable).Assembly.GetTypes()
            .Where(t => typeof(IGoal).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IGoal)Activator.CreateInstance(t)!)
            .Where(g => filter is null || g.Area.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .ToList();

        var stealBefore = CpuTimes.Read();
        var rows = new List<(string Area, GoalFigure Figure)>();
        var failed = new List<string>();
        foreach (var goal in goals)
        {
            try
            {
                // A goal written as an iterator measures during this loop, so rows it yielded
                // before throwing stay in the table.
                foreach (var figure in goal.Measure())
                {
                    rows.Add((goal.Area, figure));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One goal that cannot run (no browser, say) must not hide the others' figures.
                failed.Add($"{goal.GetType().Name} ({goal.Area}) could not run: {e.Message.ReplaceLineEndings(" ")}");
            }
        }

        var c = CultureInfo.InvariantCulture;
        var steal = CpuTimes.StolenShare(stealBefore, CpuTimes.Read());
        var stealText = steal is { } share ? $"; the host took {(share * 100).ToString("0.0", c)} % of the busy processor time (steal)" : "";
        output.WriteLine($"Goals on {Environment.ProcessorCount} cores, {TimeProvider.System.GetUtcNow().ToString("yyyy-MM-dd", c)}{stealText}");
        output.WriteLine("| Area | What | Measured | Goal | Ratio | |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var (area, f) in rows)
        {
            var goalText = (f.HigherIsBetter ? "≥ " : "≤ ") + Format(f.Target, f.Unit, c);
            output.WriteLine($"| {area} | {f.What} | {Format(f.Measured, f.Unit, c)} | {goalText} | {f.Ratio.ToString("0.00", c)} | {(f.Met ? "met" : "MISSED")} |");
        }
        foreach (var line in failed)
        {
            output.WriteLine(line);
        }
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Precision falls as the value grows: 250.4 prints as 250, 16.667 as 16.7 and 0.1234 as 0.123.
    /// Negative values take the last format.
    /// </summary>
    private static string Format(double value, string unit, CultureInfo c) =>
        value.ToString(value >= 100 ? "0" : value >= 10 ? "0.0" : "0.###", c) + " " + unit;

    /// <summary>
    /// The machine's processor times from <c>/proc/stat</c>: on a shared virtual machine the host's share
    /// (steal) tells a slow run of the machine from a slow run of the code.
    /// </summary>
    private readonly record struct CpuTimes(long Busy, long Stolen)
    {
        public static CpuTimes? Read()
        {
            try
            {
                // The trailing space selects the line that sums all processors, not cpu0 and its
                // like.
                var line = File.ReadLines("/proc/stat").FirstOrDefault(l => l.StartsWith("cpu ", StringComparison.Ordinal));
                var fields = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
                // Steal is the eighth number, so a shorter line cannot be used; numbers after it
                // are ignored.
                if (fields is not { Length: >= 8 })
                {
                    return null;
                }
                var values = new long[8];
                for (var i = 0; i < values.Length; i++)
                {
                    if (!long.TryParse(fields[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                    {
                        return null;
                    }
                }
                // user, nice, system, idle, iowait, irq, softirq, steal
                return new CpuTimes(values[0] + values[1] + values[2] + values[5] + values[6] + values[7], values[7]);
            }
            catch (IOException)
            {
                // A missing /proc/stat also ends here, and the heading then leaves out the steal
                // text.
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }

        /// <summary>
        /// Busy includes stolen time but not idle or iowait. If busy grew by 1000 ticks and stolen
        /// by 50, the share is 0.05, printed as 5.0 %. The result is null if either reading is
        /// missing or busy did not grow, which also rules out dividing by zero.
        /// </summary>
        public static double? StolenShare(CpuTimes? before, CpuTimes? after) =>
            before is { } b && after is { } a && a.Busy > b.Busy ? (double)(a.Stolen - b.Stolen) / (a.Busy - b.Busy) : null;
    }
}
