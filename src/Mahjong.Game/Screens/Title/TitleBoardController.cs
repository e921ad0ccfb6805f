using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>
/// The title's menu board: the title picture, the fading tiles, the menu, the options icon, the bottom row
/// (achievements, the debug button in debug mode, the news button when there is news) and the version footer.
/// It lays them out for a phone, a tablet or a TV whenever the screen's size changes, and hands its icons to
/// the title screen.
/// </summary>
public class TitleBoardController : SectionController
{
    /// <summary>Width over height of a title tile picture.</summary>
    public const float TileAspect = 288f / 348f;

    public TitleScreenController? screenController;
    public GenericButton? moreGamesButton;
    public GenericButton? quitButton;
    public GenericButton? signupButton;
    public GenericButton? achievementButton;
    public GenericButton? debugButton;
    public GenericButton? newsButton;
    public Text? newsButtonText;
    public Text? newsButtonTextShadow;

    /// <summary>The version footer.</summary>
    public Text? footerTextField;

    /// <summary>The footer's version label, which also hides the consent debug gesture; it writes the footer when present.</summary>
    public VersionNumberText? versionText;

    /// <summary>The title picture, along the top.</summary>
    public Image? titlePicture;

    public TitleTileFader? leftTile;
    public TitleTileFader? rightTile;

    /// <summary>"TileImages": the fading tiles' place, under the title picture.</summary>
    public RectTransform? tileImages;

    /// <summary>"ButtonsPlane", the menu column (play, help, about), and "BottomPlane", the bottom row, each laid out as one.</summary>
    public RectTransform? menu;
    public RectTransform? bottomRow;
    public GenericButton? optionsIcon;

    /// <summary>The layout last applied.</summary>
    public TitleLayout layout;

    public override void OnCreated()
    {
        screenController ??= SceneObject.FindObjectOfType<TitleScreenController>();
    }

    public override void OnFirstFrame()
    {
        RefreshVersionNumberDisplay();
        AdjustPositions();
        Show();
    }

    public override void Show()
    {
        SceneObject.SetActive(true);
        // Shown again after a hide, it counts as visible: its re-layout and its keys follow it.
        isVisible = true;
        newsButton?.SceneObject.SetActive(CurrentGameSettings.hasNews);
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.menuSlidingSound);
        }
        StopSlide();
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
        onDoneShowing();
    }

    public void ShowWithoutTween()
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Clears the visible flag at once and slides the board up, quickening, then deactivates it.</summary>
    public override void Hide()
    {
        isVisible = false;
        StopSlide();
        if (GetComponent<RectTransform>() is not { } rect)
        {
            onDoneHiding();
            return;
        }
        var from = rect.AnchoredPosition.Y;
        slide = Tween.Value(SceneObject, from, from + HiddenRise(rect), HideSeconds)
            .SetEase(Ease.EaseInExpo)
            .SetIgnoreTimeScale()
            .OnUpdate(y => rect.AnchoredPosition = new Vector2(0f, y))
            .OnComplete(onDoneHiding);
    }

    public void HideNow()
    {
        isVisible = false;
        StopSlide();
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y + HiddenRise(rect));
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Seconds the board takes to slide out.</summary>
    public const float HideSeconds = 0.15f;

    private Tween? slide;

    // Three quarters of the board's height: far enough up that the quick slide reads as leaving.
    private static float HiddenRise(RectTransform rect) => rect.Size.Y * 0.75f;

    private void StopSlide()
    {
        slide?.Cancel();
        slide = null;
    }

    public override void onDoneHiding()
    {
        if (!isVisible)
        {
            SceneObject.SetActive(false);
        }
    }

    public override void onDoneShowing() => AdjustPositions();

    public override void OnEveryFrame()
    {
        if ((Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) && isVisible)
        {
            AdjustPositions();
        }
    }

    public void OnFitCameraToTargetResizeEvent() => AdjustPositions();

    public void OnNewsButtonConfigsRetrieved()
    {
        Log.Debug("TitleBoardController::OnNewsButtonConfigsRetrieved", this);
        AdjustPositions();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (TitleScreenController.isMoreAppDialogOpen || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        switch (button.Name)
        {
            case "QuitIcon":
                Log.Debug("OnExitButtonClicked", this);
                Util.CustomApplicationQuit();
                break;
            case "HelpIcon":
                screenController?.ShowHelpBoard();
                break;
            case "InfoIcon":
                screenController?.ShowInfoBoard();
                break;
        }
    }

    /// <summary>"Version " and the app's version ("Alpha Development Version " with test ads), with a "." once progress lives in the game's own save files.</summary>
    public void RefreshVersionNumberDisplay()
    {
        var prefix = AdMobController.TEST_MODE ? "Alpha Development Version " : "Version ";
        var suffix = LevelManager.HasSwitchedToSaveManager() ? "." : "";
        if (versionText is not null)
        {
            versionText.prefix = prefix;
            versionText.suffix = suffix;
            versionText.UpdateText();
            return;
        }
        if (footerTextField is null)
        {
            return;
        }
        string text;
        try
        {
            text = prefix + AppInfo.Version;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("TitleBoardController the app's version cannot be read: " + e.Message, this);
            text = "";
        }
        footerTextField.Value = text + suffix;
    }

    /// <summary>Width over height below which the version text leaves the bottom row for the middle, under the tiles.</summary>
    public const float NarrowAspect = 0.375f;

    /// <summary>Room under the bottom row, in the board's units.</summary>
    public const float BottomGap = 14f;

    /// <summary>The width over height of the bottom row's strip when the scene has no aspect-ratio fitter.</summary>
    public const float DefaultStripAspect = 0.75f;

    // The version text's place in the bottom row, as the scene put it.
    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)? _versionPlace;

    /// <summary>
    /// Lays the board out for the screen: the title picture from the top edge, the tiles' place under it and the menu a
    /// tenth of the picture's half height lower (a phone's tiles under the menu, a wider screen's beside it), the bottom row
    /// on the bottom edge within the strip the aspect fitter leaves, and on a TV all of it inside the TV's insets.
    /// </summary>
    public override void AdjustPositions()
    {
        var size = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        layout = TitleLayouts.For(Screen.Width, Screen.Height, Util.isTV());
        signupButton?.SceneObject.SetActive(false);
        moreGamesButton?.SceneObject.SetActive(false);
        // World units of the interface camera, in the board's units.
        var unit = size.Y / (2f * (Camera.Main is { Orthographic: true } camera ? camera.OrthographicSize : 5f));
        var tv = layout == TitleLayout.TV;
        var (leftInset, topInset, rightInset, iconInset) = tv ? (0.5f * unit, 0.5f * unit, 0.3f * unit, 0.2f * unit) : (0f, 0f, 0f, 0f);
        const float Margin = 20f;
        var menuSize = RectOf(menu)?.SizeDelta ?? Vector2.Zero;
        var bottom = RectOf(bottomRow)?.SizeDelta.Y ?? 0f;
        // A phone's picture leaves the options icon its corner.
        var iconRoom = Margin + (RectOf(optionsIcon)?.SizeDelta.X ?? 0f) + 8f;
        var logo = layout == TitleLayout.Phone
            ? new Vector2(size.X - 2f * iconRoom, (size.X - 2f * iconRoom) / 2f)
            : new Vector2(2f * Math.Min(size.Y * (tv ? 0.36f : 0.4f), size.X * 0.25f), Math.Min(size.Y * (tv ? 0.36f : 0.4f), size.X * 0.25f));
        var c = logo.Y / 2f;
        Place(RectOf(titlePicture), Top(0f, topInset), logo);
        Place(tileImages, Top(0f, topInset + (2f * c)), new Vector2(size.X, 0f));
        Place(RectOf(menu), Top(0f, topInset + (2.1f * c)), menuSize);
        if (layout == TitleLayout.Phone)
        {
            // Under the menu, as tall as the room above the bottom row allows.
            var below = (0.1f * c) + menuSize.Y + 24f;
            var room = size.Y - (topInset + (2f * c) + below) - bottom - 24f;
            var height = Math.Max(0f, Math.Min(size.Y * 0.24f, room));
            var tile = new Vector2(height * TileAspect, height);
            Place(RectOf(leftTile), Top(-(tile.X / 2f + 10f), below), tile);
            Place(RectOf(rightTile), Top(tile.X / 2f + 10f, below), tile);
        }
        else
        {
            var tile = new Vector2(size.Y * 0.38f * TileAspect, size.Y * 0.38f);
            var tileX = menuSize.X / 2f + 48f + tile.X / 2f;
            var tileTop = (0.1f * c) + menuSize.Y / 2f - tile.Y / 2f;
            Place(RectOf(leftTile), Top(-tileX, tileTop), tile);
            Place(RectOf(rightTile), Top(tileX, tileTop), tile);
        }
        RectOf(optionsIcon)?.AnchoredPosition = new Vector2(Margin + leftInset, -(Margin + iconInset));
        if (RectOf(bottomRow) is { } row)
        {
            // A little off the bottom edge, so that the row's round buttons do not touch it.
            row.AnchoredPosition = new Vector2((leftInset - rightInset) / 2f, BottomGap);
            row.SizeDelta = new Vector2(-2f * Margin - leftInset - rightInset, row.SizeDelta.Y);
        }
        PlaceVersionText(size, c);
        LayOutStrip(size);
        Log.Debug("TitleBoardController layout " + layout + " " + size.X.ToString(CultureInfo.InvariantCulture) + "x" + size.Y.ToString(CultureInfo.InvariantCulture), this);
        base.AdjustPositions();
    }

    // On a screen narrower than 0.375 of its height the version leaves the row's corner for the middle, just above the row.
    private void PlaceVersionText(Vector2 size, float c)
    {
        if ((RectOf(versionText) ?? RectOf(footerTextField)) is not { } version)
        {
            return;
        }
        _versionPlace ??= (version.AnchorMin, version.AnchorMax, version.Pivot, version.AnchoredPosition, version.SizeDelta);
        var narrow = Screen.Height > 0 && (float)Screen.Width / Screen.Height < NarrowAspect;
        if (narrow)
        {
            version.AnchorMin = version.AnchorMax = new Vector2(0.5f, 1f);
            version.Pivot = new Vector2(0.5f, 0f);
            version.AnchoredPosition = new Vector2((RectOf(tileImages)?.AnchoredPosition.X ?? 0f) - (RectOf(bottomRow)?.AnchoredPosition.X ?? 0f), 0.125f * c);
            version.SizeDelta = new Vector2(size.X - 40f, 28f);
            footerTextField?.Alignment = TextAnchor.MiddleCenter;
        }
        else
        {
            var place = _versionPlace.Value;
            (version.AnchorMin, version.AnchorMax, version.Pivot, version.AnchoredPosition, version.SizeDelta) = place;
            footerTextField?.Alignment = TextAnchor.MiddleRight;
        }
    }

    // The bottom row's buttons within the strip the scene's aspect fitter leaves: achievements at its left edge, debug
    // after it, news in its middle.
    private void LayOutStrip(Vector2 size)
    {
        var ratio = SceneObject.FindObjectOfType<AspectRatioFitter>() is { AspectRatio: > 0f } fitter ? fitter.AspectRatio : DefaultStripAspect;
        var safe = Screen.SafeArea;
        var perUnit = size.Y > 0f ? Screen.Height / size.Y : 1f;
        var narrowed = Screen.Height > 0 && ratio < (float)Screen.Width / Screen.Height;
        var width = (narrowed ? ratio * Screen.Height : safe.Width) / perUnit;
        var centre = ((safe.XMin + (safe.Width / 2f)) - (Screen.Width / 2f)) / perUnit - (RectOf(bottomRow)?.AnchoredPosition.X ?? 0f);
        var left = centre - (width / 2f);
        if (narrowed)
        {
            Log.Debug("targetWidth=" + width.ToString(CultureInfo.InvariantCulture) + " of " + size.X.ToString(CultureInfo.InvariantCulture), this);
        }
        var achievements = RectOf(achievementButton);
        var achievementsShown = achievements is not null && achievementButton!.SceneObject.ActiveSelf;
        if (achievements is not null)
        {
            PlaceInRow(achievements, left + (achievements.SizeDelta.X / 2f));
        }
        if (debugButton is not null)
        {
            debugButton.SceneObject.SetActive(LevelManager.DEBUG_MODE);
            if (RectOf(debugButton) is { } debug)
            {
                PlaceInRow(debug, left + (debug.SizeDelta.X / 2f) + (achievementsShown ? achievements!.SizeDelta.X : 0f));
            }
        }
        if (newsButton is not null)
        {
            newsButton.SceneObject.SetActive(CurrentGameSettings.hasNews);
            if (RectOf(newsButton) is { } news)
            {
                PlaceInRow(news, centre);
            }
            newsButtonText?.Value = CurrentGameSettings.newsButtonText;
            newsButtonTextShadow?.Value = CurrentGameSettings.newsButtonText;
        }
    }

    // Centred on x from the row's middle, resting on the row's bottom edge.
    private static void PlaceInRow(RectTransform rect, float x)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, rect.SizeDelta.Y / 2f);
    }

    private static RectTransform? RectOf(Component? component) => component?.GetComponent<RectTransform>();

    // A place under the board's top edge: x from its centre, y down from its top.
    private static Vector2 Top(float x, float fromTop) => new(x, -fromTop);

    private static void Place(RectTransform? rect, Vector2 position, Vector2 size)
    {
        if (rect is null)
        {
            return;
        }
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
