using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A button with an on and an off look. A valid release or a key press flips it, reports the click (the
/// handler reads the new <see cref="isOn"/>) and applies the choice through <see cref="SetIsOn"/>, which
/// subclasses extend to store it; an invalid release changes nothing.
/// </summary>
public class ToggleButton : GenericButton
{
    public bool isOn;
    public SceneObject? onState;
    public SceneObject? offState;

    public override void OnFirstFrame()
    {
        Log.Debug("ToggleButton::Start", this);
        base.OnFirstFrame();
        // Only one of the two looks shows from the start.
        ShowIsOn(isOn);
    }

    public override void OnCreated()
    {
        onState ??= SceneObject.FindChild("On");
        offState ??= SceneObject.FindChild("Off");
        base.OnCreated();
    }

    public override void HandleKeyDownFromNonTouch()
    {
        isOn = !isOn;
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonClick(this);
        SetIsOn(isOn);
        PlayClick();
    }

    public override void OnTouchUp()
    {
        Log.Debug("ToggleButton::OnTouchUp " + Name, this);
        isMouseDown = false;
        ReleaseToPlane();
        if (!TakeAcceptedPress())
        {
            return;
        }
        mIsClicked = IsValidClick();
        if (mIsClicked)
        {
            isOn = !isOn;
            mButtonHandler?.HandleButtonClick(this);
            SetIsOn(isOn);
            PlayClick();
        }
        HideDownState();
    }

    /// <summary>Applies the player's choice: the look here; subclasses also store and apply it.</summary>
    public virtual void SetIsOn(bool isOn) => ShowIsOn(isOn);

    public bool IsOn() => isOn;

    /// <summary>Sets the state and its look only; code that starts a toggle from a stored value uses this.</summary>
    protected void ShowIsOn(bool isOn)
    {
        this.isOn = isOn;
        onState?.SetActive(isOn);
        offState?.SetActive(!isOn);
    }

    private static void PlayClick()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.buttonClickSound);
    }
}
