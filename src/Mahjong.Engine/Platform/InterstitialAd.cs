/*
 * Supplies the interstitial format to the load and show path shared through FullScreenAd.
 */
namespace Mahjong.Engine.Platform;

/// <summary>A full-screen ad without a reward: an interstitial.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>
    /// Private, so that instances come only from the factory in Load.
    /// </summary>
    private InterstitialAd(MobileAdsService service, string unitId)
        : base(service, unitId, AdFormat.Interstitial)
    {
    }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> callback) =>
        LoadCore(unitId, request, callback, service => new InterstitialAd(service, unitId));

    /// <summary>
    /// Null makes ShowCore skip the reward step.
    /// </summary>
    public void Show() => ShowCore(null);
}
