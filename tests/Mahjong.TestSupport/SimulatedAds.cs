using Mahjong.Engine;
using Mahjong.Engine.Platform;

namespace Mahjong.TestSupport;

/// <summary>Sets the engine's ads simulation as the served game's variable would, and reads what it shows.</summary>
public static class SimulatedAds
{
    /// <summary>The behaviour <paramref name="mode"/> names ("fill", "fail", "close-early", ...), a full-screen ad staying up <paramref name="viewSeconds"/>.</summary>
    public static AdsSimulationSettings Use(EngineRuntime engine, string mode, float viewSeconds = 3f)
    {
        var settings = AdsSimulationSettings.FromText(mode, out var problem);
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(mode));
        }
        settings.ViewSeconds = viewSeconds;
        MobileAdsService.For(engine).Settings = settings;
        return settings;
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public static FullScreenAd? Showing(EngineRuntime engine) => MobileAdsService.For(engine).ShowingAd is { IsShowing: true } ad ? ad : null;

    /// <summary>The banner on screen, if any.</summary>
    public static BannerView? Banner(EngineRuntime engine) => MobileAdsService.For(engine).Banners.FirstOrDefault(b => b is { IsLoaded: true, IsVisible: true });
}
