using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>A button that goes away at the end of its press animation instead of reporting a click.</summary>
public class GoButton : RubberButton
{
    public override void DoneZoomOut()
    {
        HideDownState();
        SceneObject.SetActive(false);
    }
}
