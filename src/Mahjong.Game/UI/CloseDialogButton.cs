using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>A button that, after its pulse, hides its dialog at once and deactivates it before reporting the click.</summary>
public class CloseDialogButton : RubberButton
{
    public SceneObject? dialog;

    /// <summary>A key press only presses it.</summary>
    public override void HandleKeyDownFromNonTouch() => OnTouchDown();

    public override void DoneZoomOut()
    {
        if (dialog is not null)
        {
            dialog.GetComponent<GenericDialogController>()?.ShowWithoutAnimation(false);
            dialog.SetActive(false);
        }
        base.DoneZoomOut();
    }
}
