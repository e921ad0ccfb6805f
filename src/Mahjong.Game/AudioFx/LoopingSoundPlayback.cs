using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>Background sounds that repeat on pooled channels while they play.</summary>
public class LoopingSoundPlayback : Component
{
    public AudioClip?[] sounds = [];

    private readonly Dictionary<AudioClip, PooledAudioSource> _channels = [];

    public void Play()
    {
        foreach (var clip in sounds)
        {
            if (clip is null || _channels.ContainsKey(clip))
            {
                continue;
            }
            if (SoundFxManager.mInstance?.Loop(clip) is { } channel)
            {
                _channels[clip] = channel;
            }
        }
    }

    public void Stop()
    {
        foreach (var channel in _channels.Values)
        {
            channel.Stop();
        }
        _channels.Clear();
    }
}
