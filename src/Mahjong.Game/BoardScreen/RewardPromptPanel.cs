using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// What the board's two reward offers share: a default text, showing and hiding whole, an "OkButton" that puts the
/// offer away at once, and the closed message every button press sends.
/// </summary>
public abstract class RewardPromptPanel : ShownPanel
{
    public Text? defaultTextField;

    /// <summary>Sent, with its parameter, to the object of its tag when a button closes the dialog; nothing when either is unnamed.</summary>
    public DialogClosedTouchFunction dialogClosedFunction = new() { functionName = "" };

    private Vector3 _startPosition;

    public override void OnCreated() => _startPosition = Transform.Position;

    /// <summary>Shows or hides the dialog; the text is not used (the board sets the dialog's text itself).</summary>
    public void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        if (shouldShow)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public void HandleButtonClick(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug(GetType().Name + "::HandleButtonClick " + button.Name);
        if (button.Name == "OkButton")
        {
            // Back at the place it started from and deactivated, without a slide.
            Transform.Position = _startPosition;
            SceneObject.SetActive(false);
        }
        var message = dialogClosedFunction;
        if (!string.IsNullOrEmpty(message.targetTag) && !string.IsNullOrEmpty(message.functionName))
        {
            SceneObject.FindWithTag(message.targetTag)?.SendMessage(message.functionName, message.functionParameter);
        }
    }
}
