using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>A button that pulses its scale before it delivers the click; the pulse ignores the time scale.</summary>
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
        base.OnTouchDown();
        if (shouldHandleClickImmediatelyOnMouseDown)
        {
            mButtonHandler?.HandleButtonClick(this);
            PlayClickSound(clickSound);
        }
    }

    public override void OnTouchUp()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        isMouseDown = false;
        mIsClicked = IsValidClick();
        if (!mIsClicked)
        {
            return;
        }
        ZoomIn();
        if (!shouldHandleClickImmediatelyOnMouseDown)
        {
            PlayClickSound(clickSound);
        }
    }

    public override void HandleKeyDownFromNonTouch()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        ZoomIn();
        PlayClickSound(null);
    }

    public virtual void ZoomIn() =>
        Tween.ScaleTo(SceneObject, new Vector3(mOriginalScale.X * 1.05f, mOriginalScale.Y * 1.05f, Transform.LocalScale.Z), 0.05f)
            .SetEase(Ease.EaseInSine).SetIgnoreTimeScale().OnComplete(ZoomOut);

    public virtual void ZoomOut() =>
        Tween.ScaleTo(SceneObject, new Vector3(mOriginalScale.X, mOriginalScale.Y, Transform.LocalScale.Z), 0.1f)
            .SetEase(Ease.EaseInSine).SetIgnoreTimeScale().OnComplete(onCompleteZoomOut);

    public virtual void onCompleteZoomOut() => DoneZoomOut();

    public virtual void DoneZoomOut()
    {
        HideDownState();
        if (!shouldHandleClickImmediatelyOnMouseDown)
        {
            mButtonHandler?.HandleButtonClick(this);
        }
    }

    /// <summary>Plays the clip, or the sound manager's button click when none is given.</summary>
    protected static void PlayClickSound(AudioClip? clip)
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(clip ?? sounds.buttonClickSound);
    }
}
