using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.First;

/// <summary>
/// The start-up screen, the first scene of every run: it has the player's saved progress loaded when it lives in the
/// game's own save files, makes sure a consent choice exists (the consent dialog opens when there is none), shows
/// both on one bar, stays up at least <see cref="minimumNumOfSecondsToShowThisScreen"/> and then loads the title.
/// </summary>
/// <remarks>
/// The bar has three shares: the wait (it fills over <see cref="maxWaitTimeInSeconds"/>), the saved progress and the
/// title's load. The consent wait has no limit of its own: every path of the consent dialog ends in the message
/// "OnGDPRChanged", the slowest after the dialog's own time-out. Unlike other screens it sets up no ads.
/// </remarks>
public class FirstScreenController : ScreenController
{
    public const string TitleSceneName = SceneNames.Title;

    public Slider? progressBar;

    /// <summary>The same progress as a fill from 0 to 1.</summary>
    public Image? progressImage;

    /// <summary>Frames still to wait once consent and saves are both ready.</summary>
    public int counter = 5;

    public bool awaitingGDPRChoice = true;

    /// <summary>A tracking-permission step this platform does not have; it never holds the start.</summary>
    public bool awaitingATTChoice = true;

    /// <summary>Saved progress is loaded, or need not be.</summary>
    public bool isSaveManagerReady;

    /// <summary>The saves' share of the bar earned so far, as a fraction of the whole bar.</summary>
    public float saveManagerLoadingPercent;

    /// <summary>Percent of the bar for the wait; more when the consent dialog opens.</summary>
    public float portionOfProgressBarForWaitTime = 25f;

    public int portionOfProgressBarForLoadingSaveManager = 35;

    /// <summary>Seconds of real time from the first frame before the title loads.</summary>
    public float minimumNumOfSecondsToShowThisScreen = 0.4f;

    public float maxWaitTimeInSeconds = GDPRDialogController.MAX_WAIT_TIME_FOR_CMP_IN_SECONDS;

    public float startTimeSeconds;

    public float previousTotalPercent = -1f;

    public SceneLoadOperation? async;

    public override void OnFirstFrame()
    {
        Log.Info("FirstScreenController::OnFirstFrame hasSwitchedToNonPrefs="
            + Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 0).ToString(CultureInfo.InvariantCulture));
        if (LevelManager.IsInPermanentDebugMode())
        {
            LevelManager.DEBUG_MODE = true;
        }
        startTimeSeconds = Time.RealtimeSinceStartup;
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }
        // The start is short work shown on a bar: it runs at the quick rate, and the title at the game's own.
        Time.TargetFrameRate = LevelManager.QUICKJOB_FRAME_RATE;
        if (SaveManager.Instance is not { } store)
        {
            isSaveManagerReady = true;
        }
        else if (!LevelManager.HasSwitchedToSaveManager() || store.isSaveManagerLoaded)
        {
            saveManagerLoadingPercent = portionOfProgressBarForLoadingSaveManager / 100f;
            isSaveManagerReady = true;
        }
        else
        {
            SubscribeEvents();
            store.LoadIfUsingSaveManager(asCoroutine: true, forceReload: true);
        }
        // The engine reports no usage, device or performance figures of its own: there is nothing to switch off.
        awaitingGDPRChoice = true;
        awaitingATTChoice = false;
        StartRoutine(CheckGDPR(), nameof(CheckGDPR));
    }

    public override void OnEveryFrame()
    {
        UpdateProgressBar();
        awaitingATTChoice = false;
        if (awaitingGDPRChoice || !isSaveManagerReady)
        {
            return;
        }
        counter--;
        if (counter == 0)
        {
            Log.Info("FirstScreenController starting LoadNextScene");
            StartRoutine(LoadNextScene(), nameof(LoadNextScene));
        }
    }

    public override void OnDestroyed()
    {
        UnsubscribeEvents();
        Time.TargetFrameRate = LevelManager.FRAME_RATE;
    }

    /// <summary>Ends the consent wait; the ads are not rebuilt here, since this screen set none up.</summary>
    public override void OnGDPRChanged(string choice)
    {
        Log.Info("FirstSCreenController::OnGDPRChanged choice=" + choice);
        awaitingGDPRChoice = false;
    }

    public IEnumerator CheckGDPR()
    {
        awaitingGDPRChoice = !GDPRDialogController.CheckIfPlayerHasMadeChoice();
        Log.Info("FirstScreenController::CheckGDPR awaitingGDPRChoice=" + awaitingGDPRChoice);
        if (awaitingGDPRChoice)
        {
            portionOfProgressBarForWaitTime = 40f;
            GDPRDialogController.CreateInstance(alwaysShow: true, showFromOption: false);
        }
        yield break;
    }

    public IEnumerator LoadNextScene()
    {
        var elapsed = Time.RealtimeSinceStartup - startTimeSeconds;
        if (elapsed < minimumNumOfSecondsToShowThisScreen)
        {
            yield return new WaitForSecondsRealtime(minimumNumOfSecondsToShowThisScreen - elapsed);
        }
        GDPRDialogController.StaticInitiateSelfDestruct();
        async = SceneManager.LoadSceneAsync(TitleSceneName);
        yield return async;
    }

    public void SubscribeEvents()
    {
        if (SaveManager.Instance is not { } store || isSaveManagerReady)
        {
            return;
        }
        store.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
        store.saveManagerLoadingErrorEvent += OnSaveManagerLoadingErrorEvent;
        store.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
        store.saveManagerLoadedEvent += OnSaveManagerLoadedEvent;
        store.saveManagerLoadingProgressEvent -= OnSaveManagerLoadingProgressEvent;
        store.saveManagerLoadingProgressEvent += OnSaveManagerLoadingProgressEvent;
        store.saveManagerSavedEvent -= OnSaveManagerSavedEvent;
        store.saveManagerSavedEvent += OnSaveManagerSavedEvent;
        store.saveManagerSavingErrorEvent -= OnSaveManagerSavingErrorEvent;
        store.saveManagerSavingErrorEvent += OnSaveManagerSavingErrorEvent;
    }

    public void UnsubscribeEvents()
    {
        if (SaveManager.Instance is not { } store)
        {
            return;
        }
        store.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
        store.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
        store.saveManagerLoadingProgressEvent -= OnSaveManagerLoadingProgressEvent;
        store.saveManagerSavedEvent -= OnSaveManagerSavedEvent;
        store.saveManagerSavingErrorEvent -= OnSaveManagerSavingErrorEvent;
    }

    public void OnSaveManagerLoadingProgressEvent(SaveManager saveManager, float fraction)
    {
        // A load that falls back to the backup starts its count again; the bar does not go back with it.
        saveManagerLoadingPercent = Math.Max(saveManagerLoadingPercent, portionOfProgressBarForLoadingSaveManager * fraction / 100f);
        if (LevelManager.DEBUG_MODE && progressBar is not null)
        {
            Log.Info("FirstScreenController::OnSaveManagerLoadingProgressEvent fraction=" + fraction.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void OnSaveManagerLoadedEvent(SaveManager saveManager, string message)
    {
        Log.Info("FirstScreenController::OnSaveManagerLoadedEvent");
        DebugToast("FirstScreenController::OnSaveManagerLoadedEvent() " + message);
        if (saveManager.needToSaveAfterLoad)
        {
            // Stays subscribed: the saved or saving-error event ends the subscription.
            saveManager.SaveAfterLoad();
        }
        else
        {
            UnsubscribeEvents();
        }
        isSaveManagerReady = true;
    }

    public override void OnSaveManagerLoadingErrorEvent(SaveManager saveManager, string message)
    {
        isSaveManagerReady = true;
        DebugToast("FirstScreenController::OnSaveManagerLoadingErrorEvent()");
        UnsubscribeEvents();
    }

    public void OnSaveManagerSavedEvent(SaveManager saveManager, string message)
    {
        DebugToast("FirstScreenController::OnSaveManagerSavedEvent() " + message);
        isSaveManagerReady = true;
        UnsubscribeEvents();
    }

    public void OnSaveManagerSavingErrorEvent(SaveManager saveManager, string message)
    {
        DebugToast("FirstScreenController::OnSaveManagerSavingErrorEvent() " + message);
        isSaveManagerReady = true;
        UnsubscribeEvents();
    }

    /// <summary>The three shares summed onto the bar; it is written only when the total changed, and never shows less than a tenth.</summary>
    private void UpdateProgressBar()
    {
        var wait = portionOfProgressBarForWaitTime;
        var save = portionOfProgressBarForLoadingSaveManager;
        var t = Time.RealtimeSinceStartup - startTimeSeconds;
        var waitShare = Math.Min(wait / 100f, t / maxWaitTimeInSeconds * wait / 100f);
        var loadShare = 0f;
        if (async is not null)
        {
            loadShare = (100f - wait - save) / 100f * async.Progress;
            if (async.Progress >= 0.9f)
            {
                loadShare = (100f - wait - save) / 100f;
                waitShare = wait / 100f;
            }
        }
        var total = Math.Min(1f, waitShare + loadShare + saveManagerLoadingPercent);
        if (total == previousTotalPercent)
        {
            return;
        }
        progressBar?.Value = total * 100f + 10f;
        progressImage?.FillAmount = total + 0.1f;
        previousTotalPercent = total;
    }

    private static void DebugToast(string message)
    {
        if (LevelManager.DEBUG_MODE)
        {
            Toast.ShowToastMessage(message, 1.5f);
        }
    }
}
