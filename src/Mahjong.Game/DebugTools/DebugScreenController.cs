using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>The debug screen, reached from the title in debug mode; its back button and the back key return to the title.</summary>
public class DebugScreenController : ScreenController
{
    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            OnBackButtonClicked();
        }
    }

    public void OnBackButtonClicked()
    {
        LoadingScreenController.nextSceneName = BoardScreenController.TitleSceneName;
        SceneManager.LoadScene(LoadingScreenController.SceneName);
    }
}
