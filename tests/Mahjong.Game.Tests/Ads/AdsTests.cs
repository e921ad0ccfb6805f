/*
 * Plays the game's ad handling against the simulated ad service: timing rules for interstitials,
 * banner lifetime, rewarded and app-open ads, and the effect of consent. The fixture makes ads
 * fill and adds the two listeners that pass ad events on to screens; a test then makes a screen,
 * waits for loads and asks for an ad. Two times are in play: running frames moves the engine's
 * real time, while Clock.Advance jumps the wall clock used for ad ages without running a frame.
 * Much of the ad state is static in AdMobController, so the order of loading, waiting and
 * disposing inside a test matters.
 */
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Tests.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Ads;

public sealed class AdsTests : ProgressFixture
{
    /// <summary>
    /// The service belonging to this test's engine; tests read the ad on show from it and change
    /// its load delay or make showing fail.
    /// </summary>
    private readonly MobileAdsService _ads;

    public AdsTests()
    {
        _ads = MobileAdsService.For(Host.Engine);
        SimulatedAds.Use(Host.Engine, "fill");
        new SceneObject("AdMobListener").AddComponent<AdMobListener>();
        new SceneObject("InterstitialAdListener").AddComponent<InterstitialAdListener>();
    }

    /// <summary>
    /// Counts how often the listener tells the screen that an interstitial ended, then runs the
    /// normal handling, so behaviour is unchanged apart from the count.
    /// </summary>
    private sealed class RecordingScreen : ScreenController
    {
        public int closedRelays;

        public override void OnInterstitialClosedSignalFromListener()
        {
            closedRelays++;
            base.OnInterstitialClosedSignalFromListener();
        }
    }

    private RecordingScreen Screen()
    {
        var screen = new SceneObject("ScreenController").AddComponent(new RecordingScreen { shouldHandlePause = true });
        // One frame lets the new screen run its start-up before a test uses it.
        Host.Step();
        return screen;
    }

    // Real seconds pass in one-second frames, long enough for every load of the simulation to be answered.
    private void Wait(float seconds)
    {
        // The frame length is put back afterwards, because other steps time tenths of a second and
        // need the finer frames.
        var delta = Host.FrameDelta;
        Host.FrameDelta = 1f;
        Host.RunFor(seconds);
        Host.FrameDelta = delta;
    }

    private void InterstitialLoaded()
    {
        // The creation only starts a request; the ad is there some frames later, which is why a
        // wait follows.
        AdMobController.CreateFullscreen();
        Host.WaitUntil("the interstitial to load", AdMobController.IsFullscreenLoaded, 60);
    }

    private void UntilClosed() => Host.WaitUntil("the full-screen ad to close", () => _ads.ShowingAd is null, 300);

    /// <summary>
    /// The bounds come from both sides: 100 s and 170 s lie round the 165 s start-up wait, 150 s
    /// and 181 s round the 180 s delay between ads.
    /// </summary>
    public static TheoryData<string, float, float?, bool> Interstitials => new()
    {
        // what, seconds since start-up at the ask, seconds since the last full-screen ad (none), shown
        { "100 s after start-up is too early", 100f, null, false },
        { "170 s after start-up with none before", 170f, null, true },
        { "150 s after the last one", 400f, 150f, false },
        { "181 s after the last one", 400f, 181f, true },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void An_interstitial_waits_165_s_after_start_up_and_the_delay_after_the_last_full_screen_ad(string what, float at, float? sinceLast, bool shown)
    {
        var screen = Screen();
        // Stops 3 s short, so that the interstitial can load before the moment of asking.
        Wait(at - 3f);
        InterstitialLoaded();
        // Loading took an unknown part of the 3 s, so the remainder is worked out from the
        // engine's own time.
        Wait(at - Host.Engine.Time.RealtimeSinceStartup);
        if (sinceLast is { } ago)
        {
            // Pretends that an ad was shown this long ago: asked at 400 s with 150 s since the
            // last, the stored time becomes about 250.
            ScreenController.lastInterstitialDisplayTimeInSeconds = Host.Engine.Time.RealtimeSinceStartup - ago;
        }
        // Taken just before the call, so relays from the set-up do not count.
        var relays = screen.closedRelays;

        Assert.True(shown == screen.ShowInterstitial(), what);

        // Refused, the end is relayed before the call returns; shown, on the frame after the close.
        Assert.Equal(shown ? relays : relays + 1, screen.closedRelays);
        Assert.Equal(shown, _ads.ShowingAd is not null);
        if (shown)
        {
            // Showing the interstitial also withdraws the app's wish for a banner.
            Assert.False(AdMobController.isBannerSetToVisibleByApp);
            UntilClosed();
            Host.Step();
            Assert.Equal(relays + 1, screen.closedRelays);
            // Nothing in the test asks for this load; the close itself has to bring it about.
            Host.WaitUntil("the next interstitial to load", AdMobController.IsFullscreenLoaded, 30);
        }
    }

    [Fact]
    public void Ignoring_the_time_still_needs_a_loaded_interstitial_and_one_shown_twice_asks_for_another()
    {
        var screen = Screen();
        // The argument skips the time rules, yet nothing is loaded at this point, so the answer is
        // still false.
        Assert.False(screen.ShowInterstitial(true));
        InterstitialLoaded();
        Assert.True(screen.ShowInterstitial(true));
        UntilClosed();

        // The loaded ad was used up by the first showing, so this call shows nothing and starts a
        // request instead.
        AdMobController.ShowFullscreen();

        Assert.Null(_ads.ShowingAd);
        Assert.True(AdMobController.isInterstitialRequestInProgress);
    }

    [Fact]
    public void A_request_that_could_not_start_does_not_block_the_next_one()
    {
        Screen();
        Host.RunFor(1f);
        // Drops what the new screen's own set-up loaded, so that the next creation starts from
        // nothing.
        AdMobController.DisposeInterstitial();
        AdUnitSettings.AdMobAndroidInterstitialId = "";
        AdMobController.CreateFullscreen();
        // A flag left raised here would make later creations believe a request was under way, and
        // no interstitial would load again.
        Assert.False(AdMobController.isInterstitialRequestInProgress);

        // The identifier is static and has to be valid again before the second attempt.
        AdUnitSettings.AdMobAndroidInterstitialId = TestAdUnitIds.Interstitial;
        InterstitialLoaded();
    }

    [Fact]
    public void The_wait_overlay_covers_the_screen_until_a_second_after_the_interstitial_and_offers_its_close_button_after_15_s()
    {
        var overlay = new SceneObject("InterstitialWaitCanvas").AddComponent<InterstitialWaitCanvas>();
        overlay.panel = new SceneObject("Panel");
        // The button sits under the panel, and the checks below read ActiveSelf, the button's own
        // switch, whatever the panel's state.
        overlay.panel.SetParent(overlay.SceneObject);
        overlay.closeButton = new SceneObject("CloseButton");
        overlay.closeButton.SetParent(overlay.panel);
        var screen = Screen();
        // Past the 165 s start-up wait, so the time rules do not refuse the interstitial.
        Wait(170f);
        InterstitialLoaded();

        screen.ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(2f);
        Assert.True(overlay.IsShowing());
        // The delay is 2 s: after 1.9 s no ad is up, after 2.1 s it is, with the overlay still
        // behind it.
        Host.RunFor(1.9f);
        Assert.Null(_ads.ShowingAd);
        Host.RunFor(0.2f);
        Assert.NotNull(_ads.ShowingAd);
        Assert.True(overlay.IsShowing());
        UntilClosed();
        Host.Step(2);
        Assert.False(overlay.IsShowing());

        // Shown directly this time, without an interstitial, to time the button alone: hidden at
        // 14.9 s, there at 15.1 s.
        overlay.Show();
        Host.RunFor(14.9f);
        Assert.False(overlay.closeButton.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.True(overlay.closeButton.ActiveSelf);
        overlay.OnCloseButtonClicked();
        Assert.False(overlay.IsShowing());
    }

    [Fact]
    public void The_banner_shows_hides_and_comes_back_new_on_the_next_screen_once_it_is_too_old()
    {
        var first = Screen();
        Host.RunFor(1f);
        var banner = SimulatedAds.Banner(Host.Engine);
        Assert.NotNull(banner);

        first.HideBannerAd();
        Assert.Null(SimulatedAds.Banner(Host.Engine));
        first.ShowBannerAd(true);
        // The same object as before, so hiding and showing within one screen does not cost a new
        // request.
        Assert.Same(banner, SimulatedAds.Banner(Host.Engine));

        // A new screen after more than two hours asks for a new banner.
        Clock.Advance(TimeSpan.FromHours(2.1));
        // The old screen goes first, and the age is looked at when the new one sets up its ads.
        SceneObject.Destroy(first.SceneObject);
        Screen();
        Host.RunFor(1f);
        Assert.True(banner!.IsDestroyed);
        Assert.NotNull(SimulatedAds.Banner(Host.Engine));
    }

    [Fact]
    public void A_banner_asked_for_again_after_a_failed_load_stays_wanted_and_shows_when_it_loads()
    {
        SimulatedAds.Use(Host.Engine, "fail");
        var screen = Screen();
        Host.RunFor(1f);
        Assert.Null(SimulatedAds.Banner(Host.Engine));

        SimulatedAds.Use(Host.Engine, "fill");
        Wait(61f);
        // The ask comes while the first, failed load is all there has been, so the wish to show
        // has to outlast the new load.
        screen.ShowBannerAd(true);
        Host.RunFor(1f);

        Assert.True(AdMobController.isBannerSetToVisibleByApp);
        Assert.NotNull(SimulatedAds.Banner(Host.Engine));
    }

    [Theory]
    [InlineData(null, ConsentStatus.NotRequired, true)]
    [InlineData("npa", ConsentStatus.NotRequired, true)]
    [InlineData("npa", ConsentStatus.Obtained, false)]
    [InlineData("pa", ConsentStatus.NotRequired, false)]
    [InlineData("cmp", ConsentStatus.NotRequired, false)]
    [InlineData("auto", ConsentStatus.NotRequired, false)]
    public void Requests_ask_for_non_personalised_ads_only_for_an_npa_choice_where_consent_is_not_required(string? stored, ConsentStatus status, bool extra)
    {
        // A null case leaves the preference unset, which differs from storing a value.
        if (stored is not null)
        {
            Preferences.SetString(SaveManager.KEY_GDPR_NPA, stored);
        }
        Preferences.SetInt(ConsentService.StatusKey, (int)status);
        // Comes after both preferences are stored, so that the controller starts from them.
        AdMobController.Initialize();

        var request = AdMobController.createAdRequest();

        // A missing entry reads as null, so the cases without the extra check that it is absent,
        // not that it holds "0".
        Assert.Equal(extra ? "1" : null, request.Extras.GetValueOrDefault("npa"));
    }

    [Fact]
    public void A_second_rewarded_interstitial_load_replaces_the_first_and_destroys_it()
    {
        AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = true;
        Screen();
        // Removes the ad the screen may have begun with, leaving the two loads below to compete.
        AdMobController.DisposeRewardInterstitial();
        // The delays set the order of arrival: at 0.5 s the 0.3 s load is in and the 1 s load is
        // not; at 1.5 s both are.
        _ads.Settings.LoadDelaySeconds = 0.3f;
        AdMobController.CreateRewardBasedInterstitial();
        _ads.Settings.LoadDelaySeconds = 1f;
        AdMobController.CreateRewardBasedInterstitial();
        Host.RunFor(0.5f);
        var first = AdMobController.rewardInterstitialAd;
        Assert.NotNull(first);

        Host.RunFor(1f);

        Assert.NotSame(first, AdMobController.rewardInterstitialAd);
        // Replacing the reference is not enough: the ad that loses its place has to be destroyed
        // too.
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void Full_screen_ads_are_dropped_for_their_age_by_the_wall_clock_even_when_little_game_time_passed()
    {
        Screen();
        InterstitialLoaded();
        AdMobController.CreateRewardBasedVideo();
        Host.WaitUntil("the rewarded video to load", AdMobController.IsRewardVideoReady, 60);

        // No frame runs here, so an age counted in game time would still look young.
        Clock.Advance(TimeSpan.FromHours(2.05));

        // The two queries do the dropping themselves, which is why the fields are checked for null
        // after them.
        Assert.False(AdMobController.IsRewardVideoReady());
        Assert.False(AdMobController.IsFullscreenLoaded());
        Assert.Null(AdMobController.rewardBasedVideo);
        Assert.Null(AdMobController.interstitial);
    }

    // ---- app-open ads ----

    private AdMobAppOpenAdManager AppOpenReady()
    {
        LevelManager.SetInt(SaveManager.KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, 1);
        new SceneObject("CurrentGameSettings").AddComponent(new CurrentGameSettings { allowAppOpenAds = true });
        AdMobController.Initialize();
        var manager = AdMobAppOpenAdManager.Instance;
        manager.LoadAd();
        Host.WaitUntil("the app-open ad to load", () => manager.ad is not null, 60);
        return manager;
    }

    /// <summary>
    /// The limit is inclusive: 19 minutes keeps the ad, exactly 20 replaces it.
    /// </summary>
    public static TheoryData<string, double, bool> AppOpenAges => new()
    {
        { "19 minutes after a load a new load is ignored", 19, false },
        { "at 20 minutes it drops the held ad and loads anew", 20, true },
    };

    [Theory]
    [MemberData(nameof(AppOpenAges))]
    public void An_app_open_ad_is_replaced_only_after_20_minutes(string what, double minutes, bool replaced)
    {
        var manager = AppOpenReady();
        var held = manager.ad;
        Clock.Advance(TimeSpan.FromMinutes(minutes));

        // Asking again is what triggers the replacement; the passing of time alone leaves the held
        // ad in place.
        manager.LoadAd();
        Host.RunFor(1f);

        Assert.True(replaced == !ReferenceEquals(held, manager.ad), what);
        Assert.Equal(replaced, held!.IsDestroyed);
    }

    [Fact]
    public void An_app_open_ad_is_not_offered_after_4_hours_nor_for_30_s_after_one_closed()
    {
        var manager = AppOpenReady();
        Assert.True(manager.CanShowAppOpenAd());
        // Exactly 4 hours is already too old to offer, although the ad object is still held.
        Clock.Advance(TimeSpan.FromHours(4));
        Assert.False(manager.IsAdAvailable);

        Clock.Advance(TimeSpan.FromMinutes(1));
        // The held ad is past 20 minutes, so this load replaces it and gives a fresh one to show.
        manager.LoadAd();
        Host.RunFor(1f);
        manager.ShowAdIfAvailable();
        Host.Step(2);
        Assert.True(manager.isShowingAd);
        // A load asked for while an ad is on show must not disturb it.
        manager.LoadAd();
        Assert.Equal(AdFormat.AppOpen, _ads.ShowingAd!.Format);
        UntilClosed();
        Assert.False(manager.isShowingAd);
        // The new ad is loaded first, so the refusals below come from the 30 s pause and not from
        // a missing ad.
        manager.LoadAd();
        Host.RunFor(1f);
        Assert.NotNull(manager.ad);

        Assert.False(manager.IsAdAvailable);
        // 29 s on the clock is still inside the pause; one more second makes 30 and ends it.
        Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.False(manager.IsAdAvailable);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(manager.IsAdAvailable);
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_show_ends_like_a_closed_one()
    {
        var screen = Screen();
        var manager = AppOpenReady();
        _ads.Settings.ShowFails = true;
        // Set by hand so that the closed handling has something to clear.
        ScreenController.wasShowingAppOpen = true;

        manager.ShowAdIfAvailable();
        Host.Step(2);

        // Every screen ran its closed handling and the next app-open ad is asked for.
        Assert.False(ScreenController.wasShowingAppOpen);
        Assert.Equal(1, AdMobListener.appOpenLoadRequestCount);
        Assert.False(screen.IsDestroyed);
    }

    [Fact]
    public void A_rewarded_video_counts_as_the_last_full_screen_ad_for_the_next_interstitial_and_app_open_ad()
    {
        var screen = Screen();
        // Puts the start-up wait well behind, leaving the rewarded video as the reason for a
        // refusal.
        Wait(300f);
        AppOpenReady();
        AdMobController.CreateRewardBasedVideo();
        Host.WaitUntil("the rewarded video to load", AdMobController.IsRewardVideoReady, 60);
        InterstitialLoaded();
        Clock.Advance(TimeSpan.FromMinutes(5));

        screen.ShowRewardAd();
        UntilClosed();
        // 88 s after the close both kinds are refused; a further 100 s makes 188, past the 180 s
        // delay, and both are allowed.
        Wait(88f);

        Assert.False(screen.CanShowAppOpenAd());
        Assert.False(screen.CanShowInterstitial(false));
        Wait(100f);
        Assert.True(screen.CanShowAppOpenAd());
        Assert.True(screen.CanShowInterstitial(false));
    }

    [Fact]
    public void A_consent_change_drops_every_ad_and_asks_for_all_of_them_again()
    {
        var screen = Screen();
        InterstitialLoaded();
        Host.RunFor(1f);
        var banner = SimulatedAds.Banner(Host.Engine);
        var interstitial = AdMobController.interstitial;

        // The choice is stored before the broadcast, as it would be when a dialog announces it.
        // The old banner and interstitial are kept above to show that they are destroyed and not
        // merely replaced.
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, "pa");
        Host.Engine.BroadcastToAll("OnGDPRChanged", "pa");
        Host.RunFor(1f);

        Assert.True(banner!.IsDestroyed && interstitial!.IsDestroyed);
        Assert.NotNull(SimulatedAds.Banner(Host.Engine));
        Assert.True(AdMobController.IsFullscreenLoaded() && AdMobController.IsRewardVideoReady());
        // The stored "pa" ends up as "0" in the controller, the opposite of the "1" sent for
        // non-personalised ads.
        Assert.Equal("0", AdMobController.npa);
        Assert.False(screen.IsDestroyed);
    }
}
