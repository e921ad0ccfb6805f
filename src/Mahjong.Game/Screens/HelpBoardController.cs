using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The help board: how to play, and a bar of links (the consent choice, backup and restore, acknowledgements,
/// the save-store revert; support and a language page when the remote configuration turns them on). On the
/// title it takes the title board's place and goes home there; on a game scene its close buttons hand back
/// to the game screen and remove the board.
/// </summary>
public class HelpBoardController : SectionController
{
    public const string HelpOpenedKey = "helpOpened";

    public TitleScreenController? screenController;
    public GenericButton? backupRestoreButton;
    public RectTransform? headerButtonsContainer;
    public RectTransform? headerLanguageButtonsContainer;
    public GenericButton? techSupportButton;

    /// <summary>Takes the save-store update back; shown only once progress lives in the game's own files.</summary>
    public GenericButton? revertUpdateButton;
    public ToggleButton? audioPatchToggle;
    public UIEvents? uiEvents;

    /// <summary>"HelpScrollingPlane": the help text's view, which scrolls its content and opens at the top.</summary>
    public RectTransform? helpScrollingPlane;
    public ScrollRect? helpScroll;
    public RectTransform? helpScrollContent;

    /// <summary>"HelpScrollingPlaneBottomBar": its hint (by keys and pointer, or by touch) over its links.</summary>
    public RectTransform? bottomBar;
    public GridLayoutGroup? bottomBarLinks;
    public Text? tvHint;
    public Text? nonTVHint;

    /// <summary>The bottom bar's band above its links, where the hint shows.</summary>
    public float hintBand = 38f;

    /// <summary>Room between the bottom bar and the text above it.</summary>
    public float textGapAboveBar = 12f;

    /// <summary>The site the language page is read from; empty, the game's server.</summary>
    public string siteAddress = "";

    public int fingerID = -1;

    public override void OnCreated()
    {
        base.OnCreated();
        screenController ??= SceneObject.FindObjectOfType<TitleScreenController>();
    }

    public override void OnFirstFrame()
    {
    }

    /// <summary>Marks help as opened (once), shows the links the remote configuration allows and opens at the top.</summary>
    public override void Show()
    {
        LevelManager.SetIntIfChanged(HelpOpenedKey, 1);
        LevelManager.SaveSettingStoreIfNeedSaving();
        headerButtonsContainer?.SceneObject.SetActive(CurrentGameSettings.showHeaderButtonsOnHelp);
        headerLanguageButtonsContainer?.SceneObject.SetActive(CurrentGameSettings.showHeaderLanguageButtonOnHelp);
        techSupportButton?.SceneObject.SetActive(CurrentGameSettings.showTechSupportButton);
        revertUpdateButton?.SceneObject.SetActive(LevelManager.HasSwitchedToSaveManager());
        isVisible = true;
        SceneObject.SetActive(true);
        AdjustPositions();
        ScrollToTop();
        audioPatchToggle?.SetIsOn(LevelManager.IsAudioPatchOn());
        backupRestoreButton?.SceneObject.SetActive(true);
    }

    /// <summary>The help text back at its start, standing still.</summary>
    public void ScrollToTop()
    {
        helpScroll?.StopMovement();
        helpScrollContent?.AnchoredPosition = helpScrollContent.AnchoredPosition with { Y = 0f };
    }

    /// <summary>
    /// The bottom bar shows the hint for the input in use (touch once a touch was seen) and grows to hold its links in
    /// as many rows as they need; the help text takes the room between the top bar and it.
    /// </summary>
    public override void AdjustPositions()
    {
        tvHint?.SceneObject.SetActive(!Util.isTouchDetected);
        nonTVHint?.SceneObject.SetActive(Util.isTouchDetected);
        if (bottomBar is not null && bottomBarLinks is not null)
        {
            var links = bottomBarLinks.SceneObject.Children.Count(c => c.ActiveSelf);
            var cell = bottomBarLinks.CellSize;
            var gap = bottomBarLinks.Spacing;
            var width = bottomBar.Size.X;
            var columns = Math.Max(1, (int)MathF.Floor((width + gap.X) / (cell.X + gap.X)));
            var rows = Math.Max(1, (links + columns - 1) / columns);
            var linksHeight = (rows * cell.Y) + ((rows - 1) * gap.Y);
            bottomBar.SizeDelta = bottomBar.SizeDelta with { Y = linksHeight + hintBand };
            if (helpScrollingPlane is not null)
            {
                var top = -helpScrollingPlane.AnchoredPosition.Y;
                var bottom = bottomBar.AnchoredPosition.Y + bottomBar.SizeDelta.Y + textGapAboveBar;
                helpScrollingPlane.SizeDelta = helpScrollingPlane.SizeDelta with { Y = -(top + bottom) };
            }
            Log.Debug("HelpBoardController layout: " + links + " links in " + rows + " rows", this);
        }
        base.AdjustPositions();
    }

    public override void Hide()
    {
        isVisible = false;
        SceneObject.SetActive(false);
    }

    public void ShowWithoutTween()
    {
        isVisible = true;
        SceneObject.SetActive(true);
    }

    public void HideAcknowledgementButton() => SceneObject.FindChild("AcknowledgementsButton")?.SetActive(false);

    public void onTweenCompleteCallBack() => AdjustPositions();

    public void OnFitCameraToTargetResizeEvent() => AdjustPositions();

    public void OnRevertCompleteEvent(SettingStoreUpdateDialog dialog)
    {
    }

    public void OnRevertCompletePostScreenOkButtonEvent(SettingStoreUpdateDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        dialog.ResetSubscriptions();
        HandOver(BoardScreenController.TitleSceneName);
    }

    public override void OnEveryFrame()
    {
        // The first touch turns the hint to the touch one.
        if (!Util.isTouchDetected && Input.TouchCount > 0)
        {
            Util.isTouchDetected = true;
            AdjustPositions();
        }
        base.OnEveryFrame();
        // While a dialog is up over the board, the back key is the dialog's.
        if (!SceneObject.ActiveInHierarchy || UIEvents.visibleDialogCount > 0 || ConfirmDialog.HasVisibleDialog()
            || !(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu)))
        {
            return;
        }
        GDPRDialogController.StaticInitiateSelfDestruct();
        PlayClickSound();
        screenController?.GotoMainMenu();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        fingerID = 0;
        Log.Debug("HelpBoardController::HandleButtonClick()", this);
        if (UIEvents.visibleDialogCount > 0)
        {
            Log.Debug("UIEvents.visibleDialogCount=" + UIEvents.visibleDialogCount, this);
            return;
        }
        if (GDPRDialogController.isVisible)
        {
            Log.Debug("GDPRDialogController.isVisible", this);
            return;
        }
        if (ConfirmDialog.HasVisibleDialog())
        {
            Log.Debug("ConfirmDialog.HasVisibleDialog()", this);
            return;
        }
        var name = button.Name;
        if (name is "HomeButton" or "CloseHelpDialogButton")
        {
            GoHome();
        }
        else if (name == "AcknowledgementsButton")
        {
            uiEvents?.ShowAcknowlegmentDialog();
        }
        else if (name.Contains("PrivacyPolicy", StringComparison.Ordinal))
        {
            screenController?.HideBannerAd();
            PolicyLink.OpenLink();
        }
        else if (name.Contains("RevertSettingStoreToSaveManagerUpdateButton", StringComparison.Ordinal))
        {
            OpenRevert();
        }
        else if (name == "GDPRButton")
        {
            screenController?.HideBannerAd();
            GDPRDialogController.CreateInstance(alwaysShow: true, showFromOption: true);
        }
        else if (name == "SupportButton")
        {
            screenController?.HideBannerAd();
            uiEvents?.ShowSupportDialog();
        }
        else if (backupRestoreButton is not null && button == backupRestoreButton)
        {
            HandOver(SceneNames.Backup);
        }
        else if (name.Contains("Language", StringComparison.Ordinal))
        {
            OpenLanguagePage();
        }
        else if (audioPatchToggle is not null && button == audioPatchToggle)
        {
            LevelManager.SetIsAudioPatchOn(audioPatchToggle.isOn);
        }
    }

    private void GoHome()
    {
        if (screenController is { } title)
        {
            title.ShowBannerAd(true);
            title.GotoMainMenu();
            return;
        }
        SceneObject.FindObjectOfType<GameScreenController>()?.OnHelpScreenClosed();
        Destroy(SceneObject);
    }

    private void OpenRevert()
    {
        screenController?.HideBannerAd();
        if (IsAlive(ScreenController.settingStoreUpdateDialog))
        {
            ScreenController.settingStoreUpdateDialog!.DestroySelf();
        }
        var dialog = UiTemplates.Create<SettingStoreUpdateDialog>(SettingStoreUpdateDialog.RESOURCE_NAME);
        ScreenController.settingStoreUpdateDialog = dialog;
        if (dialog is null)
        {
            return;
        }
        dialog.ShowForRevertingUpdate(OnRevertCompleteEvent, OnRevertCompletePostScreenOkButtonEvent);
    }

    private void OpenLanguagePage()
    {
        screenController?.HideBannerAd();
        var site = siteAddress.Length > 0 ? siteAddress : ServerSettings.GAME_SERVER;
        var address = site.TrimEnd('/') + "/qlv/en.html?v=" + SharedRandom.Range(1, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Mahjong.Engine.Platform.InAppBrowser.OpenUrl(address);
        }
        catch (ArgumentException e)
        {
            Log.Warning("HelpBoardController the language page cannot open: " + e.Message, this);
        }
    }

    private static void PlayClickSound()
    {
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
    }

    private static void HandOver(string sceneName)
    {
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(LoadingScreenController.SceneName);
    }
}
