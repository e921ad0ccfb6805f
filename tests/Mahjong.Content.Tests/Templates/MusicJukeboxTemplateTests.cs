/*
 * Runs the jukebox through the full game content on a headless engine. The constructor registers
 * the content and selects level 42, so a test has a board to load. Both tests wait until the board
 * is built, show its options board and press a button there to reach the jukebox. From then on
 * they check the sound managers and the stored settings, not just what is visible.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Templates;

/// <summary>The board's jukebox, opened from its options board and worked by keys.</summary>
public sealed class MusicJukeboxTemplateTests : IDisposable
{
    private readonly HeadlessHost _host;

    public MusicJukeboxTemplateTests()
    {
        _host = new HeadlessHost();
        var settings = GameContent.Register(_host.Engine);
        // Asserted here so that a level that can't be selected stops the test at once, not later
        // as a board that is not ready.
        Assert.True(GameContent.SelectLevel(settings, 42));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_move_over_the_tracks_and_the_switches_and_back_closes_it_with_the_options_board()
    {
        _host.LoadScene(GameScene.Name);
        _host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        board.ShowOptionsBoard();
        _host.Step();
        Press("AudioOptionsButton");
        var jukebox = SceneObject.FindObjectOfType<MusicJukebox>(includeInactive: true)!;
        // Being visible is not enough: the position must also have risen above -1 before keys are
        // sent.
        _host.WaitUntil("the jukebox shown", () => jukebox.IsVisible() && jukebox.Transform.Position.Y > -1f);
        // Taken before any key, so the later check that this was not "music1" proves the keys
        // changed the track.
        var before = MusicManager.mInstance!.GetPlayingAudioClip()?.Name;

        // The first key shows the focus on the playing track; the rest move it to the first track and press it.
        foreach (var key in (KeyCode[])[KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Return])
        {
            Key(key);
        }

        Assert.NotEqual("music1", before);
        Assert.Equal("music1", MusicManager.mInstance.GetPlayingAudioClip()?.Name);
        // The default of 0 differs from the expected 1, so a choice that was not stored fails
        // here.
        Assert.Equal(1, LevelManager.GetInt(MusicJukebox.MusicKeyFor(GameScene.Name), 0));

        Key(KeyCode.Escape);
        _host.Step(30);
        Assert.False(jukebox.IsVisible());
        Assert.False(board.optionsDialogController!.IsVisible());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_board_runs_its_background_sounds_as_stored_and_the_jukebox_switches_them(int stored)
    {
        LevelManager.SetInt(SaveManager.KEY_BACKGROUND_SOUNDS, stored);
        _host.LoadScene(GameScene.Name);
        _host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());
        Assert.Equal(stored == 1, AmbiencePlays());
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        board.ShowOptionsBoard();
        _host.Step();
        Press("AudioOptionsButton");
        _host.Step(30);

        Press("BackgroundSoundsToggle");
        _host.Step();
        // With 1 stored, the first press must give silence and a stored 0; with 0 stored, it must
        // give playing sound and a stored 1. The second press brings both back.
        Assert.Equal((stored == 0, 1 - stored), (AmbiencePlays(), LevelManager.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1)));
        Press("BackgroundSoundsToggle");
        _host.Step();

        Assert.Equal((stored == 1, stored), (AmbiencePlays(), LevelManager.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1)));
    }

    /// <summary>
    /// The pattern fails on null, so having no source for the clip counts as not playing.
    /// </summary>
    private static bool AmbiencePlays() =>
        SoundFxManager.mInstance!.GetAudioSourcePlaying(Resources.Load<AudioClip>("Audio/ambienceLoop")) is { audioSource.IsPlaying: true };

    /// <summary>
    /// The key is held for one frame and released before the next key, so a repeated key would
    /// count as a new press.
    /// </summary>
    private void Key(KeyCode key)
    {
        _host.Engine.Input.FeedKeyDown(key);
        _host.Step();
        _host.Engine.Input.FeedKeyUp(key);
        _host.Step(2);
    }

    /// <summary>
    /// Invokes the click handler directly, with no pointer input. Single throws if no button, or
    /// more than one, has the name.
    /// </summary>
    private static void Press(string name) =>
        SceneObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name).OnClick.Invoke();
}
