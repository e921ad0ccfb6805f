using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

// The board's sounds at start-up: its track, drawn from the screen's list so that two boards in a row rarely
// share one, the stored volumes and sound choices, the background sounds; and the jukebox the options board opens.
public partial class BoardScreenController
{
    public const string PreviousMusicIndexKey = "previousMusicIndex";
    private const int MaxMusicDraws = 500;

    public MusicJukebox? musicJukeboxDialog;
    public PentatonicMusicController? mPentaMusicController;
    public LoopingSoundPlayback? soundLooper;
    public RandomDelaySoundPlayback? randomDelaySoundPlayback;

    /// <summary>
    /// The index of the board's track in a list of <paramref name="clipCount"/> tracks: level 1 always has the first;
    /// other levels draw from the tracks their level reaches (the last but two for every level, one more from level 200
    /// and the last from level 700), redrawing while the draw repeats <paramref name="previousIndex"/>, at most 500 draws.
    /// <paramref name="rangeExclusive"/> gives an integer in [min, max).
    /// </summary>
    public static int ChooseMusicIndex(int clipCount, int level, int previousIndex, Func<int, int, int> rangeExclusive)
    {
        ArgumentNullException.ThrowIfNull(rangeExclusive);
        if (level == 1)
        {
            return 0;
        }
        var last = clipCount - (level < 200 ? 3 : level < 700 ? 2 : 1);
        var upper = Math.Max(last, 1) + 1;
        var index = rangeExclusive(0, upper);
        for (var draws = 1; draws < MaxMusicDraws && index == previousIndex; draws++)
        {
            index = rangeExclusive(0, upper);
        }
        return index;
    }

    /// <summary>The board's track, its generated notes, the stored volumes and sound choices, and its background sounds.</summary>
    private void StartBoardSounds()
    {
        StartBoardMusic();
        mPentaMusicController ??= SceneObject.FindObjectOfType<PentatonicMusicController>();
        if (mPentaMusicController is { } notes)
        {
            notes.initialize();
            notes.generateMusic();
            notes.playWithTempo(notes.timerDelayInSeconds);
        }
        SoundFxManager.mInstance?.SetGlobalVolume(Preferences.GetFloat(SoundFxManager.KEY_SOUND_VOLUME, 0.5f));
        MusicManager.mInstance?.SetGlobalVolume(Preferences.GetFloat(MusicManager.KEY_MUSIC_VOLUME, 0.5f), true);
        useAltMatchSound = LevelManager.GetInt(SaveManager.KEY_ALT_BREAKING_SOUND, 0) == 1;
        useAltNoMoreMovesSound = LevelManager.GetInt(SaveManager.KEY_ALT_NO_MORE_MOVES_POPUP_SOUND, 0) == 1;
        randomDelaySoundPlayback ??= SceneObject.FindObjectOfType<RandomDelaySoundPlayback>(includeInactive: true);
        soundLooper ??= SceneObject.FindObjectOfType<LoopingSoundPlayback>(includeInactive: true);
        var backgroundSounds = LevelManager.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1) == 1;
        randomDelaySoundPlayback?.SceneObject.SetActive(backgroundSounds);
        soundLooper?.SceneObject.SetActive(backgroundSounds);
        if (backgroundSounds)
        {
            randomDelaySoundPlayback?.ReStart();
            soundLooper?.Play();
        }
    }

    /// <summary>Swaps the music to the board's track when it is not already playing, and remembers its index.</summary>
    private void StartBoardMusic()
    {
        if (MusicManager.GetInstance() is not { } music || !Component.IsAlive(music))
        {
            return;
        }
        var random = Engine!.Random;
        var index = ChooseMusicIndex(musicAudioClips.Length, LevelManager.levelNo, LevelManager.GetInt(PreviousMusicIndexKey, 0), random.Range);
        if (index < 0 || index >= musicAudioClips.Length || musicAudioClips[index] is not { } clip || ReferenceEquals(clip, music.GetPlayingAudioClip()))
        {
            return;
        }
        music.SwapMusic(clip);
        LevelManager.SetInt(PreviousMusicIndexKey, index);
        music.TurnOn(MusicManager.mIsOn, false);
    }

    /// <summary>Opens the scene's jukebox, when it has one.</summary>
    public void ShowMusicJukebox() => Jukebox()?.ShowOverride();

    /// <summary>Closes the options board, then the jukebox at once.</summary>
    public void HideMusicJukebox()
    {
        HideOptionsBoard();
        Jukebox()?.SlideToHideNow();
    }

    // Back closed the jukebox, and the options board with it, in this frame: the board must not open it again.
    private bool JukeboxTookKey() => Jukebox()?.GetComponent<DialogKeys>() is { } keys && keys.keyFrame == Time.FrameCount;

    private MusicJukebox? Jukebox()
    {
        if (!Component.IsAlive(musicJukeboxDialog))
        {
            musicJukeboxDialog = SceneObject.FindObjectOfType<MusicJukebox>(includeInactive: true);
        }
        return Component.IsAlive(musicJukeboxDialog) ? musicJukeboxDialog : null;
    }
}
