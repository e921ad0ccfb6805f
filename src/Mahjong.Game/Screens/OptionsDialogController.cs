using Mahjong.Engine.Timing;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>The older in-game options dialog: shown and hidden by the game screen's keys; any of its buttons resumes play first.</summary>
public class OptionsDialogController : GenericDialogController
{
    public void Show(bool shouldShow)
    {
        Show(shouldShow, true);
        GameEventManager.dialogIsVisible = shouldShow;
        SetDialogVisibleFlags(shouldShow);
        isVisible = shouldShow;
        if (shouldShow && activeButton is not null)
        {
            activeButton.Unhighlight();
            buttonController?.SetActiveButton(activeButton);
        }
    }

    public override void HandleButtonPreClick(GenericButton button)
    {
        GameEventManager.timeSinceLastClick = Time.GameTime;
        GameEventManager.TriggerGameUnpause();
    }
}
