using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>Shows its object only once enough boards are won; an achievement's row goes with it.</summary>
public class Achievement_HideUntilXWins : Component
{
    public int requiredNumberOfWins = 10;

    public override void OnFirstFrame()
    {
        var won = MahjongAchievement.NUM_OF_BOARDS_WON;
        Log.Debug(Name + " NUM_OF_BOARDS_WON=" + won.ToString(CultureInfo.InvariantCulture), this);
        var shown = won >= requiredNumberOfWins;
        SceneObject.SetActive(shown);
        if (!shown && GetComponent<MahjongAchievement>()?.owner is { IsDestroyed: false } row)
        {
            row.SetActive(false);
        }
    }
}
