/*
 * Drives the game's error listener in a headless host against a real local server, then checks
 * both what the player sees and what the server stored. An alarm shows its popup at once, but the
 * report runs as a coroutine that needs the host to keep stepping. Each test therefore waits for
 * runningCoroutine to become null before it counts reports or reads the log.
 */
using Mahjong.Content;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.Server;

namespace Mahjong.App.Tests.Online;

/// <summary>The save check's alarm: the error popup, its backup offer once in a player's life, and one report to the local server.</summary>
public sealed class ErrorReportTests : IAsyncLifetime
{
    private TestGameServer _server = null!;

    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteFolder();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_alarm_offers_a_backup_when_asked_and_two_alarms_in_one_frame_send_one_report(bool remoteAsks)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        ServerSettings.GAME_SERVER = _server.BaseUrl;
        CurrentGameSettings.shouldPromptToBackupAfterError = remoteAsks;
        host.Step();
        var listener = ErrorListener.Instance!;

        listener.OnErrorListenerTrigger("LevelManager", "first", 12, null);
        var popup = SceneObject.FindObjectOfType<ErrorPopupDialog>()!;
        Assert.Equal(remoteAsks, popup.backupSection!.ActiveSelf);
        // Holds for both values of remoteAsks: the first alarm uses up the single offer even when
        // the setting keeps the backup section hidden.
        Assert.True(LevelManager.HasPromptedToBackupAfterError());
        // The second alarm in the same frame takes the same popup, without the offer, and replaces the report not yet sent.
        listener.OnErrorListenerTrigger("LevelManager", "second", 12, null);
        Assert.Equal("second", popup.messageText!.Value);
        Assert.False(popup.backupSection.ActiveSelf);
        host.WaitUntil("the report to end", () => listener.runningCoroutine is null, 100_000);
        Assert.Equal(1, Reports());

        // The earlier coroutine has ended, so this alarm sends a report of its own and the count
        // goes from 1 to 2, while the open popup is reused.
        listener.OnErrorListenerTrigger("LevelManager", "third", 12, null);
        Assert.Single(host.Engine.FindComponents<ErrorPopupDialog>());
        host.WaitUntil("the report to end", () => listener.runningCoroutine is null, 100_000);
        Assert.Equal(2, Reports());
    }

    [Fact]
    public void A_report_that_cannot_be_sent_is_only_noted()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        // Relies on nothing listening on this loopback port, so that the post fails.
        ServerSettings.GAME_SERVER = "http://127.0.0.1:9";
        host.Step();
        var listener = ErrorListener.Instance!;

        listener.OnErrorListenerTrigger("LevelManager", "lost", 1, null);
        host.WaitUntil("the report to end", () => listener.runningCoroutine is null, 100_000);

        Assert.NotNull(SceneObject.FindObjectOfType<ErrorPopupDialog>());
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("ReportErrorCoroutine error ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the server's database file directly, so it counts what was stored and not what the
    /// client believes it sent.
    /// </summary>
    private int Reports() => new BackupStore(_server.Options.DatabasePath).CountReports("error");
}
