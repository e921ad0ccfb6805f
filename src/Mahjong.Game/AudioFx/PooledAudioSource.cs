using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>One playback channel of the sound-effect pool: free, playing one sound, or looping.</summary>
public class PooledAudioSource : Component
{
    public AudioSource? audioSource;
    public bool isAvailable = true;

    // Each play, loop and stop gets its own number: the release timer of an earlier sound on a reused channel
    // does not cut the later sound short, and the holder of a loop stops only its own loop.
    private int _playNumber;
    private int _releaseNumber;

    /// <summary>The number of the channel's current play; a new play, loop or stop changes it.</summary>
    public int PlayNumber => _playNumber;

    public override void OnCreated()
    {
        isAvailable = true;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void Init()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.PlayOnCreation = false;
    }

    public void Play(AudioClip audioClipToPlay) => Play(audioClipToPlay, 1f);

    public void Play(AudioClip audioClipToPlay, float volume)
    {
        var voice = Voice();
        voice.Volume = volume;
        voice.Pitch = 1f;
        PlayOnly(audioClipToPlay);
    }

    /// <summary>Plays once with the pitch and volume already set on the voice.</summary>
    public void PlayOnly(AudioClip audioClipToPlay)
    {
        var voice = Voice();
        isAvailable = false;
        voice.Loop = false;
        voice.Clip = audioClipToPlay;
        voice.Time = 0f;
        voice.Play();
        _releaseNumber = ++_playNumber;
        CancelInvoke(nameof(OnDonePlaying));
        Invoke(nameof(OnDonePlaying), audioClipToPlay.Length + 0.5f);
    }

    public void Loop(AudioClip audioClipToPlay, float volume)
    {
        var voice = Voice();
        isAvailable = false;
        ++_playNumber;
        CancelInvoke(nameof(OnDonePlaying));
        voice.Loop = true;
        voice.Pitch = 1f;
        voice.Volume = volume;
        voice.Clip = audioClipToPlay;
        voice.Time = 0f;
        voice.Play();
    }

    public void Stop()
    {
        isAvailable = true;
        ++_playNumber;
        CancelInvoke(nameof(OnDonePlaying));
        if (audioSource is not null)
        {
            audioSource.Loop = false;
            audioSource.Stop();
        }
    }

    public void Pause(bool shouldPause)
    {
        if (audioSource is null)
        {
            return;
        }
        if (shouldPause)
        {
            audioSource.Pause();
        }
        else if (audioSource.IsPaused)
        {
            audioSource.UnPause();
        }
        else if (!audioSource.IsPlaying)
        {
            audioSource.Play();
        }
    }

    public bool IsLooping() => audioSource is { Clip: not null, Loop: true };

    public void OnDonePlaying()
    {
        if (_releaseNumber != _playNumber || audioSource is null)
        {
            return;
        }
        isAvailable = true;
        audioSource.Stop();
        audioSource.Clip = null;
        audioSource.Loop = false;
        audioSource.Pitch = 1f;
    }

    private AudioSource Voice()
    {
        if (audioSource is null)
        {
            Init();
        }
        return audioSource!;
    }
}
