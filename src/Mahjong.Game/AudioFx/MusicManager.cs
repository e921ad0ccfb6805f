using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.AudioFx;

/// <summary>The single music object: one looping track on its own voice, an on/off switch and a volume kept in the preference store.</summary>
public class MusicManager : Component
{
    public const string KEY_MUSIC_IS_ON = "musicIsOn";
    public const string KEY_MUSIC_VOLUME = "musicVolume";

    public static MusicManager? mInstance;
    public static bool mAudioHasBegin;
    public static bool mIsOn = true;
    public static bool mWasOnBeforeLosingFocus = true;

    public float globalVolume = 1f;

    private AudioSource? Voice => GetComponent<AudioSource>();

    public static MusicManager? GetInstance() => mInstance;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static void ResetStatics()
    {
        mInstance = null;
        mAudioHasBegin = false;
        mIsOn = true;
        mWasOnBeforeLosingFocus = true;
    }

    public override void OnCreated()
    {
        mIsOn = !Preferences.HasKey(KEY_MUSIC_IS_ON) || Preferences.GetString(KEY_MUSIC_IS_ON, "true") != "false";
        mWasOnBeforeLosingFocus = mIsOn;
        if (IsAlive(mInstance) && !ReferenceEquals(mInstance, this))
        {
            Log.Info("MusicManager Destroying new instance");
            Destroy(SceneObject);
            return;
        }
        Log.Info("MusicManager Assigning instance");
        mInstance = this;
        globalVolume = Preferences.GetFloat(KEY_MUSIC_VOLUME, 0.5f);
        SceneObject.KeepAcrossSceneLoads();
    }

    public override void OnFirstFrame()
    {
        Log.Info("MusicManager Start");
        if (mIsOn)
        {
            TurnOn(true, true);
        }
    }

    public bool IsOn() => mIsOn;

    public bool IsPlaying() => mAudioHasBegin;

    public AudioClip? GetPlayingAudioClip() => mAudioHasBegin ? Voice?.Clip : null;

    public void TurnOn(bool shouldTurnOn, bool shouldSaveToPref)
    {
        mIsOn = shouldTurnOn;
        if (shouldSaveToPref)
        {
            Preferences.SetString(KEY_MUSIC_IS_ON, shouldTurnOn ? "true" : "false");
        }
        if (shouldTurnOn)
        {
            var voice = Voice;
            if (!mAudioHasBegin && voice is not null)
            {
                mAudioHasBegin = true;
                if (voice.Clip is not null)
                {
                    SetGlobalVolume(globalVolume, false);
                    voice.Play();
                }
            }
        }
        else
        {
            StopMusic();
        }
        Log.Info("MusicManager::TurnOn " + shouldTurnOn + " mAudioHasBegin=" + mAudioHasBegin);
    }

    public void SetGlobalVolume(float volume, bool shouldSavePref)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (Voice is { } voice)
        {
            voice.Volume = volume;
            globalVolume = volume;
        }
        if (shouldSavePref)
        {
            Preferences.SetFloat(KEY_MUSIC_VOLUME, globalVolume);
        }
    }

    public void SwapMusic(AudioClip? musicClip)
    {
        var voice = Voice ?? SceneObject.AddComponent<AudioSource>();
        voice.Stop();
        voice.Clip = musicClip;
        mAudioHasBegin = false;
        voice.Loop = true;
        SetGlobalVolume(globalVolume, false);
        TurnOn(mIsOn, false);
    }

    public void StopMusic()
    {
        if (!mAudioHasBegin)
        {
            return;
        }
        mAudioHasBegin = false;
        Voice?.Stop();
    }

    public void StopAndRemoveMusicFromClip()
    {
        StopMusic();
        if (Voice is { } voice)
        {
            voice.Clip = null;
        }
    }

    public void ReenableMusicAfterPause()
    {
        Log.Info("ReenableMusicAfterPause mWasOnBeforeLosingFocus=" + mWasOnBeforeLosingFocus);
        TurnOn(mWasOnBeforeLosingFocus, false);
    }

    public override void OnAppFocusChanged(bool focus)
    {
        if (!focus)
        {
            mWasOnBeforeLosingFocus = mIsOn;
            TurnOn(false, false);
        }
        else
        {
            mIsOn = mWasOnBeforeLosingFocus;
        }
    }
}
