/*
 * Ties one game scene's dialogs, sounds and camera to the static GameEventManager. OnCreated
 * registers the scene object with the hub and subscribes; OnFirstFrame reports the object as
 * started, which leads through OnMonoAllObjectWaitingHadBeenStarted to GameStart and Unpause, and
 * only then raises GameInitialize. After that, keys and buttons raise hub events whose handlers
 * end in Pause or Unpause. ShowTutorial calls Pause directly, so it raises no pause event on the
 * hub. Help opens through OpenHelpBoard, and HelpBoardController hands control back by calling
 * OnHelpScreenClosed before it destroys the board.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Tutorial;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// A game scene's listener of the game event hub, beside the board screen: it opens the start-up barrier,
/// pauses and resumes on the hub's events, toggles the options dialog with the back and menu keys, opens
/// the help board and the one-time tutorial pages, and shows the end-of-board dialog on a win.
/// </summary>
public class GameScreenController : ScreenController
{
    /// <summary>
    /// The section name is appended to form the settings key. Changing this prefix would orphan the
    /// stored flags, and pages already seen would show again.
    /// </summary>
    public const string TutorialSeenKeyPrefix = "hasSeenTutorial_";

    /// <summary>How much further a TV's main camera looks out, for the margin a TV picture loses at its edges.</summary>
    public const float TvZoomOut = 0.6f;

    public EndLevelDialogController? endLevelDialogController;
    public TutorialDialogsController? tutorialDialogController;

    /// <summary>The lost-board dialog; only its visibility is read.</summary>
    public LostLevelDialogController? lostLevelDialogController;

    /// <summary>A distance bar the board never fills.</summary>
    public Templates.HealthBar? distanceBar;

    public OptionsDialogController? optionsDialogController;
    public YesNoDialogController? yesNoDialogController;
    public SceneObject? helpBoard;
    public Camera? guiCamera;
    public SceneObject? pausedText;

    /// <summary>The full-screen resume button on the object "UnpauseButton"; disabled at the start and never enabled.</summary>
    public GGUIButton? unpauseButton;

    public LoopingSoundPlayback? soundLooper;
    public RandomDelaySoundPlayback? randomDelaySoundPlayback;
    /// <summary>
    /// Zero means the one-time banner check in OnEveryFrame has not run yet; afterwards it holds
    /// the game time of that check.
    /// </summary>
    public float lastBannerAdDIsplayTime;

    // The main camera's size before the TV's zoom-out, so that repeated layouts do not zoom out further.
    private float? _baseOrthographicSize;

    public override void OnCreated()
    {
        // Registration has to come before OnFirstFrame reports this object as started, because the
        // barrier can only count objects it was told to wait for.
        GameEventManager.AddMonoObjectStartedToWaitFor(SceneObject);
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += OnMonoAllObjectWaitingHadBeenStarted;
        LevelManager.Initialize();
        tutorialDialogController = SceneObject.FindObjectOfType<TutorialDialogsController>(includeInactive: true);
        lostLevelDialogController = SceneObject.FindObjectOfType<LostLevelDialogController>(includeInactive: true);
        // A dialog assigned beforehand is kept; the search runs only when the field is null,
        // unlike the three neighbouring lookups, which overwrite their fields.
        endLevelDialogController ??= SceneObject.FindObjectOfType<EndLevelDialogController>(includeInactive: true);
        optionsDialogController = SceneObject.FindObjectOfType<OptionsDialogController>(includeInactive: true);
        // Clears these handlers before adding them, so a second OnCreated would not make one event
        // run a handler twice. Removing a handler that was never added does nothing in C#.
        Unsubscribe();
        GameEventManager.BoardCreated += BoardCreated;
        GameEventManager.GameStart += GameStart;
        GameEventManager.GameOverLost += GameOverLost;
        GameEventManager.GameOverWin += GameOverWin;
        GameEventManager.GameInitialize += GameInitialize;
        GameEventManager.GamePause += GamePause;
        GameEventManager.GameUnpause += GameUnpause;
        GameEventManager.MonoStarted += OnMonoStartedEvent;
        AdjustPositions();
    }

    /// <summary>Opens the start-up barrier: play starts within this call, before the initialise event.</summary>
    public override void OnFirstFrame()
    {
        LevelManager.previousSceneName = SceneManager.ActiveSceneName;
        yesNoDialogController = SceneObject.FindObjectOfType<YesNoDialogController>(includeInactive: true);
        yesNoDialogController?.SlideToHide();
        AdjustPositions();
        SoundFxManager.mInstance?.StopAllSounds();
        Log.Debug("GameScreenController::OnFirstFrame touches=" + Input.TouchCount + " level=" + LevelManager.levelNo);
        optionsDialogController ??= SceneObject.FindObjectOfType<OptionsDialogController>(includeInactive: true);
        optionsDialogController?.Show(false);
        // The paused text and the unpause button are looked up before the barrier opens, since
        // GameStart runs inside TriggerMonoStartedEvent and its Unpause uses both.
        pausedText = SceneObject.Find("PausedText");
        if (SceneObject.Find("UnpauseButton")?.GetComponent<GGUIButton>() is { } unpause)
        {
            unpauseButton = unpause;
            unpause.OnMouseDownDelegate += OnUnpauseButtonClicked;
            unpause.position = new Rect(0f, 0f, Screen.Width, Screen.Height);
            unpause.Enabled = false;
        }
        GameEventManager.TriggerMonoStartedEvent(SceneObject);
        Enabled = true;
        randomDelaySoundPlayback ??= SceneObject.FindObjectOfType<RandomDelaySoundPlayback>(includeInactive: true);
        soundLooper ??= SceneObject.FindObjectOfType<LoopingSoundPlayback>(includeInactive: true);
        // Runs after both sound components have been looked up, because they are passed on as they
        // stand. With no stored setting the default of 1 turns background sounds on.
        HandleBackgroundSoundsToggle(Preferences.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1) == 1);
        SetupAds();
        GameEventManager.TriggerGameInitialize();
    }

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        // Runs once, in the first frame past 90 seconds of game time. The stored time is then
        // above 90, so the zero test fails from the next frame on.
        if (lastBannerAdDIsplayTime == 0f && Time.GameTime > 90f)
        {
            lastBannerAdDIsplayTime = Time.GameTime;
            if (!CurrentGameSettings.bannerInGame)
            {
                HideBannerAd();
            }
        }
        if (Input.GetKeyDown(KeyCode.F1))
        {
            GameEventManager.TriggerGamePause();
        }
        else if (Input.GetKeyDown(KeyCode.F2))
        {
            GameEventManager.TriggerGameUnpause();
        }
        if (IsBackOrMenuKeyDown())
        {
            OnBackOrMenuKey();
        }
    }

    /// <summary>A back or menu key: it closes the tutorial dialog if that is up, else toggles the options dialog while play goes on.</summary>
    public void OnBackOrMenuKey()
    {
        // The tutorial comes first and returns, so one key press closes it without also opening
        // the options dialog.
        if (tutorialDialogController is not null && tutorialDialogController.IsVisible())
        {
            tutorialDialogController.Hide();
            return;
        }
        // Options stay shut after a win and while an end-of-board or lost-board dialog is up. A
        // missing end or lost dialog counts as not visible, while a missing options dialog ends
        // the call.
        if (optionsDialogController is null || GameEventManager.state == GameEventManager.GameStateGameOverWin
            || endLevelDialogController?.IsVisible() == true || lostLevelDialogController?.IsVisible() == true)
        {
            return;
        }
        if (optionsDialogController.IsVisible())
        {
            // Despite its name this holds a point in game time, not a duration; closing the
            // options counts as a fresh click.
            GameEventManager.timeSinceLastClick = Time.GameTime;
            GameEventManager.TriggerGameUnpause();
            optionsDialogController.Show(false);
        }
        else
        {
            if (SoundFxManager.mInstance is { } sounds)
            {
                sounds.Play(sounds.popupOpenSound);
            }
            optionsDialogController.Show(true);
        }
    }

    /// <summary>Keeps the aspect fit (which changes nothing) and, on a TV, the main camera a fixed step further out.</summary>
    public override void AdjustPositions()
    {
        var camera = Camera.Main;
        guiCamera ??= SceneObject.Find("GUICamera")?.GetComponent<Camera>();
        if (camera is not null && Util.isTV())
        {
            // The size is captured on the first call only. OnCreated and OnFirstFrame both come
            // through here, so a size of 5 gives 5.6 both times, where adding to the current size
            // would reach 6.2.
            _baseOrthographicSize ??= camera.OrthographicSize;
            camera.OrthographicSize = _baseOrthographicSize.Value + TvZoomOut;
        }
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    /// <summary>
    /// Chooses the action by the name of the button's scene object, so renaming an object in the
    /// scene breaks its link to this switch. An unknown name is only logged.
    /// </summary>
    public override void HandleButtonClick(GenericButton button)
    {
        var name = button.SceneObject.Name;
        switch (name)
        {
            case "BackButton":
                // The target is set before the scene change because the loading scene learns from
                // this static field where to go next. QuitButton loads the title directly and does
                // not need it.
                LoadingScreenController.nextSceneName = BoardScreenController.TitleSceneName;
                SceneManager.LoadScene(BoardScreenController.LoadingSceneName);
                break;
            case "ContinueLevelButton":
                LevelManager.levelNo += 1;
                break;
            case "OptionsButton":
                if (SceneObject.Find("OptionsDialog")?.GetComponent<OptionsDialogController>() is { } options)
                {
                    options.Show(true);
                    // The pause is raised only when the dialog was found, so play is not stopped
                    // with nothing on screen to resume it.
                    GameEventManager.TriggerGamePause();
                }
                break;
            case "HelpButton":
                OpenHelpBoard();
                break;
            case "QuitButton":
                SceneManager.LoadScene(BoardScreenController.TitleSceneName);
                break;
        }
        Log.Debug("GamsScreenController::HandleButtonClick " + name);
    }

    /// <summary>
    /// A repeated pause returns early. It sets isPaused and keeps this controller enabled, but
    /// leaves Time.TimeScale alone.
    /// </summary>
    public void Pause()
    {
        Log.Debug("GameScreenController::Pause");
        if (isPaused)
        {
            return;
        }
        Enabled = true;
        isPaused = true;
    }

    /// <summary>
    /// Has no isPaused check, so the time scale returns to 1 even when nothing was paused;
    /// GameStart and GameOverWin call it without knowing the current state.
    /// </summary>
    public void Unpause()
    {
        if (unpauseButton is not null)
        {
            unpauseButton.Enabled = false;
        }
        pausedText?.SetActive(false);
        isPaused = false;
        Time.TimeScale = 1f;
    }

    public void OnUnpauseButtonClicked()
    {
        Unpause();
        if (GameEventManager.state == GameEventManager.GameStatePlaying)
        {
            Enabled = false;
        }
    }

    public void HandleBackgroundSoundsToggle(bool shouldEnable) =>
        AmbientSounds.Switch(shouldEnable, randomDelaySoundPlayback, soundLooper, chimeAtOnce: true);

    /// <summary>
    /// Called by HelpBoardController when its home or close button is used and there is no title
    /// screen. It undoes OpenHelpBoard: the flag is cleared, and the GUI camera switched off for a
    /// newly created board comes back.
    /// </summary>
    public void OnHelpScreenClosed()
    {
        BoardScreenController.isHelpDialogVisible = false;
        guiCamera?.SceneObject.SetActive(true);
    }

    /// <summary>Shows the tutorial page <paramref name="sectionName"/> and marks it seen.</summary>
    public void ShowTutorial(string sectionName)
    {
        LevelManager.SetInt(TutorialSeenKeyPrefix + sectionName, 1);
        if (tutorialDialogController is not null)
        {
            tutorialDialogController.Show(true, false, sectionName);
            Pause();
        }
    }

    /// <summary>Shows the tutorial page unless it was seen before.</summary>
    public void ShowOneTimeOnlyTutorial(string sectionName)
    {
        if (LevelManager.GetInt(TutorialSeenKeyPrefix + sectionName, 0) != 0)
        {
            return;
        }
        ShowTutorial(sectionName);
    }

    /// <summary>
    /// Subscribed like the other handlers, but this screen has nothing to do when the board is
    /// created.
    /// </summary>
    public void BoardCreated()
    {
    }

    public void GameStart()
    {
        Unpause();
        pausedText?.SetActive(false);
    }

    public void GameOverLost() => Log.Debug("GameScreenCOntroller::GameOverLost");

    /// <summary>The lost screen: the lost-board dialog a second later (a board cannot be lost, so nothing calls it).</summary>
    public void ShowGameLostScreen() => Invoke(nameof(ShowLostLevelDialog), 1f);

    public void ShowLostLevelDialog() => lostLevelDialogController?.Show(true, false);

    /// <summary>The win: the keypad and options go, play resumes, and the end-of-board dialog shows once more.</summary>
    public void GameOverWin()
    {
        SceneObject.Find("KeypadButtons")?.SetActive(false);
        optionsDialogController?.Show(false);
        SceneObject.Find("OptionsButton")?.SetActive(false);
        // A win can arrive while paused, so the pause flag and time scale are reset before the
        // end-of-board dialog is shown.
        Unpause();
        optionsDialogController?.Show(false);
        endLevelDialogController?.Show(true, false);
        pausedText?.SetActive(false);
        // Uses levelNo while it still names the board just won; ContinueLevelButton later raises
        // it by one.
        LevelManager.SetBeaten(LevelManager.levelNo);
    }

    public void GameInitialize()
    {
    }

    public void GamePause()
    {
        Log.Debug("GameScreenController::Pause");
        Pause();
    }

    public void GameUnpause()
    {
        Log.Debug("GameScreenController::Unpause");
        Unpause();
    }

    public void OnMonoStartedEvent(SceneObject? obj) => Log.Debug("onMonoStartedEvent " + obj?.Name);

    /// <summary>
    /// Links the barrier to play: once the hub reports that the awaited objects have started, the
    /// game start event is raised, which reaches GameStart here.
    /// </summary>
    public void OnMonoAllObjectWaitingHadBeenStarted(SceneObject? obj) => GameEventManager.TriggerGameStart();

    public override void OnDeactivated() => Unsubscribe();

    /// <summary>
    /// The hub's events are static and would otherwise keep references to this screen's handlers
    /// after the scene is gone.
    /// </summary>
    public override void OnDestroyed() => GameEventManager.RemoveAllDelegates();

    private static bool IsBackOrMenuKeyDown() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Menu) || Input.GetKeyDown(KeyCode.JoystickButton1) || Input.GetKeyDown(KeyCode.Home);

    private void OpenHelpBoard()
    {
        var help = SceneObject.FindObjectOfType<HelpBoardController>();
        // An existing board is reused. Only a newly created one switches the GUI camera off, and
        // without a template in helpBoard the method ends with nothing shown.
        if (help is null && helpBoard is not null)
        {
            help = SceneObject.Instantiate(helpBoard).GetComponent<HelpBoardController>();
            guiCamera?.SceneObject.SetActive(false);
        }
        if (help is null)
        {
            return;
        }
        // Set only once a board is certain to exist, so the early return above cannot leave the
        // game believing that help is open.
        BoardScreenController.isHelpDialogVisible = true;
        help.HideAcknowledgementButton();
        help.Transform.Position = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// Mirrors the subscriptions in OnCreated for the play events; a handler added there needs its
    /// removal here, or it stays attached after deactivation.
    /// </summary>
    private void Unsubscribe()
    {
        GameEventManager.BoardCreated -= BoardCreated;
        GameEventManager.GameStart -= GameStart;
        GameEventManager.GameOverLost -= GameOverLost;
        GameEventManager.GameOverWin -= GameOverWin;
        GameEventManager.GameInitialize -= GameInitialize;
        GameEventManager.GamePause -= GamePause;
        GameEventManager.GameUnpause -= GameUnpause;
        GameEventManager.MonoStarted -= OnMonoStartedEvent;
    }
}
