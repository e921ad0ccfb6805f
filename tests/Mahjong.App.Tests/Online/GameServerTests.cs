/*
 * Tests the local game server over real HTTP: backup and restore, refusals, size and rate limits,
 * the request log and the version query. Each test gets a fresh server with a 64 KB request limit,
 * and the helpers at the end post forms to it and read its flat JSON replies. Tests that need
 * other options start a second server from a copy of the first one's, with a database file of its
 * own in the same folder. Most failures are checked twice, by HTTP status and by the "status"
 * field, since a refused request can still be answered with 200.
 */
using System.Net;
using System.Text.Json;
using Mahjong.Server;
using Microsoft.Extensions.Logging;

namespace Mahjong.App.Tests.Online;

public sealed class GameServerTests : IAsyncLifetime
{
    private TestGameServer _server = null!;
    private readonly HttpClient _http = new();

    /// <summary>
    /// The low limit lets a body of about 100,000 characters count as oversized; the full backup
    /// test goes back to the default limit.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync(maxRequestBytes: 64 * 1024);

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        _server.DeleteFolder();
    }

    [Fact]
    public async Task A_restore_reaches_a_backup_only_by_its_identifier_and_a_restart_keeps_it()
    {
        var mine = await BackupAsync("<zrk><level1wins>3</level1wins></zrk>");
        var theirs = await BackupAsync("<zrk><level2wins>9</level2wins></zrk>");
        Assert.Matches("^[A-Za-z0-9]{7,12}$", mine);
        Assert.NotEqual(mine, theirs);

        // The field must take the returned server, because the helpers read its address and
        // DisposeAsync shuts it down.
        _server = await _server.RestartAsync();

        Assert.Equal("<zrk><level1wins>3</level1wins></zrk>", (await RestoreAsync(mine))["game_data"]);
        Assert.Equal("<zrk><level2wins>9</level2wins></zrk>", (await RestoreAsync(theirs))["game_data"]);
        // Near misses and the SQL a hostile client might try find nothing.
        foreach (var guess in new[] { mine.ToLowerInvariant() == mine ? mine.ToUpperInvariant() : mine.ToLowerInvariant(), mine[..^1], mine + "0", "' OR 1=1 --", "%", "" })
        {
            var reply = await RestoreAsync(guess);
            Assert.NotEqual("OK", reply["status"]);
            Assert.False(reply.ContainsKey("game_data"));
        }
    }

    [Fact]
    public async Task Bad_requests_get_the_protocols_failure_reply_and_an_oversized_body_is_refused()
    {
        // StringContent is sent as text/plain, so the server receives no form at all; the next
        // request has the form but a value that is not a save.
        using var noForm = await _http.PostAsync(_server.BaseUrl + GameServer.BackupPath, new StringContent("{}"));
        Assert.Equal("ERROR", (await ReadAsync(noForm))["status"]);
        using var notPayload = await PostAsync(GameServer.BackupPath, ("gameData", "<html>"));
        Assert.Equal("ERROR", (await ReadAsync(notPayload))["status"]);
        using var huge = await PostAsync(GameServer.BackupPath, ("gameData", "<zrk>" + new string('x', 100_000) + "</zrk>"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal("ERROR", (await ReadAsync(huge))["status"]);
    }

    /// <summary>
    /// The Origin test below gets OK for a payload holding only sv, so the last two rows are
    /// refused for their shape: one nests an element where a value belongs, the other never closes
    /// its root.
    /// </summary>
    [Theory]
    // a payload the game would refuse to restore, or restore as nothing
    [InlineData("<zrk></zrk>")]
    [InlineData("<zrk/>")]
    [InlineData("<zrk><os>and</os><GDPR_npa>pa</GDPR_npa></zrk>")]
    [InlineData("<zrk><sv>1</sv><level1wins><level1wins>3</level1wins></level1wins></zrk>")]
    [InlineData("<zrk><sv>1</sv>")]
    public async Task A_backup_holding_no_progress_is_not_kept(string payload)
    {
        using var response = await PostAsync(GameServer.BackupPath, ("gameData", payload), ("os", "and"), ("method", "p"));
        var reply = await ReadAsync(response);

        Assert.Equal("ERROR", reply["status"]);
        Assert.False(reply.ContainsKey("key"));
    }

    /// <summary>
    /// The last row names the right host without the server's port, so it shows that the port is
    /// part of the comparison. Browsers send the text "null" for pages with an opaque origin, which
    /// must not pass as a missing header.
    /// </summary>
    [Theory]
    // the Origin header sent ("own": the server's own), the status answered
    [InlineData(null, HttpStatusCode.OK)]
    [InlineData("own", HttpStatusCode.OK)]
    [InlineData("http://evil.example", HttpStatusCode.Forbidden)]
    [InlineData("null", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1", HttpStatusCode.Forbidden)]
    public async Task A_request_from_another_sites_page_is_refused(string? origin, HttpStatusCode status)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + GameServer.BackupPath)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("gameData", "<zrk><sv>1</sv></zrk>")]),
        };
        if (origin is not null)
        {
            // An Origin header carries no trailing slash, so it is cut from the base address to
            // match what a browser would send.
            request.Headers.Add("Origin", origin == "own" ? _server.BaseUrl.TrimEnd('/') : origin);
        }

        using var response = await _http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(status == HttpStatusCode.OK ? "OK" : "ERROR", (await ReadAsync(response))["status"]);
    }

    /// <summary>
    /// The first row declares multipart without a boundary; the second has one, but its body stops
    /// before the closing "--b--".
    /// </summary>
    [Theory]
    // a form the reader cannot take: its content type and body
    [InlineData("multipart/form-data", "gameData=x")]
    [InlineData("multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"gameData\"\r\n\r\n<zrk>")]
    public async Task An_unreadable_form_is_answered_with_400(string contentType, string body)
    {
        using var content = new StringContent(body);
        // The constructor has already set text/plain, so that goes first. Adding without
        // validation sends the header text just as the row gives it.
        content.Headers.Remove("Content-Type");
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        using var response = await _http.PostAsync(_server.BaseUrl + GameServer.BackupPath, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("ERROR", (await ReadAsync(response))["status"]);
    }

    [Fact]
    public async Task Each_kind_of_request_has_its_bound_and_a_full_players_backup_fits_in_its_own()
    {
        // The request limit is read from freshly built options, so the payload is measured against
        // the default and not against this class's 64 KB.
        await using var server = await TestGameServer.StartAsync(_server.Options with { DatabasePath = Path.Combine(_server.Folder, "full.db"), MaxRequestBytes = new GameServerOptions { DatabasePath = "" }.MaxRequestBytes }, _server.Folder);
        var payload = new System.Text.StringBuilder("<zrk><sv>0.1.0</sv>");
        // Eight families of 6,201 numbers each make 49,608 elements. One such as level6200wins
        // takes 38 characters: the key twice at 13, the value at 7 and 5 for the brackets and
        // slash.
        foreach (var family in new[] { "level{0}wins", "lvl{0}sfl", "lvl{0}hint", "lvl{0}dim", "lvl{0}statV", "prv{0}bst", "level{0}bestTime", "level{0}testData" })
        {
            for (var n = 0; n <= 6200; n++)
            {
                var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, family, n);
                payload.Append('<').Append(key).Append(">1234567</").Append(key).Append('>');
            }
        }
        payload.Append("</zrk>");
        using var form = new FormUrlEncodedContent([KeyValuePair.Create("gameData", payload.ToString()), KeyValuePair.Create("os", "and")]);

        using var backup = await _http.PostAsync(server.BaseUrl + GameServer.BackupPath, form);
        // The value alone is as long as the small limit, so "backupId=" puts the body nine bytes
        // over it; "error=" does the same by six below.
        using var restore = await _http.PostAsync(server.BaseUrl + GameServer.RestorePath,
            new FormUrlEncodedContent([KeyValuePair.Create("backupId", new string('a', (int)server.Options.MaxSmallRequestBytes))]));
        using var report = await _http.PostAsync(server.BaseUrl + GameServer.ErrorReportPath,
            new FormUrlEncodedContent([KeyValuePair.Create("error", new string('e', (int)server.Options.MaxSmallRequestBytes))]));

        // Guards the test itself: a payload that came out small would fit without proving
        // anything. On failure the message gives the real length.
        Assert.True(payload.Length > 1_800_000, payload.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("OK", (await ReadAsync(backup))["status"]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, restore.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, report.StatusCode);
    }

    [Fact]
    public async Task A_client_past_its_requests_a_minute_is_answered_with_429()
    {
        // Four a minute: the server's warm-up request is the first of them.
        await using var server = await TestGameServer.StartAsync(_server.Options with { DatabasePath = Path.Combine(_server.Folder, "limited.db"), RequestsPerMinute = 4 }, _server.Folder);
        var statuses = new List<HttpStatusCode>();
        // The warm-up and three probes use up the four, so the last probe is the fifth request and
        // is refused.
        for (var n = 0; n < 4; n++)
        {
            using var response = await _http.GetAsync(server.BaseUrl + GameServer.ProbePath);
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal("ERROR", (await ReadAsync(response))["status"]);
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task Every_request_is_one_information_line_of_the_log()
    {
        // The server logs from its own threads, so the queue must be thread-safe, and it keeps the
        // order that the final comparison needs.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Built directly so that a log provider can be added, which leaves this test to stop and
        // dispose the server itself.
        var app = GameServer.Build(_server.Options with { DatabasePath = Path.Combine(_server.Folder, "logged.db") },
            logging: log => log.AddProvider(new RecordingLoggerProvider(lines)));
        await app.StartAsync();
        try
        {
            var address = GameServer.Address(app);
            (await _http.GetAsync(address + GameServer.ProbePath + "?r=1")).Dispose();
            (await _http.PostAsync(address + GameServer.RestorePath, new FormUrlEncodedContent([KeyValuePair.Create("backupId", "nothing1")]))).Dispose();
            using var foreign = new HttpRequestMessage(HttpMethod.Get, address + GameServer.ConfigPath);
            foreign.Headers.Add("Origin", "http://evil.example");
            (await _http.SendAsync(foreign)).Dispose();
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        // Compares only the text before " in ", so a recorded line without it would throw. The
        // query "?r=1" is not part of the logged path, and a restore with an unknown identifier
        // still logs 200, because its failure is told in the reply body.
        Assert.Equal(
            ["Information GET /qlv/online.txt 200", "Information POST /qlv/restore3a.php 200", "Information GET " + GameServer.ConfigPath + " 403"],
            lines.Select(l => l[..l.IndexOf(" in ", StringComparison.Ordinal)]));
    }

    [Theory]
    // store's version, installed version (dots removed), newer in the store
    [InlineData("0.2.0", "010", "yes")]
    [InlineData("0.1.0", "010", "no")]
    [InlineData("0.1.0", "020", "no")]
    [InlineData("2.10.3", "241", "yes")]
    [InlineData("0.1.0", "", "no")]
    [InlineData("0.1.0", "abc", "no")]
    public async Task The_version_query_answers_whether_the_store_has_a_newer_version(string latest, string installed, string result)
    {
        await using var server = await TestGameServer.StartAsync(_server.Options with { LatestVersion = latest, DatabasePath = Path.Combine(_server.Folder, "v.db") }, _server.Folder);
        var text = await _http.GetStringAsync($"{server.BaseUrl}{GameServer.VersionPath}?r=1&q=has_latest_version&installed_version={installed}&os=android");
        var reply = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        Assert.Equal("OK", reply["status"]);
        // An empty or non-numeric installed version is no error: the status stays OK and the
        // answer is "no".
        Assert.Equal(result, reply["result"]);
    }

    /// <summary>
    /// Checks the status first, so a refused backup fails here and not later as a missing key.
    /// Returns the identifier the server chose.
    /// </summary>
    private async Task<string> BackupAsync(string payload)
    {
        using var response = await PostAsync(GameServer.BackupPath, ("gameData", payload), ("backupId", ""), ("os", "and"), ("method", "p"), ("numBoardsCompleted", "1"));
        var reply = await ReadAsync(response);
        Assert.Equal("OK", reply["status"]);
        return reply["key"];
    }

    /// <summary>
    /// Leaves the status unchecked, because callers also use it for identifiers that must find
    /// nothing.
    /// </summary>
    private async Task<Dictionary<string, string>> RestoreAsync(string id)
    {
        using var response = await PostAsync(GameServer.RestorePath, ("backupId", id));
        return await ReadAsync(response);
    }

    /// <summary>
    /// Adds a query to the path, which the server has to accept on a post. The caller owns the
    /// response and disposes it.
    /// </summary>
    private Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        _http.PostAsync(_server.BaseUrl + path + "?7", new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>
    /// Expects a flat JSON object of strings; a number or a nested object among the values would
    /// throw.
    /// </summary>
    private static async Task<Dictionary<string, string>> ReadAsync(HttpResponseMessage response) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(await response.Content.ReadAsStringAsync())!;

    /// <summary>The server's own lines, each its level and text.</summary>
    private sealed class RecordingLoggerProvider(System.Collections.Concurrent.ConcurrentQueue<string> lines) : Microsoft.Extensions.Logging.ILoggerProvider
    {
        /// <summary>
        /// Only the server's own category gets the queue. Loggers for other categories get null,
        /// report themselves disabled and drop what they are given, so framework lines cannot upset
        /// the exact list the test expects.
        /// </summary>
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Recorder(categoryName == GameServer.LogCategory ? lines : null);

        public void Dispose()
        {
        }

        private sealed class Recorder(System.Collections.Concurrent.ConcurrentQueue<string>? lines) : Microsoft.Extensions.Logging.ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => lines is not null;

            /// <summary>
            /// Joins level and formatted message with a space, giving lines that begin like
            /// "Information GET ".
            /// </summary>
            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines?.Enqueue(logLevel + " " + formatter(state, exception));
        }
    }
}
