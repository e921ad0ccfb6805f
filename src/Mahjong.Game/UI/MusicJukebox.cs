using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The dialog where a player picks the current scene's track and switches the background sounds and the
/// alternative breaking and no-more-moves sounds; each choice is stored as it is made.
/// </summary>
public class MusicJukebox : GenericDialogController
{
    public LoopingSoundPlayback? soundLooper;
    public RandomDelaySoundPlayback? randomDelaySoundPlayback;
    public ToggleButton? backgroundSoundToggle;
    public ToggleButton? altBreakingSoundToggle;
    public ToggleButton? altNoMoreMovesSoundToggle;

    /// <summary>The key of the track chosen in a scene.</summary>
    public static string MusicKeyFor(string sceneName) => "musicIn" + sceneName;

    public override void OnCreated()
    {
        SetFromStore(backgroundSoundToggle, SaveManager.KEY_BACKGROUND_SOUNDS, 1);
        SetFromStore(altBreakingSoundToggle, SaveManager.KEY_ALT_BREAKING_SOUND, 0);
        SetFromStore(altNoMoreMovesSoundToggle, SaveManager.KEY_ALT_NO_MORE_MOVES_POPUP_SOUND, 0);
        soundLooper ??= SceneObject.FindObjectOfType<LoopingSoundPlayback>(includeInactive: true);
        base.OnCreated();
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        UpdateStates();
    }

    /// <summary>Slides the dialog in and marks the playing track.</summary>
    public void ShowOverride()
    {
        Show(true, false);
        UpdateStates();
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("MusicJukebox::HandleButtonClick " + button.Name);
        var isOn = button is ToggleButton toggle && toggle.isOn;
        switch (button.Name)
        {
            case "BackgroundSoundsToggle":
                // The choice is kept even where the scene has no loop to switch.
                LevelManager.SetInt(SaveManager.KEY_BACKGROUND_SOUNDS, isOn ? 1 : 0);
                if (soundLooper is not null)
                {
                    HandleBackgroundSoundsToggle(isOn);
                }
                break;
            case "AltBreakingSoundToggle":
                LevelManager.SetInt(SaveManager.KEY_ALT_BREAKING_SOUND, isOn ? 1 : 0);
                HandleDestructionSoundToggle(isOn);
                break;
            case "AltNoMoreMovesSoundToggle":
                LevelManager.SetInt(SaveManager.KEY_ALT_NO_MORE_MOVES_POPUP_SOUND, isOn ? 1 : 0);
                HandleNoMoreMovesSoundToggle(isOn);
                break;
        }
        if (button is MusicJukeboxButton)
        {
            UpdateStates();
        }
    }

    /// <summary>Plays the track of every jukebox button that carries the number; no button, no change.</summary>
    public void PlayMusicNumber(int musicNumber)
    {
        foreach (var button in SceneObject.FindObjectsOfType<MusicJukeboxButton>(includeInactive: true))
        {
            if (button.musicNumber == musicNumber)
            {
                button.PlayMusic();
                UpdateStates();
            }
        }
    }

    /// <summary>Marks the jukebox buttons whose track is the one playing, and only those.</summary>
    public virtual void UpdateStates()
    {
        var playing = MusicManager.mInstance?.GetPlayingAudioClip();
        foreach (var button in SceneObject.FindObjectsOfType<MusicJukeboxButton>(includeInactive: true))
        {
            if (playing is not null && ReferenceEquals(button.musicClip, playing))
            {
                button.ShowSelectedState();
            }
            else
            {
                button.HideSelectedState();
            }
        }
    }

    public void HandleBackgroundSoundsToggle(bool shouldEnable) =>
        AmbientSounds.Switch(shouldEnable, randomDelaySoundPlayback, soundLooper, chimeAtOnce: false);

    public void HandleDestructionSoundToggle(bool shouldEnable)
    {
        if (SceneObject.FindObjectOfType<BoardScreenController>() is { } board)
        {
            board.useAltMatchSound = shouldEnable;
        }
    }

    public void HandleNoMoreMovesSoundToggle(bool shouldEnable)
    {
        if (SceneObject.FindObjectOfType<BoardScreenController>() is { } board)
        {
            board.useAltNoMoreMovesSound = shouldEnable;
        }
    }

    private static void SetFromStore(ToggleButton? toggle, string key, int defaultValue)
    {
        if (toggle is not null)
        {
            toggle.isOn = LevelManager.GetInt(key, defaultValue) == 1;
        }
    }
}
