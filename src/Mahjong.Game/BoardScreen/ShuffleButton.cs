using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The shuffles left on the board, shown on a shuffle button (the top bar's and the no-more-moves dialog's), as a
/// number and, when so set, as dots; presses reach the board through its button dispatch.
/// </summary>
public sealed class ShuffleButton : Component
{
    public int numOfRemainingShuffles = 3;
    public int numOfTotalShuffles = 3;
    public bool isUnlimited;
    public SceneObject? unlimitedIndicator;
    public Text? text;
    public List<SceneObject> indicators = [];
    public SceneObject? sticker;
    public bool USE_DOT_INDICATORS;

    public override void OnCreated()
    {
        indicators = [.. SceneObject.Children.Where(c => c.Name.Contains("Indicator", StringComparison.Ordinal))];
        foreach (var indicator in indicators)
        {
            indicator.SetActive(false);
        }
        unlimitedIndicator ??= indicators.FirstOrDefault(c => c.Name.Contains("UnlimitedIndicator", StringComparison.Ordinal));
        if (unlimitedIndicator is not null)
        {
            unlimitedIndicator.SetActive(false);
            // The unlimited indicator is no dot.
            indicators.Remove(unlimitedIndicator);
        }
        text ??= Util.FindInChildren(SceneObject, "CounterText")?.GetComponent<Text>();
        sticker ??= SceneObject.FindChild("Sticker");
    }

    public void setNumberOfRemainingShuffles(int n)
    {
        numOfRemainingShuffles = n;
        if (USE_DOT_INDICATORS)
        {
            for (var i = 0; i < indicators.Count && i < Math.Max(n, numOfTotalShuffles); i++)
            {
                ShowDot(indicators[i], used: i >= n);
            }
        }
        if (text is not null)
        {
            text.SceneObject.SetActive(true);
            text.Value = n.ToString(CultureInfo.InvariantCulture);
        }
        sticker?.SetActive(n > 0);
    }

    public void setNumberOfTotalShuffles(int n)
    {
        numOfTotalShuffles = n;
        if (USE_DOT_INDICATORS)
        {
            for (var i = 0; i < indicators.Count && i < n; i++)
            {
                ShowDot(indicators[i], used: false);
            }
        }
    }

    public bool canShuffle() => isUnlimited || numOfRemainingShuffles > 0;

    public void descrementShuffles()
    {
        if (!isUnlimited)
        {
            setNumberOfRemainingShuffles(numOfRemainingShuffles - 1);
        }
    }

    public void addExtraWhenRewardNotAvailable()
    {
        setNumberOfRemainingShuffles(numOfRemainingShuffles + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD);
        numOfTotalShuffles = numOfRemainingShuffles;
    }

    /// <summary>The full grant: unlimited when so set, else the reward's count and one for the shuffle made at once.</summary>
    public void setUnlimited()
    {
        if (!CurrentGameSettings.USE_UNLIMITED_AS_REWARD)
        {
            setNumberOfRemainingShuffles(numOfRemainingShuffles + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS + 1);
            numOfTotalShuffles = numOfRemainingShuffles;
            return;
        }
        numOfTotalShuffles = HintButton.UnlimitedCount;
        setNumberOfRemainingShuffles(HintButton.UnlimitedCount);
        isUnlimited = true;
        unlimitedIndicator?.SetActive(true);
        text?.SceneObject.SetActive(false);
        sticker?.SetActive(true);
    }

    public void HideCounter()
    {
        unlimitedIndicator?.SetActive(false);
        text?.SceneObject.SetActive(false);
        sticker?.SetActive(false);
    }

    private static void ShowDot(SceneObject dot, bool used)
    {
        dot.SetActive(true);
        dot.FindChild("Unused")?.SetActive(!used);
        dot.FindChild("Used")?.SetActive(used);
    }
}
