using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A button that plays a click animation on its animator: a valid release fires the trigger
/// <see cref="clickTrigger"/>, and the click reaches the handler when the animation calls
/// <see cref="DoneClickAnimation"/> at its end.
/// </summary>
public class AnimatedButton : GenericButton
{
    public Animator? myAnimator;
    public string clickTrigger = "clickTrigger";

    // Only a click animation started by a valid release ends in a click.
    private bool _clickPending;

    public override void OnFirstFrame()
    {
        myAnimator ??= GetComponent<Animator>();
        if (myAnimator is null)
        {
            Log.Warning("AnimatedButton " + Name + " has no animator: its clicks are delivered without an animation", this);
        }
        base.OnFirstFrame();
    }

    public override void OnTouchUp()
    {
        isMouseDown = false;
        if (!TakeAcceptedPress())
        {
            ReleaseToPlane();
            return;
        }
        mIsClicked = IsValidClick();
        if (!mIsClicked)
        {
            ReleaseToPlane();
            HideDownState();
            return;
        }
        PlayClickSound();
        PlayClickAnimation();
    }

    public void PlayClickAnimation()
    {
        _clickPending = true;
        if (myAnimator is null)
        {
            DoneClickAnimation();
            return;
        }
        myAnimator.SetTrigger(clickTrigger);
    }

    /// <summary>Called by the click animation when it ends.</summary>
    public void DoneClickAnimation()
    {
        HideDownState();
        ReleaseToPlane();
        if (!_clickPending)
        {
            return;
        }
        _clickPending = false;
        mButtonHandler?.HandleButtonClick(this);
    }

    /// <summary>A key press announces the click and sounds it, but plays no animation, so no click follows.</summary>
    public override void HandleKeyDownFromNonTouch()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        PlayClickSound();
    }

    private static void PlayClickSound()
    {
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
    }
}
