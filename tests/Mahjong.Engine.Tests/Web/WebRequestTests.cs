/*
 * Checks the ordinary life of a web request against a local server: success, HTTP errors,
 * time-outs, form encoding and addresses that are refused. Replies arrive in real time but take
 * effect as the engine steps, so most tests send a request and then Pump frames until a condition
 * holds. Tests of refused addresses step exactly one frame instead, because those must fail
 * without waiting for the network. The small Fetcher component shows the same request awaited from
 * a routine.
 */
using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Web;
using Mahjong.TestSupport.Web;

namespace Mahjong.Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _host.Dispose();
    }

    [Fact]
    public void A_routine_waits_for_a_GET_and_reads_the_reply_on_the_engine_thread()
    {
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        var request = WebRequest.Get(_server.BaseUrl + "/config.txt?" + 17);
        request.Timeout = 5;
        // The test steps the engine itself, so its own thread is the engine thread that the
        // callback and the routine are compared with.
        var engineThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        fetcher.StartRoutine(fetcher.Fetch(request));

        // Waits for the routine's reply, not for IsDone, so that the routine has certainly resumed
        // before its fields are read.
        Pump(() => fetcher.Reply is not null);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("", request.Error);
        Assert.Equal("ads_delay_seconds:240#has_news:1", fetcher.Reply);
        Assert.Equal(engineThread, completedOn);
        Assert.Equal(engineThread, fetcher.ResumedOn);
    }

    [Fact]
    public void A_404_is_an_HTTP_error_with_its_body_and_status_kept_apart_from_transport_errors()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/missing").Send();
        Pump(() => request.IsDone);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error, StringComparison.Ordinal);
        // Unlike a transport failure, an HTTP error still has a reply, so its body stays readable.
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public void A_request_past_its_time_out_ends_with_a_connection_error()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/slow");
        request.Timeout = 1;
        var watch = Stopwatch.StartNew();
        request.Send();
        Pump(() => request.IsDone);
        // The lower bound shows that the request did wait for its one second and did not fail at
        // once. The upper leaves room for a slow machine while staying under Pump's ten seconds.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 8);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No status line arrived in time, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void A_form_POST_sends_its_fields_in_order_with_the_headers_given()
    {
        // The names are out of alphabetical order on purpose of the check: sorting the fields
        // would change the body expected below.
        var form = new WebForm().AddField("b", "x y&z").AddField("a", 42).AddField("c", "é");
        var request = WebRequest.Post(_server.BaseUrl + "/echo", form);
        request.SetRequestHeader("User-Agent", "MahjongTest/1.0");
        request.SetRequestHeader("Accept", "*/*");
        request.Send();
        Pump(() => request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        // The echo joins method, content type, two headers and body with bars. The type is
        // compared by its start, so a charset after it is allowed.
        var parts = request.Text.Split('|');
        Assert.Equal("POST", parts[0]);
        Assert.StartsWith("application/x-www-form-urlencoded", parts[1], StringComparison.Ordinal);
        Assert.Equal("MahjongTest/1.0", parts[2]);
        Assert.Equal("*/*", parts[3]);
        // A space becomes +, the & inside a value becomes %26 so that it cannot split the field,
        // and é is sent as its two UTF-8 bytes, C3 A9.
        Assert.Equal("b=x+y%26z&a=42&c=%C3%A9", parts[4]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("not a url")]
    public void Addresses_other_than_http_and_https_are_never_sent(string url)
    {
        var request = WebRequest.Get(url).Send();
        // Even a refusal known at once is reported on the next frame, never inside Send, so a
        // caller can still add a handler or wait on the request after sending it.
        Assert.False(request.IsDone);
        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("WebRequest::Send refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The top-level name "invalid" is reserved by standard. The second case checks that capitals
    /// and a trailing dot do not hide it.
    /// </summary>
    [Theory]
    [InlineData("https://config.lumivale.invalid/settings.txt")]
    [InlineData("http://INVALID./x")]
    public void A_name_reserved_never_to_resolve_fails_on_the_next_frame_without_a_lookup(string url)
    {
        // A lookup would hold a worker for the resolver's whole time-out where no resolver answers.
        var request = WebRequest.Get(url).Send();
        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Cannot resolve destination host", request.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        // Port 0 lets the system pick a free port. It has to be read before Stop, since a stopped
        // listener no longer reports it; after Stop nothing listens there and a connection is
        // refused.
        var free = ((System.Net.IPEndPoint)port.LocalEndpoint).Port;
        port.Stop();
        var request = WebRequest.Get($"http://127.0.0.1:{free}/x").Send();
        Pump(() => request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.NotEmpty(request.Error);
    }

    /// <summary>Steps frames in real time until the condition holds, as a display would; fails naming it after ten seconds.</summary>
    private void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 10)
            {
                // The text of the condition comes from the caller's own source through
                // CallerArgumentExpression, and the frame count tells a stalled engine from a
                // reply that never came.
                throw new TimeoutException($"Waited 10 s ({_host.Engine.Time.FrameCount} frames) for {what}; it never held.");
            }
            _host.Step();
            Thread.Yield();
        }
    }

    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Null until the routine has finished; an empty reply would still end the wait, as it is
        /// not null.
        /// </summary>
        public string? Reply;
        public int ResumedOn;

        public IEnumerator Fetch(WebRequest request)
        {
            // Send returns the request, and yielding it suspends the routine until the request is
            // done.
            yield return request.Send();
            // Set before Reply, which is what the test waits for, so the thread is known by the
            // time the reply is seen.
            ResumedOn = Environment.CurrentManagedThreadId;
            Reply = request.Text;
        }
    }
}
