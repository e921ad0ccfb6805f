namespace Mahjong.Engine.Platform;

/// <summary>
/// A loaded full-screen ad: it can be shown once. While it is up the app loses focus and is paused; when
/// it closes it is resumed and regains focus, then the closed callback follows.
/// </summary>
public abstract class FullScreenAd
{
    private readonly MobileAdsService _service;

    private protected FullScreenAd(MobileAdsService service, string unitId, AdFormat format)
    {
        _service = service;
        UnitId = unitId;
        Format = format;
        LoadedAt = service.Engine.Time.RealtimeSinceStartup;
    }

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action<AdError>? FullScreenContentFailed;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action<AdValue>? Paid;

    public string UnitId { get; }

    public AdFormat Format { get; }

    public bool IsTestAd => TestAdUnitIds.IsTestUnit(UnitId);

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True while on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Real seconds since start-up when the ad was loaded.</summary>
    public float LoadedAt { get; }

    /// <summary>Whether the ad's lifetime (<see cref="AdsSimulationSettings.AdLifetimeSeconds"/>) has run out.</summary>
    public bool IsExpired => _service.Settings.AdLifetimeSeconds > 0f
        && _service.Engine.Time.RealtimeSinceStartup - LoadedAt >= _service.Settings.AdLifetimeSeconds;

    /// <summary>Whether <c>Show</c> would show it now: loaded, never shown, not destroyed, not expired.</summary>
    public bool CanShowAd() => !IsShown && !IsDestroyed && !IsExpired;

    public void Destroy()
    {
        IsDestroyed = true;
    }

    public string GetResponseInfo() => $"simulated {(IsTestAd ? "test " : "")}{Format} ad for {UnitId}";

    /// <summary>The player tapped the ad while it is up (the display reports it).</summary>
    public void ReportClick()
    {
        if (IsShowing)
        {
            MobileAdsService.Raise(Clicked, "Clicked");
        }
    }

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (!CanShowAd() || !_service.BeginShow(this))
        {
            var reason = IsDestroyed ? "The ad has been destroyed." : IsExpired ? "The ad has expired." : IsShown ? "The ad has already been shown." : "Another ad is showing.";
            _service.Schedule(0f, () => MobileAdsService.Raise(FullScreenContentFailed, new AdError(AdError.AlreadyShown, reason), "FullScreenContentFailed"));
            return;
        }
        IsShown = true;
        if (_service.Settings.ShowFails)
        {
            _service.EndShow(this);
            _service.Schedule(0f, () => MobileAdsService.Raise(FullScreenContentFailed, new AdError(AdError.InternalError, "The ad failed to show."), "FullScreenContentFailed"));
            return;
        }
        var engine = _service.Engine;
        var settings = _service.Settings;
        _service.Schedule(0f, () =>
        {
            IsShowing = true;
            MobileAdsService.Raise(FullScreenContentOpened, "FullScreenContentOpened");
            MobileAdsService.Raise(ImpressionRecorded, "ImpressionRecorded");
            MobileAdsService.Raise(Paid, new AdValue(0, "USD"), "Paid");
            engine.RaiseAppFocusChanged(false);
            engine.RaiseAppPaused(true);
        });
        _service.Schedule(Math.Max(0f, settings.ViewSeconds), () =>
        {
            if (onReward is not null && settings.ViewingOutcome == AdViewingOutcome.RewardEarned)
            {
                MobileAdsService.Raise(onReward, settings.Reward, "Reward");
            }
            IsShowing = false;
            _service.EndShow(this);
            engine.RaiseAppPaused(false);
            engine.RaiseAppFocusChanged(true);
            MobileAdsService.Raise(FullScreenContentClosed, "FullScreenContentClosed");
        });
    }

    /// <summary>Loads an ad of a format and hands it (or the error) to the callback on the engine thread.</summary>
    private protected static void LoadCore<T>(string unitId, AdRequest request, Action<T?, AdError?> callback, Func<MobileAdsService, T> create)
        where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(request);
        var service = MobileAds.Service;
        service.RequestFill(unitId ?? "", error =>
        {
            if (error is not null)
            {
                callback(null, error);
            }
            else
            {
                callback(create(service), null);
            }
        });
    }
}
