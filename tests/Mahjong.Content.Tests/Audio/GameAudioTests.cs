/*
 * Follows sounds from the slot names that game objects carry to the clips placed in their fields.
 * GameAudio.Register makes the clips known to an engine, Slots maps each slot to clip names, and
 * Fill puts the loaded clips into a component. The tests check each step separately, then a whole
 * board built by BoardFixture, and finally slots prepared on another thread. An empty log is part
 * of the result, since a problem may be logged instead of thrown.
 */
using Mahjong.Content.Audio;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Audio;

/// <summary>The shipped sounds found by the names the game's objects carry, and put into those objects.</summary>
public sealed class GameAudioTests
{
    [Theory]
    [InlineData("buttonClickSound", 1)]
    [InlineData("popupOpenSound", 1)]
    [InlineData("joystickNavSound", 1)]
    [InlineData("menuSlidingSound", 1)]
    [InlineData("scoreSound", 1)]
    [InlineData("click1aSound", 1)]
    [InlineData("click1bSound", 1)]
    [InlineData("badClickSound", 1)]
    [InlineData("lastTilesSound", 1)]
    [InlineData("matchSounds", 4)]
    [InlineData("altMatchSounds", 4)]
    [InlineData("noMoreMovesSound", 1)]
    [InlineData("noMoreMovesSound2", 1)]
    [InlineData("undoSound", 1)]
    [InlineData("noMoreHintSound", 1)]
    [InlineData("startGameSound", 1)]
    [InlineData("startGameSound2", 1)]
    [InlineData("tileFinishedMovingSound", 1)]
    [InlineData("winJingle", 1)]
    [InlineData("winCheerSound", 1)]
    [InlineData("winCheerSantaSound", 1)]
    [InlineData("winGameSound", 1)]
    [InlineData("winGameSound2", 1)]
    [InlineData("starSounds", 3)]
    [InlineData("newHighScoreSound", 1)]
    [InlineData("startLevelSound", 1)]
    [InlineData("levelClearSound", 1)]
    [InlineData("levelFailSound", 1)]
    [InlineData("wallCollisionSound", 1)]
    [InlineData("perfectScoreSound", 1)]
    [InlineData("perfectScoreSound2", 1)]
    [InlineData("perfectScoreSound3", 1)]
    [InlineData("endDingAudioClip", 1)]
    [InlineData("countingAudioClip", 1)]
    [InlineData("endCountingAudioClip", 1)]
    [InlineData("unlockSound", 1)]
    [InlineData("afterBonusVideoSound", 1)]
    [InlineData("tunes", 5)]
    [InlineData("audioClipInstrument", 1)]
    [InlineData("musicAudioClips", 5)]
    [InlineData("defaultMusicAudioClip", 3)]
    [InlineData("LoopingSoundPlayback.sounds", 1)]
    [InlineData("RandomDelaySoundPlayback.sounds", 3)]
    public void Every_sound_slot_of_the_game_resolves_to_distinct_clips_with_sound(string slot, int count)
    {
        using var host = new HeadlessHost();
        GameAudio.Register(host.Engine);
        var registry = ResourceRegistry.For(host.Engine);

        var names = GameAudio.Slots[slot];
        // Loads each name through the registry, as the game does, so a name without a clip shows
        // up as null in the check below.
        var clips = names.Select(n => registry.Load<AudioClip>(n)).ToArray();

        // Only distinct names count, so a name listed twice cannot make up the expected number.
        Assert.Equal(count, names.Distinct().Count());
        // The pattern also rejects null, which is why the next check can use the clip without
        // testing it again.
        Assert.All(clips, c => Assert.True(c is { SampleFrames: > 0, Channels: 1 }));
        Assert.All(clips, c => Assert.Contains(c!.Frequency, (int[])[22050, 44100]));
        Assert.Empty(host.Log.Warnings);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Every_shipped_clip_is_in_a_slot_or_is_the_tile_or_button_sound_a_scene_picks()
    {
        // Gathers the clip names used by all slots. Exactly two shipped clips may be left over, so
        // adding a clip without giving it a slot fails here.
        var slotted = GameAudio.Slots.Values.SelectMany(n => n).ToHashSet();
        var unslotted = GameAudio.Names.Where(n => !slotted.Contains(n));

        Assert.Equal(["clickSound", "pickupSound"], unslotted.Order(StringComparer.Ordinal));
        Assert.True(GameAudio.Names.Count >= 55);
    }

    [Fact]
    public void The_board_and_the_effects_manager_get_their_sounds_and_a_dealt_board_plays_without_a_logged_problem()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;

        Assert.Equal("click1aSound", board.click1aSound?.Name);
        Assert.Equal("badClickSound", board.badClickSound?.Name);
        Assert.Equal("tileFinishedMovingSound", board.tileFinishedMovingSound?.Name);
        Assert.Equal(["matchSound1", "matchSound2", "matchSound3", "matchSound4"], board.matchSounds.Select(c => c!.Name));
        Assert.Equal(4, board.altMatchSounds.Length);
        var sounds = SoundFxManager.mInstance;
        Assert.NotNull(sounds);
        Assert.Equal("buttonClickSound", sounds.buttonClickSound?.Name);
        Assert.Equal("menuSlidingSound", sounds.menuSlidingSound?.Name);
        // The manager belongs to the kept scene, not to the board's own scene.
        Assert.Equal(SceneDirector.KeptSceneName, sounds.SceneObject.Scene?.Name);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void Filling_keeps_the_clips_a_scene_set_and_gives_each_player_its_own_background_sounds()
    {
        using var host = new HeadlessHost();
        GameAudio.Register(host.Engine);
        var registry = ResourceRegistry.For(host.Engine);
        using var scope = host.Engine.MakeCurrent();
        // A clip made here and known to no slot, so finding it later proves that Fill left the
        // field alone.
        var own = AudioClip.Create("own", [0.1f, 0.2f], 1, 22050);
        var looping = new SceneObject("Loops").AddComponent<LoopingSoundPlayback>();
        var random = new SceneObject("Chimes").AddComponent<RandomDelaySoundPlayback>();
        var chosen = new SceneObject("Chosen").AddComponent<RandomDelaySoundPlayback>();
        // Set before Fill runs: an array that already has clips must survive, while the empty ones
        // of the other two players get filled.
        chosen.sounds = [own];
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        screen.winJingle = own;

        foreach (var component in (Component[])[looping, random, chosen, screen])
        {
            GameAudio.Fill(registry, component);
        }

        // Both players name their field "sounds", so the slot is looked up together with the class
        // name; the field name alone could not tell the loop from the chimes.
        Assert.Equal(["ambienceLoop"], looping.sounds.Select(c => c!.Name));
        Assert.Equal(["ambientChime1", "ambientChime2", "ambientChime3"], random.sounds.Select(c => c!.Name));
        Assert.Same(own, Assert.Single(chosen.sounds));
        Assert.Same(own, screen.winJingle);
        Assert.Equal("undoSound", screen.undoSound?.Name);
        Assert.Equal(["music1", "music2", "music3", "music4", "music5"], screen.musicAudioClips.Select(c => c!.Name));
        // This field stays null without a warning, although its name resembles the musicAudioClips
        // slot: names have to match exactly.
        Assert.Null(screen.musicAudioClip);
        // A clip called clickSound ships, but no slot uses it, so Fill leaves the field for the
        // scene to set.
        Assert.Null(screen.clickSound);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public async Task The_slots_worked_out_on_a_worker_without_an_engine_fill_as_those_of_the_first_fill()
    {
        using var host = new HeadlessHost();
        GameAudio.Register(host.Engine);
        var registry = ResourceRegistry.For(host.Engine);
        using var scope = host.Engine.MakeCurrent();
        Task warm;
        // Task.Run normally hands the caller's execution context, with its async-local values, to
        // the worker. Suppressing the flow keeps those values away from WarmUp. The block closes
        // before the await because the flow must be restored on the thread that suppressed it.
        using (ExecutionContext.SuppressFlow())
        {
            warm = Task.Run(GameAudio.WarmUp);
        }
        var looping = new SceneObject("Loops").AddComponent<LoopingSoundPlayback>();
        // This fill may overlap the warm-up, while the second one runs after it has finished; both
        // must give the same clips as without a warm-up.
        GameAudio.Fill(registry, looping);
        await warm;
        var random = new SceneObject("Chimes").AddComponent<RandomDelaySoundPlayback>();
        GameAudio.Fill(registry, random);

        Assert.Equal(["ambienceLoop"], looping.sounds.Select(c => c!.Name));
        Assert.Equal(["ambientChime1", "ambientChime2", "ambientChime3"], random.sounds.Select(c => c!.Name));
        Assert.Empty(host.Log.Warnings);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>A component with the sound slots of a screen: filled by their names, whatever class carries them.</summary>
    public sealed class Screen : Component
    {
        /// <summary>
        /// Starts as null, which Fill treats as not set; winJingle is given a clip beforehand to
        /// show the opposite case.
        /// </summary>
        public AudioClip? undoSound;
        public AudioClip? winJingle;
        public AudioClip? musicAudioClip;
        public AudioClip? clickSound;
        /// <summary>
        /// An empty array counts as not set, so Fill replaces it with the slot's five clips.
        /// </summary>
        public AudioClip?[] musicAudioClips = [];
    }
}
