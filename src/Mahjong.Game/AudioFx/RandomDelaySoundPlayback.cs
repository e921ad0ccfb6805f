using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>Plays one of its sounds, chosen at random.</summary>
public class RandomDelaySoundPlayback : Component
{
    public AudioClip?[] sounds = [];

    public void Play()
    {
        if (sounds.Length > 0 && Engine is { } engine)
        {
            SoundFxManager.mInstance?.Play(sounds[engine.Random.Range(0, sounds.Length)]);
        }
    }

    public void Stop()
    {
    }
}
