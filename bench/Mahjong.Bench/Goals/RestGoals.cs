using System.Globalization;

namespace Mahjong.Bench.Goals;

/// <summary>
/// A board at rest as a player has it: the page pressed through the title, the level selection and a board
/// (its audio context made by those presses), then thirty seconds at rest, once with the sound and music
/// switches off and once with the board's music and ambient sounds playing; the median of a few runs, each a
/// fresh game and browser.
/// </summary>
internal sealed class BoardRestGoal : IGoal
{
    public string Area => "rest board";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        var quiet = new List<double>();
        var sounding = new List<double>();
        var suspended = 0;
        for (var r = 0; r < Rest.Runs; r++)
        {
            foreach (var on in (bool[])[false, true])
            {
                await using var walk = await PlayerWalk.StartAsync(1280, 720, sound: on, music: on);
                await walk.ToBoardAsync();
                await walk.RestingAsync();
                var (share, audio) = await Rest.MeasureAsync(walk, $"board after the walk, sound and music {(on ? "on" : "off")}, run {r + 1}");
                (on ? sounding : quiet).Add(share);
                suspended += !on && audio == "suspended" ? 1 : 0;
            }
        }
        return
        [
            new GoalFigure($"Server and browser CPU, a board at rest after title → level selection → board by presses, sound and music off, 30 s at 1280x720 (median of {Rest.Runs})",
                Rest.Median(quiet), 3, "% of a core"),
            new GoalFigure("The same, the board's music and ambient sounds playing", Rest.Median(sounding), 5, "% of a core"),
            new GoalFigure("Runs of the quiet board whose audio context was not suspended at the window's end", Rest.Runs - suspended, 0, "runs"),
        ];
    }
}

/// <summary>
/// The title at rest as a player has it, its tile pictures fading in turn: the page opened and pressed once (its
/// audio context made), then thirty seconds at rest, with the sound and music switches off and with its music.
/// </summary>
internal sealed class TitleRestGoal : IGoal
{
    public string Area => "rest title";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        var quiet = new List<double>();
        var music = new List<double>();
        for (var r = 0; r < Rest.Runs; r++)
        {
            foreach (var on in (bool[])[false, true])
            {
                await using var walk = await PlayerWalk.StartAsync(1280, 720, sound: on, music: on);
                await walk.AtTitleAsync();
                await walk.PressNothingAsync();
                await walk.RestingAsync();
                var (share, _) = await Rest.MeasureAsync(walk, $"title, sound and music {(on ? "on" : "off")}, run {r + 1}");
                (on ? music : quiet).Add(share);
            }
        }
        return
        [
            new GoalFigure($"Server and browser CPU, the title at rest, its tiles fading, sound and music off, 30 s at 1280x720 (median of {Rest.Runs})",
                Rest.Median(quiet), 5, "% of a core"),
            new GoalFigure("The same with the title's music", Rest.Median(music), 7, "% of a core"),
        ];
    }
}

internal static class Rest
{
    public const int Runs = 3;
    private const double Seconds = 30;

    /// <summary>One window at rest, its `//` line printed: server and browser CPU in % of a core, and the audio context's state at its end.</summary>
    public static async Task<(double Share, string Audio)> MeasureAsync(PlayerWalk walk, string what)
    {
        var before = await walk.PageStatsAsync();
        var (server, browser, kinds, published) = await walk.MeasureAsync(Seconds);
        var after = await walk.PageStatsAsync();
        var audio = (await walk.Browser.EvaluateAsync("mahjongDisplay.stats.audio")).GetString() ?? "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// rest, {what}: server {server:0.00} %, browser {browser:0.00} % of a core ({kinds}); {published} frames published; page before: {before}; after: {after}; load average {LoadAverage()}"));
        return (server + browser, audio);
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The host's one-minute load average, for the `//` lines: a busy host reads slow.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
