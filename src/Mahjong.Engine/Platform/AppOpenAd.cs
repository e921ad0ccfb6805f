/*
 * Adds the app-open kind to the shared full-screen ad code: Load gives LoadCore a factory around
 * the private constructor, so callers obtain an ad through the callback.
 */
namespace Mahjong.Engine.Platform;

/// <summary>A full-screen ad without a reward: an app-open ad.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(MobileAdsService service, string unitId)
        : base(service, unitId, AdFormat.AppOpen)
    {
    }

    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, AdError?> callback) =>
        LoadCore(unitId, request, callback, service => new AppOpenAd(service, unitId));

    public void Show() => ShowCore(null);
}
