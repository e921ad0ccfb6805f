/*
 * Checks the platform services for links, the in-app browser, game sign-in and device information.
 * The constructor puts a recording host behind this engine's BrowserService, so the static browser
 * calls end up as events in a list that the tests compare. Reports from the browser side go in
 * through the service and reach subscribers when the host steps.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;

namespace Mahjong.Engine.Tests.Platform;

public sealed class BrowserAndInfoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingBrowserHost _browser = new();

    public BrowserAndInfoTests()
    {
        BrowserService.For(_host.Engine).Host = _browser;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Store_links_are_recorded_never_opened_and_other_schemes_are_refused()
    {
        // The expected errors are declared before the calls that log them.
        _host.ExpectError("Browser::OpenUrl refused the address \"javascript:alert(1)\"");
        _host.ExpectError("Browser::OpenUrl refused the address \"file:///etc/passwd\"");
        Assert.True(SystemBrowser.OpenUrl("market://details?id=app.mahjong.solitaire"));
        Assert.True(SystemBrowser.OpenUrl("https://example.org/links/policy.html?app=x&r=5"));
        Assert.False(SystemBrowser.OpenUrl("javascript:alert(1)"));
        Assert.False(SystemBrowser.OpenUrl("file:///etc/passwd"));
        // A refused address returns false and logs an error but leaves no event, so only the two
        // accepted links appear, with their kind taken from the scheme.
        Assert.Equal([BrowserEventKind.StoreLink, BrowserEventKind.OpenExternal], _browser.Events.Select(e => e.Kind));
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("Browser::OpenUrl refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_in_app_browser_forwards_to_the_host_and_its_callbacks_arrive_on_the_engine_thread()
    {
        var options = new InAppBrowserOptions { BackButtonText = "< Back to App", BarBackgroundColor = "#78D1E0", HidesHistoryButtons = true };
        var seen = new List<string>();
        // The test thread is the one that steps the host, so it counts as the engine thread. The
        // handler compares at the time of the call, which turns the thread check into text in the
        // list.
        var engineThread = Environment.CurrentManagedThreadId;
        InAppBrowser.LoadFinishedWithError += (url, error) => seen.Add($"{url} {error} {Environment.CurrentManagedThreadId == engineThread}");
        InAppBrowser.BackButtonPressed += () => seen.Add("back");
        InAppBrowser.OpenUrl("https://example.org/support", options);
        Assert.True(InAppBrowser.IsOpen);
        var service = BrowserService.For(_host.Engine);
        MobileAdsServiceTests.OnOtherThread(() => service.ReportLoadError("https://example.org/support", "offline"));
        service.ReportBackButton();
        _host.Step();
        InAppBrowser.ClearCache();
        InAppBrowser.Close();
        // This second press comes after Close and must not be passed on: the list below holds a
        // single "back".
        service.ReportBackButton();
        _host.Step();

        Assert.Equal(["https://example.org/support offline True", "back"], seen);
        Assert.Equal([BrowserEventKind.OpenInApp, BrowserEventKind.ClearInAppCache, BrowserEventKind.CloseInApp], _browser.Events.Select(e => e.Kind));
        Assert.Same(options, _browser.Events[0].Options);
        // Unlike the system browser, the in-app one does not take store links, and it throws
        // instead of returning false.
        Assert.Throws<ArgumentException>(() => InAppBrowser.OpenUrl("market://details?id=x"));
    }

    [Fact]
    public void Game_services_are_never_signed_in()
    {
        // Starting from null separates a refusal from no answer, since Assert.False also fails on
        // null.
        bool? result = null;
        GameServices.SignIn(ok => result = ok);
        _host.Step();
        Assert.False(result);
        Assert.False(GameServices.IsSignedIn);
    }

    [Fact]
    public void App_and_device_information_are_settings()
    {
        PlatformInfo.For(_host.Engine).DeviceModel = "AFTB";
        Assert.Equal("AFTB", AppInfo.DeviceModel);
        Assert.False(string.IsNullOrEmpty(AppInfo.OperatingSystem));
        Assert.True(AppInfo.SystemMemorySize > 0);
        Assert.Equal("1.0.0", AppInfo.Version);
    }
}
