/*
 * Checks which music track a board plays and when it stops. The draw of a track index is called
 * alone, many times with a seeded random source or once with a counting stub. Whole boards are
 * also built through BoardFixture to see which clip reaches the AudioSource beside the
 * MusicManager. The previous index passes from board to board through LevelManager, so a test must
 * store it before the board is stepped to playable.
 */
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class BoardMusicTests
{
    // Five tracks: three for every level, the fourth from level 200, the fifth from level 700.
    [Theory]
    [InlineData(1, 0, "0")]
    [InlineData(1, 3, "0")]
    [InlineData(150, 0, "1 2")]
    [InlineData(150, 1, "0 2")]
    [InlineData(450, 3, "0 1 2")]
    [InlineData(450, 0, "1 2 3")]
    [InlineData(800, 2, "0 1 3 4")]
    [InlineData(800, 4, "0 1 2 3")]
    public void The_track_reaches_by_level_and_never_repeats_the_previous_one(int level, int previous, string reached)
    {
        // The fixed seed repeats the same draws on each run, and 400 of them over at most four
        // reachable tracks leave practically no chance of missing one.
        var random = new Random(7);
        var seen = new SortedSet<int>();
        for (var board = 0; board < 400; board++)
        {
            // At level 150 tracks 0 to 2 are open, so a previous 0 leaves 1 and 2. The level 1
            // rows expect track 0 alone, even when 0 was the previous one.
            seen.Add(BoardScreenController.ChooseMusicIndex(5, level, previous, random.Next));
        }

        Assert.Equal(reached, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_short_list_draws_between_the_first_two(int clipCount)
    {
        var random = new Random(3);
        var seen = new SortedSet<int>();
        for (var board = 0; board < 100; board++)
        {
            // The previous index 5 equals neither 0 nor 1, so it rules out neither of them.
            seen.Add(BoardScreenController.ChooseMusicIndex(clipCount, 42, 5, random.Next));
        }

        Assert.Equal("0 1", string.Join(' ', seen));
    }

    [Fact]
    public void A_draw_that_always_repeats_gives_up_after_five_hundred_draws()
    {
        var draws = 0;
        // The stub returns the previous index each time, so the count shows where the redrawing
        // ends, and the repeated track is then accepted.
        var index = BoardScreenController.ChooseMusicIndex(5, 42, 1, (_, _) =>
        {
            draws++;
            return 1;
        });

        Assert.Equal((1, 500), (index, draws));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_board_plays_its_track_from_the_filled_list_and_keeps_its_index(bool musicOn)
    {
        // The board is left unfinished so that the stored index and the music switch are in place
        // before it picks its track.
        using var fixture = BoardFixture.Build(Layouts.Square, level: 450, untilDone: false);
        LevelManager.SetInt(BoardScreenController.PreviousMusicIndexKey, 2);
        MusicManager.mIsOn = musicOn;
        fixture.StepUntilPlayable();
        var board = fixture.Board;
        var music = MusicManager.GetInstance()!;

        Assert.Equal(["music1", "music2", "music3", "music4", "music5"], board.musicAudioClips.Select(c => c.Name));
        var index = LevelManager.GetInt(BoardScreenController.PreviousMusicIndexKey, 0);
        Assert.InRange(index, 0, 3);
        // Level 450 opens four tracks, hence 0 to 3. The stored 2 must be gone, which also shows
        // that the board wrote its own choice back.
        Assert.NotEqual(2, index);
        var voice = music.GetComponent<AudioSource>()!;
        Assert.Same(board.musicAudioClips[index], voice.Clip);
        // With the music off the clip is still assigned and set to loop; it just does not play.
        Assert.Equal(musicOn, voice.IsPlaying);
        Assert.True(voice.Loop);
    }

    [Fact]
    public void The_jukebox_opens_and_its_close_button_hides_it_with_the_options_board()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        var jukebox = SceneObject.FindObjectOfType<MusicJukebox>(includeInactive: true) ?? new SceneObject("MusicJukebox").AddComponent<MusicJukebox>();
        var close = new SceneObject("CloseMusicJukeboxButton");
        fixture.Host.Step();
        board.ShowOptionsBoard();

        board.ShowMusicJukebox();
        Assert.True(jukebox.IsVisible());
        // The button is a bare object, so its name alone tells the board what was pressed.
        board.HandleButtonClick(close);

        Assert.False(jukebox.IsVisible());
        Assert.False(board.optionsDialogController!.IsVisible());
    }

    // Each way off a won board leaves no track behind it; the next screen chooses its own.
    [Theory]
    [InlineData("NextBoardButton")]
    [InlineData("QuitButton")]
    [InlineData("LevelsButton")]
    public void Leaving_a_won_board_stops_the_music_and_drops_its_track(string buttonName)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var voice = MusicManager.GetInstance()!.GetComponent<AudioSource>()!;
        Assert.True(voice.IsPlaying);
        var dialog = fixture.Board.endLevelDialogController!;
        dialog.Show(true, false);
        dialog.ShowButtons();

        fixture.Board.HandleButtonClick(SceneObject.Find("Interface/EndLevelDialog/Frame/Buttons/" + buttonName)!);

        Assert.False(voice.IsPlaying);
        Assert.Null(voice.Clip);
    }
}
