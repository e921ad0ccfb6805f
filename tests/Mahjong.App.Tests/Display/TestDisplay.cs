using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

/// <summary>
/// The display running on a free port with a scene holding an <see cref="InputProbe"/>, a temporary data
/// folder and logs kept for the test.
/// </summary>
public sealed class TestDisplay : IAsyncDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private InputProbe? _probe;
    private long _newestFrameNumber = -1;

    private TestDisplay(string folder, bool ownsFolder)
    {
        _folder = folder;
        _ownsFolder = ownsFolder;
    }

    internal DisplayApp App { get; private set; } = null!;

    public ConcurrentLogSink ServerLog { get; } = new();

    public ConcurrentLogSink EngineLog { get; } = new();

    /// <summary>Fragments of errors the code under test logs in its ordinary course, which do not fail the test.</summary>
    public List<string> AllowedErrors { get; } = [];

    public InputProbe Probe => _probe ?? throw new InvalidOperationException("The scene has not been built yet.");

    /// <summary>
    /// The number (the engine's frame count) of the newest frame the game has sent to its page, or -1 before the
    /// first: a frame the same as the last one is not sent, so the page may never see a later number.
    /// </summary>
    public long NewestFrameNumber => Interlocked.Read(ref _newestFrameNumber);

    public string Address => App.Server.Address;

    public string Origin => App.Server.Origin;

    public string Token => App.Server.Gate.Token;

    public Uri SocketUri(string? token) =>
        new($"ws://127.0.0.1:{App.Server.Port}/socket" + (token is null ? "" : "?token=" + token));

    /// <param name="dataFolder">The game's data folder, which the test keeps; a fresh temporary one, removed at the end, when not given.</param>
    internal static async Task<TestDisplay> StartAsync(Func<AssetStore, IFrameSource>? frames = null, int targetFrameRate = 60, Action<EngineRuntime>? setUp = null,
        string? dataFolder = null)
    {
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "mahjong-display-" + Guid.NewGuid().ToString("N"));
        var display = new TestDisplay(folder, ownsFolder: dataFolder is null);
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = folder, RandomSeed = 1, TargetFrameRate = targetFrameRate });
        engine.Logger.AddSink(display.EngineLog);
        var log = new Logger();
        log.AddSink(display.ServerLog);
        display.App = await DisplayApp.StartAsync(
            new DisplayOptions { Port = 0 },
            engine,
            setUp ?? (e =>
            {
                e.Scenes.Catalog.Register("Probe", _ => display._probe = new SceneObject("Probe").AddComponent<InputProbe>());
                e.Scenes.LoadScene("Probe");
            }),
            frames ?? (_ => new EmptyFrameSource()),
            log);
        // No frame runs before a page has connected, so none is sent before this.
        display.App.Loop.FramePublished += frame =>
            Interlocked.Exchange(ref display._newestFrameNumber, BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(4)));
        return display;
    }

    /// <summary>A socket to the display as a page of its own would open it.</summary>
    public async Task<ClientWebSocket> ConnectAsync(string? token = "", string? origin = "")
    {
        var socket = new ClientWebSocket();
        var useOrigin = origin == "" ? Origin : origin;
        if (useOrigin is not null)
        {
            socket.Options.SetRequestHeader("Origin", useOrigin);
        }
        await socket.ConnectAsync(SocketUri(token == "" ? Token : token), CancellationToken.None);
        return socket;
    }

    /// <summary>Reads something of the engine on its own thread.</summary>
    public async Task<T> QueryAsync<T>(Func<EngineRuntime, T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        App.Loop.Post(engine =>
        {
            try
            {
                result.SetResult(read(engine));
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return await result.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Waits (polling) until the condition holds; after the time-out fails the test with the condition's own text
    /// and how long it was waited for.
    /// </summary>
    public static async Task WaitUntilAsync(Func<bool> condition, double seconds = 10, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!await HoldsWithinAsync(condition, seconds))
        {
            throw new TimeoutException($"Waited {seconds:0.#} s for {what}; it never held.");
        }
    }

    /// <summary>
    /// Waits until the condition, read on the engine's thread once a frame, holds; fails as the other overload
    /// does, with what <paramref name="describe"/> tells of the engine's state then.
    /// </summary>
    public async Task WaitUntilAsync(Func<EngineRuntime, bool> condition, double seconds = 10, Func<EngineRuntime, string>? describe = null,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var clock = Stopwatch.StartNew();
        while (!await QueryAsync(condition))
        {
            if (clock.Elapsed.TotalSeconds >= seconds)
            {
                var state = describe is null ? "" : " (" + await QueryAsync(describe) + ")";
                throw new TimeoutException($"Waited {seconds:0.#} s for {what}; it never held{state}.");
            }
            await NextFrameAsync();
        }
    }

    private static async Task<bool> HoldsWithinAsync(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }
            await Task.Delay(20);
        }
        return condition();
    }

    /// <summary>Waits until the game has run another frame (at most a second, when it is paused).</summary>
    public Task NextFrameAsync()
    {
        var run = App.Loop.FramesRun;
        return HoldsWithinAsync(() => App.Loop.FramesRun > run, seconds: 1);
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        try
        {
            if (_ownsFolder)
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // Left behind in the temporary folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
        // As on a headless host, an error the engine swallowed fails the test.
        if (EngineLog.Entries.Where(e => e.Level == LogLevel.Error && !AllowedErrors.Exists(a => e.Message.Contains(a, StringComparison.Ordinal))).ToList() is { Count: > 0 } errors)
        {
            throw new UnexpectedEngineErrorException(errors);
        }
    }
}
