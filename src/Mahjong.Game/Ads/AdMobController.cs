/*
 * Runs the game's advertising state for one session: service start, consent, the banner's life
 * cycle, ad volume, listener caches and the please-wait overlay. A show call passes through
 * ShowBanner, which starts the service, drops a view that is too old, then reuses the present view
 * or has RequestBanner build one and load it. The load callback sets flags that later show calls
 * and ShownBannerInsets read. The state sits in a SessionState taken from the current GameSession
 * and is reached through ref properties, so assigning to one of them writes into that session.
 * Nothing is requested until Initialize has succeeded, and hiding or disposing the banner before
 * then does nothing.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Timing;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Ads;

/// <summary>
/// The one door between the game and the mobile ads service, kept across scenes from the first scene on. All its
/// state is class-level: the service is started lazily by the first banner or load call, every request carries the
/// consent flag, and the service's callbacks only record what happened; the relays act on it a frame later.
/// This file holds the start, the requests, the banner, the volumes, the listener caches and the please-wait
/// overlay; the full-screen formats are in the other part.
/// </summary>
public partial class AdMobController : Component
{
    /// <summary>
    /// The "no request yet" load time: it lies so far back that Expired answers true for it under
    /// the default limit of 2 hours.
    /// </summary>
    private static readonly DateTime LongAgo = new(1998, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Returns a reference into the session's state, not a copy, which is what lets OnCreated pass
    /// it on by ref. The other ref properties work the same way.
    /// </summary>
    public static ref AdMobController? instance => ref S.instance;

    /// <summary>
    /// The raw field can still hold a component that has been destroyed; this form turns that case
    /// into null.
    /// </summary>
    public static AdMobController? Instance => IsAlive(instance) ? instance : null;

    public static ref bool TEST_MODE => ref S.TEST_MODE;
    public static ref bool ADD_TEST_DEVICES_IN_NON_TEST_MODE => ref S.ADD_TEST_DEVICES_IN_NON_TEST_MODE;
    public static ref bool TEST_MODE_USE_TEST_AD_IDS => ref S.TEST_MODE_USE_TEST_AD_IDS;
    public static ref string[] testDevices => ref S.testDevices;

    /// <summary>The banner is the adaptive kind, whose height depends on the screen.</summary>
    public static ref bool USE_ADAPTIVE_BANNER => ref S.USE_ADAPTIVE_BANNER;
    public static ref bool ENABLE_REWARDED_VIDEO_ADS => ref S.ENABLE_REWARDED_VIDEO_ADS;
    public static ref bool ENABLE_REWARDED_INTERSTITIAL_ADS => ref S.ENABLE_REWARDED_INTERSTITIAL_ADS;
    public static ref bool ENABLE_APP_OPEN_ADS => ref S.ENABLE_APP_OPEN_ADS;
    public static ref bool USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD => ref S.USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD;
    public static ref float idleTimeLimitInSeconds => ref S.idleTimeLimitInSeconds;
    public static ref int expirationDurationInHours => ref S.expirationDurationInHours;

    /// <summary>
    /// Becomes true only after every start step in Initialize has run, so a failed start is tried
    /// again on the next call.
    /// </summary>
    public static ref bool isInitialized => ref S.isInitialized;

    /// <summary>"1" when requests ask for non-personalised ads, "0" otherwise; from the stored consent choice.</summary>
    public static ref string npa => ref S.npa;
    public static ref InterstitialWaitCanvas? pleaseWaitCanvas => ref S.pleaseWaitCanvas;
    public static ref float soundVolume => ref S.soundVolume;
    public static ref float musicVolume => ref S.musicVolume;
    public static ref RewardAdListener?[]? rewardAdListeners => ref S.rewardAdListeners;
    public static ref InterstitialAdListener?[]? interstitialAdListeners => ref S.interstitialAdListeners;
    public static ref bool shouldLoadInterstitialAdSignalReceived => ref S.shouldLoadInterstitialAdSignalReceived;
    public static ref bool shouldLoadRewardedBasedVideoAdSignalReceived => ref S.shouldLoadRewardedBasedVideoAdSignalReceived;
    public static ref bool shouldLoadRewardInterstitialAdSignalReceived => ref S.shouldLoadRewardInterstitialAdSignalReceived;

    /// <summary>
    /// Set as soon as a request is made, before any ad has arrived; a non-null view therefore
    /// doesn't mean there is something to show, and isBannerLoaded has to be checked with it.
    /// </summary>
    public static ref BannerView? bannerView => ref S.bannerView;
    public static ref bool isBannerLoaded => ref S.isBannerLoaded;

    /// <summary>True while the app wants the banner shown.</summary>
    public static ref bool isBannerSetToVisibleByApp => ref S.isBannerSetToVisibleByApp;
    public static ref bool shouldHandleBannerAdReceived => ref S.shouldHandleBannerAdReceived;
    /// <summary>
    /// Game time in seconds of the last banner request, not of its answer; 0 stands for no request
    /// yet.
    /// </summary>
    public static ref float lastBannerTimestamp => ref S.lastBannerTimestamp;
    public static ref DateTime lastBannerLoadTime => ref S.lastBannerLoadTime;
    public static ref bool isChildDirected => ref S.isChildDirected;

    private static float GameTime => Time.GameTime;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public override void OnFirstFrame()
    {
        Log.Debug("AdMobController Started");
        // Only the component held in the instance slot listens for scene unloads. Removing the
        // handler before adding it keeps it subscribed once even if this method runs again.
        if (ReferenceEquals(instance, this) && Engine is { } engine)
        {
            engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
            engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        }
    }

    public override void OnDestroyed()
    {
        if (Engine is { } engine)
        {
            // Removing a handler that was never added does nothing, so a component that didn't
            // subscribe can run this too.
            engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        }
    }

    /// <summary>
    /// Cached listeners may belong to the scene that is going, so both caches are dropped on every
    /// unload; the reward cache is filled again by the next ForEachRewardListener.
    /// </summary>
    public void OnSceneUnloaded(Scene scene)
    {
        Log.Debug("AdMobController::OnSceneUnloaded() from " + scene.Name);
        ReleaseRewardAdListeners();
        ReleaseInterstitialAdListeners();
    }

    /// <summary>Starts the service once; on every call takes the stored consent choice again and hides the overlay.</summary>
    public static void Initialize()
    {
        // Until the tracking question is settled nothing below runs, the consent choice included:
        // npa keeps its present value and isInitialized stays false, which makes ShowBanner give
        // up without a request.
        if (!Util.HasTrackingBeenDetermined())
        {
            return;
        }
        if (!isInitialized)
        {
            try
            {
                Log.Debug("AdMobController.Initialize() initializing");
                MobileAds.SetPauseOnBackground(true);
                MobileAds.Initialize(static () => { });
                // The device list is copied into the configuration here, once per start; changing
                // testDevices after a successful start has no effect on it.
                MobileAds.SetRequestConfiguration(TEST_MODE || ADD_TEST_DEVICES_IN_NON_TEST_MODE
                    ? new AdRequestConfiguration { TestDeviceIds = [.. testDevices] }
                    : new AdRequestConfiguration());
                lastBannerLoadTime = LongAgo;
                lastInterstitialLoadTime = LongAgo;
                lastRewardVideoLoadTime = LongAgo;
                lastRewardInterstitialLoadTime = LongAgo;
                GetPleaseWaitCanvas();
                // Must stay the last step of the block: an InvalidOperationException from any step
                // above leaves it false, and the next call goes through the whole start again.
                isInitialized = true;
            }
            catch (InvalidOperationException e)
            {
                Log.Error("AdMobController ERROR in Initialize() " + e.Message);
            }
        }
        // Runs even when the start has just failed or was done long ago, so a changed choice
        // reaches the next request without a restart. With nothing stored, the fallback "npa"
        // gives the non-personalised setting.
        SetConsent(Preferences.GetString(SaveManager.KEY_GDPR_NPA, "npa"));
        HideWaitOverlay();
    }

    /// <summary>Takes the consent choice: only "npa" asks for non-personalised ads.</summary>
    public static void SetConsent(string choice)
    {
        Log.Debug("AdMobController.SetConsent " + choice);
        // The comparison is exact and case-sensitive: "npa" gives "1", while "NPA", an empty
        // string or any other text gives "0".
        npa = choice == "npa" ? "1" : "0";
    }

    /// <summary>A request with the non-personalised extra where the consent platform says consent is not required.</summary>
    public static AdRequest createAdRequest()
    {
        Log.Debug("AdMobController::createAdRequest TEST_MODE=" + TEST_MODE + " npa = " + npa);
        var request = new AdRequest();
        // Both conditions are needed: with any other consent status the request goes out without
        // the extra, even while npa is "1".
        if (npa == "1" && AdMobCMPManager.GetInstance().IsConsentStatusValueEqualToNotRequired())
        {
            request.AddExtra("npa", npa);
        }
        return request;
    }

    /// <summary>The unit of a format: the setting, or the service's test unit in a test build that asks for it.</summary>
    public static string UnitId(string configured, string testUnit) => TEST_MODE_USE_TEST_AD_IDS && TEST_MODE ? testUnit : configured;

    public static void ShowTopBannerAd()
    {
        Log.Debug("AdMobController::ShowTopBannerAd isInitialized=" + isInitialized);
        ShowBanner(top: true);
    }

    public static void ShowBannerAd() => ShowBanner(top: false);

    /// <summary>
    /// The top argument only reaches RequestBanner. A view that is reused stays where it was
    /// created, whichever of the two public show methods was called.
    /// </summary>
    private static void ShowBanner(bool top)
    {
        Initialize();
        if (!isInitialized)
        {
            return;
        }
        try
        {
            if (bannerView is not null)
            {
                // Age by game time since the last request; exactly at the limit the view is still
                // kept. DisposeBannerAd sets bannerView to null, so the steps further down then go
                // on to a new request.
                if (GameTime - lastBannerTimestamp > idleTimeLimitInSeconds)
                {
                    HideBannerAd();
                    DisposeBannerAd();
                }
                // The same question by the UTC clock, which runs independently of game time. If
                // the first check has already dropped the view, disposing again finds none and
                // does no harm.
                if (HasBannerExpired())
                {
                    HideBannerAd();
                    DisposeBannerAd();
                }
            }
            // Has to come after the two checks above, because HideBannerAd clears this flag.
            isBannerSetToVisibleByApp = true;
            if (isBannerLoaded && bannerView is not null)
            {
                bannerView.Show();
                return;
            }
            // Here the last request is still unanswered or has failed. For 60 seconds the same
            // view is shown again instead of sending another request: asked at 100, a call at 130
            // reuses it, while a call at 160 requests anew because 60 is not below 60.
            if (bannerView is not null && lastBannerTimestamp != 0f && GameTime - lastBannerTimestamp < 60f)
            {
                bannerView.Show();
                return;
            }
            RequestBanner(top);
            // Both stamps are set even if RequestBanner returned early without making a view; the
            // 60-second wait also needs a view, so that case doesn't block the next call. An
            // InvalidOperationException skips both stamps.
            lastBannerTimestamp = GameTime;
            lastBannerLoadTime = Time.UtcNow;
        }
        catch (InvalidOperationException e)
        {
            Log.Debug("AdMobController::ShowBanner ignored " + e.Message);
        }
    }

    private static void RequestBanner(bool isTopBanner)
    {
        // When ShowBanner is the caller the service is already running, so this only reads the
        // consent choice again and hides the overlay before the request is built.
        Initialize();
        if (!isInitialized)
        {
            return;
        }
        var unit = UnitId(AdUnitSettings.AdMobAndroidBannerId, TestAdUnitIds.Banner);
        // Without a unit id nothing is asked for, and a view that already exists is left
        // untouched.
        if (string.IsNullOrEmpty(unit))
        {
            return;
        }
        // Cleared before the new load, so that only the load callback of the new view can set it
        // again.
        isBannerLoaded = false;
        Log.Debug("AdMobController RequestBanner");
        if (bannerView is not null)
        {
            // Dropping the old view hides it, which would leave the banner that is being asked for unwanted.
            var wanted = isBannerSetToVisibleByApp;
            DisposeBannerAd();
            isBannerSetToVisibleByApp = wanted;
        }
        var screen = EngineRuntime.Current.Screen;
        // Only the top banner is placed by a pixel offset and may use the adaptive size; the
        // bottom one is always a smart banner. ShownBannerInsets relies on AdPosition.Bottom to
        // tell them apart.
        if (isTopBanner)
        {
            Log.Debug("AdMobController RequestBanner screen height=" + screen.Height.ToString(CultureInfo.InvariantCulture)
                + " safe area=" + screen.SafeArea + " aspect=" + (screen.Height / (float)Math.Max(1, screen.Width)).ToString(CultureInfo.InvariantCulture));
            var size = USE_ADAPTIVE_BANNER ? AdSize.AnchoredAdaptiveFullWidthPortrait(screen) : AdSize.SmartBanner;
            // With a screen height of 2400 and a safe area ending at 2310.5, the gap of 89.5 is
            // rounded up to an offset of 90 pixels. If the safe area reaches the top edge the
            // offset is 0.
            bannerView = new BannerView(unit, size, 0, TopBannerOffset(screen));
        }
        else
        {
            bannerView = new BannerView(unit, AdSize.SmartBanner, AdPosition.Bottom);
        }
        // Handlers go on before LoadAd, so that no callback can arrive unheard.
        Attach(bannerView);
        bannerView.LoadAd(createAdRequest());
    }

    /// <summary>
    /// The top banner's distance from the screen's top edge in pixels: below what the safe area leaves out there (a
    /// cut-out, a status bar), so that the banner is seen whole; the board's bar leaves room under it.
    /// </summary>
    public static int TopBannerOffset(ScreenState screen) => Math.Max(0, (int)MathF.Ceiling(screen.Height - screen.SafeArea.YMax));

    private static void Attach(BannerView view)
    {
        // Detaching first means attaching the same view twice still leaves each handler on it
        // once.
        Detach(view);
        view.Loaded += HandleBannerAdLoaded;
        view.FailedToLoad += HandleBannerAdFailedToLoad;
        view.Clicked += HandleBannerAdClicked;
        view.Paid += HandleBannerAdPaid;
        view.ImpressionRecorded += HandleBannerAdImpressionRecorded;
        view.FullScreenContentOpened += HandleBannerAdOpened;
        view.FullScreenContentClosed += HandleBannerAdClosed;
    }

    /// <summary>
    /// Must mirror Attach line by line. A load handler left on a dropped view could set
    /// isBannerLoaded while the view that replaced it is still empty.
    /// </summary>
    private static void Detach(BannerView view)
    {
        view.Loaded -= HandleBannerAdLoaded;
        view.FailedToLoad -= HandleBannerAdFailedToLoad;
        view.Clicked -= HandleBannerAdClicked;
        view.Paid -= HandleBannerAdPaid;
        view.ImpressionRecorded -= HandleBannerAdImpressionRecorded;
        view.FullScreenContentOpened -= HandleBannerAdOpened;
        view.FullScreenContentClosed -= HandleBannerAdClosed;
    }

    /// <summary>Marks the banner unwanted and hides its view; the view and its ad remain.</summary>
    public static void HideBannerAd()
    {
        if (!isInitialized)
        {
            return;
        }
        Log.Debug("AdMobController::HideBannerAd  legacy");
        isBannerSetToVisibleByApp = false;
        // With no view, only the flag above changes.
        bannerView?.Hide();
        Log.Debug("AdMobController::HideBannerAd  legacy DONE");
    }

    /// <summary>
    /// Order matters: the view is hidden while it still exists, then its handlers come off, and
    /// only then is it destroyed, so callbacks raised by Destroy don't reach this class. It leaves
    /// the banner marked unwanted, so a caller that is replacing the view must restore that flag,
    /// as RequestBanner does. The request times stay as they were.
    /// </summary>
    public static void DisposeBannerAd()
    {
        if (!isInitialized)
        {
            return;
        }
        HideBannerAd();
        isBannerLoaded = false;
        shouldHandleBannerAdReceived = false;
        if (bannerView is { } view)
        {
            Detach(view);
            view.Destroy();
        }
        bannerView = null;
    }

    /// <summary>
    /// True for a hidden banner as well; ShownBannerInsets is the test for one on screen.
    /// </summary>
    public static bool IsBannerAdAvailable() => bannerView is not null && isBannerLoaded;

    /// <summary>The screen pixels a shown banner takes from the top edge and from the bottom edge; none shown, nothing.</summary>
    public static (float Top, float Bottom) ShownBannerInsets()
    {
        // The view's own state and the class's two flags must all agree; a banner that is loading,
        // hidden or destroyed takes no space.
        if (bannerView is not { IsLoaded: true, IsVisible: true, IsDestroyed: false } banner || !isBannerLoaded || !isBannerSetToVisibleByApp)
        {
            return (0f, 0f);
        }
        var height = banner.GetHeightInPixels();
        // The top figure includes the strip above the banner: an offset of 90 and a height of 150
        // give (240, 0). A bottom banner of the same height gives (0, 150).
        return banner.Position == AdPosition.Bottom ? (0f, height) : (banner.Y + height, 0f);
    }

    public static bool HasBannerExpired() => Expired(lastBannerLoadTime);

    public static bool HasInterstitialExpired() => Expired(lastInterstitialLoadTime);

    public static bool HasRewardVideoExpired() => Expired(lastRewardVideoLoadTime);

    public static bool HasRewardInterstitialExpired() => Expired(lastRewardInterstitialLoadTime);

    /// <summary>
    /// Counts fractional hours from the request and compares strictly: with a limit of 2, a request
    /// made at 10:00 is still good at 12:00 and expired at 12:01.
    /// </summary>
    private static bool Expired(DateTime requestedAt) => (Time.UtcNow - requestedAt).TotalHours > expirationDurationInHours;

    private static void HandleBannerAdLoaded()
    {
        Log.Debug("AdMobController::HandleBannerAdLoaded()");
        // The callback only records the arrival; it neither shows nor hides the view, so a banner
        // hidden while it was loading isn't brought up from here.
        isBannerLoaded = true;
        shouldHandleBannerAdReceived = true;
        Log.Debug(bannerView?.GetResponseInfo() ?? "");
    }

    // A failed banner stays wanted: the next show call a minute or more after the request asks again.
    private static void HandleBannerAdFailedToLoad(AdError error) =>
        Log.Debug("AdMobController::HandleBannerAdFailedToLoad event received with message: " + error);

    private static void HandleBannerAdClicked() => Log.Debug("AdMobController::HandleBannerAdClicked");

    /// <summary>
    /// The amount is logged unscaled, in millionths of the currency unit: 1500000 USD means 1.5
    /// dollars.
    /// </summary>
    private static void HandleBannerAdPaid(AdValue value) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "AdMobController::HandleBannerAdPaid event received {0} {1}.", value.ValueMicros, value.CurrencyCode));

    private static void HandleBannerAdImpressionRecorded() => Log.Debug("AdMobController::HandleBannerAdImpressionRecorded");

    private static void HandleBannerAdOpened() => Log.Debug("AdMobController::HandleBannerAdOpened");

    private static void HandleBannerAdClosed() => Log.Debug("AdMobController::HandleBannerAdClosed");

    public static void SetMusicVolume(float volume)
    {
        Log.Debug("AdMobController::SetMusicVolume to " + volume.ToString(CultureInfo.InvariantCulture));
        musicVolume = volume;
        ApplyVolume();
    }

    public static void SetSoundVolume(float volume)
    {
        Log.Debug("AdMobController::SetSoundVolume to " + volume.ToString(CultureInfo.InvariantCulture));
        soundVolume = volume;
        ApplyVolume();
    }

    // Ads sound no louder than the quieter of the game's two volumes, whichever of them changed.
    private static void ApplyVolume()
    {
        // Asks the service itself, not this class's isInitialized flag. Until it is running, the
        // volumes are only stored.
        if (MobileAds.IsInitialized)
        {
            // With sound at 0.8 and music at 0.3 ads play at 0.3; muting either one mutes the ads.
            MobileAds.SetApplicationVolume(Math.Min(soundVolume, musicVolume));
        }
    }

    /// <summary>Drops every ad: the banner and the three full-screen formats (and the app-open ad when switched on here).</summary>
    public static void DisposeAllAds()
    {
        Log.Debug("AdMobController::DisposeAllAds");
        DisposeBannerAd();
        DisposeRewardBasedVideo();
        DisposeRewardInterstitial();
        DisposeInterstitial();
        DisposeAppOpen();
    }

    public static void DisposeAppOpen()
    {
        // The flag is tested first, so the app-open manager isn't even looked up while that format
        // is off.
        if (ENABLE_APP_OPEN_ADS)
        {
            AdMobAppOpenAdManager.Instance.DisposeAd();
        }
    }

    public static void SetChildDirected(bool setChildDirected) => isChildDirected = setChildDirected;

    public static int GetAdHeight() => 0;

    /// <summary>
    /// Includes inactive objects, so listeners on hidden panels are told too. The result is a
    /// snapshot: a listener created later is missed until the cache is released or this is called
    /// again.
    /// </summary>
    public static void GetRewardAdListeners()
    {
        rewardAdListeners = SceneObject.FindObjectsOfType<RewardAdListener>(includeInactive: true);
        Log.Debug("AdMobCOntroller::GetRewardAdListeners() found " + rewardAdListeners.Length);
    }

    public static void GetInterstitialAdListeners() =>
        interstitialAdListeners = SceneObject.FindObjectsOfType<InterstitialAdListener>(includeInactive: true);

    public static void ReleaseRewardAdListeners()
    {
        if (rewardAdListeners is { } listeners)
        {
            // Empties the array itself as well as dropping the reference, so a loop still running
            // over it meets null entries, which ForEachRewardListener skips, instead of listeners
            // from the unloaded scene.
            Array.Clear(listeners);
        }
        rewardAdListeners = null;
    }

    public static void ReleaseInterstitialAdListeners()
    {
        if (interstitialAdListeners is { } listeners)
        {
            Array.Clear(listeners);
        }
        interstitialAdListeners = null;
    }

    private static void CollectRewardAdListenersWhenNeeded()
    {
        // An empty result counts as not collected, so while no listener exists each call searches
        // the scene again.
        if (rewardAdListeners is not { Length: > 0 })
        {
            GetRewardAdListeners();
        }
    }

    /// <summary>Tells every cached reward listener, in the cache's order; a listener gone with its scene is skipped.</summary>
    private static void ForEachRewardListener(Action<RewardAdListener> call)
    {
        CollectRewardAdListenersWhenNeeded();
        foreach (var listener in rewardAdListeners ?? [])
        {
            // Checked just before each call, because an earlier listener's reaction may have
            // destroyed this one or cleared the cache.
            if (IsAlive(listener))
            {
                call(listener!);
            }
        }
    }

    /// <summary>Finds and caches the please-wait overlay and hides it; every overlay operation starts here.</summary>
    public static void GetPleaseWaitCanvas()
    {
        // Looks under the kept controller first and falls back on the overlay's own instance. A
        // live cached overlay skips both searches; one destroyed with its scene is looked for
        // again.
        if (!IsAlive(pleaseWaitCanvas) && Instance is { } facade)
        {
            pleaseWaitCanvas = facade.GetComponentsInChildren<InterstitialWaitCanvas>(includeInactive: true).FirstOrDefault();
        }
        if (!IsAlive(pleaseWaitCanvas) && InterstitialWaitCanvas.Instance is { } single)
        {
            pleaseWaitCanvas = single;
        }
        if (IsAlive(pleaseWaitCanvas))
        {
            // Hiding is part of the lookup, so every caller, even one that only asks or sets text,
            // takes down an overlay that is showing.
            pleaseWaitCanvas!.Hide();
        }
    }

    /// <summary>
    /// Not a pure query: asking also hides the overlay.
    /// </summary>
    public static bool HasWaitOverlay()
    {
        GetPleaseWaitCanvas();
        return IsAlive(pleaseWaitCanvas);
    }

    public static bool ShowWaitOverlay()
    {
        Log.Debug("AdMobController::ShowWaitOverlay()");
        GetPleaseWaitCanvas();
        if (!IsAlive(pleaseWaitCanvas))
        {
            Log.Debug("AdMobController::ShowWaitOverlay() returning false because pleaseWaitCanvas is NULL");
            // False tells the caller that no overlay was found and nothing is on screen.
            return false;
        }
        Log.Debug("AdMobController::ShowWaitOverlay(), showing pleaseWaitCanvas");
        pleaseWaitCanvas!.Show();
        return true;
    }

    public static bool HideWaitOverlay()
    {
        Log.Debug("AdMobController::HideWaitOverlay");
        // The lookup does the hiding, so no further step is needed. The result is true even if
        // there is no overlay.
        GetPleaseWaitCanvas();
        return true;
    }

    /// <summary>
    /// Also hides the overlay, so texts must be set before ShowWaitOverlay; set afterwards, they
    /// would take the overlay off the screen. With no overlay the texts are dropped.
    /// </summary>
    public static void SetWaitMessage(string message, string waitMessage)
    {
        GetPleaseWaitCanvas();
        if (IsAlive(pleaseWaitCanvas))
        {
            pleaseWaitCanvas!.SetMessage(message);
            pleaseWaitCanvas.SetWaitMessage(waitMessage);
        }
    }

    /// <summary>
    /// Looked up on every access and not kept in a static field, so when the current session
    /// changes all the properties above switch to the new state together.
    /// </summary>
    private static SessionState S => GameSession.Current.AdMobController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobController? instance;
        public bool TEST_MODE;
        public bool ADD_TEST_DEVICES_IN_NON_TEST_MODE;
        public bool TEST_MODE_USE_TEST_AD_IDS;
        public string[] testDevices = [];
        public bool USE_ADAPTIVE_BANNER = true;
        public bool ENABLE_REWARDED_VIDEO_ADS = true;
        public bool ENABLE_REWARDED_INTERSTITIAL_ADS;
        public bool ENABLE_APP_OPEN_ADS;
        public bool USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD;
        /// <summary>
        /// 7200 seconds is two hours, the same length as expirationDurationInHours below, but
        /// measured in game time where the other uses the UTC clock. Changing one doesn't change
        /// the other.
        /// </summary>
        public float idleTimeLimitInSeconds = 7200f;
        public int expirationDurationInHours = 2;
        public bool isInitialized;
        /// <summary>
        /// Non-personalised is the starting position, in force until Initialize or SetConsent takes
        /// the stored choice.
        /// </summary>
        public string npa = "1";
        public InterstitialWaitCanvas? pleaseWaitCanvas;
        public float soundVolume = 1f;
        public float musicVolume = 1f;
        public RewardAdListener?[]? rewardAdListeners;
        public InterstitialAdListener?[]? interstitialAdListeners;
        public bool shouldLoadInterstitialAdSignalReceived;
        public bool shouldLoadRewardedBasedVideoAdSignalReceived;
        public bool shouldLoadRewardInterstitialAdSignalReceived;
        public BannerView? bannerView;
        public bool isBannerLoaded;
        public bool isBannerSetToVisibleByApp;
        public bool shouldHandleBannerAdReceived;
        public float lastBannerTimestamp;
        public DateTime lastBannerLoadTime = LongAgo;
        public bool isChildDirected;
        public InterstitialAd? interstitial;
        public bool hasShownTheCurrentlyLoadedInterstitial = true;
        public bool isInterstitialRequestInProgress;
        public bool isInterstitialOpen;
        public float lastInterstitialTimestamp;
        /// <summary>
        /// As with the other load times, LongAgo makes the matching expiry check answer true until
        /// a real request time is written.
        /// </summary>
        public DateTime lastInterstitialLoadTime = LongAgo;
        public RewardedAd? rewardBasedVideo;
        public bool isRewardVideoShown;
        public bool isRewardVideoRequestInProgress;
        public bool isRewardVideoCompleted;
        public bool isRewardVideoAdVisible;
        public float lastRewardVideoRequestTimestamp;
        public DateTime lastRewardVideoLoadTime = LongAgo;
        public RewardedInterstitialAd? rewardInterstitialAd;
        public bool isRewardInterstitialAdShown;
        public bool isRewardInterstitialAdCompleted;
        public float lastRewardInterstitialRequestTimestamp;
        public DateTime lastRewardInterstitialLoadTime = LongAgo;
    }
}
