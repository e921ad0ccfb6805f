using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.LoadingGame;

/// <summary>
/// The board's own hand-over scene: whatever the stored target says, it leads to the board scene. It waits a few
/// frames, lets go of the board layouts the last board held (the board reads its own again) and loads the board,
/// its bar showing how far.
/// </summary>
public class LoadingGameScreenController : ScreenController
{
    public const string GameSceneName = SceneNames.Game;

    /// <summary>The first visit of the run has still to set ads up.</summary>
    public static ref bool isFirstTime => ref S.isFirstTime;

    /// <summary>Frames until the load starts.</summary>
    public int counter = 10;

    public Slider? progressBar;
    public Image? progressImage;
    public SceneLoadOperation? async;

    public override void OnFirstFrame()
    {
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }
        Time.TargetFrameRate = LevelManager.QUICKJOB_FRAME_RATE;
    }

    public override void OnEveryFrame()
    {
        if (async is not null)
        {
            progressBar?.Value = async.Progress * 100f + 10f;
            progressImage?.FillAmount = async.Progress + 0.1f;
        }
        counter--;
        if (counter == 1)
        {
            StartRoutine(LoadNextScene(), nameof(LoadNextScene));
        }
        if (counter == 5)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
            if (isFirstTime)
            {
                SetupAds();
            }
            isFirstTime = false;
        }
    }

    public override void OnDestroyed() => Time.TargetFrameRate = LevelManager.FRAME_RATE;

    public IEnumerator LoadNextScene()
    {
        if (BoardsDataCollection.instance is { } boards && IsAlive(boards))
        {
            boards.UnloadResourcesOrAssetBundle();
        }
        yield return WaitForEndOfFrame.Instance;
        async = SceneManager.LoadSceneAsync(GameSceneName);
        yield return async;
    }

    private static SessionState S => GameSession.Current.LoadingGameScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public bool isFirstTime = true;
    }
}
