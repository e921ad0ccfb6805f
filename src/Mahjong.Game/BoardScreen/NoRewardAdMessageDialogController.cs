namespace Mahjong.Game.BoardScreen;

/// <summary>The message that no rewarded ad could be had; the board's options button slides it out when it is present.</summary>
public class NoRewardAdMessageDialogController : UI.MessageDialogController
{
}
