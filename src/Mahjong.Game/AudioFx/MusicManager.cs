/*
 * Plays the game's music through one looping voice and keeps its on/off state and volume. The
 * static properties are references into the current session's state, so instances in a session
 * share them. A track change stops the voice, sets the clip, clears mAudioHasBegin and ends in
 * TurnOn, which starts the voice only while that flag is false. Losing focus silences the music
 * without touching the stored preference.
 */
using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Ads;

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

    public AudioClip[] defaultMusicAudioClip = [];
    public AudioClip[] levelMusic = [];
    public float globalVolume = 1f;

    private AudioSource? Voice => GetComponent<AudioSource>();

    public static MusicManager? GetInstance() => mInstance;

    public override void OnCreated()
    {
        // Music counts as on unless the stored text is exactly "false"; a missing key also means
        // on.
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
            // The flag makes repeated calls harmless: a track that has begun is not restarted. It
            // is set even when the voice has no clip, so a clip assigned later needs the flag
            // cleared before TurnOn will play it, as SwapMusic does.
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
        // NaN is replaced first because Math.Clamp would let it through. A volume of 1.7 becomes
        // 1, and -0.2 becomes 0.
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        globalVolume = volume;
        if (Voice is { } voice)
        {
            voice.Volume = volume;
        }
        if (shouldSavePref)
        {
            Preferences.SetFloat(KEY_MUSIC_VOLUME, globalVolume);
        }
        AdMobController.SetMusicVolume(globalVolume);
    }

    public void SwapMusic(AudioClip? musicClip)
    {
        var voice = Voice ?? SceneObject.AddComponent<AudioSource>();
        voice.Stop();
        voice.Clip = musicClip;
        // Without this reset TurnOn would take the new clip as already playing and skip Play.
        // Passing mIsOn keeps the clip loaded but silent while music is off.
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

    /// <summary>Puts one of the default tracks, drawn at random, on the voice and plays it when music is on.</summary>
    public void SwapToDefaultMusic()
    {
        var voice = Voice ?? SceneObject.AddComponent<AudioSource>();
        voice.Stop();
        // With no default tracks the voice keeps its clip, which the TurnOn below starts again
        // when music is on.
        if (defaultMusicAudioClip.Length > 0)
        {
            // Draws from the engine's random source, so each call also moves the sequence for its
            // other users.
            var clip = defaultMusicAudioClip[Engine!.Random.Range(0, defaultMusicAudioClip.Length)];
            if (!ReferenceEquals(clip, voice.Clip))
            {
                voice.Clip = clip;
            }
            voice.Loop = true;
            SetGlobalVolume(globalVolume, false);
        }
        mAudioHasBegin = false;
        TurnOn(mIsOn, false);
    }

    /// <summary>Lowers the music by 0.025 a second until it is silent, then stops it and drops its clip.</summary>
    public void FadeOutMusic()
    {
        // Ends a fade already running, which would otherwise double the speed; it stops this
        // component's other routines too.
        StopAllRoutines();
        StartRoutine(FadeOutRoutine());
    }

    public void StopFadingOut() => StopAllRoutines();

    private IEnumerator FadeOutRoutine()
    {
        while (Voice is { } voice)
        {
            // Only the voice is lowered: from 0.5 silence takes about 20 seconds. globalVolume
            // stays as it was, so the next swap restores the full level.
            var volume = voice.Volume - (0.025f * Time.DeltaTime);
            if (volume <= 0f)
            {
                voice.Volume = 0f;
                StopAndRemoveMusicFromClip();
                yield break;
            }
            voice.Volume = volume;
            yield return null;
        }
    }

    public void ReenableMusicAfterPause()
    {
        Log.Debug("ReenableMusicAfterPause mWasOnBeforeLosingFocus=" + mWasOnBeforeLosingFocus);
        TurnOn(mWasOnBeforeLosingFocus, false);
    }

    /// <summary>
    /// Regaining focus restores only the switch, not the sound; ReenableMusicAfterPause is what
    /// starts the voice again.
    /// </summary>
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
