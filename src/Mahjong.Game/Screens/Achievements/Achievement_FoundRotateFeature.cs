/*
 * Answers all or nothing, 100 or 0 percent, from one stored flag and the status, without waiting
 * for the per-board caches.
 */
using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>The board was rotated, as its stored flag says.</summary>
public class Achievement_FoundRotateFeature : MahjongAchievement
{
    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        percentCompleted = status != AchieventStatus.NotEarned || LevelManager.GetInt(SaveManager.KEY_ROTATE_BUTTON_FOUND, 0) == 1 ? 100f : 0f;
        // Needs the percent set first: at 100 it stores the status, then animates the row.
        OnCheckProgressComplete(progressBar);
    }
}
