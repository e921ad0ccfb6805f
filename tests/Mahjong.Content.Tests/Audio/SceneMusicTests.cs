/*
 * Walks a headless game from scene to scene and reads the single music voice after each move to
 * see which track plays, whether it is playing and, in the first test, how loud. A test stores any
 * preference first, then calls Start, which registers the content with the host's engine, then
 * loads scenes and steps the host before it asserts. Start also fills the settings that
 * SelectLevel needs, and a level is selected before the game scene is loaded.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Tests.Audio;

/// <summary>The music each screen starts, at the stored volume, as the player goes from screen to screen.</summary>
public sealed class SceneMusicTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own host, which Dispose
    /// ends.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private CurrentGameSettings? _settings;

    // The stored choices are there before the game starts, as a returning player's are.
    private void Start() => _settings = GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each read through the manager's static instance, so it can be read only
    /// once Start has run.
    /// </summary>
    private static AudioSource Voice => MusicManager.mInstance!.GetComponent<AudioSource>()!;

    [Fact]
    public void The_title_plays_its_track_a_screen_without_one_keeps_it_and_the_board_swaps_to_its_own()
    {
        Preferences.SetFloat(MusicManager.KEY_MUSIC_VOLUME, 0.3f);
        Start();
        _host.LoadScene(TitleScene.Name);
        _host.Step(3);
        Assert.Equal(("music1", true, 0.3f), (Voice.Clip?.Name, Voice.IsPlaying, Voice.Volume));

        _host.LoadScene(TileSetCheckScene.Name);
        _host.Step(3);
        Assert.Equal(("music1", true), (Voice.Clip?.Name, Voice.IsPlaying));

        Assert.True(GameContent.SelectLevel(_settings!, 42));
        _host.LoadScene(GameScene.Name);
        _host.Step(3);
        // Either board track is accepted, so the test does not depend on which one is drawn.
        Assert.Contains(Voice.Clip?.Name, (string[])["music2", "music3"]);
        Assert.Equal((true, 0.3f), (Voice.IsPlaying, Voice.Volume));
    }

    [Fact]
    public void The_level_selection_keeps_the_titles_track_when_entered_from_the_title()
    {
        Start();
        // The title draws one of its two tracks; the level selection's own is the first.
        for (var visit = 0; visit < 40 && Voice.Clip?.Name != "music2"; visit++)
        {
            _host.LoadScene(TitleScene.Name);
            _host.Step(3);
        }
        // The visits repeat until the title has drawn music2, because music1 is also the level
        // selection's own track and could not show whether the title's track was kept.
        Assert.Equal("music2", Voice.Clip?.Name);
        Assert.Equal(SceneNames.Title, Mahjong.Game.Progress.LevelManager.previousSceneName);

        _host.LoadScene(LevelSelectScene.Name);
        _host.Step(3);

        Assert.Equal(("music2", true), (Voice.Clip?.Name, Voice.IsPlaying));
    }

    [Fact]
    public void The_level_selection_plays_its_own_track_when_a_board_left_for_it_stopped_the_boards()
    {
        Start();
        _host.LoadScene(TitleScene.Name);
        _host.Step(3);
        _host.LoadScene(LevelSelectScene.Name);
        _host.Step(3);
        Assert.True(GameContent.SelectLevel(_settings!, 42));
        _host.LoadScene(GameScene.Name);
        // The levels button is pressed only once the board has finished building.
        _host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard(), 2000);

        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        // The button is taken from the end-of-level dialog and handed straight to the click
        // handler, so the level need not be played to its end.
        board.HandleButtonClick(Mahjong.Game.Progress.Util.FindInChildren(board.endLevelDialogController!.SceneObject, "LevelsButton"));
        _host.WaitUntil("the level selection", () => _host.Engine.Scenes.ActiveSceneName == LevelSelectScene.Name, 400);
        _host.Step(3);

        Assert.Equal(("music1", true), (Voice.Clip?.Name, Voice.IsPlaying));
    }

    [Fact]
    public void With_music_switched_off_no_screen_starts_it()
    {
        Preferences.SetString(MusicManager.KEY_MUSIC_IS_ON, "false");
        Start();
        _host.LoadScene(TitleScene.Name);
        _host.Step(3);
        Assert.False(Voice.IsPlaying);

        Assert.True(GameContent.SelectLevel(_settings!, 42));
        _host.LoadScene(GameScene.Name);
        _host.Step(3);

        Assert.False(Voice.IsPlaying);
    }
}
