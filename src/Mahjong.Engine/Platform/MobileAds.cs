namespace Mahjong.Engine.Platform;

/// <summary>The current engine's ads service, for code that has no engine at hand.</summary>
public static class MobileAds
{
    public static MobileAdsService Service => MobileAdsService.For(EngineRuntime.Current);

    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>Starts the service; throws when it cannot start (the caller logs and tries again later).</summary>
    public static void Initialize(Action? onComplete) => Service.Initialize(onComplete);

    public static void SetRequestConfiguration(AdRequestConfiguration configuration) => Service.SetRequestConfiguration(configuration);

    public static void SetApplicationVolume(float volume) => Service.ApplicationVolume = volume;

    /// <summary>Whether ads pause the app while in the background (an option of one phone system).</summary>
    public static void SetPauseOnBackground(bool pause) => Service.PauseOnBackground = pause;
}
