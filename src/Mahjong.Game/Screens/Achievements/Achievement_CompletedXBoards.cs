using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Won boards against a number of boards; past 100 percent until the status step caps it.</summary>
public class Achievement_CompletedXBoards : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        percentCompleted = status != AchieventStatus.NotEarned ? 100f : (float)NUM_OF_BOARDS_WON / requiredNumberOfBoards * 100f;
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
