/*
 * Covers the components that play sounds through or beside the channel pool: the looping player,
 * the random-delay player, the note grid and the keyboard instrument. The constructor sets up a
 * sound manager and a looping player with three clips that waits for Play. Looping counts what the
 * pool really plays, so the tests judge the player by its effect on the channels, not by its own
 * state. The grid and keyboard tests build their own objects and leave the pool alone.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Tests.AudioFx;

public sealed class SoundPlayersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundFxManager _sounds;
    private readonly LoopingSoundPlayback _looper;

    public SoundPlayersTests()
    {
        _sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        _looper = new SceneObject("Ambience").AddComponent(new LoopingSoundPlayback
        {
            sounds = [new AudioClip("rain", 20f), new AudioClip("wind", 20f), new AudioClip("birds", 20f)],
            shouldAutostart = false,
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks at the whole pool, so channels that the player has taken twice or lost track of are
    /// counted too.
    /// </summary>
    private int Looping() => _sounds.audioSources.Count(c => c.IsLooping() && c.audioSource!.IsPlaying);

    [Fact]
    public void Started_twice_the_player_holds_one_channel_per_clip()
    {
        _looper.Play();
        _looper.Play();

        Assert.Equal(3, Looping());
    }

    [Fact]
    public void Sounds_given_after_the_player_was_made_loop_too()
    {
        var late = new SceneObject("Late").AddComponent(new LoopingSoundPlayback { shouldAutostart = false });
        // The clips arrive after the component was added, so Play has to work from the list as it
        // is when called.
        late.sounds = [new AudioClip("stream", 20f)];

        late.Play();

        Assert.Equal(1, Looping());
    }

    [Fact]
    public void After_a_focus_loss_the_loops_stay_silent_until_the_player_is_stopped_and_started_again()
    {
        _looper.Play();
        _host.Focus(false);
        Assert.Equal(0, Looping());

        _host.Focus(true);
        _host.Step();
        Assert.Equal(0, Looping());
        // Play has no effect on a player that was not stopped after the focus loss; Stop must come
        // first, as the lines below show.
        _looper.Play();
        Assert.Equal(0, Looping());

        _looper.Stop();
        _looper.Play();
        Assert.Equal(3, Looping());
    }

    [Fact]
    public void Stopping_leaves_alone_the_sounds_the_pool_gave_its_old_channels()
    {
        _looper.Play();
        _host.Focus(false);
        var bell = new AudioClip("bell", 5f);
        // One bell per channel fills the pool, including the channels the player held before the
        // focus loss. Stop must not silence them through its old references.
        for (var i = 0; i < SoundFxManager.NUMBER_OF_CHANNELS; i++)
        {
            _sounds.Play(bell);
        }

        _looper.Stop();

        Assert.Equal(SoundFxManager.NUMBER_OF_CHANNELS, _sounds.audioSources.Count(c => c.audioSource!.Clip == bell && c.audioSource.IsPlaying));
    }

    [Fact]
    public void The_slider_sets_every_held_loop_at_once()
    {
        _looper.Play();

        _looper.OnSoundVolumeChanged(40f);

        Assert.All(_looper.audioSources, c => Assert.Equal(0.4f, c!.audioSource!.Volume, 4));
    }

    [Fact]
    public void Random_sounds_keep_coming_until_stopped()
    {
        var chime = new AudioClip("chime", 0.5f);
        var random = new SceneObject("Chimes").AddComponent(new RandomDelaySoundPlayback { sounds = [chime], minDelayInSeconds = 2f, maxDelayInSeconds = 3f });
        random.ReStart();
        // The shortest delay is 2 s, so nothing may sound at 1.5 s.
        _host.RunFor(1.5f);
        Assert.False(_sounds.IsPlaying(chime));

        _host.WaitUntil("a chime", () => _sounds.IsPlaying(chime), 300);
        _host.WaitUntil("the chime ends", () => !_sounds.IsPlaying(chime), 300);
        // Hearing a second chime after a silence proves that a new delay is started after each
        // sound, not just once.
        _host.WaitUntil("another chime", () => _sounds.IsPlaying(chime), 300);
        random.Stop();
        // Four seconds outlast the longest delay of 3 s plus the 0.5 s chime, so a sound still
        // scheduled after Stop would have come and gone; the check catches one that is sounding at
        // the end.
        _host.RunFor(4f);

        Assert.False(_sounds.IsPlaying(chime));
    }

    [Theory]
    [InlineData(200, 0, 201)]
    [InlineData(10, 100, 11)]
    public void The_note_grid_has_a_row_more_than_its_length_and_no_busy_row_means_silence(int length, int tempoBusy, int rows)
    {
        var grid = new SceneObject("Notes").AddComponent(new PentatonicMusicController
        {
            tunes = [.. Enumerable.Range(1, 5).Select(i => new AudioClip("tune" + i, 1f))],
            mLength = length,
        });
        grid.initialize();
        grid.setBuzyFactor(100, tempoBusy);
        grid.generateMusic();

        Assert.Equal(rows, grid.mArrayOfNotes.Count);
        Assert.All(grid.mArrayOfNotes, row => Assert.Equal(5, row.Count));
        // A busy factor of 0 leaves each of the 201 rows empty. With 100 for both factors, length
        // 10 gives 11 rows of 5 notes and a sum of 55, so every cell is filled.
        Assert.Equal(tempoBusy == 0 ? 0 : rows * 5, grid.mArrayOfNotes.Sum(row => row.Sum()));
    }

    [Theory]
    [InlineData("K", 8)]
    [InlineData("A", -4)]
    [InlineData("A S L", 10)]
    public void A_key_plays_its_note_and_of_keys_pressed_together_the_last_of_the_scale_counts(string keys, int semitones)
    {
        var player = new SceneObject("Keyboard");
        player.AddComponent<AudioSource>().Clip = new AudioClip("note", 1f);
        player.AddComponent<PentatonicMusic>();
        _host.Step();

        // All keys are fed before the one Step, so the component sees them as pressed in the same
        // frame.
        foreach (var key in keys.Split(' '))
        {
            _host.Engine.Input.FeedKeyDown(Enum.Parse<KeyCode>(key));
        }
        _host.Step();

        var voice = player.GetComponent<AudioSource>()!;
        Assert.True(voice.IsPlaying);
        // One semitone multiplies the pitch by the twelfth root of 2: 8 semitones give about
        // 1.587, and -4 give about 0.794.
        Assert.Equal(MathF.Pow(2f, semitones / 12f), voice.Pitch, 4);
    }
}
