/*
 * Holds one banner's placement, load state and visibility, and raises its events. Constructing it
 * registers it with the current ads service; LoadAd then asks that service for a fill, and the
 * answer sets IsLoaded and raises the matching events. Visibility is independent of loading, so a
 * hidden banner still loads. Destroy unregisters the banner for good, after which loads and Show
 * do nothing.
 */
namespace Mahjong.Engine.Platform;

/// <summary>
/// A banner at an edge or at a pixel position. It shows its ad once loaded unless hidden; the display
/// draws the visible, loaded banners of the service.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAdsService _service;
    private int _loadGeneration;

    public BannerView(string unitId, AdSize size, AdPosition position)
        : this(unitId, size, position, 0, 0)
    {
    }

    public BannerView(string unitId, AdSize size, int x, int y)
        : this(unitId, size, AdPosition.Custom, x, y)
    {
    }

    private BannerView(string unitId, AdSize size, AdPosition position, int x, int y)
    {
        // The service is taken once, so the banner stays with it even if another engine becomes
        // current later.
        _service = MobileAds.Service;
        UnitId = unitId ?? "";
        Size = size ?? AdSize.Banner;
        Position = position;
        X = x;
        Y = y;
        // Registration comes last, so the service receives a banner whose placement is already
        // set.
        _service.AddBanner(this);
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Clicked;

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public int X { get; }

    public int Y { get; }

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    public bool IsTestAd => TestAdUnitIds.IsTestUnit(UnitId);

    public AdRequest? LastRequest { get; private set; }

    /// <summary>
    /// Converts density-independent pixels to screen pixels: a smart banner on a screen 1920 pixels
    /// high at 320 dpi sees 960 units, takes height 90, and gives 90 * 320 / 160 = 180 pixels.
    /// </summary>
    public float GetHeightInPixels() => Size.HeightFor(_service.Engine.Screen) * _service.Engine.Screen.Dpi / 160f;

    public float GetWidthInPixels() => Size.WidthFor(_service.Engine.Screen) * _service.Engine.Screen.Dpi / 160f;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }
        LastRequest = request;
        // Numbers this request so that a newer one makes its answer stale: after two quick calls,
        // the answer holding 1 no longer matches 2 and is dropped without an event.
        var generation = ++_loadGeneration;
        _service.RequestFill(UnitId, error =>
        {
            if (IsDestroyed || generation != _loadGeneration)
            {
                return;
            }
            // A failure leaves IsLoaded as it was, so a banner that loaded earlier still counts as
            // loaded after a failed reload.
            if (error is not null)
            {
                MobileAdsService.Raise(FailedToLoad, error, "Banner.FailedToLoad");
                return;
            }
            IsLoaded = true;
            MobileAdsService.Raise(Loaded, "Banner.Loaded");
            // Visibility is read when the answer arrives, after the Loaded handlers have run, so a
            // handler that calls Hide prevents the impression and paid events.
            if (IsVisible)
            {
                MobileAdsService.Raise(ImpressionRecorded, "Banner.ImpressionRecorded");
                MobileAdsService.Raise(Paid, new AdValue(0, "USD"), "Banner.Paid");
            }
        });
    }

    public void Show()
    {
        if (!IsDestroyed)
        {
            IsVisible = true;
        }
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        // IsLoaded keeps its value, so this flag is what makes ReportClick ignore a destroyed
        // banner.
        IsVisible = false;
        _service.RemoveBanner(this);
    }

    /// <summary>Text about the answer to the last load, for the log.</summary>
    public string GetResponseInfo() => IsLoaded ? $"simulated {(IsTestAd ? "test " : "")}banner for {UnitId}" : "no response";

    /// <summary>The player tapped the banner (the display reports it).</summary>
    public void ReportClick()
    {
        if (IsLoaded && IsVisible)
        {
            MobileAdsService.Raise(Clicked, "Banner.Clicked");
            MobileAdsService.Raise(FullScreenContentOpened, "Banner.FullScreenContentOpened");
            MobileAdsService.Raise(FullScreenContentClosed, "Banner.FullScreenContentClosed");
        }
    }
}
