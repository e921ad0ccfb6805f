using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Ads;

/// <summary>
/// The listener that reports to the board, whichever offer the ad came from: an earned reward, or no ad available,
/// grants; an ad closed before its end does not.
/// </summary>
public sealed class AfterNoMoreMovesRewardAdListener : RewardAdListener
{
    public BoardScreenController? boardScreenController;

    protected override void AfterReward() => ToBoard(static board => board.AfterRewardSignal());

    protected override void AfterIncomplete() => ToBoard(static board => board.AfterRewardShuffleIncomplete());

    private void ToBoard(Action<BoardScreenController> report)
    {
        boardScreenController ??= SceneObject.FindObjectOfType<BoardScreenController>(includeInactive: true);
        if (boardScreenController is null)
        {
            return;
        }
        try
        {
            report(boardScreenController);
        }
        catch (InvalidOperationException e)
        {
            Log.Debug("AfterNoMoreMovesRewardAdListener: the board's handler failed: " + e.Message);
        }
    }
}
