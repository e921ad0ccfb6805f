/*
 * Supplies the hint count to the counter logic inherited from CounterButton, and switches the
 * button between a number and an unlimited mark. The ShowRemaining and ShowUnlimited overrides
 * lead to the public setters here, so both routes draw alike.
 */
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

/// <summary>The hints left on the board, shown on the hint button; presses reach the board through its button dispatch.</summary>
public sealed class HintButton : CounterButton
{
    public int numOfRemainingHint = 10;
    public int numOfTotalHints = 10;

    protected override int Remaining => numOfRemainingHint;

    protected override int Total { set => numOfTotalHints = value; }

    public override void OnCreated()
    {
        unlimitedIndicator ??= Util.FindInChildren(SceneObject, "UnlimitedIndicator");
        FindCounter();
    }

    /// <summary>
    /// Stores n as well as drawing it, so a redraw through ShowRemaining also overwrites the count.
    /// </summary>
    public void SetNumOfRemainingHints(int n)
    {
        numOfRemainingHint = n;
        unlimitedIndicator?.SetActive(false);
        ShowCount(n);
    }

    public int GetNumOfRemainingHints() => numOfRemainingHint;

    public bool canHint() => CanUse();

    public void descrementHint() => TakeOne();

    /// <summary>
    /// Changes only the display: numOfRemainingHint keeps its value.
    /// </summary>
    public void setUnlimitedText()
    {
        if (text is not null)
        {
            text.Value = "";
        }
        unlimitedIndicator?.SetActive(true);
        sticker?.SetActive(true);
    }

    protected override void ShowRemaining(int n) => SetNumOfRemainingHints(n);

    protected override void ShowUnlimited() => setUnlimitedText();
}
