namespace Mahjong.Engine.Platform;

/// <summary>A full-screen ad that earns a reward when watched to its end: a rewarded interstitial.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(MobileAdsService service, string unitId)
        : base(service, unitId, AdFormat.RewardedInterstitial)
    {
    }

    public static void Load(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> callback) =>
        LoadCore(unitId, request, callback, service => new RewardedInterstitialAd(service, unitId));

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs before the close when the reward is earned.</summary>
    public void Show(Action<Reward>? onUserEarnedReward) => ShowCore(onUserEarnedReward ?? (_ => { }));
}
