/*
 * Exercises the simulated ads service: start, loading, showing, expiry, banners and the overlay
 * that draws them. Settings decide how a load or a showing ends, and the host's frames carry the
 * answers back. Ad callbacks go through Note and app events through AppWatcher into one shared
 * journal, so its order shows how the two interleave. The constructor starts the service and steps
 * once, which is why full journals begin with "started".
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;

namespace Mahjong.Engine.Tests.Platform;

public sealed class MobileAdsServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly MobileAdsService _ads;
    private readonly AppWatcher _app;
    private readonly int _engineThread = Environment.CurrentManagedThreadId;
    private readonly List<string> _journal = [];

    public MobileAdsServiceTests()
    {
        _ads = MobileAdsService.For(_host.Engine);
        // The watcher writes into the test's own list, so pause and focus changes land between the
        // ad callbacks in the order they happen.
        _app = new SceneObject("app").AddComponent(new AppWatcher { Journal = _journal });
        MobileAds.Initialize(() => Note("started"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void By_default_nothing_fills()
    {
        string? error = null;
        InterstitialAd.Load("unit", new AdRequest(), (ad, e) => error = e?.Message);
        _host.RunFor(1f);
        // Nothing in the settings was touched: a load without a fill rate is answered with an
        // error, not left silent.
        Assert.Equal("No fill.", error);
        Assert.Equal(["started"], _journal);
    }

    [Fact]
    public void A_full_screen_ad_pauses_the_app_while_it_is_up_and_every_callback_is_on_the_engine_thread()
    {
        _ads.Settings.FillRate = 1f;
        _ads.Settings.ViewSeconds = 2f;
        RewardedAd? loaded = null;
        // A load asked from another thread still answers on the engine thread.
        OnOtherThread(() => RewardedAd.Load("unit", new AdRequest().AddExtra("npa", "1"), (ad, _) =>
        {
            Note("loaded");
            loaded = ad;
        }));
        // The load is answered during a later frame, so the test steps until the callback has set
        // the variable.
        _host.WaitUntil("the ad to load", () => loaded is not null, 100);
        Watch(loaded!);
        loaded!.Show(reward => Note($"reward {reward.Type} {reward.Amount}"));
        // The ad counts as used from the call to Show, before any frame has run.
        Assert.False(loaded.CanShowAd());
        _host.Step();
        Assert.Same(loaded, _ads.ShowingAd);
        // Outlasts the two seconds of viewing, so that the close and the return of the app are in
        // the journal too.
        _host.RunFor(2.5f);

        Assert.Equal(
            ["started", "loaded", "opened", "impression", "paid", "focus False", "paused True", "reward coins 1", "paused False", "focus True", "closed"],
            _journal);
        Assert.Null(_ads.ShowingAd);
        Assert.All(_threads, t => Assert.Equal(_engineThread, t));
    }

    [Fact]
    public void A_shown_ad_cannot_be_shown_again_and_an_early_close_earns_nothing()
    {
        // The fill rate stays at its default, which fills nothing for ordinary units; the
        // demonstration setting together with a test unit id is what gives an ad here.
        _ads.Settings.DemonstrationAds = true;
        _ads.Settings.ViewingOutcome = AdViewingOutcome.ClosedEarly;
        RewardedInterstitialAd? loaded = null;
        RewardedInterstitialAd.Load(TestAdUnitIds.RewardedInterstitial, new AdRequest(), (ad, _) => loaded = ad);
        _host.WaitUntil("the ad to load", () => loaded is not null, 100);
        Assert.True(loaded!.IsTestAd);
        Watch(loaded);
        loaded.Show(_ => Note("reward"));
        _host.RunFor(1.5f);
        loaded.Show(_ => Note("reward"));
        _host.Step();
        Assert.DoesNotContain("reward", _journal);
        // The second Show reports a failure as the last entry and adds neither a reward nor
        // another "closed".
        Assert.Equal("failed The ad has already been shown.", _journal[^1]);
        Assert.Single(_journal, "closed");
    }

    [Theory]
    [InlineData("", "Invalid request: missing ad unit id.")]
    [InlineData("unit", "Network error.")]
    public void Load_failures_arrive_as_errors(string unit, string message)
    {
        // Loads fail in both rows, so the first one shows that a missing unit id is reported ahead
        // of the network error.
        _ads.Settings.LoadFails = true;
        AdError? error = null;
        AppOpenAd.Load(unit, new AdRequest(), (_, e) => error = e);
        _host.RunFor(1f);
        Assert.Equal(message, error!.Message);
    }

    [Fact]
    public void A_show_failure_is_reported_and_leaves_the_app_running()
    {
        _ads.Settings.FillRate = 1f;
        _ads.Settings.ShowFails = true;
        InterstitialAd? loaded = null;
        InterstitialAd.Load("unit", new AdRequest(), (ad, _) => loaded = ad);
        _host.WaitUntil("the ad to load", () => loaded is not null, 100);
        Watch(loaded!);
        loaded!.Show();
        _host.RunFor(2f);
        // The exact list matters: no "opened", "paused" or "closed" may appear around a failed
        // show.
        Assert.Equal(["started", "failed The ad failed to show."], _journal);
    }

    [Fact]
    public void Before_the_start_loads_fail_and_a_failing_start_can_be_retried()
    {
        // The constructor has already started the service of _host. A second host takes over the
        // static MobileAds calls, which gives a service that has not been started.
        using var host = new HeadlessHost();
        var ads = MobileAdsService.For(host.Engine);
        ads.Settings.StartFails = true;
        Assert.Throws<InvalidOperationException>(() => MobileAds.Initialize(null));
        Assert.False(MobileAds.IsInitialized);
        AdError? error = null;
        InterstitialAd.Load("unit", new AdRequest(), (_, e) => error = e);
        // A load before the start does not throw; its error comes through the callback on a frame,
        // like other answers.
        host.Step();
        Assert.Equal(AdError.NotStarted, error!.Code);
        ads.Settings.StartFails = false;
        MobileAds.Initialize(null);
        Assert.True(MobileAds.IsInitialized);
    }

    [Fact]
    public void A_banner_shows_its_ad_once_loaded_unless_hidden_and_leaves_the_service_when_destroyed()
    {
        _ads.Settings.FillRate = 1f;
        var banner = new BannerView("banner", AdSize.AnchoredAdaptiveFullWidthPortrait(_host.Engine.Screen), 0, 0);
        banner.Loaded += () => Note("banner loaded");
        banner.ImpressionRecorded += () => Note("banner impression");
        banner.LoadAd(new AdRequest());
        // Hidden while the load is still under way: the ad loads all the same, but stays out of
        // sight and records no impression.
        banner.Hide();
        _host.RunFor(1f);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        Assert.Equal(["started", "banner loaded"], _journal);
        Assert.InRange(banner.GetHeightInPixels(), 50f, 90f);
        banner.Show();
        Assert.True(banner.IsVisible);
        Assert.Contains(banner, _ads.Banners);
        banner.Destroy();
        Assert.DoesNotContain(banner, _ads.Banners);
    }

    /// <summary>
    /// Field initializers run before the constructor body wherever they are declared, so this list
    /// is ready for the first Note.
    /// </summary>
    private readonly List<int> _threads = [];

    /// <summary>
    /// Join makes the call wait for the action, so whatever it reported is queued before the test
    /// goes on. The action must not throw: an unhandled exception on such a thread ends the
    /// process.
    /// </summary>
    internal static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Has to be called directly from the callback, since it records the thread it runs on. App
    /// events go to the journal without passing here, so _threads is the shorter list.
    /// </summary>
    private void Note(string what)
    {
        _journal.Add(what);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Subscribe before Show, or the early events are missed. Taking the base type lets it serve
    /// interstitial and rewarded ads alike.
    /// </summary>
    private void Watch(FullScreenAd ad)
    {
        ad.FullScreenContentOpened += () => Note("opened");
        ad.ImpressionRecorded += () => Note("impression");
        ad.Paid += _ => Note("paid");
        ad.FullScreenContentClosed += () => Note("closed");
        ad.FullScreenContentFailed += e => Note("failed " + e.Message);
    }

    [Theory]
    [InlineData("fill", 1f, false, false, 0f, true)]
    [InlineData(" Close-Early ", 1f, true, false, 0f, true)]
    [InlineData("show-fails", 1f, false, true, 0f, true)]
    [InlineData("expire", 1f, false, false, 30f, true)]
    [InlineData("fail", 0f, false, false, 0f, true)]
    [InlineData(null, 0f, false, false, 0f, true)]
    [InlineData("always", 0f, false, false, 0f, false)]
    public void The_simulation_is_set_from_its_text_and_a_bad_one_fills_nothing_and_says_so(string? text, float fill, bool closedEarly, bool showFails, float lifetime, bool understood)
    {
        var settings = AdsSimulationSettings.FromText(text, out var problem);

        Assert.Equal((fill, closedEarly, showFails, lifetime), (settings.FillRate, settings.ViewingOutcome == AdViewingOutcome.ClosedEarly, settings.ShowFails, settings.AdLifetimeSeconds));
        Assert.Equal(understood, problem is null);
    }

    [Fact]
    public void A_loaded_ad_past_its_lifetime_can_no_longer_be_shown_and_a_show_fails()
    {
        _ads.Settings = AdsSimulationSettings.FromText("expire", out _);
        InterstitialAd? loaded = null;
        InterstitialAd.Load("unit", new AdRequest(), (ad, _) => loaded = ad);
        _host.WaitUntil("the ad to load", () => loaded is not null, 100);
        // The lifetime from "expire" is 30 s. At 29 s the ad can still be shown, and 1.1 s more
        // puts it just past the limit.
        _host.RunFor(29f);
        Assert.True(loaded!.CanShowAd());
        _host.RunFor(1.1f);
        Assert.False(loaded.CanShowAd());

        Watch(loaded);
        loaded.Show();
        _host.Step();

        Assert.Equal(["started", "failed The ad has expired."], _journal);
    }

    [Fact]
    public void A_callback_comes_in_the_frame_s_ads_phase_before_that_frame_s_updates()
    {
        _ads.Settings.FillRate = 1f;
        var updates = new SceneObject("updates").AddComponent<FrameNoter>();
        InterstitialAd.Load("unit", new AdRequest(), (_, _) => updates.CallbackFrame = _host.Engine.Time.FrameCount);
        _host.WaitUntil("the load to answer", () => updates.CallbackFrame > 0, 100);

        // If the callback came in frame 7 but after the updates, the noter would first see it in
        // frame 8 and the numbers would differ.
        Assert.Equal(updates.CallbackFrame, updates.FirstUpdateAfterCallback);
    }

    private sealed class FrameNoter : Component
    {
        /// <summary>
        /// Zero means "not yet" in both fields, so only the first update after the callback is
        /// kept.
        /// </summary>
        public int CallbackFrame;
        public int FirstUpdateAfterCallback;

        public override void OnEveryFrame()
        {
            if (CallbackFrame > 0 && FirstUpdateAfterCallback == 0)
            {
                FirstUpdateAfterCallback = Engine!.Time.FrameCount;
            }
        }
    }

    [Fact]
    public void The_overlay_shows_a_loaded_visible_banner_and_the_full_screen_ad_that_is_up()
    {
        _ads.Settings.FillRate = 1f;
        var overlay = SceneObject.FindObjectOfType<MobileAdsOverlay>()!;
        var banner = new BannerView(TestAdUnitIds.Banner, AdSize.Banner, 0, 0);
        banner.LoadAd(new AdRequest());
        _host.RunFor(1f);
        Assert.True(overlay.banner!.ActiveSelf);
        Assert.Contains("test ad", overlay.bannerLabel!.Value, StringComparison.Ordinal);
        banner.Hide();
        // The overlay follows the banner's state when a frame runs, not at the moment of Hide.
        _host.Step();
        Assert.False(overlay.banner.ActiveSelf);

        RewardedAd? loaded = null;
        RewardedAd.Load("unit", new AdRequest(), (ad, _) => loaded = ad);
        _host.WaitUntil("the ad to load", () => loaded is not null, 100);
        // The reward callback may be null, even for a rewarded ad.
        loaded!.Show(null);
        _host.Step(2);
        Assert.True(overlay.fullScreen!.ActiveSelf);
        Assert.Contains("Rewarded video", overlay.fullScreenLabel!.Value, StringComparison.Ordinal);
        _host.RunFor(1.5f);
        Assert.False(overlay.fullScreen.ActiveSelf);
    }

    private sealed class AppWatcher : Component
    {
        /// <summary>
        /// This list is replaced when an object initializer supplies another, as the test
        /// constructor does.
        /// </summary>
        public List<string> Journal = [];

        public override void OnAppPaused(bool paused) => Journal.Add($"paused {paused}");

        public override void OnAppFocusChanged(bool focus) => Journal.Add($"focus {focus}");
    }
}
