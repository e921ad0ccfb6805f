/*
 * Runs the long save-data jobs through a SettingStoreUpdateDialog and reacts when the dialog
 * reports the end. A button method gets a fresh dialog from NewUpdateDialog, attaches the
 * completion handler and then calls the dialog's Show method for the job; the handler shows a
 * toast and closes the dialog or refreshes the screen. The update prompt differs, as its dialog
 * comes from the scene's ScreenController. When no dialog can be had, the job is dropped without a
 * message.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.DebugTools;

// The save-data tools that run through the save-update dialog: test data, the revert, the XML export and the
// one-time update prompt.
public partial class DebugScreenController
{
    /// <summary>Levels of test data the write-test-data button writes.</summary>
    public const int TEST_DATA_LEVELS = 4500;

    /// <summary>
    /// The revert hands its two handlers to the Show method instead of subscribing to events: one
    /// for the end of the revert, one for the OK button on the screen after it.
    /// </summary>
    public void OnButtonClick_ShowRevertToSettingStoreDialog()
    {
        Toast.HideAllAndClearQueue();
        if (NewUpdateDialog() is not { } dialog)
        {
            return;
        }
        dialog.ShowForRevertingUpdate(OnRevertCompleteEvent, OnRevertCompletePostScreenOkButtonEvent);
    }

    public void OnButtonClick_WriteTestDataToLevelManager()
    {
        Toast.HideAllAndClearQueue();
        WriteTestData(TEST_DATA_LEVELS, "Write test data to LevelManager (" + StoreInUse() + ")");
        // Refreshes once the dialog has been started. OnWriteTestDataCompleteEvent refreshes again
        // when the dialog reports the end, which brings in the final counts.
        UpdateButtons();
    }

    public void OnButtonClick_WriteXAmountOfTestDataToLevelManager()
    {
        Toast.HideAllAndClearQueue();
        testDataInputPanel?.SetActive(true);
        testDataInputField?.ActivateInputField();
    }

    /// <summary>
    /// Writes test data for the typed number of levels. Anything but a whole number of levels the game has leaves
    /// the panel open with a notice: a huge count would fill the store for hours.
    /// </summary>
    public void OnTestDataInputPanelOkButtonClicked()
    {
        Toast.HideAllAndClearQueue();
        // A missing input field counts as empty text, which fails the parse below and ends in the
        // notice.
        var typed = testDataInputField?.Value.Trim() ?? "";
        // The parse allows a sign, so "+12" gives 12, while "-5" parses and is then refused by the
        // lower bound. "1.5", letters and numbers too large for an int do not parse at all. With
        // 3000 levels in the game, 3000 is accepted and 3001 refused.
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 1 || count > LevelManager.numberOfLevels)
        {
            Toast.ShowToastMessage("Type a number of levels from 1 to " + LevelManager.numberOfLevels.ToString(CultureInfo.InvariantCulture), 1.5f);
            return;
        }
        WriteTestData(count, "Write " + count.ToString(CultureInfo.InvariantCulture) + " test data to LevelManager (" + StoreInUse() + ")\n(does not delete existing data)");
        testDataInputPanel?.SetActive(false);
    }

    public void OnTestDataInputPanelCancelButtonClicked() => testDataInputPanel?.SetActive(false);

    public void OnButtonClick_ExportXMLFromSettingStore() => ExportXML(true, "Export XML from SettingStore");

    public void OnButtonClick_ExportXMLFromSaveManager() => ExportXML(false, "Export XML from SaveManager");

    /// <summary>Asks the scene's first screen controller for the one-time update dialog and listens for its end.</summary>
    public void OnButtonClick_ShowUpdateStoredSettingToSaveManagarPrompt()
    {
        Toast.HideAllAndClearQueue();
        if (SceneObject.FindObjectOfType<ScreenController>()?.OnShowSaveDataUpdateRequired() is { } dialog)
        {
            // Taking the handler off first leaves just one subscription even if the same dialog is
            // returned twice. Removing a handler that is not attached does nothing.
            dialog.updateCompleteEvent -= OnUpdateCompleteEvent;
            dialog.updateCompleteEvent += OnUpdateCompleteEvent;
        }
    }

    public void OnUpdateCompleteEvent(SettingStoreUpdateDialog dialog)
    {
        Toast.ShowToastMessage("OnUpdateCompleteEvent calling LevelManager.SetHasSwitchedToSaveManager(true)", 25f);
        // The move to the SaveManager is recorded only here, after the dialog has reported its
        // end. It must come before UpdateButtons, which asks for the store in use.
        LevelManager.SetHasSwitchedToSaveManager(true);
        UpdateButtons();
    }

    public void OnRevertCompleteEvent(SettingStoreUpdateDialog dialog) => Toast.ShowToastMessage("OnRevertCompleteEvent received", 15f);

    /// <summary>
    /// The refresh after a revert waits for this OK click; OnRevertCompleteEvent only shows a
    /// toast.
    /// </summary>
    public void OnRevertCompletePostScreenOkButtonEvent(SettingStoreUpdateDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        dialog.ResetSubscriptions();
        UpdateButtons();
    }

    public void OnWriteTestDataCompleteEvent(SettingStoreUpdateDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        Toast.ShowToastMessage("OnWriteTestDataCompleteEvent received", 1.5f);
        dialog.DestroySelf();
        UpdateButtons();
    }

    public void OnExportXMLComplete(SettingStoreUpdateDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        Toast.ShowToastMessage("OnExportXMLComplete event received", 1.5f);
        dialog.DestroySelf();
    }

    /// <summary>
    /// The handler is attached before the dialog is shown, so an end reported during the Show call
    /// is not missed.
    /// </summary>
    private void WriteTestData(int levels, string header)
    {
        if (NewUpdateDialog() is not { } dialog)
        {
            return;
        }
        dialog.writeTestDataCompleteEvent -= OnWriteTestDataCompleteEvent;
        dialog.writeTestDataCompleteEvent += OnWriteTestDataCompleteEvent;
        dialog.ShowForWriteTestDataToLevelManager(levels, header);
    }

    /// <summary>
    /// True exports from the SettingStore, false from the SaveManager, whichever of them is in use.
    /// </summary>
    private void ExportXML(bool fromSettingStore, string header)
    {
        Toast.HideAllAndClearQueue();
        if (NewUpdateDialog() is not { } dialog)
        {
            return;
        }
        dialog.exportXMLCompleteEvent -= OnExportXMLComplete;
        dialog.exportXMLCompleteEvent += OnExportXMLComplete;
        dialog.ShowForExportingXML(fromSettingStore, header);
    }

    private static string StoreInUse() => LevelManager.HasSwitchedToSaveManager() ? "SaveManager" : "SettingStore";

    // A fresh save-update dialog in place of one still open; none when its template is missing.
    private static SettingStoreUpdateDialog? NewUpdateDialog()
    {
        // Only one dialog is kept open, so the old one is destroyed before the new one is made.
        // The "!" below relies on IsAlive being false for null.
        if (IsAlive(SettingStoreUpdateDialog.Instance))
        {
            SettingStoreUpdateDialog.Instance!.DestroySelf();
        }
        return UiTemplates.Create<SettingStoreUpdateDialog>(SettingStoreUpdateDialog.RESOURCE_NAME);
    }
}
