/*
 * Sends requests from a headless engine to a local server and checks how each one ends when the
 * reply is broken, too large or a redirect. A second server stands for another host and counts
 * what reaches it. Both are started before each test and stopped after it, as xUnit makes a new
 * instance for every case. Run sends a request and steps the engine until it is done, so the
 * assertions after it see the final state.
 */
using System.Diagnostics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Web;
using Mahjong.TestSupport.Web;

namespace Mahjong.Engine.Tests.Web;

/// <summary>
/// Replies meant to hang, flood or mislead a request: each ends it as failed, soon, in little memory. Alone
/// in their collection, so the memory counted is theirs.
/// </summary>
[Collection(Name)]
public sealed class HostileReplyTests : IAsyncLifetime
{
    /// <summary>
    /// Used by the attribute on this class and by the collection definition below; they must agree,
    /// or the tests lose the setting that keeps them from running in parallel. Attributes need a
    /// constant.
    /// </summary>
    public const string Name = "Hostile web replies";

    // Far below every hostile body (8 MB and more) and far above the bound of a reply (64 KB).
    private const long MemoryBound = 8 << 20;

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs, so tests may use
    /// it without a null check.
    /// </summary>
    private LocalServer _server = null!;
    private LocalServer _otherHost = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalServer.StartAsync();
        _otherHost = await LocalServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        await _otherHost.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// Each case names a server path, the result expected and a piece of the error text. A body
    /// that cannot be accepted is a data processing error, a bad status a protocol error, and
    /// endless redirects a connection error.
    /// </summary>
    [Theory]
    [InlineData("utf7", WebRequestResult.DataProcessingError, "unsupported charset")]
    [InlineData("unknown-charset", WebRequestResult.DataProcessingError, "unsupported charset")]
    [InlineData("huge", WebRequestResult.DataProcessingError, "larger than 65536 bytes")]
    [InlineData("endless", WebRequestResult.DataProcessingError, "larger than 65536 bytes")]
    [InlineData("gzip-bomb", WebRequestResult.DataProcessingError, "larger than 65536 bytes")]
    [InlineData("huge-error", WebRequestResult.DataProcessingError, "larger than 65536 bytes")]
    [InlineData("long-status", WebRequestResult.ProtocolError, "HTTP/1.1 500 EEEE")]
    [InlineData("redirect-loop", WebRequestResult.ConnectionError, "Too many redirects")]
    public void A_hostile_reply_ends_the_request_failed_in_bounded_time_memory_and_text(string kind, WebRequestResult result, string error)
    {
        if (kind == "gzip-bomb")
        {
            // The bomb is packed once, before counting.
            Run(WebRequest.Get(_server.BaseUrl + "/hostile/gzip-bomb"));
        }
        var request = WebRequest.Get(_server.BaseUrl + "/hostile/" + kind);
        // No time-out: only the reply's bound may end it.
        request.Timeout = 0;
        var completed = 0;
        // Counted, not just flagged, so that a request that reports both its failure and its end
        // would be caught.
        request.Completed += _ => completed++;
        // This counter covers all threads of the process and only grows, so a garbage collection
        // in between cannot hide memory. Anything else running at the time would be counted too.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        Run(request);

        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, MemoryBound);
        Assert.Equal(1, completed);
        Assert.Equal(result, request.Result);
        Assert.Contains(error, request.Error, StringComparison.OrdinalIgnoreCase);
        // The error may quote what the server sent, such as the long status line, so its length is
        // held between 1 and 250 characters.
        Assert.InRange(request.Error.Length, 1, 250);
        // A failed request here hands out nothing of the body, not even the part already read.
        Assert.Empty(request.Data);
        Assert.Equal("", request.Text);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level != Logging.LogLevel.Info);
    }

    [Fact]
    public void A_reply_may_fill_its_bound_exactly_and_not_one_byte_more()
    {
        const string Config = "ads_delay_seconds:240#has_news:1";
        var fits = WebRequest.Get(_server.BaseUrl + "/config.txt");
        // The text is plain ASCII, so its 32 characters are 32 bytes: a bound of 32 lets it
        // through and 31 refuses it.
        fits.MaxReplyBytes = Config.Length;
        var over = WebRequest.Get(_server.BaseUrl + "/config.txt");
        over.MaxReplyBytes = Config.Length - 1;

        Run(fits);
        Run(over);

        Assert.Equal(WebRequestResult.Success, fits.Result);
        Assert.Equal(Config, fits.Text);
        Assert.Equal(WebRequestResult.DataProcessingError, over.Result);
        // The status came with the headers, before the body broke the bound, so it is still
        // reported although the result is a failure.
        Assert.Equal(200, over.ResponseCode);
        Assert.Equal("", over.Text);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public void A_redirect_to_another_host_is_not_followed_and_the_request_never_reaches_it(string method)
    {
        // Escaped so that the whole address travels as the one value of the "to" parameter.
        var away = Uri.EscapeDataString(_otherHost.BaseUrl + "/echo");
        // The same machine by another name is another host too.
        var sameMachine = Uri.EscapeDataString(_server.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "/echo");
        foreach (var target in new[] { away, sameMachine })
        {
            var url = $"{_server.BaseUrl}/hostile/redirect?to={target}";
            var request = method == "GET" ? WebRequest.Get(url) : WebRequest.Post(url, new WebForm().AddField("boards", 40).AddField("device", "x"));

            Run(request);

            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Contains("another host", request.Error, StringComparison.Ordinal);
            // The code is that of the redirect itself, the last reply the request received.
            Assert.Equal(307, request.ResponseCode);
        }
        // Shows that the refusal comes before any connection to the other server, for GET as for a
        // POST with its form.
        Assert.Equal(0, _otherHost.RequestsSeen);
    }

    [Fact]
    public void A_redirect_within_the_origin_is_followed_and_a_307_sends_the_form_again()
    {
        // This target is a bare path and the one below a full address; both stay on the same
        // scheme, host and port, so both are followed.
        var get = WebRequest.Get($"{_server.BaseUrl}/hostile/redirect?to=/config.txt");
        var post = WebRequest.Post($"{_server.BaseUrl}/hostile/redirect?to={Uri.EscapeDataString(_server.BaseUrl + "/echo")}", new WebForm().AddField("a", 1));

        Run(get);
        Run(post);

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal("ads_delay_seconds:240#has_news:1", get.Text);
        Assert.Equal(WebRequestResult.Success, post.Result);
        // A 307 keeps the method and the body, so the echo must show a POST with the form in it,
        // not a GET.
        Assert.StartsWith("POST|application/x-www-form-urlencoded", post.Text, StringComparison.Ordinal);
        Assert.EndsWith("|a=1", post.Text, StringComparison.Ordinal);
    }

    /// <summary>Sends the request and steps frames in real time until it is done; a hang fails the test.</summary>
    private void Run(WebRequest request)
    {
        request.Send();
        var watch = Stopwatch.StartNew();
        // A request finishes only as frames are stepped, so waiting without calling Step would
        // never end.
        while (!request.IsDone)
        {
            // The limit only turns a hang into a failure. It matters where the request's own
            // time-out is set to 0.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"{request.Url} still running after 30 s");
            _host.Step();
            Thread.Yield();
        }
    }
}

/// <summary>
/// Carries the attribute and nothing else: with parallel running disabled, no other collection runs
/// beside this one and adds to its memory count.
/// </summary>
[CollectionDefinition(HostileReplyTests.Name, DisableParallelization = true)]
public sealed class HostileReplyCollection
{
}
