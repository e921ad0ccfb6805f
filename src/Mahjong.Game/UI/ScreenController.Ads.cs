using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;

namespace Mahjong.Game.UI;

/// <summary>The ad operations every screen shares: the banner, the full-screen gates, the maker-logo cover and the wait overlay.</summary>
public partial class ScreenController
{
    public static ref bool isInterstitialLoaded => ref S.isInterstitialLoaded;
    public static ref bool isInterstitialOpen => ref S.isInterstitialOpen;
    public static ref bool isBannerLoaded => ref S.isBannerLoaded;
    public static ref bool isAppOpenAdReady => ref S.isAppOpenAdReady;

    public virtual void SetupAds()
    {
        Log.Debug("ScreenController::SetupAds " + GetType().Name);
        lastInterstitialLoadRequestTimeInSeconds = Time.RealtimeSinceStartup;
        CreateFullscreenAd();
    }

    public void ShowBannerAd(bool shouldBeOnTop)
    {
        var wasPending = showBannertAdAfterLostFocusDelayInvoked;
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        if (isInAppBrowserOpen)
        {
            return;
        }
        if (wasPending || wasShowingInterstitialBeforeLostFocus)
        {
            wasShowingInterstitialBeforeLostFocus = false;
            bannerAdWasOn = true;
            Invoke(nameof(ShowBannertAdAfterLostFocusDelay), 2.1f);
            showBannertAdAfterLostFocusDelayInvoked = true;
            return;
        }
        lastBannerAdDisplayTimeInSeconds = Time.RealtimeSinceStartup;
        AdMobController.isBannerSetToVisibleByApp = true;
        Log.Debug("ScreenController::ShowBannerAd top=" + shouldBeOnTop);
    }

    public void ShowBannertAdAfterLostFocusDelay()
    {
        showBannertAdAfterLostFocusDelayInvoked = false;
        if (bannerAdWasOn)
        {
            ShowBannerAd(true);
        }
    }

    public void HideBannerAd()
    {
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        showBannertAdAfterLostFocusDelayInvoked = false;
        bannerAdWasOn = false;
        AdMobController.isBannerSetToVisibleByApp = false;
        lastBannerAdDisplayTimeInSeconds = 0f;
    }

    public bool IsBannerAdAvailable() => isBannerLoaded;

    public void DisposeBannerAd()
    {
        HideBannerAd();
        isBannerLoaded = false;
    }

    public void DisposeAllAds()
    {
        HideBannerAd();
        isBannerLoaded = false;
        isInterstitialLoaded = false;
        isAppOpenAdReady = false;
    }

    public bool IsInterstitialAvailable() => isInterstitialLoaded || (TestAds.Fills && !TestAds.IsShowing(Time.FrameCount));

    public void CreateFullscreenAd() => Log.Debug("ScreenController::CreateFullscreenAd");

    public bool IsInterstitialOpen() => isInterstitialOpen || TestAds.IsShowing(Time.FrameCount);

    public bool ShowInterstitial() => ShowInterstitial(false);

    /// <summary>
    /// Shows an interstitial when the gates allow and one is loaded; otherwise asks for one and reports it closed at
    /// once, so that a caller waiting on the close never waits for nothing.
    /// </summary>
    public bool ShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        if (CanShowInterstitial(shouldIgnoreLastDisplayTime))
        {
            Log.Debug("ScreenController::ShowInterstitial");
            isInterstitialLoaded = false;
            lastInterstitialDisplayTimeInSeconds = Time.RealtimeSinceStartup;
            TestAds.BeginShow(Time.FrameCount);
            return true;
        }
        if (!IsInterstitialAvailable())
        {
            CreateFullscreenAd();
        }
        OnInterstitialClosedSignalFromListener();
        return false;
    }

    public bool IsRewardAdAvailable() => TestAds.Fills && !TestAds.IsShowing(Time.FrameCount);

    public void LoadRewardAd() => Log.Debug("ScreenController::LoadRewardAd");

    public bool IsRewardInterstitialAdAvailable()
    {
        try
        {
            return CurrentGameSettings.instance is { allowRewardedInterstitialAds: true } && IsRewardAdAvailable();
        }
        catch (InvalidOperationException)
        {
            Log.Error("ScreenController::IsRewardInterstitialAdAvailable EXCEPTION");
            return false;
        }
    }

    public void ShowRewardAd() => ShowRewardedFullScreenAd();

    public void ShowRewardInterstitialAd() => ShowRewardedFullScreenAd();

    /// <summary>The reward listeners of the scene; the ad's outcome reaches each of them when it closes.</summary>
    public IEnumerable<RewardAdListener> RewardAdListeners() => SceneObject.FindObjectsOfType<RewardAdListener>(includeInactive: true);

    private void ShowRewardedFullScreenAd()
    {
        var bannerWasOn = bannerAdWasOn || AdMobController.isBannerSetToVisibleByApp;
        HideBannerAd();
        bannerAdWasOn = bannerWasOn;
        lastInterstitialDisplayTimeInSeconds = Time.RealtimeSinceStartup;
        AudioFx.SoundFxManager.mInstance?.StopAllSounds();
        TestAds.BeginShow(Time.FrameCount);
        StopRoutine(nameof(WatchRewardedAd));
        StartRoutine(WatchRewardedAd(TestAds.mode == TestAdsMode.Fill), nameof(WatchRewardedAd));
    }

    private IEnumerator WatchRewardedAd(bool watchedToEnd)
    {
        while (TestAds.IsShowing(Time.FrameCount))
        {
            yield return null;
        }
        Log.Debug("ScreenController::WatchRewardedAd closed watchedToEnd=" + watchedToEnd);
        foreach (var listener in RewardAdListeners().ToList())
        {
            listener.OnRewardAdClosed(watchedToEnd);
        }
    }

    public bool CanShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        if (!shouldIgnoreLastDisplayTime)
        {
            var now = Time.RealtimeSinceStartup;
            if (now < durationBeforeCanShowInterstitialInSeconds || now - lastInterstitialDisplayTimeInSeconds < delayPerInterstitialInSeconds)
            {
                return false;
            }
        }
        return IsInterstitialAvailable();
    }

    public virtual void OnInterstitialClosedSignalFromListener()
    {
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        HideInterstitialWaitOverlay();
    }

    public virtual void ShowInterstitialAfterWaitOverlay()
    {
    }

    public void HideInterstitialWaitOverlay()
    {
    }

    public virtual void OnGDPRChanged(string choice) => DisposeAllAds();

    public void LoadSplashScreen()
    {
        if (SceneObject.FindObjectOfType<LogoSplashScreen>(includeInactive: true) is null && !IsAlive(LogoSplashScreen.instance))
        {
            UiTemplates.Create<LogoSplashScreen>(LogoSplashScreen.RESOURCE_NAME);
        }
    }

    public void ShowSplashScreen()
    {
        if (CurrentGameSettings.instance is { allowAppOpenAds: true } && IsAlive(LogoSplashScreen.instance))
        {
            LogoSplashScreen.instance!.Show();
        }
    }

    public void HideSplashScreen()
    {
        if (CurrentGameSettings.instance is { allowAppOpenAds: true } && IsAlive(LogoSplashScreen.instance))
        {
            LogoSplashScreen.instance!.Hide();
        }
    }

    public void HideSplashScreenOnStart() => Invoke(nameof(HideSplashScreen), 2f);

    /// <summary>The app-open gate; each refusal is logged with its reason.</summary>
    public bool CanShowAppOpenAd()
    {
        string? refusal = null;
        if (isInAppBrowserOpen)
        {
            refusal = "the in-app browser is open";
        }
        else if (CurrentGameSettings.instance is not { allowAppOpenAds: true })
        {
            refusal = "app-open ads are not allowed";
        }
        else if (startupTime is not { } started || (Time.UtcNow - started).TotalMinutes < MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN / 60.0)
        {
            refusal = "too soon after start-up";
        }
        else if (Time.RealtimeSinceStartup - lastInterstitialDisplayTimeInSeconds < MIN_SECONDS_BETWEEN_APP_OPEN_ADS)
        {
            refusal = "too soon after the last full-screen ad";
        }
        else if (isInterstitialOpen)
        {
            refusal = "a full-screen ad is open";
        }
        else if (!isAppOpenAdReady)
        {
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
            refusal = "no app-open ad is ready";
        }
        if (refusal is not null)
        {
            Log.Debug("ScreenController::CanShowAppOpenAd false: " + refusal);
            return false;
        }
        return true;
    }

    public void ShowAppOpenAd()
    {
        if (isAppOpenAdReady)
        {
            wasShowingAppOpen = true;
            isAppOpenAdReady = false;
        }
    }
}
