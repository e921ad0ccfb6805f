namespace Mahjong.Game.UI;

/// <summary>A waiting toast: its text and its seconds on screen.</summary>
public sealed record AToast(string msg, float time);
