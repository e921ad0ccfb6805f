using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The lost-board dialog: a generic dialog that the game never opens (a board cannot be lost); the game screen
/// only asks whether it is up.
/// </summary>
public class LostLevelDialogController : GenericDialogController
{
    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("LostLevelDialogController HandleButtonClick", this);
        if (button.Name == "QuitButton")
        {
            LoadingScreenController.nextSceneName = SceneNames.Title;
            SceneManager.LoadScene(SceneNames.Loading);
        }
    }

    public void Show(bool shouldShow, bool shouldAdjustPosition, string message)
    {
        Show(shouldShow, shouldAdjustPosition);
        if (GetComponent<ButtonController>() is { } focus && activeButton is not null)
        {
            focus.SetActiveButton(activeButton);
        }
    }

    public void SetMessage()
    {
    }
}
