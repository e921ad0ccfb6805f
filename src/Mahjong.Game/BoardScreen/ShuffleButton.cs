/*
 * Keeps one button's remaining and total shuffle counts and draws them with the inherited counter
 * text and, when switched on, a row of dot objects. OnCreated has to run first, because it
 * collects the dots that both setters light. The base class reads the count through Remaining, and
 * ShowRemaining leads back to the setter that outside callers use, so the number and the dots
 * change together.
 */
using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The shuffles left on the board, shown on a shuffle button (the top bar's and the no-more-moves dialog's), as a
/// number and, when so set, as dots; presses reach the board through its button dispatch.
/// </summary>
public sealed class ShuffleButton : CounterButton
{
    public int numOfRemainingShuffles = 3;
    public int numOfTotalShuffles = 3;
    public List<SceneObject> indicators = [];
    public bool USE_DOT_INDICATORS;

    protected override int Remaining => numOfRemainingShuffles;

    protected override int Total { set => numOfTotalShuffles = value; }

    public override void OnCreated()
    {
        indicators = [.. SceneObject.Children.Where(c => c.Name.Contains("Indicator", StringComparison.Ordinal))];
        foreach (var indicator in indicators)
        {
            indicator.SetActive(false);
        }
        // An indicator assigned beforehand is kept; otherwise it is found among the objects just
        // collected, since its name contains "Indicator" too.
        unlimitedIndicator ??= indicators.FirstOrDefault(c => c.Name.Contains("UnlimitedIndicator", StringComparison.Ordinal));
        if (unlimitedIndicator is not null)
        {
            unlimitedIndicator.SetActive(false);
            // The unlimited indicator is no dot.
            indicators.Remove(unlimitedIndicator);
        }
        FindCounter();
    }

    public void setNumberOfRemainingShuffles(int n)
    {
        numOfRemainingShuffles = n;
        if (USE_DOT_INDICATORS)
        {
            // With n = 1, a total of 3 and four dots, the first dot shows unused, the next two
            // used, and the fourth stays untouched.
            for (var i = 0; i < indicators.Count && i < Math.Max(n, numOfTotalShuffles); i++)
            {
                ShowDot(indicators[i], used: i >= n);
            }
        }
        // HideCounter and ShowUnlimited switch the text object off, so it has to come back on
        // here.
        text?.SceneObject.SetActive(true);
        ShowCount(n);
    }

    public void setNumberOfTotalShuffles(int n)
    {
        numOfTotalShuffles = n;
        if (USE_DOT_INDICATORS)
        {
            // Dots within the total come up unused whatever remains, so set the remaining count
            // after the total to have used ones marked.
            for (var i = 0; i < indicators.Count && i < n; i++)
            {
                ShowDot(indicators[i], used: false);
            }
        }
    }

    public bool canShuffle() => CanUse();

    public void descrementShuffles() => TakeOne();

    public void HideCounter()
    {
        unlimitedIndicator?.SetActive(false);
        text?.SceneObject.SetActive(false);
        sticker?.SetActive(false);
    }

    protected override void ShowRemaining(int n) => setNumberOfRemainingShuffles(n);

    protected override void ShowUnlimited()
    {
        unlimitedIndicator?.SetActive(true);
        text?.SceneObject.SetActive(false);
        sticker?.SetActive(true);
    }

    private static void ShowDot(SceneObject dot, bool used)
    {
        dot.SetActive(true);
        dot.FindChild("Unused")?.SetActive(!used);
        dot.FindChild("Used")?.SetActive(used);
    }
}
