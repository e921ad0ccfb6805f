using System.Globalization;
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// Background sounds that repeat on pooled channels while they play. Each slot keeps the play number its loop
/// got, so a channel the pool stopped or gave to another sound is never stopped from here, and is looped anew.
/// </summary>
public class LoopingSoundPlayback : Component
{
    public AudioClip?[] sounds = [];
    public List<PooledAudioSource?> audioSources = [];
    public bool shouldAutostart = true;

    private int[] _playNumbers = [];
    private bool _wanted;

    public override void OnCreated() => SizeSlots();

    public override void OnFirstFrame()
    {
        if (shouldAutostart)
        {
            Play();
        }
    }

    /// <summary>Loops every clip whose slot holds no running loop of it, at the effects volume.</summary>
    public void Play()
    {
        _wanted = true;
        // A scene may fill the sounds after the player was created.
        SizeSlots();
        if (SoundFxManager.mInstance is not { } pool)
        {
            return;
        }
        for (var i = 0; i < audioSources.Count && i < sounds.Length; i++)
        {
            if (sounds[i] is not { } clip || (audioSources[i] is { } held && held.StillLoops(clip, _playNumbers[i])))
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
        _wanted = false;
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

    // Losing focus stops every channel of the pool; loops that were playing come back with the focus.
    public override void OnAppFocusChanged(bool focus)
    {
        if (focus && _wanted && SceneObject.ActiveInHierarchy)
        {
            Play();
        }
    }
}
