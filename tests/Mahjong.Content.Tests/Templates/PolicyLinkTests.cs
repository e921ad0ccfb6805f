/*
 * Checks how the game opens links, with a recording browser host in place of a real one, so a
 * requested page becomes an event to read. The constructor sets the server and app identifier
 * before the link component is created, and the policy address is built from both. One test
 * follows a failed page load to the overlay and its closing; the other sorts addresses by scheme.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Online;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Templates;

public sealed class PolicyLinkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingBrowserHost _browser = new();

    public PolicyLinkTests()
    {
        ServerSettings.GAME_SERVER = "https://game.invalid";
        GameContent.Register(_host.Engine);
        BrowserService.For(_host.Engine).Host = _browser;
        PlatformInfo.For(_host.Engine).AppIdentifier = "app.mahjong.solitaire";
        new SceneObject("Links").AddComponent<PolicyLink>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_page_that_fails_to_load_closes_the_browser_and_shows_the_overlay_which_its_button_closes()
    {
        PolicyLink.OpenLink();
        var opened = Assert.Single(_browser.TakeEvents());
        Assert.Equal(BrowserEventKind.OpenInApp, opened.Kind);
        // The expected address reads the randomizer back from the class, since its value varies;
        // the next check bounds it.
        Assert.Equal("https://game.invalid/links/policy.html?app=app.mahjong.solitaire&r=" + PolicyLink.cacheRandomizer, opened.Url);
        Assert.InRange(PolicyLink.cacheRandomizer, 100, 19999);
        Assert.True(ScreenController.isInAppBrowserOpen);

        // The recorder loads nothing, so the failure is reported by hand for the address that was
        // opened.
        BrowserService.For(_host.Engine).ReportLoadError(opened.Url, "net::ERR_CONNECTION_REFUSED");
        _host.Step(4);
        Assert.False(InAppBrowser.IsOpen);
        var overlay = NoInternetErrorCanvasController.instance!;
        Assert.NotNull(overlay);
        Assert.NotNull(overlay.currentAspectRatioStr);
        // A second request while the overlay exists must not add another one.
        NoInternetErrorCanvasController.CreateInstance();
        Assert.Single(_host.Engine.FindComponents<NoInternetErrorCanvasController>());

        overlay.SceneObject.FindChild("Frame/CloseButton")!.GetComponent<Mahjong.Engine.UI.Button>()!.Press();
        _host.Step(2);
        Assert.Empty(_host.Engine.FindComponents<NoInternetErrorCanvasController>());
    }

    [Theory]
    // the address, what the browser service is asked to do
    [InlineData("https://example.org/help", BrowserEventKind.OpenInApp)]
    [InlineData("mailto:help@example.org", BrowserEventKind.OpenExternal)]
    [InlineData("market://details?id=app.mahjong.solitaire", BrowserEventKind.StoreLink)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void Only_web_mail_and_store_addresses_open(string url, BrowserEventKind? kind)
    {
        // Rows without a kind expect a logged error containing "refused". For the others this is
        // null, which a using declaration accepts.
        using var refused = kind is null ? _host.ExpectError("refused") : null;

        PolicyLink.OpenURL(url);

        // A refused address must leave no event at all, so null maps to an empty list.
        Assert.Equal(kind is null ? [] : [kind.Value], _browser.TakeEvents().Select(e => e.Kind));
    }
}
