using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>A toggle with a status text and a flag beside it.</summary>
public class ToggleButtonWithStatusText : ToggleButton
{
    public TextMesh? text;
    public SceneObject? flag;

    public override void OnCreated()
    {
        flag ??= SceneObject.FindChild("Flag");
        base.OnCreated();
    }

    public new void SetText(string message)
    {
        if (text is not null)
        {
            text.Text = message;
        }
    }

    public void SetFlagVisibility(bool makeVisible) => flag?.SetActive(makeVisible);
}
