using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.LevelSelect;

/// <summary>
/// The level selection: with more boards than a pack holds it opens on the pack board, where the player picks
/// a pack; a pack opens as the level grid's pages, on the page of the board played last. Escape, the pad's
/// second button and the home button go back to the title.
/// </summary>
public class DynamicLevelSelectScreenController : ScreenController
{
    public const string SceneName = SceneNames.LevelSelect;

    public SceneObject? cantPlayLevelDialog;
    public GenericDialogController? moreStatDialog;
    public ToggleButton? moreStatToggle;
    public DynamicSwipingPlane? swipingPlane;
    public GenericButton? homeButton;
    public GenericButton? packSelectButton;
    public PackSelectionBoardController? packSelectionBoardController;
    public bool hasMultiplePacks;
    public SceneObject? levelSelectBoard;
    public bool shouldShowLastLevelPlayed = true;
    public ParticleSystem? unlockingSequenceParticleSystem;
    public ResetGameConfirmDialogController? resetGameConfirmDialog;
    public OptionsBoardController? optionsDialogController;

    /// <summary>Buttons kept in the safe area's upper left corner.</summary>
    public SceneObject?[] cornerButtons = [];

    /// <summary>Buttons kept in the safe area's upper right corner, from the corner inwards.</summary>
    public SceneObject?[] rightCornerButtons = [];

    /// <summary>The page title, under the corner buttons on a narrow screen, beside them on a wide one.</summary>
    public SceneObject? pageTitle;

    /// <summary>The pager strip along the bottom, shrunk to a narrow screen's width.</summary>
    public SceneObject? pagerBar;

    /// <summary>Width of the pager strip and of the title in world units at scale 1.</summary>
    public float pagerBarWidth = 1000f;
    public float pageTitleWidth = 720f;

    /// <summary>The splash cover goes this long after the screen opens; the banner comes back after <see cref="BannerDelaySeconds"/>.</summary>
    public const float BannerDelaySeconds = 1.0f;

    /// <summary>The authoring tools' buttons (a board scan, a duplicate check, a tile count, a screenshot batch): hidden here.</summary>
    public SceneObject?[] authoringButtons = [];

    public override void OnFirstFrame()
    {
        UIEvents.visibleDialogCount = 0;
        isInAppBrowserOpen = false;
        mOriginalTimeScale = Time.TimeScale;
        isInterstitialDelayRetrievedFromServer = true;
        // The title's track carries on into the level selection.
        if (MusicManager.mInstance is { } music && LevelManager.previousSceneName != SceneNames.Title
            && musicAudioClip is not null && !ReferenceEquals(musicAudioClip, music.GetPlayingAudioClip()))
        {
            Log.Debug("screenController.musicAudioClip=" + musicAudioClip.Name, this);
            music.SwapMusic(musicAudioClip);
            music.TurnOn(MusicManager.mIsOn, false);
        }
        SetupAds();
        if (SaveManager.Instance is { } saves && !saves.isSaveManagerLoaded && LevelManager.HasSwitchedToSaveManager())
        {
            LoadSavesListening(saves);
        }
        optionsDialogController?.Hide();
        StopUnlockSequence();
        GenericDialogController.isDialogVisible = false;
        GenericDialogController.currentlyVisibleDialog = null;
        LevelButton.cantPlayLevelDialog = cantPlayLevelDialog;
        if (swipingPlane is not null)
        {
            Log.Debug("LevelManager.numberOfLevels =" + swipingPlane.numOfLevels + " per pack " + swipingPlane.numberOfLevelsPerPack, this);
            hasMultiplePacks = swipingPlane.numberOfLevelsPerPack < swipingPlane.numOfLevels;
            if (!hasMultiplePacks)
            {
                SetPackNumberAndShowLevelSelectBoard(-1);
            }
            else if (packSelectionBoardController is not null)
            {
                ShowPackSelectionBoard();
            }
            else
            {
                SetPackNumberAndShowLevelSelectBoard(1);
            }
        }
        foreach (var tool in authoringButtons)
        {
            tool?.SetActive(false);
        }
        Time.TargetFrameRate = LevelManager.FRAME_RATE;
        HideSplashScreenOnStart();
        SetBannerAdWasVisibleFlag(true);
        InvokeShowBannerAd(BannerDelaySeconds);
    }

    /// <summary>The saves have loaded: this screen stops listening.</summary>
    public override void OnSaveManagerLoadedEvent(SaveManager saveManager, string message) => StopListeningToSaves();

    public override void OnDestroyed()
    {
        StopListeningToSaves();
        base.OnDestroyed();
    }

    public override void OnEveryFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            if (optionsDialogController is { } options && options.IsVisible())
            {
                HideOptionsBoard();
            }
            else
            {
                GoToTitle();
            }
        }
        else if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu))
        {
            SceneManager.LoadScene(LoadingScreenController.TitleSceneName);
        }
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || AdMobController.ShownBannerInsets() != _laidOutForBanner)
        {
            AdjustPositions();
        }
    }

    private (float Top, float Bottom) _laidOutForBanner;

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("DynamicLevelSelectScreenController::HandleButtonClick " + button.Name, this);
        if (packSelectButton is not null && button == packSelectButton)
        {
            ShowPackSelectionBoard();
            return;
        }
        switch (button.Name)
        {
            case "OptionsButton":
            case "OptionsIcon":
                ShowOptionsBoard();
                return;
            case "CloseOptionsDialogButton":
                // While the consent dialog is up the board stays: closing it would close the dialog under the player.
                if (!(GDPRDialogController.Instance is not null && GDPRDialogController.isVisible))
                {
                    HideOptionsBoard();
                }
                return;
            case "ResetGameButton":
                ShowResetGameConfirmDialog();
                return;
            case "ResetGame_YesButton":
                return;
            case "ResetGame_NoButton":
                HideResetGameConfirmDialog();
                return;
            case "RateButton":
                LevelManager.AddRateButtonClick();
                PolicyLink.OpenRateLink();
                return;
        }
        if (button.Name == "HomeButton" || (homeButton is not null && button == homeButton))
        {
            GoToTitle();
        }
        else if (moreStatToggle is not null && button == moreStatToggle && moreStatDialog is not null)
        {
            if (moreStatToggle.isOn)
            {
                moreStatDialog.Show(true, false);
            }
            swipingPlane?.ToggleMoreStat(moreStatToggle.isOn);
        }
    }

    /// <summary>Opens a pack on its pages: the page of the board played last when it is in the pack, else the first.</summary>
    public void SetPackNumberAndShowLevelSelectBoard(int packNumber)
    {
        packSelectionBoardController?.Hide();
        if (swipingPlane is not { } grid)
        {
            return;
        }
        grid.currentPackNumber = packNumber < 2 ? 1 : packNumber;
        grid.SetupPages();
        grid.Restart();
        levelSelectBoard?.SetActive(true);
        packSelectButton?.SetActive(hasMultiplePacks);
        homeButton?.SetActive(!hasMultiplePacks || packSelectButton is null);
        if (shouldShowLastLevelPlayed)
        {
            var last = LevelManager.GetLastPlayedLevelNumber();
            Log.Debug("lastLevelNumberPlayed=" + last, this);
            grid.FocusToPageNumber(grid.GetPageNumberForLevelNumber(last), 0.1f, Ease.Linear);
            if (grid.GetLevelButton(last) is { } button)
            {
                button.InvokePlaceAndPlayUnlockParticle(unlockingSequenceParticleSystem, 0.05f);
                return;
            }
        }
        grid.FocusToPageNumber(grid.startPageNumber, 0.1f, Ease.Linear);
    }

    public void ShowPackSelectionBoard()
    {
        Log.Debug("ShowPackSelectionBoard", this);
        if (packSelectionBoardController is null || swipingPlane is null)
        {
            return;
        }
        packSelectionBoardController.SetupPacks(swipingPlane.numOfLevels, swipingPlane.numberOfLevelsPerPack);
        packSelectionBoardController.ShowWithoutTween();
        levelSelectBoard?.SetActive(false);
    }

    public void ShowOptionsBoard()
    {
        levelSelectBoard?.SetActive(false);
        optionsDialogController?.Show();
    }

    public void HideOptionsBoard()
    {
        levelSelectBoard?.SetActive(true);
        optionsDialogController?.Hide();
        swipingPlane?.ToggleMoreStat(LevelManager.GetInt("moreStatOn", 0) != 0);
    }

    public void ShowResetGameConfirmDialog()
    {
        optionsDialogController?.Hide();
        GenericDialogController.isDialogVisible = true;
        resetGameConfirmDialog?.Show();
    }

    public void HideResetGameConfirmDialog()
    {
        if (resetGameConfirmDialog is { } dialog)
        {
            Tween.Cancel(dialog.SceneObject);
            dialog.Transform.Position = dialog.initialPosition;
            dialog.isVisible = false;
        }
        GenericDialogController.isDialogVisible = false;
        levelSelectBoard?.SetActive(true);
    }

    public void SparkleLevelNumber(int levelNumber)
    {
        if (swipingPlane?.GetLevelButton(levelNumber) is { } button)
        {
            StopUnlockSequence();
            button.InvokePlaceAndPlayUnlockParticle(unlockingSequenceParticleSystem, 0.5f);
        }
    }

    public void FocusToPageNumber(int pageNumber) => swipingPlane?.FocusToPageNumber(pageNumber, 0.2f, Ease.EaseOutExpo);

    public int GetLevelNumberOfTheFirstVisibleLevel() => swipingPlane?.GetLevelNumberOfTheFirstVisibleLevel() ?? 1;

    public void PlayUnlockSequence()
    {
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            sparkle.SceneObject.SetActive(true);
            sparkle.Play();
        }
    }

    public void StopUnlockSequence()
    {
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            sparkle.Stop();
            sparkle.SceneObject.SetActive(false);
        }
    }

    /// <summary>Refills the grid's pages from the board data: the pool is emptied and the current page rebuilt.</summary>
    public void Refresh()
    {
        Log.Debug("DynamicLevelSelectScreenController::Refresh", this);
        StartRoutine(RefreshCoroutine());
    }

    private IEnumerator RefreshCoroutine()
    {
        if (swipingPlane is not { } grid)
        {
            yield break;
        }
        grid.PurgeAllPageContainers();
        Log.Debug("DynamicLevelSelectScreenController::RefreshCoroutine pages " + grid.pageContainerArrayList.Count, this);
        var remembered = grid.currentPageIndex + 1;
        foreach (var page in (int[])[1, grid.endPageNumber, remembered])
        {
            Log.Debug("DynamicLevelSelectScreenController::RefreshCoroutine going to page " + page, this);
            grid.FocusToPageNumber(page, 0f, Ease.EaseOutExpo);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void OnFitCameraToTargetResizeEvent() => AdjustPositions();

    /// <summary>Keeps the corner buttons, the title and the pager inside the safe area of the current screen.</summary>
    public override void AdjustPositions()
    {
        base.AdjustPositions();
        if (Camera.Main is not { } camera)
        {
            return;
        }
        var safe = Screen.SafeArea;
        // A banner's edge stands in for the screen's, so that nothing a player presses lies under it.
        var banner = _laidOutForBanner = AdMobController.ShownBannerInsets();
        var lowerLeft = camera.ScreenToWorldPoint(new Vector3(safe.XMin, MathF.Max(safe.YMin, banner.Bottom), 0f));
        var upperRight = camera.ScreenToWorldPoint(new Vector3(safe.XMax, MathF.Min(safe.YMax, Screen.Height - banner.Top), 0f));
        var width = upperRight.X - lowerLeft.X;
        var narrow = width < pageTitleWidth + 240f;
        foreach (var corner in cornerButtons)
        {
            corner?.Transform.Position = new Vector3(lowerLeft.X + 60f, upperRight.Y - 48f, corner.Transform.Position.Z);
        }
        // On a narrow screen they shrink, so the back button keeps its room beside them.
        var right = upperRight.X;
        var cornerScale = narrow ? 0.8f : 1f;
        foreach (var corner in rightCornerButtons)
        {
            if (corner?.GetComponent<BoxCollider2D>() is { } box)
            {
                var across = box.Size.X * cornerScale;
                corner.Transform.LocalScale = new Vector3(cornerScale, cornerScale, 1f);
                corner.Transform.Position = new Vector3(right - 16f - (across / 2f), upperRight.Y - 48f, corner.Transform.Position.Z);
                right -= across + 16f;
            }
        }
        if (pageTitle is not null)
        {
            var scale = MathF.Min(1f, 0.96f * width / pageTitleWidth);
            pageTitle.Transform.Position = new Vector3((lowerLeft.X + upperRight.X) / 2f, upperRight.Y - (narrow ? 112f : 48f), pageTitle.Transform.Position.Z);
            pageTitle.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (pagerBar is not null)
        {
            var scale = MathF.Min(1f, 0.94f * width / pagerBarWidth);
            pagerBar.Transform.Position = new Vector3((lowerLeft.X + upperRight.X) / 2f, lowerLeft.Y + 34f, pagerBar.Transform.Position.Z);
            pagerBar.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static void GoToTitle()
    {
        LoadingScreenController.nextSceneName = LoadingScreenController.TitleSceneName;
        SceneManager.LoadScene(LoadingScreenController.SceneName);
    }
}
