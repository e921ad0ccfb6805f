using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// Plays one of its sounds, chosen at random, and then another after a delay drawn between the least and the
/// longest delay, until stopped; <see cref="ReStart"/> begins again after the initial delay.
/// </summary>
public class RandomDelaySoundPlayback : Component
{
    public AudioClip?[] sounds = [];
    public float minDelayInSeconds = 5f;
    public float maxDelayInSeconds = 5f;
    public float initialDelayInSeconds;

    // Draws of its own: when a chime comes never moves the game's draws, so a seed deals and shuffles as ever.
    private readonly RandomSource _random = new(1);

    public void Play()
    {
        CancelInvoke(nameof(Play));
        if (sounds.Length == 0 || Engine is null)
        {
            return;
        }
        SoundFxManager.mInstance?.Play(sounds[_random.Range(0, sounds.Length)]);
        Invoke(nameof(Play), NextDelay());
    }

    public void ReStart()
    {
        CancelInvoke(nameof(Play));
        if (sounds.Length > 0 && Engine is not null)
        {
            Invoke(nameof(Play), initialDelayInSeconds + NextDelay());
        }
    }

    public void Stop() => CancelInvoke(nameof(Play));

    private float NextDelay()
    {
        var least = Math.Max(0f, Math.Min(minDelayInSeconds, maxDelayInSeconds));
        var longest = Math.Max(least, maxDelayInSeconds);
        return least + (_random.Value * (longest - least));
    }
}
