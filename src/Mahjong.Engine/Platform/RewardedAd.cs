namespace Mahjong.Engine.Platform;

/// <summary>A full-screen ad that earns a reward when watched to its end: a rewarded video.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(MobileAdsService service, string unitId)
        : base(service, unitId, AdFormat.Rewarded)
    {
    }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> callback) =>
        LoadCore(unitId, request, callback, service => new RewardedAd(service, unitId));

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs before the close when the reward is earned.</summary>
    public void Show(Action<Reward>? onUserEarnedReward) => ShowCore(onUserEarnedReward ?? (_ => { }));
}
