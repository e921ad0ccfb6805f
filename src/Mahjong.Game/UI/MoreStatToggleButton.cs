using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>Switches the extended statistics of the level buttons, stores the choice and tells the scene.</summary>
public class MoreStatToggleButton : ToggleButton
{
    public static string prefKey = SaveManager.KEY_MORE_STAT_ON;

    internal static void ResetStatics() => prefKey = SaveManager.KEY_MORE_STAT_ON;

    public override void OnCreated()
    {
        Log.Info("MoreStatToggleButton::OnCreated", this);
        base.OnCreated();
        ShowIsOn(LevelManager.GetInt(prefKey, 0) == 1);
    }

    public override void SetIsOn(bool isOn)
    {
        LevelManager.SetInt(prefKey, isOn ? 1 : 0);
        Engine?.BroadcastToAll("ToggleMoreStat", isOn);
        base.SetIsOn(isOn);
    }
}
