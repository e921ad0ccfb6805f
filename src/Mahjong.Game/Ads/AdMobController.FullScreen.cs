/*
 * Runs the life of the interstitial, the rewarded video and the rewarded interstitial, holding at
 * most one ad of each in static state that forwards to the session object S. Each format takes the
 * same path: a Create method passes its skips, the Request method destroys the old ad and starts a
 * load, the load callback stores the ad and attaches handlers, and a Show method displays it.
 * Closing or a failed show informs the listeners and raises a shouldLoad signal; the handlers
 * never start a load themselves. Disposal, and with it the dropping of over-age ads, works only
 * once isInitialized is true.
 */
using System.Globalization;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.Ads;

// The three full-screen formats: when a load is asked for or skipped, when a held ad counts as ready or is dropped
// for its age, how it is shown, and where each outcome goes (the interstitial-closed relay, the reward listeners).
public partial class AdMobController
{
    /// <summary>
    /// These properties return references into S, so assigning to one, or setting it to null,
    /// changes the session's own value and no copy is kept here.
    /// </summary>
    public static ref InterstitialAd? interstitial => ref S.interstitial;
    /// <summary>
    /// Also true when no ad is held, because disposal sets it. ShowFullscreen reads true as "ask
    /// for a load" and CreateFullscreen reads it as "the held ad need not be kept".
    /// </summary>
    public static ref bool hasShownTheCurrentlyLoadedInterstitial => ref S.hasShownTheCurrentlyLoadedInterstitial;
    public static ref bool isInterstitialRequestInProgress => ref S.isInterstitialRequestInProgress;
    public static ref bool isInterstitialOpen => ref S.isInterstitialOpen;
    /// <summary>
    /// Game time at which the current load was requested, not when it was answered, so waiting for
    /// the network counts towards the ad's age. Disposal puts it back to 0, which CreateFullscreen
    /// reads as "nothing requested".
    /// </summary>
    public static ref float lastInterstitialTimestamp => ref S.lastInterstitialTimestamp;
    public static ref DateTime lastInterstitialLoadTime => ref S.lastInterstitialLoadTime;

    public static ref RewardedAd? rewardBasedVideo => ref S.rewardBasedVideo;
    /// <summary>
    /// Set by the show, by the opening event and by disposal, and cleared when a load answers. An
    /// ad marked this way counts as used and may be replaced.
    /// </summary>
    public static ref bool isRewardVideoShown => ref S.isRewardVideoShown;
    public static ref bool isRewardVideoRequestInProgress => ref S.isRewardVideoRequestInProgress;
    /// <summary>
    /// Set only by the reward callback and cleared when the next load answers. The close handler
    /// reads it to choose between the completed and the incomplete outcome.
    /// </summary>
    public static ref bool isRewardVideoCompleted => ref S.isRewardVideoCompleted;
    public static ref bool isRewardVideoAdVisible => ref S.isRewardVideoAdVisible;
    public static ref float lastRewardVideoRequestTimestamp => ref S.lastRewardVideoRequestTimestamp;
    public static ref DateTime lastRewardVideoLoadTime => ref S.lastRewardVideoLoadTime;

    public static ref RewardedInterstitialAd? rewardInterstitialAd => ref S.rewardInterstitialAd;
    public static ref bool isRewardInterstitialAdShown => ref S.isRewardInterstitialAdShown;
    public static ref bool isRewardInterstitialAdCompleted => ref S.isRewardInterstitialAdCompleted;
    public static ref float lastRewardInterstitialRequestTimestamp => ref S.lastRewardInterstitialRequestTimestamp;
    public static ref DateTime lastRewardInterstitialLoadTime => ref S.lastRewardInterstitialLoadTime;

    /// <summary>
    /// Either clock can retire an ad: game time since the request, or the separate expiry answer
    /// passed in. The comparison is strict, so an ad requested at game time 100 is still fresh at
    /// exactly 100 plus the limit and too old just after it.
    /// </summary>
    private static bool TooOld(float requestedAtGameTime, bool expired) => GameTime - requestedAtGameTime > idleTimeLimitInSeconds || expired;

    // ---- Interstitial ----

    public static void CreateFullscreen()
    {
        if (isInterstitialOpen)
        {
            Log.Debug("AdMobController::CreateFullScreen  returning because isInterstitialOpen is true");
            return;
        }
        if (isInterstitialRequestInProgress)
        {
            Log.Debug("AdMobController::CreateFullScreen  returning because isInterstitialRequestInProgress is true");
            return;
        }
        // An ad that is unshown, requested and still showable is kept, so repeated calls do not
        // waste it. For example, an ad requested at game time 40 and not yet shown ends the call
        // here; after its disposal the mark is true and the timestamp 0, so the call goes on to
        // load.
        if (!hasShownTheCurrentlyLoadedInterstitial && lastInterstitialTimestamp != 0f && interstitial is { } held && held.CanShowAd())
        {
            Log.Debug("AdMobController::CreateFullScreen  returning because there's already interstitial available");
            return;
        }
        // The in-flight mark is set only when a load really started: a request that could not start must not
        // block every later one for the rest of the run.
        if (!RequestInterstitial())
        {
            return;
        }
        // These writes must follow RequestInterstitial, because the disposal inside it sets the
        // shown mark to true and the timestamp to 0. Written earlier, they would be overwritten
        // and the next call would not recognise the loaded ad as one to keep.
        isInterstitialRequestInProgress = true;
        isInterstitialOpen = false;
        hasShownTheCurrentlyLoadedInterstitial = false;
        lastInterstitialTimestamp = GameTime;
        lastInterstitialLoadTime = Time.UtcNow;
        Log.Debug("AdMobController::CreateFullScreen  legacy DONE");
    }

    /// <summary>
    /// Returns true only when a load was handed to the ads service; false means that initialisation
    /// has not finished or no unit id is set, and then the held ad is left alone. Success or
    /// failure of the load itself arrives later in HandleInterstitialLoaded.
    /// </summary>
    private static bool RequestInterstitial()
    {
        Initialize();
        if (!isInitialized)
        {
            return false;
        }
        var unit = UnitId(AdUnitSettings.AdMobAndroidInterstitialId, TestAdUnitIds.Interstitial);
        if (string.IsNullOrEmpty(unit))
        {
            return false;
        }
        // The old ad goes only after both checks have passed, so a request that cannot start does
        // not cost the game an ad it already holds.
        DisposeInterstitial();
        InterstitialAd.Load(unit, createAdRequest(), HandleInterstitialLoaded);
        return true;
    }

    /// <summary>
    /// Clears the in-flight mark before looking at the result, so a failed load does not block the
    /// next CreateFullscreen. On failure no ad is held, since the request disposed of the old one,
    /// and no reload signal is raised here.
    /// </summary>
    private static void HandleInterstitialLoaded(InterstitialAd? ad, AdError? error)
    {
        hasShownTheCurrentlyLoadedInterstitial = false;
        isInterstitialRequestInProgress = false;
        if (error is not null || ad is null)
        {
            // An ad that does not load is the service's ordinary answer (no fill, no network), not a fault of the
            // game: it goes to the log file, not among the warnings the player's console shows.
            Log.Info("interstitial ad failed to load an ad with error : " + error);
            return;
        }
        Log.Debug("AdMobController::HandleInterstitialLoaded event received with response : " + ad.GetResponseInfo());
        interstitial = ad;
        // Removing a handler that is not attached does nothing, so detaching first guarantees one
        // subscription per event even if the same ad object is delivered twice.
        DetachInterstitial(ad);
        ad.Paid += HandleInterstitialPaid;
        ad.ImpressionRecorded += HandleInterstitialImpressionRecorded;
        ad.Clicked += HandleInterstitialClicked;
        ad.FullScreenContentOpened += HandleInterstitialOpened;
        ad.FullScreenContentClosed += HandleInterstitialClosed;
        ad.FullScreenContentFailed += HandleInerstitialFailedToShow;
    }

    /// <summary>
    /// Must list the same handlers as HandleInterstitialLoaded attaches. One left out would let a
    /// discarded ad go on changing the state that now belongs to its successor.
    /// </summary>
    private static void DetachInterstitial(InterstitialAd ad)
    {
        ad.Paid -= HandleInterstitialPaid;
        ad.ImpressionRecorded -= HandleInterstitialImpressionRecorded;
        ad.Clicked -= HandleInterstitialClicked;
        ad.FullScreenContentOpened -= HandleInterstitialOpened;
        ad.FullScreenContentClosed -= HandleInterstitialClosed;
        ad.FullScreenContentFailed -= HandleInerstitialFailedToShow;
    }

    /// <summary>
    /// Not a pure query: a showable ad that has grown too old is destroyed here, and the answer is
    /// then false. No replacement is requested, so that is left to the caller. An ad that cannot be
    /// shown only gives false and stays held.
    /// </summary>
    public static bool IsFullscreenLoaded()
    {
        Log.Debug("AdMobController::IsFullscreenLoaded interstitial=" + interstitial?.GetResponseInfo());
        if (interstitial is not { } held)
        {
            return false;
        }
        if (held.CanShowAd() && TooOld(lastInterstitialTimestamp, HasInterstitialExpired()))
        {
            DisposeInterstitial();
            return false;
        }
        return held.CanShowAd();
    }

    public static bool IsFullscreenReady() => IsFullscreenLoaded();

    /// <summary>
    /// Needs a held ad as well as the open mark, because DisposeInterstitial drops the ad without
    /// touching the mark.
    /// </summary>
    public static bool IsInterstitialOpen() => interstitial is not null && isInterstitialOpen;

    /// <summary>
    /// With the shown mark set, this call only asks for a new load and displays nothing. Otherwise
    /// it uses up the mark even when no ad turns out to be ready: after a failed load the first
    /// call logs "not ready" and the second one requests a load.
    /// </summary>
    public static void ShowFullscreen()
    {
        Log.Debug("AdMobController ShowFullscreen hasShownTheCurrentlyLoadedInterstitial=" + hasShownTheCurrentlyLoadedInterstitial);
        if (hasShownTheCurrentlyLoadedInterstitial)
        {
            CreateFullscreen();
            return;
        }
        hasShownTheCurrentlyLoadedInterstitial = true;
        if (!isInitialized)
        {
            return;
        }
        if (interstitial is { } held && held.CanShowAd())
        {
            // Set before Show because HandleInterstitialOpened only logs and does not set it. A
            // show that fails at once can then still clear the mark in its failure handler.
            isInterstitialOpen = true;
            held.Show();
        }
        else
        {
            Log.Debug("Interstitial is not ready yet.");
        }
    }

    public static void HideInterstitial()
    {
        Log.Debug("AdMobController::HideInterstitial()");
        DisposeInterstitial();
    }

    /// <summary>
    /// Leaves the state that means "nothing to show": no ad, shown mark true, timestamp 0. Handlers
    /// are detached before Destroy, so events from the dying ad do not reach this class. Before
    /// initialisation it changes nothing.
    /// </summary>
    public static void DisposeInterstitial()
    {
        Log.Debug("AdMobController::DisposeInterstitial()");
        if (!isInitialized)
        {
            return;
        }
        if (interstitial is { } held)
        {
            DetachInterstitial(held);
            held.Destroy();
        }
        interstitial = null;
        hasShownTheCurrentlyLoadedInterstitial = true;
        lastInterstitialTimestamp = 0f;
    }

    /// <summary>
    /// The open mark is cleared before the listener is told, so code run from that call already
    /// sees the interstitial as closed. The used ad stays held until the next request disposes of
    /// it.
    /// </summary>
    private static void HandleInterstitialClosed()
    {
        Log.Debug("AdMobController::HandleInterstitialClosed event received");
        isInterstitialOpen = false;
        InterstitialAdListener.Instance?.OnInterstitialClosed();
        shouldLoadInterstitialAdSignalReceived = true;
        Log.Debug("AdMobController::HandleInterstitialClosed, setting shouldLoadInterstitialAd to true");
    }

    /// <summary>
    /// Reports to the listener as a close, so whatever waits for the end of the interstitial
    /// continues although nothing was displayed. Unlike a real close, it destroys the ad at once.
    /// </summary>
    private static void HandleInerstitialFailedToShow(AdError error)
    {
        Log.Debug("AdMobController::HandleInerstitialFailedToShow event received with error: " + error);
        isInterstitialOpen = false;
        DisposeInterstitial();
        InterstitialAdListener.Instance?.OnInterstitialClosed();
        shouldLoadInterstitialAdSignalReceived = true;
        Log.Debug("AdMobController::HandleInterstitialClosed, setting shouldLoadInterstitialAd to true");
    }

    private static void HandleInterstitialOpened() => Log.Debug("AdMobController::HandleInterstitialOpened");

    private static void HandleInterstitialImpressionRecorded() => Log.Debug("AdMobController::HandleInterstitialImpressionRecorded");

    private static void HandleInterstitialClicked() => Log.Debug("AdMobController::HandleInterstitialClicked");

    private static void HandleInterstitialPaid(AdValue value) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "AdMobController::HandleInterstitialPaid event received - ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));

    // ---- Rewarded video ----

    public static void CreateRewardBasedVideo()
    {
        Log.Debug("AdMobController::CreateRewardBasedVideo ENABLE_REWARDED_VIDEO_ADS=" + ENABLE_REWARDED_VIDEO_ADS);
        if (ENABLE_REWARDED_VIDEO_ADS)
        {
            RequestRewardBasedVideo();
        }
    }

    private static void RequestRewardBasedVideo()
    {
        Log.Debug("AdMobController::RequestRewardBasedVideo ENABLE_REWARDED_VIDEO_ADS=" + ENABLE_REWARDED_VIDEO_ADS);
        if (!ENABLE_REWARDED_VIDEO_ADS)
        {
            return;
        }
        Initialize();
        if (!isInitialized)
        {
            return;
        }
        // Building this text calls IsRewardVideoReady, which has an effect: it disposes of an ad
        // past its age limit. Without that call, an old ad that is unshown and still showable
        // would end the request at the held-ad check below and not be replaced here.
        Log.Debug("AdMobController::RequestRewardBasedVideo ready=" + IsRewardVideoReady());
        var unit = UnitId(AdUnitSettings.AdMobAndroidRewardedId, TestAdUnitIds.Rewarded);
        if (string.IsNullOrEmpty(unit))
        {
            return;
        }
        if (rewardBasedVideo is { } held && held.CanShowAd() && !isRewardVideoShown)
        {
            return;
        }
        if (isRewardVideoRequestInProgress || IsRewardVideoReady())
        {
            return;
        }
        // Disposal zeroes the request timestamp and sets the shown mark, so the timestamp is
        // written after it. The shown mark stays true until the load answers.
        DisposeRewardBasedVideo();
        CollectRewardAdListenersWhenNeeded();
        isRewardVideoAdVisible = false;
        Log.Debug("AdMobController::RequestRewardBasedVideo ALL CHECKS PASS ");
        // Marked before Load, so that the callback, however early it comes, finds the mark set and
        // clears it last.
        isRewardVideoRequestInProgress = true;
        RewardedAd.Load(unit, createAdRequest(), HandleRewardBasedVideoLoaded);
        lastRewardVideoRequestTimestamp = GameTime;
        lastRewardVideoLoadTime = Time.UtcNow;
    }

    private static void HandleRewardBasedVideoLoaded(RewardedAd? ad, AdError? error)
    {
        // All three marks are reset for a failed load too. The in-flight mark must not block the
        // next request, and a reward earned with the previous ad must not count for the next one.
        isRewardVideoShown = false;
        isRewardVideoCompleted = false;
        isRewardVideoRequestInProgress = false;
        Log.Debug("AdMobController::HandleRewardBasedVideoLoaded event received");
        if (error is not null || ad is null)
        {
            Log.Info("AdMobController::HandleRewardBasedVideoLoaded with error : " + error);
            return;
        }
        ForEachRewardListener(l => l.OnRewardAdLoaded());
        Log.Debug(ad.GetResponseInfo());
        rewardBasedVideo = ad;
        DetachRewardedVideo(ad);
        ad.Paid += HandleRewardBasedVideoPaid;
        ad.ImpressionRecorded += HandleRewardBasedVideoImpressionRecorded;
        ad.FullScreenContentOpened += HandleRewardBasedVideoOpened;
        ad.FullScreenContentFailed += HandleRewardBasedVideoFailedToShow;
        ad.Clicked += HandleRewardBasedVideoClicked;
        ad.FullScreenContentClosed += HandleRewardBasedVideoClosed;
    }

    private static void DetachRewardedVideo(RewardedAd ad)
    {
        ad.Paid -= HandleRewardBasedVideoPaid;
        ad.ImpressionRecorded -= HandleRewardBasedVideoImpressionRecorded;
        ad.FullScreenContentOpened -= HandleRewardBasedVideoOpened;
        ad.FullScreenContentFailed -= HandleRewardBasedVideoFailedToShow;
        ad.Clicked -= HandleRewardBasedVideoClicked;
        ad.FullScreenContentClosed -= HandleRewardBasedVideoClosed;
    }

    /// <summary>
    /// Also drops a showable ad that is too old, so asking can change the state. An ad already
    /// shown is never ready, whatever the ad itself answers.
    /// </summary>
    public static bool IsRewardVideoReady()
    {
        if (!ENABLE_REWARDED_VIDEO_ADS)
        {
            return false;
        }
        if (rewardBasedVideo is { } held && held.CanShowAd() && TooOld(lastRewardVideoRequestTimestamp, HasRewardVideoExpired()))
        {
            DisposeRewardBasedVideo();
            return false;
        }
        if (rewardBasedVideo is { } ready && !isRewardVideoShown)
        {
            var answer = ready.CanShowAd();
            Log.Debug("AdMobController::IsRewardVideoReady() = " + answer);
            return answer;
        }
        Log.Debug("AdMobController::IsRewardVideoReady() returning false");
        return false;
    }

    public static bool IsRewardVideoAdOpen() => rewardBasedVideo is not null && isRewardVideoAdVisible;

    /// <summary>
    /// When ads are off or not initialised this returns without telling anyone. When only the ad is
    /// missing, the failure handler is called by hand with a null error, so the listeners still get
    /// an answer and a reload is signalled.
    /// </summary>
    public static void ShowRewardVideo()
    {
        if (!ENABLE_REWARDED_VIDEO_ADS || !isInitialized)
        {
            return;
        }
        CollectRewardAdListenersWhenNeeded();
        Log.Debug("AdMobController::ShowRewardVideo ENABLE_REWARDED_VIDEO_ADS=" + ENABLE_REWARDED_VIDEO_ADS);
        if (!IsRewardVideoReady())
        {
            HandleRewardBasedVideoFailedToShow(null);
            return;
        }
        // Both marks are set before Show, so readiness is false from this point and the same ad
        // cannot be shown twice. The ad is not null here because IsRewardVideoReady has just
        // returned true.
        isRewardVideoShown = true;
        isRewardVideoAdVisible = true;
        rewardBasedVideo!.Show(HandleRewardBasedVideoRewarded);
    }

    public static void DisposeRewardBasedVideo()
    {
        Log.Debug("AdMobController::DisposeRewardBasedVideo");
        if (!isInitialized)
        {
            return;
        }
        if (rewardBasedVideo is { } held)
        {
            DetachRewardedVideo(held);
            held.Destroy();
        }
        rewardBasedVideo = null;
        isRewardVideoShown = true;
        lastRewardVideoRequestTimestamp = 0f;
    }

    /// <summary>
    /// Only records that the reward was earned; listeners hear of it when the ad closes. The amount
    /// and type go no further than the log.
    /// </summary>
    private static void HandleRewardBasedVideoRewarded(Reward reward)
    {
        isRewardVideoCompleted = true;
        Log.Debug("AdMobController::HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
    }

    private static void HandleRewardBasedVideoOpened()
    {
        isRewardVideoShown = true;
        Log.Debug("AdMobController::HandleRewardBasedVideoOpened");
    }

    /// <summary>
    /// Relies on the reward callback having run before the close; with the mark still false at this
    /// point, the listeners are told the video was incomplete.
    /// </summary>
    private static void HandleRewardBasedVideoClosed()
    {
        Log.Debug("AdMobController::HandleRewardBasedVideoClosed event received isRewardVideoCompleted=" + isRewardVideoCompleted);
        TellRewardOutcome(isRewardVideoCompleted);
        shouldLoadRewardedBasedVideoAdSignalReceived = true;
        Log.Debug("AdMobController::HandleRewardBasedVideoClosed, setting shouldLoadRewardedBasedVideoAdSignalReceived to true");
    }

    /// <summary>
    /// Reached from the ad's own event and, with a null error, from ShowRewardVideo. The ad is not
    /// destroyed here; the next request that goes through does that.
    /// </summary>
    private static void HandleRewardBasedVideoFailedToShow(AdError? error)
    {
        Log.Debug("AdMobController::HandleRewardBasedVideoFailedToShow event received with message: " + error);
        ForEachRewardListener(l => l.OnRewardVideoFailedToShow());
        shouldLoadRewardedBasedVideoAdSignalReceived = true;
        Log.Debug("AdMobController::HandleRewardBasedVideoFailedToShow, setting shouldLoadRewardedBasedVideoAdSignalReceived to true");
    }

    /// <summary>
    /// Shared by both rewarded formats. A listener gets its outcome first and then
    /// OnRewardVideoClosed, so with completed false it receives OnRewardVideoIncomplete followed by
    /// OnRewardVideoClosed. The outcome is passed by value, so a listener that triggers a change of
    /// the static marks does not alter what the next one is told.
    /// </summary>
    private static void TellRewardOutcome(bool completed)
    {
        ForEachRewardListener(l =>
        {
            if (completed)
            {
                l.OnRewardVideoCompleted();
            }
            else
            {
                l.OnRewardVideoIncomplete();
            }
            l.OnRewardVideoClosed();
        });
    }

    private static void HandleRewardBasedVideoImpressionRecorded() => Log.Debug("AdMobController::HandleRewardBasedVideoImpressionRecorded");

    private static void HandleRewardBasedVideoClicked() => Log.Debug("AdMobController::HandleRewardBasedVideoClicked");

    private static void HandleRewardBasedVideoPaid(AdValue value) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "AdMobController::HandleRewardBasedVideoPaid Rewarded ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));

    // ---- Rewarded interstitial ----

    public static void CreateRewardBasedInterstitial()
    {
        Log.Debug("AdMobController::CreateRewardBasedInterstitial ENABLE_REWARDED_INTERSTITIAL_ADS=" + ENABLE_REWARDED_INTERSTITIAL_ADS);
        if (ENABLE_REWARDED_INTERSTITIAL_ADS)
        {
            RequestRewardBasedInterstitial();
        }
    }

    private static void RequestRewardBasedInterstitial()
    {
        Log.Debug("AdMobController::RequestRewardBasedInterstitial ENABLE_REWARDED_INTERSTITIAL_ADS=" + ENABLE_REWARDED_INTERSTITIAL_ADS);
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS)
        {
            return;
        }
        Initialize();
        if (!isInitialized)
        {
            return;
        }
        // As with the rewarded video, the readiness call in this text removes an over-age ad. That
        // matters more here, because the check below keeps any unshown ad, even one that can no
        // longer be shown, so age is what frees the place.
        Log.Debug("AdMobController::RequestRewardBasedInterstitial ready=" + IsRewardInterstitialReady());
        var unit = UnitId(AdUnitSettings.AdMobAndroidRewardedInterstitialId, TestAdUnitIds.RewardedInterstitial);
        if (string.IsNullOrEmpty(unit))
        {
            return;
        }
        Log.Debug("AdMobController::RequestRewardBasedInterstitial STEP1 isRewardInterstitialAdShown=" + isRewardInterstitialAdShown);
        if (rewardInterstitialAd is not null && !isRewardInterstitialAdShown)
        {
            return;
        }
        if (IsRewardInterstitialReady())
        {
            return;
        }
        DisposeRewardInterstitial();
        Log.Debug("AdMobController::RequestRewardBasedInterstitial  ALL CHECKS PASS");
        CollectRewardAdListenersWhenNeeded();
        RewardedInterstitialAd.Load(unit, createAdRequest(), HandleRewardedInterstitialLoaded);
        // Written after the disposal above, which sets it to 0; left at 0, the new ad's age would
        // be counted from the start of game time.
        lastRewardInterstitialRequestTimestamp = GameTime;
    }

    /// <summary>
    /// A failure returns before any state is touched, which matters when two loads overlap: if the
    /// first delivers an ad and the second fails, the first ad stays held and unshown.
    /// </summary>
    private static void HandleRewardedInterstitialLoaded(RewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            Log.Info("AdMobController::RewardInterstitialAdLoadCallback rewarded interstitial ad failed to load an ad with error : " + error);
            return;
        }
        Log.Debug("AdMobController::RewardInterstitialAdLoadCallback Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
        // Loads are not marked in flight, so two may answer: the one replaced is destroyed, not left behind.
        if (rewardInterstitialAd is { } replaced && !ReferenceEquals(replaced, ad))
        {
            DetachRewardInterstitial(replaced);
            replaced.Destroy();
        }
        rewardInterstitialAd = ad;
        isRewardInterstitialAdCompleted = false;
        isRewardInterstitialAdShown = false;
        DetachRewardInterstitial(ad);
        ad.FullScreenContentFailed += HandleRewardInterstitialAdFullScreenContentFailed;
        ad.FullScreenContentOpened += HandleRewardInterstitialAdOpened;
        ad.ImpressionRecorded += HandleRewardInterstitialAdImpressionRecorded;
        ad.Clicked += HandleRewardInterstitialAdClicked;
        ad.Paid += HandleRewardInterstitialPaid;
        ad.FullScreenContentClosed += HandleRewardInterstitialAdClosed;
    }

    private static void DetachRewardInterstitial(RewardedInterstitialAd ad)
    {
        ad.FullScreenContentFailed -= HandleRewardInterstitialAdFullScreenContentFailed;
        ad.FullScreenContentOpened -= HandleRewardInterstitialAdOpened;
        ad.ImpressionRecorded -= HandleRewardInterstitialAdImpressionRecorded;
        ad.Clicked -= HandleRewardInterstitialAdClicked;
        ad.Paid -= HandleRewardInterstitialPaid;
        ad.FullScreenContentClosed -= HandleRewardInterstitialAdClosed;
    }

    /// <summary>
    /// The age test here does not ask CanShowAd first, unlike the other two formats, so an old ad
    /// is dropped even when it could no longer be shown.
    /// </summary>
    public static bool IsRewardInterstitialReady()
    {
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS)
        {
            return false;
        }
        if (rewardInterstitialAd is not null && TooOld(lastRewardInterstitialRequestTimestamp, HasRewardInterstitialExpired()))
        {
            DisposeRewardInterstitial();
            return false;
        }
        if (rewardInterstitialAd is { } held && !isRewardInterstitialAdShown)
        {
            Log.Debug("AdMobController::IsRewardInterstitialReady() isRewardInterstitialAdShown=" + isRewardInterstitialAdShown);
            return held.CanShowAd();
        }
        Log.Debug("AdMobController::IsRewardInterstitialReady() returning false");
        return false;
    }

    /// <summary>
    /// If no ad is ready, nothing is shown and, unlike ShowRewardVideo, no listener is told and no
    /// reload is signalled. A caller that needs an answer has to ask IsRewardInterstitialReady
    /// beforehand.
    /// </summary>
    public static void ShowRewardInterstitialAd()
    {
        Log.Debug("AdMobController::ShowRewardInterstitialAd ENABLE_REWARDED_INTERSTITIAL_ADS=" + ENABLE_REWARDED_INTERSTITIAL_ADS);
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS || !isInitialized)
        {
            return;
        }
        CollectRewardAdListenersWhenNeeded();
        if (IsRewardInterstitialReady())
        {
            isRewardInterstitialAdShown = true;
            rewardInterstitialAd!.Show(HandleRewardInterstitialRewarded);
        }
    }

    public static void DisposeRewardInterstitial()
    {
        Log.Debug("AdMobController::DisposeRewardInterstitial");
        if (!isInitialized)
        {
            return;
        }
        if (rewardInterstitialAd is { } held)
        {
            DetachRewardInterstitial(held);
            held.Destroy();
        }
        rewardInterstitialAd = null;
        isRewardInterstitialAdShown = true;
        lastRewardInterstitialRequestTimestamp = 0f;
        // Stamped here and not in the request method as for the other formats. The request
        // disposes immediately before it loads, so this also serves as the time of the new load.
        lastRewardInterstitialLoadTime = Time.UtcNow;
    }

    private static void HandleRewardInterstitialRewarded(Reward reward)
    {
        isRewardInterstitialAdCompleted = true;
        Log.Debug("AdMobController::UserEarnedRewardInterstitialCallback event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
    }

    private static void HandleRewardInterstitialAdOpened()
    {
        isRewardInterstitialAdShown = true;
        Log.Debug("AdMobController::HandleRewardInterstitialAdOpened()");
    }

    private static void HandleRewardInterstitialAdImpressionRecorded()
    {
        isRewardInterstitialAdShown = true;
        Log.Debug("AdMobController::HandleRewardInterstitialAdImpressionRecorded()");
    }

    /// <summary>
    /// Uses the same listener calls as the rewarded video, which carry no argument, so a listener
    /// cannot tell from them which format has ended.
    /// </summary>
    private static void HandleRewardInterstitialAdClosed()
    {
        Log.Debug("AdMobController::HandleRewardInterstitialAdClosed()");
        TellRewardOutcome(isRewardInterstitialAdCompleted);
        shouldLoadRewardInterstitialAdSignalReceived = true;
    }

    /// <summary>
    /// The ad stays held, but ShowRewardInterstitialAd has already marked it as shown, so the next
    /// request gets past its held-ad check and replaces it.
    /// </summary>
    private static void HandleRewardInterstitialAdFullScreenContentFailed(AdError error)
    {
        Log.Warning("AdMobController::HandleRewardInterstitialAdFullScreenContentFailed with error : " + error);
        ForEachRewardListener(l => l.OnRewardVideoFailedToShow());
        shouldLoadRewardInterstitialAdSignalReceived = true;
    }

    private static void HandleRewardInterstitialAdClicked() => Log.Debug("AdMobController::HandleRewardInterstitialAdClicked");

    private static void HandleRewardInterstitialPaid(AdValue value) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "AdMobController::HandleRewardInterstitialPaid  ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
}
