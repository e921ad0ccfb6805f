/*
 * Tests playback timing and reporting of audio sources against a recorder that stands in as the
 * audio backend. The constructor attaches the recorder before creating the source, so the source's
 * events reach it from the start. Time moves by 0.1 s for each host step, which makes positions
 * and end frames exact enough to compare.
 */
using Mahjong.Engine.Audio;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly AudioRecorder _recorder = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        AudioSystem.For(_host.Engine).Backend = _recorder;
        _source = new SceneObject("voice").AddComponent<AudioSource>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_clip_plays_for_its_length_times_the_pitch_in_real_time_even_at_time_scale_zero()
    {
        // Pitch 2 doubles the speed, so this one-second clip lasts 0.5 s. Four frames bring its
        // position to 0.4 × 2 = 0.8; the fifth reaches the end, where it stops and the position
        // returns to 0.
        _source.Clip = new AudioClip("click", 1.0f);
        _source.Pitch = 2f;
        _host.Engine.Time.TimeScale = 0f;
        _source.Play();
        Assert.True(_source.IsPlaying);
        _host.Step(4);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.8f, _source.Time, 3);
        _host.Step(1);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        _source.Clip = new AudioClip("loop", 0.5f);
        _source.Loop = true;
        _source.Play();
        _host.Step(7);
        Assert.True(_source.IsPlaying);
        // Seven frames are 0.7 s; less one full pass of 0.5 s, that leaves 0.2.
        Assert.Equal(0.2f, _source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_it()
    {
        // 44100 samples in one channel at 44100 a second make a clip of one second.
        _source.Clip = AudioClip.Create("tone", new float[44100], 1, 44100);
        Assert.Equal(1f, _source.Clip.Length, 5);
        _source.Play();
        _host.Step(3);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        _host.Step(20);
        Assert.Equal(0.3f, _source.Time, 3);
        // Playback goes on from 0.3: six frames reach 0.9, still playing, and two more pass the
        // end. The 20 paused frames count for nothing.
        _source.UnPause();
        _host.Step(6);
        Assert.True(_source.IsPlaying);
        _host.Step(2);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void The_recorder_receives_every_change_with_the_source_settings()
    {
        var clip = new AudioClip("music", 10f, "audio/music1.ogg");
        _source.Clip = clip;
        _source.Volume = 0.4f;
        _source.Loop = true;
        _source.Play();
        _host.Step(2);
        _source.Pause();
        _source.UnPause();
        _source.Stop();
        // Stopping a source that is already stopped must add no event; the expected list holds a
        // single Stop.
        _source.Stop();
        AudioListener.Volume = 0.5f;

        var kinds = _recorder.Events.Select(e => e.Kind).ToArray();
        // Three properties are assigned before Play, but only two Changed events are expected. The
        // listener's volume reports its own kind, apart from the source's events.
        Assert.Equal(
            [AudioEventKind.Changed, AudioEventKind.Changed, AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.UnPause, AudioEventKind.Stop, AudioEventKind.ListenerVolume],
            kinds);
        var play = _recorder.OfKind(AudioEventKind.Play).Single();
        Assert.Same(clip, play.Clip);
        Assert.Equal(0.4f, play.Volume);
        Assert.True(play.Loop);
        Assert.Equal(_source.Id, play.SourceId);
        Assert.Equal(0.2f, _recorder.OfKind(AudioEventKind.Pause).Single().Time, 3);
        Assert.Equal(0.5f, _recorder.Events[^1].Volume);
    }

    [Fact]
    public void Sources_do_not_play_on_creation_unless_asked_and_stop_with_their_object()
    {
        var clip = new AudioClip("bg", 5f);
        var quiet = new SceneObject("quiet").AddComponent(new AudioSource { Clip = clip });
        var eager = new SceneObject("eager").AddComponent(new AudioSource { Clip = clip, PlayOnCreation = true });
        _host.Step();
        Assert.False(quiet.IsPlaying);
        Assert.True(eager.IsPlaying);
        // Deactivating the object stops its sound within the call, with no step in between.
        eager.SceneObject.SetActive(false);
        Assert.False(eager.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, _recorder.Events[^1].Kind);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_stay_within_zero_and_one(float given, float kept)
    {
        _source.Volume = given;
        Assert.Equal(kept, _source.Volume);
        AudioListener.Volume = given;
        // NaN is where the two differ: the source ends at 0 and the listener at 1. Other values
        // are clamped alike.
        Assert.Equal(float.IsNaN(given) ? 1f : kept, AudioListener.Volume);
    }
}
