using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Won boards whose best time was beaten: a replaced best that is longer than the best now stored.</summary>
public class Achievement_BeatBestTimeXBoards : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else
        {
            var levels = MahjongUtil.GetNumOfLevels(false);
            var count = 0;
            for (var n = 1; n <= levels && count < requiredNumberOfBoards; n++)
            {
                if (LevelManager.GetNumberOfWins(n) > 0 && IsBeatenBest(LevelManager.GetPreviousBestTimeMiliseconds(n), LevelManager.GetBestTimeMiliseconds(n)))
                {
                    count++;
                }
            }
            percentCompleted = Percent(count, requiredNumberOfBoards);
        }
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;

    /// <summary>A best time of a level beat the one before it (none before reads as 0).</summary>
    public static bool IsBeatenBest(int previousBest, int best) => previousBest > 0 && best > 0 && best < previousBest;
}
