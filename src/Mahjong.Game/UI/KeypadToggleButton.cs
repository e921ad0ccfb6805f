using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>Shows or hides the on-screen keypad and stores the choice; the keypad always starts shown.</summary>
public class KeypadToggleButton : ToggleButton
{
    public const string KeypadVisibleKey = "keypadVisible";

    public SceneObject? keypadButtons;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ShowIsOn(true);
        keypadButtons?.SetActive(true);
    }

    public override void OnCreated()
    {
        base.OnCreated();
        keypadButtons ??= SceneObject.Find("EasyTouchControlsCanvas");
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        LevelManager.SetInt(KeypadVisibleKey, isOn ? 1 : 0);
        keypadButtons?.SetActive(isOn);
    }
}
