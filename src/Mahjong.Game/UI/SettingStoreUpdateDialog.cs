/*
 * Runs the store conversion, its revert and the debug runs from one dialog, by switching sections
 * on and off and listening to a SettingStoreUpdater. A run first detaches from the previous
 * updater, then hands over the text fields, subscribes its handlers and starts the work; the
 * updater's events come back to the private handlers, which pass them on through the dialog's own
 * events. Only a completed conversion sets the save-store switch, and only a confirmed revert
 * clears it. Closing hides the dialog and destroys it shortly after, which also drops its
 * subscribers.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The player's door to the store conversion: an introduction with an update button, progress, success or
/// error; a revert with its question and notice; and debug runs of the updater. The switch to the save store
/// is thrown here, once the updater has announced a conversion that reached the disk.
/// </summary>
public class SettingStoreUpdateDialog : ConfirmDialog
{
    public const string RESOURCE_NAME = "SettingStoreUpdateDialog";
    /// <summary>
    /// The name handed to Invoke and CancelInvoke; nameof keeps it in step if the method is
    /// renamed.
    /// </summary>
    public const string DESTROY_SELF = nameof(DestroySelf);

    /// <summary>
    /// Returned by reference, so an assignment here writes straight into the current session's
    /// state.
    /// </summary>
    public static ref SettingStoreUpdateDialog? Instance => ref S.Instance;

    public SceneObject? updateSection;
    public SceneObject? exportSection;
    public Text? exportProcessingMessageText;
    public Text? exportProcessingStepText;
    public Text? exportProcessingHeaderText;
    public SceneObject? updateButton;
    public SceneObject? introSection;
    public SceneObject? processingSection;
    public SceneObject? successSection;
    public SceneObject? errorSection;
    public SceneObject? revertSection;
    public SceneObject? revertIntroSection;
    public SceneObject? revertCompleteSection;
    public Text? updateErrorText;
    public SceneObject? introText;
    public Text? processingMessageText;
    public Text? processingStepText;
    public SceneObject? closeOnCompleteButton;
    public SceneObject? closeButtonOnTopRight;
    /// <summary>
    /// The updater of the latest run. It can be destroyed before the dialog, hence the IsAlive test
    /// before each later use.
    /// </summary>
    public SettingStoreUpdater? settingStoreUpdater;
    /// <summary>
    /// True from the start of a conversion until it completes, fails or is interrupted by a pause;
    /// OnStartButtonClicked ignores clicks meanwhile.
    /// </summary>
    public bool isConvertingToSaveManager;

    public event SettingStoreUpdateDialogEvent? updateCompleteEvent;
    public event SettingStoreUpdateDialogEvent? updateFailedEvent;
    public event SettingStoreUpdateDialogEvent? closeButtonClickedAfterUpdateCompleteEvent;
    public event SettingStoreUpdateDialogEvent? revertCompleteEvent;
    public event SettingStoreUpdateDialogEvent? revertCompletePostScreenOkButtonEvent;
    public event SettingStoreUpdateDialogEvent? copySaveManagerToSettingStoreCompleteEvent;
    public event SettingStoreUpdateDialogEvent? writeTestDataCompleteEvent;
    public event SettingStoreUpdateDialogEvent? exportXMLCompleteEvent;

    public override void OnFirstFrame() => Log.Debug("SettingStoreUpdateDialog::OnFirstFrame");

    public override void OnCreated()
    {
        Instance = this;
        SetSections(update: false, export: false, intro: true, processing: false, success: false, error: false,
            revert: false, revertIntro: false, revertComplete: false);
        base.OnCreated();
    }

    public override void OnDestroyed()
    {
        // A newer dialog may already have taken the place; clearing it without this test would
        // lose that one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
        ResetSubscriptions();
        DetachFromUpdater();
        base.OnDestroyed();
    }

    /// <summary>
    /// Acts only on the way out and only while the processing section is on; a missing section
    /// counts as no run. PrepareDebugRun turns on the same section, so debug runs take this path
    /// too.
    /// </summary>
    public override void OnAppPaused(bool paused)
    {
        // A conversion cannot survive the app leaving the screen; the player starts it again on return.
        if (!paused || processingSection is not { ActiveSelf: true })
        {
            return;
        }
        Log.Info("SettingStoreUpdateDialog::OnAppPaused() the conversion is interrupted", this);
        if (IsAlive(settingStoreUpdater))
        {
            settingStoreUpdater!.OnUpdateInterrupted();
        }
        // Without this the start button would go on ignoring clicks after the player returns.
        isConvertingToSaveManager = false;
        ShowNow();
    }

    /// <summary>
    /// Brings back the introduction with its update and close buttons. The revert sections are not
    /// passed to SetSections, so they keep their present state.
    /// </summary>
    public void ShowNow()
    {
        SetSections(update: true, export: false, intro: true, processing: false, success: false, error: false);
        SetShown(updateButton, true);
        SetShown(closeButtonOnTopRight, true);
        Show();
    }

    public void HideNow()
    {
        Hide();
        // Cancelling first leaves one pending call however often the close button is clicked; each
        // click restarts the 0.75 s, which leaves time for the hiding to be seen.
        CancelInvoke(DESTROY_SELF);
        Invoke(DESTROY_SELF, 0.75f);
    }

    public void DestroySelf()
    {
        // A direct call may come while HideNow's delayed one is still pending, and that one must
        // not run a second time.
        CancelInvoke(DESTROY_SELF);
        ResetSubscriptions();
        Hide();
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        // Cleared here as well as in OnDestroyed, so a caller that looks straight after this sees
        // no dialog.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Assigning null drops all handlers at once, which C# allows only inside the declaring class.
    /// A new event has to be added both here and in HasSubscribers.
    /// </summary>
    public void ResetSubscriptions()
    {
        updateCompleteEvent = null;
        updateFailedEvent = null;
        closeButtonClickedAfterUpdateCompleteEvent = null;
        revertCompleteEvent = null;
        revertCompletePostScreenOkButtonEvent = null;
        copySaveManagerToSettingStoreCompleteEvent = null;
        writeTestDataCompleteEvent = null;
        exportXMLCompleteEvent = null;
    }

    /// <summary>Whether any event has a subscriber.</summary>
    public bool HasSubscribers() =>
        updateCompleteEvent is not null || updateFailedEvent is not null || closeButtonClickedAfterUpdateCompleteEvent is not null
        || revertCompleteEvent is not null || revertCompletePostScreenOkButtonEvent is not null
        || copySaveManagerToSettingStoreCompleteEvent is not null || writeTestDataCompleteEvent is not null || exportXMLCompleteEvent is not null;

    public void OnCloseButtonClicked()
    {
        PlayClickSound();
        HideNow();
    }

    public void OnStartButtonClicked()
    {
        if (isConvertingToSaveManager)
        {
            return;
        }
        PlayClickSound();
        var updater = SceneObject.FindObjectOfType<SettingStoreUpdater>();
        if (updater is null)
        {
            // Listeners are told of the failure, but no section has changed and the converting
            // flag is still false, so the button can be pressed again.
            Raise(updateFailedEvent);
            Log.Error("SettingStoreUpdateDialog::OnStartButtonClicked() failed because no SettingStoreUpdater is found", this);
            return;
        }
        // Set before StartUpdate: if the updater reported its result within that call, setting the
        // flag afterwards would leave it true and block the button.
        isConvertingToSaveManager = true;
        SetSections(update: true, export: false, intro: false, processing: true, success: false, error: false,
            revert: false, revertIntro: false, revertComplete: false);
        SetShown(updateButton, false);
        SetShown(closeOnCompleteButton, false);

        // Must come before the field is replaced, because DetachFromUpdater works on the updater
        // the field still holds.
        DetachFromUpdater();
        settingStoreUpdater = updater;
        updater.ResetSubscriptions();
        updater.processingMessageText = processingMessageText;
        updater.processingStepText = processingStepText;
        // Removing a handler that is not subscribed does nothing, so each pair ends with exactly
        // one subscription; a doubled one would count the conversion twice.
        updater.updateCompleteEvent -= OnUpdateCompleteEvent;
        updater.updateCompleteEvent += OnUpdateCompleteEvent;
        updater.updateFailedEvent -= OnUpdateFailedEvent;
        updater.updateFailedEvent += OnUpdateFailedEvent;
        // The corner button stays away during the run; success offers closeOnCompleteButton
        // instead.
        SetShown(closeButtonOnTopRight, false);
        updater.StartUpdate();
    }

    public void OnUpdateCompleteCloseButtonClicked()
    {
        // Raised before closing starts, since DestroySelf later clears the subscribers.
        Raise(closeButtonClickedAfterUpdateCompleteEvent);
        OnCloseButtonClicked();
    }

    /// <summary>
    /// Starts from the question each time, with the notice of an earlier revert turned off.
    /// </summary>
    public void ShowForRevertingUpdate()
    {
        SetSections(update: false, export: false, intro: false, processing: false, success: false, error: false,
            revert: true, revertIntro: true, revertComplete: false);
        Show();
    }

    /// <summary>Offers the revert with the two listeners of its outcome subscribed, each once.</summary>
    public void ShowForRevertingUpdate(SettingStoreUpdateDialogEvent onRevertComplete, SettingStoreUpdateDialogEvent onPostScreenOk)
    {
        revertCompleteEvent -= onRevertComplete;
        revertCompleteEvent += onRevertComplete;
        revertCompletePostScreenOkButtonEvent -= onPostScreenOk;
        revertCompletePostScreenOkButtonEvent += onPostScreenOk;
        ShowForRevertingUpdate();
    }

    public void OnRevertYesButtonClicked()
    {
        // The preference store still holds the progress as it was at the conversion: clearing the switch
        // makes it live again, and nothing is copied back.
        LevelManager.SetHasSwitchedToSaveManager(false);
        LevelManager.IncrementRevertFromSaveManagerCount();
        // Raised after the switch is cleared, so listeners that read progress already see the
        // reverted state.
        Raise(revertCompleteEvent);
        // The question gives way to the notice inside revertSection, which stays on; the dialog
        // waits for the OK button.
        SetShown(revertIntroSection, false);
        SetShown(revertCompleteSection, true);
    }

    /// <summary>
    /// Declining changes no store and raises no event; the dialog just closes.
    /// </summary>
    public void OnRevertNoButtonClicked() => HideNow();

    public void OnRevertCompletePostScreenOkButtonClicked()
    {
        Raise(revertCompletePostScreenOkButtonEvent);
        HideNow();
    }

    public void ShowForCopySaveManagerToSettingStore(string message)
    {
        if (PrepareDebugRun(message) is { } updater)
        {
            // Subscribed after PrepareDebugRun, which resets the updater's subscriptions and would
            // wipe out an earlier one.
            updater.copySaveManagerToSettingStoreCompleteEvent -= OnCopySaveManagerToSettingStoreCompleteEvent;
            updater.copySaveManagerToSettingStoreCompleteEvent += OnCopySaveManagerToSettingStoreCompleteEvent;
            updater.CopySaveManagerToSettingStore();
        }
        // Reached without an updater too: the dialog then shows the message while no run has
        // started.
        Show();
    }

    /// <summary>
    /// Same course as the copy run above; useSettingStore goes unchanged to the updater, which does
    /// the export.
    /// </summary>
    public void ShowForExportingXML(bool useSettingStore, string message)
    {
        if (PrepareDebugRun(message) is { } updater)
        {
            updater.exportXMLCompleteEvent -= OnExportXMLCompleteEvent;
            updater.exportXMLCompleteEvent += OnExportXMLCompleteEvent;
            updater.DEBUG_GenerateXML(useSettingStore);
        }
        Show();
    }

    public void ShowForWriteTestDataToLevelManager(int numOfTestDataToWrite, string message)
    {
        // With no updater the result is null, so nothing is written and only the warning is
        // logged.
        if (PrepareDebugRun(message) is { } updater)
        {
            updater.writeTestDataCompleteEvent -= OnWriteTestDataCompleteEvent;
            updater.writeTestDataCompleteEvent += OnWriteTestDataCompleteEvent;
            updater.DEBUG_WriteTestDataToLevelManager(numOfTestDataToWrite);
        }
        Show();
    }

    // ---- the updater's events ------------------------------------------------------------------------------

    private void OnUpdateCompleteEvent(SettingStoreUpdater updater)
    {
        SetShown(introSection, false);
        SetShown(processingSection, false);
        SetShown(successSection, true);
        SetShown(errorSection, false);
        SetShown(closeOnCompleteButton, true);

        // The switch is set before updateCompleteEvent is raised, so its listeners already find
        // the save store chosen.
        LevelManager.SetHasSwitchedToSaveManager(true);
        LevelManager.IncrementConversionToSaveManagerCount();
        // The date is only a record. A failure to write it must not keep the loaded flag, the end
        // of the conversion and the event below from happening.
        try
        {
            LevelManager.LogLastConversionToSaveManagerDate();
        }
        catch (Exception e)
        {
            Log.Error("OnUpdateCompleteEvent failed LogLastConversionToSaveManagerDate() with ERROR: " + e.Message, this);
        }
        // Its data were just built in memory and saved: the store counts as loaded.
        if (SaveManager.Instance is { } sm)
        {
            sm.isSaveManagerLoaded = true;
        }
        isConvertingToSaveManager = false;
        // Comes last, when the flags are settled, so a listener may close the dialog or start
        // another run.
        Raise(updateCompleteEvent);
    }

    /// <summary>
    /// Leaves the switch and the conversion count alone, so the game stays on the store it was
    /// using; clearing the flag lets a new attempt start.
    /// </summary>
    private void OnUpdateFailedEvent(SettingStoreUpdater updater)
    {
        SetShown(introSection, false);
        SetShown(processingSection, false);
        SetShown(successSection, false);
        SetShown(errorSection, true);
        isConvertingToSaveManager = false;
        Raise(updateFailedEvent);
    }

    /// <summary>
    /// This and the two handlers below only turn the updater's event into the dialog's own; the
    /// sections stay as PrepareDebugRun set them.
    /// </summary>
    private void OnCopySaveManagerToSettingStoreCompleteEvent(SettingStoreUpdater updater) => Raise(copySaveManagerToSettingStoreCompleteEvent);

    private void OnWriteTestDataCompleteEvent(SettingStoreUpdater updater) => Raise(writeTestDataCompleteEvent);

    private void OnExportXMLCompleteEvent(SettingStoreUpdater updater) => Raise(exportXMLCompleteEvent);

    // ---- helpers -------------------------------------------------------------------------------------------

    private SettingStoreUpdater? PrepareDebugRun(string message)
    {
        // Shared start of the debug runs: the export page is set up first, then an updater is
        // looked for, and null tells the caller to skip its run.
        SetSections(update: false, export: true, intro: false, processing: true, success: false, error: false,
            revert: false, revertIntro: false, revertComplete: false);
        SetShown(updateButton, false);
        SetShown(closeOnCompleteButton, false);
        if (exportProcessingHeaderText is not null)
        {
            exportProcessingHeaderText.Value = message;
        }
        var updater = SceneObject.FindObjectOfType<SettingStoreUpdater>();
        if (updater is null)
        {
            Log.Warning("SettingStoreUpdateDialog:: no SettingStoreUpdater is found for the debug run", this);
            return null;
        }
        DetachFromUpdater();
        settingStoreUpdater = updater;
        updater.ResetSubscriptions();
        // The progress goes to the export page's texts, not to those a conversion uses.
        updater.processingMessageText = exportProcessingMessageText;
        updater.processingStepText = exportProcessingStepText;
        return updater;
    }

    /// <summary>Leaves the updater of an earlier run, so a destroyed dialog is never called back.</summary>
    private void DetachFromUpdater()
    {
        // Covers both no updater yet and one already destroyed, which makes the null-forgiving use
        // below valid.
        if (!IsAlive(settingStoreUpdater))
        {
            return;
        }
        var updater = settingStoreUpdater!;
        // All five handlers are removed whichever run was the last, since removing an absent one
        // has no effect.
        updater.updateCompleteEvent -= OnUpdateCompleteEvent;
        updater.updateFailedEvent -= OnUpdateFailedEvent;
        updater.copySaveManagerToSettingStoreCompleteEvent -= OnCopySaveManagerToSettingStoreCompleteEvent;
        updater.writeTestDataCompleteEvent -= OnWriteTestDataCompleteEvent;
        updater.exportXMLCompleteEvent -= OnExportXMLCompleteEvent;
    }

    /// <summary>
    /// The first six sections are always set. The three revert flags are optional, and null means
    /// "leave as it is": ShowNow passes none of them, while ShowForRevertingUpdate passes true,
    /// true, false.
    /// </summary>
    private void SetSections(bool update, bool export, bool intro, bool processing, bool success, bool error,
        bool? revert = null, bool? revertIntro = null, bool? revertComplete = null)
    {
        SetShown(updateSection, update);
        SetShown(exportSection, export);
        SetShown(introSection, intro);
        SetShown(processingSection, processing);
        SetShown(successSection, success);
        SetShown(errorSection, error);
        if (revert is { } r)
        {
            SetShown(revertSection, r);
        }
        if (revertIntro is { } ri)
        {
            SetShown(revertIntroSection, ri);
        }
        if (revertComplete is { } rc)
        {
            SetShown(revertCompleteSection, rc);
        }
    }

    /// <summary>
    /// A section the scene does not supply is skipped, so callers need no null tests.
    /// </summary>
    private static void SetShown(SceneObject? section, bool shown) => section?.SetActive(shown);

    private static void PlayClickSound()
    {
        // The sound is optional: with no live manager the click goes on silently.
        if (IsAlive(SoundFxManager.mInstance))
        {
            SoundFxManager.mInstance!.PlayClickSound();
        }
    }

    /// <summary>
    /// Calls the subscribers one by one instead of invoking the event directly, so one that throws
    /// is logged and the rest still run: if the second of three fails, the third is called. The
    /// invocation list is a snapshot, so a handler may unsubscribe or reset the events meanwhile.
    /// An event without subscribers arrives as null.
    /// </summary>
    private void Raise(SettingStoreUpdateDialogEvent? handlers)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((SettingStoreUpdateDialogEvent)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    /// <summary>
    /// Looked up at each access, so Instance follows whichever session is current.
    /// </summary>
    private static SessionState S => GameSession.Current.SettingStoreUpdateDialog;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        /// <summary>
        /// Null until a dialog's OnCreated fills it; a later dialog replaces the earlier one.
        /// </summary>
        public SettingStoreUpdateDialog? Instance;
    }
}
