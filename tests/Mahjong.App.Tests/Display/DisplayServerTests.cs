/*
 * Tests the display server from outside, as a browser page would meet it: over HTTP, raw TCP and
 * web sockets. Most tests start a TestDisplay, connect a socket, say hello to get the game going,
 * and then compare what the page receives with what the game's probe, the loop's counters and the
 * server's log show. The server and the loop run beside the test, so effects without a reply are
 * awaited with WaitUntilAsync before they are checked. The subjects are access and headers,
 * serving assets, frames and their rate, handing over between pages, and stopping.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.WebSockets;
using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

public sealed class DisplayServerTests
{
    /// <summary>
    /// A missing token and a wrong one must end the same way: page and script are served, texture
    /// and socket are refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("wrong")]
    public async Task Without_the_session_token_only_the_pages_own_files_are_served(string? token)
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();
        var query = token is null ? "" : "?token=" + token;

        // The page holds no secret, so a reload (its address no longer carries the token) still gets it.
        var page = await http.GetAsync(display.Origin + "/" + query);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("display.js", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(display.Origin + "/display.js")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(display.Origin + "/texture/1" + query)).StatusCode);
        using var socket = new ClientWebSocket();
        // The origin is the right one, so the token alone can be the cause of the refusal.
        socket.Options.SetRequestHeader("Origin", display.Origin);
        await Assert.ThrowsAsync<WebSocketException>(() =>
            socket.ConnectAsync(new Uri(display.Origin.Replace("http:", "ws:", StringComparison.Ordinal) + "/socket" + query), CancellationToken.None));
    }

    [Theory]
    [InlineData("127.0.0.1:{port}", HttpStatusCode.OK)]
    [InlineData("LOCALHOST:{port}", HttpStatusCode.OK)]
    [InlineData("game.example:{port}", HttpStatusCode.MisdirectedRequest)]
    [InlineData("127.0.0.1:{other}", HttpStatusCode.MisdirectedRequest)]
    [InlineData("localhost", HttpStatusCode.MisdirectedRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task Only_requests_for_the_games_own_host_are_answered(string host, HttpStatusCode expected)
    {
        await using var display = await TestDisplay.StartAsync();
        var port = display.App.Server.Port;
        // {other} becomes the port one above the server's own, to show that the right address with
        // the wrong port is refused as well.
        host = host.Replace("{port}", $"{port}", StringComparison.Ordinal).Replace("{other}", $"{port + 1}", StringComparison.Ordinal);
        // The request is written by hand over TCP, so the Host line goes out exactly as the row
        // gives it, or not at all.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        // Without a host the request is an old one, which may leave it out.
        var request = host.Length == 0
            ? $"GET /?token={display.Token} HTTP/1.0\r\n\r\n"
            : $"GET /?token={display.Token} HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));

        // The first line reads like "HTTP/1.1 421 Misdirected Request", so the second word is the
        // status code.
        var status = (await new StreamReader(stream).ReadLineAsync())!.Split(' ')[1];

        Assert.Equal(((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture), status);
        // Holds in both directions: a refusal must be logged, the missing host included, and an
        // accepted host must not be.
        Assert.Equal(expected != HttpStatusCode.OK, display.ServerLog.Contains("refused a request for host"));
    }

    /// <summary>
    /// The rows fix the order of the checks. Paths match whatever their case. The token comes
    /// before the look-up, so /TEXTURE/99 without one is 403, but 404 with one. A wrong method on a
    /// known path is 405, while on an unknown path it stays 404. A plain GET to /socket is 400, as
    /// it asks for no upgrade.
    /// </summary>
    [Theory]
    [InlineData("GET", "/", HttpStatusCode.OK)]
    [InlineData("GET", "/display.js", HttpStatusCode.OK)]
    [InlineData("GET", "/drawing.js", HttpStatusCode.OK)]
    [InlineData("GET", "/display.css", HttpStatusCode.OK)]
    [InlineData("GET", "/Display.JS", HttpStatusCode.OK)]
    [InlineData("GET", "/index.html", HttpStatusCode.NotFound)]
    [InlineData("GET", "/display.js/more", HttpStatusCode.NotFound)]
    [InlineData("GET", "/nothing", HttpStatusCode.NotFound)]
    [InlineData("GET", "/texture/abc?token={token}", HttpStatusCode.NotFound)]
    [InlineData("GET", "/texture/?token={token}", HttpStatusCode.NotFound)]
    [InlineData("GET", "/texture/99?token={token}", HttpStatusCode.NotFound)]
    [InlineData("GET", "/TEXTURE/99", HttpStatusCode.Forbidden)]
    [InlineData("GET", "/audio/1", HttpStatusCode.Forbidden)]
    [InlineData("GET", "/font/1", HttpStatusCode.Forbidden)]
    [InlineData("GET", "/socket", HttpStatusCode.BadRequest)]
    [InlineData("POST", "/", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "/display.css", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/texture/1?token={token}", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/nothing", HttpStatusCode.NotFound)]
    public async Task Each_path_is_answered_as_the_pages_routes_answered_it(string method, string path, HttpStatusCode expected)
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), display.Origin + path.Replace("{token}", display.Token, StringComparison.Ordinal));

        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.MethodNotAllowed)
        {
            // A 405 answer has to name the methods that are allowed, and here that is GET alone.
            Assert.Equal("GET", Assert.Single(response.Content.Headers.Allow));
        }
    }

    [Fact]
    public async Task A_pictures_own_file_is_served_with_its_type()
    {
        await using var display = await TestDisplay.StartAsync();
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 2, 0xFF, 0xD9];
        byte[] png = [137, 80, 78, 71, 13, 10, 26, 10];
        var jpegNumber = display.App.Assets.Register(AssetKind.Texture, "test/photo.jpg", () => jpeg);
        // This one is asked to be made ahead and the other is not, so both ways of making an asset
        // are served.
        var pngNumber = display.App.Assets.Register(AssetKind.Texture, "test/drawn", () => png, makeNow: true);
        using var http = new HttpClient();

        using var photo = await http.GetAsync($"{display.Origin}/texture/{jpegNumber}?token={display.Token}");
        using var drawn = await http.GetAsync($"{display.Origin}/texture/{pngNumber}?token={display.Token}");

        Assert.Equal("image/jpeg", photo.Content.Headers.ContentType!.MediaType);
        Assert.Equal(jpeg, await photo.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", drawn.Content.Headers.ContentType!.MediaType);
        Assert.Equal(png, await drawn.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_texture_that_fails_to_be_made_ahead_is_reported_by_its_request()
    {
        await using var display = await TestDisplay.StartAsync();
        var calls = 0;
        var number = display.App.Assets.Register(AssetKind.Texture, "test/broken", () =>
        {
            // The factory runs on the server's threads while the test reads the count, hence
            // Interlocked here and Volatile below.
            Interlocked.Increment(ref calls);
            throw new InvalidDataException("broken pixels");
        }, makeNow: true);
        // Waits for the attempt made ahead to have failed, so that the request below is surely the
        // second call.
        await TestDisplay.WaitUntilAsync(() => Volatile.Read(ref calls) == 1);
        using var http = new HttpClient();

        using var response = await http.GetAsync($"{display.Origin}/texture/{number}?token={display.Token}");

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The early failure is not kept as the answer: the request calls the factory again and
        // reports that error.
        Assert.Equal(2, Volatile.Read(ref calls));
        Assert.True(display.ServerLog.Contains("could not be made: InvalidDataException: broken pixels"));
    }

    [Fact]
    public async Task Asking_to_stop_as_ctrl_c_does_tells_the_page_and_ends_the_wait()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        // A first frame shows that the game is running, so the stop below meets a live page.
        Assert.NotNull(await socket.ReceiveFrameAsync());
        var waiting = display.App.Server.WaitForShutdownAsync();
        // The wait must still be open here, or its ending below would prove nothing.
        Assert.False(waiting.IsCompleted);

        display.App.Server.RequestShutdown();

        Assert.NotNull(await socket.ReceiveEventAsync("stopped"));
        // The limit turns a wait that never ends into a failed test instead of a hung run.
        await waiting.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Every_answer_carries_a_policy_that_keeps_the_page_to_its_own_files_and_out_of_frames()
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();

        // The last path gives a 404 and the third is the page without its token, so the headers
        // are checked on more than the good answers.
        foreach (var path in new[] { "/?token=" + display.Token, "/display.js", "/", "/texture/99?token=" + display.Token })
        {
            using var response = await http.GetAsync(display.Origin + path);
            var policy = string.Join(' ', response.Headers.GetValues("Content-Security-Policy"));

            Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
            Assert.Contains("script-src 'self';", policy, StringComparison.Ordinal);
            // The socket's address is spelled out with the port this server took, so the policy
            // differs from one run to the next.
            Assert.Contains($"connect-src 'self' ws://127.0.0.1:{display.App.Server.Port};", policy, StringComparison.Ordinal);
            Assert.Contains("frame-ancestors 'none'", policy, StringComparison.Ordinal);
            Assert.Equal("DENY", Assert.Single(response.Headers.GetValues("X-Frame-Options")));
        }
    }

    [Fact]
    public async Task Refusals_are_logged_a_few_times_a_minute_however_often_pages_reconnect()
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();
        // Fifty refused sockets here and 5 * 5 = 25 unknown messages below give 75 occasions for a
        // warning, against a limit of ten.
        for (var i = 0; i < 50; i++)
        {
            using var refused = new ClientWebSocket();
            refused.Options.SetRequestHeader("Origin", display.Origin);
            await Assert.ThrowsAsync<WebSocketException>(() =>
                refused.ConnectAsync(new Uri(display.Origin.Replace("http:", "ws:", StringComparison.Ordinal) + "/socket?token=wrong"), CancellationToken.None));
        }
        for (var i = 0; i < 5; i++)
        {
            using var socket = await display.ConnectAsync();
            for (var j = 0; j < 5; j++)
            {
                // The type carries a line break and ten thousand characters. Written to the log as
                // it came, it could pass for a second entry or swamp the file.
                await socket.SendAsync(new { t = "x\nWARN forged line " + new string('y', 10_000) });
            }
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        }
        using var last = await display.ConnectAsync();
        await last.SendAsync(new { t = "resize", w = 640, h = 480 });
        // Once the new size has reached the game, the server is seen to be still working after the
        // flood, and the warnings can be counted.
        await TestDisplay.WaitUntilAsync(() => display.Probe.ScreenSize == (640, 480));

        var warnings = display.ServerLog.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.InRange(warnings.Count, 1, 10);
        // Each warning must be a single line under 300 characters, so the text sent by the page
        // has to be shortened and its line break removed.
        Assert.All(warnings, w => Assert.True(w.Message.Length < 300 && !w.Message.Contains('\n'), w.Message));
    }

    [Fact]
    public async Task The_address_is_on_loopback_with_a_long_random_token()
    {
        await using var first = await TestDisplay.StartAsync();
        await using var second = await TestDisplay.StartAsync();

        Assert.StartsWith("http://127.0.0.1:", first.Address, StringComparison.Ordinal);
        Assert.Contains("?token=" + first.Token, first.Address, StringComparison.Ordinal);
        // Only the length and the difference between two runs are checked.
        Assert.True(first.Token.Length >= 32);
        Assert.NotEqual(first.Token, second.Token);
        Assert.NotEqual(first.App.Server.Port, second.App.Server.Port);
    }

    [Fact]
    public async Task A_taken_port_falls_back_to_a_free_one()
    {
        await using var first = await TestDisplay.StartAsync();
        var log = new Mahjong.Engine.Logging.Logger();
        // A data folder with a fresh name keeps this engine's files apart from those of other
        // runs.
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "mahjong-port-" + Guid.NewGuid().ToString("N")) });
        // Asks for the very port the first server still holds.
        await using var second = await DisplayApp.StartAsync(new DisplayOptions { Port = first.App.Server.Port }, engine, _ => { }, _ => new EmptyFrameSource(), log);

        Assert.NotEqual(first.App.Server.Port, second.Server.Port);
        // Port 0 only means "choose one", so the server has to report the port it was really
        // given.
        Assert.NotEqual(0, second.Server.Port);
    }

    [Theory]
    [InlineData("no token")]
    [InlineData("wrong token")]
    [InlineData("other origin")]
    [InlineData("no origin")]
    [InlineData("origin on another port")]
    public async Task A_socket_without_the_token_or_from_another_origin_is_refused(string attempt)
    {
        await using var display = await TestDisplay.StartAsync();
        var port = display.App.Server.Port;

        // Each attempt spoils one thing. The wrong token has the right length, so the characters
        // must be compared, and the last arm is the right host on the port one above.
        var connect = attempt switch
        {
            "no token" => display.ConnectAsync(token: null),
            "wrong token" => display.ConnectAsync(token: new string('0', display.Token.Length)),
            "other origin" => display.ConnectAsync(origin: "http://example.com"),
            "no origin" => display.ConnectAsync(origin: null),
            _ => display.ConnectAsync(origin: $"http://127.0.0.1:{port + 1}"),
        };

        await Assert.ThrowsAsync<WebSocketException>(() => connect);
        Assert.True(display.ServerLog.Contains("refused a connection"));
        // A refused socket must not take the player's place.
        Assert.False(display.App.Sessions.HasPlayer);
    }

    [Fact]
    public async Task The_page_by_name_localhost_may_connect_too()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync(origin: $"http://localhost:{display.App.Server.Port}");

        Assert.Equal(WebSocketState.Open, socket.State);
    }

    [Fact]
    public async Task The_game_starts_at_the_first_page_size_and_frames_carry_it()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        // Connecting alone runs no frame: the game waits for the hello, which brings the page's
        // size.
        Assert.Equal(0, display.App.Loop.FramesRun);

        await socket.HelloAsync(640, 480);
        var frame = await socket.ReceiveFrameAsync();

        Assert.NotNull(frame);
        Assert.Equal(DisplayListWriter.FrameMessageKind, frame[0]);
        // Byte 0 holds the kind of message; the width is at byte 8 and the height at byte 10, each
        // two bytes with the low one first. 640 is 0x0280, so its bytes are 80 02.
        Assert.Equal(640, BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(8)));
        Assert.Equal(480, BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(10)));
        await TestDisplay.WaitUntilAsync(() => display.Probe.ScreenSize == (640, 480));
    }

    [Fact]
    public async Task A_frame_that_shows_nothing_new_is_not_sent_again()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync(320, 200);
        Assert.NotNull(await socket.ReceiveFrameAsync());
        // Gives the loop more than twenty chances to send the same picture again.
        await TestDisplay.WaitUntilAsync(() => display.App.Loop.FramesRun > 20);

        // Frames run and frames published are counted apart: the loop goes on, but an unchanged
        // picture is not published.
        Assert.Equal(1, display.App.Loop.FramesPublished);
        // A width of 330 instead of 320 changes the frame, so exactly one more is published.
        await socket.SendAsync(new { t = "resize", w = 330, h = 200, dpr = 1 });
        var resized = await socket.ReceiveFrameAsync();

        Assert.Equal(330, BinaryPrimitives.ReadUInt16LittleEndian(resized.AsSpan(8)));
        Assert.Equal(2, display.App.Loop.FramesPublished);
    }

    /// <summary>
    /// Zero and negative requests fall back to 60, and one above the upper bound is cut to it, as
    /// 1000 becomes 240. Values between, such as 30 and 100, are kept.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(100, 100)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(1000, 240)]
    public void The_loop_holds_the_rate_the_game_asks_for_within_bounds(int requested, int held) =>
        Assert.Equal(held, GameLoop.HeldFrameRate(requested));

    [Fact]
    public async Task A_second_page_takes_over_and_the_first_is_told_why()
    {
        await using var display = await TestDisplay.StartAsync();
        using var first = await display.ConnectAsync();
        await first.HelloAsync();
        Assert.NotNull(await first.ReceiveFrameAsync());

        using var second = await display.ConnectAsync();
        var told = await first.ReceiveEventAsync("takeover");
        // The second page has sent no hello and still gets a frame, because the game is already
        // running.
        var frame = await second.ReceiveFrameAsync();

        Assert.NotNull(told);
        Assert.Equal(PlayerSessions.TakenOverMessage, told.Value.GetProperty("message").GetString());
        // Nothing more may reach the first page after the takeover message.
        Assert.Null(await first.ReceiveAsync(5));
        Assert.NotNull(frame);
        // Only the new page's input reaches the game, and the game was never paused by the hand-over.
        await second.SendAsync(new { t = "key", e = "down", code = "KeyQ" });
        await TestDisplay.WaitUntilAsync(() => display.Probe.KeysDown.Contains(KeyCode.Q));
        Assert.DoesNotContain("paused", display.Probe.AppEvents);
    }

    [Fact]
    public async Task Closing_the_page_pauses_the_game_and_a_new_page_resumes_it()
    {
        await using var display = await TestDisplay.StartAsync();
        using (var socket = await display.ConnectAsync())
        {
            await socket.HelloAsync();
            Assert.NotNull(await socket.ReceiveFrameAsync());
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        }
        await TestDisplay.WaitUntilAsync(() => display.Probe.AppEvents.Contains("paused"));
        // The order counts: the game loses focus before it is paused.
        Assert.Equal(["blur", "paused"], display.Probe.AppEvents);
        // The frame count is read only once the loop has stopped; read sooner, it could still rise
        // and make the check below pass by itself.
        await TestDisplay.WaitUntilAsync(() => !display.App.Loop.IsRunning);
        var framesWhilePaused = display.App.Loop.FramesRun;

        using var again = await display.ConnectAsync();
        await again.HelloAsync();

        // Focus is the last of the four events, so when it is there the whole list can be
        // compared.
        await TestDisplay.WaitUntilAsync(() => display.Probe.AppEvents.Contains("focus"));
        await TestDisplay.WaitUntilAsync(() => display.App.Loop.FramesRun > framesWhilePaused);
        Assert.Equal(["blur", "paused", "resumed", "focus"], display.Probe.AppEvents);
    }

    [Fact]
    public async Task A_hidden_page_pauses_the_game()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        // The game has to be running before hiding the page can pause it.
        await TestDisplay.WaitUntilAsync(() => display.App.Loop.FramesRun > 0);

        await socket.SendAsync(new { t = "visibility", hidden = true });
        await TestDisplay.WaitUntilAsync(() => display.Probe.AppEvents.Contains("paused"));
        await socket.SendAsync(new { t = "visibility", hidden = false });

        await TestDisplay.WaitUntilAsync(() => display.Probe.AppEvents.Contains("resumed"));
    }

    [Fact]
    public async Task Stopping_quits_the_game_and_tells_the_page()
    {
        // Not declared with await using, because the test stops the app itself and disposes of the
        // display at the end, which must work on an app already stopped.
        var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        Assert.NotNull(await socket.ReceiveFrameAsync());
        var probe = display.Probe;

        // Not awaited yet, so the test can read the page's message while the stop is under way.
        var stopping = display.App.StopAsync();
        var told = await socket.ReceiveEventAsync("stopped");
        await stopping;

        Assert.NotNull(told);
        Assert.Contains("quitting", probe.AppEvents);
        await display.DisposeAsync();
    }

    [Fact]
    public async Task The_games_own_quit_asks_the_host_to_stop()
    {
        await using var display = await TestDisplay.StartAsync();
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        Assert.NotNull(await socket.ReceiveFrameAsync());

        // Posted to the loop, so the game's code runs there and not on the test's thread.
        display.App.Loop.Post(engine => engine.Activity.Quit());

        // Quitting from within the game only completes this task; whoever hosts the app is
        // expected to stop it.
        await TestDisplay.WaitUntilAsync(() => display.App.QuitRequested.IsCompleted);
    }

    [Fact]
    public async Task A_slow_page_loses_frames_but_not_input()
    {
        // Half a megabyte a frame, always different: a page that does not read fills the socket at once.
        await using var display = await TestDisplay.StartAsync(_ => new BulkyFrameSource(), targetFrameRate: 100);
        using var socket = await display.ConnectAsync();
        await socket.HelloAsync();
        // Nothing reads the socket in the meantime, so frames pile up behind the page.
        await TestDisplay.WaitUntilAsync(() => display.App.Loop.FramesRun > 60);

        await socket.SendAsync(new { t = "key", e = "down", code = "KeyZ" });

        // The key travels the other way and must arrive although the frames going out are blocked.
        await TestDisplay.WaitUntilAsync(() => display.Probe.KeysDown.Contains(KeyCode.Z));
        var connection = display.App.Sessions.Current!;
        Assert.True(connection.FramesDropped > 0);
        // Compares what the connection sent with what the loop published: the gap is the frames
        // the slow page missed.
        Assert.True(connection.FramesSent < display.App.Loop.FramesPublished);
    }

    /// <summary>
    /// Writes one text of 512 * 1024 characters plus the frame count. The size fills the socket,
    /// and the changing count keeps a frame from being held back as unchanged.
    /// </summary>
    private sealed class BulkyFrameSource : IFrameSource
    {
        private readonly string _text = new('x', 512 * 1024);

        public void Write(EngineRuntime engine, DisplayListWriter writer) =>
            writer.Text([_text + engine.Time.FrameCount], 0, 10f, System.Numerics.Matrix3x2.Identity, Color.White, TextAnchor.UpperLeft, TextMeshAlignment.Left, 12f);
    }
}
