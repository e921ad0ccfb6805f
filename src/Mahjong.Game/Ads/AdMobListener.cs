/*
 * Works as a polled mailbox: other code raises static flags, and the per-frame method here reads
 * them, acts and clears them. Each frame it first announces a closed app-open ad, then picks up
 * the app-open manager if it is allowed and not yet held, then lets the load step serve one
 * signal, and last deals with a received banner. Signals that were not served stay raised for
 * later frames, so several raised together are worked off one by one in a fixed order. The static
 * members live in the current game session, while the four load marks belong to the component.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Board;

namespace Mahjong.Game.Ads;

/// <summary>
/// Turns the ads service's recorded signals into actions a frame later: the screens hear that an app-open ad is
/// over, at most one ad load starts per frame (app-open, rewarded interstitial, rewarded video, interstitial), and a
/// banner that arrived while not wanted is hidden. The screens hear it as the message "OnAppOpenAdClosed", as the
/// screens sit above the ads. One is kept across scenes from the first scene on.
/// </summary>
public class AdMobListener : Component
{
    public static ref AdMobListener? instance => ref S.instance;

    /// <summary>
    /// The stored reference can outlast its component, so this returns null once that is no longer
    /// alive.
    /// </summary>
    public static AdMobListener? Instance => IsAlive(instance) ? instance : null;

    public static ref bool shouldHandleAppOpenAdClosed => ref S.shouldHandleAppOpenAdClosed;
    public static ref AdMobAppOpenAdManager? appOpenAdManager => ref S.appOpenAdManager;
    public static ref int appOpenLoadRequestCount => ref S.appOpenLoadRequestCount;

    public bool shouldLoadInterstitialAd;
    public bool shouldLoadAppOpenAd;
    public bool shouldLoadRewardedBasedVideoAd;
    public bool shouldLoadRewardInterstitialAd;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public override void OnEveryFrame()
    {
        if (shouldHandleAppOpenAdClosed)
        {
            Log.Debug("AdMobListener shouldHandleAppOpenAdClosed");
            Engine?.BroadcastToAll("OnAppOpenAdClosed");
            shouldHandleAppOpenAdClosed = false;
        }
        // Tried each frame until a manager is held, because the settings may appear or change
        // later; once held, it is not looked up again here.
        if (appOpenAdManager is null && CurrentGameSettings.instance is { allowAppOpenAds: true })
        {
            appOpenAdManager = AdMobAppOpenAdManager.Instance;
        }
        LoadOneAd();
        if (AdMobController.shouldHandleBannerAdReceived)
        {
            if (!AdMobController.isBannerSetToVisibleByApp)
            {
                AdMobController.HideBannerAd();
            }
            // Cleared whether or not the banner was hidden, so each arrival is judged once.
            AdMobController.shouldHandleBannerAdReceived = false;
        }
    }

    private static void LoadOneAd()
    {
        var settings = CurrentGameSettings.instance;
        // Without a manager the signal stays raised and the other ad kinds get their turn.
        if (appOpenAdManager is { } manager && AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived)
        {
            // Lowered before the load starts, so a signal raised during the load is kept for a
            // later frame.
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = false;
            appOpenLoadRequestCount++;
            Log.Debug("AdMobListener app-open load signal " + appOpenLoadRequestCount + " interval " + CurrentGameSettings.appOpenLoadInterval);
            // With an interval of 3, signal 1 loads, 2 and 3 only count, 4 resets the count to 0
            // without loading, and 5 loads again. With 0, every signal passes this test.
            if (appOpenLoadRequestCount == 1 || CurrentGameSettings.appOpenLoadInterval == 0)
            {
                if (settings is not null && !CurrentGameSettings.onlyLoadAppOpenAdInSetupAdFunction)
                {
                    manager.LoadAd();
                }
            }
            else if (appOpenLoadRequestCount > CurrentGameSettings.appOpenLoadInterval)
            {
                appOpenLoadRequestCount = 0;
            }
            // Ends the frame's turn even when the interval or settings prevented a load.
            return;
        }
        if (AdMobController.shouldLoadRewardInterstitialAdSignalReceived)
        {
            AdMobController.shouldLoadRewardInterstitialAdSignalReceived = false;
            Log.Debug("AdMobListener loading a rewarded interstitial");
            // With no settings, or loading reserved for the setup function, the signal is used up
            // without a load.
            if (settings is not null && !CurrentGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction)
            {
                AdMobController.CreateRewardBasedInterstitial();
            }
            return;
        }
        if (AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived)
        {
            AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived = false;
            Log.Debug("AdMobListener loading a rewarded video");
            if (settings is not null && !CurrentGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction)
            {
                AdMobController.CreateRewardBasedVideo();
            }
            return;
        }
        if (AdMobController.shouldLoadInterstitialAdSignalReceived)
        {
            AdMobController.shouldLoadInterstitialAdSignalReceived = false;
            Log.Debug("AdMobListener loading an interstitial");
            // Unlike the kinds above, this load depends on no setting here.
            AdMobController.CreateFullscreen();
        }
    }

    public void OnInterstitialAdClosed() => shouldLoadInterstitialAd = true;

    public void OnAppOpenAdClosed() => shouldLoadAppOpenAd = true;

    public void OnRewardBasedVideoAdClosed() => shouldLoadRewardedBasedVideoAd = true;

    public void OnRewardInterstitialAdClosed() => shouldLoadRewardInterstitialAd = true;

    /// <summary>
    /// Looked up on every access, so the static members follow whichever session is current.
    /// </summary>
    private static SessionState S => GameSession.Current.AdMobListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobListener? instance;
        public bool shouldHandleAppOpenAdClosed;
        public AdMobAppOpenAdManager? appOpenAdManager;
        public int appOpenLoadRequestCount;
    }
}
