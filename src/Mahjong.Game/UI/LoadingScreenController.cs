using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The hand-over scene's screen: it loads the scene a caller named in <see cref="nextSceneName"/> (its own
/// <see cref="firstSceneName"/> when none was ever named), so that the scene being left is gone before the next one
/// is built. It waits a few frames, frees what the last scene held and loads the target, its bar showing how far.
/// On the first trip to the title in a run it first counts the completed boards, when the title's prompts need them.
/// </summary>
/// <remarks>
/// The stored name is never cleared: a load of the hand-over scene that names nothing (a dialog's continue button)
/// goes to the scene named last.
/// </remarks>
public class LoadingScreenController : ScreenController
{
    public const string SceneName = SceneNames.Loading;
    public const string TitleSceneName = SceneNames.Title;

    /// <summary>The scene the hand-over loads; empty until a caller names one.</summary>
    public static ref string nextSceneName => ref S.nextSceneName;

    /// <summary>The first hand-over of the run has still to set ads up.</summary>
    public static ref bool isFirstTime => ref S.isFirstTime;

    /// <summary>Frames until the load starts.</summary>
    public int counter = 10;

    /// <summary>The target when no caller has named one.</summary>
    public string firstSceneName = TitleSceneName;

    public Slider? progressBar;
    public Image? progressImage;
    public SceneLoadOperation? async;
    public bool isWaitingForBoardsCompletedToBeCounted;

    /// <summary>Percent of the bar the counting of completed boards takes.</summary>
    public int boardCountingProgressBarAllotedPortion;

    public override void OnFirstFrame()
    {
        isWaitingForBoardsCompletedToBeCounted = false;
        if (string.IsNullOrEmpty(nextSceneName))
        {
            nextSceneName = firstSceneName;
        }
        Log.Debug("LoadingScreenController nextSceneName=" + nextSceneName + " GenericDialogController.isDialogVisible=" + GenericDialogController.isDialogVisible);
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }
        // The hand-over is short work: it runs at the quick rate, and the next scene starts at the game's own.
        Time.TargetFrameRate = LevelManager.QUICKJOB_FRAME_RATE;
        if (numOfBoardsCompletedValue < 0 && nextSceneName == TitleSceneName
            && (ShouldCheckWhetherToPromptToBackup() || !LevelManager.HasSwitchedToSaveManager()))
        {
            isWaitingForBoardsCompletedToBeCounted = true;
            boardCountingProgressBarAllotedPortion = 60;
            numOfBoardsCompletedCountedEvent -= OnNumOfBoardsCountedEvent;
            numOfBoardsCompletedCountedEvent += OnNumOfBoardsCountedEvent;
            countingNumOfBoardsCompletedProgressEvent -= OnCountingNumOfBoardsCompletedProgressEvent;
            countingNumOfBoardsCompletedProgressEvent += OnCountingNumOfBoardsCompletedProgressEvent;
            StartRoutine(CountNumOfBoardsCompletedCoroutine(), nameof(CountNumOfBoardsCompletedCoroutine));
        }
    }

    public override void OnEveryFrame()
    {
        if (async is not null)
        {
            progressBar?.Value = async.Progress * 100f + 10f;
            progressImage?.FillAmount = async.Progress + 0.1f;
            progressBar?.Value = boardCountingProgressBarAllotedPortion
                + (int)(async.Progress * (100 - boardCountingProgressBarAllotedPortion)) + 10;
        }
        if (!isWaitingForBoardsCompletedToBeCounted)
        {
            counter--;
        }
        if (counter == 1)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
            StartRoutine(LoadNextScene(), nameof(LoadNextScene));
        }
        if (counter == 6)
        {
            if (isFirstTime)
            {
                SetupAds();
            }
            isFirstTime = false;
        }
    }

    public override void OnDestroyed()
    {
        numOfBoardsCompletedCountedEvent -= OnNumOfBoardsCountedEvent;
        countingNumOfBoardsCompletedProgressEvent -= OnCountingNumOfBoardsCompletedProgressEvent;
        Time.TargetFrameRate = LevelManager.FRAME_RATE;
    }

    public void OnCountingNumOfBoardsCompletedProgressEvent(ScreenController sc, int percent)
    {
        var value = (int)(percent * 0.01f * boardCountingProgressBarAllotedPortion);
        progressBar?.Value = value;
        if (LevelManager.DEBUG_MODE)
        {
            Log.Debug("LoadingScreenController::OnCountingNumOfBoardsCompletedProgressEvent percent=" + percent.ToString(CultureInfo.InvariantCulture)
                + " bar=" + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnNumOfBoardsCountedEvent(ScreenController sc, int numOfBoardsCompletedResult)
    {
        isWaitingForBoardsCompletedToBeCounted = false;
        Log.Debug("LoadingScreenController::OnNumOfBoardsCountedEvent numOfBoardsCompleted=" + numOfBoardsCompletedResult.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Frees what the last scene left, then loads the target; a target the game does not have is reported and the first scene's default loads.</summary>
    public IEnumerator LoadNextScene()
    {
        Resources.UnloadUnusedAssets();
        yield return new WaitForSeconds(0.1f);
        var target = nextSceneName;
        if (Engine is { } engine && !engine.Scenes.Catalog.Contains(target))
        {
            Log.Warning("LoadingScreenController::LoadNextScene the game has no scene \"" + target + "\"; loading " + firstSceneName + " instead", this);
            target = firstSceneName;
        }
        async = SceneManager.LoadSceneAsync(target);
        yield return async;
    }

    private static SessionState S => GameSession.Current.LoadingScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public string nextSceneName = "";
        public bool isFirstTime = true;
    }
}
