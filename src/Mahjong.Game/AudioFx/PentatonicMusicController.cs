using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// A generated note grid for the board: rows of cells, one per note, a row busy by one chance and each of its
/// cells on by another. Its timer moves no playhead, so the grid makes no sound of its own.
/// </summary>
public class PentatonicMusicController : Component
{
    public const int DEFAULT_LENGTH = 200;
    public const int DEFAULT_BUZY_FACTOR = 10;
    public const int DEFAULT_NUMBER_OF_NOTES = 5;
    public const int DEFAULT_NUMBER_OF_PLAYBACK_REPEATS = 3;

    public List<List<int>> mArrayOfNotes = [];
    public int mNumberOfNotes = DEFAULT_NUMBER_OF_NOTES;
    public int mLength = DEFAULT_LENGTH;
    public AudioClip[] tunes = [];
    public int mBuzyFactor = DEFAULT_BUZY_FACTOR;
    public int mPlayheadIndex;
    public int mNumberOfRepeatPlaybackCompleted;
    public bool isStopped = true;
    public int mTempoBuzyFactor = 30;
    public AudioSource? audioSourceInstrument;
    public AudioClip? audioClipInstrument;
    public int transpose = -4;
    public float timerDelayInSeconds = 0.1f;

    public void initialize()
    {
        mArrayOfNotes = [];
        mNumberOfNotes = tunes.Length;
        for (var row = 0; row <= mLength; row++)
        {
            mArrayOfNotes.Add([.. new int[mNumberOfNotes]]);
        }
    }

    public void setBuzyFactor(int buzyFactor, int tempoBuzyFactor)
    {
        mBuzyFactor = buzyFactor;
        mTempoBuzyFactor = tempoBuzyFactor;
    }

    public void generateMusic()
    {
        var random = Engine!.Random;
        foreach (var row in mArrayOfNotes)
        {
            var busy = random.Range(0, 100) < mTempoBuzyFactor;
            for (var cell = 0; cell < row.Count; cell++)
            {
                row[cell] = busy && random.Range(0, 100) < mBuzyFactor ? 1 : 0;
            }
        }
        mNumberOfRepeatPlaybackCompleted = 0;
    }

    public void playWithTempo(float timerDelayInSeconds)
    {
        isStopped = false;
        mPlayheadIndex = 0;
        mNumberOfRepeatPlaybackCompleted = 0;
        this.timerDelayInSeconds = timerDelayInSeconds;
        Invoke(nameof(onTimer), timerDelayInSeconds);
    }

    public void onTimer()
    {
    }

    public void stop() => isStopped = true;

    public void cleanup()
    {
    }

    /// <summary>Plays one note of the scale once at the music volume.</summary>
    public void PlayNote(int note)
    {
        if (note < 0)
        {
            return;
        }
        if (note > 4)
        {
            Log.Warning("Invalid pentatonic note " + note);
        }
        if (note < tunes.Length)
        {
            SoundFxManager.mInstance?.Play(tunes[note], MusicManager.mInstance?.globalVolume ?? 1f);
        }
    }
}
