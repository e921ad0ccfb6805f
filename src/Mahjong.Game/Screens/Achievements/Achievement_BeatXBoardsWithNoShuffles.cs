using System.Collections;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Boards won without shuffles in the game of their best time.</summary>
public class Achievement_BeatXBoardsWithNoShuffles : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar) => CheckBoardsWonWithout(progressBar, requiredNumberOfBoards, () => shuffleCountArray);

    public override bool IsEarned() => false;
}
