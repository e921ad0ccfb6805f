using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>
/// The title screen, the hub the other screens return to. It owns the boards that take turns in front (the
/// title board with the menu, the help board, the info board, the options board) and routes its buttons by
/// name: a first-time player's play starts the first board, a returning player's goes to level selection. Its
/// first frame restores the volumes, sets up ads and may ask for a backup or for the save-store update.
/// </summary>
/// <remarks>
/// Its own OnCreated and OnFirstFrame replace the screen base's. Help opened three times and then options turns
/// debug mode on instead of opening options.
/// </remarks>
public class TitleScreenController : ScreenController
{
    public const string LevelSelectSceneName = BoardScreenController.LevelSelectSceneName;
    public const string AchievementsSceneName = SceneNames.Achievements;
    public const string DebugSceneName = SceneNames.Debug;
    public const string LoadingGameSceneName = BoardScreenController.LoadingGameSceneName;

    /// <summary>The arrival at the title in this run, 1 to 6 and round again.</summary>
    public static ref int titleScreenVisitCountInThisSession => ref S.titleScreenVisitCountInThisSession;

    /// <summary>The save-store update was offered in this run; it is offered once at most.</summary>
    public static ref bool hasPromptedToUpdate => ref S.hasPromptedToUpdate;

    public static ref bool isMoreAppDialogOpen => ref S.isMoreAppDialogOpen;

    public YesNoDialogController? yesNoDialogController;
    public SceneObject? loginGameServiceButton;
    public SceneObject? leaderboardButton;
    public SceneObject? achievementButton;
    public SceneObject? cantLoginToGameServiceslDialog;
    public InfoBoardController? infoBoardController;
    public HelpBoardController? helpBoardController;
    public TitleBoardController? titleBoardController;
    public OptionsBoardController? optionsDialogController;

    /// <summary>A full-screen cover faded before the boards change behind it; a scene may leave it out.</summary>
    public SpriteFaderScript? spriteFaderScript;
    public UIEvents? uiEvents;

    /// <summary>The play button; Return, keypad Enter and the pad's first button press it while the menu's keys show no focus.</summary>
    public GenericButton? playButton;

    /// <summary>Under "Play": where it leads.</summary>
    public Text? boardText;
    public float globalMusicVolume = 1f;
    public AudioClip? musicAudioClip2;
    public MusicJukebox? musicJukeboxDialog;
    public int optionsBoardVisibleCount;
    public int helpBoardVisibleCount;
    public int numberOfTimesOptionsIconClicked;

    /// <summary>The backup prompt showed in this visit; the save-update prompt then waits.</summary>
    public bool hasShownBackupPrompt;

    // The menu's keys showed their focus at the end of the last frame: a confirm key then presses the focused button.
    private bool _menuFocusShown;

    public override void OnCreated()
    {
        UIEvents.visibleDialogCount = 0;
        isInAppBrowserOpen = false;
        optionsBoardVisibleCount = 0;
        helpBoardVisibleCount = 0;
        LevelManager.Initialize();
        Log.Debug("TitleScreenController::OnCreated", this);
        SoundFxManager.mInstance?.StopAllSounds();
        musicJukeboxDialog ??= SceneObject.FindObjectOfType<MusicJukebox>(includeInactive: true);
        LevelManager.previousSceneName = SceneManager.ActiveSceneName;
    }

    public override void OnFirstFrame()
    {
        if (titleScreenVisitCountInThisSession == 6)
        {
            titleScreenVisitCountInThisSession = 0;
        }
        titleScreenVisitCountInThisSession++;
        Log.Debug("TitleScreenController visit " + titleScreenVisitCountInThisSession.ToString(CultureInfo.InvariantCulture), this);
        isInAppBrowserOpen = false;
        if (SaveManager.Instance is { } saves && LevelManager.HasSwitchedToSaveManager() && !saves.isSaveManagerLoaded)
        {
            LoadSavesListening(saves);
        }
        LevelManager.LogFirstLaunchDate();
        // The release collects the garbage twice, a long frame with a large progress loaded: only when there is something to release.
        if (BoardsDataCollection.GetInstance() is { HoldsSections: true } boards)
        {
            boards.UnloadResourcesOrAssetBundle();
        }
        infoBoardController ??= SceneObject.FindObjectOfType<InfoBoardController>(includeInactive: true);
        helpBoardController ??= SceneObject.FindObjectOfType<HelpBoardController>(includeInactive: true);
        titleBoardController ??= SceneObject.FindObjectOfType<TitleBoardController>(includeInactive: true);
        optionsDialogController ??= SceneObject.FindObjectOfType<OptionsBoardController>(includeInactive: true);
        uiEvents ??= SceneObject.FindObjectOfType<UIEvents>(includeInactive: true);
        helpBoardController?.Hide();
        infoBoardController?.Hide();
        RestoreVolumes();
        optionsDialogController?.Hide();
        StartTitleMusic();
        HideHelpBoard();
        SetupAds();
        yesNoDialogController ??= SceneObject.FindObjectOfType<YesNoDialogController>(includeInactive: true);
        yesNoDialogController?.SlideToHide();
        GenericDialogController.isDialogVisible = false;
        GenericDialogController.currentlyVisibleDialog = null;
        HideSplashScreenOnStart();
        loginGameServiceButton?.SetActive(false);
        achievementButton?.SetActive(false);
        leaderboardButton?.SetActive(false);
        ShowBannerAd(true);
        Time.TargetFrameRate = LevelManager.FRAME_RATE;
        hasShownBackupPrompt = false;
        if (ShouldPromptToBackup())
        {
            LevelManager.LogBackupPromptDate();
            hasShownBackupPrompt = true;
            uiEvents?.ShowBackupPromptDialog();
        }
        var draw = SharedRandom.Range(0, 100);
        if (!hasShownBackupPrompt && ShouldPromptToUpdateSaveStore(draw))
        {
            hasPromptedToUpdate = true;
            Log.Debug("UpdatePrompt" + titleScreenVisitCountInThisSession.ToString(CultureInfo.InvariantCulture), this);
            OnShowSaveDataUpdateRequired();
        }
        boardText?.Value = IsReturningPlayer() ? "Choose a board" : "Your first board";
        // From this frame on the title takes presses; the start's measurement reads this line.
        Log.Info("TitleScreenController shown: " + boardText?.Value, this);
    }

    /// <summary>
    /// The save-store update is offered at most once a run, never once converted or reverted: on the first visit
    /// when every board of the drawn range (a draw above 50 picks the second) is won, on the second when the
    /// counted completed boards reach the remote threshold.
    /// </summary>
    public static bool ShouldPromptToUpdateSaveStore(int draw)
    {
        if (hasPromptedToUpdate || LevelManager.HasSwitchedToSaveManager()
            || LevelManager.GetConversionToSaveManagerCount() >= 1 || LevelManager.GetRevertFromSaveManagerCount() >= 1)
        {
            return false;
        }
        return titleScreenVisitCountInThisSession switch
        {
            1 => draw > 50
                ? LevelManager.AreBoardsBetweenXToYCompleted(SaveManager.CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_START_CHECK2, SaveManager.CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_END_CHECK2)
                : LevelManager.AreBoardsBetweenXToYCompleted(SaveManager.CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_START_CHECK, SaveManager.CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_END_CHECK),
            2 => numOfBoardsCompletedValue >= 0 && numOfBoardsCompletedValue >= CurrentGameSettings.promptToUpdateToSaveManagerWhen,
            _ => false,
        };
    }

    /// <summary>A player who played the first board, pressed play before, or won board 1.</summary>
    public static bool IsReturningPlayer() =>
        LevelManager.IsFirstBoardPlayed() || LevelManager.GetNumOfTimesPlayButtonWasClicked() > 0 || LevelManager.GetNumberOfWins(1) > 0;

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        // The boards' hints follow the input in use: once a finger touched the screen, the touch ones.
        if (!Util.isTouchDetected && Input.TouchCount > 0)
        {
            Util.isTouchDetected = true;
        }
        if (!_menuFocusShown && playButton is not null && titleBoardController is { isVisible: true } board && board.SceneObject.ActiveInHierarchy
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0)))
        {
            HandleButtonClick(playButton);
        }
        // While a dialog is up, the back key is the dialog's.
        if (!Input.GetKeyDown(KeyCode.Escape) || UIEvents.visibleDialogCount > 0 || ConfirmDialog.HasVisibleDialog() || JukeboxHasBackKey())
        {
            return;
        }
        Log.Debug("TitleScreenController back key, options visible " + (optionsDialogController?.IsVisible() ?? false), this);
        if (optionsDialogController is { } options && options.IsVisible())
        {
            GotoMainMenu();
            options.Hide();
        }
        else if (helpBoardController is { } help && help.IsVisible() && help.SceneObject.ActiveInHierarchy)
        {
            GotoMainMenu();
        }
        // An open info board does not stop the exit confirmation.
        else if (!(IsAlive(settingStoreUpdateDialog) && settingStoreUpdateDialog!.SceneObject.ActiveInHierarchy && settingStoreUpdateDialog.Enabled))
        {
            uiEvents?.ShowExitConfirmDialog();
        }
    }

    public override void OnDestroyed()
    {
        StopListeningToSaves();
        base.OnDestroyed();
    }

    public override void OnEveryFrameLate() => _menuFocusShown = titleBoardController?.GetComponent<DialogKeys>() is { isFocusShown: true };

    public override void AdjustPositions()
    {
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("TitleScreenController::HandleButtonClick " + button.Name, this);
        if (UIEvents.visibleDialogCount > 0
            || IsAlive(settingStoreUpdateDialog) && (settingStoreUpdateDialog!.isVisible || IsAlive(SettingStoreUpdateDialog.Instance)))
        {
            return;
        }
        switch (button.Name)
        {
            case "PlayButton":
                OnPlayButtonClicked();
                break;
            case "OptionsButton" or "OptionsIcon":
                numberOfTimesOptionsIconClicked++;
                ShowOptionsBoard();
                break;
            case "CloseOptionsDialogButton":
                if (!GDPRDialogController.isVisible)
                {
                    ShowTitleBoard();
                }
                break;
            case "CloseMusicJukeboxButton":
                HideMusicJukebox();
                break;
            case "AchievementsIcon":
                if (!GDPRDialogController.isVisible)
                {
                    HandOver(AchievementsSceneName);
                }
                break;
            case "NewsButton":
                if (!GDPRDialogController.isVisible)
                {
                    OpenNews();
                }
                break;
            case "CloseHelpDialogButton":
                ShowTitleBoard();
                break;
            case "HelpButton" or "HelpIcon":
                // The version label's hidden gesture counts help openings from here only.
                CMPDebugPanel.helpButtonClickCount += 1;
                ShowHelpBoard();
                break;
            case "QuitButton" or "QuitIcon":
                Log.Debug("QUitButton clicked", this);
                Util.CustomApplicationQuit();
                break;
            case "DebugIcon":
                ShowDebugBoard();
                break;
        }
    }

    /// <summary>A returning player goes to level selection; a first-time player straight into the first board.</summary>
    public void OnPlayButtonClicked()
    {
        var returning = IsReturningPlayer();
        LevelManager.AddNumOfTimesPlayButtonWasClicked();
        if (returning)
        {
            HandOver(LevelSelectSceneName);
            return;
        }
        if (CurrentGameSettings.instance is not { } settings || MahjongUtil.GetBoardsDataFirstTimePlayer() is not { } first || first.boardsData.Count == 0)
        {
            Log.Warning("TitleScreenController there is no first board; going to level selection", this);
            HandOver(LevelSelectSceneName);
            return;
        }
        LevelManager.levelNo = 1;
        LevelManager.SetLastPlayedLevelNumber(1);
        CurrentGameSettings.isRestartingBoard = false;
        settings.SetBoardData(first.boardsData[0]);
        settings.tileSpritesSet = null;
        LevelManager.SetFirstBoardHasBeenPlayed();
        LoadingScreenController.nextSceneName = LoadingGameSceneName;
        SceneManager.LoadScene(LoadingGameSceneName);
    }

    public void ShowHelpBoard()
    {
        optionsBoardVisibleCount = 0;
        helpBoardVisibleCount++;
        titleBoardController?.HideNow();
        helpBoardController?.Show();
        optionsDialogController?.Hide();
    }

    public void HideHelpBoard()
    {
        helpBoardController?.Hide();
        titleBoardController?.Show();
    }

    public void ShowInfoBoard()
    {
        titleBoardController?.Hide();
        infoBoardController?.Show();
    }

    public void HideInfoBoard()
    {
        infoBoardController?.Hide();
        titleBoardController?.Show();
    }

    public void ShowOptionsBoard()
    {
        var firstSinceHelp = optionsBoardVisibleCount == 0;
        optionsBoardVisibleCount++;
        if (firstSinceHelp && helpBoardVisibleCount == 3)
        {
            EnableDebug();
            return;
        }
        helpBoardVisibleCount = 0;
        titleBoardController?.Hide();
        optionsDialogController?.Show();
    }

    public override void ShowTitleBoard()
    {
        titleBoardController?.Show();
        optionsDialogController?.Hide();
        helpBoardController?.Hide();
    }

    /// <summary>Back to the menu: the other boards go and the title board comes back after the screen's fade time.</summary>
    public void GotoMainMenu()
    {
        spriteFaderScript?.SceneObject.SetActive(true);
        spriteFaderScript?.FadeInThenOut();
        CancelInvoke(nameof(ShowMainMenuAfterFade));
        Invoke(nameof(ShowMainMenuAfterFade), 0.45f);
    }

    public void ShowMainMenuAfterFade()
    {
        infoBoardController?.Hide();
        helpBoardController?.Hide();
        titleBoardController?.Show();
    }

    public void ShowMusicJukebox()
    {
        optionsDialogController?.Hide();
        musicJukeboxDialog?.ShowOverride();
    }

    // The jukebox's own keys close it by back, before or after this screen looks at the key in the same frame.
    private bool JukeboxHasBackKey() =>
        musicJukeboxDialog is { } jukebox && (jukebox.isVisible || jukebox.GetComponent<DialogKeys>() is { } keys && keys.keyFrame == Time.FrameCount);

    public void HideMusicJukebox()
    {
        ShowTitleBoard();
        musicJukeboxDialog?.SlideToHideNow();
    }

    public void EnableDebug()
    {
        Toast.ShowToastMessage("EnableDebug", 1.5f);
        LevelManager.DEBUG_MODE = true;
        titleBoardController?.RefreshVersionNumberDisplay();
        titleBoardController?.AdjustPositions();
    }

    public void ShowDebugBoard()
    {
        LevelManager.DEBUG_MODE = true;
        HandOver(DebugSceneName);
    }

    public void Quit() => Util.CustomApplicationQuit();

    /// <summary>Receiver of "OnGDPRChanged": the ads start again under the new choice, which is stored.</summary>
    public override void OnGDPRChanged(string choice)
    {
        DisposeAllAds();
        HideBannerAd();
        SetupAds();
        AdMobController.isBannerSetToVisibleByApp = true;
        Invoke(nameof(ShowBannerAdTop), 2f);
        LevelManager.OnGDPRChanged(choice);
    }

    public override void OnBrowserClosed()
    {
        if (GDPRDialogController.isVisible || isInAppBrowserOpen)
        {
            return;
        }
        AdMobController.isBannerSetToVisibleByApp = true;
        Invoke(nameof(ShowBannerAdTop), 1.5f);
    }

    public void ShowBannerAdTop() => ShowBannerAd(true);

    /// <summary>Opens the configured news page over https; an address that is no plain web address is ignored with a log line.</summary>
    public void OpenNews()
    {
        if (NewsAddress.From(CurrentGameSettings.newsURL) is not { } address)
        {
            Log.Warning("TitleScreenController the news address \"" + CurrentGameSettings.newsURL + "\" is not a web address; ignored", this);
            return;
        }
        Log.Info("NewsButton clicked, opening " + address, this);
        SystemBrowser.OpenUrl(address);
    }

    private static void HandOver(string sceneName)
    {
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(LoadingScreenController.SceneName);
    }

    private void RestoreVolumes()
    {
        var sound = Preferences.GetFloat(SaveManager.KEY_SOUND_VOLUME, 1f);
        SoundFxManager.mInstance?.SetGlobalVolume(sound);
        globalMusicVolume = Preferences.GetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.5f);
        SceneObject.Find("SoundVolume")?.GetComponent<SliderBar>()?.SetValue((int)MathF.Round(sound * 100f));
        SceneObject.Find("MusicVolume")?.GetComponent<SliderBar>()?.SetValue((int)MathF.Round(globalMusicVolume * 100f));
    }

    private void StartTitleMusic()
    {
        if (MusicManager.mInstance is not { } music)
        {
            return;
        }
        // With the jukebox the player's choice for this scene plays, the first track until one is chosen.
        if (musicJukeboxDialog is not null)
        {
            musicJukeboxDialog.PlayMusicNumber(LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1));
            return;
        }
        var clip = SharedRandom.Range(1, 3) == 2 ? musicAudioClip2 : musicAudioClip;
        if (clip is not null && !ReferenceEquals(clip, music.GetPlayingAudioClip()))
        {
            music.SwapMusic(clip);
            music.TurnOn(MusicManager.mIsOn, false);
        }
    }

    private static SessionState S => GameSession.Current.TitleScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public int titleScreenVisitCountInThisSession;
        public bool hasPromptedToUpdate;
        public bool isMoreAppDialogOpen;
    }
}
