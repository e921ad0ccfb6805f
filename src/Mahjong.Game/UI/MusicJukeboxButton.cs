using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>A jukebox track: pressed, it plays its track, remembers it for the scene and shows itself chosen.</summary>
public class MusicJukeboxButton : SelectableButton
{
    public AudioClip? musicClip;
    public int musicNumber;

    public override void onCompleteZoomOut()
    {
        Log.Debug("MusicJukeboxButton::onCompleteZoomOut()");
        base.onCompleteZoomOut();
    }

    public override void DoneZoomOut()
    {
        PlayMusic();
        ShowSelectedState();
        mButtonHandler?.HandleButtonClick(this);
    }

    /// <summary>Stores the choice for the active scene and swaps the music to this track unless it plays already.</summary>
    public void PlayMusic()
    {
        if (musicClip is null)
        {
            return;
        }
        LevelManager.SetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), musicNumber);
        if (MusicManager.mInstance is { } music && !ReferenceEquals(music.GetPlayingAudioClip(), musicClip))
        {
            music.SwapMusic(musicClip);
        }
    }
}
