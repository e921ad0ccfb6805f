/*
 * Shows a debug text on a line of its own between two brackets, wrapped or overflowing as the
 * caller asks, until it is closed. Without a text field the panel still becomes visible but no
 * text is set.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>The debug screen's text output in a scrolling area.</summary>
public class DebugOutputPanel : Component
{
    public Text? textField;

    public void Show(string message, bool horizontalWrap)
    {
        SceneObject.SetActive(true);
        if (textField is null)
        {
            return;
        }
        textField.Value = "[\n" + message + "\n]";
        textField.HorizontalOverflow = horizontalWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnCloseButtonClicked() => Hide();
}
