using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;

namespace Mahjong.Game.BoardScreen;

// The screen's life: what it finds when created, what it starts on its first frame, the buttons it dispatches by
// name, the options board's pause, and the ways off the board, each of which cleans up first.
public partial class BoardScreenController
{
    public const string GameSceneName = SceneNames.Game;
    public const string LevelSelectSceneName = SceneNames.LevelSelect;
    public const string TitleSceneName = SceneNames.Title;
    public const string LoadingSceneName = SceneNames.Loading;

    public GameUI? gameUI;
    public EndLevelDialogController? endLevelDialogController;
    public MessageDialogController? messagePopup;
    public MessageDialogController? zoomPopupDialog;
    public MessageDialogController? shufflingDialog;
    public MessageDialogController? waitDialog;
    public SceneObject? mMessageTitleTextField;
    public SceneObject? mMessageTextField;
    public int hideNoMoreMovesDialogButtonNumberOfTimesClicked;

    /// <summary>Set once the clean-up before a scene change has begun; presses and refits are ignored from then on.</summary>
    public bool isUnloading;

    private bool _barShown;

    public override void OnCreated()
    {
        mTilesContainer ??= SceneObject.Find("TilesContainer");
        tileNames ??= SceneObject.FindObjectOfType<TileNames>(includeInactive: true);
        mLoaderMovieClip ??= SceneObject.Find("LoaderMovieClip");
        optionsButton ??= SceneObject.Find("OptionsButton");
        targetCamera ??= Camera.FindByName(Camera.MainCameraName);
        guiCamera ??= SceneObject.Find("GUICamera")?.GetComponent<Camera>();
        mCheatToNextBoardButton ??= SceneObject.Find("CheatToNextBoardButton");
        mCheatToPrevBoardButton ??= SceneObject.Find("CheatToPrevBoardButton");
        mZoomInButton ??= SceneObject.Find("ZoomInButton");
        mZoomOutButton ??= SceneObject.Find("ZoomOutButton");
        gameUI ??= SceneObject.FindObjectOfType<GameUI>(includeInactive: true);
        timerTMP ??= SceneObject.Find("Timer/Text")?.GetComponent<Text>();
        bestTimeTMP ??= SceneObject.Find("Timer/BestTimeText")?.GetComponent<Text>();
        if (timerTMP is not null)
        {
            timerTMP.Value = "00:00";
        }
        optionsDialogController ??= SceneObject.FindObjectOfType<OptionsBoardController>(includeInactive: true);
        messagePopup ??= Dialog("MessagePopupDialog");
        zoomPopupDialog ??= Dialog("ZoomPopupDialog");
        shufflingDialog ??= Dialog("ShufflingDialog");
        waitDialog ??= Dialog("WaitDialog");
        FindEndDialogs();
        if (optionsDialogController is not null)
        {
            optionsDialogController.isDuringGame = true;
        }
        FindRewardParts();
        FindDebugControls();
        gameUI?.SetShowTileStat(GetShouldShowNumberOfRemainingTiles());
        gameUI?.HideBar();
        shufflingDialog?.Hide();
        waitDialog?.Hide();
        CurrentGameSettings.randomizeOnRestart = LevelManager.GetInt("randomizeOnRestart", 1) == 1;
        LoadTutorial();
    }

    public override void OnFirstFrame()
    {
        // The level selection keeps the title's track only when it comes from the title; a board stops its own on leaving.
        LevelManager.previousSceneName = SceneManager.ActiveSceneName;
        endLevelDialogController ??= SceneObject.FindObjectOfType<EndLevelDialogController>(includeInactive: true);
        StartBoardSounds();
        optionsDialogController?.Hide();
        messagePopup?.Hide();
        zoomPopupDialog?.Hide();
        currentGameSettings = CurrentGameSettings.instance;
        var layout = currentGameSettings?.GetBoardData()?.xmlTextData ?? "";
        tileSpritesSet = currentGameSettings?.tileSpritesSet;
        UseScenePlainMaterials();
        if (LevelManager.levelNo <= 0)
        {
            LevelManager.levelNo = 1;
        }
        else
        {
            tileSpritesSet = LoadTileSpriteSet();
        }
        // A board is never without pictures, even with no level chosen.
        tileSpritesSet ??= LoadTileSpriteSet();
        if (currentGameSettings is not null && tileSpritesSet is not null)
        {
            if (tileSpritesSet.tileControllerPrefab is not null)
            {
                currentGameSettings.tileControllerPrefab = tileSpritesSet.tileControllerPrefab;
            }
            if (tileSpritesSet.bgrSprites.Count > 0)
            {
                var index = tileSpritesSet.bgrSprites.Count == 1 ? 0 : Engine!.Random.Range(0, tileSpritesSet.bgrSprites.Count - 1);
                currentGameSettings.tileBgrOverlay = tileSpritesSet.bgrSprites[index];
            }
            mAllowUpscaleTileFace = tileSpritesSet.allowUpscaleTileFace;
        }
        startLevel(layout, LevelManager.levelNo, false);
        FadeInBgrSaturationPref();
    }

    public override void OnEveryFrame()
    {
        if (isUnloading)
        {
            return;
        }
        ShowBarWhenBoardIsReady();
        HandlePress();
        if (Engine is { } engine && (engine.Screen.Width != lastScreenWidth || engine.Screen.Height != lastScreenHeight))
        {
            firstCallToFitTiles = true;
            AdjustPositions();
        }
        TickRewardFallbackWait();
        HandleKeys();
    }

    public override void OnAppFocusChanged(bool focusStatus)
    {
        if (!focusStatus)
        {
            afterFocusClickCount = 0;
        }
    }

    private bool IsOnBar(SceneObject button) => gameUI is not null && button.Transform.IsChildOf(gameUI.Transform);

    /// <summary>
    /// The bar stays away while the board is built, dealt again and enters, so the first presses meet only tiles; it
    /// comes in as the entry ends, so that a press in the next frame finds it taking presses.
    /// </summary>
    private void ShowBarWhenBoardIsReady()
    {
        if (!_barShown && !IsBuildingBoard() && !mIsGameOver)
        {
            _barShown = true;
            gameUI?.ShowBar();
        }
    }

    /// <summary>Takes the bar away until the board is ready for play again (a reshuffle's deal and entry, or its give-up).</summary>
    private void HideBarUntilBoardIsReady()
    {
        _barShown = false;
        gameUI?.HideBar();
    }

    /// <summary>A reshuffle (or the untangling after one) deals or plays its entry on a board already built.</summary>
    private bool IsReshuffling() => !mIsInitialShuffle && mBoardCreationStep == BOARD_CREATION_STEP_DONE && IsBuildingBoard();

    /// <summary>The board is being built or is playing its entry: neither buttons nor the options board take part yet.</summary>
    public bool IsBuildingBoard() => mIsGeneratingBoard || mIsAnimatingBoardEntry || mBoardCreationStep != BOARD_CREATION_STEP_DONE;

    /// <summary>A toolkit button of the screen: dispatched by its object's name like every other.</summary>
    public override void HandleButtonClick(Mahjong.Game.UI.GenericButton button) => HandleButtonClick(button?.SceneObject);

    public override void OnInterstitialClosedSignalFromListener() => base.OnInterstitialClosedSignalFromListener();

    /// <summary>Runs the effect of the screen's button named as <paramref name="button"/>.</summary>
    public void HandleButtonClick(SceneObject? button)
    {
        AUTO_ITERATE_BOARDS_CHECK = false;
        if (button is null || isUnloading || mIsGeneratingBoard || isRotating || mIsAnimatingBoardEntry)
        {
            LogDebug("BoardScreenController::HandleButtonClick ignored mIsGeneratingBoard=" + mIsGeneratingBoard + " isRotating=" + isRotating +
                " mIsAnimatingBoardEntry=" + mIsAnimatingBoardEntry, false);
            return;
        }
        if (mIsGameOver && IsOnBar(button))
        {
            // The bar stays in view a moment after the win; its tools have nothing left to act on.
            return;
        }
        switch (button.Name)
        {
            case "CloseMusicJukeboxButton":
                HideMusicJukebox();
                break;
            case "AudioOptionsButton":
                ShowMusicJukebox();
                break;
            case "HideNoMoreMovesDialogButton":
                if (++hideNoMoreMovesDialogButtonNumberOfTimesClicked >= 3)
                {
                    hideNoMoreMovesDialogButtonNumberOfTimesClicked = 0;
                    HideNoMoreMovesPopupNow();
                }
                break;
            case "UndoLastMoveButton":
                HideOptionsBoard();
                OnUndoLastMoveButtonClicked();
                break;
            case "UndoLastMoveButtonInNoMoreMovesDialog":
                HideNoMoreMovesPopupNow();
                OnUndoLastMoveButtonClicked();
                break;
            case "HintButton":
                onHintButtonClicked();
                break;
            case "RotateBoardButton":
                rotateBoardUsedCount++;
                RotateBoard();
                break;
            case "ZoomInButton":
                onZoomInButtonClicked();
                break;
            case "ZoomOutButton":
                onZoomOutButtonClicked();
                break;
            case "CloseOptionsDialogButton":
            case "HelpButton":
                HideOptionsBoard();
                break;
            case "ShuffleButton":
            case "ShuffleOnNoMoreMovesButton":
                if (button.Name == "ShuffleOnNoMoreMovesButton")
                {
                    isNoMoreMovesPopupVisibleDuringShuffle = true;
                }
                HideNoMoreMovesPopupNow();
                onShuffleButtonClicked();
                break;
            case "NextBoardButton":
                GoToNextBoard();
                break;
            case "ShowRewardVideoForHintYesButton":
                OnRewardPromptAccepted();
                break;
            case "ShowRewardVideoForHintNoButton":
                OnRewardPromptDeclined();
                break;
            case "WatchVideoOnNoMoreMovesButton":
                OnWatchVideoOnNoMoreMoves();
                break;
            case "RewardIcon":
                OpenRewardInterstitialPromptDialog("HintButton");
                break;
            case "OptionsButton":
                messagePopup?.SlideOutNow();
                ShowOptionsBoard();
                break;
            case "RestartButton":
                OnRestartButtonClicked();
                break;
            case "RestartButtonOnNoMoreMoves":
                OnRestartButtonOnNoMoreMovesClicked();
                break;
            case "QuitButton":
                StopAllRoutines();
                StopMusicAndSounds();
                OnSceneUnload();
                ShowInterstitial();
                LeaveBoardFor(TitleSceneName);
                break;
            case "RateButton":
                OnRateButtonClicked();
                break;
            case "LevelsButton":
                StopMusicAndSounds();
                endLevelDialogController?.SlideToHideNow();
                OnSceneUnload();
                ShowInterstitial();
                LeaveBoardFor(LevelSelectSceneName);
                break;
            default:
                HandleDebugButtonClick(button, button.Name);
                break;
        }
    }

    public void showMessage(string title, string message)
    {
        mMessageTitleTextField?.SetActive(true);
        mMessageTextField?.SetActive(true);
    }

    public void hideMessage()
    {
        mMessageTitleTextField?.SetActive(false);
        mMessageTextField?.SetActive(false);
    }

    /// <summary>The end-of-board dialog with the board's number, then the won-game event.</summary>
    public void ShowEndLevelDialog()
    {
        OpenEndLevelDialog();
        GameEventManager.TriggerGameOverWin();
    }

    /// <summary>The next-board step, once per board: past the last level to level selection, else the next board.</summary>
    public void GoToNextBoard()
    {
        if (hasNextBoardButtonBeenClicked)
        {
            return;
        }
        StopAllRoutines();
        hasNextBoardButtonBeenClicked = true;
        CurrentGameSettings.isRestartingBoard = false;
        StopMusicAndSounds();
        endLevelDialogController?.SlideToHideNow();
        LevelManager.levelNo += 1;
        if (LevelManager.levelNo > LevelManager.numberOfLevels)
        {
            OnSceneUnload();
            LeaveBoardFor(LevelSelectSceneName);
            return;
        }
        var canShowInterstitial = CanShowInterstitial(false);
        LevelManager.SetLastPlayedLevelNumber(LevelManager.levelNo);
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        BackgroundRandomizer.ForceBgrIndexChange();
        BackgroundRandomizer.Unload();
        var settings = CurrentGameSettings.instance;
        if (settings is not null)
        {
            settings.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(LevelManager.levelNo - 1, false)
                ?? MahjongUtil.GetBoardDataForLevelIndex(LevelManager.levelNo - 1, true));
        }
        OnSceneUnload();
        if (canShowInterstitial)
        {
            CancelInvoke(nameof(LoadNextLevelAfterInterstitial));
            Invoke(nameof(LoadNextLevelAfterInterstitial), 0.15f);
            return;
        }
        Engine?.Scenes.LoadScene(GameSceneName);
    }

    // The next screen chooses its own track; the board's must not play on under it.
    private static void StopMusicAndSounds()
    {
        MusicManager.GetInstance()?.StopAndRemoveMusicFromClip();
        SoundFxManager.GetInstance()?.StopAllSounds();
    }

    /// <summary>The clean-up before any scene change: delayed calls cancelled, feature use kept, tiles and lists emptied.</summary>
    public void OnSceneUnload()
    {
        isUnloading = true;
        foreach (var name in (string[])["AfterNRInterstitialRewardOnNoMoreMoves", "AfterNRInterstitialReward", "ApplySelectedTileSet",
            "EndGameDialogShowButtons", "showGameOverSequence", "UpdateTime", "ShowRewardAdInvoke", "ShowRewardAdOnNoMoreMovesInvoke"])
        {
            CancelInvoke(name);
        }
        foreach (var (count, key) in ((int, string)[])[(isHintUsedCount, "hintBtnFound"), (isShuffleUsedCount, "sflBtnFound"),
            (isDimUsedCount, "dimBtnFound"), (rotateBoardUsedCount, "rotBtnFound"), (swapTileSetButtonUsedCount, "swapTlBtnFound")])
        {
            if (count > 0)
            {
                LevelManager.SetInt(key, 1);
            }
        }
        DropTilesDeferredWork();
        foreach (var tile in mAllTileControllersArray)
        {
            if (Component.IsAlive(tile))
            {
                tile.Destroy();
            }
        }
        mAllTileControllersArray.Clear();
        mUnmatchedTileControllersArray.Clear();
        mToBeShuffledTileControllesArray.Clear();
        mPairsArray.Clear();
        mCheatToNextBoardButton = null;
        mCheatToPrevBoardButton = null;
        mShowDebugTextPopupButton = null;
        mCheatMoveToggle = null;
        mRescaleAfterMatchToggle = null;
        rewardIconButton = null;
        noMoreMovesPopupTestButton = null;
        Slots.Release();
        mHighightedTileControllers.Clear();
        if (CurrentGameSettings.instance is { } settings)
        {
            settings.tileSpritesSet = null;
        }
        BackgroundRandomizer.Unload();
    }

    /// <summary>
    /// Cancels what the board's tiles and container still have pending: a match's later steps, the entry's flights
    /// and the container's slide or turn. The scene goes at the end of the frame, and until then these would land on
    /// a board that has emptied its lists.
    /// </summary>
    private void DropTilesDeferredWork()
    {
        foreach (var tile in mAllTileControllersArray)
        {
            if (tile is not null)
            {
                tile.CancelInvoke();
                Tween.Cancel(tile.SceneObject);
            }
        }
        Tween.Cancel(mTilesContainer);
    }

    /// <summary>
    /// Leaves the board through the loading screen to <paramref name="sceneName"/>; a game without that screen or
    /// scene opens the board of the last played level instead, its first screen.
    /// </summary>
    private void LeaveBoardFor(string sceneName)
    {
        Mahjong.Game.UI.LoadingScreenController.nextSceneName = sceneName;
        if (Engine is not { } engine)
        {
            return;
        }
        if (engine.Scenes.Catalog.Contains(LoadingSceneName))
        {
            engine.Scenes.LoadScene(LoadingSceneName);
            return;
        }
        if (engine.Scenes.Catalog.Contains(sceneName))
        {
            engine.Scenes.LoadScene(sceneName);
            return;
        }
        var level = Math.Clamp(LevelManager.GetLastPlayedLevelNumber(), 1, Math.Max(1, LevelManager.numberOfLevels));
        LevelManager.levelNo = level;
        if (CurrentGameSettings.instance is { } settings && MahjongUtil.GetBoardDataForLevelIndex(level - 1, false) is { } record)
        {
            settings.SetBoardData(record);
        }
        engine.Scenes.LoadScene(GameSceneName);
    }

    private void HandlePress()
    {
        if (!PinchZoom.PressBegan() || IsPressOnInterface())
        {
            return;
        }
        delegateMouseDown();
        if (IsValidClick())
        {
            delegateMouseUp();
        }
    }

    private void HandleKeys()
    {
        // The pad's second button is its back key; its first confirms (picks the focused tile).
        var back = Mahjong.Engine.Input.GetKeyDown(KeyCode.Escape) || Mahjong.Engine.Input.GetKeyDown(KeyCode.JoystickButton1);
        // A reshuffle moves the tiles of a board in play: leaving would throw the board away, and the options board
        // would pay its open time back over the reshuffle's own and show the bar in mid-deal. The keys wait for it.
        if (IsReshuffling())
        {
            return;
        }
        if (back)
        {
            if (IsBuildingBoard())
            {
                StopAllRoutines();
                OnSceneUnload();
                LeaveBoardFor(LevelSelectSceneName);
                return;
            }
            if (mIsGameOver)
            {
                StopAllRoutines();
                OnSceneUnload();
                LeaveBoardFor(TitleSceneName);
                return;
            }
            // A message over the board closes by back as a press on it does: the options board would open beneath it.
            if (CloseMessageByKey() || JukeboxTookKey())
            {
                return;
            }
            if (IsOptionsBoardShown())
            {
                // A panel open over the options board closes by back on its own; the board stays.
                var board = OptionsBoard()!;
                if (!board.IsPanelShown() && !DialogKeys.AnyTookKey(board.GetComponentsInChildren<DialogKeys>(includeInactive: true)))
                {
                    HideOptionsBoard();
                }
            }
            else
            {
                ShowOptionsBoard();
            }
        }
        if ((Mahjong.Engine.Input.GetKeyDown(KeyCode.Home) || Mahjong.Engine.Input.GetKeyDown(KeyCode.Menu)) && !IsBuildingBoard() && !mIsGameOver)
        {
            CloseMessageByKey();
            ShowOptionsBoard();
        }
    }

    /// <summary>Over the board while a reshuffle deals, so the player sees why the tiles go and come back.</summary>
    private void ShowShufflingDialog() => shufflingDialog?.SlideIn();

    private void HideShufflingDialogNow() => shufflingDialog?.SlideOutNow();

    private bool IsAnyDialogVisible() =>
        endLevelDialogController?.IsVisible() == true || messagePopup?.IsShown == true || zoomPopupDialog?.IsShown == true;

    private static MessageDialogController? Dialog(string name) =>
        SceneObject.FindObjectsOfType<MessageDialogController>(includeInactive: true).FirstOrDefault(d => d.SceneObject.Name == name);
}
