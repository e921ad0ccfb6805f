/*
 * Shows the button as selected when DoneZoomOut runs, then passes it to its button handler, so the
 * selection is visible before the handler acts; without a handler it stays selected and only a
 * warning is logged.
 */
using Mahjong.Engine.Logging;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A tile style to choose; it takes effect on the next board built.</summary>
public class TileStyleButton : SelectableButton
{
    public TileController? tileControllerPrefab;

    public override void onCompleteZoomOut()
    {
        base.onCompleteZoomOut();
        Log.Debug("TileStyleButton::onCompleteZoomOut()");
    }

    public override void DoneZoomOut()
    {
        ShowSelectedState();
        if (mButtonHandler is null)
        {
            Log.Warning("TileStyleButton::DoneZoomOut() " + Name + " has no button handler", this);
            return;
        }
        mButtonHandler.HandleButtonClick(this);
    }
}
