namespace Mahjong.Game;

/// <summary>
/// The game's scene names, once: content registers its scenes under them and the screens load them by them. The
/// screens' own named constants for a scene are these.
/// </summary>
public static class SceneNames
{
    public const string First = "FirstScene";
    public const string Loading = "LoadingScene";
    public const string Title = "TitleScene";
    public const string LevelSelect = "LevelSelectScene";
    public const string LoadingGame = "LoadingGameScene";
    public const string Game = "GameScene";
    public const string Backup = "BackupScene";
    public const string Achievements = "AchievementsScene";
    public const string Debug = "DebugScene";
    public const string TileSetCheck = "TileSetCheckScene";
    public const string WinGame = "WinGameScene";
    public const string WorldSelect = "WorldSelectScene";
}
