using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>A control's own click: its sound, or the shared button click when it has none.</summary>
public class SimpleSoundPlayer : Component
{
    public SoundFxManager? soundFXManager;
    public AudioClip? soundEffect;

    public override void OnFirstFrame() => soundFXManager = SoundFxManager.mInstance;

    public void PlayClickSound()
    {
        var sounds = IsAlive(soundFXManager) ? soundFXManager : SoundFxManager.mInstance;
        if (soundEffect is not null)
        {
            sounds?.Play(soundEffect);
        }
        else
        {
            sounds?.PlayClickSound();
        }
    }
}
