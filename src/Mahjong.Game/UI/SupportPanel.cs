/*
 * Runs the support dialog: Show opens it on the main page, and the button handlers swap to the
 * diagnostic page, leave for the backup prompt or the web page, or start a conversion or its undo.
 * Those two jobs run in a SettingStoreUpdateDialog, which reports back through events that this
 * panel subscribes to and must drop again. Success in either direction ends in ToTheTitle once the
 * player dismisses the dialog, while a failed conversion only refreshes the buttons here.
 * LevelManager's switched flag decides which of the two maintenance buttons shows and what the
 * diagnostic text says about the data.
 */
using System.Globalization;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Engine.Web;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The support dialog. Its main page opens the maker's support page with the device's data in the address,
/// shows a diagnostic page about the device and the save data, offers a backup to a player with at least 50
/// of the first 300 boards completed, and redoes or undoes the conversion to the game's own save files; a
/// conversion or undo started here ends on the title screen, so that every screen starts on the new store.
/// </summary>
public class SupportPanel : ConfirmDialog
{
    public const string SUPPORT_PATH = "/qlv/support2/index.php";

    public SceneObject? mainPanel;
    public SceneObject? diagnosticPanel;
    public Text? diagnosticTextField;
    public SceneObject? backupPanel;
    public SceneObject? revertMaintenanceButton;
    public SceneObject? redoMaintenanceButton;
    public Text? textField;

    public override void OnFirstFrame()
    {
        Log.Debug("SupportPanel::OnFirstFrame conversions=" + LevelManager.GetConversionToSaveManagerCount());
        base.OnFirstFrame();
    }

    public override void Show()
    {
        base.Show();
        // The main page is restored on each showing, because the dialog may have been hidden while
        // the diagnostic page was up.
        mainPanel?.SetActive(true);
        diagnosticPanel?.SetActive(false);
        backupPanel?.SetActive(LevelManager.IsXBoardsCompletedAmongY(50, 300));
        UpdateButtons();
        SetToVisible();
    }

    /// <summary>
    /// The two buttons are opposites of one flag, so just one is offered: undo after the switch to
    /// the save manager, redo before it. Call this again whenever the flag may have changed while
    /// the panel stays open.
    /// </summary>
    public void UpdateButtons()
    {
        var switched = LevelManager.HasSwitchedToSaveManager();
        revertMaintenanceButton?.SetActive(switched);
        redoMaintenanceButton?.SetActive(!switched);
    }

    public void OnCloseButtonClicked() => Hide();

    public void OnDiagnosticButtonClicked() => ShowDiagnostic();

    public void OnCloseDiagnosticButtonClicked()
    {
        diagnosticPanel?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    public void OnShowBackupPromptButtonClicked()
    {
        // The panel hides before the prompt opens, so the two dialogs do not overlap. Without a
        // UIEvents object in the scene the panel just closes.
        Hide();
        SceneObject.FindObjectOfType<UIEvents>()?.ShowBackupPromptDialog();
    }

    /// <summary>
    /// The address is built anew on each click, with a random r from 500 to 899, as the upper bound
    /// of Next is exclusive.
    /// </summary>
    public void OnContactSupportButtonClicked() => PolicyLink.OpenURL(SupportPageUrl());

    /// <summary>The maker's support page, with the app's version and the device's in its query.</summary>
    public static string SupportPageUrl() =>
        ServerSettings.WEB_SITE + SUPPORT_PATH + "?os=" + (Util.IsKindle() ? "kindle" : "android")
        + "&v=" + WebForm.EscapeFormValue(AppInfo.Version)
        + "&osn=" + WebForm.EscapeFormValue(AppInfo.OperatingSystem)
        + "&dm=" + WebForm.EscapeFormValue(AppInfo.DeviceModel)
        + "&r=" + Random.Shared.Next(500, 900).ToString(CultureInfo.InvariantCulture);

    public void ShowDiagnostic()
    {
        diagnosticPanel?.SetActive(true);
        mainPanel?.SetActive(false);
        // The null-conditional assignment skips DiagnosticText altogether when there is no text
        // field.
        diagnosticTextField?.Value = DiagnosticText();
    }

    /// <summary>The diagnostic page's text, one item per paragraph.</summary>
    public static string DiagnosticText()
    {
        var text = new StringBuilder();
        void Item(string line) => text.Append(line).Append("\n\n");
        Item("APP VERSION: " + AppInfo.Version);
        Item("PLATFORM: " + AppInfo.Platform);
        Item("OS: " + AppInfo.OperatingSystem);
        Item("DEVICE MODEL: " + AppInfo.DeviceModel);
        Item("PROCESSOR: " + AppInfo.ProcessorType);
        var switched = LevelManager.HasSwitchedToSaveManager();
        Item(switched ? "DATA: SaveManager" : "DATA: Preferences");
        // The size line needs both the switch and a live store; if either is missing, the line is
        // left out and the rest of the report still follows.
        if (switched && SaveManager.Instance is { } store)
        {
            // Bytes become kilobytes with one decimal in the invariant culture, so 1536 bytes read
            // "1.5k" whatever the device's language.
            Item("DATA SIZE: " + (MainFileBytes(store) / 1024.0).ToString("N1", CultureInfo.InvariantCulture) + "k");
        }
        Item("SYSTEM MEMORY: " + AppInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture));
        Item("MAX TEXTURE SIZE: " + AppInfo.MaxTextureSize.ToString(CultureInfo.InvariantCulture));
        Item("ENGINE VERSION: " + AppInfo.EngineVersion);
        Item("BOARDS COMPLETED: " + LevelManager.GetNumOfBoardsCompleted().ToString(CultureInfo.InvariantCulture)
            + " of " + MahjongUtil.GetNumOfLevels(false).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// Gives the length of the store's main file. A missing or unreadable file or a bad path counts
    /// as 0, so the report shows "0.0k" instead of failing; other exceptions still pass through.
    /// </summary>
    private static long MainFileBytes(SaveManager store)
    {
        try
        {
            return new FileInfo(store.MainFilePath).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    public void OnRedoMaintenanceUpdateButtonClicked()
    {
        // Without a screen controller, or when it gives no dialog, nothing is subscribed and the
        // panel stays as it is.
        if (SceneObject.FindObjectOfType<ScreenController>() is not { } screen || screen.OnShowSaveDataUpdateRequired() is not { } dialog)
        {
            return;
        }
        // Each handler is removed before it is added, so a dialog that already carries it from an
        // earlier click calls it once, not twice. Removing a handler that is not there does
        // nothing.
        dialog.updateCompleteEvent -= OnUpdateCompleteEvent;
        dialog.updateCompleteEvent += OnUpdateCompleteEvent;
        dialog.updateFailedEvent -= OnUpdateFailedEvent;
        dialog.updateFailedEvent += OnUpdateFailedEvent;
        dialog.closeButtonClickedAfterUpdateCompleteEvent -= OnCloseButtonClickedAfterUpdateCompleteEvent;
        dialog.closeButtonClickedAfterUpdateCompleteEvent += OnCloseButtonClickedAfterUpdateCompleteEvent;
    }

    public void OnRevertButtonClicked()
    {
        // A dialog left from an earlier run is destroyed first, so its events and its screen do
        // not mix with those of the new one.
        if (SceneObject.FindObjectOfType<SettingStoreUpdateDialog>() is { } existing)
        {
            SceneObject.Destroy(existing.SceneObject);
        }
        if (UiTemplates.Create<SettingStoreUpdateDialog>(SettingStoreUpdateDialog.RESOURCE_NAME) is not { } dialog)
        {
            return;
        }
        dialog.ShowForRevertingUpdate(OnRevertCompleteEvent, OnRevertCompletePostScreenOkButtonEvent);
    }

    /// <summary>
    /// Completion drops only the two outcome handlers. The close handler must stay subscribed,
    /// since it is what takes the player to the title.
    /// </summary>
    public void OnUpdateCompleteEvent(SettingStoreUpdateDialog dialog)
    {
        Log.Debug("SupportPanel::OnUpdateCompleteEvent");
        dialog.updateCompleteEvent -= OnUpdateCompleteEvent;
        dialog.updateFailedEvent -= OnUpdateFailedEvent;
    }

    /// <summary>
    /// After a failure no handler of this panel may remain, or a retry would meet stale ones. The
    /// dialog is not destroyed here, and the panel stays usable with its buttons matched to the
    /// current store.
    /// </summary>
    public void OnUpdateFailedEvent(SettingStoreUpdateDialog dialog)
    {
        Log.Debug("SupportPanel::OnUpdateFailedEvent");
        Unsubscribe(dialog);
        dialog.ResetSubscriptions();
        UpdateButtons();
    }

    public void OnCloseButtonClickedAfterUpdateCompleteEvent(SettingStoreUpdateDialog dialog)
    {
        Log.Debug("SupportPanel::OnCloseButtonClickedAfterUpdateCompleteEvent");
        Unsubscribe(dialog);
        dialog.ResetSubscriptions();
        // The dialog is released before the scene change, after its subscriptions are gone, so it
        // cannot call back into a panel that is being unloaded.
        dialog.DestroySelf();
        ToTheTitle();
    }

    /// <summary>
    /// Takes no action on completion itself: leaving for the title waits for the OK button, handled
    /// by OnRevertCompletePostScreenOkButtonEvent.
    /// </summary>
    public void OnRevertCompleteEvent(SettingStoreUpdateDialog dialog)
    {
    }

    public void OnRevertCompletePostScreenOkButtonEvent(SettingStoreUpdateDialog dialog)
    {
        dialog.revertCompleteEvent -= OnRevertCompleteEvent;
        dialog.revertCompletePostScreenOkButtonEvent -= OnRevertCompletePostScreenOkButtonEvent;
        dialog.ResetSubscriptions();
        dialog.DestroySelf();
        ToTheTitle();
    }

    private void Unsubscribe(SettingStoreUpdateDialog dialog)
    {
        dialog.updateCompleteEvent -= OnUpdateCompleteEvent;
        dialog.updateFailedEvent -= OnUpdateFailedEvent;
        dialog.closeButtonClickedAfterUpdateCompleteEvent -= OnCloseButtonClickedAfterUpdateCompleteEvent;
    }

    private static void ToTheTitle()
    {
        // The destination is set before the loading scene is requested, so it is already in place
        // when that scene starts.
        LoadingScreenController.nextSceneName = LoadingScreenController.TitleSceneName;
        SceneManager.LoadScene(SceneNames.Loading);
    }
}
