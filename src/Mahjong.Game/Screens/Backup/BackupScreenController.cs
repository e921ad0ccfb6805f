/*
 * Runs two flows from one page, and each button handler sets the page state and then starts its
 * routine through a delayed Invoke. Backup goes from CheckReachability to Backup, which collects
 * one text per family through LevelManagerIntKeyToXMLString and posts them together. Restore
 * downloads a reply, and RestoreStep_XMLStringToLevelManager parses it, fills the staging copy
 * through XMLStringToStaging and swaps it in. The flows share the step totals, the wait screen
 * texts and the stored identifier. While _swap is set the store is half written, so leaving,
 * pausing and destroying the screen each go through FinishInterruptedSwap.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Engine.Web;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Backup;

/// <summary>
/// The backup screen: backs the progress up to the game's server and restores it from a backup identifier,
/// each as routines spread over frames behind a wait screen with a percentage. A restore checks the whole
/// payload into a staging copy before the store is touched and then swaps it in within one frame, so leaving
/// the screen at any moment (Escape stops the routines) leaves either the old progress or the new one, whole.
/// </summary>
public class BackupScreenController : ScreenController
{
    public const string SceneName = SceneNames.Backup;

    /// <summary>
    /// Also shown when a reply arrives but cannot be read, or carries no identifier; the detail
    /// text after it tells those cases apart.
    /// </summary>
    public const string ConnectionMessage = "Make sure you're connected to the internet.\nPlease try again.";

    /// <summary>What a restore says of a backup that arrived whole but is no progress to restore: no connection is at fault.</summary>
    public const string RefusedBackupMessage = "This backup cannot be restored.\nThe progress on this device is unchanged.";

    /// <summary>The longest restore reply read: the payload of every board won, escaped as JSON, with room to spare.</summary>
    public const int MaxRestoreReplyBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The divisors behind the percent text: each routine counts its own step up and GetPercent
    /// divides by these. Adding or removing a family or a step++ shifts the percentages unless the
    /// total changes with it.
    /// </summary>
    public int numOfBackupSteps = 17;
    public int numOfRestoringSteps = 17;

    public InputField? backupIDField;
    public InputField? restoreIDField;
    public InputField? existingBackupIDField;
    public Text? lastBackupDateField;
    public SceneObject? waitScreen;
    public SceneObject? backupButton;
    public SceneObject? restoreButton;
    public SceneObject? exitButton;
    public SceneObject? existingBackupSection;
    public SceneObject? backupSection;
    public SceneObject? restoreSection;
    public SceneObject? introText;
    public SceneObject? backupSubSection;
    public SceneObject? backupSuccessSubSection;
    public SceneObject? backupErrorSubSection;
    public Text? backupErrorTextSubSection;
    public SceneObject? restoreSubSection;
    public SceneObject? restoreStep2SubSection;
    public SceneObject? restoreSuccessSubSection;
    public SceneObject? restoreErrorSubSection;
    public Text? restoreErrorTextSubSection;
    /// <summary>
    /// Sent with the next backup as its backupId; empty when none is stored. Read from the store in
    /// GoBackToMainScreen, so after a successful backup it keeps its earlier value until the main
    /// page is shown again.
    /// </summary>
    public string existingBackupId = "";
    public Text? processingMessageText;
    public Text? processingMessageSubText;
    public Text? processingStepText;
    public Slider? progressSlider;
    public string backupURL = ServerSettings.GAME_SERVER + "/qlv/backup3b.php";
    public string restoreURL = ServerSettings.GAME_SERVER + "/qlv/restore3a.php";
    public SaveManager? saveManager;
    /// <summary>
    /// Hands a family's text from the nested routine back to Backup, because an iterator can
    /// neither return a value nor take an out parameter. Two backups running at once would
    /// overwrite each other here, which is one reason StartBackup stops the earlier one.
    /// </summary>
    public string backupCoroutineResult = "";

    /// <summary>Values written per frame while a checked restore is swapped in.</summary>
    public int valuesPerFrame = 4000;

    /// <summary>The swap in progress: the checked values, the next to write, and what this device keeps.</summary>
    private (RestoreData Data, int Next, DeviceValues Kept)? _swap;

    public override void OnCreated()
    {
        Log.Debug("BackupScreenController::OnCreated");
        // OnExitButtonClicked refuses to leave while this count is above zero, so a count left
        // over from another screen would block the exit button here.
        UIEvents.visibleDialogCount = 0;
        // Has to come before GoBackToMainScreen below, which reads the stored identifier and date
        // through LevelManager.
        LevelManager.Initialize();
        SoundFxManager.mInstance?.StopAllSounds();
        // Four steps fewer in both totals, 13 in place of 17, so a step is worth about 7.7 percent
        // and not 5.9. The totals are changed here, before a routine can divide by them.
        if (LevelManager.DELETE_UNUSED_DATA)
        {
            numOfBackupSteps -= 4;
            numOfRestoringSteps -= 4;
        }
        // The frame the screen is built in is drawn: it shows the main page, not every stage of the page at once.
        restoreIDField?.SetValue("", false);
        GoBackToMainScreen();
    }

    public override void OnFirstFrame()
    {
        Log.Debug("BackupScreenController::OnFirstFrame");
        saveManager = SaveManager.Instance;
        if (saveManager is not null)
        {
            // Removing before adding keeps a handler from being attached twice; removing one that
            // is not attached does nothing.
            saveManager.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
            saveManager.saveManagerLoadedEvent += OnSaveManagerLoadedEvent;
            saveManager.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
            saveManager.saveManagerLoadingErrorEvent += OnSaveManagerLoadingErrorEvent;
            Log.Debug("BackupScreenController saveManager.isSaveManagerLoaded=" + saveManager.isSaveManagerLoaded);
            // A player still on the preference store has nothing to load; asking would only report that as an error.
            if (!saveManager.isSaveManagerLoaded && LevelManager.HasSwitchedToSaveManager())
            {
                saveManager.LoadIfUsingSaveManager(false, false);
            }
        }
        // Again with the save manager's files loaded: they may hold another backup's identifier.
        GoBackToMainScreen();
        HideSplashScreenOnStart();
    }

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        // Works at any moment, even while a backup or restore hides the exit button and with a
        // dialog open, since the dialog count is tested in OnExitButtonClicked alone.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            GotoTitleScreen();
        }
    }

    public override void OnSaveManagerLoadedEvent(SaveManager saveManager, string message) =>
        Log.Debug("BackupScreenController::OnSaveManagerLoadedEvent received");

    public void OnSaveManagerSavedEvent(SaveManager saveManager, string message) =>
        Log.Debug("BackupScreenController::OnSaveManagerSavedEvent received");

    public override void OnDestroyed()
    {
        // Comes first, while the screen is still intact. After GotoTitleScreen the swap is already
        // finished and this does nothing; it matters when the screen is destroyed by another
        // route.
        FinishInterruptedSwap();
        RemoveObservers();
        base.OnDestroyed();
    }

    public override void OnAppPaused(bool paused)
    {
        // A save while the app is away must not catch a restore half written.
        if (paused)
        {
            // The routine itself is not stopped here. When it resumes it finds _swap null, leaves
            // its loop, passes FinishSwap without effect and carries on to the save and the
            // success page.
            FinishInterruptedSwap();
        }
        base.OnAppPaused(paused);
    }

    public void RemoveObservers()
    {
        // The save manager's events would otherwise keep a reference to this screen and go on
        // calling it after it is gone.
        if (saveManager is not null)
        {
            saveManager.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
            saveManager.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
        }
    }

    /// <summary>The exit button: leaves for the title unless a dialog is open.</summary>
    public void OnExitButtonClicked()
    {
        Log.Debug("BackupScreenCOntroller::HandleButtonClick button.name=ExitButton");
        if (UIEvents.visibleDialogCount <= 0)
        {
            GotoTitleScreen();
        }
    }

    public void GotoTitleScreen()
    {
        // The order counts: the routines stop first so that none goes on working, then the pending
        // Invokes are dropped so that no delayed StartBackup or StartRestore fires, and then the
        // rest of a swap is written in one go.
        StopAllRoutines();
        CancelInvoke();
        FinishInterruptedSwap();
        // Set before the load, since the loading scene is what opens next and the title is to
        // follow it.
        LoadingScreenController.nextSceneName = BoardScreenController.TitleSceneName;
        SceneManager.LoadScene(BoardScreenController.LoadingSceneName);
    }

    // ---- page states --------------------------------------------------------------------------------------

    public void GoBackToMainScreen()
    {
        // Resets the page from any state: first everything the main page may show, then everything
        // that belongs to a later stage. The section for an existing backup is shown here and
        // hidden again below when no identifier is stored.
        Show(exitButton, backupSection, restoreSection, backupButton, introText, existingBackupSection, lastBackupDateField?.SceneObject, restoreButton);
        Hide(backupSubSection, restoreSubSection, backupSuccessSubSection, restoreSuccessSubSection, backupErrorSubSection, restoreErrorSubSection,
            backupErrorTextSubSection?.SceneObject, restoreErrorTextSubSection?.SceneObject, restoreStep2SubSection, waitScreen);
        backupIDField?.SetValue("", false);
        // Without this field the stored identifier is not read at all, and existingBackupId keeps
        // the value it had.
        if (existingBackupIDField is null)
        {
            return;
        }
        // Read afresh on each call, because a finished backup, a restore or the save manager's
        // files may have changed it since the last time.
        existingBackupId = LevelManager.GetString(SaveManager.KEY_BACKUP_ID, "", false);
        if (existingBackupId.Length > 0)
        {
            Show(existingBackupSection, existingBackupIDField.SceneObject);
            existingBackupIDField.SetValue(existingBackupId, false);
            if (lastBackupDateField is not null && LevelManager.HasKey(SaveManager.KEY_BACKUP_DATE))
            {
                lastBackupDateField.Value = "Last backup on " + LevelManager.GetString(SaveManager.KEY_BACKUP_DATE, "", false);
            }
        }
        else
        {
            existingBackupIDField.SetValue("", false);
            Hide(existingBackupIDField.SceneObject, existingBackupSection);
            lastBackupDateField?.Value = "";
        }
    }

    public void OnTryAgainButtonClicked() => GoBackToMainScreen();

    /// <summary>
    /// Puts up the wait screen and hides the exit button, then leaves half a second before the work
    /// starts, so the screen can be drawn first. The percent text goes from 1 here to 2 in
    /// CheckReachability and on to the step percentages in Backup.
    /// </summary>
    public void OnBackupButtonClicked()
    {
        Show(waitScreen, backupSubSection);
        Hide(existingBackupIDField?.SceneObject, lastBackupDateField?.SceneObject, existingBackupSection, backupErrorSubSection,
            backupErrorTextSubSection?.SceneObject, exitButton, backupSuccessSubSection, backupButton, restoreSection, introText);
        backupErrorTextSubSection?.Value = "";
        if (progressSlider is not null)
        {
            progressSlider.Value = 0f;
            progressSlider.SceneObject.SetActive(false);
        }
        ShowBannerAd(true);
        processingStepText?.Value = "";
        processingMessageSubText?.Value = "";
        // A player still on the preference store has it saved here in one go, before the payload
        // is collected from it.
        if (!LevelManager.HasSwitchedToSaveManager())
        {
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        }
        processingMessageText?.Value = "Backing up...this may take a few minutes";
        processingStepText?.Value = "1%";
        // Invoke finds the method by name, so StartBackup has to stay a method without parameters.
        // GotoTitleScreen cancels the call if the player leaves before it fires.
        Invoke(nameof(StartBackup), 0.5f);
    }

    public void OnRestoreButtonClicked()
    {
        Show(restoreStep2SubSection, restoreSubSection);
        Hide(existingBackupSection, lastBackupDateField?.SceneObject, existingBackupIDField?.SceneObject, restoreSuccessSubSection,
            restoreErrorSubSection, restoreErrorTextSubSection?.SceneObject, restoreButton, backupSection, introText);
        ShowBannerAd(true);
        restoreIDField?.ActivateInputField();
    }

    public void OnRestoreStep2ButtonClicked()
    {
        restoreErrorTextSubSection?.Value = "";
        var id = restoreIDField?.Value ?? "";
        // Both ends are allowed, so 7 and 12 characters pass while 6 and 13 are refused. A missing
        // field counts as empty text and is refused too. Spaces count towards the length, as
        // nothing is trimmed.
        if (id.Length is < 7 or > 12)
        {
            ShowRestoreError("Invalid BACKUP-ID: " + id, "The BACKUP-ID should be 7 to 12 characters long.");
            return;
        }
        Show(restoreSection, waitScreen, progressSlider?.SceneObject);
        progressSlider?.Value = 0f;
        Hide(restoreButton, backupSection, restoreStep2SubSection, exitButton);
        processingMessageText?.Value = "Downloading Data";
        processingStepText?.Value = "";
        processingMessageSubText?.Value = "";
        // The identifier is not passed along: Restore reads the field again after this second,
        // with restoreStep2SubSection hidden in the meantime.
        Invoke(nameof(StartRestore), 1f);
    }

    /// <summary>Keeps letters, digits and the characters from space to full stop, on every edit of the identifier field.</summary>
    public void OnRestoreIdFieldValueChanged()
    {
        Log.Debug("OnRestoreIdFieldValueChanged");
        if (restoreIDField is null)
        {
            return;
        }
        var filtered = FilterIdentifier(restoreIDField.Value);
        // The field is written when something was removed and left alone otherwise, so accepted
        // typing does not set it again on every edit.
        if (filtered != restoreIDField.Value)
        {
            restoreIDField.SetValue(filtered, false);
        }
    }

    public static string FilterIdentifier(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // The range from space to full stop takes in the hyphen, the comma and most of the
            // common punctuation, but ends just before the slash. For example "ab/12_c-3" becomes
            // "ab12c-3", with slash and underscore dropped.
            if (char.IsAsciiLetterOrDigit(c) || c is >= ' ' and <= '.')
            {
                kept.Append(c);
            }
        }
        return kept.ToString();
    }

    public void HideWaitScreenAfterBackup()
    {
        Show(backupIDField?.SceneObject, backupSuccessSubSection);
        Hide(backupButton, waitScreen);
    }

    public void HideWaitScreenAfterRestore()
    {
        Show(restoreSuccessSubSection);
        Hide(waitScreen);
    }

    public void ShowBackupError(string message, string errorDetail)
    {
        // The exit button comes back here because OnBackupButtonClicked hid it. The routine has to
        // end by itself after calling this; nothing is stopped here.
        Show(backupErrorSubSection, backupErrorTextSubSection?.SceneObject, exitButton);
        Hide(waitScreen, backupIDField?.SceneObject, backupButton);
        backupErrorTextSubSection?.Value = "BACKUP UNSUCCESSFUL\n\n" + message + "\n\nError: " + errorDetail;
    }

    public void ShowRestoreError(string message, string errorDetail)
    {
        // Reached from the length check as well as from the routines, so it hides both the entry
        // step and the wait screen, whichever is up. OnTryAgainButtonClicked resets the page from
        // here.
        Show(restoreErrorSubSection, restoreErrorTextSubSection?.SceneObject, exitButton);
        Hide(waitScreen, restoreStep2SubSection, restoreButton);
        restoreErrorTextSubSection?.Value = "RESTORE UNSUCCESSFUL\n\n" + message + "\n\nError: " + errorDetail;
    }

    /// <summary>min(100, currentStep × 100 / totalSteps), rounded half to even.</summary>
    public static int GetPercent(int currentStep, int totalSteps) =>
        Math.Min(100, (int)MathF.Round(currentStep * 100f / totalSteps, MidpointRounding.ToEven));

    private void ShowPercent(int percent) => processingStepText?.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Places the progress within one step on the scale of the whole run: the steps already done
    /// plus the share of this one. With 17 steps, step 3 at 50 percent gives 11.76 + 2.94 = 14.7,
    /// shown as 15.
    /// </summary>
    private static int StagePercent(int step, int numOfSteps, int stagePercent) =>
        (int)MathF.Round(100f / numOfSteps * (step - 1) + 100f / numOfSteps * stagePercent / 100f, MidpointRounding.ToEven);

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(true);
        }
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(false);
        }
    }

    // ---- backup -------------------------------------------------------------------------------------------

    public void StartBackup()
    {
        // Stopped and started under the same names, so a second start replaces a run in progress
        // instead of sending a second upload beside it.
        StopRoutine(nameof(CheckReachability));
        StopRoutine(nameof(Backup));
        StartRoutine(CheckReachability(), nameof(CheckReachability));
    }

    /// <summary>
    /// A small request made before the payload is gathered, so a player without a connection gets
    /// the error at once and not after minutes of collecting.
    /// </summary>
    public IEnumerator CheckReachability()
    {
        ShowPercent(2);
        yield return WaitForEndOfFrame.Instance;
        using var probe = OnlineRequest.Get(OnlineRequest.WithCacheBuster(ServerSettings.GAME_SERVER + "/qlv/" + ServerSettings.REACHABILITY_FILE), 120);
        probe.Send();
        yield return probe;
        if (probe.Result != WebRequestResult.Success)
        {
            Log.Info("Backup error " + probe.Error);
            ShowBackupError(ConnectionMessage, " WWW " + probe.Error);
            yield break;
        }
        // Started as a routine of its own name, not nested in this one, so that StartBackup can
        // stop it by that name.
        StartRoutine(Backup(), nameof(Backup));
    }

    public IEnumerator Backup()
    {
        Log.Debug("BackupScreenController::Backup()");
        var step = 1;
        // Step 1 of 17 shows 6 percent and step 2 shows 12. The frame is given up after the text
        // is set so that it can be drawn before the work begins.
        ShowPercent(GetPercent(step, numOfBackupSteps));
        yield return WaitForEndOfFrame.Instance;
        step = 2;
        // Written before any key is collected, so the payload is built from a store that already
        // names the running version.
        LevelManager.SetString(SaveManager.KEY_SAVE_VERSION, AppInfo.Version);
        var payload = new StringBuilder(64 * 1024).Append('<').Append(BackupPayload.Root).Append('>');
        BackupPayload.AppendSingleKeys(payload);
        yield return WaitForEndOfFrame.Instance;
        BackupPayload.AppendAchievements(payload);
        yield return WaitForEndOfFrame.Instance;
        ShowPercent(GetPercent(step, numOfBackupSteps));
        foreach (var family in BackupPayload.Families)
        {
            step++;
            // Cleared so that a family can add no more than its own text; a value left from the
            // family before would otherwise be able to enter the payload twice.
            backupCoroutineResult = "";
            // Waits for the nested routine to end, since its result is set at its very end. The
            // families go into the payload in the order of BackupPayload.Families.
            yield return StartRoutine(LevelManagerIntKeyToXMLString(family, step, numOfBackupSteps, BackupPayload.LoopCount(family)));
            payload.Append(backupCoroutineResult);
        }
        backupCoroutineResult = "";
        step++;
        ShowPercent(GetPercent(step, numOfBackupSteps));
        payload.Append("</").Append(BackupPayload.Root).Append('>');
        // The payload is turned into text here, so later changes to the store are not part of this
        // backup. On a first backup backupId is empty.
        var form = new WebForm()
            .AddField("gameData", payload.ToString())
            .AddField("backupId", existingBackupId)
            .AddField("shouldCompress", 1)
            .AddField("os", Util.IsKindle() ? "knd" : "and")
            .AddField("method", LevelManager.HasSwitchedToSaveManager() ? "s" : "p")
            .AddField("numBoardsCompleted", LevelManager.GetNumOfBoardsCompleted());
        yield return WaitForEndOfFrame.Instance;
        form.AddField("daysSinceFirstLaunch", LevelManager.GetNumOfDaysAfterFirstLaunch());
        yield return WaitForEndOfFrame.Instance;
        form.AddField("saveVersion", SaveVersion(AppInfo.Version));
        // 0 goes out when the stored choice is exactly "pa"; any other value, and the default "-1"
        // of a missing key, sends 1.
        form.AddField("npa", Preferences.GetString(SaveManager.KEY_GDPR_NPA, "-1") == "pa" ? 0 : 1);
        using var upload = OnlineRequest.Post(OnlineRequest.WithCacheBuster(backupURL), form, 120);
        upload.Send();
        yield return upload;
        if (upload.Result != WebRequestResult.Success)
        {
            Log.Info("Backup error " + upload.Error);
            ShowBackupError(ConnectionMessage, " WWW " + upload.Error);
            waitScreen?.SetActive(false);
            Log.Debug("BackupScreenController::Backup() DONE Path B");
            yield break;
        }
        step++;
        ShowPercent(GetPercent(step, numOfBackupSteps));
        // Masked before it is logged, because the reply carries the identifier with which the
        // backup can be fetched.
        Log.Debug("BackupScreenController::Backup() reply " + OnlineRequest.MaskBackupKey(upload.Text));
        // The key is looked up before ok is tested, so TryReadReply has to give a usable reply
        // object even when it fails.
        var ok = OnlineRequest.TryReadReply(upload.Text, out var reply, out var error);
        var key = reply["key"];
        // A reply without an identifier is no backup: nothing is stored that would claim one.
        if (ok && key.Length == 0)
        {
            ok = false;
            error = "The server gave no BACKUP-ID.";
        }
        if (!ok)
        {
            ShowBackupError(ConnectionMessage, error);
            waitScreen?.SetActive(false);
            Log.Debug("BackupScreenController::Backup() DONE Path B");
            yield break;
        }
        backupIDField?.SetValue(key, false);
        // The identifier, date and flag are stored after the reply has passed its checks, so a
        // failed backup leaves the record of the previous one in place. They are set before the
        // save below, which is to write them out.
        LevelManager.SetString(SaveManager.KEY_BACKUP_ID, key);
        // Formatted in US English whatever the device's language, and kept as finished text that
        // GoBackToMainScreen shows as it is.
        LevelManager.SetString(SaveManager.KEY_BACKUP_DATE, Time.Now.ToString("MMMM dd, yyyy", CultureInfo.GetCultureInfo("en-US")));
        LevelManager.SetInt(SaveManager.KEY_HAS_BACKED_UP, 1);
        step++;
        ShowPercent(GetPercent(step, numOfBackupSteps));
        // Spread over frames: a full save of thousands of boards in one frame would stall the screen.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
        ShowPercent(100);
        Invoke(nameof(HideWaitScreenAfterBackup), 0.5f);
        Log.Debug("BackupScreenController::Backup() DONE Path A");
    }

    /// <summary>Writes one family into <see cref="backupCoroutineResult"/>, giving up the frame after every 50 levels.</summary>
    public IEnumerator LevelManagerIntKeyToXMLString(BackupPayload.Family family, int step, int numOfSteps, int loopCount)
    {
        var text = new StringBuilder();
        const int LevelsPerFrame = 50;
        for (var n = 0; n <= loopCount; n += LevelsPerFrame)
        {
            // The last level is inclusive, which is why 1 is taken off and why the loop runs up to
            // and including loopCount. With a loopCount of 120 the passes cover 0 to 49, 50 to 99
            // and 100 to 120.
            var last = Math.Min(loopCount, n + LevelsPerFrame - 1);
            BackupPayload.AppendLevels(text, family, n, last);
            ShowPercent(StagePercent(step, numOfSteps, GetPercent(n, loopCount)));
            yield return WaitForEndOfFrame.Instance;
        }
        // Handed over in one piece after the last pass, so a routine stopped midway leaves the
        // field empty and not holding part of a family.
        backupCoroutineResult = text.ToString();
        yield return null;
    }

    /// <summary>The app's version with every character but the digits removed, as a number; 0 when that fails.</summary>
    public static int SaveVersion(string version)
    {
        // "4.12.3" becomes "4123" and so 4123. Text without digits leaves nothing to parse and
        // gives 0, as does a number above 2147483647.
        var digits = new string([.. version.Where(char.IsAsciiDigit)]);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    // ---- restore ------------------------------------------------------------------------------------------

    public void StartRestore()
    {
        // An earlier restore is stopped first, so two of them cannot fill and swap their copies
        // side by side.
        StopRoutine(nameof(Restore));
        StartRoutine(Restore(), nameof(Restore));
    }

    public IEnumerator Restore()
    {
        Log.Debug("BackupScreenController::Restore");
        var form = new WebForm().AddField("backupId", restoreIDField?.Value ?? "");
        ShowPercent(0);
        processingMessageText?.Value = "Downloading Data";
        yield return WaitForEndOfFrame.Instance;
        using var request = OnlineRequest.Post(OnlineRequest.WithCacheBuster(restoreURL), form, 360, MaxRestoreReplyBytes);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("Restore error " + request.Error);
            ShowRestoreError(ConnectionMessage, "WWW " + request.Error);
            yield break;
        }
        Log.Debug("BackupScreenController::Restore reply of " + request.Text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        // A reply of thousands of boards takes longer than a frame to read: it is read on a worker.
        var text = request.Text;
        var reading = Task.Run(() => (Ok: OnlineRequest.TryReadReply(text, out var read, out var readError), Reply: read, Error: readError));
        yield return new WaitUntil(() => reading.IsCompleted);
        // The routine has waited for completion, so reading Result does not block the frame. An
        // exception on the worker would surface here.
        var (ok, reply, error) = reading.Result;
        if (!ok)
        {
            ShowRestoreError(ConnectionMessage, error);
            yield break;
        }
        Hide(restoreStep2SubSection, restoreErrorTextSubSection?.SceneObject);
        // Nested, so request stays undisposed until the whole restore has ended. The player is
        // moved to the save files when the reply says exactly "y"; any other value leaves the
        // store as it is.
        yield return StartRoutine(RestoreStep_XMLStringToLevelManager(reply["game_data"], reply["convert_to_save_manager"] == "y"));
    }

    /// <summary>
    /// Parses the payload on a worker, checks every value into a staging copy over frames, and only then, in one
    /// frame, wipes the store and writes the copy, putting back what belongs to this device.
    /// </summary>
    public IEnumerator RestoreStep_XMLStringToLevelManager(string xmlString, bool convertToSaveManager)
    {
        // The download counts as step 1, so this starts at 2, which is 12 percent of 17 steps. The
        // families begin at step 4.
        var step = 2;
        ShowPercent(GetPercent(step, numOfRestoringSteps));
        processingMessageText?.Value = "Parsing Data";
        var parsing = Task.Run(() => (Root: BackupPayload.Parse(xmlString, out var parseError, out var refused), Error: parseError, Refused: refused));
        yield return new WaitUntil(() => parsing.IsCompleted);
        var (root, error, refusedPayload) = parsing.Result;
        // The parser tells two failures apart: a payload it refuses, where trying again would not
        // help, and the rest, which get the connection message. The store has not been touched
        // yet.
        if (root is null)
        {
            ShowRestoreError(refusedPayload ? RefusedBackupMessage : ConnectionMessage, error);
            yield break;
        }
        var staging = new RestoreData();
        processingMessageText?.Value = "Restoring Metadata";
        BackupPayload.ReadSingleKeys(root, staging);
        yield return WaitForEndOfFrame.Instance;
        step++;
        ShowPercent(GetPercent(step, numOfRestoringSteps));
        foreach (var family in BackupPayload.Families)
        {
            step++;
            processingMessageText?.Value = family.RestoreMessage;
            yield return StartRoutine(XMLStringToStaging(root, family, staging, step, numOfRestoringSteps, BackupPayload.LoopCount(family)));
        }
        // Elements came but not one value was accepted, so the restore ends before the wipe and
        // the progress stays. A root without any elements is not refused here.
        if (staging.Count == 0 && root.HasElements)
        {
            ShowRestoreError(RefusedBackupMessage, "The backup's data is damaged.");
            yield break;
        }
        Log.Debug("Restore step=" + step.ToString(CultureInfo.InvariantCulture) + " values=" + staging.Count.ToString(CultureInfo.InvariantCulture)
            + " skipped=" + staging.Skipped.ToString(CultureInfo.InvariantCulture));
        // From here the store changes: a few thousand values a frame, and whatever leaves the screen meanwhile
        // writes the rest at once, so that the store never holds a restore half written.
        _swap = (staging, 0, BeginSwap(convertToSaveManager));
        // _swap is read anew on each pass, because a pause between two frames may have finished
        // the swap and set it to null. With 9000 values at 4000 a frame there are three passes,
        // with the frame given up after the first two.
        while (_swap is { } swap && swap.Next < swap.Data.Count)
        {
            _swap = swap with { Next = swap.Data.Apply(swap.Next, valuesPerFrame) };
            // No frame is given up after the last values, so FinishSwap puts the device's own
            // values back in the same frame.
            if (_swap.Value.Next < swap.Data.Count)
            {
                yield return WaitForEndOfFrame.Instance;
            }
        }
        FinishSwap();
        step++;
        ShowPercent(GetPercent(step, numOfRestoringSteps));
        yield return WaitForEndOfFrame.Instance;
        if (LevelManager.HasSwitchedToSaveManager())
        {
            LevelManager.LogLastConversionToSaveManagerDate();
        }
        // Comes after FinishSwap, so what gets saved is the complete restored progress with this
        // device's values in it.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
        ShowPercent(100);
        Invoke(nameof(HideWaitScreenAfterRestore), 1.5f);
    }

    /// <summary>Checks one family's elements into the staging copy, giving up the frame after every 1000 elements and every 50 matches.</summary>
    public IEnumerator XMLStringToStaging(XElement root, BackupPayload.Family family, RestoreData staging, int step, int numOfSteps, int loopCount)
    {
        // The bar starts over for each family, while the percent text counts across the whole
        // restore.
        progressSlider?.Value = 0f;
        var visited = 0;
        var matches = 0;
        foreach (var child in root.Elements())
        {
            // Each family walks all the elements of the payload, so those of other families cost
            // time as well; counting them here keeps a long run without matches from holding up a
            // frame. The tree must not change while the walk is paused.
            if (++visited % 1000 == 0)
            {
                yield return WaitForEndOfFrame.Instance;
            }
            var name = child.Name.LocalName;
            if (!BackupPayload.IsLevelKey(name, family))
            {
                continue;
            }
            // With a loopCount of 200, the 50th match sets the bar to 25. In step 4 of 17 the text
            // then shows 17.65 + 1.47, rounded to 19.
            if (++matches % 50 == 0)
            {
                var percent = GetPercent(matches, loopCount);
                progressSlider?.Value = percent;
                ShowPercent(StagePercent(step, numOfSteps, percent));
                yield return WaitForEndOfFrame.Instance;
            }
            staging.Add(name, BackupPayload.Kind.PPInt, child.Value);
        }
    }

    /// <summary>What this device keeps across a restore: the consent choice, the two volumes and the sound and music switches.</summary>
    private sealed record DeviceValues(string Choice, float Sound, float Music, string? SoundOn, string? MusicOn);

    /// <summary>
    /// The start of the swap: remembers what this device keeps, moves the player to the game's own save files
    /// when the server asks for it, and wipes the store.
    /// </summary>
    private static DeviceValues BeginSwap(bool convertToSaveManager)
    {
        // Read before the wipe below, which may remove them. Choice and volumes fall back to
        // defaults when their key is missing, and those defaults are then written back; a missing
        // switch stays null, so that FinishSwap leaves it unwritten.
        var kept = new DeviceValues(
            Preferences.GetString(SaveManager.KEY_GDPR_NPA, "-1"),
            Preferences.GetFloat(SaveManager.KEY_SOUND_VOLUME, 1f),
            Preferences.GetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.5f),
            Preferences.HasKey(SoundFxManager.KEY_SOUND_IS_ON) ? Preferences.GetString(SoundFxManager.KEY_SOUND_IS_ON, "true") : null,
            Preferences.HasKey(MusicManager.KEY_MUSIC_IS_ON) ? Preferences.GetString(MusicManager.KEY_MUSIC_IS_ON, "true") : null);
        Log.Debug("BackupScreenController keeps GDPR_npa=" + kept.Choice + " soundVolume=" + kept.Sound + " musicVolume=" + kept.Music);
        // Switched before the wipe and before the first value is written, so that both already go
        // to the store the player will use from now on. Without a SaveManager the restore goes on
        // in the preference store.
        if (convertToSaveManager && !LevelManager.HasSwitchedToSaveManager())
        {
            if (LevelManager.GetSaveManager() is null)
            {
                Log.Warning("BackupScreenController the server asked for the game's own save files, but there is no SaveManager; the restore stays in the preference store");
            }
            else
            {
                LevelManager.SetHasSwitchedToSaveManager(true);
            }
        }
        // From here until FinishSwap has run the old progress is gone and the new one incomplete,
        // so the caller sets _swap from this method's result without giving up the frame in
        // between.
        LevelManager.DeleteAllStatsFromSettingStoreOrSaveManager();
        return kept;
    }

    /// <summary>A swap cut short by leaving the screen or the app: written whole and saved at once.</summary>
    private void FinishInterruptedSwap()
    {
        if (_swap is null)
        {
            return;
        }
        FinishSwap();
        // Saved without a routine, because the screen or the app may be gone before another frame
        // runs.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    /// <summary>Writes what is left of a swap in progress, then puts back what this device keeps; nothing when no swap runs.</summary>
    private void FinishSwap()
    {
        if (_swap is not { } swap)
        {
            return;
        }
        // Cleared before the writing, so that a second call finds nothing to do and the restore
        // routine's loop ends.
        _swap = null;
        // After an undisturbed run nothing is left and the count is 0; after an interrupted one
        // this writes the rest in one go.
        swap.Data.Apply(swap.Next, swap.Data.Count - swap.Next);
        var kept = swap.Kept;
        if (SoundFxManager.mInstance is { } effects)
        {
            effects.SetGlobalVolume(kept.Sound);
        }
        // The kept values go in after the last of the backup's, so that they win where the backup
        // holds the same key. The volume is stored even when no SoundFxManager exists to apply it.
        LevelManager.SetFloat(SaveManager.KEY_SOUND_VOLUME, kept.Sound);
        if (MusicManager.mInstance is { } player)
        {
            player.SetGlobalVolume(kept.Music, true);
        }
        LevelManager.SetFloat(SaveManager.KEY_MUSIC_VOLUME, kept.Music);
        LevelManager.SetString(SaveManager.KEY_GDPR_NPA, kept.Choice);
        // Written to the preferences as well as through LevelManager, because BeginSwap and Backup
        // read the choice straight from Preferences.
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, kept.Choice);
        // Null means the device had no such key before the restore, so none is made up for it
        // here; the music switch below follows the same rule.
        if (kept.SoundOn is not null)
        {
            Preferences.SetString(SoundFxManager.KEY_SOUND_IS_ON, kept.SoundOn);
        }
        if (kept.MusicOn is not null)
        {
            Preferences.SetString(MusicManager.KEY_MUSIC_IS_ON, kept.MusicOn);
        }
        LevelManager.LogBackupPromptDate();
    }
}
