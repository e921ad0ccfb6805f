using System.Collections;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Boards won without dimming in the game of their best time.</summary>
public class Achievement_BeatXBoardsWithNoDimming : MahjongAchievement
{
    public int requiredNumberOfBoards = 10;

    public override IEnumerator CheckProgress(Slider? progressBar) => CheckBoardsWonWithout(progressBar, requiredNumberOfBoards, () => dimCountArray);

    public override bool IsEarned() => false;
}
