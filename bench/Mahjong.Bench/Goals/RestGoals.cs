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
        foreach (var elements in (int[])[1, 2])
        {
            var floor = await Rest.StreamingFloorAsync(elements);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// rest: a blank page streaming {elements} looping WAV file{(elements > 1 ? "s" : "")} of the game's format (22,050 Hz mono) through media elements, 30 s: the browser {floor:0.00} % of a core (load average {Rest.LoadAverage()})"));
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

    // Looping media elements, each playing a WAV file of the game's format made here (a soft tone of 20 s), from a press.
    private const string Streams = """
        (count) => {
          const rate = 22050;
          const frames = rate * 20;
          const bytes = new DataView(new ArrayBuffer(44 + frames * 2));
          const text = (at, s) => [...s].forEach((c, i) => bytes.setUint8(at + i, c.charCodeAt(0)));
          text(0, 'RIFF'); bytes.setUint32(4, 36 + frames * 2, true); text(8, 'WAVEfmt ');
          bytes.setUint32(16, 16, true); bytes.setUint16(20, 1, true); bytes.setUint16(22, 1, true);
          bytes.setUint32(24, rate, true); bytes.setUint32(28, rate * 2, true); bytes.setUint16(32, 2, true); bytes.setUint16(34, 16, true);
          text(36, 'data'); bytes.setUint32(40, frames * 2, true);
          for (let i = 0; i < frames; i++) {
            bytes.setInt16(44 + i * 2, Math.round(3000 * Math.sin(i * 2 * Math.PI * 220 / rate)), true);
          }
          const address = URL.createObjectURL(new Blob([bytes.buffer], { type: 'audio/wav' }));
          window.streams = [];
          for (let n = 0; n < count; n++) {
            const element = new Audio(address);
            element.loop = true;
            window.streams.push(element);
          }
          return Promise.all(window.streams.map((e) => e.play())).then(() => true);
        }
        """;

    /// <summary>The browser's CPU (% of a core) for a blank page streaming that many looping media elements: the floor under the music's rows.</summary>
    public static async Task<double> StreamingFloorAsync(int elements)
    {
        await using var browser = await DevToolsBrowser.LaunchAsync(1280, 720);
        await browser.PressAsync("q", "KeyQ", 81);
        await browser.EvaluateAsync($"({Streams})({elements})");
        await browser.WaitForAsync("window.streams.every((e) => !e.paused && e.currentTime > 1)", TimeSpan.FromSeconds(20));
        var before = BrowserProcesses.CpuMs();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(Seconds));
        return (BrowserProcesses.CpuMs() - before) / 10 / clock.Elapsed.TotalSeconds;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The host's one-minute load average, for the `//` lines: a busy host reads slow.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
