/*
 * Changes stored progress from the debug screen in two steps: a button handler records an
 * operation and shows its question through Ask, and the Yes handler takes that record, clears it
 * and runs the matching case. The record is one shared field, so a newer question replaces an
 * older one. SaveManager is looked up again on Yes, so the cases that use it allow for null. The
 * view handlers at the end ask nothing: they read state and write it to the output panel or a
 * toast.
 */
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Sequence = Mahjong.Game.DebugTools.DEBUG_CONFIRMATION_DIALOG_SEQUENCE;

namespace Mahjong.Game.DebugTools;

// The save-data tools: each change to stored progress asks first, and Yes acts on what was asked.
public partial class DebugScreenController
{
    /// <summary>
    /// Looked up at each use, so the instance may be gone or replaced between a question and its
    /// Yes; methods that use it more than once take it into a local first.
    /// </summary>
    private SaveManager? Instance => SaveManager.Instance;

    /// <summary>
    /// Stores the operation before the question appears, so Yes finds it. The dialog's No only
    /// hides the dialog and leaves the stored value in place; the next Ask overwrites it.
    /// </summary>
    private void Ask(Sequence sequence, string question)
    {
        Toast.HideAllAndClearQueue();
        debugConfirmationDialogSequence = sequence;
        debugConfirmationDialog?.Show(question);
    }

    public void OnButtonClick_LoadFromSaveManager() => Ask(Sequence.CONFIRM_LOAD_SAVE_MANAGER_FILE, "Load SaveManager file");

    public void OnButtonClick_SaveToSaveManager() => Ask(Sequence.CONFIRM_SAVE_SAVE_MANAGER_FILE, "Save SaveManager file");

    public void OnButtonClick_DeleteSaveManagerFile() => Ask(Sequence.CONFIRM_DELETION_OF_SAVE_MANAGER_FILE, "Delete SaveManager file");

    public void OnButtonClick_DeleteSaveManagerBackupFile()
    {
        // Without an instance there is nothing to delete, so no question appears. The main-file
        // operations ask regardless and check for the instance only on Yes.
        if (Instance is not null)
        {
            Ask(Sequence.CONFIRM_DELETION_OF_SAVE_MANAGER_BACKUP_FILE, "Delete SaveManager backup file");
        }
    }

    public void OnButtonClick_DeleteSaveManagerLastSavedBitsFile()
    {
        if (Instance is not null)
        {
            Ask(Sequence.CONFIRM_DELETION_OF_LAST_BITS_FILE, "Delete SaveManager last saved bits file");
        }
    }

    public void OnButtonClick_MakeSaveManagerBackupFile() => Ask(Sequence.CONFIRM_MAKE_SAVE_MANAGER_BACKUP_FILE, "Make SaveManager backup file");

    public void OnButtonClick_DeleteAllSettingStore() => Ask(Sequence.CONFIRM_DELETION_OF_SETTING_STORE_DATA, "Delete all SettingStore");

    public void OnButtonClick_SetToUseSettingStore() => Ask(Sequence.CONFIRM_SET_LEVEL_MANAGER_TO_USE_SETTING_STORE, "Set LevelManager to use SettingStore");

    public void OnButtonClick_SetToUseSaveManager()
    {
        if (Instance is { } sm)
        {
            // The wording reflects the loaded state at the time of asking; Yes checks that state
            // again for its own message.
            Ask(Sequence.CONFIRM_SET_LEVEL_MANAGER_TO_USE_SAVE_MANAGER,
                sm.isSaveManagerLoaded ? "Set LevelManager to use SaveManager" : "Set LevelManager to use SaveManager (warning: SaveManager data not loaded)");
        }
    }

    /// <summary>Asks to copy SaveManager's progress into the preference store; only a loaded instance has anything to copy.</summary>
    public void OnButtonClick_ConvertSaveManagerToSettingStore()
    {
        // The pattern fails both for a missing instance and for one that is not loaded, so both
        // get the same toast and no question.
        if (Instance is not { isSaveManagerLoaded: true })
        {
            Toast.HideAllAndClearQueue();
            Toast.ShowToastMessage("Cannot copy because SaveManager has not been loaded", 25f);
            return;
        }
        Ask(Sequence.CONFIRM_COPY_SAVE_MANAGER_TO_SETTING_STORE, "Copy SaveManager to SettingStore");
    }

    public void OnButtonClick_LoadFirstScene()
    {
        var question = "Load First Scene";
        // The warnings add up: with progress in the preference store and no instance, the question
        // carries both below its first line. Neither blocks the operation.
        if (!LevelManager.HasSwitchedToSaveManager())
        {
            question += "\n\nWARNING: SaveManager is inactive, so FirstScene won't load SaveManager";
        }
        if (Instance is null)
        {
            question += "\n\nWARNING: SaveManager.Instance not found";
        }
        Ask(Sequence.CONFIRM_LOAD_FIRT_SCENE, question);
    }

    public void OnButtonClick_ResetConversionToSaveManagerCount() =>
        Ask(Sequence.CONFIRM_RESET_CONVERSION_TO_SAVE_MANAGER_COUNT, "Reset conversion to SaveManager count");

    public void OnButtonClick_ResetRevertFromSaveManagerCount() =>
        Ask(Sequence.CONFIRM_RESET_REVERT_FROM_SAVE_MANAGER_COUNT, "Reset revert from SaveManager count");

    /// <summary>
    /// Acts on the operation that opened the dialog, then forgets it, so a second Yes cannot repeat a deletion.
    /// </summary>
    public void OnDebugConfirmationDialogYesButtonClicked()
    {
        // The field is cleared before the switch, so the operation is forgotten even if its case
        // throws. A Yes with nothing pending takes the default branch and does nothing.
        var sequence = debugConfirmationDialogSequence;
        debugConfirmationDialogSequence = Sequence.NONE;
        debugConfirmationDialog?.Hide();
        var sm = Instance;
        switch (sequence)
        {
            case Sequence.CONFIRM_LOAD_SAVE_MANAGER_FILE:
                if (sm is not null)
                {
                    ReloadMainFile(sm);
                }
                break;
            case Sequence.CONFIRM_SAVE_SAVE_MANAGER_FILE:
                if (sm is not null)
                {
                    // The save is requested as a coroutine, so this toast announces its start and
                    // says nothing of its result.
                    Toast.ShowToastMessage("Save to SaveManager started", 0.5f);
                    sm.SetDataHasChanged(true);
                    sm.Save(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
                }
                break;
            case Sequence.CONFIRM_DELETION_OF_SAVE_MANAGER_FILE:
                if (sm is not null)
                {
                    Toast.ShowToastMessage(sm.DeleteFile(true) ? "Delete SaveManager file DONE" : "Delete SaveManager file FAILED", 1.5f);
                }
                break;
            case Sequence.CONFIRM_DELETION_OF_SAVE_MANAGER_BACKUP_FILE:
                // With no instance the conditional call yields null, and null == true is false, so
                // a missing SaveManager is reported as FAILED.
                Toast.ShowToastMessage(sm?.DeleteBackupFile(false) == true ? "Delete SaveManager backup file DONE" : "Delete SaveManager backup file FAILED", 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_DELETION_OF_LAST_BITS_FILE:
                Toast.ShowToastMessage(sm?.DeleteLastSavedBitsFile(false) == true ? "Delete SaveManager last saved bits file DONE" : "Delete SaveManager last saved bits file FAILED", 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_MAKE_SAVE_MANAGER_BACKUP_FILE:
                if (sm is not null)
                {
                    Toast.ShowToastMessage(sm.MakeBackupFile() ? "Backup created" : "Backup Error", 1.5f);
                }
                break;
            case Sequence.CONFIRM_DELETION_OF_SETTING_STORE_DATA:
                // The returned switch value goes into the toast, which confirms that the wipe kept
                // the setting: a session on SaveManager reads True here.
                var switched = DeleteAllSettingStoreKeepingSwitch();
                Toast.ShowToastMessage("Delete SettingStore DONE. Kept LevelManager.hasSwitchedToSaveManager=" + (switched ? "True" : "False"), 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_SET_LEVEL_MANAGER_TO_USE_SETTING_STORE:
                LevelManager.SetHasSwitchedToSaveManager(false);
                Toast.ShowToastMessage("SetToUseSettingStore", 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_SET_LEVEL_MANAGER_TO_USE_SAVE_MANAGER:
                // A missing or unloaded SaveManager only changes the message; the switch below is
                // made in each of the three cases.
                Toast.ShowToastMessage(
                    sm is null ? "SetToUseSaveManager\n### Warning: SaveManager.instance is NULL"
                    : sm.isSaveManagerLoaded ? "SetToUseSaveManager"
                    : "SetToUseSaveManager\n### Warning: LevelManager 'was' using SettingStore and SaveManager.isSaveManagerLoaded=False ###", 1.5f);
                LevelManager.SetHasSwitchedToSaveManager(true);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_COPY_SAVE_MANAGER_TO_SETTING_STORE:
                // Checked again although the question required it, because the instance may have
                // been replaced or unloaded before Yes was pressed.
                if (sm is { isSaveManagerLoaded: true })
                {
                    CopySaveManagerToSettingStore();
                }
                break;
            case Sequence.CONFIRM_LOAD_FIRT_SCENE:
                RemoveObservers();
                // The flag is lowered before the first scene loads. With no instance the
                // null-conditional assignment is skipped and the scene loads all the same.
                sm?.isSaveManagerLoaded = false;
                SceneManager.LoadScene(SceneNames.First);
                break;
            case Sequence.CONFIRM_RESET_CONVERSION_TO_SAVE_MANAGER_COUNT:
                LevelManager.ResetConversionToSaveManagerCount();
                Toast.ShowToastMessage("Conversion to SaveManager count reset", 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_RESET_REVERT_FROM_SAVE_MANAGER_COUNT:
                LevelManager.ResetRevertFromSaveManagerCount();
                Toast.ShowToastMessage("Revertion from SaveManager count reset", 1.5f);
                UpdateButtons();
                break;
            case Sequence.CONFIRM_DELETION_OF_SAVE_MANAGER:
                if (sm is not null)
                {
                    sm.DeleteAll();
                    UpdateButtons();
                }
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Empties SaveManager and reads its main file again. The main file is checked first: without one (or one that
    /// cannot be read) nothing is emptied or deleted.
    /// </summary>
    private void ReloadMainFile(SaveManager sm)
    {
        try
        {
            // The bytes are discarded; reading them only proves that the file can be opened and
            // read. A missing file or folder throws a subclass of IOException, so it also ends in
            // the catch, while other exception types pass through.
            _ = File.ReadAllBytes(sm.MainFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Toast.ShowToastMessage("Load SaveManager file FAILED: the main file cannot be read, nothing was changed", 1.5f);
            return;
        }
        Toast.ShowToastMessage("Load from SaveManager started", 0.5f);
        // Emptying must come after the check above and before Load: earlier, a missing file would
        // cost the progress in memory; later, it would remove what was just loaded.
        sm.DeleteAll();
        sm.Load(false);
        UpdateButtons();
    }

    /// <summary>Deletes every key of the preference store but the switch that says where progress lives; returns that switch.</summary>
    internal static bool DeleteAllSettingStoreKeepingSwitch()
    {
        // Must be read before DeleteAll and written back after it, since the wipe spares no key.
        // For example, true is read, the store is emptied, and true is stored again. LevelManager
        // is told last because the wipe bypassed it.
        var switched = LevelManager.HasSwitchedToSaveManager();
        Preferences.DeleteAll();
        Preferences.Flush();
        LevelManager.SetHasSwitchedToSaveManager(switched);
        LevelManager.FollowDirectSettingStoreWrite();
        return switched;
    }

    /// <summary>
    /// Copies SaveManager's progress into the emptied preference store through a fresh save-update dialog, which
    /// shows the run; the volumes stored before are kept, and the completion switches progress to the store.
    /// </summary>
    private void CopySaveManagerToSettingStore()
    {
        // The dialog is obtained before anything is deleted, so failing to get one leaves the
        // preference store as it was.
        if (NewUpdateDialog() is not { } dialog)
        {
            return;
        }
        // The volumes are held in locals across the wipe. If one was never stored, its default, 1
        // for sound or 0.5 for music, is what gets written back below.
        var sound = Preferences.GetFloat(SaveManager.KEY_SOUND_VOLUME, 1f);
        var music = Preferences.GetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.5f);
        Preferences.DeleteAll();
        // Removing a handler that is not attached does nothing, so this pair avoids a double
        // subscription. It stands before the Show call so that a completion raised as early as
        // that call is still received.
        dialog.copySaveManagerToSettingStoreCompleteEvent -= OnCopySaveManagerToSettingStoreCompleteEvent;
        dialog.copySaveManagerToSettingStoreCompleteEvent += OnCopySaveManagerToSettingStoreCompleteEvent;
        dialog.ShowForCopySaveManagerToSettingStore("Convert SaveManager to SettingStore");
        Preferences.SetFloat(SaveManager.KEY_SOUND_VOLUME, sound);
        Preferences.SetFloat(SaveManager.KEY_MUSIC_VOLUME, music);
    }

    /// <summary>
    /// Runs when the dialog reports that the copy is complete. The switch is set before
    /// UpdateButtons, so the buttons are refreshed after the change, and the dialog that raised the
    /// event is destroyed last. A null dialog throws before anything changes.
    /// </summary>
    public void OnCopySaveManagerToSettingStoreCompleteEvent(SettingStoreUpdateDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        LevelManager.SetHasSwitchedToSaveManager(false);
        Toast.ShowToastMessage("OnCopySaveManagerToSettingStoreCompleteEvent, calling LevelManager.SetHasSwitchedToSaveManager(false)", 25f);
        UpdateButtons();
        dialog.DestroySelf();
    }

    // ---- Views ----

    public void OnButtonClick_GetSaveManagerLastSaveCall() => outputPanel?.Show(SaveManager.lastSaveCallSequenceForDebugging, false);

    public void OnButtonClick_GetSaveManagerFileInfo() => ShowWithInstance(sm => sm.GetMainFileInfo());

    public void OnButtonClick_GetSaveManagerBackupFileInfo() => ShowWithInstance(sm => sm.GetBackupFileInfo());

    public void OnButtonClick_GetSaveManagerLastBitsFileInfo() => ShowWithInstance(sm => sm.GetLastBitsFileInfo() + "\n\n" + sm.GetContentOfLastSavedBitsFile());

    /// <summary>
    /// The count stays outside TruncateLongText, so shortening a long content cannot remove it.
    /// </summary>
    public void OnButtonClick_GetSaveManagerContent() =>
        ShowLoaded(sm => "COUNT: " + sm.GetNumberOfEntries() + "\n" + TruncateLongText("-----\n" + sm.GetContent()));

    public void OnButtonClick_GetSaveManagerLastBitsContent() =>
        ShowLoaded(sm => "COUNT: " + sm.GetNumberOfEntriesInLastBits() + "\n" + TruncateLongText("-----\n" + sm.GetContentOfLastBits()));

    public void OnButtonClick_GetSaveManagerLastBitsFlushedContent() =>
        ShowLoaded(sm => "COUNT: " + sm.GetNumberOfEntriesInFlushedLastBits() + TruncateLongText("\n-----\n" + sm.GetContentOfFlushedLastBits()));

    /// <summary>The key and value the facade wrote last; empty before anything was written.</summary>
    public void OnButtonClick_GetLastSavedKey()
    {
        Toast.HideAllAndClearQueue();
        var last = LevelManager.lastSavedKeyValuePair;
        // An empty key means nothing was written yet, and the value is then not touched. The panel
        // still adds its brackets, so the output is an empty line between them.
        outputPanel?.Show(last.key.Length == 0 ? "" : last.key + "=" + last.value.ValueToString(), true);
    }

    public void OnButtonClick_GetUncompletedBoardNumbers()
    {
        Toast.HideAllAndClearQueue();
        var open = LevelManager.GetUncompletedBoardNumbers();
        var text = new System.Text.StringBuilder();
        text.Append("UNCOMPLETED BOARDS COUNT: ").Append(open.Count).Append('\n').Append("TOTAL BOARDS: ").Append(LevelManager.numberOfLevels).Append('\n');
        foreach (var level in open)
        {
            text.Append(level).Append('\n');
        }
        outputPanel?.Show(text.ToString(), true);
    }

    public void OnButtonClick_GetNumOfBoardsCompletedFromSettingStore()
    {
        Toast.HideAllAndClearQueue();
        Toast.ShowToastMessage("NumOfBoardsCompleted according to SettingStore=" + LevelManager.DEBUG_GetNumOfBoardsCompleted(true, SaveManager.CHECK_BOARDS_LIMIT_COUNT), 1.5f);
    }

    public void OnButtonClick_GetNumOfBoardsCompletedFromSaveManager()
    {
        Toast.HideAllAndClearQueue();
        // Matches only an instance that exists but is not loaded; a null instance passes on to the
        // count below.
        if (Instance is { isSaveManagerLoaded: false })
        {
            Toast.ShowToastMessage("WARNING: SaveManager file has not been loaded.\nUse \"Load SaveManager file\" button to load first.", 3f);
            return;
        }
        // The value -9999 marks a missing instance, which a real count of 0 could not be told
        // apart from otherwise.
        var count = Instance is null ? -9999 : LevelManager.DEBUG_GetNumOfBoardsCompleted(false, SaveManager.CHECK_BOARDS_LIMIT_COUNT);
        Toast.ShowToastMessage("NumOfBoardsCompleted according to SaveManager=" + count, 1.5f);
    }

    /// <summary>
    /// Runs the view even on an instance that is not loaded, which suits the file information it is
    /// used for. Without an instance only the toasts are cleared, and the panel keeps what it
    /// showed before.
    /// </summary>
    private void ShowWithInstance(Func<SaveManager, string> view)
    {
        Toast.HideAllAndClearQueue();
        if (Instance is { } sm)
        {
            outputPanel?.Show(view(sm), true);
        }
    }

    /// <summary>
    /// For views of the data in memory: the view is called only on a loaded instance, and an
    /// unloaded one puts an error text in the panel instead. A missing instance leaves the panel
    /// unchanged.
    /// </summary>
    private void ShowLoaded(Func<SaveManager, string> view)
    {
        Toast.HideAllAndClearQueue();
        if (Instance is { } sm)
        {
            outputPanel?.Show(sm.isSaveManagerLoaded ? view(sm) : "ERROR: SaveManager is not loaded", true);
        }
    }
}
