using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Ads;

/// <summary>Hears the outcome of a rewarded ad for one prompt of the scene.</summary>
public class RewardAdListener : Component
{
    public AudioClip? afterBonusVideoSound;

    /// <summary>The board calls this after its fallback wait when no rewarded ad could be shown.</summary>
    public virtual void OnRewardAdNotAvailable() => SoundFxManager.mInstance?.Play(afterBonusVideoSound);

    /// <summary>A shown rewarded ad closed, watched to its end or not.</summary>
    public virtual void OnRewardAdClosed(bool watchedToEnd) => SoundFxManager.mInstance?.Play(afterBonusVideoSound);
}
