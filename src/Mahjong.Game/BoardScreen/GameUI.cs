using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>The inputs of the top bar's layout: the screen in pixels and the bar's parts in interface units.</summary>
public readonly record struct BarLayoutInput(
    float ScreenWidth,
    float ScreenHeight,
    Rect SafeArea,
    float ScaleFactor,
    float ButtonWidth,
    float TimerWidth,
    int Slots,
    float RowAspectRatio,
    bool BannerInGame = false,
    bool AdaptiveBanner = true,
    float ButtonHeight = 0f,
    float BannerHeight = 0f);

/// <summary>
/// The top bar's layout in interface units from the bar's left edge: the span the row keeps to, the buttons' scale,
/// the centre of the rightmost button and the step to the next one leftwards, the timer's centre, how far the bar
/// sits below the screen's top, and how much of that is more than the banner's share of the screen would give, for a
/// banner taller than that share.
/// </summary>
public readonly record struct BarLayout(float Left, float Right, float ButtonScale, float FirstButtonX, float Step, float TimerX, float BarDrop,
    float BannerShortfall = 0f)
{
    /// <summary>The centre of the button in slot <paramref name="slot"/>, 0 being the rightmost.</summary>
    public float ButtonX(int slot) => FirstButtonX - (slot * Step);
}

/// <summary>
/// The top bar of the board screen: a row of buttons at its right end (options, hint, free-tile marking, shuffle,
/// rotation, zoom and the cheat button when there is one), the timer at its left end and, in the lower left
/// corner, the count of tiles left. The row keeps to the safe area, narrows on very wide screens and sits lower
/// when a banner shows in the game. The bar slides between its place below the safe area's top and a place above
/// the screen; a new screen size snaps it into view. Its positions are points of its canvas, whose origin is the
/// screen's centre. Out of view, or on its way out, it takes no presses.
/// </summary>
public sealed class GameUI : Component
{
    /// <summary>Slots of the row, right to left; a slot holds the first of its names the bar has (the pairs alternate).</summary>
    public static readonly string[][] RowSlots =
    [
        ["OptionsButton"], ["HintButton"], ["ShowMovableButton", "HideMovableButton"], ["ShuffleButton"], ["RotateBoardButton"],
        ["ZoomInButton", "ZoomOutButton"], ["CheatButton"],
    ];

    public const float DefaultRowAspectRatio = 0.75f;
    public const float SlideSeconds = 1f;

    /// <summary>Where the first layout puts the bar, far above the screen, on its way to the hidden place.</summary>
    public static readonly Vector3 FirstPlace = new(0f, 4000f, 0f);

    public RectTransform? optionsButton;
    public SceneObject? tileStat;
    public Text? tileCountLabel;
    public Text? tileCountShadowLabel;
    public bool showTileStat;

    /// <summary>The widest the row may be, as a ratio of the screen's height; 0 takes the scene's aspect-ratio fitter, or 0.75.</summary>
    public float rowAspectRatio;

    /// <summary>The middle of the safe area's width at the safe area's top.</summary>
    public Vector3 centerTopPosition;
    public Vector3 barVisiblePosition;
    public Vector3 barHiddenPosition;

    /// <summary>How much lower than its share of the screen the bar sits for a tall banner, in pixels; the board makes that room too.</summary>
    public float bannerShortfallPixels;

    public bool isFirstTime = true;
    public int lastScreenWidth;
    public int lastScreenHeight;

    private bool _shown;
    private bool _laidOutForBanner;

    /// <summary>The bar is in view or on its way in, and takes presses.</summary>
    public bool IsShown => _shown;

    /// <summary>
    /// How far the bar is in view: 0 at its hidden place (or before its first layout), 1 at its visible place (within a
    /// hundredth of a unit: the canvas's placing rounds).
    /// </summary>
    public float InView
    {
        get
        {
            var span = barHiddenPosition.Y - barVisiblePosition.Y;
            if (isFirstTime || span <= 0f)
            {
                return 0f;
            }
            var y = Transform.LocalPosition.Y;
            return MathF.Abs(y - barVisiblePosition.Y) < 0.01f ? 1f : Math.Clamp((barHiddenPosition.Y - y) / span, 0f, 1f);
        }
    }

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public override void OnCreated()
    {
        // The first layout sends it out of sight; the board brings it in once it is ready for play.
        TakePresses(false);
        optionsButton ??= SceneObject.FindChild("OptionsButton")?.GetComponent<RectTransform>();
        tileStat ??= SceneObject.Parent?.FindChild("TileStat") ?? SceneObject.Find("TileStat");
        tileCountLabel ??= tileStat?.FindChild("Count")?.GetComponent<Text>();
        tileCountShadowLabel ??= tileStat?.FindChild("CountShadow")?.GetComponent<Text>();
    }

    public override void OnFirstFrame() => AdjustPosition();

    public override void OnEveryFrameLate() => EnsureLaidOut();

    /// <summary>Lays the bar out again when the screen's size or the banner changed since its last layout; what measures the bar asks first.</summary>
    public void EnsureLaidOut()
    {
        if (Engine is not { } engine)
        {
            return;
        }
        if (engine.Screen.Width != lastScreenWidth || engine.Screen.Height != lastScreenHeight)
        {
            AdjustPosition();
        }
        else if (!isFirstTime && _laidOutForBanner != IsBannerInGame())
        {
            AdjustPosition(snap: false);
        }
    }

    /// <summary>
    /// A banner shows in the game: the bar sits lower and the board leaves it more room. Only while one is loaded, so
    /// that a game whose ads never fill keeps the bar at the top.
    /// </summary>
    public static bool IsBannerInGame() => CurrentGameSettings.bannerInGame && AdMobController.isBannerLoaded;

    /// <summary>The layout of a screen; pure, so that it can be read as a table.</summary>
    public static BarLayout Compute(BarLayoutInput input)
    {
        var s = input.ScaleFactor > 0f ? input.ScaleFactor : 1f;
        var w = input.ButtonWidth;
        var m = w / 10f;
        var left = input.SafeArea.XMin / s;
        var right = input.SafeArea.XMax / s;
        var ratio = input.ScreenHeight > 0f ? input.ScreenWidth / input.ScreenHeight : 1f;
        if (ratio > input.RowAspectRatio)
        {
            var span = input.RowAspectRatio * input.ScreenHeight / s;
            var centre = (input.SafeArea.XMin + (input.SafeArea.Width / 2f)) / s;
            left = centre - (span / 2f);
            right = centre + (span / 2f);
        }
        var slots = Math.Max(5, input.Slots);
        var avail = right - left - input.TimerWidth - (w / 10f);
        var k = avail > slots * w ? 1f : MathF.Max(0.1f, avail / (slots * w));
        var first = right - (k * w / 2f) - m;
        var timerX = m + left + (input.TimerWidth / 2f);
        var topInset = (input.ScreenHeight - input.SafeArea.YMax) / s;
        var drop = topInset;
        var shortfall = 0f;
        if (input.BannerInGame)
        {
            // How much lower than without a banner (whose offset is one button height): the adaptive banner's
            // height follows the screen's, through the world height of the screen's top.
            var h = input.ButtonHeight > 0f ? input.ButtonHeight : w;
            var full = input.SafeArea.Height >= input.ScreenHeight;
            var yTop = (input.SafeArea.Height - (input.ScreenHeight / 2f)) / s;
            var d = input.AdaptiveBanner
                ? (-0.16f * yTop) - h - (full ? 0.1f * h : 0f)
                : (full ? -1.9f : -2.2f) * h;
            // A banner taller than its share (a short screen, a dense one) would cover the bar: the bar goes below it.
            var extra = -d - h;
            shortfall = MathF.Max(0f, input.BannerHeight + m - extra);
            drop += extra + shortfall;
        }
        return new BarLayout(left, right, k, first, k * w, timerX, drop, shortfall);
    }

    /// <summary>
    /// Lays the bar out for the screen as it is now; without a timer it waits for a later frame. After the first
    /// layout a new screen size snaps the bar into view; without <paramref name="snap"/> (a banner came or went) it
    /// keeps to being shown or hidden, at the new places.
    /// </summary>
    public void AdjustPosition(bool snap = true)
    {
        if (Engine is not { } engine || GetComponent<RectTransform>() is not { } bar || bar.Canvas is not { } canvas)
        {
            return;
        }
        var timer = SceneObject.FindChild("Timer")?.GetComponent<RectTransform>();
        optionsButton ??= SceneObject.FindChild("OptionsButton")?.GetComponent<RectTransform>();
        if (timer is null || optionsButton is null)
        {
            return;
        }
        // Placed by the canvas first, so that the places set below are moves the canvas keeps.
        Canvas.ForceUpdateCanvases();
        var row = RowSlots.Select(names => names.Select(n => SceneObject.FindChild(n)?.GetComponent<RectTransform>()).OfType<RectTransform>().ToList())
            .Where(found => found.Count > 0).ToList();
        var layout = Compute(new BarLayoutInput(
            engine.Screen.Width, engine.Screen.Height, engine.Screen.SafeArea, canvas.RootCanvas.ScaleFactor, optionsButton.SizeDelta.X,
            timer.SizeDelta.X, row.Count, RowAspectRatio(), _laidOutForBanner = IsBannerInGame(), AdMobController.USE_ADAPTIVE_BANNER,
            optionsButton.SizeDelta.Y, (AdMobController.bannerView?.GetHeightInPixels() ?? 0f) / canvas.RootCanvas.ScaleFactor));
        bannerShortfallPixels = layout.BannerShortfall * canvas.RootCanvas.ScaleFactor;
        var y = optionsButton.AnchoredPosition.Y;
        for (var slot = 0; slot < row.Count; slot++)
        {
            foreach (var button in row[slot])
            {
                Place(button, layout.ButtonX(slot), y);
                button.Transform.LocalScale = new Vector3(layout.ButtonScale, layout.ButtonScale, 1f);
                if (button.GetComponent<Mahjong.Game.UI.RubberButton>() is { } rubber)
                {
                    rubber.SetOriginalScale(layout.ButtonScale, layout.ButtonScale, 1f);
                }
            }
        }
        Place(timer, layout.TimerX, y);
        var s = canvas.RootCanvas.ScaleFactor;
        var screen = engine.Screen;
        if (tileStat?.GetComponent<RectTransform>() is { } stat)
        {
            stat.AnchorMin = Vector2.Zero;
            stat.AnchorMax = Vector2.Zero;
            stat.Pivot = Vector2.Zero;
            stat.AnchoredPosition = new Vector2(layout.Left + (optionsButton.SizeDelta.X / 10f), (screen.SafeArea.YMin / s) + (optionsButton.SizeDelta.X / 10f));
        }
        tileStat?.SetActive(showTileStat && (snap || _shown));

        // The bar's pivot is its top edge: shown, it hangs from the safe area's top, lower by the banner's room.
        centerTopPosition = new Vector3(((screen.SafeArea.Width / 2f) - (screen.Width / 2f)) / s, (screen.SafeArea.YMax - (screen.Height / 2f)) / s, 0f);
        var topInset = (screen.Height - screen.SafeArea.YMax) / s;
        var place = bar.Transform.LocalPosition;
        barVisiblePosition = new Vector3(place.X, centerTopPosition.Y - (layout.BarDrop - topInset), place.Z);
        barHiddenPosition = barVisiblePosition with { Y = barVisiblePosition.Y + centerTopPosition.Y + (4f * optionsButton.SizeDelta.Y) };
        if (isFirstTime)
        {
            isFirstTime = false;
            HideBar();
            bar.Transform.LocalPosition = FirstPlace;
            tileStat?.SetActive(false);
        }
        else if (snap)
        {
            Tween.Cancel(SceneObject);
            bar.Transform.LocalPosition = barVisiblePosition;
            TakePresses(true);
        }
        else if (Tween.IsTweening(SceneObject))
        {
            // On its way: on to the new place.
            if (_shown)
            {
                ShowBar();
            }
            else
            {
                HideBar();
            }
        }
        else
        {
            bar.Transform.LocalPosition = _shown ? barVisiblePosition : barHiddenPosition;
        }
        lastScreenWidth = screen.Width;
        lastScreenHeight = screen.Height;
    }

    /// <summary>
    /// The options button's rectangle in screen pixels as it is with the bar at rest in view, wherever the bar is on
    /// its way; none before the first layout or off the screen canvas it is laid out for.
    /// </summary>
    public Rect? OptionsButtonRectInView()
    {
        if (isFirstTime || optionsButton is null || Engine is not { } engine || GetComponent<RectTransform>() is not { Canvas: { } canvas } bar
            || !ReferenceEquals(bar.Transform.Parent?.SceneObject, canvas.RootCanvas.SceneObject) || optionsButton.Transform.Parent != Transform)
        {
            return null;
        }
        var s = canvas.RootCanvas.ScaleFactor;
        var r = optionsButton.Rect;
        var p = optionsButton.Transform.LocalPosition;
        var k = optionsButton.Transform.LocalScale;
        float X(float x) => (engine.Screen.Width / 2f) + (s * (barVisiblePosition.X + p.X + (k.X * x)));
        float Y(float y) => (engine.Screen.Height / 2f) + (s * (barVisiblePosition.Y + p.Y + (k.Y * y)));
        return Rect.FromMinMax(new Vector2(X(r.XMin), Y(r.YMin)), new Vector2(X(r.XMax), Y(r.YMax)));
    }

    private float RowAspectRatio() =>
        rowAspectRatio > 0f ? rowAspectRatio
        : SceneObject.FindObjectOfType<AspectRatioFitter>() is { AspectRatio: > 0f } fitter ? fitter.AspectRatio
        : DefaultRowAspectRatio;

    private static void Place(RectTransform rect, float x, float y)
    {
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Slides the bar into view; the tiles-left count follows once it is in, when the player wants it.</summary>
    public void ShowBar()
    {
        Tween.Cancel(SceneObject);
        TakePresses(true);
        if (!isFirstTime)
        {
            Tween.MoveLocalTo(SceneObject, barVisiblePosition, SlideSeconds).SetIgnoreTimeScale().OnComplete(OnShown);
        }
    }

    /// <summary>Slides the bar out of view; the tiles-left count goes at once.</summary>
    public void HideBar()
    {
        Tween.Cancel(SceneObject);
        TakePresses(false);
        // Before the first layout there is no place to go to yet; that layout sends the bar away itself.
        if (!isFirstTime)
        {
            Tween.MoveLocalTo(SceneObject, barHiddenPosition, SlideSeconds).SetIgnoreTimeScale();
        }
        tileStat?.SetActive(false);
    }

    public void ShowBarNow()
    {
        Tween.Cancel(SceneObject);
        TakePresses(true);
        if (!isFirstTime)
        {
            Transform.LocalPosition = barVisiblePosition;
            OnShown();
        }
    }

    private void OnShown() => tileStat?.SetActive(showTileStat);

    /// <summary>After a win: the bar out and its playing parts off.</summary>
    public void HideAfterWin()
    {
        HideBar();
        foreach (var name in (string[])["Timer", "MenuBarBgr", "ShuffleButton", "HideMovableButton", "ShowMovableButton", "HintButton"])
        {
            SceneObject.FindChild(name)?.SetActive(false);
        }
        tileStat?.SetActive(false);
    }

    public void SetShowTileStat(bool shouldShow) => showTileStat = shouldShow;

    public void SetNumberOfRemainingTiles(int numOfTiles)
    {
        if (tileCountLabel is null)
        {
            return;
        }
        var text = numOfTiles.ToString(CultureInfo.InvariantCulture);
        tileCountLabel.Value = text;
        if (tileCountShadowLabel is not null)
        {
            tileCountShadowLabel.Value = text;
        }
    }

    private void TakePresses(bool shown)
    {
        _shown = shown;
        var group = Group;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
