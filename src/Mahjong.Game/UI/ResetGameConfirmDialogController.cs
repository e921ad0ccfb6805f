using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>Asks before all progress is reset; yes resets and brings the current screen back fresh through the hand-over scene.</summary>
public class ResetGameConfirmDialogController : GenericDialogController
{
    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name == "ResetGame_YesButton")
        {
            SlideToHide();
            LevelManager.ResetStats();
            LoadingScreenController.nextSceneName = SceneManager.ActiveSceneName;
            SceneManager.LoadScene(SceneNames.Loading);
        }
        else if (button.Name == "ResetGame_NoButton")
        {
            SlideToHide();
        }
        SendDialogClosedMessage();
    }
}
