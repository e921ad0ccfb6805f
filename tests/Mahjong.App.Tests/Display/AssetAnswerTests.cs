/*
 * Starts a real display server for each test and asks it for assets over HTTP, with and without
 * the session token. The tests register bytes in the server's asset store, build the address from
 * the number they get back, and check status, headers and body. They also check the server's log,
 * where a flood of requests for missing assets must leave only a few warnings.
 */
using System.Net;
using Mahjong.App.Display;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

/// <summary>What the server answers and logs for the page's assets, asked for rightly or not.</summary>
public sealed class AssetAnswerTests
{
    [Fact]
    public async Task Every_asset_answer_forbids_other_sites_to_load_it()
    {
        await using var display = await TestDisplay.StartAsync();
        // The eight bytes are just the PNG signature; the test needs an asset that can be served,
        // not a picture that can be drawn.
        var number = display.App.Assets.Register(AssetKind.Texture, "test/drawn", () => [137, 80, 78, 71, 13, 10, 26, 10]);
        using var http = new HttpClient();

        // Covers a good answer, a refusal for want of the token, two numbers not found and a page
        // file that needs no token, so the header is checked on failures too.
        foreach (var (path, status) in new[]
        {
            ($"/texture/{number}?token={display.Token}", HttpStatusCode.OK),
            ($"/texture/{number}", HttpStatusCode.Forbidden),
            ($"/audio/77?token={display.Token}", HttpStatusCode.NotFound),
            ($"/font/1?token={display.Token}", HttpStatusCode.NotFound),
            ("/display.js", HttpStatusCode.OK),
        })
        {
            using var response = await http.GetAsync(display.Origin + path);

            Assert.Equal(status, response.StatusCode);
            // GetValues throws if the header is absent, and Single fails if it is sent twice.
            Assert.Equal("same-origin", Assert.Single(response.Headers.GetValues("Cross-Origin-Resource-Policy")));
        }
    }

    /// <summary>
    /// The sound is ten bytes long, so the last valid position is 9. An end past it is cut back
    /// (7-99 gives 7-9), and a suffix longer than the sound gives the whole. A start at 10 or a
    /// suffix of 0 selects nothing and gets 416. A reversed range, several ranges, another unit or
    /// unreadable numbers are ignored, and the whole sound comes with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-", HttpStatusCode.PartialContent, "bytes 0-9/10", "0123456789")]
    [InlineData("bytes=2-4", HttpStatusCode.PartialContent, "bytes 2-4/10", "234")]
    [InlineData("bytes=7-99", HttpStatusCode.PartialContent, "bytes 7-9/10", "789")]
    [InlineData("bytes=-3", HttpStatusCode.PartialContent, "bytes 7-9/10", "789")]
    [InlineData("bytes=-30", HttpStatusCode.PartialContent, "bytes 0-9/10", "0123456789")]
    [InlineData("bytes=9-9", HttpStatusCode.PartialContent, "bytes 9-9/10", "9")]
    [InlineData("bytes=10-", HttpStatusCode.RequestedRangeNotSatisfiable, "bytes */10", "")]
    [InlineData("bytes=-0", HttpStatusCode.RequestedRangeNotSatisfiable, "bytes */10", "")]
    [InlineData("bytes=4-2", HttpStatusCode.OK, null, "0123456789")]
    [InlineData("bytes=0-1,4-5", HttpStatusCode.OK, null, "0123456789")]
    [InlineData("lines=0-1", HttpStatusCode.OK, null, "0123456789")]
    [InlineData("bytes=x-y", HttpStatusCode.OK, null, "0123456789")]
    [InlineData(null, HttpStatusCode.OK, null, "0123456789")]
    public async Task A_sound_answers_the_byte_range_asked_for(string? range, HttpStatusCode status, string? contentRange, string body)
    {
        await using var display = await TestDisplay.StartAsync();
        var number = display.App.Assets.Register(AssetKind.Audio, "test/ten", () => "0123456789"u8.ToArray());
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{display.Origin}/audio/{number}?token={display.Token}");
        if (range is not null)
        {
            // Added unchecked, because the client's own parser would reject rows such as
            // "bytes=x-y" before they were sent.
            request.Headers.TryAddWithoutValidation("Range", range);
        }

        using var response = await http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        // An absent header becomes null, which is what the rows answered with 200 expect.
        Assert.Equal(contentRange, response.Content.Headers.TryGetValues("Content-Range", out var values) ? Assert.Single(values) : null);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        Assert.Equal("same-origin", Assert.Single(response.Headers.GetValues("Cross-Origin-Resource-Policy")));
    }

    [Fact]
    public async Task A_sound_s_range_needs_the_token_as_the_whole_file_does()
    {
        await using var display = await TestDisplay.StartAsync();
        var number = display.App.Assets.Register(AssetKind.Audio, "test/ten", () => "0123456789"u8.ToArray());
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{display.Origin}/audio/{number}");
        // A valid range, so the missing token is the only reason left for a refusal.
        request.Headers.TryAddWithoutValidation("Range", "bytes=0-3");

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Requests_for_missing_assets_are_logged_a_few_times_a_minute()
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();

        // A different number each time, so the limit has to hold across assets and not just for
        // one asked for again and again.
        for (var n = 0; n < 2000; n++)
        {
            using var response = await http.GetAsync($"{display.Origin}/texture/{1000 + n}?token={display.Token}");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }

        var warnings = display.ServerLog.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // At least one, because silence would hide the problem, and at most ten for 2000 requests.
        Assert.InRange(warnings.Count, 1, 10);
        Assert.All(warnings, w => Assert.StartsWith("DisplayServer::Asset no Texture", w.Message, StringComparison.Ordinal));
    }
}
