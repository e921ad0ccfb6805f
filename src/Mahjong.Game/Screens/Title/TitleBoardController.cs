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

    /// <summary>The menu column (play, help, about) and the bottom row, each laid out as one.</summary>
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

    /// <summary>How the menu's controls show while a closing dialog still holds their presses.</summary>
    public const float UnlitAlpha = 0.6f;

    public override void OnEveryFrame()
    {
        if ((Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) && isVisible)
        {
            AdjustPositions();
        }
        // A dialog closed a moment ago still counts as open and the menu takes no press: its controls show unlit.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = UIEvents.visibleDialogCount > 0 && !ConfirmDialog.stack.Exists(static d => d.isVisible) ? UnlitAlpha : 1f;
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

    /// <summary>Lays the board out for the screen: a phone stacks title, tiles and menu; a tablet or TV puts the tiles beside the menu, a TV inside a wider margin.</summary>
    public override void AdjustPositions()
    {
        var size = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        layout = TitleLayouts.For(Screen.Width, Screen.Height, Util.isTV());
        signupButton?.SceneObject.SetActive(false);
        moreGamesButton?.SceneObject.SetActive(false);
        var margin = layout == TitleLayout.TV ? 40f : 20f;
        var menuSize = RectOf(menu)?.SizeDelta ?? Vector2.Zero;
        var bottom = RectOf(bottomRow)?.SizeDelta.Y ?? 0f;
        if (layout == TitleLayout.Phone)
        {
            var logo = new Vector2(size.X - 2f * margin, (size.X - 2f * margin) / 2f);
            var tile = new Vector2(size.Y * 0.17f * TileAspect, size.Y * 0.17f);
            var content = logo.Y + 16f + tile.Y + 28f + menuSize.Y;
            var top = margin + Math.Max(0f, (size.Y - 2f * margin - bottom - 40f - content) / 2f);
            Place(RectOf(titlePicture), Top(0f, top), logo);
            Place(RectOf(leftTile), Top(-(tile.X / 2f + 10f), top + logo.Y + 16f), tile);
            Place(RectOf(rightTile), Top(tile.X / 2f + 10f, top + logo.Y + 16f), tile);
            Place(RectOf(menu), Top(0f, top + logo.Y + 16f + tile.Y + 28f), menuSize);
        }
        else
        {
            var logoHeight = Math.Min(size.Y * (layout == TitleLayout.TV ? 0.36f : 0.4f), size.X * 0.25f);
            var logo = new Vector2(logoHeight * 2f, logoHeight);
            var menuTop = margin + logo.Y + 4f;
            var tile = new Vector2(size.Y * 0.38f * TileAspect, size.Y * 0.38f);
            var tileX = menuSize.X / 2f + 48f + tile.X / 2f;
            var tileTop = menuTop + menuSize.Y / 2f - tile.Y / 2f;
            Place(RectOf(titlePicture), Top(0f, margin), logo);
            Place(RectOf(leftTile), Top(-tileX, tileTop), tile);
            Place(RectOf(rightTile), Top(tileX, tileTop), tile);
            Place(RectOf(menu), Top(0f, menuTop), menuSize);
        }
        if (RectOf(bottomRow) is { } row)
        {
            row.AnchoredPosition = new Vector2(0f, margin);
            row.SizeDelta = new Vector2(-2f * margin, row.SizeDelta.Y);
        }
        RectOf(optionsIcon)?.AnchoredPosition = new Vector2(margin, -margin);
        if (debugButton is not null)
        {
            debugButton.SceneObject.SetActive(LevelManager.DEBUG_MODE);
            if (RectOf(debugButton) is { } debug)
            {
                var after = RectOf(achievementButton) is { } achievements && achievementButton!.SceneObject.ActiveSelf ? achievements.SizeDelta.X + 12f : 0f;
                debug.AnchoredPosition = new Vector2(after, debug.AnchoredPosition.Y);
            }
        }
        if (newsButton is not null)
        {
            newsButton.SceneObject.SetActive(CurrentGameSettings.hasNews);
            newsButtonText?.Value = CurrentGameSettings.newsButtonText;
            newsButtonTextShadow?.Value = CurrentGameSettings.newsButtonText;
        }
        Log.Debug("TitleBoardController layout " + layout + " " + size.X.ToString(CultureInfo.InvariantCulture) + "x" + size.Y.ToString(CultureInfo.InvariantCulture), this);
        base.AdjustPositions();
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
