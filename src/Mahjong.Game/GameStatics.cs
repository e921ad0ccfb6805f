using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Tutorial;
using Mahjong.Game.UI;

namespace Mahjong.Game;

/// <summary>
/// The game's class-level state lives for the process; a fresh start (or a test) brings it back to the
/// declared values here. Every class with public statics has its own reset, and each is called from here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        AdMobAppOpenAdManager.ResetStatics();
        AdMobController.ResetStatics();
        TestAds.ResetStatics();
        MusicManager.ResetStatics();
        SoundFxManager.ResetStatics();
        BoardScreenController.ResetStatics();
        BoardLayout.ResetStatics();
        GameEventManager.ResetStatics();
        EndLevelDialogController.ResetStatics();
        TileController2D.ResetStatics();
        BoardsDataCollection.ResetStatics();
        CurrentGameSettings.ResetStatics();
        MahjongUtil.ResetStatics();
        ErrorListener.ResetStatics();
        ServerSettings.ResetStatics();
        LevelManager.ResetStatics();
        SaveManager.ResetStatics();
        Util.ResetStatics();
        Toast.ResetStatics();
        MoreStatToggleButton.ResetStatics();
        PageContainer.ResetStatics();
        LoadingScreenController.ResetStatics();
        UIEvents.ResetStatics();
        ConfirmDialog.ResetStatics();
        GenericDialogController.ResetStatics();
        ScreenController.ResetStatics();
        SettingStoreUpdateDialog.ResetStatics();
        LogoSplashScreen.ResetStatics();
        TutorialItem.ResetStatics();
    }
}
