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
        var number = display.App.Assets.Register(AssetKind.Texture, "test/drawn", () => [137, 80, 78, 71, 13, 10, 26, 10]);
        using var http = new HttpClient();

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
            Assert.Equal("same-origin", Assert.Single(response.Headers.GetValues("Cross-Origin-Resource-Policy")));
        }
    }

    [Fact]
    public async Task Requests_for_missing_assets_are_logged_a_few_times_a_minute()
    {
        await using var display = await TestDisplay.StartAsync();
        using var http = new HttpClient();

        for (var n = 0; n < 2000; n++)
        {
            using var response = await http.GetAsync($"{display.Origin}/texture/{1000 + n}?token={display.Token}");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }

        var warnings = display.ServerLog.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.InRange(warnings.Count, 1, 10);
        Assert.All(warnings, w => Assert.StartsWith("DisplayServer::Asset no Texture", w.Message, StringComparison.Ordinal));
    }
}
