using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// The usual game button: a valid release pulses its scale (ignoring the time scale, so it works while the
/// game is paused) and the click reaches the handler when the pulse ends, or at the press when so set.
/// </summary>
public class RubberButton : GenericButton
{
    public Vector3 mOriginalScale = Vector3.One;
    public bool shouldHandleClickImmediatelyOnMouseDown;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        mOriginalScale = Transform.LocalScale;
    }

    public void SetOriginalScale(float x, float y, float z) => mOriginalScale = new Vector3(x, y, z);

    public override void SetActive(bool bActive)
    {
        base.SetActive(bActive);
        HideDownState();
    }

    public override void OnTouchDown()
    {
        var wasPressed = mPressAccepted;
        base.OnTouchDown();
        if (!wasPressed && mPressAccepted && shouldHandleClickImmediatelyOnMouseDown)
        {
            mButtonHandler?.HandleButtonClick(this);
            PlayClickSound();
        }
    }

    public override void OnTouchUp()
    {
        isMouseDown = false;
        ReleaseToPlane();
        if (!TakeAcceptedPress())
        {
            return;
        }
        mButtonHandler?.HandleButtonPreClick(this);
        mIsClicked = IsValidClick();
        if (!mIsClicked)
        {
            HideDownState();
            return;
        }
        ZoomIn();
        if (!shouldHandleClickImmediatelyOnMouseDown)
        {
            PlayClickSound();
        }
    }

    public override void HandleKeyDownFromNonTouch()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        ZoomIn();
        SoundFxManager.mInstance?.Play(SoundFxManager.mInstance.buttonClickSound);
    }

    public virtual void ZoomIn()
    {
        Tween.ScaleTo(SceneObject, new Vector3(mOriginalScale.X * 1.05f, mOriginalScale.Y * 1.05f, Transform.LocalScale.Z), 0.05f)
            .SetEase(Ease.EaseInSine).SetIgnoreTimeScale().OnComplete(ZoomOut);
    }

    public virtual void ZoomOut()
    {
        Tween.ScaleTo(SceneObject, new Vector3(mOriginalScale.X, mOriginalScale.Y, Transform.LocalScale.Z), 0.1f)
            .SetEase(Ease.EaseInSine).SetIgnoreTimeScale().OnComplete(onCompleteZoomOut);
    }

    public virtual void onCompleteZoomOut() => DoneZoomOut();

    public virtual void DoneZoomOut()
    {
        HideDownState();
        if (!shouldHandleClickImmediatelyOnMouseDown)
        {
            mButtonHandler?.HandleButtonClick(this);
        }
    }

    private void PlayClickSound()
    {
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(clickSound ?? sounds.buttonClickSound);
        }
    }
}
