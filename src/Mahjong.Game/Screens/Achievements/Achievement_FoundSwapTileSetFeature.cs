/*
 * Turns a stored flag into 100 or 0 percent for the base class to store and animate; no per-board
 * data is read.
 */
using System.Collections;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>The tile set was swapped, as its stored flag says.</summary>
public class Achievement_FoundSwapTileSetFeature : MahjongAchievement
{
    public override IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
        // With no flag stored the default 0 gives 0 percent, and the status stays unwritten.
        percentCompleted = status != AchieventStatus.NotEarned || LevelManager.GetInt(SaveManager.KEY_SWAP_TILE_SET_BUTTON_FOUND, 0) == 1 ? 100f : 0f;
        OnCheckProgressComplete(progressBar);
    }
}
