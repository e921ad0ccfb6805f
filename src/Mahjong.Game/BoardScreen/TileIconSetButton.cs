using Mahjong.Engine.Logging;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A tile template to choose by its icon; it takes effect on the next board built.</summary>
public class TileIconSetButton : SelectableButton
{
    public TileController? tileControllerPrefab;

    public override void onCompleteZoomOut()
    {
        base.onCompleteZoomOut();
        Log.Debug("BackgroundButton::onCompleteZoomOut()");
    }

    public override void DoneZoomOut()
    {
        ShowSelectedState();
        if (mButtonHandler is null)
        {
            Log.Warning("TileIconSetButton::DoneZoomOut() " + Name + " has no button handler", this);
            return;
        }
        mButtonHandler.HandleButtonClick(this);
    }
}
