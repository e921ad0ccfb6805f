/*
 * Fills and reveals the end-of-board dialog in stages. OnCreated looks up the parts, Show then
 * hides the ways on, and ShowButtons brings them back, so Show has to run before ShowButtons. A
 * score presentation can run in between: StartCounting stores the figures and starts the
 * CountStars routine, the counting text's completion arrives in OnCountingCompleted, and after a
 * short delay ShowBestScore announces the result and calls ShowButtons. The steps share the score
 * fields of the instance, while the static members live in the current game session.
 */
using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Routines;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The dialog after a won board: its number, the time taken, the previous best when the new time beats it, and
/// the ways on (next board, restart, quit, another board, and on some boards a rating link). The board fills it
/// and handles its buttons by name; the dialog itself acts only on the rating link, and on restart and quit once
/// its score count (which the board game never starts) is done. Return, keypad Enter and the first joystick
/// button never dismiss it.
/// </summary>
public class EndLevelDialogController : GenericDialogController
{
    public delegate void EndLevelDialogControllerEvent();

    public const string COUNTING_BONUS = "COUNTING_BONUS";
    public const string COUNTING_WIN_BONUS = "COUNTING_WIN_BONUS";
    public const string COUNTING_FINAL_SCORE = "COUNTING_FINAL_SCORE";

    public const string TimeTextName = "TimeText";
    public const string BestTimeTextName = "BestTimeText";
    public const string YouWinTextName = "YouWinText";
    public const string NewHighScoreMessageName = "NewHighScoreMessage";
    public const string FailedTextName = "FailedText";
    public const string NextBoardButtonName = "NextBoardButton";
    public const string LevelNumberTextName = "LevelNumberText";

    /// <summary>The rating link shows on every tenth board above this one, for players with enough boards won.</summary>
    public const int RateButtonFirstBoard = 150;
    public const int RateButtonMaxClicks = 6;

    /// <summary>
    /// Returns a reference into the current session's state, so reading or assigning it acts on
    /// that session and not on a process-wide static.
    /// </summary>
    public static ref string countingStage => ref S.countingStage;

    private static ref EndLevelDialogControllerEvent? dialogClosed => ref S.dialogClosed;

    /// <summary>Raised by nothing in the game; kept for listeners of the dialog's close.</summary>
    public static event EndLevelDialogControllerEvent? DialogClosedEvent
    {
        add => dialogClosed += value;
        remove => dialogClosed -= value;
    }

    public Text? levelNumberText;
    public Text? timeTMP;
    public Text? previousBestTimeTMP;
    public SceneObject? youWinText;
    public SceneObject? newHighScoreMessage;
    public SceneObject? failedText;
    public SceneObject? text;
    public SceneObject? restartButton;
    public SceneObject? quitButton;
    public SceneObject? levelSelectButton;
    public SceneObject? rateButton;
    public List<SceneObject> starsArrayList = [];
    /// <summary>
    /// Show compares this with previousBestTime, so both have to be set before the dialog is shown.
    /// </summary>
    public int time_;
    public int previousBestTime;
    /// <summary>
    /// Compared with score in ShowButtons and in the score presentation. Both default to 0, and as
    /// 0 &gt;= 0 holds, the continue button appears when neither has been set.
    /// </summary>
    public int minimumScoreToContinue;
    public int score;
    public int bestScore;
    public int bonusScore;
    public int numOfStarsEarned;
    /// <summary>
    /// Gates restart and quit in HandleButtonClick; it starts false, and only OnCountingCompleted
    /// sets it.
    /// </summary>
    public bool isCountingDone;
    public float scoreCountingTimeInSeconds = 1.5f;
    public SceneObject? scoreTextField;
    public SceneObject? bestScoreTextField;
    public CountingText? scoreCountingText;
    public CountingText? bonusCountingText;
    public CountingText? bestScoreCountingText;
    public List<AudioClip?> starSounds = [];
    public AudioClip? newHighScoreSound;
    public AudioClip? endDingAudioClip;

    public static void AddDialogClosedListener(EndLevelDialogControllerEvent listener) => DialogClosedEvent += listener;

    public static void RemoveDialogClosedListener(EndLevelDialogControllerEvent listener) => DialogClosedEvent -= listener;

    public override void OnCreated()
    {
        base.OnCreated();
        // The ??= lookups keep a reference that was assigned beforehand and search by name only
        // for what is still null. A part that is not found stays null, which is why later uses are
        // null-checked.
        timeTMP ??= Descendant(TimeTextName)?.GetComponent<Text>();
        previousBestTimeTMP ??= Descendant(BestTimeTextName)?.GetComponent<Text>();
        youWinText ??= Descendant(YouWinTextName);
        newHighScoreMessage ??= Descendant(NewHighScoreMessageName);
        failedText ??= Descendant(FailedTextName);
        levelNumberText ??= Descendant(LevelNumberTextName)?.GetComponent<Text>();
        // The name ContinueButton wins; NextBoardButton is tried only when the dialog has no
        // object of the first name.
        mContinueButton ??= Descendant("ContinueButton") ?? Descendant(NextBoardButtonName);
        restartButton ??= Descendant("RestartButton");
        quitButton ??= Descendant("QuitButton");
        levelSelectButton ??= Descendant("LevelsButton");
        rateButton ??= Descendant("RateButton");
        // A list filled beforehand is left alone. Otherwise the order in which the children are
        // found becomes the order in which CountStars lights them.
        if (starsArrayList.Count == 0)
        {
            starsArrayList.AddRange(GetComponentsInChildren<EndStarScript>(includeInactive: true).Select(star => star.SceneObject));
        }
        // The text fields have no lookup by name: without an assigned scoreTextField or
        // scoreCountingText there is no counting text, and CountStars ends after the stars.
        if (scoreTextField is not null)
        {
            scoreCountingText ??= scoreTextField.GetComponent<CountingText>();
        }
        if (bestScoreTextField is not null)
        {
            bestScoreCountingText ??= bestScoreTextField.GetComponent<CountingText>();
        }
    }

    // The generic dialog's first frame, without its key dismissal every frame after.
    public override void OnEveryFrame()
    {
    }

    /// <summary>
    /// Overridden as empty, so nothing the generic dialog does at the end of its showing animation
    /// runs here.
    /// </summary>
    public override void onShowingAnimationCompleted()
    {
    }

    public void SetLevelNumber(int levelNumber)
    {
        if (levelNumberText is not null)
        {
            levelNumberText.Value = "Board# " + levelNumber.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Runs the generic showing first and then switches parts off, so that the hiding has the last
    /// word over whatever the base call activated. The hiding happens whatever shouldShow is.
    /// </summary>
    public override void Show(bool shouldShow, bool shouldAdjustPosition)
    {
        base.Show(shouldShow, shouldAdjustPosition);
        youWinText?.GetComponent<PulsationScript>()?.StartPulsating();
        // Only switches off, never on. With a time of 90 and a previous best of 120 both parts are
        // left as they are; with 120 against 120, or with no previous best (0), both are hidden.
        if (!IsNewBest(time_, previousBestTime))
        {
            newHighScoreMessage?.SetActive(false);
            previousBestTimeTMP?.SceneObject.SetActive(false);
        }
        foreach (var star in starsArrayList)
        {
            HideStar(star);
        }
        foreach (var hidden in (SceneObject?[])[mContinueButton, quitButton, restartButton, failedText, levelSelectButton, rateButton])
        {
            hidden?.SetActive(false);
        }
    }

    /// <summary>A new best only when a previous best exists and the new time is strictly below it.</summary>
    public static bool IsNewBest(int timeSeconds, int previousBestSeconds) => timeSeconds < previousBestSeconds;

    public void ShowButtons()
    {
        // Restart, quit and board selection come back regardless of the score; only the way to the
        // next board depends on it.
        if (score >= minimumScoreToContinue)
        {
            mContinueButton?.SetActive(true);
        }
        restartButton?.SetActive(true);
        quitButton?.SetActive(true);
        levelSelectButton?.SetActive(true);
        // Focus is moved only when the dialog uses a button controller and both components exist;
        // otherwise it stays where it was.
        if (hasButtonController && mContinueButton?.GetComponent<GenericButton>() is { } continueButton
            && GetComponent<ButtonController>() is { } focus)
        {
            focus.SetActiveButton(continueButton);
        }
        ApplyRateButtonRule();
    }

    private void ApplyRateButtonRule()
    {
        if (rateButton is null)
        {
            return;
        }
        var level = LevelManager.levelNo;
        // The comparison is strict, so 150 itself does not qualify and 160 is the first board that
        // does. On a board such as 165 this branch is skipped and the link stays hidden, as Show
        // left it.
        if (level > RateButtonFirstBoard && level % 10 == 0)
        {
            var enoughWon = LevelManager.IsXBoardsCompletedAmongY(100, 300);
            Log.Debug("IsNumBoardsCompletedOverAmount(150)=" + enoughWon, this);
            // The link is offered while fewer than six presses are recorded, so the sixth press is
            // the last one it can take.
            rateButton.SetActive(enoughWon && LevelManager.GetRateButtonClicks() < RateButtonMaxClicks);
        }
        // Comes last so that it overrides the rule above: on a Kindle the link is hidden on every
        // board.
        if (Util.IsKindle())
        {
            rateButton.SetActive(false);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("EndLevelDialogController HandleButtonClick", this);
        // Handled ahead of the counting check, so the link works even when no score count has run.
        if (rateButton is not null && button.SceneObject == rateButton)
        {
            OnRateButtonClicked();
        }
        if (!isCountingDone)
        {
            return;
        }
        SoundFxManager.mInstance?.PlayClickSound();
        if (button.Name == "RestartButton")
        {
            SlideToHide();
            SceneManager.ReloadActiveScene();
        }
        else if (button.Name == "QuitButton")
        {
            MusicManager.GetInstance()?.StopMusic();
            // The destination is stored before the loading scene is requested, so that it is
            // already in place when that scene starts.
            LoadingScreenController.nextSceneName = SceneNames.Title;
            SceneManager.LoadScene(SceneNames.Loading);
        }
    }

    /// <summary>One press of the rating link: counted, remembered as rated, the store page opened, the link gone.</summary>
    public void OnRateButtonClicked()
    {
        LevelManager.AddRateButtonClick();
        LevelManager.SetString(SaveManager.KEY_RATE_DIALOG_PLAYER_HAS_RATED, "yes");
        SystemBrowser.OpenUrl("market://details?id=" + AppInfo.Identifier);
        rateButton?.SetActive(false);
    }

    /// <summary>The score presentation: stars glow in one by one, the score counts up, then the best and the buttons.</summary>
    public void StartCounting(int score, int bestScore, int bonusScore, int numOfStarsEarned)
    {
        this.score = score;
        this.bestScore = bestScore;
        this.bonusScore = bonusScore;
        this.numOfStarsEarned = numOfStarsEarned;
        failedText?.SetActive(false);
        newHighScoreMessage?.SetActive(false);
        text?.SetActive(score >= minimumScoreToContinue);
        bestScoreCountingText?.SetText("");
        scoreCountingText?.SetText("0");
        Log.Debug("EndLevelDialogController::StartCounting score=" + score + " bestScore=" + bestScore + " bonusScore=" + bonusScore +
            " numOfStarsEarned=" + numOfStarsEarned, this);
        // The labels are reset before the routine starts, so old figures do not show while the
        // stars light up.
        StartRoutine(CountStars(), nameof(CountStars));
    }

    private IEnumerator CountStars()
    {
        for (var i = 0; i < numOfStarsEarned; i++)
        {
            // Sounds and stars are bounds-checked separately, so numOfStarsEarned may exceed
            // either list; a missing entry is skipped but its half second still passes. With 3
            // stars the score starts counting after about 1.5 seconds.
            if (i < starSounds.Count && starSounds[i] is { } sound)
            {
                SoundFxManager.mInstance?.Play(sound);
            }
            if (i < starsArrayList.Count)
            {
                starsArrayList[i].GetComponent<EndStarScript>()?.StartGlowing();
            }
            yield return new WaitForSeconds(0.5f);
        }
        if (scoreCountingText is not null)
        {
            // The dialog's object is registered before the count starts, so that it is already
            // listening when the count completes.
            scoreCountingText.AddListener(SceneObject);
            scoreCountingText.StartCounting(0, score, scoreCountingTimeInSeconds, "");
        }
    }

    public void OnCountingCompleted(CountingText sender)
    {
        if (endDingAudioClip is not null)
        {
            isCountingDone = true;
        }
        sender.GetComponent<EndStarScript>()?.StartGlowing();
        if (score >= minimumScoreToContinue && endDingAudioClip is not null)
        {
            SoundFxManager.mInstance?.Play(endDingAudioClip);
        }
        // ShowBestScore is invoked by name, so it has to remain a method without parameters.
        Invoke(nameof(ShowBestScore), 0.25f);
    }

    public void ShowBestScore()
    {
        // Only a strictly higher score counts as new: 500 against a best of 500 takes the other
        // branch and shows "BEST: 500".
        if (bestScore < score)
        {
            newHighScoreMessage?.SetActive(true);
            if (newHighScoreSound is not null)
            {
                SoundFxManager.mInstance?.Play(newHighScoreSound);
            }
            newHighScoreMessage?.GetComponent<EndStarScript>()?.StartGlowing();
        }
        else if (bestScoreCountingText is not null)
        {
            bestScoreCountingText.SetText("BEST: " + bestScore.ToString(CultureInfo.InvariantCulture));
            bestScoreCountingText.GetComponent<EndStarScript>()?.StartGlowing();
        }
        // The following board is unlocked before ShowButtons makes the way to it available.
        LevelManager.SetUnlocked(LevelManager.levelNo + 1);
        ShowButtons();
    }

    private static void HideStar(SceneObject star)
    {
        // Hide switches off only the picture and keeps the object active, so that StartGlowing can
        // later show and scale it. A star without the script has no such switch, so the whole
        // object is deactivated.
        if (star.GetComponent<EndStarScript>() is { } script)
        {
            script.Hide();
        }
        else
        {
            star.SetActive(false);
        }
    }

    // Found at creation, while every part of the dialog is still active.
    private SceneObject? Descendant(string name) => Util.FindInChildren(SceneObject, name);

    /// <summary>
    /// Looked up on each use and not cached, so a change of the current session takes effect at
    /// once.
    /// </summary>
    private static SessionState S => GameSession.Current.EndLevelDialogController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public string countingStage = COUNTING_BONUS;
        public EndLevelDialogControllerEvent? dialogClosed;
    }
}
