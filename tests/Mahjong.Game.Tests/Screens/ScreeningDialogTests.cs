/*
 * Checks the privacy screening dialog on a headless host against a local web server: whether it is
 * offered, destroyed or kept hidden, where it fetches its texts, and how an answer is stored and
 * announced. The reply arrives in real time while frames pass only on Step, so the fetching tests
 * step by hand until the GetText routine ends and only then look at the outcome. The dialog's
 * results sit in static members, which can still be read once the dialog itself is destroyed.
 */
using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Screens.Legacy;
using Mahjong.TestSupport.Web;

namespace Mahjong.Game.Tests.Screens;

[Collection(ShortWaitCollection.Name)]
public sealed class ScreeningDialogTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _host.Dispose();
    }

    [Theory]
    // what the texts' "enableCheck" says ("none": no such element, "down": no server), the stored answer ("" for none), the outcome
    [InlineData("yes", "", "offered")]
    [InlineData("down", "", "offered")]
    [InlineData("none", "", "offered")]
    [InlineData("yes", "a", "destroyed")]
    [InlineData("none", "a", "destroyed")]
    [InlineData("no", "", "hidden")]
    [InlineData("Yes", "", "hidden")]
    [InlineData("no", "a", "hidden")]
    public void The_dialog_is_offered_half_a_second_after_the_texts_unless_answered_or_switched_off(string check, string stored, string outcome)
    {
        // The answer has to be stored before the dialog is created: playerHasMadeChoice is checked
        // right after AddComponent, with no frame in between.
        if (stored.Length > 0)
        {
            Preferences.SetString(ScreeningDialogController.ScreeningKey, stored);
        }
        var url = check == "down" ? "http://127.0.0.1:9/gdpr/cst.xml" : $"{_server.BaseUrl}/consent-{check}/gdpr/cst.xml";
        var dialog = new SceneObject("Screening").AddComponent(new ScreeningDialogController { url = url });
        Assert.Equal(stored.Length > 0, ScreeningDialogController.playerHasMadeChoice);

        _host.Step();
        var watch = Stopwatch.StartNew();
        // Yielding gives the server's threads a turn between frames. Ten real seconds cap the
        // wait, so a routine that hangs ends in a failed assertion and not in an endless loop.
        while (dialog.IsRoutineRunning(nameof(ScreeningDialogController.GetText)) && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Yield();
            _host.Step();
        }
        // One frame after the texts the dialog must still be down; the 0.6 s that follow carry it
        // past the half second.
        _host.Step();
        Assert.False(ScreeningDialogController.isVisible);
        _host.RunFor(0.6f);

        Assert.Equal(outcome == "offered", ScreeningDialogController.isVisible);
        Assert.Equal(outcome == "destroyed", dialog.IsDestroyed);
        // The title is checked with a stored answer too, so the texts are fetched even when the
        // dialog then destroys itself.
        if (check is "yes" or "no")
        {
            Assert.Equal("Your privacy", ScreeningDialogController.titleText);
        }
    }

    [Fact]
    public void The_texts_come_from_the_consent_texts_server_with_the_request_conventions_headers()
    {
        // Set before the dialog exists, because the dialog is given no url here and has to build
        // it from this server address.
        Mahjong.Game.Online.ServerSettings.GAME_SERVER = _server.BaseUrl + "/consent-headers";
        var dialog = new SceneObject("Screening").AddComponent<ScreeningDialogController>();

        _host.Step();
        var watch = Stopwatch.StartNew();
        while (dialog.IsRoutineRunning(nameof(ScreeningDialogController.GetText)) && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Yield();
            _host.Step();
        }

        Assert.Equal(_server.BaseUrl + "/consent-headers/gdpr/cst.xml", dialog.url);
        Assert.Equal(Mahjong.Game.Online.OnlineRequest.USER_AGENT + "|*/*", ScreeningDialogController.text1);
    }

    [Fact]
    public void Yes_stores_and_announces_the_answer_read_at_creation_and_the_dialog_goes_a_second_later()
    {
        Preferences.SetString(ScreeningDialogController.ScreeningKey, "b");
        var dialog = new SceneObject("Screening").AddComponent(new ScreeningDialogController { url = "http://127.0.0.1:9/x" });
        var listener = new SceneObject("Listener").AddComponent(new Listener());
        _host.Step();

        // The refusal comes first and must announce nothing: after both calls Heard holds the
        // single "b" that was stored before the dialog was created.
        dialog.OnGDPRNo();
        dialog.OnGDPRYes();
        _host.Step();

        Assert.Equal(["b"], listener.Heard);
        Assert.Equal("b", Preferences.GetString(ScreeningDialogController.ScreeningKey, ""));
        _host.RunFor(1.1f);
        Assert.True(dialog.IsDestroyed);
        Assert.Null(ScreeningDialogController.instance);
    }

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// The test neither calls nor subscribes this method, so its name and string parameter must
        /// stay as they are for the announcement to reach it.
        /// </summary>
        public void OnScreeningChanged(string choice) => Heard.Add(choice);
    }
}
