using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>The help screen was opened; a player past a hundred boards is taken to know it.</summary>
public class Achievement_OpenHelpScreen : MahjongAchievement
{
    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        percentCompleted = status != AchieventStatus.NotEarned || LevelManager.GetInt(SaveManager.KEY_HELP_OPENED, 0) == 1 || NUM_OF_BOARDS_WON > 100 ? 100f : 0f;
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
