using System.Diagnostics;
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The served game as a returning player starts it (the start-up scene, the consent made, the first board
/// played), in a browser of its own driven by <see cref="DevToolsBrowser"/>, and the player's way to a board by
/// presses on the page: the title's play button, the first pack, a board of it. What a player's page holds and
/// spends at rest is measured after it.
/// </summary>
internal sealed class PlayerWalk : IAsyncDisposable
{
    /// <summary>The board the walk chooses on the first pack's first page: a 144-tile one without the first board's tutorial.</summary>
    public const int Level = 5;

    private readonly BenchFolder _data;

    private PlayerWalk(BenchFolder data, DevToolsBrowser browser, DisplayApp app)
    {
        _data = data;
        Browser = browser;
        App = app;
    }

    public DevToolsBrowser Browser { get; }

    public DisplayApp App { get; }

    /// <summary>
    /// Starts the game for a returning player with the sound and music switches as given, and a page on it
    /// showing its first picture (unless <paramref name="open"/> is false: <see cref="OpenAsync"/> opens it).
    /// </summary>
    public static async Task<PlayerWalk> StartAsync(int width, int height, bool sound, bool music, bool open = true)
    {
        var data = new BenchFolder("walk");
        WritePlayer(data.Path, sound, music);
        var browser = await DevToolsBrowser.LaunchAsync(width, height);
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data.Path });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, Mahjong.App.Program.SetUp, assets => new EngineFrameSource(assets), log);
        var walk = new PlayerWalk(data, browser, app);
        if (open)
        {
            await walk.OpenAsync();
        }
        return walk;
    }

    /// <summary>The browser's empty tab goes to the game, until the page shows its first picture.</summary>
    public async Task OpenAsync()
    {
        await Browser.NavigateAsync(App.Server.Address);
        await Browser.WaitForAsync("window.mahjongDisplay?.stats.framesDrawn > 0", TimeSpan.FromSeconds(20));
    }

    /// <summary>The title shown, its play button at rest; gives the button's page point.</summary>
    public Task<Vector2> AtTitleAsync() => AtRestAsync(e => InterfaceCentre(e, "PlayButton"), "the title's play button");

    /// <summary>From the title: play, the first pack, the board of <see cref="Level"/>, until it takes presses.</summary>
    public async Task ToBoardAsync()
    {
        await ClickAsync(await AtTitleAsync());
        await ClickAsync(await AtRestAsync(e => e.FindComponents<PackSelectionBoardController>().Any(p => p.SceneObject.ActiveInHierarchy) ? WorldCentre(e, "Pack1") : null,
            "the pack board's first pack"));
        await ClickAsync(await AtRestAsync(e => e.FindComponents<DynamicSwipingPlane>().Any(g => g.SceneObject.ActiveInHierarchy && g.currentPackNumber == 1)
            ? WorldCentre(e, Level.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null, $"board {Level}'s button"));
        await IdleServedGoal.StillAsync(App);
    }

    /// <summary>Waits until the page is at rest as a player leaves it: it no longer listens for a game pad to connect (30 s after the last press).</summary>
    public Task RestingAsync() =>
        Browser.WaitForAsync("!mahjongDisplay.stats.padsListening", TimeSpan.FromSeconds(60));

    /// <summary>A key the game does nothing with: the player's first press makes the page's audio context.</summary>
    public Task PressNothingAsync() => Browser.PressAsync("q", "KeyQ", 81);

    /// <summary>What the game and the browser spend over the window: CPU in % of a core, and the browser's by kind of process.</summary>
    public async Task<(double Server, double Browser, string Kinds, long Published)> MeasureAsync(double seconds)
    {
        var published = App.Loop.FramesPublished;
        var server = ServerCpuSeconds();
        var browser = BrowserProcesses.CpuMs();
        var kindsBefore = BrowserProcesses.CpuMsByKind();
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var elapsed = clock.Elapsed.TotalSeconds;
        var serverShare = (ServerCpuSeconds() - server) / elapsed * 100;
        var browserShare = (BrowserProcesses.CpuMs() - browser) / 10 / elapsed;
        var kinds = string.Join(", ", BrowserProcesses.CpuMsByKind().Where(k => k.Value - kindsBefore.GetValueOrDefault(k.Key) > 0)
            .Select(k => $"{k.Key} {(k.Value - kindsBefore.GetValueOrDefault(k.Key)) / 10 / elapsed:0.00} %"));
        return (serverShare, browserShare, kinds, App.Loop.FramesPublished - published);
    }

    /// <summary>The page's figures worth a `//` line: frames drawn whole and in part, workers, the audio context.</summary>
    public async Task<string> PageStatsAsync() => (await Browser.EvaluateAsync(
        "(() => { const s = mahjongDisplay.stats; return `${s.framesReceived} frames received, ${s.framesDrawnInPart} drawn in part, ${s.framesUnchanged} unchanged, workers ${s.drawingWorkers}, audio ${s.audio}`; })()")).GetString() ?? "";

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        await Browser.DisposeAsync();
        _data.Dispose();
    }

    /// <summary>A returning player's data folder: the consent choice made, the first board played, the switches as given.</summary>
    private static void WritePlayer(string data, bool sound, bool music)
    {
        using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data });
        using var scope = engine.MakeCurrent();
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, "cmp");
        Preferences.SetInt(SaveManager.KEY_IS_FIRST_BOARD_PLAYED, 1);
        Preferences.SetString(SoundFxManager.KEY_SOUND_IS_ON, sound ? "true" : "false");
        Preferences.SetString(MusicManager.KEY_MUSIC_IS_ON, music ? "true" : "false");
        Preferences.Flush();
    }

    private Task ClickAsync(Vector2 at) => Browser.ClickAsync(at.X, at.Y);

    /// <summary>The page point <paramref name="find"/> gives once it gives one and it has stayed put for half a second (a board slides in).</summary>
    private async Task<Vector2> AtRestAsync(Func<EngineRuntime, Vector2?> find, string what)
    {
        var clock = Stopwatch.StartNew();
        Vector2? last = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var now = await QueryAsync(find);
            if (now is not null && now == last)
            {
                return now.Value;
            }
            last = now;
            await Task.Delay(500);
        }
        throw new TimeoutException($"The page never showed {what} at rest.");
    }

    public async Task<T> QueryAsync<T>(Func<EngineRuntime, T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        App.Loop.Post(e =>
        {
            try
            {
                using var scope = e.MakeCurrent();
                result.SetResult(read(e));
            }
            catch (Exception failed)
            {
                result.SetException(failed);
            }
        });
        return await result.Task;
    }

    private static Vector2? InterfaceCentre(EngineRuntime engine, string name)
    {
        var rect = engine.FindComponents<RectTransform>().FirstOrDefault(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
        if (rect is null)
        {
            return null;
        }
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, engine.Screen.Height - centre.Y);
    }

    private static Vector2? WorldCentre(EngineRuntime engine, string name)
    {
        var target = engine.FindComponents<Collider2D>().FirstOrDefault(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy)?.SceneObject;
        if (target is null || Camera.FindByName(Camera.MainCameraName) is not { } camera)
        {
            return null;
        }
        var screen = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(screen.X, engine.Screen.Height - screen.Y);
    }

    private static double ServerCpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }
}
