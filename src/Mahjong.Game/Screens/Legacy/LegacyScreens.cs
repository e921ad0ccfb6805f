/*
 * Small screen controllers for older scenes, a level button, and static helpers that test keys,
 * change scenes and place objects against the camera's edges. The controllers work through
 * overrides: the first frame lays out or hides things, the per-frame method polls keys or counts
 * down, and clicks are told apart by the button's name. Leaving a screen means loading another
 * scene, either directly or by way of the loading scene, which needs its target stored beforehand.
 * Dialog state is held in static members, so a screen that must start without an open dialog
 * clears them itself.
 */
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Legacy;

/// <summary>The key tests and placements the older screens share.</summary>
internal static class LegacyScreen
{
    public const string TitleSceneName = SceneNames.Title;

    /// <summary>
    /// Escape or the second joystick button counts as back; screens call this from their per-frame
    /// method.
    /// </summary>
    public static bool BackKeyDown() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1);

    public static bool HomeKeyDown() => Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu);

    public static void GoThroughLoading(string sceneName)
    {
        // The target goes into a static member before the load is requested, because this screen's
        // own objects do not carry over into the loading scene.
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(SceneNames.Loading);
    }

    /// <summary>The world y of the screen's lower (0) or upper (1) edge on the main camera.</summary>
    public static float EdgeY(float edge) =>
        Camera.Main?.ScreenToWorldPoint(new Vector3(0f, edge * Screen.Height, 0f)).Y ?? 0f;

    /// <summary>Half the height of an object's 2D box collider, in world units.</summary>
    public static float HalfHeight(SceneObject? obj) =>
        obj?.GetComponent<BoxCollider2D>() is { } box ? box.Size.Y * obj.Transform.LossyScale.Y * 0.5f : 0f;

    /// <summary>
    /// Changes only the world y and keeps x and z. A null object is ignored, so callers can pass
    /// the result of a lookup that found nothing.
    /// </summary>
    public static void PlaceAtHeight(SceneObject? obj, float y)
    {
        if (obj is not null)
        {
            var p = obj.Transform.Position;
            obj.Transform.Position = new Vector3(p.X, y, p.Z);
        }
    }

    /// <summary>
    /// Both members belong to the class and not to one dialog, so without this reset a dialog from
    /// the scene just left could still count as open.
    /// </summary>
    public static void ClearDialogState()
    {
        GenericDialogController.isDialogVisible = false;
        GenericDialogController.currentlyVisibleDialog = null;
    }
}

/// <summary>An older game-won screen: its bottom bar holds a way back to the title.</summary>
public class WinGameScreenController : ScreenController
{
    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "BackButton")
        {
            SceneManager.LoadScene(LegacyScreen.TitleSceneName);
        }
    }

    public override void OnFirstFrame()
    {
        LegacyScreen.ClearDialogState();
        var bar = SceneObject.Find("ScrollingPlaneBottomBar");
        // Raising the bar by half its height puts its lower edge on the screen's edge: with the
        // edge at -5 and a half height of 0.5, its centre goes to -4.5.
        LegacyScreen.PlaceAtHeight(bar, LegacyScreen.EdgeY(0f) + LegacyScreen.HalfHeight(bar));
        HideBannerAd();
        // A controller that is already assigned is kept; the lookup runs only when there is none.
        buttonController ??= GetComponent<ButtonController>();
        if (buttonController is not null && bar is not null)
        {
            buttonController.Enabled = true;
            // The bar's buttons are registered before one of them is made active.
            buttonController.AddButtons(bar);
            buttonController.SetActiveButton(activeButton);
        }
    }

    public override void OnEveryFrame()
    {
        if (LegacyScreen.BackKeyDown() || LegacyScreen.HomeKeyDown())
        {
            SceneManager.LoadScene(LegacyScreen.TitleSceneName);
        }
    }
}

/// <summary>An older game-won screen with its win sounds, sharing links and a way back.</summary>
public class GameWonScreenController : ScreenController
{
    public int counter = 600;
    public TextMesh? countdownTextMesh;
    public AudioClip? winGameSound;
    public AudioClip? winGameSound2;

    /// <summary>The maker's pages: deployment settings.</summary>
    public string firstSocialPageUrl = "";
    public string secondSocialPageUrl = "";
    public string moreGamesPageUrl = "";

    /// <summary>
    /// Names outside this list do nothing. The base handler is not called, so every button this
    /// screen answers needs a case here.
    /// </summary>
    public override void HandleButtonClick(GenericButton button)
    {
        switch (button.Name)
        {
            case "QuitButton":
                Util.CustomApplicationQuit();
                break;
            case "BackButton":
                SceneManager.LoadScene(LegacyScreen.TitleSceneName);
                break;
            case "TwitterIcon":
                SoundFxManager.mInstance?.PlayClickSound();
                Open(firstSocialPageUrl);
                break;
            case "FacebookIcon":
                SoundFxManager.mInstance?.PlayClickSound();
                Open(secondSocialPageUrl);
                break;
            case "SignupButton":
                // The click only raises two inherited flags; nothing is opened from here.
                shouldShowSignupPopUp = true;
                isSignupPopUpOpen = true;
                break;
            case "MoreGamesButton":
                Open(moreGamesPageUrl);
                break;
        }
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SoundFxManager.mInstance?.Play(winGameSound);
        SoundFxManager.mInstance?.Play(winGameSound2);
        Util.FitAspectRatio(14f, 10f, Camera.Main);
    }

    /// <summary>
    /// The empty override keeps the base's per-frame work from running, so this screen tests no
    /// keys and is left through its buttons.
    /// </summary>
    public override void OnEveryFrame()
    {
    }

    public override void OnDrawImmediateGui()
    {
    }

    /// <summary>
    /// An address of length zero is skipped, so a link that is not set up leaves its button without
    /// effect.
    /// </summary>
    private static void Open(string url)
    {
        if (url.Length > 0)
        {
            SystemBrowser.OpenUrl(url);
        }
    }
}

/// <summary>A hand-over screen that opens the level selection a few frames after it starts.</summary>
public class LoadingLevelSelectorScreenController : ScreenController
{
    public const string LevelSelectSceneName = SceneNames.LevelSelect;

    /// <summary>
    /// Frames left before the level selection loads; it must start above zero, because the
    /// countdown tests for exactly zero.
    /// </summary>
    public int counter = 4;

    public override void OnFirstFrame()
    {
        Log.Debug("LoadingLevelSelectorScreenController", this);
        base.OnFirstFrame();
    }

    public override void OnEveryFrame()
    {
        // Starting at 4, the calls leave 3, 2, 1 and 0, so the fourth one loads the scene. Later
        // calls go below zero and do not request the load again.
        counter--;
        if (counter == 0)
        {
            SceneManager.LoadScene(LevelSelectSceneName);
        }
    }
}

/// <summary>A board that waits hidden and springs into the middle of the screen when shown.</summary>
public class LoadingBoardController : ScreenController
{
    public override void OnCreated() => base.OnCreated();

    public override void OnFirstFrame() => Hide();

    /// <summary>
    /// Only records the screen size and moves nothing; the board's place is set by Show.
    /// </summary>
    public override void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    public override void Hide() => SceneObject.SetActive(false);

    public override void Show()
    {
        SceneObject.SetActive(true);
        // The move starts wherever the board is now and keeps its z. Hide does not move it back,
        // so a second Show starts from the middle unless something else has moved the board.
        // Ignoring the time scale lets it move while game time is stopped.
        Tween.MoveTo(SceneObject, new Vector3(0f, 0f, Transform.Position.Z), 0.1f).SetEase(Ease.EaseInOutBack).SetIgnoreTimeScale();
    }
}

/// <summary>A cross-promotion pop-up: kept below the screen; a tap opens its page and sends it back down.</summary>
public class PromoPopupController : ScreenController
{
    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("PromoPopupController::HandleButtonClick " + button.Name, this);
        if (button.Name == "PromoCloseIcon")
        {
            Hide(true);
        }
    }

    public override void OnCreated()
    {
    }

    public override void OnFirstFrame()
    {
        Log.Debug("PromoPopupController::OnFirstFrame", this);
        // Goes to the hidden place at once, so no slide is seen when the scene opens.
        Hide(false);
    }

    public override void OnAppFocusChanged(bool focusStatus)
    {
    }

    /// <summary>
    /// A touch opens the page if a link is set, and sends the pop-up down in either case.
    /// </summary>
    public override void OnTouchUp()
    {
        Log.Debug("PromoPopupController::OnTouchUp", this);
        if (promoURL.Length > 0)
        {
            SystemBrowser.OpenUrl(promoURL);
        }
        Hide(true);
    }

    public void SetPromoLink(string url) => promoURL = url;

    public void SetPromoImage(Texture2D texture)
    {
        Log.Debug("PromoPopupController::SetPromoImage", this);
        var sprite = Sprite.WholeTexture(texture.Id, texture.Id, texture.Width, texture.Height);
        // An existing renderer is reused, so setting a second image replaces the first one instead
        // of adding another renderer.
        var renderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent(new SpriteRenderer());
        renderer.Sprite = sprite;
        // One unit for each 100 pixels: a 500 by 300 texture gives 5 by 3, which also becomes the
        // collider's size, so the touch area follows the image.
        var width = texture.Width / 100f;
        var height = texture.Height / 100f;
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            box.Size = new Vector2(width, height);
        }
        if (SceneObject.FindChild("PromoCloseIcon") is { } close)
        {
            // Measured from the pop-up's own origin: for a 5 by 3 image the icon goes to x 2 and y
            // 1.5, and its z is kept.
            close.Transform.LocalPosition = new Vector3(0.4f * width, 0.5f * height, close.Transform.LocalPosition.Z);
        }
    }

    public void Hide(bool shouldUseTween)
    {
        var p = Transform.Position;
        // The target lies 50 units below bottomPosition: with that at -5, y becomes -55. The
        // object is moved and not deactivated, so it stays active while out of view.
        var target = new Vector3(p.X, bottomPosition.Y - 50f, p.Z);
        if (shouldUseTween)
        {
            Tween.MoveTo(SceneObject, target, 4.2f).SetEase(Ease.EaseInOutBounce);
        }
        else
        {
            Transform.Position = target;
        }
    }
}

/// <summary>A notice that a level cannot be played yet; its OK button slides it away.</summary>
public class CantPlayLevelDialogController : GenericDialogController
{
    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "OkButton")
        {
            SlideToHide();
        }
        // The base handler receives every click, the OK button's included, after the slide has
        // started.
        base.HandleButtonClick(button);
    }

    /// <summary>
    /// An overload that also takes the message, so one dialog can be reused with a different text
    /// each time.
    /// </summary>
    public virtual void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        SlideToShow();
        SetText(text);
    }
}

/// <summary>A difficulty's button with the win rate of its level.</summary>
public class DifficultyButton : GenericButton
{
    public int difficultyLevel;

    public override void OnFirstFrame() => base.OnFirstFrame();

    public void UpdateWinRate()
    {
        const int plays = 1;
        SetChildText("RatioText", plays.ToString(CultureInfo.InvariantCulture) + " PLAY");
        var percent = LevelManager.GetNumberOfWins(difficultyLevel) * 100 / plays;
        SetChildText("PercentText", "WIN RATE:" + percent.ToString("N0", CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>
    /// A missing child, or one without a text mesh, is passed over, so a button may leave out
    /// either label.
    /// </summary>
    private void SetChildText(string child, string text)
    {
        if (SceneObject.FindChild(child)?.GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Text = text;
        }
    }
}
