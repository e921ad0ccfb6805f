using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;

namespace Mahjong.Game.UI;

/// <summary>
/// The ad operations every screen shares, and the pacing: no interstitial in the first 165 s of the run nor within
/// <see cref="delayPerInterstitialInSeconds"/> of the last full-screen ad; no app-open ad in the first two minutes,
/// within <see cref="MIN_SECONDS_BETWEEN_APP_OPEN_ADS"/> of the last full-screen ad or after less than 30 s away. The
/// banner is put away around every full-screen ad and brought back after it; the please-wait overlay can cover the
/// wait for an interstitial.
/// </summary>
public partial class ScreenController
{
    private static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks for the three full-screen formats (each skipped when one is held or on its way) and collects the listeners.</summary>
    public virtual void SetupAds()
    {
        Log.Debug("ScreenController::SetupAds STARTED IN " + GetType().Name);
        lastInterstitialLoadRequestTimeInSeconds = Time.RealtimeSinceStartup;
        AdMobController.CreateFullscreen();
        AdMobController.CreateRewardBasedVideo();
        AdMobController.CreateRewardBasedInterstitial();
        AdMobController.GetRewardAdListeners();
        AdMobController.GetInterstitialAdListeners();
    }

    public void ShowBannerAd(bool shouldBeOnTop)
    {
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        if (isInAppBrowserOpen)
        {
            return;
        }
        Log.Debug("ScreenController::ShowBannerAd, wasShowingInterstitialBeforeLostFocus=" + wasShowingInterstitialBeforeLostFocus
            + " showBannertAdAfterLostFocusDelayInvoked = " + showBannertAdAfterLostFocusDelayInvoked);
        if (showBannertAdAfterLostFocusDelayInvoked || wasShowingInterstitialBeforeLostFocus)
        {
            wasShowingInterstitialBeforeLostFocus = false;
            bannerAdWasOn = true;
            Invoke(nameof(ShowBannertAdAfterLostFocusDelay), 2.1f);
            return;
        }
        Log.Debug("ScreenController::ShowBannerAd, about to call AdMobController");
        lastBannerAdDisplayTimeInSeconds = Time.RealtimeSinceStartup;
        if (shouldBeOnTop)
        {
            AdMobController.ShowTopBannerAd();
        }
        else
        {
            AdMobController.ShowBannerAd();
        }
    }

    public void ShowBannertAdAfterLostFocusDelay()
    {
        Log.Debug("ShowBannertAdAfterLostFocusDelay bannerAdWasOn=" + bannerAdWasOn);
        showBannertAdAfterLostFocusDelayInvoked = false;
        if (bannerAdWasOn)
        {
            ShowBannerAd(true);
        }
    }

    public void SetBannerAdWasVisibleFlag(bool isVisible) => bannerAdWasOn = isVisible;

    /// <summary>Brings the banner back after a delay (for screens that want it back a moment after something closed).</summary>
    public void InvokeShowBannerAd(float delayInSeconds)
    {
        Log.Debug("InvokeShowBannerAd bannerAdWasOn=" + bannerAdWasOn);
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        Invoke(nameof(ShowBannertAdAfterLostFocusDelay), delayInSeconds);
    }

    public void CallShowBannerAd() => ShowBannerAd(true);

    public void HideBannerAd()
    {
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        showBannertAdAfterLostFocusDelayInvoked = false;
        bannerAdWasOn = false;
        AdMobController.HideBannerAd();
        lastBannerAdDisplayTimeInSeconds = 0f;
        Log.Debug("ScreenController::HideBannerAd");
    }

    public bool IsBannerAdAvailable() => AdMobController.IsBannerAdAvailable();

    public void DisposeBannerAd()
    {
        HideBannerAd();
        AdMobController.DisposeBannerAd();
    }

    public void DisposeAllAds()
    {
        HideBannerAd();
        AdMobController.DisposeAllAds();
    }

    public bool IsInterstitialAvailable() => AdMobController.IsFullscreenLoaded();

    public void CreateFullscreenAd() => AdMobController.CreateFullscreen();

    public bool IsInterstitialOpen() => AdMobController.IsInterstitialOpen();

    public void HideInterstitial() => AdMobController.HideInterstitial();

    public bool CanShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        var now = Time.RealtimeSinceStartup;
        var sinceLast = now - lastInterstitialDisplayTimeInSeconds;
        Log.Debug("ScreenController::CanShowInterstitial ignore=" + shouldIgnoreLastDisplayTime + " now=" + Seconds(now)
            + " last=" + Seconds(lastInterstitialDisplayTimeInSeconds) + " delta=" + Seconds(sinceLast) + " game=" + Seconds(Time.GameTime));
        if (!shouldIgnoreLastDisplayTime)
        {
            if (now < durationBeforeCanShowInterstitialInSeconds)
            {
                Log.Debug("::CanShowInterstitial returning FALSE because durationBeforeCanShowInterstitialInSeconds (" + Seconds(durationBeforeCanShowInterstitialInSeconds)
                    + ") has not been reached. Time.realtimeSinceStartup is only at " + Seconds(now));
                return false;
            }
            if (lastInterstitialDisplayTimeInSeconds != 0f && sinceLast < delayPerInterstitialInSeconds)
            {
                Log.Debug("::CanShowInterstitial  returning FALSE  because lastInterstitialDisplayTimeInSeconds is not 0 and deltaSecondsSinceLastInterstitial of "
                    + Seconds(sinceLast) + " is not greater than delayPerInterstitialInSeconds of " + Seconds(delayPerInterstitialInSeconds));
                return false;
            }
        }
        if (AdMobController.IsFullscreenLoaded())
        {
            Log.Debug("::CanShowInterstitial  returning TRUE for AdMob");
            return true;
        }
        return NorvikAdsController.IsFullscreenLoaded();
    }

    public bool ShowInterstitial() => ShowInterstitial(false);

    /// <summary>
    /// Shows an interstitial when pacing allows and one is loaded; otherwise asks for one and relays the end at once,
    /// so a caller waiting on the relay always gets it.
    /// </summary>
    public bool ShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        Log.Debug("ScreenController::ShowInterstitial shouldIgnoreLastDisplayTime=" + shouldIgnoreLastDisplayTime);
        if (InterstitialAdListener.Instance is { } listener && !IsAlive(listener.screenController))
        {
            listener.screenController = this;
        }
        if (!CanShowInterstitial(shouldIgnoreLastDisplayTime))
        {
            InterstitialAdListener.FireOnInterstitialClosedSignalFromListener();
            return false;
        }
        var now = Time.RealtimeSinceStartup;
        if (!AdMobController.IsFullscreenLoaded())
        {
            AdMobController.CreateFullscreen();
            InterstitialAdListener.FireOnInterstitialClosedSignalFromListener();
            return false;
        }
        var bannerWanted = AdMobController.isBannerSetToVisibleByApp;
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(HideSplashScreen));
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        HideBannerAd();
        bannerAdWasOn = bannerWanted;
        StopMusicAndSounds();
        wasShowingInterstitialBeforeLostFocus = true;
        Log.Debug("InterstitialRoutine  ScreenController::ShowInterstitial chosing AdMob wasShowingInterstitialBeforeLostFocus="
            + wasShowingInterstitialBeforeLostFocus + " bannerAdWasOn=" + bannerAdWasOn);
        AdMobController.ShowFullscreen();
        lastInterstitialDisplayTimeInSeconds = now;
        return true;
    }

    private static void StopMusicAndSounds()
    {
        MusicManager.mInstance?.StopMusic();
        SoundFxManager.mInstance?.StopAllSounds();
    }

    public void SendInterstitialClosedMessage()
    {
        Log.Debug("ScreenCOntroller::SendInterstitialClosedMessage");
        foreach (var listener in SceneObject.FindObjectsOfType<InterstitialAdListener>(includeInactive: true))
        {
            listener.OnInterstitialClosed();
        }
    }

    public virtual void OnInterstitialClosedSignalFromListener()
    {
        Log.Debug("ScreenCOntroller::OnInterstitialClosedSignalFromListener");
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        HideInterstitialWaitOverlay();
    }

    public void SetInterstitialWaitMesssage(string message, string waitMessage)
    {
        interstitialWaitOverlayMessage = message;
        interstitialWaitOverlayWaitMessage = waitMessage;
    }

    public bool HasInterstitialWaitOverlay() => AdMobController.HasWaitOverlay();

    public void ShowInterstitialWaitOverlay()
    {
        HideBannerAd();
        AdMobController.SetWaitMessage(interstitialWaitOverlayMessage, interstitialWaitOverlayWaitMessage);
        AdMobController.ShowWaitOverlay();
    }

    public void HideInterstitialWaitOverlay()
    {
        Log.Debug("HideInterstitialWaitOverlay()");
        AdMobController.HideWaitOverlay();
    }

    /// <summary>The please-wait overlay first, then the interstitial after <paramref name="overlayDurationInSeconds"/>.</summary>
    public void ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(float overlayDurationInSeconds)
    {
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(HideSplashScreen));
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        HideBannerAd();
        ShowInterstitialWaitOverlay();
        Invoke(nameof(ShowInterstitialAfterWaitOverlay), overlayDurationInSeconds);
    }

    public virtual void ShowInterstitialAfterWaitOverlay()
    {
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        Log.Debug("ShowInterstitialAfterWaitOverlay");
        if (!ShowInterstitial(false))
        {
            HideInterstitialWaitOverlay();
            return;
        }
        Log.Debug("ShowInterstitialAfterWaitOverlay calling ShowInterstitial()");
        Invoke(nameof(HideInterstitialWaitOverlay), 1f);
    }

    public void CancelShowInterstitialWaitOverlay()
    {
        Log.Debug("ScreenController::CancelShowInterstitialWaitOverlay");
        CancelShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke();
    }

    public void CancelShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke()
    {
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        HideInterstitialWaitOverlay();
    }

    public bool IsRewardAdAvailable() => AdMobController.IsRewardVideoReady();

    public bool IsRewardInterstitialAdAvailable()
    {
        try
        {
            return CurrentGameSettings.instance is { allowRewardedInterstitialAds: true } && AdMobController.IsRewardInterstitialReady();
        }
        catch (InvalidOperationException)
        {
            Log.Error("ScreenController::IsRewardInterstitialAdAvailable EXCEPTION");
            return false;
        }
    }

    public void LoadRewardAd() => AdMobController.CreateRewardBasedVideo();

    public void CreateRewardBasedVideo() => AdMobController.CreateRewardBasedVideo();

    public void ShowRewardAd()
    {
        PutAwayForFullScreenAd();
        AdMobController.ShowRewardVideo();
    }

    public void ShowRewardInterstitialAd()
    {
        PutAwayForFullScreenAd();
        AdMobController.ShowRewardInterstitialAd();
    }

    // No pacing rule applies to rewarded ads, but they count as the last full-screen ad for the next ones.
    private void PutAwayForFullScreenAd()
    {
        var bannerWanted = AdMobController.isBannerSetToVisibleByApp;
        HideBannerAd();
        bannerAdWasOn = bannerWanted;
        wasShowingInterstitialBeforeLostFocus = true;
        lastInterstitialDisplayTimeInSeconds = Time.RealtimeSinceStartup;
        StopMusicAndSounds();
    }

    public void GetRewardAdListeners() => AdMobController.GetRewardAdListeners();

    public void GetInterstitialAdListeners() => AdMobController.GetInterstitialAdListeners();

    public void ReleaseRewardAdListeners() => AdMobController.ReleaseRewardAdListeners();

    public void ReleaseInterstitialAdListeners() => AdMobController.ReleaseInterstitialAdListeners();

    /// <summary>The reward listeners of the scene.</summary>
    public IEnumerable<RewardAdListener> RewardAdListeners() => SceneObject.FindObjectsOfType<RewardAdListener>(includeInactive: true);

    /// <summary>A changed consent choice: every ad is dropped and asked for again under the new choice.</summary>
    public virtual void OnGDPRChanged(string choice)
    {
        Log.Debug("OnGDPRChanged");
        HideBannerAd();
        DisposeAllAds();
        SetupAds();
        ShowBannerAd(true);
    }

    public void OnGDPRLearnMoreClicked() => HideBannerAd();

    public void LoadSplashScreen()
    {
        if (SceneObject.FindObjectOfType<LogoSplashScreen>(includeInactive: true) is null && !IsAlive(LogoSplashScreen.instance))
        {
            UiTemplates.Create<LogoSplashScreen>(LogoSplashScreen.RESOURCE_NAME);
        }
    }

    public void ShowSplashScreen()
    {
        if (CurrentGameSettings.instance is { allowAppOpenAds: true } && LogoSplashScreen.GetInstance() is { } cover)
        {
            cover.ShowSplashScreen();
        }
    }

    public void HideSplashScreen()
    {
        if (CurrentGameSettings.instance is { allowAppOpenAds: true } && LogoSplashScreen.GetInstance() is { } cover)
        {
            cover.HideSplashScreen();
        }
    }

    public void HideSplashScreenOnStart() => Invoke(nameof(HideSplashScreen), 2f);

    /// <summary>The app-open gate; each refusal is logged with its reason. With no ad ready it asks for one.</summary>
    public bool CanShowAppOpenAd()
    {
        string? refusal = null;
        if (isInAppBrowserOpen)
        {
            refusal = "the in-app browser is open";
        }
        else if (CurrentGameSettings.instance is not { allowAppOpenAds: true })
        {
            refusal = "CurrentGameSettings.instance.allowAppOpenAds is off";
        }
        else if (startupTime is not { } started || (Time.UtcNow - started).TotalMinutes < MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN / 60.0)
        {
            refusal = "deltaMinutes is too short";
        }
        else if (Time.RealtimeSinceStartup - lastInterstitialDisplayTimeInSeconds < MIN_SECONDS_BETWEEN_APP_OPEN_ADS)
        {
            refusal = "deltaSecondsSinceLastInterstitial is less than MIN_SECONDS_BETWEEN_APP_OPEN_ADS";
        }
        else if (AdMobController.IsRewardVideoAdOpen() || AdMobController.IsInterstitialOpen())
        {
            refusal = "a full-screen ad is open";
        }
        else if (!AdMobAppOpenAdManager.Instance.CanShowAppOpenAd())
        {
            AdMobAppOpenAdManager.Instance.SignalToLoad();
            refusal = "no app-open ad is ready";
        }
        if (refusal is not null)
        {
            Log.Debug("ScreenController::CanShowAppOpenAd returning FALSE because " + refusal);
            return false;
        }
        return true;
    }

    public void ShowAppOpenAd()
    {
        Log.Debug("ScreenController::ShowAppOpenAd");
        AdMobAppOpenAdManager.Instance.ShowAdIfAvailable();
        wasShowingAppOpen = true;
    }

    /// <summary>After an app-open ad (or none): the cover goes, the banner comes back after a delay, the music resumes.</summary>
    public void OnAppOpenAdClosed()
    {
        Log.Debug("OnAppOpenAdClosed bannerAdWasOnBeforeAppOpen=" + bannerAdWasOnBeforeAppOpen);
        wasShowingAppOpen = false;
        CancelInvoke(nameof(HideSplashScreen));
        HideSplashScreen();
        if (bannerAdWasOnBeforeAppOpen)
        {
            CancelInvoke(nameof(ShowBannertAdAfterAppOpenAdDelay));
            showBannertAdAfterLostFocusDelayInvoked = true;
            Invoke(nameof(ShowBannertAdAfterAppOpenAdDelay), 3.1f);
        }
        MusicManager.mInstance?.ReenableMusicAfterPause();
    }

    public void ShowBannertAdAfterAppOpenAdDelay()
    {
        Log.Debug("ShowBannertAdAfterAppOpenAds bannerAdWasOnBeforeAppOpen=" + bannerAdWasOnBeforeAppOpen);
        if (bannerAdWasOnBeforeAppOpen)
        {
            bannerAdWasOnBeforeAppOpen = false;
            ShowBannerAd(true);
        }
    }

    /// <summary>Records the in-app browser's state; while it is open no banner shows and no app-open ad.</summary>
    public static void SetInAppBrowserIsOpen(bool isOpen)
    {
        Log.Debug("SetInAppBrowserIsOpen to " + isOpen);
        isInAppBrowserOpen = isOpen;
        if (isOpen && SceneObject.FindObjectOfType<ScreenController>() is { } screen)
        {
            Log.Debug("SetInAppBrowserIsOpen -> hiding banner ad");
            screen.HideBannerAd();
        }
    }

    public static void SetDelayPerInterstitialInSeconds(float delay) => delayPerInterstitialInSeconds = delay;
}
