using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Platform;

/// <summary>
/// The game-services provider of this platform: inert. It is never signed in; sign-in, scores and
/// achievements answer "no" on the engine thread, and the leaderboard and achievement screens do not open.
/// </summary>
public static class GameServices
{
    public static bool IsSignedIn => false;

    public static void SignIn(Action<bool>? onResult) => Answer(onResult, "SignIn");

    public static void SignOut()
    {
    }

    public static void ReportScore(long score, string leaderboardId, Action<bool>? onResult) => Answer(onResult, "ReportScore");

    public static void UnlockAchievement(string achievementId, Action<bool>? onResult) => Answer(onResult, "UnlockAchievement");

    public static void ShowLeaderboards() => Log.Info("GameServices::ShowLeaderboards not available");

    public static void ShowAchievements() => Log.Info("GameServices::ShowAchievements not available");

    private static void Answer(Action<bool>? onResult, string what)
    {
        Log.Info($"GameServices::{what} not available: not signed in");
        if (onResult is not null)
        {
            EngineRuntime.Current.Post(() => onResult(false));
        }
    }
}
