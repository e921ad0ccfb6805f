using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>The help board: on a game scene its close buttons hand back to the game screen and remove the board.</summary>
public class HelpBoardController : SectionController
{
    public void HideAcknowledgementButton() => SceneObject.FindChild("AcknowledgementsButton")?.SetActive(false);

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name is not ("HomeButton" or "CloseHelpDialogButton") || SceneManager.ActiveSceneName == BoardScreenController.TitleSceneName)
        {
            return;
        }
        SceneObject.FindObjectOfType<GameScreenController>()?.OnHelpScreenClosed();
        Destroy(SceneObject);
    }
}
