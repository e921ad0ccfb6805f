using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Mahjong.App.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The served game standing still: the board scene dealt and shown in headless Chromium, then what the
/// server and the browser's processes spend over thirty seconds in which only the board's clock changes,
/// at two sizes, the median of a few runs. At the smaller size a further stretch changes the whole screen
/// once a second, to set a clock change's cost beside a full-screen one's.
/// </summary>
internal sealed class IdleServedGoal : IGoal
{
    private const double Seconds = 30;
    private const double FullSeconds = 10;
    private const int Runs = 3;
    private const int StillLevel = 5;
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    // Counts the page's requests for an animation frame.
    private const string CountAnimationFrames = """
        (() => {
          const request = window.requestAnimationFrame.bind(window);
          window.animationFramesRequested = 0;
          window.requestAnimationFrame = (callback) => {
            window.animationFramesRequested++;
            return request(callback);
          };
          const Socket = window.WebSocket;
          window.frameBytes = 0;
          window.WebSocket = class extends Socket {
            constructor(...args) {
              super(...args);
              this.addEventListener('message', (e) => {
                window.frameBytes += typeof e.data === 'string' ? 0 : e.data.byteLength;
              });
            }
          };
        })();
        """;

    public string Area => "idle";

    public IEnumerable<GoalFigure> Measure() => MeasureAsync().GetAwaiter().GetResult();

    /// <summary>One run: CPU in % of a core, the still window's and the full-screen stretch's browser CPU in ms.</summary>
    private sealed record Run(double ServerCpu, double BrowserCpu, double GrowthMb, int AnimationFrames, int FramesReceived,
        double StillMs, double StillSeconds, double FullMs, double FullSeconds, int FullChanges)
    {
        /// <summary>What a clock change costs the browser beyond an empty tab's floor (ms a second).</summary>
        public double ClockFrameMs(double floorMsPerSecond) => (StillMs - (floorMsPerSecond * StillSeconds)) / Math.Max(1, FramesReceived);

        /// <summary>What a full-screen change costs beyond the still board's own (ms).</summary>
        public double FullFrameMs => (FullMs - (StillMs / StillSeconds * FullSeconds)) / Math.Max(1, FullChanges);
    }

    private static async Task<List<GoalFigure>> MeasureAsync()
    {
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await TestBrowser.LaunchAsync(playwright);
        var runs = Sizes.ToDictionary(s => s, _ => new List<Run>());
        var floor = await BlankTabAsync(browser);
        var tickFloors = new List<double>();
        var socketFloors = new List<double>();
        for (var r = 0; r < Runs; r++)
        {
            tickFloors.Add(await SmallChangeAsync(browser, floor, socketBytes: 0));
            socketFloors.Add(await SmallChangeAsync(browser, floor, socketBytes: StillFrameBytes));
        }
        // The first board in the process runs the game's paths for the first time and compiles them: not what a still board costs.
        await StillBoardAsync(browser, Sizes[0].Width, Sizes[0].Height, fullScreen: false, seconds: 2);
        for (var r = 0; r < Runs; r++)
        {
            foreach (var size in Sizes)
            {
                var run = await StillBoardAsync(browser, size.Width, size.Height, fullScreen: size == Sizes[0]);
                runs[size].Add(run);
                Console.WriteLine($"// idle {size.Width}x{size.Height}, run {r + 1}: server {run.ServerCpu:0.00} %, browser {run.BrowserCpu:0.00} % of a core; "
                    + $"{run.FramesReceived} frames received, {run.AnimationFrames} animation frames requested; server memory {run.GrowthMb:+0.00;-0.00;0.00} MB"
                    + (size == Sizes[0] ? $"; browser CPU a clock change {run.ClockFrameMs(floor):0.0} ms beyond an empty tab's, a full-screen change {run.FullFrameMs:0.0} ms beyond the still board's" : ""));
            }
        }
        var fullMedian = Median(runs[Sizes[0]].Select(r => r.FullFrameMs));
        Console.WriteLine($"// idle: a page that only changes an 80x24 rectangle of its full-screen canvas once a second (runs: {string.Join(", ", tickFloors.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} ms): "
            + $"{Median(tickFloors):0.0} ms of browser CPU a change beyond an empty tab's, {Median(tickFloors) / fullMedian:0.00} x the still board's full-screen change ({fullMedian:0.0} ms); "
            + $"the same change sent as a {StillFrameBytes / 1024.0:0.0} KB socket message (runs: {string.Join(", ", socketFloors.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} ms): {Median(socketFloors):0.0} ms, {Median(socketFloors) / fullMedian:0.00} x");
        var withMusic = await StillBoardAsync(browser, Sizes[0].Width, Sizes[0].Height, fullScreen: false, music: true);
        Console.WriteLine($"// idle {Sizes[0].Width}x{Sizes[0].Height} with the music playing: server {withMusic.ServerCpu:0.00} %, browser {withMusic.BrowserCpu:0.00} % of a core");
        var figures = new List<GoalFigure>();
        foreach (var size in Sizes)
        {
            figures.Add(new GoalFigure($"Server and browser CPU, still board with its clock (music off), 30 s at {size.Width}x{size.Height} (median of {Runs})",
                Median(runs[size].Select(r => r.ServerCpu + r.BrowserCpu)), 3, "% of a core"));
        }
        var all = runs.Values.SelectMany(r => r).ToList();
        figures.Add(new GoalFigure("Animation frames the page requested in those 30 s, over the frames it received",
            all.Max(r => r.AnimationFrames / (double)Math.Max(1, r.FramesReceived)), 0, "per frame"));
        figures.Add(new GoalFigure("Server memory growth over the same 30 s, held after a full collection (median)", Median(all.Select(r => r.GrowthMb)), 1, "MB"));
        // Printed, not held to a goal: a page that only receives a message and fills a rectangle sits near any
        // such goal in this browser (the floors' line above).
        var small = runs[Sizes[0]];
        Console.WriteLine($"// idle: browser CPU of a clock change against a full-screen change at {Sizes[0].Width}x{Sizes[0].Height} (median, for information): "
            + $"{Median(small.Select(r => r.FullFrameMs > 0 ? r.ClockFrameMs(floor) / r.FullFrameMs : double.NaN)):0.00} x");
        return figures;
    }

    /// <summary>What the same browser spends on an empty tab, for the `//` lines: the floor under the page's figures.</summary>
    private static async Task<double> BlankTabAsync(IBrowser browser)
    {
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = Sizes[0].Width, Height = Sizes[0].Height } });
        var page = await context.NewPageAsync();
        await page.GotoAsync("about:blank");
        await Task.Delay(2000);
        var before = BrowserProcesses.CpuMs();
        var kindsBefore = BrowserProcesses.CpuMsByKind();
        const double seconds = 10;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var cpu = BrowserProcesses.CpuMs() - before;
        var kinds = string.Join(", ", BrowserProcesses.CpuMsByKind().Select(k => $"{k.Key} {(k.Value - kindsBefore.GetValueOrDefault(k.Key)) / 10 / seconds:0.00} %"));
        Console.WriteLine($"// idle: an empty tab, {seconds:0} s: the browser {cpu / 10 / seconds:0.00} % of a core ({kinds})");
        return cpu / seconds;
    }

    // The least a page can do to show a change: a few pixels of its full-screen canvas once a second.
    private static readonly string SmallChangePage = CanvasPage.Of("""
          g.fillStyle = '#335';
          g.fillRect(0, 0, c.width, c.height);
          window.changes = 0;
          const change = () => {
            g.fillStyle = `rgb(${(window.changes++ * 40) % 255},90,90)`;
            g.fillRect(100, 100, 80, 24);
          };
          if (location.hash.length > 1) {
            const socket = new WebSocket(decodeURIComponent(location.hash.slice(1)));
            socket.binaryType = 'arraybuffer';
            socket.onmessage = (e) => {
              new DataView(e.data);
              change();
            };
          } else {
            setInterval(change, 1000);
          }
        """);

    // What a still board's frame of the clock's change weighs on the socket (the `//` line of each run gives it).
    private const int StillFrameBytes = 4700;

    /// <summary>
    /// The browser's CPU a change of <see cref="SmallChangePage"/> costs beyond an empty tab's (ms), over 20 s: from
    /// its own timer, or at each message of that many bytes a socket of the bench's sends once a second.
    /// </summary>
    private static async Task<double> SmallChangeAsync(IBrowser browser, double floorMsPerSecond, int socketBytes)
    {
        using var sending = new CancellationTokenSource();
        using var listener = socketBytes > 0 ? new HttpListener() : null;
        var address = "";
        if (listener is not null)
        {
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            address = $"ws://127.0.0.1:{port}/";
            _ = SendOnceASecondAsync(listener, socketBytes, sending.Token);
        }
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = Sizes[0].Width, Height = Sizes[0].Height } });
        var page = await context.NewPageAsync();
        await page.GotoAsync("about:blank#" + Uri.EscapeDataString(address));
        await page.SetContentAsync(SmallChangePage);
        await page.WaitForFunctionAsync("() => window.changes >= 2");
        var changes = await page.EvaluateAsync<int>("() => window.changes");
        var before = BrowserProcesses.CpuMs();
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(20));
        var cpu = BrowserProcesses.CpuMs() - before;
        var seconds = clock.Elapsed.TotalSeconds;
        changes = await page.EvaluateAsync<int>("() => window.changes") - changes;
        await sending.CancelAsync();
        return (cpu - (floorMsPerSecond * seconds)) / Math.Max(1, changes);
    }

    private static async Task SendOnceASecondAsync(HttpListener listener, int bytes, CancellationToken stop)
    {
        try
        {
            var request = await listener.GetContextAsync().WaitAsync(stop);
            using var socket = (await request.AcceptWebSocketAsync(null)).WebSocket;
            var message = new byte[bytes];
            while (!stop.IsCancellationRequested)
            {
                await socket.SendAsync(message, WebSocketMessageType.Binary, endOfMessage: true, stop);
                await Task.Delay(1000, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or WebSocketException or ObjectDisposedException)
        {
            // The measure is over, or the page went.
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static async Task<Run> StillBoardAsync(IBrowser browser, int width, int height, bool fullScreen, double seconds = Seconds, bool music = false)
    {
        using var data = new BenchFolder("idle");
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = data.Path });
        engine.Logger.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var log = new Logger();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        await using var app = await DisplayApp.StartAsync(new DisplayOptions { Port = 0 }, engine, e =>
        {
            // The player's music, where it plays, is rendered all the while: the still board is measured
            // without it, and once with it beside the table.
            using (e.MakeCurrent())
            {
                Preferences.SetString(MusicManager.KEY_MUSIC_IS_ON, music ? "true" : "false");
            }
            // Level 1 carries the first-board tutorial, whose pulse keeps the picture moving.
            Mahjong.App.Program.SetUpScenes(e, StillLevel);
            e.Scenes.LoadScene(GameScene.Name);
        }, assets => new EngineFrameSource(assets), log);
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        var page = await context.NewPageAsync();
        await page.AddInitScriptAsync(CountAnimationFrames);
        await page.GotoAsync(app.Server.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0", null, new PageWaitForFunctionOptions { Timeout = 15000 });
        var lastCount = await StillAsync(app);
        if (music)
        {
            // The page sounds from the player's first press: a key the game does nothing with.
            await page.Keyboard.PressAsync("Shift");
            await page.WaitForFunctionAsync("() => mahjongDisplay.stats.soundsStarted > 0", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        }
        // A player at rest: the page listens for a game pad to connect only for a while after the last input.
        await page.WaitForFunctionAsync("() => !mahjongDisplay.stats.padsListening", null, new PageWaitForFunctionOptions { Timeout = 60000, PollingInterval = 500 });
        lastCount = app.Loop.FramesPublished;

        // What the server holds, not what it has yet to collect: a still board's few kilobytes of garbage a
        // second, and the bench's own reading of every process's /proc files, would count as growth otherwise.
        var heldBefore = GC.GetTotalMemory(forceFullCollection: true);
        var rssBefore = ResidentBytes();
        var serverBefore = ServerCpuSeconds();
        var browserBefore = BrowserProcesses.CpuMs();
        var kindsBefore = BrowserProcesses.CpuMsByKind();
        var framesBefore = app.Loop.FramesRun;
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var received = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesReceived");
        var events = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.eventsReceived");
        var requested = await page.EvaluateAsync<int>("() => window.animationFramesRequested");
        var bytes = await page.EvaluateAsync<double>("() => window.frameBytes");
        var engineBefore = await OnEngineAsync(app, GC.GetAllocatedBytesForCurrentThread);
        var publishedBefore = app.Loop.FramesPublished;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var elapsed = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var serverCpu = ServerCpuSeconds() - serverBefore;
        var browserCpu = BrowserProcesses.CpuMs() - browserBefore;
        var kinds = string.Join(", ", BrowserProcesses.CpuMsByKind().Select(k => $"{k.Key} {(k.Value - kindsBefore.GetValueOrDefault(k.Key)) / 10 / seconds:0.00} %"));
        var engineAllocated = await OnEngineAsync(app, GC.GetAllocatedBytesForCurrentThread) - engineBefore;
        var published = app.Loop.FramesPublished - publishedBefore;
        received = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.framesReceived") - received;
        events = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.eventsReceived") - events;
        requested = await page.EvaluateAsync<int>("() => window.animationFramesRequested") - requested;
        bytes = await page.EvaluateAsync<double>("() => window.frameBytes") - bytes;
        var rssGrowth = ResidentBytes() - rssBefore;
        var growth = GC.GetTotalMemory(forceFullCollection: true) - heldBefore;
        Console.WriteLine($"// idle: server memory {growth / 1024.0:+0;-0;0} KB held after a full collection; {allocated / 1024.0 / elapsed:0.0} KB a second allocated in the window "
            + $"(the whole process: game, server and the bench's browser driver), {engineAllocated / Math.Max(1, published) / 1024.0:0.0} KB on the engine's thread a frame published; resident {rssGrowth / (1024.0 * 1024.0):+0.00;-0.00;0.00} MB before the collection, {(ResidentBytes() - rssBefore) / (1024.0 * 1024.0):+0.00;-0.00;0.00} MB after it");
        Console.WriteLine($"// idle: {app.Loop.FramesRun - framesBefore} engine frames, {app.Loop.FramesPublished - lastCount} published, in {elapsed:0.00} s, {events} other messages; {bytes / Math.Max(1, received) / 1024:0.0} KB a frame received; "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore} methods compiled in the window, {(System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds:0} ms of compiling; the browser's processes: {kinds}");

        var fullMs = double.NaN;
        var fullSeconds = double.NaN;
        if (fullScreen)
        {
            // The camera's background changes once a second: every pixel of the screen is drawn anew.
            var fullBefore = BrowserProcesses.CpuMs();
            var fullClock = Stopwatch.StartNew();
            for (var s = 0; s < FullSeconds; s++)
            {
                var shade = s % 2 == 0 ? 0.2f : 0.25f;
                app.Loop.Post(e =>
                {
                    foreach (var camera in e.FindComponents<Camera>())
                    {
                        camera.BackgroundColor = new Color(shade, 0.3f, 0.47f);
                    }
                });
                await Task.Delay(1000);
            }
            fullMs = BrowserProcesses.CpuMs() - fullBefore;
            fullSeconds = fullClock.Elapsed.TotalSeconds;
        }
        return new Run(serverCpu / elapsed * 100, browserCpu / 1000 / elapsed * 100, growth / (1024.0 * 1024.0), requested, received,
            browserCpu, elapsed, fullMs, fullSeconds, (int)FullSeconds);
    }

    /// <summary>Waits until the board is dealt and its entry over, no frame was published for a second, and the runtime compiles no more; gives the frames published.</summary>
    internal static async Task<long> StillAsync(DisplayApp app)
    {
        var deadline = Stopwatch.StartNew();
        var playable = false;
        while (!Volatile.Read(ref playable))
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("The board never became playable.");
            }
            app.Loop.Post(e =>
            {
                var board = e.FindComponents<BoardScreenController>().FirstOrDefault();
                Volatile.Write(ref playable, board is { mIsGeneratingBoard: false, mIsAnimatingBoardEntry: false }
                    && board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE);
            });
            await Task.Delay(100);
        }
        // The clock publishes a frame a second: still means no more than its frames over two seconds.
        var lastCount = app.Loop.FramesPublished;
        while (true)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(40))
            {
                throw new InvalidOperationException($"The screen never stood still: {app.Loop.FramesPublished} frames published.");
            }
            await Task.Delay(2000);
            var count = app.Loop.FramesPublished;
            if (count - lastCount <= 2)
            {
                break;
            }
            lastCount = count;
        }
        lastCount = app.Loop.FramesPublished;

        // The runtime recompiles the paths the game has run at its optimising tier in the background for
        // several seconds after the start (longer on a slower machine); that is the start's cost, not the
        // still screen's, so the window opens once no method has been compiled for a second.
        var settling = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var compiledSince = Stopwatch.StartNew();
        while (compiledSince.Elapsed < TimeSpan.FromSeconds(1))
        {
            if (settling.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException($"The runtime never stopped compiling: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods.");
            }
            await Task.Delay(50);
            var count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                compiledSince.Restart();
            }
        }
        Console.WriteLine($"// idle: compiling settled {settling.Elapsed.TotalSeconds - 1:0.0} s after the screen stood still");
        return lastCount;
    }

    private static async Task<long> OnEngineAsync(DisplayApp app, Func<long> read)
    {
        var result = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        app.Loop.Post(_ => result.SetResult(read()));
        return await result.Task;
    }

    private static double ServerCpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        return 0;
    }
}
