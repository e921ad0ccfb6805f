namespace Mahjong.Game.UI;

/// <summary>A screen's report with one number (a count, a percentage).</summary>
public delegate void ScreenControllerEvent(ScreenController screenController, int valueVar);
