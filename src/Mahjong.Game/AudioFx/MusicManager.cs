using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.AudioFx;

/// <summary>The single music object: one looping track on its own voice, an on/off switch and a volume kept in the preference store.</summary>
public class MusicManager : Component
{
    public const string KEY_MUSIC_IS_ON = "musicIsOn";
    public const string KEY_MUSIC_VOLUME = "musicVolume";

    public static ref MusicManager? mInstance => ref S.mInstance;
    public static ref bool mAudioHasBegin => ref S.mAudioHasBegin;
    public static ref bool mIsOn => ref S.mIsOn;
    public static ref bool mWasOnBeforeLosingFocus => ref S.mWasOnBeforeLosingFocus;

    public float globalVolume = 1f;

    private AudioSource? Voice => GetComponent<AudioSource>();

    public static MusicManager? GetInstance() => mInstance;

    public override void OnCreated()
    {
        mIsOn = !Preferences.HasKey(KEY_MUSIC_IS_ON) || Preferences.GetString(KEY_MUSIC_IS_ON, "true") != "false";
        mWasOnBeforeLosingFocus = mIsOn;
        if (!Singleton.KeepFirst(this, ref mInstance))
        {
            Log.Debug("MusicManager Destroying new instance");
            return;
        }
        Log.Debug("MusicManager Assigning instance");
        globalVolume = Preferences.GetFloat(KEY_MUSIC_VOLUME, 0.5f);
    }

    public override void OnFirstFrame()
    {
        Log.Debug("MusicManager Start");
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
        Log.Debug("MusicManager::TurnOn " + shouldTurnOn + " mAudioHasBegin=" + mAudioHasBegin);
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
        Log.Debug("ReenableMusicAfterPause mWasOnBeforeLosingFocus=" + mWasOnBeforeLosingFocus);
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

    private static SessionState S => GameSession.Current.MusicManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public MusicManager? mInstance;
        public bool mAudioHasBegin;
        public bool mIsOn = true;
        public bool mWasOnBeforeLosingFocus = true;
    }
}
