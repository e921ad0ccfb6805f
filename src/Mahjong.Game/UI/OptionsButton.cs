using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>A button whose every release counts: it always pulses and clicks, and keeps its down state until the screen hides it.</summary>
public class OptionsButton : RubberButton
{
    public override bool IsValidClick() => true;

    /// <summary>Reports also when the click was delivered at the press.</summary>
    public override void DoneZoomOut()
    {
        Log.Debug("OptionsButton:DoneZoomOut");
        mButtonHandler?.HandleButtonClick(this);
    }
}
