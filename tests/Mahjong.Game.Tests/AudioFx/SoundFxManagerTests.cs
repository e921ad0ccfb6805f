/*
 * Exercises the sound manager's pool of 32 channels: how channels are taken, cut off, released,
 * paused and faded, and how volume and on/off settings are stored. The constructor puts one
 * manager in a fresh headless host, and the tests share it through _sounds. Clips end and fades
 * advance as RunFor moves engine time, so a test that does not call it sees its channels still
 * taken.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Tests.Board;

public sealed class SoundFxManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundFxManager _sounds;

    public SoundFxManagerTests()
    {
        _sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Sounds_rotate_through_32_channels_and_a_33rd_cuts_off_the_oldest_one_shot()
    {
        var clip = new AudioClip("click", 2f);
        for (var i = 0; i < 32; i++)
        {
            _sounds.Play(clip);
        }
        Assert.All(_sounds.audioSources, c => Assert.False(c.isAvailable));

        var looped = new AudioClip("rain", 1f);
        // Thirty-one loops displace thirty-one of the clicks, and the distinct count proves that
        // no loop took another loop's channel. One click is left, so the bell has a single
        // one-shot to cut off.
        var loops = Enumerable.Range(0, 31).Select(_ => _sounds.Loop(looped)).ToList();
        Assert.Equal(31, loops.Distinct().Count());
        var oneShot = Assert.Single(_sounds.audioSources, c => !c.IsLooping());

        _sounds.Play(new AudioClip("bell", 1f));
        Assert.Equal("bell", oneShot.audioSource!.Clip!.Name);
    }

    [Fact]
    public void A_released_channel_reused_before_its_old_timer_keeps_its_new_sound()
    {
        _sounds.audioSources[0].Play(new AudioClip("long", 1f));
        _host.RunFor(1f);
        // The second clip runs from 1 s to 4 s. The check at 2 s would catch a release left over
        // from the first clip, and the one at 5 s shows that the channel is still freed in the
        // end.
        _sounds.audioSources[0].Play(new AudioClip("later", 3f));

        _host.RunFor(1f);

        Assert.False(_sounds.audioSources[0].isAvailable);
        Assert.Equal("later", _sounds.audioSources[0].audioSource!.Clip!.Name);
        _host.RunFor(3f);
        Assert.True(_sounds.audioSources[0].isAvailable);
    }

    [Fact]
    public void Random_pitch_lies_between_0_9_and_1_65_and_volume_minus_one_is_the_global_volume()
    {
        _sounds.SetGlobalVolume(0.4f);
        for (var i = 0; i < 50; i++)
        {
            _sounds.PlayRandomPitch(new AudioClip("match", 0.1f), true, -1f);
        }
        // Fifty plays with no time passing go round the 32 channels more than once. Sources
        // without a clip are left out, as these plays did not set their pitch or volume.
        var voices = _sounds.audioSources.Select(c => c.audioSource!).Where(v => v.Clip is not null).ToList();
        Assert.All(voices, v => Assert.InRange(v.Pitch, 0.9f, 1.65f));
        Assert.All(voices, v => Assert.Equal(0.4f, v.Volume));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void The_volume_is_clamped_and_stored(float volume, float stored)
    {
        _sounds.SetGlobalVolume(volume);

        Assert.Equal(stored, Preferences.GetFloat(SoundFxManager.KEY_SOUND_VOLUME));
    }

    [Fact]
    public void Switched_off_one_shots_play_nothing_and_loops_wait_paused()
    {
        _sounds.TurnOn(false);
        _sounds.Play(new AudioClip("click", 1f));
        var loop = _sounds.Loop(new AudioClip("rain", 1f))!;

        // The one-shot took no channel while sound was off, but the loop did, which leaves 31 of
        // 32 free.
        Assert.Equal(31, _sounds.audioSources.Count(c => c.isAvailable));
        Assert.True(loop.audioSource!.IsPaused);
        _sounds.TurnOn(true);
        Assert.False(loop.audioSource.IsPaused);
        Assert.Equal("true", Preferences.GetString(SoundFxManager.KEY_SOUND_IS_ON));
    }

    [Theory]
    [InlineData(40f, 0.4f)]
    [InlineData(40.5f, 0.405f)]
    [InlineData(100f, 1f)]
    public void The_slider_percent_divides_as_a_fraction(float percent, float volume)
    {
        // Whole-number division would turn 40 into 0, and rounding the percent first would lose
        // the half in 40.5.
        _sounds.OnSoundVolumeChanged(percent);

        Assert.Equal(volume, _sounds.globalVolume, 4);
    }

    [Fact]
    public void Switched_back_on_a_loop_resumes_where_it_was_paused()
    {
        var loop = _sounds.Loop(new AudioClip("rain", 10f))!;
        _host.RunFor(2f);
        _sounds.TurnOn(false);
        _host.RunFor(3f);

        _sounds.TurnOn(true);

        Assert.True(loop.audioSource!.IsPlaying);
        // The loop played for 2 s and was paused for 3 s: a time near 0 would mean a restart, and
        // one near 5 that it ran on while switched off.
        Assert.InRange(loop.audioSource.Time, 1.9f, 2.1f);
    }

    [Fact]
    public void A_fade_lowers_only_that_clip_and_frees_its_channel()
    {
        var rain = new AudioClip("rain", 30f);
        var loop = _sounds.Loop(rain, 0.5f)!;
        var other = _sounds.Loop(new AudioClip("wind", 30f), 0.5f)!;

        _sounds.FadeOut(rain);
        // From 0.5 the volume should be near 0.25 after 2 s; at 4.5 s the fade is over and the
        // channel is free. The wind loop, started at the same volume, is the control.
        _host.RunFor(2f);
        Assert.InRange(loop.audioSource!.Volume, 0.2f, 0.3f);
        _host.RunFor(2.5f);

        Assert.True(loop.isAvailable);
        Assert.Equal((0.5f, true), (other.audioSource!.Volume, other.IsLooping()));
    }
}
