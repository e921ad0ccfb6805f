using Mahjong.Content.Audio;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Rendering.Skia;

namespace Mahjong.App.Display;

/// <summary>The game with its browser display: engine loop, server and sessions wired together.</summary>
internal sealed class DisplayApp : IAsyncDisposable
{
    private SkiaTextMetrics? _metrics;
    private readonly TaskCompletionSource _quit = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _stopped;

    public const string BackgroundMessage = "The game is paused. Click to play on.";

    private DisplayApp(EngineRuntime engine, GameLoop loop, DisplayServer server)
    {
        Engine = engine;
        Loop = loop;
        Server = server;
    }

    public EngineRuntime Engine { get; }

    public GameLoop Loop { get; }

    public DisplayServer Server { get; }

    public PlayerSessions Sessions => Server.Sessions;

    public AssetStore Assets => Server.Assets;

    /// <summary>Completes when the game asks to quit (its quit button); the host then stops.</summary>
    public Task QuitRequested => _quit.Task;

    /// <summary>
    /// Starts the engine's loop, which sets the game up (text metrics, then <paramref name="setUp"/>) and waits for the
    /// first page, and the server beside it: the set-up runs while the server starts and after this returns with the
    /// server listening. A server that cannot start stops the loop (after the set-up has run) and throws.
    /// </summary>
    public static async Task<DisplayApp> StartAsync(
        DisplayOptions options,
        EngineRuntime engine,
        Action<EngineRuntime> setUp,
        Func<AssetStore, IFrameSource> frames,
        Logger log)
    {
        var assets = new AssetStore();
        DisplayApp? made = null;
        var loop = new GameLoop(engine, frames(assets), e =>
        {
            made!.MeasureText(log);
            setUp(e);
        });
        var server = new DisplayServer(options, loop, assets, log);
        var app = made = new DisplayApp(engine, loop, server);
        server.Sessions.PlayerArrived += loop.PlayerArrived;
        server.Sessions.PlayerLeft += loop.PlayerLeft;
        loop.FramePublished += server.Sessions.PublishFrame;
        // Shipped clips carry no samples: the page is sent their files as they are.
        AudioSystem.For(engine).Backend = new PageAudioBackend(server.Sessions, assets, log) { ClipFile = GameAudio.FileOf };
        var browser = BrowserService.For(engine);
        browser.Host = new PageBrowserHost(server.Sessions, log, browser.ReportLoadError);
        engine.AddSystem(new PageTextEntry(server.Sessions));
        loop.InAppBrowserReported += (kind, detail) =>
        {
            switch (kind)
            {
                case "closed":
                    // The overlay closed itself at its back button; the game hears of it, then the service agrees.
                    browser.ReportBackButton();
                    engine.Post(browser.CloseInApp);
                    break;
                case "error":
                    browser.ReportLoadError(browser.InAppUrl, detail ?? "");
                    break;
            }
        };
        engine.Activity.QuitRequested += () => app._quit.TrySetResult();
        // In a browser "the background" is a paused game under a notice; the server keeps running.
        engine.Activity.MoveToBackgroundRequested += () =>
        {
            loop.SetVisible(false);
            server.Sessions.SendEvent(PlayerSessions.Event("background", BackgroundMessage));
            return true;
        };
        loop.Start();
        try
        {
            await server.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            loop.Dispose();
            await server.DisposeAsync().ConfigureAwait(false);
            app._metrics?.Dispose();
            throw;
        }
        return app;
    }

    // On the engine's thread, before the game is set up: the interface lays its text out with the metrics of the
    // font both back ends draw with.
    private void MeasureText(Logger log)
    {
        try
        {
            _metrics = new SkiaTextMetrics();
            CanvasUpdateSystem.For(Engine).TextMetrics = _metrics;
        }
        catch (FileNotFoundException e)
        {
            log.Write(LogLevel.Warning, $"DisplayApp::StartAsync {e.Message} Text is measured roughly.");
        }
    }

    /// <summary>Quits the game (OnAppQuitting, preferences saved), tells the page and stops the server.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        Sessions.Stop();
        Loop.Stop();
        await Server.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await Server.DisposeAsync().ConfigureAwait(false);
        Loop.Dispose();
        Engine.Dispose();
        _metrics?.Dispose();
    }
}
