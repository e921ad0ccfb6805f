using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>The debug screen's yes/no question; Yes acts on what the screen stored when it asked.</summary>
public class DebugConfirmationDialog : Component
{
    public Text? textField;
    public Text? titleTextField;

    public void Show(string message)
    {
        SceneObject.SetActive(true);
        titleTextField?.Value = message;
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnNoButtonClicked() => Hide();
}
