using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>A track choice that only shows itself chosen and reports the press; it plays nothing itself.</summary>
public class MusicSelectButton : SelectableButton
{
    public AudioClip? musicAudio;

    public override void DoneZoomOut()
    {
        ShowSelectedState();
        mButtonHandler?.HandleButtonClick(this);
    }
}
