namespace Mahjong.Game.UI;

/// <summary>The help page: a title and a text, played in and out by its animator.</summary>
public class HelpDialog : AnimatorDialog
{
}
