using System.Globalization;

namespace Mahjong.Bench.Goals;

/// <summary>Runs every <see cref="IGoal"/> (or those whose area matches a filter) and prints one table.</summary>
public static class GoalTable
{
    public static int Run(string? filter, TextWriter output)
    {
        var goals = typeof(GoalTable).Assembly.GetTypes()
            .Where(t => typeof(IGoal).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IGoal)Activator.CreateInstance(t)!)
            .Where(g => filter is null || g.Area.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .ToList();

        var rows = new List<(string Area, GoalFigure Figure)>();
        var failed = new List<string>();
        foreach (var goal in goals)
        {
            try
            {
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
        output.WriteLine($"Goals on {Environment.ProcessorCount} cores, {DateTime.UtcNow.ToString("yyyy-MM-dd", c)}");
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

    private static string Format(double value, string unit, CultureInfo c) =>
        value.ToString(value >= 100 ? "0" : value >= 10 ? "0.0" : "0.###", c) + " " + unit;
}
