using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Timing;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Ads;

/// <summary>
/// Holds at most one app-open ad and decides when a new one may be loaded (not within 20 minutes of the last load)
/// and when the held one may be shown (younger than 4 hours, and 30 seconds after the last one closed). The screens
/// decide the moment; the ad listener performs the loads it signals. Made on first use and kept for the run.
/// </summary>
public class AdMobAppOpenAdManager
{
    private static readonly TimeSpan MaxAge = TimeSpan.FromHours(4);
    private static readonly TimeSpan ReloadAfter = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan QuietAfterClose = TimeSpan.FromSeconds(30);

    public DateTime lastDisplayTime = DateTime.MinValue;
    public DateTime loadTime;
    public DateTime expireTime;
    public AppOpenAd? ad;
    public float appOpenAdsPercentOfChanceOfShowing;
    public bool isShowingAd;

    public static ref bool ENABLE_APP_OPEN_ADS => ref S.ENABLE_APP_OPEN_ADS;

    /// <summary>Set true to ask for an app-open ad to be loaded on a later frame.</summary>
    public static ref bool shouldLoadAppOpenAdSignalReceived => ref S.shouldLoadAppOpenAdSignalReceived;
    public static ref int adLoadAttemptsCount => ref S.adLoadAttemptsCount;

    public static AdMobAppOpenAdManager Instance
    {
        get
        {
            if (S.instance is null)
            {
                S.instance = new AdMobAppOpenAdManager();
                S.instance.GetConfig();
            }
            return S.instance;
        }
    }

    /// <summary>Reads whether this player gets app-open ads (drawn once per install by the remote configuration).</summary>
    public void GetConfig()
    {
        ENABLE_APP_OPEN_ADS = LevelManager.GetInt(SaveManager.KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, 0) == 1;
        if (ENABLE_APP_OPEN_ADS)
        {
            appOpenAdsPercentOfChanceOfShowing = LevelManager.GetInt(SaveManager.KEY_APP_OPEN_ADS_PERCENTAGE_CHANCE_OF_SHOWING, 0);
            Log.Debug("AdMobAppOpenAdManager chance of showing " + appOpenAdsPercentOfChanceOfShowing);
        }
        if (LevelManager.IsAudioPatchOn())
        {
            ENABLE_APP_OPEN_ADS = false;
        }
    }

    public bool IsAdAvailable =>
        Time.UtcNow - lastDisplayTime >= QuietAfterClose && ad is not null && Time.UtcNow - loadTime < MaxAge;

    public void LoadAd()
    {
        if (!AdMobController.isInitialized || !ENABLE_APP_OPEN_ADS || isShowingAd)
        {
            return;
        }
        var unit = AdMobController.TEST_MODE ? TestAdUnitIds.AppOpen : AdUnitSettings.AdMobAndroidAppOpenId;
        if (string.IsNullOrEmpty(unit))
        {
            return;
        }
        if (ad is not null && Time.UtcNow - loadTime < ReloadAfter)
        {
            return;
        }
        var request = new AdRequest();
        if (AdMobController.npa == "1")
        {
            request.AddExtra("npa", AdMobController.npa);
        }
        adLoadAttemptsCount++;
        DisposeAd();
        AppOpenAd.Load(unit, request, OnLoaded);
    }

    private void OnLoaded(AppOpenAd? loaded, AdError? error)
    {
        if (loaded is null || error is not null)
        {
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AdMobAppOpenManager::LoadAd Failed to load the ad. (reason: {0})", error));
            return;
        }
        expireTime = Time.Now + MaxAge;
        ad = loaded;
        loadTime = Time.UtcNow;
        loaded.Paid += value => Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
        loaded.ImpressionRecorded += () => Log.Debug("App open ad recorded an impression.");
        loaded.Clicked += () => Log.Debug("App open ad was clicked.");
        // Showing from its opening to its close, so that the skips that read the flag act.
        loaded.FullScreenContentOpened += () => isShowingAd = true;
        loaded.FullScreenContentClosed += () =>
        {
            HandleAdDidDismissFullScreenContent();
            Log.Debug("App open ad full screen content closed.");
        };
        // A failed show ends like a close, so the banner and the music come back.
        loaded.FullScreenContentFailed += e =>
        {
            Log.Debug("App open ad failed to open full screen content with error : " + e);
            isShowingAd = false;
            SignalToLoad();
        };
    }

    public bool CanShowAppOpenAd() =>
        ENABLE_APP_OPEN_ADS && IsAdAvailable && ad is { } held && held.CanShowAd() && Time.Now < expireTime;

    public void ShowAdIfAvailable()
    {
        if (!ENABLE_APP_OPEN_ADS || !IsAdAvailable || ad is null || isShowingAd)
        {
            return;
        }
        if (ad.CanShowAd() && Time.Now < expireTime)
        {
            ad.Show();
        }
    }

    public void DisposeAd()
    {
        if (!ENABLE_APP_OPEN_ADS)
        {
            return;
        }
        ad?.Destroy();
        ad = null;
        isShowingAd = false;
    }

    public void SignalToLoad()
    {
        if (AdMobListener.Instance is not null)
        {
            AdMobListener.shouldHandleAppOpenAdClosed = true;
        }
        shouldLoadAppOpenAdSignalReceived = true;
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        DisposeAd();
        isShowingAd = false;
        lastDisplayTime = Time.UtcNow;
        SignalToLoad();
    }

    private static SessionState S => GameSession.Current.AdMobAppOpenAdManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobAppOpenAdManager? instance;
        public bool ENABLE_APP_OPEN_ADS;
        public bool shouldLoadAppOpenAdSignalReceived;
        public int adLoadAttemptsCount;
    }
}
