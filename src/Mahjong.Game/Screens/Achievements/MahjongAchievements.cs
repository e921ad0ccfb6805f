using Mahjong.Engine;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>The scene's achievements in the order the screen lists them.</summary>
public class MahjongAchievements : Component
{
    public List<MahjongAchievement?> achievements = [];
}
