using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Ads;

/// <summary>The hint button's listener: the after-video sound on the close and once more for an earned reward.</summary>
public sealed class HintButtonRewardAdListener : RewardAdListener
{
    protected override void AfterReward() => SoundFxManager.mInstance?.Play(afterBonusVideoSound);
}
