using System.Net;
using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

/// <summary>The game is set up on the engine's thread while the server starts; the address may be printed before it is done.</summary>
public sealed class StartTests
{
    [Fact]
    public async Task The_server_answers_while_the_game_is_still_being_set_up()
    {
        using var release = new ManualResetEventSlim();
        var setUpDone = false;
        await using var display = await TestDisplay.StartAsync(setUp: engine =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            Volatile.Write(ref setUpDone, true);
        });
        using var http = new HttpClient();

        var page = await http.GetAsync(display.Address);
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync(320, 200);

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.False(Volatile.Read(ref setUpDone));
        Assert.Equal(0, display.App.Loop.FramesRun);
        release.Set();
        // The page that came early gets its first frame once the game is set up.
        Assert.NotNull(await socket.ReceiveFrameAsync());
        Assert.True(Volatile.Read(ref setUpDone));
    }

    [Fact]
    public async Task The_text_metrics_are_in_place_before_the_game_is_set_up()
    {
        object? metrics = null;
        await using var display = await TestDisplay.StartAsync(setUp: engine => metrics = Mahjong.Engine.UI.CanvasUpdateSystem.For(engine).TextMetrics);

        await TestDisplay.WaitUntilAsync(() => Volatile.Read(ref metrics) is not null);
        Assert.IsType<Mahjong.Rendering.Skia.SkiaTextMetrics>(metrics);
    }

    [Fact]
    public async Task A_set_up_that_fails_is_reported_and_the_page_is_still_served()
    {
        await using var display = await TestDisplay.StartAsync(setUp: _ => throw new InvalidOperationException("no content"));
        display.AllowedErrors.Add("the set-up failed");
        using var http = new HttpClient();

        await TestDisplay.WaitUntilAsync(() => display.EngineLog.Contains("GameLoop::Run the set-up failed: InvalidOperationException: no content"));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(display.Address)).StatusCode);
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync(320, 200);
        Assert.NotNull(await socket.ReceiveFrameAsync());
    }

    [Fact]
    public async Task A_server_that_cannot_start_lets_the_set_up_finish_then_throws()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mahjong-start-" + Guid.NewGuid().ToString("N"));
        using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = folder });
        var setUpDone = false;
        var starter = Thread.CurrentThread;

        // No port is -1: the server's own options refuse it before it listens, on the starting thread.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => DisplayApp.StartAsync(
            new DisplayOptions { Port = -1 },
            engine,
            _ =>
            {
                // Held until the failed start waits for it: a start that did not wait would have thrown by then.
                SpinWait.SpinUntil(() => (starter.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(20));
                Volatile.Write(ref setUpDone, true);
            },
            _ => new EmptyFrameSource(),
            new Logger()));

        Assert.True(Volatile.Read(ref setUpDone));
        Assert.False(engine.IsDisposed);
    }
}
