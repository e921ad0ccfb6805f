using System.Collections;
using System.Globalization;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Whole days since the first launch against a number of days.</summary>
public class Achievement_HasKeptAppForXDays : MahjongAchievement
{
    public int requiredNumberOfDays = 10;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else
        {
            // A first launch ahead of the clock (the clock was set back) counts as today.
            var days = Math.Max(0, LevelManager.GetNumOfDaysAfterFirstLaunch());
            Log.Debug("daysSinceFirstLaunch=" + days.ToString(CultureInfo.InvariantCulture), this);
            percentCompleted = Percent(days, requiredNumberOfDays);
        }
        yield return WaitForEndOfFrame.Instance;
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
