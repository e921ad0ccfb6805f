using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Boards won without hints in the game of their best time.</summary>
public class Achievement_BeatXBoardsWithNoHints : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else if (NUM_OF_BOARDS_WON * 100f / requiredNumberOfBoards < 1f)
        {
            // Too few boards won to show any progress: no need to wait for the per-board data.
            percentCompleted = 0f;
        }
        else
        {
            yield return WaitForCache();
            var used = hintCountArray!;
            yield return CountWonLevels(requiredNumberOfBoards, i => used[i] == 0);
        }
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
