using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Platform;

/// <summary>
/// The in-process mobile ads service of one engine. Loads are answered after a delay according to
/// <see cref="Settings"/>; every callback runs on the engine thread in the frame's input phase. A shown
/// full-screen ad takes focus from the app and pauses it, as a phone does, until it closes.
/// </summary>
public sealed class MobileAdsService : IEngineSystem
{
    private readonly PlatformScheduler _scheduler = new();
    private readonly List<BannerView> _banners = [];
    private EngineRuntime? _engine;
    private Random? _random;
    private float _applicationVolume = 1f;
    private MobileAdsOverlay? _overlay;

    internal MobileAdsService(EngineRuntime engine)
    {
        _engine = engine;
    }

    public static MobileAdsService For(EngineRuntime engine) => EngineSystems.For(engine).Ads;

    public AdsSimulationSettings Settings { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public AdRequestConfiguration RequestConfiguration { get; private set; } = new();

    public bool PauseOnBackground { get; set; }

    /// <summary>Volume of ad sound, 0 to 1.</summary>
    public float ApplicationVolume
    {
        get => _applicationVolume;
        set => _applicationVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Live banners (the display draws the visible, loaded ones).</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? ShowingAd { get; private set; }

    /// <summary>Callbacks still to come.</summary>
    public int PendingCallbacks => _scheduler.PendingCount;

    internal EngineRuntime Engine => _engine ?? throw new InvalidOperationException("The ads service has no engine.");

    /// <summary>Starts the service; the completion runs on the engine thread.</summary>
    public void Initialize(Action? onComplete)
    {
        if (Settings.StartFails)
        {
            throw new InvalidOperationException("The ads service could not start.");
        }
        IsInitialized = true;
        if (!Component.IsAlive(_overlay) && _engine is not null)
        {
            _overlay = MobileAdsOverlay.Create();
        }
        if (onComplete is not null)
        {
            _scheduler.Schedule(0f, onComplete);
        }
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? new AdRequestConfiguration();

    void IEngineSystem.BeforeEveryFrame(EngineRuntime engine)
    {
        _scheduler.RunDue(engine);
    }

    void IEngineSystem.Shutdown(EngineRuntime engine) => _scheduler.Clear();

    internal void Schedule(float delaySeconds, Action action) => _scheduler.Schedule(delaySeconds, action);

    internal void AddBanner(BannerView banner) => _banners.Add(banner);

    internal void RemoveBanner(BannerView banner) => _banners.Remove(banner);

    /// <summary>Answers a load after the load delay: an error, or null for a fill.</summary>
    internal void RequestFill(string unitId, Action<AdError?> answer)
    {
        if (!IsInitialized)
        {
            Schedule(0f, () => answer(new AdError(AdError.NotStarted, "The ads service is not started.")));
            return;
        }
        if (string.IsNullOrEmpty(unitId))
        {
            Schedule(0f, () => answer(new AdError(AdError.InvalidRequest, "Invalid request: missing ad unit id.")));
            return;
        }
        Schedule(Settings.LoadDelaySeconds, () =>
        {
            if (Settings.LoadFails)
            {
                answer(new AdError(AdError.NetworkError, "Network error."));
                return;
            }
            var fill = Settings.DemonstrationAds || Settings.FillRate >= 1f
                || (Settings.FillRate > 0f && (_random ??= new Random(Settings.Seed)).NextDouble() < Settings.FillRate);
            answer(fill ? null : new AdError(AdError.NoFill, "No fill."));
        });
    }

    internal bool BeginShow(FullScreenAd ad)
    {
        if (ShowingAd is not null)
        {
            return false;
        }
        ShowingAd = ad;
        return true;
    }

    internal void EndShow(FullScreenAd ad)
    {
        if (ReferenceEquals(ShowingAd, ad))
        {
            ShowingAd = null;
        }
    }

    internal static void Raise(Action? handler, string what)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"MobileAdsService::{what} handler failed: {e.Message}");
        }
    }

    internal static void Raise<T>(Action<T>? handler, T arg, string what)
    {
        try
        {
            handler?.Invoke(arg);
        }
        catch (Exception e)
        {
            Log.Error($"MobileAdsService::{what} handler failed: {e.Message}");
        }
    }
}
