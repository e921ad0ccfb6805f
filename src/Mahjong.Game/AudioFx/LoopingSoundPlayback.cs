using System.Globalization;
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// Background sounds that repeat on pooled channels while they play. A slot keeps the channel its loop got until
/// <see cref="Stop"/>, also when the pool stopped it (a focus loss stops every channel) or gave it to another sound:
/// so the loops stay silent after a focus loss until the player is stopped and started again (the background-sounds
/// switch), and each slot keeps its loop's play number, so that a channel given to another sound is never stopped
/// from here.
/// </summary>
public class LoopingSoundPlayback : Component
{
    public AudioClip?[] sounds = [];
    public List<PooledAudioSource?> audioSources = [];
    public bool shouldAutostart = true;

    private int[] _playNumbers = [];

    public override void OnCreated() => SizeSlots();

    public override void OnFirstFrame()
    {
        if (shouldAutostart)
        {
            Play();
        }
    }

    /// <summary>Loops every clip whose slot is empty, at the effects volume.</summary>
    public void Play()
    {
        // A scene may fill the sounds after the player was created.
        SizeSlots();
        if (SoundFxManager.mInstance is not { } pool)
        {
            return;
        }
        for (var i = 0; i < audioSources.Count && i < sounds.Length; i++)
        {
            if (sounds[i] is not { } clip || audioSources[i] is not null)
            {
                continue;
            }
            audioSources[i] = pool.Loop(clip, pool.globalVolume);
            _playNumbers[i] = audioSources[i]?.PlayNumber ?? 0;
        }
    }

    /// <summary>Stops the loops this player started and still owns, and empties every slot.</summary>
    public void Stop()
    {
        for (var i = 0; i < audioSources.Count; i++)
        {
            if (audioSources[i] is { } held && held.PlayNumber == _playNumbers[i])
            {
                held.Stop();
            }
            audioSources[i] = null;
        }
    }

    /// <summary>Receiver of the sound slider's message: every held loop takes the new volume at once.</summary>
    public void OnSoundVolumeChanged(object percent)
    {
        var volume = Convert.ToSingle(percent, CultureInfo.InvariantCulture) / 100f;
        for (var i = 0; i < audioSources.Count; i++)
        {
            if (audioSources[i] is { audioSource: { } voice } held && held.PlayNumber == _playNumbers[i])
            {
                voice.Volume = volume;
            }
        }
    }

    private void SizeSlots()
    {
        while (audioSources.Count < sounds.Length)
        {
            audioSources.Add(null);
        }
        if (_playNumbers.Length < sounds.Length)
        {
            Array.Resize(ref _playNumbers, sounds.Length);
        }
    }
}
