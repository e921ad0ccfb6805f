namespace Mahjong.Game.Screens.Achievements;

/// <summary>An achievement's stored status, under "ac_" + its identifier.</summary>
public enum AchieventStatus
{
    /// <summary>Not earned; also what nothing stored reads as.</summary>
    NotEarned = 0,

    /// <summary>Reached 100 percent for the first time during the current visit of the screen.</summary>
    NewlyEarned = 1,

    /// <summary>Earned on an earlier visit.</summary>
    Earned = 2,
}
