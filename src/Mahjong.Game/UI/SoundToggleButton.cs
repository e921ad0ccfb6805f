using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>Switches sound effects on and off; starts showing the sound manager's state.</summary>
public class SoundToggleButton : ToggleButton
{
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ShowIsOn(SoundFxManager.GetInstance()?.mIsOn ?? true);
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        SoundFxManager.GetInstance()?.TurnOn(isOn);
    }
}
