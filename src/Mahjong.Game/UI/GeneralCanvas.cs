namespace Mahjong.Game.UI;

/// <summary>The general screens' twin of <see cref="GameCanvas"/>.</summary>
public class GeneralCanvas : GameCanvas
{
}
