/*
 * Runs what all screens have in common, from start-up through pause and resume to quitting.
 * OnCreated measures the safe area, then OnFirstFrame starts the music, the ads and the banner.
 * Values that must outlive one screen sit in SessionState and are reached through static ref
 * properties, so each screen reads and writes the same ad timings, banner flags and board count.
 * OnAppPaused joins two calls: the pause half records the time and the banner state, and the
 * resume half uses them to choose between an app-open ad, a delayed banner and an immediate one.
 * The board count is filled by a coroutine that must have run before the backup prompt can be
 * offered.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The base of every screen, on the scene object named "ScreenController" so that the scene's buttons report
/// to it: first-scene start-up, the progress facade, safe-area edges, the screen's music, pause, resume, focus
/// and quit, the volume messages, the backup prompt rule, counting completed boards, the store-conversion
/// dialog, a simple pause through the time scale, and the ad operations every screen shares.
/// </summary>
public partial class ScreenController : SectionController
{
    /// <summary>
    /// True until the first OnCreated of the session clears it. Like the properties below, it hands
    /// out a reference into the session's state, so assigning to it changes the value for all
    /// screens.
    /// </summary>
    public static ref bool isFirstScene => ref S.isFirstScene;
    /// <summary>When the first screen was created; unset before.</summary>
    public static ref DateTime? startupTime => ref S.startupTime;
    public static ref double MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN => ref S.MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN;
    public static ref double MIN_SECONDS_BETWEEN_APP_OPEN_ADS => ref S.MIN_SECONDS_BETWEEN_APP_OPEN_ADS;
    public static ref int afterPauseCountdownBeforeShowingAppOpenAd => ref S.afterPauseCountdownBeforeShowingAppOpenAd;
    public static ref bool showBannertAdAfterLostFocusDelayInvoked => ref S.showBannertAdAfterLostFocusDelayInvoked;
    public static ref float pauseStartTimeInSeconds => ref S.pauseStartTimeInSeconds;
    /// <summary>
    /// Tells a pause that comes with an interstitial on show from one where the player left the
    /// app: the first skips the splash screen, and its resume schedules no app-open ad.
    /// </summary>
    public static ref bool wasShowingInterstitialBeforeLostFocus => ref S.wasShowingInterstitialBeforeLostFocus;
    public static ref float durationBeforeCanShowInterstitialInSeconds => ref S.durationBeforeCanShowInterstitialInSeconds;
    public static ref float delayPerInterstitialInSeconds => ref S.delayPerInterstitialInSeconds;
    public static ref float lastInterstitialDisplayTimeInSeconds => ref S.lastInterstitialDisplayTimeInSeconds;
    public static ref float lastBannerAdDisplayTimeInSeconds => ref S.lastBannerAdDisplayTimeInSeconds;
    public static ref float lastInterstitialLoadRequestTimeInSeconds => ref S.lastInterstitialLoadRequestTimeInSeconds;
    public static ref SettingStoreUpdateDialog? settingStoreUpdateDialog => ref S.settingStoreUpdateDialog;
    public static ref bool bannerAdWasOnBeforeAppOpen => ref S.bannerAdWasOnBeforeAppOpen;
    /// <summary>
    /// Carries the banner's state from pause to resume. The pause half writes it after hiding the
    /// banner, and the resume half brings the banner back only when it is true.
    /// </summary>
    public static ref bool bannerAdWasOn => ref S.bannerAdWasOn;
    /// <summary>
    /// While this is true, a resume does not schedule another app-open ad.
    /// </summary>
    public static ref bool wasShowingAppOpen => ref S.wasShowingAppOpen;
    public static ref bool isInAppBrowserOpen => ref S.isInAppBrowserOpen;
    /// <summary>
    /// Is -1 until a count has started and grows from 0 while one runs, so a reader in the middle
    /// of a count sees a partial number.
    /// </summary>
    public static ref int numOfBoardsCompletedValue => ref S.numOfBoardsCompletedValue;

    /// <summary>Set by the screens' first frames; nothing reads it.</summary>
    public static ref bool isInterstitialDelayRetrievedFromServer => ref S.isInterstitialDelayRetrievedFromServer;

    public AudioClip? musicAudioClip;
    public AudioClip[] musicAudioClips = [];
    /// <summary>
    /// World points of the lower and upper safe-area edges, set in OnCreated. Both stay at zero
    /// when the scene has no main camera.
    /// </summary>
    public Vector3 bottomPosition;
    public Vector3 topPosition;
    public bool isPaused;
    /// <summary>
    /// The scale that Pause(false) returns to: 1 until OnFirstFrame replaces it with the one then
    /// in force.
    /// </summary>
    public float mOriginalTimeScale = 1f;
    public string promoURL = "";
    public bool shouldShowSignupPopUp;
    public bool isSignupPopUpOpen;
    public float originalGUIWidth = 500f;
    public float originalGUIHeight = 300f;
    public Vector3 guiScaleVector;
    /// <summary>
    /// Off by default, and OnAppPaused then returns at once, so a screen that leaves it off gets
    /// neither the save on pause nor the ad handling on resume.
    /// </summary>
    public bool shouldHandlePause;
    public string interstitialWaitOverlayMessage = "";
    public string interstitialWaitOverlayWaitMessage = "Please wait";

    // The save manager whose loading events this screen listens to.
    private SaveManager? _listenedSaves;

    /// <summary>
    /// Raised once at the end of a count with the total, even when there are no levels; the event
    /// below carries whole percentages while the count runs.
    /// </summary>
    public event ScreenControllerEvent? numOfBoardsCompletedCountedEvent;
    public event ScreenControllerEvent? countingNumOfBoardsCompletedProgressEvent;

    public override void OnCreated()
    {
        interstitialWaitOverlayMessage = "";
        interstitialWaitOverlayWaitMessage = "Please wait";
        // The flag belongs to the session, not to this screen, so a value left by the previous
        // screen has to be cleared here.
        isInAppBrowserOpen = false;
        if (isFirstScene)
        {
            // Cleared first, so later screens skip this block and startupTime keeps the moment of
            // the first one.
            isFirstScene = false;
            startupTime = Time.UtcNow;
            LoadSplashScreen();
        }
        LevelManager.Initialize();
        if (Camera.Main is { } camera)
        {
            var safe = Screen.SafeArea;
            bottomPosition = camera.ScreenToWorldPoint(new Vector3(0f, safe.YMin, 0f));
            topPosition = camera.ScreenToWorldPoint(new Vector3(safe.XMin, safe.YMax, 0f));
        }
    }

    public override void OnFirstFrame()
    {
        mOriginalTimeScale = Time.TimeScale;
        isInterstitialDelayRetrievedFromServer = true;
        if (MusicManager.mInstance is { } music)
        {
            Log.Debug("ScreenController::OnFirstFrame music " + music.GetPlayingAudioClip()?.Name);
            // Compares by reference, so a clip already playing goes on without a restart when the
            // next screen names the same one. A screen with no clip leaves the current music
            // alone.
            if (musicAudioClip is not null && !ReferenceEquals(musicAudioClip, music.GetPlayingAudioClip()))
            {
                music.SwapMusic(musicAudioClip);
                music.TurnOn(MusicManager.mIsOn, false);
            }
        }
        SetupAds();
        // An interstitial may still be open when a screen starts; the banner is then not requested
        // here.
        if (!IsInterstitialOpen())
        {
            ShowBannerAd(true);
        }
    }

    public virtual void OnSaveManagerLoadedEvent(SaveManager saveManager, string message)
    {
        if (LevelManager.DEBUG_MODE)
        {
            Toast.ShowToastMessage("ScreenController::OnSaveManagerLoadedEvent() on " + SceneManager.ActiveSceneName + " " + message, 1.5f);
        }
    }

    public virtual void OnSaveManagerLoadingErrorEvent(SaveManager saveManager, string message)
    {
        if (LevelManager.DEBUG_MODE)
        {
            Toast.ShowToastMessage("ScreenController::OnSaveManagerLoadingErrorEvent() on " + SceneManager.ActiveSceneName, 1.5f);
        }
    }

    /// <summary>This screen's loaded and loading-error handlers are subscribed to a save manager's events.</summary>
    public bool IsListeningToSaves => _listenedSaves is not null;

    /// <summary>
    /// Loads <paramref name="saves"/> at once with this screen's loaded and loading-error handlers subscribed; they
    /// stay until <see cref="StopListeningToSaves"/>. A load that cannot start is logged and the screen goes on with
    /// what the store holds.
    /// </summary>
    protected void LoadSavesListening(SaveManager saves)
    {
        ArgumentNullException.ThrowIfNull(saves);
        // Drops any earlier subscription first, so a second call cannot leave the handlers
        // attached twice or tied to an old manager.
        StopListeningToSaves();
        _listenedSaves = saves;
        // Subscribed before the load starts, so events raised during the load already reach this
        // screen.
        saves.saveManagerLoadingErrorEvent += OnSaveManagerLoadingErrorEvent;
        saves.saveManagerLoadedEvent += OnSaveManagerLoadedEvent;
        try
        {
            saves.LoadIfUsingSaveManager(false, false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Only these three kinds of exception end here. Any other passes to the caller, with
            // the handlers still subscribed.
            Log.Error(e.Message, this);
        }
    }

    /// <summary>Removes the handlers <see cref="LoadSavesListening"/> subscribed, if it did.</summary>
    protected void StopListeningToSaves()
    {
        // Works on the remembered manager, so the handlers leave the same object they were added
        // to. Without a subscription it does nothing, so it may be called repeatedly.
        if (_listenedSaves is { } saves)
        {
            saves.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
            saves.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
            _listenedSaves = null;
        }
    }

    public virtual void OnBrowserClosed()
    {
    }

    /// <summary>Hides the banner and opens the privacy policy.</summary>
    public void OpenPrivacyPolicy()
    {
        HideBannerAd();
        PolicyLink.OpenLink();
    }

    public override void OnAppPaused(bool paused)
    {
        if (!shouldHandlePause)
        {
            return;
        }
        if (paused)
        {
            // Saved without a coroutine, because a coroutine needs further frames and a paused app
            // may not get them.
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
            pauseStartTimeInSeconds = Time.RealtimeSinceStartup;
            CancelInvoke(nameof(ShowAppOpenAd));
            CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
            if (wasShowingInterstitialBeforeLostFocus)
            {
                // The flag is put back after HideBannerAd, so the resume sees the value from
                // before the pause whatever that call does to it.
                var wasOn = bannerAdWasOn;
                HideBannerAd();
                bannerAdWasOn = wasOn;
                return;
            }
            ShowSplashScreen();
            // Read before the banner is hidden, since the resume needs to know whether the banner
            // was wanted, not that it is hidden now.
            var setVisible = AdMobController.isBannerSetToVisibleByApp;
            HideBannerAd();
            bannerAdWasOn = setVisible;
            return;
        }
        var pauseDuration = Time.RealtimeSinceStartup - pauseStartTimeInSeconds;
        // Past two hours away the ads are thrown away: a pause at 100 s and a resume at 7400 s
        // give 7300 s and dispose them, while exactly 7200 s does not.
        if (pauseDuration > 7200f)
        {
            Log.Debug("OnAppPause pauseDurationInSeconds=" + pauseDuration.ToString(CultureInfo.InvariantCulture) + " so disposing all ads");
            DisposeAllAds();
        }
        HideInterstitialWaitOverlay();
        // Clears what was scheduled earlier, so only the calls chosen below will run. A
        // HideSplashScreen left from a previous resume, for example, would cut the new splash
        // short.
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(HideSplashScreen));
        HideInterstitialWaitOverlay();
        // Both conditions must hold: an absence of 29 seconds never leads to an app-open ad, one
        // of 30 can.
        var canShowAppOpen = CanShowAppOpenAd() && pauseDuration >= 30f;
        Log.Debug("OnAppPause canShowAppOpenAd=" + canShowAppOpen);
        if (canShowAppOpen)
        {
            // Also stamps the interstitial clock, although it is an app-open ad that may follow.
            lastInterstitialDisplayTimeInSeconds = Time.RealtimeSinceStartup;
            ShowSplashScreen();
            // The splash stays for 2 seconds, longer than the 0.5 or 1 second before ShowAppOpenAd
            // runs, so it covers that wait. It is hidden even if no ad was scheduled below.
            Invoke(nameof(HideSplashScreen), 2f);
        }
        else
        {
            if (!wasShowingInterstitialBeforeLostFocus)
            {
                AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
            }
            MusicManager.mInstance?.ReenableMusicAfterPause();
            HideSplashScreen();
        }
        // With the banner on before the pause there are three ways back: after an interstitial it
        // returns in 3.1 seconds, before an app-open ad it is left hidden and noted in
        // bannerAdWasOnBeforeAppOpen, and otherwise it returns at once.
        if (bannerAdWasOn)
        {
            // The pending call and its flag are reset together, so the flag is true only if the
            // call is scheduled again below.
            CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
            showBannertAdAfterLostFocusDelayInvoked = false;
            if (wasShowingInterstitialBeforeLostFocus)
            {
                // Cleared once handled, so the next pause is not taken for one caused by an
                // interstitial.
                wasShowingInterstitialBeforeLostFocus = false;
                Invoke(nameof(ShowBannertAdAfterLostFocusDelay), 3.1f);
                showBannertAdAfterLostFocusDelayInvoked = true;
            }
            else if (canShowAppOpen && !wasShowingAppOpen)
            {
                bannerAdWasOnBeforeAppOpen = true;
                afterPauseCountdownBeforeShowingAppOpenAd = 2;
                Invoke(nameof(ShowAppOpenAd), 1.0f);
            }
            else
            {
                ShowBannerAd(true);
            }
        }
        else if (!wasShowingInterstitialBeforeLostFocus && canShowAppOpen && !wasShowingAppOpen)
        {
            // There was no banner to bring back, so the ad needs only the shorter delay and the
            // flag says so.
            bannerAdWasOnBeforeAppOpen = false;
            Invoke(nameof(ShowAppOpenAd), 0.5f);
        }
    }

    public override void OnAppFocusChanged(bool focusStatus)
    {
        // Acts only on gaining focus, and regardless of shouldHandlePause. When an app-open ad
        // could be shown, the music is left as it is.
        if (focusStatus && !CanShowAppOpenAd() && MusicManager.mInstance is { } music)
        {
            music.ReenableMusicAfterPause();
        }
    }

    public virtual void CountNumOfBoardsCompletedCoroutineCompleted()
    {
    }

    /// <summary>The app is ending: the last changes are saved at once. Ending is the host's business, so nothing asks for it again.</summary>
    public override void OnAppQuitting()
    {
        Log.Debug("ScreenController::OnAppQuitting " + Name);
        // Unlike the save on pause, this one does not depend on shouldHandlePause. It avoids a
        // coroutine because no later frame can be counted on.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        Log.Debug("ScreenController::OnAppQuitting " + Name + " DONE");
    }

    public void Pause(bool shouldPause)
    {
        Log.Debug("ScreenController shouldPause=" + shouldPause);
        isPaused = shouldPause;
        // Unpausing restores the scale taken at the first frame, not the one in force just before
        // the pause. Pausing twice therefore does no harm, but a scale changed in between is lost.
        Time.TimeScale = shouldPause ? 0f : mOriginalTimeScale;
    }

    public bool IsPaused() => isPaused;

    /// <summary>Receiver of the sound slider's message: a boxed float from 0 to 100.</summary>
    public void OnSoundVolumeChanged(object value)
    {
        // A slider value of 75 becomes 0.75. Null converts to 0 and so mutes the sound, a value
        // that is not numeric throws, and nothing clamps numbers outside 0 to 100.
        var volume = Convert.ToSingle(value, CultureInfo.InvariantCulture) / 100f;
        SoundFxManager.mInstance?.SetGlobalVolume(volume);
        LevelManager.SetFloat(SaveManager.KEY_SOUND_VOLUME, volume);
        Log.Debug("globalSoundVolume=" + volume.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Converts as OnSoundVolumeChanged does. The volume is stored even when there is no music
    /// manager to apply it to.
    /// </summary>
    public void OnMusicVolumeChanged(object value)
    {
        var volume = Convert.ToSingle(value, CultureInfo.InvariantCulture) / 100f;
        LevelManager.SetFloat(SaveManager.KEY_MUSIC_VOLUME, volume);
        Log.Debug("globalMusicVolume=" + volume.ToString(CultureInfo.InvariantCulture));
        MusicManager.mInstance?.SetGlobalVolume(volume, true);
    }

    public void GetSoundVolumesFromPreference()
    {
        if (MusicManager.mInstance is { } music)
        {
            // Passes 0.5 as the fallback for a volume that was never stored, and sets the field
            // directly instead of going through SetGlobalVolume.
            music.globalVolume = LevelManager.GetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.5f);
        }
    }

    public bool ShouldCheckWhetherToPromptToBackup()
    {
        var days = LevelManager.GetNumOfDaysAfterBackupPrompt();
        // A date no form reads (another culture's) would hold the prompt back for good: it counts as long past,
        // and the prompt stores the date again in the invariant form.
        if (days < 0 && LevelManager.GetString(SaveManager.KEY_BACKUP_PROMPT_DATE, false) is { Length: > 0 } stored && LevelManager.ParseStoredDate(stored) is null)
        {
            days = int.MaxValue;
        }
        var backedUp = LevelManager.GetInt(SaveManager.KEY_HAS_BACKED_UP, 0);
        Log.Debug("daysSinceLastBackupPrompt=" + days + " LevelManager.GetInt(SaveManager.KEY_HAS_BACKED_UP, 0) =" + backedUp);
        // Day 31 is the first that qualifies. A negative day count with no stored date stays
        // negative and gives no prompt, and a backed-up mark of 1 rules the prompt out.
        var result = days > 30 && CurrentGameSettings.promptToBackup && backedUp != 1;
        Log.Debug(result ? "ShouldCheckWhetherToPromptToBackup returning true" : "ShouldCheckWhetherToPromptToBackup returning false");
        return result;
    }

    /// <summary>
    /// The initial -1 keeps this false until boards have been counted. The test above 0 matters
    /// when promptToBackupWhen is 0 or less, where the second comparison alone would let a player
    /// with no wins through.
    /// </summary>
    public bool ShouldPromptToBackup() =>
        ShouldCheckWhetherToPromptToBackup() && numOfBoardsCompletedValue > 0 && numOfBoardsCompletedValue >= CurrentGameSettings.promptToBackupWhen;

    /// <summary>Counts the levels with at least one win, 150 a frame, reporting progress and then the count.</summary>
    public IEnumerator CountNumOfBoardsCompletedCoroutine()
    {
        var levels = LevelManager.numberOfLevels;
        Log.Debug("ScreenController::CountNumOfBoardsCompletedCoroutine() LevelManager.numberOfLevels=" + levels);
        // Starts again from 0, so a repeated count replaces the old total instead of adding to it.
        numOfBoardsCompletedValue = 0;
        for (var level = 1; level <= levels; level++)
        {
            if (level % 150 == 0)
            {
                // With 1000 levels, level 150 reports 15 and level 900 reports 90, the last
                // report; 100 appears only when the number of levels is a multiple of 150. Below
                // 150 levels there is no report and no waiting frame.
                var percent = (int)Math.Floor(level * 100.0 / levels);
                Log.Debug("ScreenController::CountNumOfBoardsCompletedCoroutine() percent=" + percent);
                countingNumOfBoardsCompletedProgressEvent?.Invoke(this, percent);
                yield return WaitForEndOfFrame.Instance;
            }
            // The key is built with the invariant culture, as in "level12wins", so it reads the
            // same under any device language.
            if (LevelManager.GetInt("level" + level.ToString(CultureInfo.InvariantCulture) + "wins") > 0)
            {
                numOfBoardsCompletedValue++;
            }
        }
        Log.Debug("ScreenController::CountNumOfBoardsCompletedCoroutine() numOfBoardsCompletedValue=" + numOfBoardsCompletedValue);
        numOfBoardsCompletedCountedEvent?.Invoke(this, numOfBoardsCompletedValue);
    }

    /// <summary>A fresh store-conversion dialog at its introduction, with no subscriber; none when it cannot be made.</summary>
    public SettingStoreUpdateDialog? OnShowSaveDataUpdateRequired()
    {
        Log.Debug("ScreenController::OnShowSaveDataUpdateRequired");
        if (IsAlive(SettingStoreUpdateDialog.Instance))
        {
            SettingStoreUpdateDialog.Instance!.DestroySelf();
        }
        SettingStoreUpdateDialog.Instance = null;
        settingStoreUpdateDialog = null;
        // Catches dialogs that Instance did not point to, inactive ones included. The check inside
        // skips any already destroyed, such as the one handled above.
        foreach (var stale in SceneObject.FindObjectsOfType<SettingStoreUpdateDialog>(includeInactive: true))
        {
            if (!stale.IsDestroyed)
            {
                stale.DestroySelf();
            }
        }
        // A dialog found in the scene was destroyed just now: it is never the one shown.
        SettingStoreUpdateDialog.Instance = null;
        settingStoreUpdateDialog = UiTemplates.Create<SettingStoreUpdateDialog>(SettingStoreUpdateDialog.RESOURCE_NAME);
        if (settingStoreUpdateDialog is null)
        {
            return null;
        }
        // Subscriptions are cleared before the dialog is shown and returned, so callers must
        // attach their handlers to the returned dialog afterwards.
        settingStoreUpdateDialog.ResetSubscriptions();
        settingStoreUpdateDialog.ShowNow();
        return settingStoreUpdateDialog;
    }

    /// <summary>
    /// Replaces only the dialog this class holds, without the scene-wide search or the subscription
    /// reset of OnShowSaveDataUpdateRequired. If none can be created, the held reference becomes
    /// null.
    /// </summary>
    public void LoadUpdatingScreen()
    {
        if (IsAlive(settingStoreUpdateDialog))
        {
            settingStoreUpdateDialog!.DestroySelf();
        }
        settingStoreUpdateDialog = UiTemplates.Create<SettingStoreUpdateDialog>(SettingStoreUpdateDialog.RESOURCE_NAME);
        settingStoreUpdateDialog?.ShowNow();
    }

    public void OnSaveAsSettingStoreError() => Log.Error("ScreenController named " + Name + " received OnSaveAsSettingStoreError");

    public void CheckForSpecialKeys()
    {
    }

    /// <summary>
    /// Looked up on each access, so the static properties follow the current session. A ref local
    /// kept across a change of session would still point into the old state.
    /// </summary>
    private static SessionState S => GameSession.Current.ScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public bool isFirstScene = true;
        public DateTime? startupTime;
        public double MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN = 120.0;
        public double MIN_SECONDS_BETWEEN_APP_OPEN_ADS = 120.0;
        public int afterPauseCountdownBeforeShowingAppOpenAd;
        public bool showBannertAdAfterLostFocusDelayInvoked;
        /// <summary>
        /// Starts at 0, so a resume with no recorded pause is measured from clock zero.
        /// </summary>
        public float pauseStartTimeInSeconds;
        public bool wasShowingInterstitialBeforeLostFocus;
        public float durationBeforeCanShowInterstitialInSeconds = 165f;
        public float delayPerInterstitialInSeconds = 180f;
        public float lastInterstitialDisplayTimeInSeconds;
        public float lastBannerAdDisplayTimeInSeconds;
        public float lastInterstitialLoadRequestTimeInSeconds;
        public SettingStoreUpdateDialog? settingStoreUpdateDialog;
        public bool bannerAdWasOnBeforeAppOpen;
        public bool bannerAdWasOn;
        public bool wasShowingAppOpen;
        public bool isInAppBrowserOpen;
        /// <summary>
        /// Means not counted yet, which differs from 0, a finished count without wins.
        /// </summary>
        public int numOfBoardsCompletedValue = -1;
        public bool isInterstitialDelayRetrievedFromServer;
    }
}
