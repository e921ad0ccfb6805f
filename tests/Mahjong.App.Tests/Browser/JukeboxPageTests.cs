/*
 * Drives a running board through a browser page and checks its sounds and the jukebox dialog. The
 * test is one sequence: an input goes to the page, a wait on the engine's state shows that it
 * arrived, and only then does the next follow. Later steps rest on earlier ones, since the saved
 * track and the marked button carry over. The small helpers look the dialog, its key handling and
 * the playing clip up afresh on each call, so they can stand inside those waits and queries.
 */
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The board's music and sounds on the page, and the jukebox the options board opens.</summary>
public sealed class JukeboxPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(JukeboxPageTests));

    [BrowserFact]
    public async Task The_board_plays_its_music_and_the_jukebox_picks_tracks_by_pointer_and_by_keys()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        await display.WaitUntilAsync(e => MusicManager.mInstance!.GetPlayingAudioClip() is not null);
        // Read before the first press, because the wait after it looks for a rise over this count
        // and not for a fixed number.
        var started = await page.EvaluateAsync<int>("() => mahjongDisplay.stats.soundsStarted");

        // The first press: the music the page holds starts, and the press's own click with it.
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await page.WaitForFunctionAsync($"() => mahjongDisplay.stats.soundsStarted >= {started + 1}");
        await ClickAsync(page, display, "AudioOptionsButton");
        // Being visible is not enough: while the dialog or its choices still move, a click could
        // miss its button.
        await display.WaitUntilAsync(e => Jukebox(e).IsVisible() && !Tween.IsTweening(Jukebox(e).SceneObject) && ChoicesAtRest<MusicJukeboxButton>(e));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-jukebox-{w}x{h}.png");

        // A track no board of this level plays.
        await ClickAsync(page, display, "MusicJukeboxButton4");
        await display.WaitUntilAsync(e => Playing() == "music4", describe: _ => $"music4 playing, not {Playing()}");
        // The fallback is 1, so reading 4 proves that the choice was saved.
        Assert.Equal(4, await display.QueryAsync(_ => LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1)));
        Assert.True(await display.QueryAsync(e => Selected(e, 4) && !Selected(e, 1) && !Selected(e, 2) && !Selected(e, 3)));

        // By keys: the first shows the focus, on the track marked when the jukebox opened; the arrows move it to the
        // first track, and Enter plays it.
        foreach (var key in (string[])["ArrowDown", "ArrowUp", "ArrowLeft", "Enter"])
        {
            // Taken before the press, so that a larger keyFrame afterwards can only come from this
            // key.
            var taken = await display.QueryAsync(e => Keys(e).keyFrame);
            await page.Keyboard.PressAsync(key);
            await display.WaitUntilAsync(e => Keys(e).keyFrame > taken, what: "the jukebox to take " + key);
        }
        await display.WaitUntilAsync(e => Playing() == "music1", describe: e => $"music1 playing, not {Playing()}; focus on {Keys(e).activeButton?.Name}, shown {Keys(e).isFocusShown}");
        Assert.True(await display.QueryAsync(e => Selected(e, 1) && !Selected(e, 4)));
        // The 4 saved above is under the same key, so a 1 here means it was replaced.
        Assert.Equal(1, await display.QueryAsync(_ => LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1)));

        await ClickAsync(page, display, "BackgroundSoundsToggle");
        await display.WaitUntilAsync(_ => LevelManager.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1) == 0);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-jukebox-chosen-{w}x{h}.png");

        // One Escape closes both the jukebox and the options board beneath it.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Jukebox(e).IsVisible() && !Board(e)!.optionsDialogController!.IsVisible());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Inactive objects are included so that the closed jukebox is still found.
    /// </summary>
    private static MusicJukebox Jukebox(EngineRuntime engine) => engine.FindComponents<MusicJukebox>(includeInactive: true).Single();

    private static DialogKeys Keys(EngineRuntime engine) => Jukebox(engine).GetComponent<DialogKeys>()!;

    private static string? Playing() => MusicManager.mInstance!.GetPlayingAudioClip()?.Name;

    /// <summary>
    /// Throws unless exactly one button carries the number.
    /// </summary>
    private static bool Selected(EngineRuntime engine, int number) =>
        engine.FindComponents<MusicJukeboxButton>(includeInactive: true).Single(b => b.musicNumber == number).selectedStateLayer!.ActiveSelf;
}
