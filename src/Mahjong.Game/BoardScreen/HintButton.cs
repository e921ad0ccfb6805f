using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

/// <summary>The hints left on the board, shown on the hint button; presses reach the board through its button dispatch.</summary>
public sealed class HintButton : Component
{
    /// <summary>The count written while unlimited; the counter then shows nothing.</summary>
    public const int UnlimitedCount = 9999999;

    public int numOfRemainingHint = 10;
    public int numOfTotalHints = 10;
    public bool isUnlimited;
    public Text? text;
    public SceneObject? unlimitedIndicator;
    public SceneObject? sticker;

    public override void OnCreated()
    {
        unlimitedIndicator ??= Util.FindInChildren(SceneObject, "UnlimitedIndicator");
        text ??= Util.FindInChildren(SceneObject, "CounterText")?.GetComponent<Text>();
        sticker ??= SceneObject.FindChild("Sticker");
    }

    public void SetNumOfRemainingHints(int n)
    {
        numOfRemainingHint = n;
        if (text is not null)
        {
            text.Value = n.ToString(CultureInfo.InvariantCulture);
        }
        unlimitedIndicator?.SetActive(false);
        sticker?.SetActive(n > 0);
    }

    public int GetNumOfRemainingHints() => numOfRemainingHint;

    public bool canHint() => numOfRemainingHint > 0 || isUnlimited;

    public void descrementHint()
    {
        if (!isUnlimited)
        {
            SetNumOfRemainingHints(numOfRemainingHint - 1);
        }
    }

    public void addExtraWhenRewardNotAvailable()
    {
        SetNumOfRemainingHints(numOfRemainingHint + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD);
        numOfTotalHints = numOfRemainingHint;
    }

    /// <summary>The full grant: unlimited when so set, else the reward's count and one for the hint used at once.</summary>
    public void setUnlimited()
    {
        if (CurrentGameSettings.USE_UNLIMITED_AS_REWARD)
        {
            numOfTotalHints = UnlimitedCount;
            SetNumOfRemainingHints(UnlimitedCount);
            isUnlimited = true;
            setUnlimitedText();
            return;
        }
        SetNumOfRemainingHints(numOfRemainingHint + CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS + 1);
        numOfTotalHints = numOfRemainingHint;
    }

    public void setUnlimitedText()
    {
        if (text is not null)
        {
            text.Value = "";
        }
        unlimitedIndicator?.SetActive(true);
        sticker?.SetActive(true);
    }
}
