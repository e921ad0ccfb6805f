using System.Net;
using System.Text.Json;
using Mahjong.Server;

namespace Mahjong.App.Tests.Online;

public sealed class GameServerTests : IAsyncLifetime
{
    private TestGameServer _server = null!;
    private readonly HttpClient _http = new();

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
        using var noForm = await _http.PostAsync(_server.BaseUrl + GameServer.BackupPath, new StringContent("{}"));
        Assert.Equal("ERROR", (await ReadAsync(noForm))["status"]);
        using var notPayload = await PostAsync(GameServer.BackupPath, ("gameData", "<html>"));
        Assert.Equal("ERROR", (await ReadAsync(notPayload))["status"]);
        using var huge = await PostAsync(GameServer.BackupPath, ("gameData", "<zrk>" + new string('x', 100_000) + "</zrk>"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal("ERROR", (await ReadAsync(huge))["status"]);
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
        Assert.Equal(result, reply["result"]);
    }

    private async Task<string> BackupAsync(string payload)
    {
        using var response = await PostAsync(GameServer.BackupPath, ("gameData", payload), ("backupId", ""), ("os", "and"), ("method", "p"), ("numBoardsCompleted", "1"));
        var reply = await ReadAsync(response);
        Assert.Equal("OK", reply["status"]);
        return reply["key"];
    }

    private async Task<Dictionary<string, string>> RestoreAsync(string id)
    {
        using var response = await PostAsync(GameServer.RestorePath, ("backupId", id));
        return await ReadAsync(response);
    }

    private Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        _http.PostAsync(_server.BaseUrl + path + "?7", new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    private static async Task<Dictionary<string, string>> ReadAsync(HttpResponseMessage response) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(await response.Content.ReadAsStringAsync())!;
}
