using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

// A restart builds the same board again through the hand-over scene; the caching step decides whether it shows
// a new deal or the faces of its first one.
public partial class BoardScreenController
{
    public const string LoadingGameSceneName = SceneNames.LoadingGame;

    public void OnRestartButtonClicked()
    {
        CurrentGameSettings.isRestartingBoard = true;
        StopAllRoutines();
        DropTilesDeferredWork();
        MusicManager.GetInstance()?.StopAndRemoveMusicFromClip();
        SoundFxManager.mInstance?.StopAllSounds();
        if (!CHEAT_MOVE_ACTIVE)
        {
            ShowInterstitial();
        }
        LoadingScreenController.nextSceneName = SceneNames.Game;
        SceneManager.LoadScene(LoadingGameSceneName);
    }

    public void OnRestartButtonOnNoMoreMovesClicked() => OnRestartButtonClicked();
}
