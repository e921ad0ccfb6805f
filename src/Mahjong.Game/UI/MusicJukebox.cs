using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// The dialog where a player picks the current scene's track and switches the background sounds and the
/// alternative breaking and no-more-moves sounds.
/// </summary>
public class MusicJukebox : GenericDialogController
{
    public LoopingSoundPlayback? soundLooper;
    public RandomDelaySoundPlayback? randomDelaySoundPlayback;
    public ToggleButton? backgroundSoundToggle;
    public ToggleButton? altBreakingSoundToggle;
    public ToggleButton? altNoMoreMovesSoundToggle;

    /// <summary>Slides the dialog in and marks the playing track.</summary>
    public void ShowOverride()
    {
        Show(true, false);
        UpdateStates();
    }

    /// <summary>Marks which of the dialog's track buttons plays now; a dialog without track buttons has nothing to mark.</summary>
    public virtual void UpdateStates()
    {
    }
}
