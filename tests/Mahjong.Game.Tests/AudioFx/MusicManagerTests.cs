/*
 * Drives the music manager, the jukebox and the sound manager inside a headless engine and checks
 * volumes, fades, track choice and stored settings. A test builds its scene objects, calls a
 * public method, lets engine time pass with Step or RunFor where the effect needs it, and then
 * reads components, Preferences, LevelManager or MobileAds. xUnit creates a new instance for each
 * test case, so each case has its own host, which Dispose closes.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.AudioFx;

public sealed class MusicManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The AudioSource goes on first, so that it is already on the object when the MusicManager is
    /// added.
    /// </summary>
    private static MusicManager Music(bool withVoice)
    {
        var obj = new SceneObject("MusicManager");
        if (withVoice)
        {
            obj.AddComponent<AudioSource>();
        }
        return obj.AddComponent<MusicManager>();
    }

    [Fact]
    public void Without_a_voice_the_new_volume_is_stored()
    {
        var music = Music(withVoice: false);

        music.SetGlobalVolume(0.8f, true);

        Assert.Equal((0.8f, 0.8f), (music.globalVolume, Preferences.GetFloat(MusicManager.KEY_MUSIC_VOLUME)));
    }

    // Ads never sound louder than the quieter of the game's two volumes, whichever changed last.
    [Theory]
    [InlineData(0.8f, 0.3f, 1.0f, 0.8f)]
    [InlineData(0.8f, 0.3f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.9f, 0.1f, 0.1f)]
    [InlineData(0.6f, 1.0f, 1.0f, 0.6f)]
    public void The_ads_volume_is_the_lower_of_the_two_after_every_change(float sound, float music, float musicAgain, float ads)
    {
        MobileAds.Initialize(null);
        var sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        var player = Music(withVoice: true);

        sounds.SetGlobalVolume(sound);
        player.SetGlobalVolume(music, true);
        // The second music volume shows that a stale minimum is not kept: with sound 0.8 and music
        // 0.3 then 0.5, the ads must rise from 0.3 to 0.5.
        player.SetGlobalVolume(musicAgain, true);

        Assert.Equal(ads, MobileAds.Service.ApplicationVolume, 4);
    }

    [Fact]
    public void A_fade_lowers_the_music_to_silence_then_stops_it_and_drops_the_track()
    {
        var music = Music(withVoice: true);
        music.SetGlobalVolume(0.1f, false);
        music.SwapMusic(new AudioClip("track", 60f));
        var voice = music.GetComponent<AudioSource>()!;

        music.FadeOutMusic();
        // The fade starts at 0.1, so about 0.05 after 2 s is half way; the next 2.5 s bring the
        // total to 4.5 s, past its end.
        _host.RunFor(2f);
        Assert.InRange(voice.Volume, 0.045f, 0.055f);
        _host.RunFor(2.5f);

        Assert.Equal((false, null, false), (voice.IsPlaying, voice.Clip, music.IsPlaying()));
    }

    [Fact]
    public void A_jukebox_track_is_played_remembered_for_the_scene_and_marked()
    {
        var music = Music(withVoice: true);
        var jukebox = new SceneObject("MusicJukebox").AddComponent<MusicJukebox>();
        var tracks = Enumerable.Range(1, 3).Select(n =>
        {
            var obj = new SceneObject("Track" + n);
            // The test does not assign selectedStateLayer; the button has to find it through this
            // child, which is therefore attached before the button is added.
            new SceneObject("SelectedState").SetParent(obj, false);
            return obj.AddComponent(new MusicJukeboxButton { musicNumber = n, musicClip = new AudioClip("music" + n, 30f), mButtonHandler = jukebox });
        }).ToList();
        _host.Step();

        jukebox.PlayMusicNumber(3);
        Assert.Same(tracks[2].musicClip, music.GetPlayingAudioClip());
        Assert.Equal(3, LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1));
        Assert.Equal([false, false, true], tracks.Select(t => t.selectedStateLayer!.ActiveSelf));

        // No button carries number 7, so the track already playing must go on.
        jukebox.PlayMusicNumber(7);
        Assert.Same(tracks[2].musicClip, music.GetPlayingAudioClip());

        tracks[0].DoneZoomOut();
        Assert.Equal([true, false, false], tracks.Select(t => t.selectedStateLayer!.ActiveSelf));
        Assert.Equal(1, LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1));
    }

    [Theory]
    [InlineData("BackgroundSoundsToggle", SaveManager.KEY_BACKGROUND_SOUNDS, 1)]
    [InlineData("AltBreakingSoundToggle", SaveManager.KEY_ALT_BREAKING_SOUND, 0)]
    [InlineData("AltNoMoreMovesSoundToggle", SaveManager.KEY_ALT_NO_MORE_MOVES_POPUP_SOUND, 0)]
    public void Each_jukebox_switch_stores_its_choice_even_without_a_loop_to_switch(string name, string key, int stored)
    {
        var jukebox = new SceneObject("MusicJukebox").AddComponent<MusicJukebox>();
        var toggle = new SceneObject(name).AddComponent(new ToggleButton { mButtonHandler = jukebox, isOn = stored == 1 });
        _host.Step();

        // The value before the key press is also the default given to GetInt, so a choice that was
        // not stored reads back as the old value and fails: 1 must become 0, and 0 must become 1.
        toggle.HandleKeyDownFromNonTouch();

        Assert.Equal(1 - stored, LevelManager.GetInt(key, stored));
    }
}
