using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// The single sound-effect object: a pool of 32 channels, one global effects volume and an on/off switch,
/// both kept in the preference store.
/// </summary>
public class SoundFxManager : Component
{
    public const int NUMBER_OF_CHANNELS = 32;
    public const string KEY_SOUND_IS_ON = "soundIsOn";
    public const string KEY_SOUND_VOLUME = "soundVolume";

    public static ref SoundFxManager? mInstance => ref S.mInstance;

    public AudioClip? popupOpenSound;
    public AudioClip? joystickNavSound;
    public AudioClip? buttonClickSound;
    public AudioClip? startLevelSound;
    public AudioClip? levelClearSound;
    public AudioClip? levelFailSound;
    public AudioClip? menuSlidingSound;
    public AudioClip? newHighScoreSound;
    public AudioClip? wallCollisionSound;
    public AudioClip? perfectScoreSound;
    public AudioClip? perfectScoreSound2;
    public AudioClip? perfectScoreSound3;
    public AudioClip? scoreSound;
    public float globalVolume = 1f;
    public float logOfGlobalVolume = 1f;
    public PooledAudioSource[] audioSources = [];
    public int currentAudioSourceIndex;
    public bool mIsOn = true;
    public AudioSource? musicAudioSource;

    public static SoundFxManager? GetInstance() => mInstance;

    public override void OnCreated()
    {
        mIsOn = Preferences.GetString(KEY_SOUND_IS_ON, "true") == "true";
        if (!Singleton.KeepFirst(this, ref mInstance))
        {
            Log.Debug("Destroying SoundFXManager");
            return;
        }
        currentAudioSourceIndex = 0;
        if (audioSources.Length == 0)
        {
            audioSources = new PooledAudioSource[NUMBER_OF_CHANNELS];
            for (var i = 0; i < NUMBER_OF_CHANNELS; i++)
            {
                var channel = new SceneObject("PooledAudioSource");
                channel.SetParent(SceneObject, worldPositionStays: false);
                audioSources[i] = channel.AddComponent<PooledAudioSource>();
                audioSources[i].Init();
            }
        }
        globalVolume = Preferences.GetFloat(KEY_SOUND_VOLUME, 1f);
    }

    public override void OnFirstFrame()
    {
        musicAudioSource = GetComponent<AudioSource>();
        Log.Debug("audioSource=" + musicAudioSource);
    }

    public bool IsOn() => mIsOn;

    public void Play(AudioClip? audioClipToPlay) => Play(audioClipToPlay, globalVolume);

    /// <summary>Plays once at the pitch and the volume (−1 is the global volume).</summary>
    public void Play(AudioClip? clip, float volume, float pitch)
    {
        if (!mIsOn || clip is null || GetFreeAudioSource() is not { } channel)
        {
            return;
        }
        var voice = channel.audioSource!;
        voice.Pitch = pitch;
        voice.Volume = volume < 0f ? globalVolume : volume;
        channel.PlayOnly(clip);
    }

    public void Play(AudioClip? audioClipToPlay, float volume)
    {
        if (mIsOn && audioClipToPlay is not null && GetFreeAudioSource() is { } channel)
        {
            channel.Play(audioClipToPlay, volume < 0f ? globalVolume : volume);
        }
    }

    public void Play(AudioSource? audioSourceToPlay) => Play(audioSourceToPlay, globalVolume);

    /// <summary>Plays a caller's own voice, not a channel, at the volume (−1 is the global volume).</summary>
    public void Play(AudioSource? audioSourceToPlay, float volume)
    {
        if (mIsOn && audioSourceToPlay is not null)
        {
            audioSourceToPlay.Volume = volume < 0f ? globalVolume : volume;
            audioSourceToPlay.Play();
        }
    }

    /// <summary>Loops a caller's own voice at the volume, whatever the switch.</summary>
    public void Loop(AudioSource? audioSource, float volume)
    {
        if (audioSource is null)
        {
            return;
        }
        audioSource.Loop = true;
        audioSource.Pitch = 1f;
        audioSource.Volume = volume;
        audioSource.Play();
    }

    /// <summary>Plays once with pitch 0.9 to 1.65 when randomised, else 1; a volume of −1 is the global volume.</summary>
    public void PlayRandomPitch(AudioClip? clip, bool shouldRandomizePitch, float volume)
    {
        if (!mIsOn || clip is null || GetFreeAudioSource() is not { } channel)
        {
            return;
        }
        var voice = channel.audioSource!;
        voice.Pitch = shouldRandomizePitch ? 1.65f - (Engine!.Random.Value * 0.75f) : 1f;
        voice.Volume = volume < 0f ? globalVolume : volume;
        channel.PlayOnly(clip);
    }

    public PooledAudioSource? Loop(AudioClip? audioClipToPlay) => Loop(audioClipToPlay, globalVolume);

    public PooledAudioSource? Loop(AudioClip? audioClipToPlay, float volume)
    {
        if (audioClipToPlay is null || GetFreeAudioSource() is not { } channel)
        {
            return null;
        }
        channel.Loop(audioClipToPlay, volume);
        if (!mIsOn)
        {
            channel.Pause(true);
        }
        return channel;
    }

    public void PlayClickSound() => Play(buttonClickSound);

    public void StopAllSounds()
    {
        foreach (var channel in audioSources)
        {
            channel.Stop();
        }
    }

    /// <summary>Fades out, over 8 s from full volume, every channel that holds the clip, and frees it.</summary>
    public void FadeOut(AudioClip? audioClip)
    {
        if (audioClip is null)
        {
            return;
        }
        foreach (var channel in audioSources)
        {
            if (channel.audioSource is { } voice && ReferenceEquals(voice.Clip, audioClip))
            {
                StartRoutine(FadeOutRoutine(channel, channel.PlayNumber));
            }
        }
    }

    public bool IsPlaying(AudioClip? audioClip) => GetAudioSourcePlaying(audioClip) is not null;

    /// <summary>The first busy channel that holds the clip, or none.</summary>
    public PooledAudioSource? GetAudioSourcePlaying(AudioClip? audioClip)
    {
        if (audioClip is null)
        {
            return null;
        }
        foreach (var channel in audioSources)
        {
            if (!channel.isAvailable && channel.audioSource is { } voice && ReferenceEquals(voice.Clip, audioClip))
            {
                return channel;
            }
        }
        return null;
    }

    public void SetGlobalVolume(float volume)
    {
        globalVolume = volume > 1f ? 1f : volume <= 0f || float.IsNaN(volume) ? 0f : volume;
        Preferences.SetFloat(KEY_SOUND_VOLUME, globalVolume);
        AdMobController.SetSoundVolume(globalVolume);
    }

    /// <summary>Receiver of the sound slider's message, a percent that may carry a fraction.</summary>
    public void OnSoundVolumeChanged(object percent) =>
        SetGlobalVolume(Convert.ToSingle(percent, CultureInfo.InvariantCulture) / 100f);

    /// <summary>Plays the voice on the manager's own object at the effects volume, when it is not playing.</summary>
    public void PlayMusic()
    {
        if (musicAudioSource is { IsPlaying: false } voice)
        {
            voice.Volume = globalVolume;
            voice.Play();
        }
    }

    public void StopMusic()
    {
        if (musicAudioSource is { IsPlaying: true } voice)
        {
            voice.Stop();
        }
    }

    public virtual void TurnOn(bool shouldTurnOn)
    {
        mIsOn = shouldTurnOn;
        foreach (var channel in audioSources)
        {
            if (channel.IsLooping())
            {
                channel.Pause(!shouldTurnOn);
            }
        }
        Preferences.SetString(KEY_SOUND_IS_ON, shouldTurnOn ? "true" : "false");
    }

    public override void OnAppFocusChanged(bool focus)
    {
        if (!focus)
        {
            StopAllSounds();
        }
    }

    // Stops with the channel's play: a channel reused for another sound meanwhile keeps that sound.
    private static IEnumerator FadeOutRoutine(PooledAudioSource channel, int playNumber)
    {
        while (channel.PlayNumber == playNumber && channel.audioSource is { } voice)
        {
            var volume = voice.Volume - (0.125f * Time.DeltaTime);
            if (volume <= 0f)
            {
                voice.Volume = 0f;
                channel.Stop();
                yield break;
            }
            voice.Volume = volume;
            yield return null;
        }
    }

    /// <summary>A free channel first; when all are busy, the next one that does not loop; a loop only when all loop.</summary>
    private PooledAudioSource? GetFreeAudioSource()
    {
        var count = audioSources.Length;
        if (count == 0)
        {
            return null;
        }
        var start = currentAudioSourceIndex % count;
        var index = start;
        for (var k = 0; k < count; k++)
        {
            var candidate = (start + k) % count;
            if (audioSources[candidate].isAvailable)
            {
                index = candidate;
                break;
            }
        }
        if (audioSources[index].IsLooping())
        {
            var from = (index + 1) % count;
            var found = from;
            for (var k = 0; k < count; k++)
            {
                var candidate = (from + k) % count;
                if (!audioSources[candidate].IsLooping())
                {
                    found = candidate;
                    break;
                }
            }
            index = found;
        }
        currentAudioSourceIndex = (index + 1) % count;
        return audioSources[index];
    }

    private static SessionState S => GameSession.Current.SoundFxManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public SoundFxManager? mInstance;
    }
}
