using Mahjong.Game.Board;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Ads;

/// <summary>
/// The board's reward listener: a rewarded ad watched to its end, or reported unavailable, grants on the next frame;
/// one closed early ends the attempt without a grant.
/// </summary>
public sealed class AfterNoMoreMovesRewardAdListener : RewardAdListener
{
    public BoardScreenController? boardScreenController;
    public bool isRewardAdAvailable = true;
    public bool isRewardEarned;

    private bool _signalDue;

    public override void OnCreated() => boardScreenController ??= Mahjong.Engine.SceneObject.FindObjectOfType<BoardScreenController>(includeInactive: true);

    public override void OnRewardAdNotAvailable()
    {
        isRewardAdAvailable = false;
        isRewardEarned = true;
        _signalDue = true;
    }

    public override void OnRewardAdClosed(bool watchedToEnd)
    {
        if (watchedToEnd)
        {
            isRewardAdAvailable = true;
            isRewardEarned = true;
            _signalDue = true;
            return;
        }
        SoundFxManager.mInstance?.Play(afterBonusVideoSound);
        boardScreenController?.AfterRewardShuffleIncomplete();
    }

    public override void OnEveryFrame()
    {
        if (!_signalDue)
        {
            return;
        }
        _signalDue = false;
        isRewardEarned = false;
        boardScreenController?.AfterRewardSignal();
    }
}
