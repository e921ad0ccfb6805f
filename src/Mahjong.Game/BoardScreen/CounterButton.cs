using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// A board-screen button that counts the uses left on this board and shows the count on its badge; a reward
/// grants more, or unlimited uses. Each button keeps its count under its own name and shows it its own way.
/// </summary>
public abstract class CounterButton : Component
{
    /// <summary>The count written while unlimited; the counter then shows no number.</summary>
    public const int UnlimitedCount = 9999999;

    public bool isUnlimited;
    public Text? text;
    public SceneObject? unlimitedIndicator;
    public SceneObject? sticker;

    protected abstract int Remaining { get; }

    protected abstract int Total { set; }

    /// <summary>Sets the count left and shows it.</summary>
    protected abstract void ShowRemaining(int n);

    /// <summary>Shows the unlimited state in place of a number.</summary>
    protected abstract void ShowUnlimited();

    /// <summary>The counter text and the badge, where the scene did not set them.</summary>
    protected void FindCounter()
    {
        text ??= Util.FindInChildren(SceneObject, "CounterText")?.GetComponent<Text>();
        sticker ??= SceneObject.FindChild("Sticker");
    }

    /// <summary>Writes the number; the badge shows only while something is left.</summary>
    protected void ShowCount(int n)
    {
        if (text is not null)
        {
            text.Value = n.ToString(CultureInfo.InvariantCulture);
        }
        sticker?.SetActive(n > 0);
    }

    protected bool CanUse() => isUnlimited || Remaining > 0;

    protected void TakeOne()
    {
        if (!isUnlimited)
        {
            ShowRemaining(Remaining - 1);
        }
    }

    public void addExtraWhenRewardNotAvailable()
    {
        ShowRemaining(Remaining + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD);
        Total = Remaining;
    }

    /// <summary>The full grant: unlimited when so set, else the reward's count and one for the use made at once.</summary>
    public void setUnlimited()
    {
        if (!CurrentGameSettings.USE_UNLIMITED_AS_REWARD)
        {
            ShowRemaining(Remaining + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS + 1);
            Total = Remaining;
            return;
        }
        Total = UnlimitedCount;
        ShowRemaining(UnlimitedCount);
        isUnlimited = true;
        ShowUnlimited();
    }
}
