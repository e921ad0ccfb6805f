namespace Mahjong.Game.Screens;

/// <summary>The loading screen's hand-over: the scene it loads next.</summary>
public static class LoadingScreenController
{
    public const string LoadingSceneName = "LoadingScene";

    public static string nextSceneName = "";

    internal static void ResetStatics() => nextSceneName = "";
}
