using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>Switches music on and off and stores it; starts showing the music manager's state.</summary>
public class MusicToggleButton : ToggleButton
{
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ShowIsOn(MusicManager.mIsOn);
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        MusicManager.GetInstance()?.TurnOn(isOn, true);
    }
}
