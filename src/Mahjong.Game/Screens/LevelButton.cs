using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>The base of the level buttons.</summary>
public class LevelButton : RubberButton
{
}
