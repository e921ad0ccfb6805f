/*
 * Gives a dialog two ways on and off the screen: sliding between its scene place and the middle,
 * or growing and later vanishing. The first callbacks record the place and scale the animations
 * return to, then hide the dialog. Show picks the way by useSlidingAnimation, and both end in
 * SetDialogVisibleFlags, which keeps the dialog's own flag in step with a slot shared by the
 * session's dialogs. AdjustPositionForBannerAd only stores an offset, so it has to run before the
 * dialog is shown.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A slide-in dialog: a section that either slides from its scene place to the world origin or grows at the
/// screen's centre. Showing or hiding any dialog marks it as the one visible, which keeps keys inside it.
/// </summary>
public class GenericDialogController : SectionController
{
    /// <summary>
    /// Returned by reference, so an assignment through the property writes the session's shared
    /// state.
    /// </summary>
    public static ref bool isDialogVisible => ref S.isDialogVisible;
    public static ref GenericDialogController? currentlyVisibleDialog => ref S.currentlyVisibleDialog;

    public TextMesh? textField;
    public SceneObject? mContinueButton;
    public bool hasButtonController;
    public Vector3 originalScaling = Vector3.One;
    /// <summary>
    /// The place a sliding dialog returns to when hidden, read once at creation.
    /// </summary>
    public Vector3 transformOriginalPosition;
    public DialogClosedTouchFunction dialogClosedFunction = new();
    public bool useSlidingAnimation;
    /// <summary>
    /// Guards the slide methods, which do nothing until OnCreated has stored the place to slide
    /// back to.
    /// </summary>
    public bool isReady;
    public float slideDurationInSeconds = 0.25f;
    public Ease slideToShowEaseType = Ease.EaseOutElastic;

    public override void OnCreated()
    {
        isReady = true;
        textField = SceneObject.FindChild("Text")?.GetComponent<TextMesh>();
        transformOriginalPosition = Transform.Position;
    }

    public override void OnFirstFrame()
    {
        mContinueButton ??= SceneObject.FindChild("ContinueButton");
        // Read before the dialog is shown with shouldAdjustPosition, which sets the scale to zero
        // and grows it back to this value.
        originalScaling = Transform.LocalScale;
        hasButtonController = GetComponent<ButtonController>() is not null;
        if (hasButtonController)
        {
            ActivateButtonController();
        }
        if (useSlidingAnimation)
        {
            SlideToHide();
        }
        else
        {
            HideWithoutAnimation();
        }
    }

    public override void OnEveryFrame()
    {
        // Without a button controller, a confirm key dismisses the dialog in the shared slot,
        // which need not be this one.
        if (!hasButtonController && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0)))
        {
            DismissCurrentlyVisibleDialog();
        }
    }

    public override void HandleButtonPreClick(GenericButton button) => Log.Debug("GenericDialogController::HandleButtonPreClick");

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("GenericDialogController::HandleButtonClick");
        if (button.Name == "ContinueButton")
        {
            SceneManager.LoadScene(SceneNames.Loading);
        }
        // Sent for any button, ContinueButton included, after its scene load has been requested.
        SendDialogClosedMessage();
    }

    public override bool IsVisible() => isVisible;

    public virtual void onShowingAnimationCompleted()
    {
    }

    public virtual void Show(bool shouldShow, bool shouldAdjustPosition)
    {
        if (shouldShow)
        {
            SceneObject.SetActive(true);
            if (useSlidingAnimation)
            {
                SlideToShow();
            }
            else
            {
                if (shouldAdjustPosition && Camera.Main is { } camera)
                {
                    var middle = camera.ScreenToWorldPoint(new Vector3(Screen.Width / 2, Screen.Height / 2, 1f));
                    // The dialog keeps its own depth; only X and Y come from the screen's middle.
                    Transform.Position = middle with { Y = middle.Y - bannerAdOffsetY, Z = Transform.Position.Z };
                    Transform.LocalEulerAngles = new Vector3(1f, 0f, 0f);
                    // Start values for the tweens below: a slight tilt and no size. Without
                    // shouldAdjustPosition they start from the current rotation and scale.
                    Transform.LocalScale = Vector3.Zero;
                }
                Tween.Cancel(SceneObject);
                Tween.RotateTo(SceneObject, Vector3.Zero, 0.5f).SetEase(Ease.EaseOutExpo);
                Tween.ScaleTo(SceneObject, originalScaling, 0.5f).SetEase(Ease.EaseOutExpo).OnComplete(onShowingAnimationCompleted);
            }
            if (GetComponent<AudioSource>() is { } source && SoundFxManager.mInstance is { } sounds)
            {
                Log.Debug("GenericDialogController::Show " + source.Clip?.Name);
                sounds.Play(source);
            }
            // Activating the object isn't enough, because HideWithoutAnimation also switched its
            // renderers off.
            ShowWithoutAnimation(true);
            SceneObject.SetActive(true);
        }
        else if (useSlidingAnimation)
        {
            SlideToHide();
        }
        else
        {
            Tween.Cancel(SceneObject);
            // The pictures stay for another half second, while the flags below are cleared at
            // once.
            Invoke(nameof(HideWithoutAnimation), 0.5f);
        }
        SetDialogVisibleFlags(shouldShow);
    }

    /// <summary>How far below the middle the dialog rests, so that a banner along the top leaves it clear (above, for one along the bottom).</summary>
    public float bannerAdOffsetY;

    /// <summary>Moves the dialog's resting place half a shown banner's height away from the banner's edge; no banner, the middle.</summary>
    public void AdjustPositionForBannerAd()
    {
        // Reset first, so that each early return leaves the dialog resting in the middle.
        bannerAdOffsetY = 0f;
        if (AdMobController.bannerView is not { IsLoaded: true, IsVisible: true, IsDestroyed: false } banner
            || !AdMobController.isBannerLoaded || !AdMobController.isBannerSetToVisibleByApp || Camera.Main is not { } camera)
        {
            return;
        }
        var top = camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)).Y;
        var under = camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height - banner.GetHeightInPixels(), 0f)).Y;
        // Half the banner's height in world units, signed by its edge. With 1000 pixels showing 10
        // units, a 100-pixel banner covers 1 unit: 0.5 for the top, -0.5 for the bottom. Users
        // subtract it, so a bottom banner raises the dialog.
        bannerAdOffsetY = (banner.Position == Mahjong.Engine.Platform.AdPosition.Bottom ? -1f : 1f) * MathF.Abs(top - under) / 2f;
        Log.Debug("GenericDialogController::AdjustPositionForBannerAd " + Name + " offset " + bannerAdOffsetY);
    }

    public void SlideToShow()
    {
        if (!isReady)
        {
            return;
        }
        SceneObject.SetActive(true);
        Log.Debug("SlideToShow " + Name + " transformOriginalPosition=" + transformOriginalPosition);
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.menuSlidingSound);
        }
        Tween.Cancel(SceneObject);
        // Ignoring the time scale lets the slide run while the game is paused.
        Tween.MoveTo(SceneObject, new Vector3(0f, -bannerAdOffsetY, transformOriginalPosition.Z), slideDurationInSeconds).SetEase(slideToShowEaseType).SetIgnoreTimeScale();
        SetDialogVisibleFlags(true);
    }

    public void SlideToHide()
    {
        if (!isReady)
        {
            return;
        }
        Log.Debug("SlideToHide " + Name + " transformOriginalPosition=" + transformOriginalPosition);
        Tween.Cancel(SceneObject);
        // The object stays active during the slide so that it can be seen; the completion callback
        // deactivates it.
        Tween.MoveTo(SceneObject, transformOriginalPosition, 1.5f).SetEase(Ease.EaseOutElastic).SetIgnoreTimeScale().OnComplete(OnCompletedSlideToHideTween);
        SetDialogVisibleFlags(false);
    }

    public void OnCompletedSlideToHideTween() => SceneObject.SetActive(false);

    /// <summary>
    /// Jumps to the hidden place without a tween, leaving the object active and its renderers as
    /// they are.
    /// </summary>
    public void SlideToHideNow()
    {
        if (!isReady)
        {
            return;
        }
        Tween.Cancel(SceneObject);
        Transform.Position = transformOriginalPosition;
        SetDialogVisibleFlags(false);
    }

    /// <summary>Shows or hides the target's pictures (the dialog's own by default) at once, and sets the visible flags.</summary>
    public void ShowWithoutAnimation(bool shouldShow, SceneObject? target = null)
    {
        // The target narrows only which renderers change; activation and flags still concern this
        // dialog.
        SetRenderers(target ?? SceneObject, shouldShow);
        SceneObject.SetActive(shouldShow);
        SetDialogVisibleFlags(shouldShow);
    }

    /// <summary>
    /// Takes no parameters so that Invoke can call it by name.
    /// </summary>
    public void HideWithoutAnimation() => ShowWithoutAnimation(false);

    public void SetText(string text)
    {
        if (textField is not null)
        {
            textField.Text = text;
        }
    }

    public void SetDialogVisibleFlags(bool shouldShow)
    {
        isVisible = shouldShow;
        isDialogVisible = shouldShow;
        // One slot serves the whole session, so the latest call decides, and hiding stores null
        // whichever dialog was in it.
        currentlyVisibleDialog = shouldShow ? this : null;
    }

    public static void DismissCurrentlyVisibleDialog()
    {
        // The slot can outlast the dialog's object, so a null check alone wouldn't do.
        if (IsAlive(currentlyVisibleDialog))
        {
            currentlyVisibleDialog!.HideWithoutAnimation();
        }
    }

    /// <summary>Sends the configured message to the object of the configured tag, when both are named.</summary>
    protected void SendDialogClosedMessage()
    {
        var message = dialogClosedFunction;
        if (string.IsNullOrEmpty(message.targetTag) || string.IsNullOrEmpty(message.functionName))
        {
            return;
        }
        if (SceneObject.FindWithTag(message.targetTag) is { } target)
        {
            target.SendMessage(message.functionName, message.functionParameter);
        }
        else
        {
            Log.Error("GenericDialogController::SendDialogClosedMessage no object tagged " + message.targetTag);
        }
    }

    /// <summary>
    /// Walks the whole tree below the object. Showing also enables renderers that had been switched
    /// off individually.
    /// </summary>
    private static void SetRenderers(SceneObject obj, bool enabled)
    {
        foreach (var renderer in obj.GetComponents<Renderer>())
        {
            renderer.Enabled = enabled;
        }
        foreach (var child in obj.Children)
        {
            SetRenderers(child, enabled);
        }
    }

    /// <summary>
    /// Looked up on each access, so the state follows the current session.
    /// </summary>
    private static SessionState S => GameSession.Current.GenericDialogController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public bool isDialogVisible;
        public GenericDialogController? currentlyVisibleDialog;
    }
}
