using Mahjong.Engine;
using Mahjong.Engine.Platform;

namespace Mahjong.App;

/// <summary>Who the program is: its identifier and name for the game, and where it keeps the player's data.</summary>
internal static class GameIdentity
{
    public const string AppIdentifier = "app.mahjong.solitaire";
    public const string ProductName = "Mahjong Solitaire";
    public const string EngineName = "Mahjong Engine";
    public const string DataFolderName = "Mahjong";

    /// <summary>The player's data folder: progress, preferences and the log.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), DataFolderName);

    public static void Apply(EngineRuntime engine)
    {
        var info = PlatformInfo.For(engine);
        info.AppIdentifier = AppIdentifier;
        info.ProductName = ProductName;
        info.EngineName = EngineName;
    }
}
