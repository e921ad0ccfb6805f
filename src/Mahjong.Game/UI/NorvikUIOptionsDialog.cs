namespace Mahjong.Game.UI;

/// <summary>The options page of the menu screens, played in and out by its animator.</summary>
public class NorvikUIOptionsDialog : AnimatorDialog
{
}
