using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.SaveUpdate;

/// <summary>The revert's button: shown only while progress lives in the save store, as found when its screen opens.</summary>
public class RevertUpdateButton : RubberButton
{
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!LevelManager.HasSwitchedToSaveManager())
        {
            SceneObject.SetActive(false);
        }
    }
}
