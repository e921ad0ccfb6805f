using Mahjong.Content;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.UI;
using Mahjong.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Mahjong.App.Tests.Online;

/// <summary>The remote configuration from the local server to the settings it steers, each seen at work.</summary>
public sealed class RemoteConfigurationTests : IAsyncLifetime
{
    private const string Configuration =
        "ads_delay_seconds:400#\n" +
        "allow_app_open_ads:1#app_open_ads_percent_of_users:100#app_open_ads_percent_of_chance_of_showing:40#\n" +
        "seconds_between_app_open_ads:300#\n" +
        "allow_rewarded_interstitial:1#allow_rewarded_video_ads:0#\n" +
        "test_mode_use_test_ad_ids:1#\n" +
        "has_news:1#news_url:example.org/news#news_button_text:What's new#\n";

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    private TestGameServer _server = null!;
    private HeadlessHost _host = null!;
    private NewsScreen _screen = null!;
    private int _ready;

    private sealed class NewsScreen : ScreenController
    {
        public int newsAnnouncements;

        public void OnNewsButtonConfigsRetrieved() => newsAnnouncements++;
    }

    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        _host?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>The game set up against <paramref name="gameServer"/> with a screen whose banner is up, the remote configuration not yet started.</summary>
    private ServerSettings Start(string gameServer)
    {
        _host = new HeadlessHost(new EngineSettings { Clock = _clock });
        SimulatedAds.Use(_host.Engine, "fill");
        ServerSettings.GAME_SERVER = gameServer;
        AdMobController.TEST_MODE = true;
        AdUnitSettings.AdMobAndroidBannerId = "pub-1/banner";
        GameContent.Register(_host.Engine);
        var settings = ServerSettings.Instance!;
        settings.SceneObject.SetActive(false);
        // The older ads file sets the interstitial delay too; it is tested on its own.
        AdsServerSettings.Instance!.SceneObject.SetActive(false);
        settings.readyEvent += _ => _ready++;
        _screen = new SceneObject("ScreenController").AddComponent<NewsScreen>();
        _host.WaitUntil("the banner", () => SimulatedAds.Banner(_host.Engine) is not null);
        return settings;
    }

    /// <summary>
    /// Starts the remote configuration and waits for its reply in short frames, so that the game's clocks hardly
    /// move while it travels.
    /// </summary>
    private void FetchAndWait(ServerSettings settings)
    {
        settings.SceneObject.SetActive(true);
        _host.Step();
        Assert.True(ServerSettings.isInterstitialDelayRetrievedFromServer);
        var delta = _host.FrameDelta;
        _host.FrameDelta = 0.0001f;
        _host.WaitUntil("the configuration's reply", () => !settings.IsRoutineRunning(nameof(ServerSettings.GetSettingsFromServer)), 2_000_000);
        _host.FrameDelta = delta;
    }

    [Fact]
    public async Task A_fetched_configuration_sets_pacing_formats_app_open_ads_and_test_units_and_announces_the_news()
    {
        await using var server = await TestGameServer.StartAsync(_server.Options with { ConfigurationText = Configuration }, _server.Folder);
        var settings = Start(server.BaseUrl);
        var firstBanner = SimulatedAds.Banner(_host.Engine)!;
        Assert.Equal("pub-1/banner", firstBanner.UnitId);
        _host.WaitUntil("the rewarded video", AdMobController.IsRewardVideoReady);
        Assert.False(_screen.IsRewardInterstitialAdAvailable());
        // Made already, as a return from the background makes it.
        var appOpen = AdMobAppOpenAdManager.Instance;

        FetchAndWait(settings);

        // The chance's entry reads this player's switch anew and asks for an app-open ad within the parse.
        Assert.Equal(1, AdMobAppOpenAdManager.adLoadAttemptsCount);
        Assert.True(ServerSettings.serverDataLoaded);
        Assert.Equal(1, _ready);
        Assert.Equal(1, _screen.newsAnnouncements);

        // The banner is made anew, now with the ads service's test units.
        Assert.True(firstBanner.IsDestroyed);
        _host.WaitUntil("a banner of the test unit", () => SimulatedAds.Banner(_host.Engine) is { UnitId: TestAdUnitIds.Banner });

        // App-open ads are on for this player (drawn into the whole group) and one is asked for at once.
        Assert.True(AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS);
        Assert.Equal(40f, appOpen.appOpenAdsPercentOfChanceOfShowing);
        _host.WaitUntil("the app-open ad", () => appOpen.ad is not null);

        // The next set-up asks for the formats as the file says: a rewarded interstitial, no rewarded video.
        _screen.SetupAds();
        _host.WaitUntil("the rewarded interstitial", _screen.IsRewardInterstitialAdAvailable);
        Assert.False(_screen.IsRewardAdAvailable());

        // Interstitials 400 s apart, app-open ads 300 s after the last full-screen ad.
        _host.FrameDelta = 1f;
        _host.RunFor(420f);
        AdMobController.CreateFullscreen();
        _host.WaitUntil("the interstitial", AdMobController.IsFullscreenLoaded);
        _clock.Advance(TimeSpan.FromMinutes(3));
        var now = _host.Engine.Time.RealtimeSinceStartup;
        var gates = new List<(bool Interstitial, bool AppOpen)>();
        foreach (var ago in new[] { 290f, 310f, 399f, 401f })
        {
            ScreenController.lastInterstitialDisplayTimeInSeconds = now - ago;
            gates.Add((_screen.CanShowInterstitial(false), _screen.CanShowAppOpenAd()));
        }
        Assert.Equal([(false, false), (false, true), (false, true), (true, true)], gates);
    }

    [Fact]
    public async Task A_player_drawn_out_of_app_open_ads_stays_out_although_the_file_allows_them()
    {
        await using var server = await TestGameServer.StartAsync(_server.Options with { ConfigurationText = Configuration }, _server.Folder);
        var settings = Start(server.BaseUrl);
        Mahjong.Game.Progress.LevelManager.SetInt(Mahjong.Game.Progress.SaveManager.KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, 0);
        _ = AdMobAppOpenAdManager.Instance;

        FetchAndWait(settings);

        Assert.True(ServerSettings.serverDataLoaded);
        Assert.False(AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS);
        Assert.Equal(0, AdMobAppOpenAdManager.adLoadAttemptsCount);
    }

    [Fact]
    public void The_older_ads_file_comes_from_the_game_s_server_too()
    {
        var settings = Start(_server.BaseUrl);
        var ads = AdsServerSettings.Instance!;

        ads.SceneObject.SetActive(true);
        _host.Step();
        _host.FrameDelta = 0.0001f;
        _host.WaitUntil("the ads file's reply", () => !ads.IsRoutineRunning(nameof(AdsServerSettings.GetInterstitialDelayFromServer)), 2_000_000);

        Assert.Equal(_server.BaseUrl + AdsServerSettings.CONFIG_PATH, ads.url);
        Assert.Equal(246f, ads.delayPerInterstitial);
        Assert.Equal(246f, ScreenController.delayPerInterstitialInSeconds);
        Assert.False(settings.IsRoutineRunning(nameof(ServerSettings.GetSettingsFromServer)));
    }

    [Fact]
    public void A_file_the_server_does_not_have_keeps_every_default_and_raises_nothing()
    {
        var settings = Start(_server.BaseUrl + "/nowhere");
        var banner = SimulatedAds.Banner(_host.Engine)!;

        FetchAndWait(settings);

        Assert.Contains("404", Assert.Single(_host.Log.Entries, e => e.Message.StartsWith("ServerSettings::GetSettingsFromServer() error", StringComparison.Ordinal)).Message, StringComparison.Ordinal);
        Assert.False(ServerSettings.serverDataLoaded);
        Assert.Equal(0, _ready);
        Assert.Equal(0, _screen.newsAnnouncements);
        Assert.Equal(180f, ScreenController.delayPerInterstitialInSeconds);
        Assert.Equal(120.0, ScreenController.MIN_SECONDS_BETWEEN_APP_OPEN_ADS);
        Assert.False(AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS);
        Assert.False(AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS);
        Assert.True(AdMobController.ENABLE_REWARDED_VIDEO_ADS);
        Assert.False(AdMobController.TEST_MODE_USE_TEST_AD_IDS);
        Assert.False(banner.IsDestroyed);
        Assert.False(CurrentGameSettings.hasNews);
    }
}
