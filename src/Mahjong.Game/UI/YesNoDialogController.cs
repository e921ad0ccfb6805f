/*
 * Adds a yes or no answer to the message dialog: showing the dialog clears the answer, and a
 * button click sets it from the button's name before the closed message is sent.
 */
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>A question with yes and no; its owner reads <see cref="isYes"/> once the dialog has gone.</summary>
public class YesNoDialogController : MessageDialogController
{
    public bool isYes;

    public override void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        Log.Debug("YesNoDialogController:Show " + Name);
        Show(shouldShow, shouldAdjustPosition);
        if (shouldShow)
        {
            isYes = false;
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("YesNoDialogController::HandleButtonClick " + button.Name);
        // Must be set before the closed message goes out; any name but "YesButton", "OkButton"
        // included, gives false.
        isYes = button.Name == "YesButton";
        if (button.Name == "OkButton")
        {
            Transform.Position = transformOriginalPosition;
            SceneObject.SetActive(false);
        }
        SendDialogClosedMessage();
    }
}
