using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>The free-tile marking button was found: its stored flag, or any board on which it was used.</summary>
public class Achievement_FoundDimFeature : MahjongAchievement
{
    /// <summary>Not read by the rule.</summary>
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned || LevelManager.GetInt(SaveManager.KEY_DIM_BUTTON_FOUND, 0) == 1)
        {
            percentCompleted = 100f;
        }
        else
        {
            while (!isCacheLoaded)
            {
                yield return WaitForEndOfFrame.Instance;
            }
            if (Array.IndexOf(dimCountArray!, 1) >= 0)
            {
                percentCompleted = 100f;
            }
        }
        OnCheckProgressComplete(progressBar);
    }
}
