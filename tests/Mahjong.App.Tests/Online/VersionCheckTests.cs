/*
 * Runs the version check inside a headless host against a real local server and reads the outcome
 * from CurrentGameSettings. Start prepares the host; a test then switches the check on, or leaves
 * it off, before the first frame, and steps the host so that the check's routine can run.
 */
using Mahjong.Content;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Board;
using Mahjong.Game.Online;

namespace Mahjong.App.Tests.Online;

/// <summary>The version check against the local server: asked once when enabled, never when not.</summary>
public sealed class VersionCheckTests : IAsyncLifetime
{
    private TestGameServer _server = null!;

    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteFolder();
    }

    [Theory]
    // the app's version, the store's (the server's setting), a newer version known
    [InlineData("0.0.9", "0.1.0", true)]
    [InlineData("0.1.0", "0.1.0", false)]
    [InlineData("2.10.3", "2.4.1", false)]
    public async Task An_enabled_check_records_the_servers_answer(string installed, string latest, bool newer)
    {
        // This second server shares the first one's folder and differs only in the store version.
        // Started from explicit options it does not own the folder, so its disposal leaves the
        // folder in place.
        await using var server = await TestGameServer.StartAsync(_server.Options with { LatestVersion = latest }, _server.Folder);
        using var host = Start(server.BaseUrl, installed);
        var check = CheckLatestVersion.Instance!;
        check.ENABLED = true;

        // The routine has to be started before the wait, which looks for a routine that is no
        // longer running and would otherwise be met at once.
        host.Step(2);
        host.WaitUntil("the answer", () => !check.IsRoutineRunning(nameof(CheckLatestVersion.GetLatestVersionFromServer)), 100_000);

        // With 2.10.3 installed and 2.4.1 in the store the answer is false; comparing the two as
        // text would put 2.10.3 first and report a newer version.
        Assert.Equal(newer, CurrentGameSettings.instance!.isNewVersionAvailable);
        Assert.Equal(CheckLatestVersion.VersionWithoutDots(installed), CurrentGameSettings.instance.installed_version);
        Assert.Equal(CheckLatestVersion.VersionWithoutDots(latest), CurrentGameSettings.instance.latest_store_version);
    }

    [Fact]
    public void A_check_not_enabled_asks_nothing()
    {
        using var host = Start("http://127.0.0.1:9", "0.0.1");
        host.Step(5);

        Assert.False(CheckLatestVersion.Instance!.isLatestVersionNumberRetrievedFromServer);
        Assert.Equal("", CurrentGameSettings.instance!.latest_store_version);
    }

    /// <summary>
    /// GAME_SERVER is static and outlives a host, so each start sets it again; the app version
    /// belongs to the one engine.
    /// </summary>
    private static HeadlessHost Start(string server, string version)
    {
        var host = new HeadlessHost();
        ServerSettings.GAME_SERVER = server;
        PlatformInfo.For(host.Engine).AppVersion = version;
        GameContent.Register(host.Engine);
        return host;
    }
}
