namespace Mahjong.Game.UI;

/// <summary>
/// A button that stays lit once pressed: a valid release shows its down state and highlighter, and the
/// click follows 0.15 s later (game time) with both left shown; the press itself shows nothing.
/// </summary>
public class InfoButton : RubberButton
{
    public override void OnTouchDown()
    {
        base.OnTouchDown();
        HideDownState();
    }

    public override void ZoomIn()
    {
        ShowDownState();
        highlighter?.SetActive(true);
        Invoke(nameof(DoneZoomOut), 0.15f);
    }

    public override void ZoomOut()
    {
    }

    public override void DoneZoomOut() => mButtonHandler?.HandleButtonClick(this);
}
