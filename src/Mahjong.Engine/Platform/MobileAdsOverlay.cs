/*
 * Mirrors the state of the ads service onto two panels, which Create builds hidden. Each frame
 * OnEveryFrameLate reads the service, picks at most one banner and one full-screen ad, and
 * switches, places and labels the panels to match. Nothing flows back to the service from here:
 * its own schedule ends a full-screen ad. The banner and ad labelled last are remembered, so label
 * text is built only when a different one appears.
 */
using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Platform;

/// <summary>
/// Where the simulated ads would be: a plain labelled panel for a visible, loaded banner (at its edge) and one over
/// the whole screen for a full-screen ad that is up, which takes every press until the ad closes. Made by the ads
/// service when it starts, above everything the game draws, and kept across scene loads.
/// </summary>
public sealed class MobileAdsOverlay : Component
{
    public const string ObjectName = "MobileAdsOverlay";
    public const int SortingOrder = 5000;

    private static readonly Color BannerColor = new(0.93f, 0.93f, 0.9f);
    private static readonly Color FullScreenColor = new(0.06f, 0.07f, 0.1f);

    public Canvas? canvas;
    public SceneObject? banner;
    public Text? bannerLabel;
    public SceneObject? fullScreen;
    public Text? fullScreenLabel;

    /// <summary>
    /// Compared by reference, so another ad with the same unit id still counts as new.
    /// </summary>
    private BannerView? _labelledBanner;
    private FullScreenAd? _labelledAd;

    internal static MobileAdsOverlay Create()
    {
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent(new Canvas { SortingOrder = SortingOrder });
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0.5f });
        var overlay = root.AddComponent<MobileAdsOverlay>();
        overlay.canvas = canvas;
        overlay.banner = Panel(root, "Banner", BannerColor);
        overlay.bannerLabel = Label(overlay.banner, 22, new Color(0.25f, 0.25f, 0.25f));
        overlay.fullScreen = Panel(root, "FullScreenAd", FullScreenColor);
        // Anchors at opposite corners with no extra size make the panel cover its whole parent.
        Place(overlay.fullScreen.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        overlay.fullScreenLabel = Label(overlay.fullScreen, 40, Color.White);
        // Both panels start hidden; the frame update turns one on once the service has something
        // to show.
        overlay.banner.SetActive(false);
        overlay.fullScreen.SetActive(false);
        root.KeepAcrossSceneLoads();
        return overlay;
    }

    // Runs every frame of the run: it allocates nothing, and changes the labels only when another ad shows.
    public override void OnEveryFrameLate()
    {
        if (Engine is not { } engine)
        {
            return;
        }
        var service = MobileAdsService.For(engine);
        BannerView? shown = null;
        var banners = service.Banners;
        // Stops at the first match, so when several banners qualify the one added to the service
        // earliest is drawn.
        for (var i = 0; i < banners.Count && shown is null; i++)
        {
            if (banners[i] is { IsLoaded: true, IsVisible: true, IsDestroyed: false } visible)
            {
                shown = visible;
            }
        }
        SetActive(banner, shown is not null);
        if (shown is not null && banner?.GetComponent<RectTransform>() is { } rect)
        {
            // Every position except Bottom is treated as the top edge.
            var top = shown.Position != AdPosition.Bottom;
            // Turns pixels into canvas units: at a scale factor of 2, a banner 100 pixels high
            // becomes 50 units. The floor of 0.01 keeps a zero scale from dividing by zero.
            var scale = Math.Max(0.01f, canvas?.ScaleFactor ?? 1f);
            var height = Math.Max(1f, shown.GetHeightInPixels() / scale);
            // Both anchors share one y, so the banner spans the full width and its size delta
            // alone sets the height. The pivot sits on the same edge, so the banner grows inward
            // from it.
            Place(rect, new Vector2(0f, top ? 1f : 0f), new Vector2(1f, top ? 1f : 0f), new Vector2(0.5f, top ? 1f : 0f), new Vector2(0f, height));
            // The custom position is in pixels from the screen's top edge.
            rect.AnchoredPosition = new Vector2(0f, top ? -shown.Y / scale : 0f);
            // Placement is redone each frame because size, position or scale may change, but the
            // text is joined only for a different banner.
            if (!ReferenceEquals(shown, _labelledBanner))
            {
                _labelledBanner = shown;
                SetText(bannerLabel, "Advertisement: banner" + (shown.IsTestAd ? " (test ad)" : ""));
            }
        }
        // ShowingAd is set as soon as a show is accepted, while IsShowing turns true only in the
        // scheduled opening step, so both are checked to keep the panel hidden until the ad is up.
        var ad = service.ShowingAd is { IsShowing: true } up ? up : null;
        SetActive(fullScreen, ad is not null);
        if (ad is not null && !ReferenceEquals(ad, _labelledAd))
        {
            _labelledAd = ad;
            SetText(fullScreenLabel, "Advertisement\n" + Describe(ad.Format) + (ad.IsTestAd ? " (test ad)" : "") + "\n\nIt closes by itself.");
        }
    }

    private static string Describe(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App-open ad",
        _ => format.ToString(),
    };

    /// <summary>
    /// Acts only on a difference, so calling it every frame does not switch an object that is
    /// already in the wanted state.
    /// </summary>
    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private static void SetText(Text? field, string value)
    {
        if (field is not null && field.Value != value)
        {
            field.Value = value;
        }
    }

    private static SceneObject Panel(SceneObject parent, string name, Color color)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent(new Image { Color = color });
        return obj;
    }

    /// <summary>
    /// The text fills its panel and is no raycast target, so it takes no presses itself.
    /// </summary>
    private static Text Label(SceneObject parent, int fontSize, Color color)
    {
        var obj = new SceneObject("Label");
        obj.SetParent(parent, false);
        Place(obj.AddComponent<RectTransform>(), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        return obj.AddComponent(new Text { FontSize = fontSize, Alignment = TextAnchor.MiddleCenter, Color = color, RaycastTarget = false });
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
    }
}
