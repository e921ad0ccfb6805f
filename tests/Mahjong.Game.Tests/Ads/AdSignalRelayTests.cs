/*
 * Drives the ad listener frame by frame: a test raises static "should load" signals, steps the
 * host, and sees which loads began. A load is recognised by its trace, which is a raised attempt
 * counter, a new log line or a request flag, so the fixture makes loads fail and keeps ads from
 * piling up. The signals, switches and settings are static fields that the listener, the
 * controller and the tests share. The last two tests leave the signals aside and check the
 * banner's late arrival and the splash cover's minimum age.
 */
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Tests.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Ads;

/// <summary>The ad listener's loads, one a frame in priority order, its app-open load window and switches; the logo cover.</summary>
public sealed class AdSignalRelayTests : ProgressFixture
{
    /// <summary>
    /// The order matters: the settings object and the listener have to exist before the step in
    /// which the listener sets itself up and makes the app-open manager. The app-open switch is set
    /// after that step, because the manager's own reading of the player's switch would overwrite an
    /// earlier value.
    /// </summary>
    public AdSignalRelayTests()
    {
        // Loads that fail leave nothing held, so that every app-open load that starts is counted.
        SimulatedAds.Use(Host.Engine, "fail");
        new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>().allowAppOpenAds = true;
        new SceneObject("AdMobListener").AddComponent<AdMobListener>();
        AdMobController.Initialize();
        AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = true;
        Host.Step();
        Assert.NotNull(AdMobListener.appOpenAdManager);
        // Made by the listener, the manager read this player's switch (off); the remote configuration turns it on.
        AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS = true;
    }

    /// <summary>
    /// Counts over the whole log by prefix, so a caller that wants the entries of one frame has to
    /// compare a count from before the frame with one from after it.
    /// </summary>
    private int Logged(string start) => Host.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>The loads one frame starts: "app-open", "rewarded interstitial", "rewarded video", "interstitial".</summary>
    private string LoadsOfNextFrame()
    {
        var appOpen = AdMobAppOpenAdManager.adLoadAttemptsCount;
        var rewardedInterstitial = Logged("AdMobController::CreateRewardBasedInterstitial");
        var rewardedVideo = Logged("AdMobController::CreateRewardBasedVideo");
        // Lowered before the step, so that finding it raised afterwards means this frame began a
        // request. Left up from an earlier frame, it would be reported as a new load.
        AdMobController.isInterstitialRequestInProgress = false;
        Host.Step();
        var loads = new List<string>();
        if (AdMobAppOpenAdManager.adLoadAttemptsCount > appOpen)
        {
            loads.Add("app-open");
        }
        if (Logged("AdMobController::CreateRewardBasedInterstitial") > rewardedInterstitial)
        {
            loads.Add("rewarded interstitial");
        }
        if (Logged("AdMobController::CreateRewardBasedVideo") > rewardedVideo)
        {
            loads.Add("rewarded video");
        }
        if (AdMobController.isInterstitialRequestInProgress)
        {
            loads.Add("interstitial");
        }
        // Two loads in one frame would come out joined, as in "app-open+rewarded video", and so
        // fail a comparison with a single name. A frame without loads gives an empty string.
        return string.Join("+", loads);
    }

    [Fact]
    public void Signals_of_all_four_formats_in_one_frame_load_one_a_frame_app_open_first_interstitial_last()
    {
        AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
        AdMobController.shouldLoadRewardInterstitialAdSignalReceived = true;
        AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived = true;
        AdMobController.shouldLoadInterstitialAdSignalReceived = true;

        // ToList runs the five frames here, in order. The fifth finds no signal left, hence the
        // empty last entry.
        var frames = Enumerable.Range(0, 5).Select(_ => LoadsOfNextFrame()).ToList();

        Assert.Equal(["app-open", "rewarded interstitial", "rewarded video", "interstitial", ""], frames);
    }

    [Theory]
    // the load window, the signals (of eight) that load
    [InlineData(0, "1,2,3,4,5,6,7,8")]
    [InlineData(1, "1,3,5,7")]
    [InlineData(2, "1,4,7")]
    public void Of_every_run_of_interval_plus_one_app_open_signals_only_the_first_loads(int interval, string loading)
    {
        // With an interval of 2, signal 1 loads, 2 and 3 are swallowed, and 4 loads again, which
        // gives 1, 4, 7. An interval of 0 lets all eight through.
        CurrentGameSettings.appOpenLoadInterval = interval;
        var loaded = new List<int>();
        for (var signal = 1; signal <= 8; signal++)
        {
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
            if (LoadsOfNextFrame() == "app-open")
            {
                loaded.Add(signal);
            }
            // The signal is used up even when the window swallows it; one left standing would load
            // on a later frame and shift the count.
            Assert.False(AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived);
        }

        Assert.Equal(loading, string.Join(",", loaded));
    }

    [Theory]
    [InlineData("app-open")]
    [InlineData("rewarded interstitial")]
    [InlineData("rewarded video")]
    public void A_format_loaded_only_by_a_screen_s_set_up_takes_no_load_from_its_signal(string format)
    {
        // A ref local, pointed at another static field in the switch, so that the write below
        // reaches the field the listener reads and the later check sees what the listener did to
        // it.
        ref var signal = ref AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived;
        switch (format)
        {
            case "app-open":
                CurrentGameSettings.onlyLoadAppOpenAdInSetupAdFunction = true;
                break;
            case "rewarded interstitial":
                CurrentGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction = true;
                signal = ref AdMobController.shouldLoadRewardInterstitialAdSignalReceived;
                break;
            default:
                CurrentGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction = true;
                signal = ref AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived;
                break;
        }
        signal = true;

        Assert.Equal("", LoadsOfNextFrame());
        // The refused signal is cleared as well, not kept for later.
        Assert.False(signal);

        var screen = new SceneObject("ScreenController").AddComponent<ScreenController>();
        screen.SetupAds();
        // The count covers the whole log, so 1 means that the set-up made the load and nothing
        // before it did. For app-open the condition is true without looking at the log.
        Assert.True(format == "app-open" || Logged(format == "rewarded video"
            ? "AdMobController::CreateRewardBasedVideo" : "AdMobController::CreateRewardBasedInterstitial") == 1);
    }

    [Fact]
    public void A_banner_that_loads_when_no_longer_wanted_is_hidden_by_the_listener()
    {
        // Replaces the failing loads of the constructor, since this banner has to arrive.
        SimulatedAds.Use(Host.Engine, "fill");
        AdMobController.ShowTopBannerAd();
        // The app stops wanting it while it loads; the service shows a banner when it arrives.
        AdMobController.isBannerSetToVisibleByApp = false;

        Host.WaitUntil("the banner to load", () => AdMobController.isBannerLoaded, 600);

        Assert.False(AdMobController.shouldHandleBannerAdReceived);
        Assert.Null(SimulatedAds.Banner(Host.Engine));
        // Hidden is not destroyed: the view is kept although the simulation shows no banner.
        Assert.False(AdMobController.bannerView!.IsDestroyed);
    }

    [Theory]
    // seconds after the cover was made, shown
    [InlineData(2.9, false)]
    [InlineData(3.0, true)]
    public void The_logo_cover_is_not_shown_just_after_the_start(double seconds, bool shown)
    {
        var cover = new SceneObject("LogoSplashScreen").AddComponent(new LogoSplashScreen { screen = new SceneObject("Cover") });
        var screen = new SceneObject("Screen").AddComponent<ScreenController>();
        Assert.Same(cover, LogoSplashScreen.GetInstance());
        Assert.False(cover.IsShowing());
        // The age is measured on the test clock, and the limit is inclusive: 2.9 s is refused and
        // 3.0 s is enough.
        Clock.Advance(TimeSpan.FromSeconds(seconds));

        screen.ShowSplashScreen();
        Assert.Equal(shown, cover.IsShowing());
        screen.HideSplashScreen();
        Assert.False(cover.IsShowing());

        // The first cover stays the instance, and a second one destroys itself once a frame has
        // run.
        var later = new SceneObject("LogoSplashScreen").AddComponent<LogoSplashScreen>();
        Host.Step();
        Assert.True(later.IsDestroyed);
        Assert.Same(cover, LogoSplashScreen.GetInstance());
    }
}
