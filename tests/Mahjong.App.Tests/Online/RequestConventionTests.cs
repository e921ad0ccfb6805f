/*
 * Checks the shape of outgoing requests and the verdict on their replies, using a small local web
 * server and a headless host. Requests are sent without blocking, so a test calls Send and then
 * lets the host run frames until IsDone; only after that are Text, Result and Error read. The
 * judging of a reply body is a plain static call and is tested without sending anything.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Web;
using Mahjong.Game.Online;
using Mahjong.TestSupport.Web;

namespace Mahjong.App.Tests.Online;

/// <summary>What every request of the game carries and how its reply is judged.</summary>
public sealed class RequestConventionTests : IAsyncLifetime
{
    private LocalServer _server = null!;
    private readonly HeadlessHost _host = new();

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void A_form_post_carries_the_two_headers_the_cache_buster_and_its_fields_as_text()
    {
        var url = OnlineRequest.WithCacheBuster(_server.BaseUrl + "/reply-echo");
        Assert.Matches(@"/reply-echo\?\d{1,3}$", url);
        Assert.InRange(int.Parse(url[(url.LastIndexOf('?') + 1)..], System.Globalization.CultureInfo.InvariantCulture), 0, 999);
        using var request = OnlineRequest.Post(url, new WebForm().AddField("error", "a b&c").AddField("num_of_levels_completed", 12), 2);

        request.Send();
        _host.WaitUntil("the reply", () => request.IsDone, 1_000_000);

        // The echo comes back in the reply's error field, so the reply counts as a failure, yet
        // its fields must still be readable.
        Assert.False(OnlineRequest.TryReadReply(request.Text, out var reply, out _));
        // The echo lists method, path with the same cache buster, content type, two headers and
        // body. In the body the space becomes +, the & becomes %26 so that it does not split the
        // field, and the number 12 is written as text.
        Assert.Equal("POST|/reply-echo" + url[url.LastIndexOf('?')..] + "|application/x-www-form-urlencoded; charset=utf-8|norvik/0.1|*/*|error=a+b%26c&num_of_levels_completed=12", reply["error"]);
    }

    [Theory]
    // reply body, read as success, the error text given
    [InlineData("{\"status\":\"OK\",\"key\":\"abc1234\"}", true, "")]
    [InlineData("{\"status\":\"ok\"}", false, "")]
    [InlineData("{\"status\":\"ERROR\",\"error\":\"quota exceeded\"}", false, "quota exceeded")]
    [InlineData("{\"key\":\"abc1234\"}", false, "")]
    [InlineData("[\"OK\"]", false, "The reply is not a JSON object.")]
    [InlineData("<html>not json", false, null)]
    [InlineData("", false, null)]
    public void Only_a_JSON_object_whose_status_is_OK_is_a_success(string body, bool ok, string? error)
    {
        Assert.Equal(ok, OnlineRequest.TryReadReply(body, out _, out var text));
        // A null expectation stands for a parser's own wording: the text is not pinned down, but
        // it must not be empty.
        if (error is not null)
        {
            Assert.Equal(error, text);
        }
        else
        {
            Assert.NotEmpty(text);
        }
    }

    [Fact]
    public void A_request_past_its_time_out_fails_with_a_connection_error()
    {
        using var request = OnlineRequest.Get(_server.BaseUrl + "/reply-slow", 1);

        request.Send();
        _host.WaitUntil("the time-out", () => request.IsDone, 10_000_000);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }
}
