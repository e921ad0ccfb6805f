using System.Collections;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Won boards on which free tiles were never marked, against a number of matches.</summary>
public class Achievement_MakeXMatchesInYSeconds : MahjongAchievement
{
    public int requiredNumberOfMatches = 10;

    /// <summary>Not read by the rule.</summary>
    public int requiredNumberOfSeconds = 10;

    public override IEnumerator CheckProgress(Slider? progressBar) =>
        CheckStoredWonLevels(progressBar, requiredNumberOfMatches, n => LevelManager.GetInt("lvl" + n + "dim", 0) <= 0);

    public override bool IsEarned() => false;
}
