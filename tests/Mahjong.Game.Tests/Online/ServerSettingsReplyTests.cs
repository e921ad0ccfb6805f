/*
 * Feeds ServerSettings replies that are huge or mostly junk and checks that settings and log stay
 * under control. One test passes text straight to ApplySettings; the other serves a flood from a
 * local server and steps the host until the fetch routine ends. Both bound the total length of the
 * log messages, and the fetch test also requires that nothing was applied or announced.
 */
using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.TestSupport.Web;

namespace Mahjong.Game.Tests.Online;

/// <summary>A configuration reply far from a configuration floods neither the settings nor the log.</summary>
[Collection(ShortWaitCollection.Name)]
public sealed class ServerSettingsReplyTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private ServerSettings _settings = null!;
    private LocalServer _server = null!;

    public async Task InitializeAsync()
    {
        _settings = new SceneObject("ServerSettings").AddComponent<ServerSettings>();
        _server = await LocalServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _host.Dispose();
    }

    [Fact]
    public void Entries_that_are_no_numbers_log_a_few_clipped_lines_and_one_count()
    {
        var junk = string.Concat(Enumerable.Repeat("key:" + new string('x', 5000) + "#", 20_000));

        // The good entries stand on both sides of about 100 million characters of junk, so ending
        // at 14 shows that the text was read to its end.
        _settings.ApplySettings("num_of_hints:12#news_url:example.org/news#" + junk + "num_of_hints:14");

        Assert.Equal(14, CurrentGameSettings.numOfHints);
        Assert.Equal("example.org/news", CurrentGameSettings.newsURL);
        var lines = _host.Log.Entries.Where(e => e.Message.StartsWith("ServerSettings ", StringComparison.Ordinal)).ToList();
        Assert.InRange(lines.Count, 2, 10);
        Assert.Contains(lines, e => e.Message == "ServerSettings Attempted ParseInt of example.org/news failed. - parsedLine.Length 2");
        // The 20,000 junk entries and the address make 20,001 that are not numbers; 19,993 in the
        // count leaves eight logged singly.
        Assert.Equal("ServerSettings 19993 more entries were not numbers", lines[^1].Message);
        Assert.InRange(lines.Sum(e => e.Message.Length), 1, 2000);
    }

    [Theory]
    [InlineData(20_000)]
    [InlineData(5_000_000)]
    public void A_reply_past_a_configurations_size_is_not_applied_and_logs_one_short_line(int bytes)
    {
        var raised = false;
        _settings.readyEvent += _ => raised = true;
        _settings.url = $"{_server.BaseUrl}/hostile/flood-{bytes}";

        // The address has to be set before this step, and the loop below relies on the routine
        // already running after it, as it ends as soon as the routine is not.
        _host.Step();
        // The reply comes back on another thread: give it real time.
        var watch = Stopwatch.StartNew();
        while (_settings.IsRoutineRunning(nameof(ServerSettings.GetSettingsFromServer)) && watch.Elapsed.TotalSeconds < 20)
        {
            Thread.Yield();
            _host.Step();
        }

        Assert.False(_settings.IsRoutineRunning(nameof(ServerSettings.GetSettingsFromServer)));
        var error = Assert.Single(_host.Log.Entries, e => e.Message.StartsWith("ServerSettings::GetSettingsFromServer() error", StringComparison.Ordinal));
        Assert.Contains("larger than", error.Message, StringComparison.Ordinal);
        Assert.InRange(_host.Log.Entries.Sum(e => e.Message.Length), 1, 2000);
        Assert.False(raised);
        Assert.False(ServerSettings.serverDataLoaded);
        Assert.Equal(8, CurrentGameSettings.numOfHints);
    }
}
