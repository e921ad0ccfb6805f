/*
 * Three older selection screens: card sets, levels on swipe pages, and a level board that lives
 * inside the title scene. The first two set themselves up in their first frame, where they clear
 * leftover dialog state, write settings to LevelManager and raise a visit count kept in the
 * current game session. They leave by loading another scene. The board instead looks up its parts
 * when created, hides in its first frame, and is laid out again on each Show. It returns to the
 * menu by sending a message to the title screen's object.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Legacy;

/// <summary>An older card-set selection screen: its buttons on a plane between two bars and a random-order toggle.</summary>
public class CardSetSelectScreenController : ScreenController
{
    public const string RandomAlgorithmKey = "shouldDoRandomAlgorithm";
    public const string WorldSelectSceneName = SceneNames.WorldSelect;

    /// <summary>
    /// Returns a reference into the current session's state, so an increment through it changes the
    /// stored count, and the count belongs to the session and not to this class.
    /// </summary>
    public static ref int numberOfTimesThisScreenHasBeenVisited => ref S.numberOfTimesThisScreenHasBeenVisited;

    public SceneObject? cantPlayLevelDialog;

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "BackButton")
        {
            SceneManager.LoadScene(WorldSelectSceneName);
        }
    }

    public override void OnFirstFrame()
    {
        LegacyScreen.ClearDialogState();
        // Random order is on when nothing is stored yet or when the stored value is 1; any other
        // stored value turns it off.
        LevelManager.shouldDoRandomAlgorithm = !Preferences.HasKey(RandomAlgorithmKey) || Preferences.GetInt(RandomAlgorithmKey, 1) == 1;
        LevelManager.hasSkippedRightToTheGameScreen = false;
        Log.Debug("LevelManager shouldDoRandomAlgorithm=" + LevelManager.shouldDoRandomAlgorithm, this);

        Util.FitAspectRatio(14f, 10f, Camera.Main);
        var bottom = LegacyScreen.EdgeY(0f);
        var top = LegacyScreen.EdgeY(1f);
        var bottomBar = SceneObject.Find("ScrollingPlaneBottomBar");
        var topBar = SceneObject.Find("ScrollingPlaneTopBar");
        var plane = SceneObject.Find("ScrollingPlane");
        LegacyScreen.PlaceAtHeight(bottomBar, bottom + LegacyScreen.HalfHeight(bottomBar));
        // The top bar is centred on the screen's edge, so only its lower half lies inside the
        // screen.
        LegacyScreen.PlaceAtHeight(topBar, top);
        var topHalf = LegacyScreen.HalfHeight(topBar);
        var planeHalf = LegacyScreen.HalfHeight(plane);
        // The plane's upper edge meets the top bar's lower edge: with the top at 5, a half bar of
        // 0.5 and a half plane of 4, the plane's centre goes to 0.5 and its upper edge to 4.5.
        LegacyScreen.PlaceAtHeight(plane, top - (topHalf + planeHalf));
        Log.Debug("topBarHeight=" + topHalf + " scrollingPanelHeight=" + planeHalf, this);

        // The mean of the two edges is the middle of the screen's height; the dialog is put there
        // now and then hidden until it is needed.
        LegacyScreen.PlaceAtHeight(cantPlayLevelDialog, (bottom + top) / 2f);
        cantPlayLevelDialog?.SetActive(false);
        HideBannerAd();

        buttonController ??= GetComponent<ButtonController>();
        if (buttonController is not null)
        {
            buttonController.Enabled = true;
            // Only the buttons under this child are registered. If it is missing, the controller
            // is still enabled and still gets its active button.
            if (plane?.FindChild("Level Buttons") is { } buttons)
            {
                buttonController.AddButtons(buttons);
            }
            buttonController.SetActiveButton(activeButton);
        }
        // The toggle takes the setting read at the top of this method, so it has to come after
        // that step.
        plane?.FindChild("RandomToggle")?.GetComponent<ToggleButton>()?.SetIsOn(LevelManager.shouldDoRandomAlgorithm);
        numberOfTimesThisScreenHasBeenVisited++;
    }

    public override void OnEveryFrame()
    {
        // Back leads to the world selection and home to the title. The else keeps both scenes from
        // being requested in one frame when both keys go down.
        if (LegacyScreen.BackKeyDown() || Input.GetButtonDown("BButton"))
        {
            SceneManager.LoadScene(WorldSelectSceneName);
        }
        else if (LegacyScreen.HomeKeyDown())
        {
            SceneManager.LoadScene(LegacyScreen.TitleSceneName);
        }
    }

    private static SessionState S => GameSession.Current.CardSetSelectScreenController;

    /// <summary>
    /// Marked new because the base class has a nested type of the same name, which this one hides.
    /// </summary>
    internal new sealed class SessionState
    {
        public int numberOfTimesThisScreenHasBeenVisited;
    }
}

/// <summary>An older level-select screen: level buttons on swipe pages, opened at the page of the last level played.</summary>
public class LevelSelectScreenController : ScreenController
{
    public static ref int numberOfTimesThisScreenHasBeenVisited => ref S.numberOfTimesThisScreenHasBeenVisited;

    public SceneObject? cantPlayLevelDialog;
    public SwipingPlane? swipingPlane;

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "BackButton")
        {
            // Back goes by way of the loading scene, while the home key below loads the title
            // directly.
            LegacyScreen.GoThroughLoading(LegacyScreen.TitleSceneName);
        }
        else if (button.Name == "RateButton")
        {
            PolicyLink.OpenRateLink();
        }
    }

    /// <summary>Opens at the page of the level played last, whose button plays its unlock sequence.</summary>
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Util.FitAspectRatio(14f, 10f, Camera.Main);
        // These come from the safe area's limits and not from the full screen height that EdgeY
        // uses. They are set after the base call, so they replace any values it gave, and without
        // a main camera both become zero.
        bottomPosition = Camera.Main?.ScreenToWorldPoint(new System.Numerics.Vector3(0f, Screen.SafeArea.YMin, 0f)) ?? default;
        topPosition = Camera.Main?.ScreenToWorldPoint(new System.Numerics.Vector3(0f, Screen.SafeArea.YMax, 0f)) ?? default;
        LegacyScreen.ClearDialogState();
        if (Util.isTV())
        {
            SceneObject.Find("TV")?.SetActive(false);
        }
        var last = LevelManager.GetLastPlayedLevelNumber();
        Log.Debug("lastUnlockedLevelNumber=" + last, this);
        // Inactive objects are searched too; with no BoardsData in the scene the count is 0.
        LevelManager.numberOfLevels = SceneObject.FindObjectOfType<BoardsData>(includeInactive: true)?.boardsData.Count ?? 0;
        Log.Debug("LevelManager.numberOfLevels =" + LevelManager.numberOfLevels, this);
        // Must be found before the focus calls below, since FocusOn does nothing without a plane.
        swipingPlane = SceneObject.FindObjectOfType<SwipingPlane>(includeInactive: true);
        var buttons = SceneObject.FindObjectsOfType<MahjongLevelButton>(includeInactive: true);
        // This lookup goes by the number in the button's name, and the one further down by
        // levelNo. If they find different buttons, the later focus request is the one for levelNo.
        if (buttons.FirstOrDefault(b => NameAsLevel(b) == last) is { } unlocked)
        {
            unlocked.PlayUnlockSequence();
            FocusOn(unlocked.SceneObject);
        }
        // The member is static, so all level buttons share this dialog, and it is set on each
        // visit to replace the one from an earlier scene.
        LevelButton.cantPlayLevelDialog = cantPlayLevelDialog;
        if (buttons.FirstOrDefault(b => b.levelNo == last) is { } button)
        {
            Log.Debug("focus to levelNumber=" + button.Name, this);
            FocusOn(button.SceneObject);
        }
        numberOfTimesThisScreenHasBeenVisited++;
        Log.Debug("calling ShowInterstitial", this);
    }

    public override void OnEveryFrame()
    {
        if (LegacyScreen.BackKeyDown())
        {
            LegacyScreen.GoThroughLoading(LegacyScreen.TitleSceneName);
        }
        else if (LegacyScreen.HomeKeyDown())
        {
            SceneManager.LoadScene(LegacyScreen.TitleSceneName);
        }
    }

    /// <summary>The level a button is named after; a name that is not a number counts as level 0.</summary>
    private static int NameAsLevel(MahjongLevelButton button) =>
        int.TryParse(button.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Asks the plane which page holds the button and moves to that page, so the focus is on a
    /// whole page and not on the button itself.
    /// </summary>
    private void FocusOn(SceneObject button)
    {
        if (swipingPlane is not null)
        {
            swipingPlane.FocusToPageNumber(swipingPlane.GetPageNumberForObject(button), 0.1f, Ease.Linear);
        }
    }

    private static SessionState S => GameSession.Current.LevelSelectScreenController;

    internal new sealed class SessionState
    {
        public int numberOfTimesThisScreenHasBeenVisited;
    }
}

/// <summary>An older level-select board shown inside the title scene, over a scrolling plane between two bars.</summary>
public class LevelSelectBoardController : ScreenController
{
    /// <summary>
    /// The highest value numberOfTimesShown reaches before it starts again at 0.
    /// </summary>
    public const int MaxTimesShown = 3;

    public TitleScreenController? screenController;
    public SceneObject? headerText;
    public ScrollingPlane? worldScrollingPanel;
    public int totalScore;
    public int numberOfTimesShown;

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "HomeButton")
        {
            SoundFxManager.mInstance?.PlayClickSound();
            GotoMainMenu();
        }
    }

    public override void OnCreated()
    {
        // Anything not found stays null, and the later steps that use these parts test for that.
        headerText = SceneObject.Find("HeaderText");
        worldScrollingPanel = SceneObject.Find("WorldScrollingPlane")?.GetComponent<ScrollingPlane>();
        screenController = SceneObject.FindObjectOfType<TitleScreenController>(includeInactive: true);
        if (SceneObject.FindChild("WorldScrollingPlane/Anchor1/TotalScore")?.GetComponent<TextMesh>() is { } score)
        {
            // The score is written once, with the value it has at creation; changing totalScore
            // later does not update the text.
            score.Text = totalScore.ToString(CultureInfo.InvariantCulture);
        }
        base.OnCreated();
    }

    public override void OnFirstFrame() => Hide();

    public override void Show()
    {
        // Starting from 0, successive shows give 1, 2, 3 and then 0 again, because 3 + 1 is above
        // the limit.
        numberOfTimesShown = numberOfTimesShown + 1 > MaxTimesShown ? 0 : numberOfTimesShown + 1;
        SceneObject.SetActive(true);
        AdjustPositions();
    }

    public override void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Puts the board at x and y zero and keeps its z. Unlike Show, it neither counts the showing
    /// nor lays the bars out again.
    /// </summary>
    public void ShowWithoutTween()
    {
        SceneObject.SetActive(true);
        Transform.Position = new System.Numerics.Vector3(0f, 0f, Transform.Position.Z);
    }

    public void onTweenCompleteCallBack() => AdjustPositions();

    public override void OnEveryFrame()
    {
        if (headerText is not null && worldScrollingPanel is not null)
        {
            // The header hides once the panel has moved more than half a unit above its top
            // position: with that at 2, it still shows at 2.5 and is hidden above it.
            headerText.SetActive(!(worldScrollingPanel.Transform.Position.Y > worldScrollingPanel.v3TopPos.Y + 0.5f));
        }
        // Tests Escape alone and not BackKeyDown, so the joystick's back button does not close the
        // board.
        if (Input.GetKeyDown(KeyCode.Escape) || LegacyScreen.HomeKeyDown())
        {
            GotoMainMenu();
        }
    }

    public override void AdjustPositions()
    {
        Util.FitAspectRatio(14f, 10f, SceneObject.Find("GUICamera")?.GetComponent<Camera>());
        var bottomBar = SceneObject.Find("WorldScrollingPlaneBottomBar");
        LegacyScreen.PlaceAtHeight(bottomBar, bottomPosition.Y + LegacyScreen.HalfHeight(bottomBar));
        // The hint is chosen by whether touch has been detected, not by the kind of device, and
        // the two children get opposite states.
        bottomBar?.FindChild("TV")?.SetActive(!Util.isTouchDetected);
        bottomBar?.FindChild("NonTV")?.SetActive(Util.isTouchDetected);
        var topBar = SceneObject.Find("WorldScrollingPlaneTopBar");
        LegacyScreen.PlaceAtHeight(topBar, topPosition.Y);
        var topHeight = topBar?.GetComponent<BoxCollider2D>()?.Size.Y ?? 0f;
        // The panel is lowered by the collider's full, unscaled height: with the top at 5 and a
        // height of 1.2 it goes to 3.8. A missing bar or collider counts as 0.
        LegacyScreen.PlaceAtHeight(worldScrollingPanel?.SceneObject, topPosition.Y - topHeight);
        // Runs after the move, so the panel adjusts itself from its new place.
        worldScrollingPanel?.AdjustPositions();
        Log.Debug("topBarHalfHeight=" + topHeight + " scrollingPanelHalfHeight=" + LegacyScreen.HalfHeight(worldScrollingPanel?.SceneObject), this);
        // Records the screen size this layout was made for.
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    /// <summary>Back to the title's own menu, which the title screen answers by name.</summary>
    private void GotoMainMenu() => screenController?.SceneObject.SendMessage("GotoMainMenu");
}
