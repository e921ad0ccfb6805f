using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.LevelSelect;

/// <summary>One pack on the pack board: the pack it opens and its label.</summary>
public class PackButton : RubberButton
{
    public int packNumber;
    public TextMesh? textField;

    public void SetPackText(string text) => textField?.Text = text;
}
