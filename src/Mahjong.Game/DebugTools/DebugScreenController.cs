/*
 * Runs the debug screen from opening to leaving. OnCreated hides the panels, then OnFirstFrame
 * collects the switch rows, subscribes to the SaveManager and ServerSettings events, refreshes the
 * screen and opens the code panel unless permanent debug mode is stored. Later store and server
 * events arrive as toasts, some with a refresh. The ways to the title and to the tile-set check
 * set the next scene's name before loading the hand-over scene, while a loaded board goes directly
 * to the game scene. RemoveObservers undoes the subscriptions and may run more than once.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>
/// The hidden developer screen: behind the entry password it sets the board's test switches, shows and changes
/// the stored progress (each change behind a confirmation), loads a board by its resource name and opens the
/// tile-set check. A stored permanent debug mode opens it without the password.
/// </summary>
public partial class DebugScreenController : ScreenController
{
    public const string SceneName = SceneNames.Debug;
    /// <summary>
    /// Used by TruncateLongText for the head and for the tail, so a shortened text keeps up to
    /// twice this many characters.
    /// </summary>
    public const int LOG_CHARS_LIMIT = 500;

    /// <summary>
    /// Returns a reference into the session's state, so assigning to it changes the value held by
    /// the current GameSession and not a copy.
    /// </summary>
    public static ref bool isFirstInit => ref S.isFirstInit;

    private static SessionState S => GameSession.Current.DebugScreenController;

    public bool DEBUG;
    public Text? text;
    /// <summary>
    /// Empty until OnFirstFrame. FindItem finds nothing before then.
    /// </summary>
    public DebugListItem[] items = [];
    public SaveManager? saveManager;
    public SceneObject? testDataInputPanel;
    public SceneObject? debugCodeInputPanel;
    public SceneObject? debugBoardInputPanel;
    public InputField? testDataInputField;
    public InputField? debugCodeInputField;
    public InputField? debugBoardInputField;
    public Text? writeTestDataButtonText;
    public Text? permanentDebugModeButtonText;
    public Text? subTitleText;
    public DebugOutputPanel? outputPanel;
    public DebugConfirmationDialog? debugConfirmationDialog;
    public string testBoardNamePrefix = "TEST_BOARD_";
    public DEBUG_CONFIRMATION_DIALOG_SEQUENCE debugConfirmationDialogSequence = DEBUG_CONFIRMATION_DIALOG_SEQUENCE.NONE;
    /// <summary>
    /// Decides how the code panel's OK and Cancel buttons act. It starts false on each new screen
    /// and becomes true only through the right entry password. A screen opened by the permanent
    /// debug mode leaves it false, so the next input in the code panel is still checked as the
    /// entry password.
    /// </summary>
    public bool hasEnteredEntryPassword;

    /// <summary>
    /// Set only while the ready event is awaited, and null again after the event or
    /// RemoveObservers.
    /// </summary>
    private ServerSettings? _serverSettings;

    /// <summary>What the title calls to open this screen: debug mode for the run, then the screen through the hand-over.</summary>
    public static void Open()
    {
        LevelManager.DEBUG_MODE = true;
        // Must be set before the load below, because the loading scene goes on to the scene named
        // here.
        LoadingScreenController.nextSceneName = SceneName;
        SceneManager.LoadScene(BoardScreenController.LoadingSceneName);
    }

    public override void OnCreated()
    {
        LevelManager.Initialize();
        HideBannerAd();
        AudioFx.SoundFxManager.mInstance?.StopAllSounds();
        testDataInputPanel?.SetActive(false);
        debugCodeInputPanel?.SetActive(false);
        debugBoardInputPanel?.SetActive(false);
        debugBoardInputField?.SetValue(testBoardNamePrefix, notify: false);
        outputPanel?.Hide();
        debugConfirmationDialog?.Hide();
    }

    public override void OnFirstFrame()
    {
        // Has to come before UpdateButtons, which looks up its rows in this array.
        items = [.. SceneObject.FindObjectsOfType<DebugListItem>()];
        AdjustPositions();
        HideBannerAd();
        saveManager = SaveManager.Instance;
        if (saveManager is { } sm)
        {
            // Works on the saveManager field, so it must follow the assignment above. Removing the
            // handlers first keeps a repeated call from subscribing twice and showing each toast
            // double.
            RemoveSaveManagerObservers();
            sm.saveManagerSavedEvent += OnSaveManagerSavedEvent;
            sm.saveManagerSavingErrorEvent += OnSaveManagerSavingErrorEvent;
            sm.saveManagerLoadedEvent += OnSaveManagerLoadedEvent;
            sm.saveManagerLoadingErrorEvent += OnSaveManagerLoadingErrorEvent;
            // There are three cases. A loaded SaveManager only gets a notice, and one that is in
            // use but not loaded is told to load, with OnSaveManagerLoadedEvent refreshing the
            // screen afterwards. While the SettingStore is still in use, no load is started.
            if (sm.isSaveManagerLoaded)
            {
                Toast.ShowToastMessage("SaveManager already loaded", 1.5f);
            }
            else if (LevelManager.HasSwitchedToSaveManager())
            {
                sm.LoadIfUsingSaveManager(false, false);
            }
        }
        if (ServerSettings.Instance is { } server)
        {
            _serverSettings = server;
            server.readyEvent -= OnServerSettingsReadyEvent;
            server.readyEvent += OnServerSettingsReadyEvent;
        }
        UpdateButtons();
        if (!LevelManager.IsInPermanentDebugMode())
        {
            OpenCodePanel();
        }
    }

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            GotoTitleScreen();
        }
    }

    public override void AdjustPositions()
    {
        if (saveManager is not null)
        {
            base.AdjustPositions();
        }
    }

    public override void OnAppFocusChanged(bool focusStatus)
    {
        // Drops a delayed banner call that is still waiting, which could otherwise show the banner
        // again after it is hidden here. The base method is not called, so this replaces its
        // handling of focus changes.
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        HideBannerAd();
    }

    // The scene's subscriptions end with it, however it is left.
    public override void OnDestroyed()
    {
        // GotoTitleScreen may have done this already, and a second run changes nothing. It is
        // repeated here for ways out that do not pass through that method.
        RemoveObservers();
        base.OnDestroyed();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("DebugScreenController::HandleButtonClick button.name=" + button.Name, this);
        // The button is recognised by its exact name in the scene, so renaming it there breaks the
        // exit.
        if (button.Name == "ExitButton")
        {
            OnExitButtonClicked();
        }
    }

    /// <summary>Leaves for the title unless a dialog is showing.</summary>
    public void OnExitButtonClicked()
    {
        if (UIEvents.visibleDialogCount <= 0)
        {
            GotoTitleScreen();
        }
    }

    public void GotoTitleScreen()
    {
        Toast.HideAllAndClearQueue();
        RemoveObservers();
        LoadingScreenController.nextSceneName = BoardScreenController.TitleSceneName;
        SceneManager.LoadScene(BoardScreenController.LoadingSceneName);
    }

    /// <summary>
    /// Can be called at any time and repeatedly: removing a handler that is not attached has no
    /// effect, and the server reference is cleared after its first use.
    /// </summary>
    public void RemoveObservers()
    {
        RemoveSaveManagerObservers();
        if (_serverSettings is { } server)
        {
            server.readyEvent -= OnServerSettingsReadyEvent;
            _serverSettings = null;
        }
    }

    private void RemoveSaveManagerObservers()
    {
        if (saveManager is { } sm)
        {
            sm.saveManagerSavedEvent -= OnSaveManagerSavedEvent;
            sm.saveManagerSavingErrorEvent -= OnSaveManagerSavingErrorEvent;
            sm.saveManagerLoadedEvent -= OnSaveManagerLoadedEvent;
            sm.saveManagerLoadingErrorEvent -= OnSaveManagerLoadingErrorEvent;
        }
    }

    // ---- The entry gate and the permanent debug mode ----

    private void OpenCodePanel()
    {
        debugCodeInputField?.SetValue("", notify: false);
        debugCodeInputPanel?.SetActive(true);
        debugCodeInputField?.ActivateInputField();
    }

    /// <summary>
    /// One button does two jobs. With permanent debug mode on, it turns the mode off at once and
    /// asks for no code; with it off, it opens the panel for one.
    /// </summary>
    public void OnButtonClick_EnterDebugCode()
    {
        if (!LevelManager.IsInPermanentDebugMode())
        {
            OpenCodePanel();
            return;
        }
        LevelManager.SetPermanentDebugModeStatus(false);
        Toast.ShowToastMessage("Permanent Debug disabled", 1.5f);
        UpdateButtons();
    }

    public void OnDebugCodeInputPanelOkButtonClicked()
    {
        Toast.HideAllAndClearQueue();
        var input = debugCodeInputField?.Value ?? "";
        // The same panel takes two different inputs in turn. The first must be the entry password:
        // the right one closes the panel and a wrong one leads back to the title. Once it has been
        // accepted, the panel takes the debug code that makes debug mode permanent.
        if (!hasEnteredEntryPassword)
        {
            if (DebugGate.IsEntryPassword(input))
            {
                debugCodeInputPanel?.SetActive(false);
                hasEnteredEntryPassword = true;
            }
            else
            {
                GotoTitleScreen();
            }
            return;
        }
        if (DebugGate.IsDebugCode(input))
        {
            LevelManager.SetPermanentDebugModeStatus(true);
            Toast.ShowToastMessage("Debug enabled permanently", 1.5f);
            UpdateButtons();
        }
        else
        {
            Toast.ShowToastMessage("Invalid debug code", 1.5f);
        }
        // Closes after a right and a wrong code alike. A wrong code at this stage costs only a
        // toast, and the user stays on the screen.
        debugCodeInputPanel?.SetActive(false);
    }

    public void OnDebugCodeInputPanelCancelButtonClicked()
    {
        // Cancelling before the entry password was given must leave the screen, or closing the
        // panel would be a way in without it.
        if (hasEnteredEntryPassword)
        {
            debugCodeInputPanel?.SetActive(false);
        }
        else
        {
            GotoTitleScreen();
        }
    }

    // ---- The board loader and the tile-set check ----

    public void OnButtonClick_EnterDebugBoard()
    {
        debugBoardInputPanel?.SetActive(true);
        debugBoardInputField?.ActivateInputField();
    }

    /// <summary>Plays the board resource of exactly the typed name; only names in the resource index are looked up.</summary>
    public void OnDebugBoardInputPanelOkButtonClicked()
    {
        Toast.HideAllAndClearQueue();
        LevelManager.DEBUG_MODE = true;
        // Used exactly as typed, with no trimming, so a trailing space makes the name unknown. The
        // field starts with testBoardNamePrefix, and the rest of the name is typed after it.
        var name = debugBoardInputField?.Value ?? "";
        var resources = ResourceRegistry.For(Engine!);
        // An unknown name gives null without trying to load it. It then ends in the same notice as
        // a resource that yields no BoardData, and the panel stays open for another try.
        var board = resources.Contains(name) ? resources.Load<BoardData>(name) : null;
        if (board is null)
        {
            Toast.ShowToastMessage("Board data '" + name + "' not found", 1.5f);
            return;
        }
        Toast.ShowToastMessage("LevelManager.DEBUG_MODE enabled to load " + name, 1.5f);
        // The board reaches the game scene through the settings object, so it must be set before
        // the scene is loaded.
        CurrentGameSettings.instance?.SetBoardData(board);
        SceneManager.LoadScene(BoardScreenController.GameSceneName);
    }

    public void OnDebugBoardInputPanelCancelButtonClicked() => debugBoardInputPanel?.SetActive(false);

    public void OnButtonClick_ShowTleSetCheckScene()
    {
        Toast.HideAllAndClearQueue();
        RemoveObservers();
        LoadingScreenController.nextSceneName = SceneNames.TileSetCheck;
        SceneManager.LoadScene(BoardScreenController.LoadingSceneName);
    }

    public void OnButtonClick_RefreshScene() => UpdateButtons();

    /// <summary>
    /// The first item whose name matches exactly, upper and lower case included, or null when there
    /// is none.
    /// </summary>
    public DebugListItem? FindItem(string nameToLookFor) => items.FirstOrDefault(i => i.Name == nameToLookFor);

    // ---- Events ----

    private void OnSaveManagerSavedEvent(SaveManager sm, string message) =>
        Toast.ShowToastMessage("DebugScreenController::OnSaveManagerSavedEvent received " + message, 20f);

    private void OnSaveManagerSavingErrorEvent(SaveManager sm, string message) =>
        Toast.ShowToastMessage("DebugScreenController::OnSaveManagerSavingErrorEvent received: " + message, 20f);

    /// <summary>
    /// The refresh is needed because boards in the SaveManager are counted only once it is loaded;
    /// until then the screen shows it as not loaded.
    /// </summary>
    public override void OnSaveManagerLoadedEvent(SaveManager saveManager, string message)
    {
        Toast.ShowToastMessage("DebugScreenController::OnSaveManagerLoadedEvent received " + message, 20f);
        UpdateButtons();
    }

    public override void OnSaveManagerLoadingErrorEvent(SaveManager saveManager, string message) =>
        Toast.ShowToastMessage("DebugScreenController::OnSaveManagerLoadingErrorEvent received: " + message, 20f);

    private void OnServerSettingsReadyEvent(ServerSettings server)
    {
        Toast.ShowToastMessage("DebugScreenController::OnServerSettingsReadyEvent received", 1.5f);
        // The event is wanted once, so the handler removes itself and clears the field that
        // RemoveObservers would use.
        server.readyEvent -= OnServerSettingsReadyEvent;
        _serverSettings = null;
        UpdateButtons();
    }

    /// <summary>A long text cut to its first and last <see cref="LOG_CHARS_LIMIT"/> characters with a notice of what was left out.</summary>
    public static string TruncateLongText(string value)
    {
        const int limit = LOG_CHARS_LIMIT;
        // A text of up to 500 characters comes back unchanged. The value must not be null, as its
        // length is read at once.
        if (value.Length <= limit)
        {
            return value;
        }
        // The tail is kept only when head and tail cannot overlap or meet. Of 1200 characters the
        // first and last 500 stay and 200 are reported as cut. Of 800 only the first 500 stay and
        // 300 are reported. Exactly 1000 still counts as the short case: the first 500 stay and
        // 500 are reported.
        var withTail = value.Length > 2 * limit;
        var left = withTail ? value.Length - (2 * limit) : value.Length - limit;
        var text = value[..limit] + "\n...\n<" + left.ToString(CultureInfo.InvariantCulture) + " chars truncated >\n...\n";
        return withTail ? text + "\n" + value[^limit..] : text;
    }

    /// <summary>
    /// Hides the SessionState inherited from the base class, so that S refers to this screen's own
    /// state. A new instance starts with isFirstInit true.
    /// </summary>
    internal new sealed class SessionState
    {
        public bool isFirstInit = true;
    }
}
