using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Ads;

/// <summary>
/// Hears every event of the rewarded ads. The operations only latch; the effect follows on the listener's next
/// frame, after the close: the sound, then the after-reward or the after-incomplete step (an earned reward wins).
/// </summary>
public class RewardAdListener : Component
{
    public bool isRewardAdAvailable = true;
    public AudioClip? afterBonusVideoSound;
    public bool shouldHandleRewardEarned;
    public bool shouldHandleRewardIncomplete;
    public bool isClosed;
    public bool shouldPlayAfterBonusVideoSound;

    public virtual void OnRewardVideoCompleted()
    {
        Log.Debug(GetType().Name + "::OnRewardVideoCompleted");
        shouldHandleRewardEarned = true;
    }

    public virtual void OnRewardVideoClosed()
    {
        Log.Debug(GetType().Name + "::OnRewardVideoClosed");
        isClosed = true;
        shouldPlayAfterBonusVideoSound = true;
    }

    public virtual void OnRewardVideoIncomplete()
    {
        Log.Debug(GetType().Name + "::OnRewardVideoIncomplete");
        shouldHandleRewardIncomplete = true;
    }

    public virtual void OnRewardVideoFailedToShow()
    {
    }

    /// <summary>The board calls this after its fallback wait when no rewarded ad could be shown.</summary>
    public virtual void OnRewardAdNotAvailable()
    {
        Log.Debug(GetType().Name + "::OnRewardAdNotAvailable");
        isRewardAdAvailable = false;
        shouldHandleRewardEarned = true;
        isClosed = true;
    }

    public virtual void OnRewardAdLoaded()
    {
    }

    public override void OnEveryFrame()
    {
        if (!isClosed)
        {
            return;
        }
        if (shouldPlayAfterBonusVideoSound)
        {
            SoundFxManager.mInstance?.Play(afterBonusVideoSound);
            shouldPlayAfterBonusVideoSound = false;
        }
        isClosed = false;
        if (shouldHandleRewardEarned)
        {
            shouldHandleRewardEarned = false;
            StartRoutine(Once(AfterReward));
            return;
        }
        if (shouldHandleRewardIncomplete)
        {
            shouldHandleRewardIncomplete = false;
            StartRoutine(Once(AfterIncomplete));
        }
    }

    /// <summary>What this listener does once a reward was earned or no ad was available.</summary>
    protected virtual void AfterReward()
    {
    }

    /// <summary>What this listener does once a rewarded ad closed before its end.</summary>
    protected virtual void AfterIncomplete() => Log.Debug(GetType().Name + "::AfterIncomplete");

    private static IEnumerator Once(Action work)
    {
        work();
        yield return null;
    }
}
