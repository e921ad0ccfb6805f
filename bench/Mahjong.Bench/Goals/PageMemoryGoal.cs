using Mahjong.App.Display;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The page's own memory: the proportional set size of the browser's processes with the game's page at
/// 1280x720 less that of the same browser with an empty tab (both without the files' pages, which
/// <see cref="BrowserProcesses.PssBytes"/> leaves out), on a 144-tile board before any press, after the
/// player's first press with the board's music sounding, and after ten more boards were dealt one after the
/// other from then on (each a board scene loaded anew, as the board's next-board step makes it). The browser is
/// driven as <see cref="DevToolsBrowser"/> drives it, holding nothing for its driver.
/// </summary>
internal sealed class PageMemoryGoal : IGoal
{
    private const int Tiles = 144;
    private const int Boards = 10;

    public string Area => "memory";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        if (!BrowserProcesses.Readable)
        {
            return [];
        }
        await using var browser = await DevToolsBrowser.LaunchAsync(1280, 720);
        var empty = await SettledPssAsync();
        var emptyKinds = BrowserProcesses.PssByKind();

        using var data = new BenchFolder("memory");
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data.Path });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var levels = new List<int>();
        await using var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            Mahjong.App.Program.SetUpScenes(e, 5);
            using (e.MakeCurrent())
            {
                // Boards of the same size, from level 2 on (level 1 carries the tutorial).
                for (var level = 2; level <= MahjongUtil.GetNumOfLevels(true) && levels.Count <= Boards; level++)
                {
                    if (MahjongUtil.GetNumberOfTilesAtLevelNumber(level) == Tiles)
                    {
                        levels.Add(level);
                    }
                }
                if (levels.Count == 0)
                {
                    throw new InvalidOperationException($"No level has {Tiles} tiles.");
                }
                GameContent.SelectLevel(CurrentGameSettings.instance!, levels[0]);
            }
            e.Scenes.LoadScene(GameScene.Name);
        }, assets => new EngineFrameSource(assets), log);
        await browser.NavigateAsync(app.Server.Address);
        await browser.WaitForAsync("window.mahjongDisplay?.stats.framesDrawn > 0", TimeSpan.FromSeconds(15));
        await IdleServedGoal.StillAsync(app);
        var first = await SettledPssAsync() - empty;
        Console.WriteLine($"// memory: by process, against the empty tab: {Kinds(emptyKinds)}");
        Console.WriteLine($"// memory: an empty tab {empty / 1048576.0:0} MB; with the game, {Tiles} tiles (level {levels[0]}), {first / 1048576.0:0} MB more");

        // A player always presses, and the page makes its audio context at the first press: a key the game
        // does nothing with (a modifier would not count as a press for the browser). From then on the board's
        // music sounds.
        await browser.PressAsync("q", "KeyQ", 81);
        await browser.WaitForAsync("mahjongDisplay.stats.audio === 'running' && mahjongDisplay.stats.soundsStarted > 0", TimeSpan.FromSeconds(10));
        await IdleServedGoal.StillAsync(app);
        var pressed = await SettledPssAsync() - empty;
        Console.WriteLine($"// memory: by process, after a first press (audio {(await browser.EvaluateAsync("mahjongDisplay.stats.audio")).GetString()}): {Kinds(emptyKinds)}");
        Console.WriteLine($"// memory: after a first press, the music sounding, {pressed / 1048576.0:0} MB more than the empty tab");

        await MoreBoardsAsync(app, levels);
        var after = await SettledPssAsync() - empty;
        Console.WriteLine($"// memory: by process, after the boards (audio {(await browser.EvaluateAsync("mahjongDisplay.stats.audio")).GetString()}): {Kinds(emptyKinds)}");
        Console.WriteLine($"// memory: after {Boards} more boards {after / 1048576.0:0} MB more than the empty tab");
        // Only one browser of the bench's at a time: the walk's is measured alone.
        await browser.DisposeAsync();
        var (walked, walkedAfter) = await WalkAsync(levels);
        return
        [
            new GoalFigure($"The page's memory (browser PSS but the files', less an empty tab's), {Tiles}-tile board at 1280x720", first / 1048576.0, 80, "MB"),
            new GoalFigure("The same after a first press, the board's music sounding", pressed / 1048576.0, 80, "MB"),
            new GoalFigure($"The same after {Boards} more boards dealt after that press", after / 1048576.0, 80, "MB"),
            new GoalFigure($"The page's memory after title → level selection → board by presses, the page at rest, the board's music sounding (level {PlayerWalk.Level})", walked / 1048576.0, 80, "MB"),
            new GoalFigure($"The same after {Boards} more boards dealt from there, 30 s at rest", walkedAfter / 1048576.0, 80, "MB"),
        ];
    }

    /// <summary>The page's memory as a returning player's walk leaves it, and after ten more boards from there.</summary>
    private static async Task<(long Walked, long After)> WalkAsync(List<int> levels)
    {
        await using var walk = await PlayerWalk.StartAsync(1280, 720, sound: true, music: true, open: false);
        var empty = await SettledPssAsync();
        var emptyKinds = BrowserProcesses.PssByKind();
        await walk.OpenAsync();
        await walk.ToBoardAsync();
        // Read again once the page is at rest (30 s after the last press), as the rest rows measure it: the
        // workers that drew the walk's screens and the textures no band shows any more are let go over the
        // seconds after, by the browser in its own time.
        var reached = await SettledPssAsync() - empty;
        await walk.RestingAsync();
        var walked = await SettledPssAsync() - empty;
        Console.WriteLine($"// memory: after the walk, {reached / 1048576.0:0} MB more than the empty tab as the board came to stand, {walked / 1048576.0:0} MB once the page was at rest");
        Console.WriteLine($"// memory: by process, after the walk (audio {(await walk.Browser.EvaluateAsync("mahjongDisplay.stats.audio")).GetString()}): {Kinds(emptyKinds)}");
        await MoreBoardsAsync(walk.App, levels);
        // At rest as well: the 30 s the rest rows measure over.
        var dealt = await SettledPssAsync() - empty;
        await Task.Delay(TimeSpan.FromSeconds(30));
        var after = await SettledPssAsync() - empty;
        Console.WriteLine($"// memory: after the walk and {Boards} more boards, {dealt / 1048576.0:0} MB more than the empty tab as the last came to stand, {after / 1048576.0:0} MB after 30 s at rest; by process: {Kinds(emptyKinds)}");
        return (walked, after);
    }

    private static async Task MoreBoardsAsync(DisplayApp app, List<int> levels)
    {
        for (var b = 1; b <= Boards; b++)
        {
            var level = levels[b % levels.Count];
            app.Loop.Post(e =>
            {
                using (e.MakeCurrent())
                {
                    // As the board's next-board step leaves it: its music and sounds stopped, the next scene's own.
                    MusicManager.GetInstance()?.StopAndRemoveMusicFromClip();
                    SoundFxManager.GetInstance()?.StopAllSounds();
                    GameContent.SelectLevel(CurrentGameSettings.instance!, level);
                }
                e.Scenes.LoadScene(GameScene.Name);
            });
            await IdleServedGoal.StillAsync(app);
        }
    }

    private static string Kinds(Dictionary<string, long> before) =>
        string.Join(", ", BrowserProcesses.PssByKind().Select(k => $"{k.Key} {k.Value / 1048576.0:0} MB ({(k.Value - before.GetValueOrDefault(k.Key)) / 1048576.0:+0;-0;0})"))
        + $"; files, left out: {BrowserProcesses.PssBytes(files: true) / 1048576.0:0} MB";

    /// <summary>The browser's PSS once it has stopped moving by more than a megabyte over a second (at most ten seconds).</summary>
    private static async Task<long> SettledPssAsync()
    {
        var last = BrowserProcesses.PssBytes();
        for (var i = 0; i < 10; i++)
        {
            await Task.Delay(1000);
            var now = BrowserProcesses.PssBytes();
            if (Math.Abs(now - last) < 1048576)
            {
                return now;
            }
            last = now;
        }
        return last;
    }
}
