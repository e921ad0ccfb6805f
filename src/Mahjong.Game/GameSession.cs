/*
 * Gathers the mutable state of many game classes into one object per engine. A class's static
 * member asks Current for the running engine's session and then reads or writes its own group, as
 * CheckLatestVersion does when its static instance returns a reference into its SessionState. The
 * groups are built together when the session is constructed and are never replaced, only changed
 * inside. So a static call made under another current engine lands on other values, and a
 * reference kept from an earlier session does not follow the switch.
 */
using Mahjong.Engine;

namespace Mahjong.Game;

/// <summary>
/// The game's mutable state for one engine: every value the game keeps at class level, grouped by the class that
/// names it (each class reaches its own group through a static property of the same name, so the names stay).
/// A session is made on first use and lives as long as its engine; a new engine starts from fresh values, so
/// two engines in one process (the warm-up's, a test's, the bench's) never share state.
/// </summary>
public sealed class GameSession
{
    /// <summary>The session of the current engine.</summary>
    public static GameSession Current => EngineRuntime.Current.HostedState<GameSession>();

    // Debug tools
    internal DebugTools.CMPDebugPanel.SessionState CMPDebugPanel { get; } = new();
    /// <summary>
    /// The initializer runs once per session, so each read returns the same object. Written as
    /// "=&gt; new()", the property would build a new group on each read and lose what was stored.
    /// </summary>
    internal DebugTools.Debug2.SessionState Debug2 { get; } = new();
    internal DebugTools.DebugGate.SessionState DebugGate { get; } = new();
    internal DebugTools.DebugScreenController.SessionState DebugScreenController { get; } = new();

    // Ads
    internal Ads.AdMobAppOpenAdManager.SessionState AdMobAppOpenAdManager { get; } = new();
    internal Ads.AdMobCMPManager.SessionState AdMobCMPManager { get; } = new();
    /// <summary>
    /// GameStatics.Reset calls ResetStatics on this class and on AdMobAppOpenAdManager; the other
    /// groups under this heading get their starting values from a new session.
    /// </summary>
    internal Ads.AdMobController.SessionState AdMobController { get; } = new();
    internal Ads.AdMobListener.SessionState AdMobListener { get; } = new();
    internal Ads.AdsController.SessionState AdsController { get; } = new();
    internal Ads.AdsCountdown.SessionState AdsCountdown { get; } = new();
    internal Ads.AdsServerSettings.SessionState AdsServerSettings { get; } = new();
    internal Ads.AdUnitSettings.SessionState AdUnitSettings { get; } = new();
    internal Ads.GameServicesManager.SessionState GameServicesManager { get; } = new();
    internal Ads.GDPRDialogController.SessionState GDPRDialogController { get; } = new();
    internal Ads.InterstitialAdListener.SessionState InterstitialAdListener { get; } = new();
    internal Ads.InterstitialWaitCanvas.SessionState InterstitialWaitCanvas { get; } = new();

    // AudioFx
    internal AudioFx.BackgroundRandomizer.SessionState BackgroundRandomizer { get; } = new();
    internal AudioFx.MusicManager.SessionState MusicManager { get; } = new();
    internal AudioFx.SoundFxManager.SessionState SoundFxManager { get; } = new();

    // Board
    internal BoardScreen.BoardScreenController.SessionState BoardScreenController { get; } = new();
    internal Board.BoardsDataCollection.SessionState BoardsDataCollection { get; } = new();
    /// <summary>
    /// The version check writes its answer to CurrentGameSettings.instance. While that is null the
    /// reply is dropped with a warning, and the same component does not ask again, because its flag
    /// is set before the request starts.
    /// </summary>
    internal Board.CurrentGameSettings.SessionState CurrentGameSettings { get; } = new();
    internal Board.MahjongUtil.SessionState MahjongUtil { get; } = new();
    /// <summary>
    /// The qualifier follows the class's namespace, BoardScreen, not the heading above; it resolves
    /// from Mahjong.Game, so no using is needed.
    /// </summary>
    internal BoardScreen.TileController2D.SessionState TileController2D { get; } = new();

    // BoardScreen
    internal BoardScreen.EndLevelDialogController.SessionState EndLevelDialogController { get; } = new();
    internal BoardScreen.GameEventManager.SessionState GameEventManager { get; } = new();

    // Online
    internal Online.CheckLatestVersion.SessionState CheckLatestVersion { get; } = new();
    internal Online.ErrorListener.SessionState ErrorListener { get; } = new();
    internal Online.ServerSettings.SessionState ServerSettings { get; } = new();

    // Progress
    internal Progress.LevelManager.SessionState LevelManager { get; } = new();
    /// <summary>
    /// BackupPayload copies SaveManager's achievement keys into a static set once per process. That
    /// list must therefore not differ between sessions: a key added later would be skipped on
    /// restore.
    /// </summary>
    internal Progress.SaveManager.SessionState SaveManager { get; } = new();
    internal Progress.Util.SessionState Util { get; } = new();

    // Screens
    internal Screens.Achievements.AchievementsScreenController.SessionState AchievementsScreenController { get; } = new();
    internal Screens.Achievements.MahjongAchievement.SessionState MahjongAchievement { get; } = new();
    internal Screens.LevelButton.SessionState LevelButton { get; } = new();
    internal Screens.LoadingGame.LoadingGameScreenController.SessionState LoadingGameScreenController { get; } = new();
    internal Screens.Title.TitleScreenController.SessionState TitleScreenController { get; } = new();

    // Screens: legacy screens and template pieces
    internal Screens.Legacy.CardSetSelectScreenController.SessionState CardSetSelectScreenController { get; } = new();
    internal Screens.Legacy.LevelSelectScreenController.SessionState LevelSelectScreenController { get; } = new();
    internal Screens.Legacy.ScreeningDialogController.SessionState ScreeningDialogController { get; } = new();
    internal Screens.Templates.ScorePopupItem.SessionState ScorePopupItem { get; } = new();
    internal Screens.Templates.ToastTimer.SessionState ToastTimer { get; } = new();

    // Tutorial
    internal Tutorial.TutorialItem.SessionState TutorialItem { get; } = new();

    // UI
    internal UI.ConfirmDialog.SessionState ConfirmDialog { get; } = new();
    internal UI.GenericDialogController.SessionState GenericDialogController { get; } = new();
    internal UI.LoadingScreenController.SessionState LoadingScreenController { get; } = new();
    internal UI.LogoSplashScreen.SessionState LogoSplashScreen { get; } = new();
    internal UI.MoreStatToggleButton.SessionState MoreStatToggleButton { get; } = new();
    /// <summary>
    /// GameStatics.Reset has no call for this class or for PolicyLink, so a new engine is what
    /// brings their values back to the start.
    /// </summary>
    internal UI.NoInternetErrorCanvasController.SessionState NoInternetErrorCanvasController { get; } = new();
    internal UI.PageContainer.SessionState PageContainer { get; } = new();
    internal UI.PolicyLink.SessionState PolicyLink { get; } = new();
    internal UI.ScreenController.SessionState ScreenController { get; } = new();
    internal UI.SettingStoreUpdateDialog.SessionState SettingStoreUpdateDialog { get; } = new();
    internal UI.Toast.SessionState Toast { get; } = new();
    /// <summary>
    /// A further class with per-engine state needs its own property here; a plain static field
    /// would be shared by the engines of one process.
    /// </summary>
    internal UI.UIEvents.SessionState UIEvents { get; } = new();
}
