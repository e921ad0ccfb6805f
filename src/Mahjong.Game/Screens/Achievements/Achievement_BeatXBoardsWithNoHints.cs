using System.Collections;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Boards won without hints in the game of their best time.</summary>
public class Achievement_BeatXBoardsWithNoHints : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar) => CheckBoardsWonWithout(progressBar, requiredNumberOfBoards, () => hintCountArray);

    public override bool IsEarned() => false;
}
