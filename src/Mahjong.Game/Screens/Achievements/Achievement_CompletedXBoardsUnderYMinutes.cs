using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Boards of more than a number of tiles won in a best time under a number of minutes.</summary>
public class Achievement_CompletedXBoardsUnderYMinutes : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;
    public int minNumOfTilesOnBoard = 50;
    public float requiredMinutes = 5f;

    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else
        {
            yield return WaitForCache();
            var limit = requiredMinutes * 60f * 1000f;
            var bests = bestTimeStatusArray!;
            // A win without a best time (0) was not timed, so it is not a fast one.
            yield return CountWonLevels(requiredNumberOfBoards, i =>
                bests[i] > 0 && bests[i] < limit
                && (minNumOfTilesOnBoard <= 0 || MahjongUtil.GetNumberOfTilesAtLevelNumber(i + 1) > minNumOfTilesOnBoard));
        }
        OnCheckProgressComplete(progressBar);
    }

    public override bool IsEarned() => false;
}
