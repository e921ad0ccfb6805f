using System.Collections;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Won boards whose best time was beaten: a replaced best that is longer than the best now stored.</summary>
public class Achievement_BeatBestTimeXBoards : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar) =>
        CheckStoredWonLevels(progressBar, requiredNumberOfBoards, n => IsBeatenBest(LevelManager.GetPreviousBestTimeMiliseconds(n), LevelManager.GetBestTimeMiliseconds(n)));

    public override bool IsEarned() => false;

    /// <summary>A best time of a level beat the one before it (none before reads as 0).</summary>
    public static bool IsBeatenBest(int previousBest, int best) => previousBest > 0 && best > 0 && best < previousBest;
}
