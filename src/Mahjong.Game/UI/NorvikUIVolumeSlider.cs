/*
 * On its first frame it picks a volume by the holder name and writes it to the slider on the same
 * object; an empty name or a missing slider leaves everything as it was.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>Starts a UI slider at the current music or sound volume, without raising its change event.</summary>
public class NorvikUIVolumeSlider : Component
{
    public string audioSourceHolderName = "";
    public int audioSourceIndex;

    public override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(audioSourceHolderName))
        {
            return;
        }
        var slider = GetComponent<Slider>();
        if (slider is null)
        {
            return;
        }
        var sounds = SoundFxManager.GetInstance();
        // Any name found in the scene first gets the sound volume; the name checks below run later
        // and win, so "music" ends at the music volume when a music manager exists.
        if (SceneObject.Find(audioSourceHolderName) is not null && sounds is not null)
        {
            slider.SetValue(sounds.globalVolume, notify: false);
        }
        if (audioSourceHolderName == "music" && MusicManager.GetInstance() is { } music)
        {
            slider.SetValue(music.globalVolume, notify: false);
        }
        else if (audioSourceHolderName == "sound" && sounds is not null)
        {
            slider.SetValue(sounds.globalVolume, notify: false);
        }
    }
}
