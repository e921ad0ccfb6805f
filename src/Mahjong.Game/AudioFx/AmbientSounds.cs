namespace Mahjong.Game.AudioFx;

/// <summary>The ambient sounds' switch, shared by the screens and dialogs that carry it.</summary>
public static class AmbientSounds
{
    /// <summary>
    /// Off stops every sound effect at once, then deactivates and stops each ambient player that is known; on
    /// activates them again and plays the loop. The random player chimes at once when <paramref name="chimeAtOnce"/>,
    /// otherwise it starts again after its initial delay.
    /// </summary>
    public static void Switch(bool on, RandomDelaySoundPlayback? random, LoopingSoundPlayback? looper, bool chimeAtOnce)
    {
        if (!on)
        {
            SoundFxManager.mInstance?.StopAllSounds();
        }
        if (random is not null)
        {
            random.SceneObject.SetActive(on);
            if (!on)
            {
                random.Stop();
            }
            else if (chimeAtOnce)
            {
                random.Play();
            }
            else
            {
                random.ReStart();
            }
        }
        if (looper is not null)
        {
            looper.SceneObject.SetActive(on);
            if (on)
            {
                looper.Play();
            }
            else
            {
                looper.Stop();
            }
        }
    }
}
