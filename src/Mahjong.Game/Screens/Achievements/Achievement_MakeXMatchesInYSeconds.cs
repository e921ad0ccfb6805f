using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Won boards on which free tiles were never marked, against a number of matches.</summary>
public class Achievement_MakeXMatchesInYSeconds : MahjongAchievement
{
    public int requiredNumberOfMatches = 10;

    /// <summary>Not read by the rule.</summary>
    public int requiredNumberOfSeconds = 10;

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
            for (var n = 1; n <= levels && count < requiredNumberOfMatches; n++)
            {
                if (LevelManager.GetNumberOfWins(n) > 0 && LevelManager.GetInt("lvl" + n + "dim", 0) <= 0)
                {
                    count++;
                }
            }
            percentCompleted = Percent(count, requiredNumberOfMatches);
        }
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
