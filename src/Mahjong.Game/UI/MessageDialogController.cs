using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>A slide-in dialog with a message text and an "OkButton" that slides it out.</summary>
public class MessageDialogController : GenericDialogController
{
    public virtual void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        Show(shouldShow, shouldAdjustPosition);
        if (shouldShow)
        {
            SetText(text);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("MessageDialogController::HandleButtonClick " + button.Name);
        if (button.Name == "OkButton")
        {
            SlideToHide();
        }
        SendDialogClosedMessage();
    }
}
