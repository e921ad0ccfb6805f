using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>Switches the extended statistics of the level buttons, stores the choice and tells the scene.</summary>
public class MoreStatToggleButton : ToggleButton
{
    public static ref string prefKey => ref S.prefKey;

    public override void OnCreated()
    {
        Log.Debug("MoreStatToggleButton::OnCreated", this);
        base.OnCreated();
        ShowIsOn(LevelManager.GetInt(prefKey, 0) == 1);
    }

    // Another switch of the same choice may have flipped it while this one was hidden.
    public override void OnActivated()
    {
        base.OnActivated();
        ShowIsOn(LevelManager.GetInt(prefKey, 0) == 1);
    }

    public override void SetIsOn(bool isOn)
    {
        LevelManager.SetInt(prefKey, isOn ? 1 : 0);
        Engine?.BroadcastToAll("ToggleMoreStat", isOn);
        base.SetIsOn(isOn);
    }

    private static SessionState S => GameSession.Current.MoreStatToggleButton;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string prefKey = SaveManager.KEY_MORE_STAT_ON;
    }
}
