/*
 * Works the options boards of the title, the level selection and the game board through a real
 * page, and checks each choice in the stored settings as well as on the screen. Each test starts
 * its own display, opens a page on it and alternates between input and waits on the engine's
 * state. Keyboard steps go through MoveAsync, which presses a key, waits for the expected focus
 * and then pauses, so the order of the names in these calls is the focus path of the boards. The
 * last test runs the game twice on one data folder to show that choices outlive a restart.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.TestSupport;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;
using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The options boards on the page: the board's worked by the keys alone, its volume, colour and tile-set choices kept
/// when the game is started again on the same data folder; the title's opening the consent dialog, the backup
/// screen and the jukebox.
/// </summary>
public sealed class OptionsBoardPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(OptionsBoardPageTests));

    [BrowserFact]
    public async Task The_titles_options_board_sets_a_volume_and_opens_the_jukebox_the_consent_dialog_and_the_backup_screen_by_keys()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The title board must have laid itself out for the page's size, or the click below could
        // aim at a place where the icon no longer is.
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720), 20);

        await ClickAsync(page, display, "OptionsIcon");
        await display.WaitUntilAsync(e => Title(e)!.optionsDialogController!.IsVisible());
        // The first key shows the focus, on the top slider; Right raises the music volume there.
        await MoveAsync(page, display, "ArrowDown", "SoundVolume");
        await MoveAsync(page, display, "ArrowDown", "MusicVolume");
        // The volume is a fraction in the manager and is counted here in whole percent, so that
        // the expected step can be worked out in tens.
        var music = await display.QueryAsync(e => (int)MathF.Round(MusicManager.GetInstance()!.globalVolume * 100f));
        await page.Keyboard.PressAsync("ArrowRight");
        // A start of 50 must store 0.6, and one of 95 stops at 1. The default of -1 can't equal
        // either, so the wait ends only on a stored value.
        await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_MUSIC_VOLUME, -1f) == Math.Min(100, music + 10) / 100f);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-options-{w}x{h}.png",
            (e, w, h) => Title(e)!.optionsDialogController!.lastScreenWidth == w && Title(e)!.optionsDialogController!.lastScreenHeight == h, frames: 40);

        // Music and sounds opens the jukebox in place of the board; back closes it to the title board.
        await MoveAsync(page, display, "ArrowDown", "AutoAlternateTileSetToggle");
        await MoveAsync(page, display, "ArrowDown", "AudioOptionsButton");
        await page.Keyboard.PressAsync("Enter");
        // Both conditions are needed: the jukebox has to replace the options board, not open over
        // it.
        await display.WaitUntilAsync(e => Title(e)!.musicJukeboxDialog!.isVisible && !Title(e)!.optionsDialogController!.IsVisible());
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-jukebox-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h, frames: 40);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Title(e)!.musicJukeboxDialog!.isVisible && Title(e)!.titleBoardController!.IsVisible());

        await ClickAsync(page, display, "OptionsIcon");
        // Opened by pointer, the board shows no focus yet. That matters for the next key, which
        // only reveals the focus and does not move it.
        await display.WaitUntilAsync(e => Title(e)!.optionsDialogController!.IsVisible() && Marked(e) == null);
        // Opened again, the focus shows where it was left.
        await MoveAsync(page, display, "ArrowDown", "AudioOptionsButton");
        await MoveAsync(page, display, "ArrowDown", "GDPRButton");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => GDPRDialogController.Instance is not null);
        // The consent dialog is taken down through its own static call and not by keys. The wait
        // after it keeps the next arrow from arriving while the dialog still exists.
        await display.QueryAsync(e =>
        {
            GDPRDialogController.StaticInitiateSelfDestruct();
            return true;
        });
        await display.WaitUntilAsync(e => GDPRDialogController.Instance is null);

        await MoveAsync(page, display, "ArrowDown", "BackupAndRestoreButton");
        await page.Keyboard.PressAsync("Enter");
        // The backup screen is a scene of its own, so the active scene's name tells that the
        // button worked.
        await display.WaitUntilAsync(e => e.Scenes.ActiveSceneName == SceneNames.Backup, 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_level_selections_options_board_switches_the_statistics_and_resets_the_progress_after_its_confirmation()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            // Wins are stored before the scene loads, so the grid is filled with a 2 for level 3
            // and the reset has something to clear.
            LevelManager.SetInt("level3wins", 2);
            engine.Scenes.LoadScene(LevelSelectScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => LevelSelectPageTests.Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 20);
        await LevelSelectPageTests.ClickWorldAsync(page, display, "Pack1");
        // The grid comes up only after a pack is picked, and the options board is opened from
        // there so that the emptied grid can be checked at the end.
        await display.WaitUntilAsync(e => LevelSelectPageTests.Grid(e) is { } g && g.SceneObject.ActiveInHierarchy);

        await LevelSelectPageTests.ClickWorldAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => LevelSelect(e).optionsDialogController!.IsVisible() && !LevelSelect(e).levelSelectBoard!.ActiveSelf);
        // The controller is kept for the conditions below, which also read it after the board has
        // closed.
        var options = await display.QueryAsync(e => LevelSelect(e).optionsDialogController!);
        // Over the level selection the board's own switches are gone and the statistics switch is there.
        Assert.Equal((false, false, true, true), await display.QueryAsync(e => (
            Shown(e, "RandomizeRestartToggle"), Shown(e, "ParticlesToggle"), Shown(e, "MoreStatToggleButton"), Shown(e, "AutoAlternateTileSetToggle"))));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/levels-options-{w}x{h}.png",
            (e, w, h) => options.lastScreenWidth == w && options.lastScreenHeight == h, frames: 40);

        await ClickAsync(page, display, "ResetGameButton");
        // The count of visible dialogs stands for the confirmation; Yes may be clicked only when
        // it is up, and the count has to fall back to 0 afterwards.
        await display.WaitUntilAsync(e => UIEvents.visibleDialogCount == 1);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/levels-reset-{w}x{h}.png",
            (e, w, h) => options.lastScreenWidth == w && options.lastScreenHeight == h, frames: 40);
        await ClickAsync(page, display, "YesButton");
        // The default of 0 lets a removed entry pass as well as one set to 0; either way the
        // earlier 2 is gone.
        await display.WaitUntilAsync(e => LevelManager.GetInt("level3wins", 0) == 0 && UIEvents.visibleDialogCount == 0);

        // After the reset, a tap on the statistics switch stores it, and the level board's own switch shows it when the board closes.
        await ClickAsync(page, display, "MoreStatToggleButton");
        await display.WaitUntilAsync(e => LevelManager.GetInt(SaveManager.KEY_MORE_STAT_ON, 0) == 1);

        await page.Keyboard.PressAsync("Escape");
        // Three things have to come together: the options board hidden, the level board back, and
        // its switch showing the value stored a moment ago. The description lists all of them with
        // the stored number, so a failed wait tells which is missing.
        await display.WaitUntilAsync(e => !options.IsVisible() && LevelSelect(e).levelSelectBoard!.ActiveSelf && LevelSelect(e).moreStatToggle!.isOn,
            describe: e => $"shown {options.IsVisible()} board {LevelSelect(e).levelSelectBoard!.ActiveSelf} on {LevelSelect(e).moreStatToggle!.isOn} stored {LevelManager.GetInt(SaveManager.KEY_MORE_STAT_ON, 0)}");
        // The grid shows the emptied progress, not the wins it was filled with.
        await display.WaitUntilAsync(e => e.FindComponents<MahjongLevelButton>().Single(b => b.SceneObject.ActiveInHierarchy && b.Name == "3").numberOfWinsTextMesh!.Text != "2");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static DynamicLevelSelectScreenController LevelSelect(EngineRuntime engine) => engine.FindComponents<DynamicLevelSelectScreenController>().Single();

    /// <summary>
    /// Looks at the whole hierarchy: an object that is missing, switched off or under a hidden
    /// parent counts as not shown.
    /// </summary>
    private static bool Shown(EngineRuntime engine, string name) =>
        engine.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);

    [BrowserFact]
    public async Task The_boards_options_board_and_its_colours_panel_are_worked_by_the_keys_alone()
    {
        Directory.CreateDirectory(Shots);
        await using var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layout));
        var (display, page) = board;

        // The board's focus shows first; back opens the options board with its focus on the way back to the board.
        await page.Keyboard.PressAsync("ArrowRight");
        // The first arrow has to bring up the tile marker before Escape is pressed, so that the
        // options board is opened from the keys and starts with a focus.
        await display.WaitUntilAsync(e => e.FindComponents<BoardKeyFocus>().Single().tileMarker!.Enabled);
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible() && Marked(e) == "CloseOptionsDialogButton");
        // Seven steps up from the close button to the top slider. The backgrounds button is not
        // among them, because it lies to the side of the tile-set button and is reached by Right
        // further down.
        foreach (var next in (string[])["AudioOptionsButton", "SaturationButton", "SwapTileSetButton", "AutoAlternateTileSetToggle", "RandomizeRestartToggle", "MusicVolume", "SoundVolume"])
        {
            await MoveAsync(page, display, "ArrowUp", next);
        }

        // Left and Right step a focused slider, and the screen stores the volume as it goes.
        var volume = await display.QueryAsync(e => (int)(SoundFxManager.GetInstance()!.globalVolume * 100f));
        foreach (var step in (int[])[1, 2])
        {
            await page.Keyboard.PressAsync("ArrowLeft");
            var lowered = Math.Max(0, volume - (10 * step)) / 100f;
            // The stored value and the one in use by the sound manager are both compared, so a
            // change that reaches only one of them keeps the wait going.
            await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f) == lowered && SoundFxManager.GetInstance()!.globalVolume == lowered,
                describe: e => $"stored {LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f)}, from {volume}");
            // With no key given, this only confirms that Left kept the focus on the slider, and
            // puts the pause between two presses of the same arrow.
            await MoveAsync(page, display, "", "SoundVolume");
        }
        Assert.Equal("SoundVolume", await display.QueryAsync(Marked));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/board-options-{w}x{h}.png", frames: 40);

        // Return flips a focused switch, which stores its choice.
        await MoveAsync(page, display, "ArrowDown", "MusicVolume");
        await MoveAsync(page, display, "ArrowDown", "RandomizeRestartToggle");
        await page.Keyboard.PressAsync("Enter");
        // The default is 1, so a missing entry can't pass for the switched-off state; the live
        // setting has to follow too.
        await display.WaitUntilAsync(e => LevelManager.GetInt(SaveManager.KEY_RANDOMIZE_ON_RESTART, 1) == 0 && !CurrentGameSettings.randomizeOnRestart);

        // The colours panel opens on its first slider, over the board undimmed.
        await MoveAsync(page, display, "ArrowDown", "AutoAlternateTileSetToggle");
        await MoveAsync(page, display, "ArrowDown", "SwapTileSetButton");
        // Right crosses to the neighbouring button, and Down from there leads to the colours
        // button, so both directions of the layout are covered on the way.
        await MoveAsync(page, display, "ArrowRight", "BackgroundsButton");
        await MoveAsync(page, display, "ArrowDown", "SaturationButton");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true } && Marked(e) == "Saturation");
        await page.Keyboard.PressAsync("ArrowRight");
        // The saturation is stored in the slider's own units, 60 and not 0.6, unlike the volumes.
        await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_SATURATION, -1f) == 60f);
        foreach (var next in (string[])["StoneSaturation", "BgrSaturation", "ParticlesToggle"])
        {
            await MoveAsync(page, display, "ArrowDown", next);
        }
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => LevelManager.GetInt(SaveManager.KEY_PARTICLES_IS_ON, 1) == 0);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/board-colours-{w}x{h}.png", frames: 40);

        // Back closes the panel and leaves the board's focus on the button that opened it; back again closes the board.
        await page.Keyboard.PressAsync("Escape");
        // The panel closes alone and the options board stays, so the second Escape below has
        // something left to close.
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveSelf: false } && Marked(e) == "SaturationButton");
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible());
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_volume_a_colour_and_a_tile_set_chosen_by_pointer_are_kept_when_the_game_is_started_again()
    {
        // A fresh name for each run keeps the stored choices of another run, or of one going on at
        // the same time, out of this test.
        var folder = Path.Combine(Path.GetTempPath(), "mahjong-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first block because the values read from the first game are
            // compared in the second, after the first display has been disposed.
            int volume;
            int saturation;
            await using (var board = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layout), dataFolder: folder))
            {
                var (display, page) = board;
                await ClickAsync(page, display, "OptionsButton");
                await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
                // A click a fifth of the way along the slider lands near 0.2, not exactly on it.
                // The wait therefore accepts a band, and the value really stored is read back for
                // the comparison after the restart.
                await ClickAlongAsync(page, display, "SoundVolume", 0.2f);
                await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f) is > 0.15f and < 0.25f);
                // Rounded and not cut off, so that a fraction lying a hair under a whole percent
                // does not lose one.
                volume = await display.QueryAsync(e => (int)MathF.Round(LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f) * 100f));

                await ClickAsync(page, display, "SaturationButton");
                await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });
                await ClickAlongAsync(page, display, "Saturation", 0.8f);
                await display.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_SATURATION, -1f) is > 75f and < 85f);
                saturation = await display.QueryAsync(e => (int)LevelManager.GetFloat(SaveManager.KEY_SATURATION, -1f));
                await ClickAsync(page, display, "CloseSaturationPanelButton");

                // The set stays when it no longer changes with the board.
                await ClickAsync(page, display, "AutoAlternateTileSetToggle");
                // The default of 0 means that only a stored 1 ends the wait. The restart check
                // relies on this entry, since otherwise the set may change with the board.
                await display.WaitUntilAsync(e => LevelManager.GetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0) == 1);
                await ClickAsync(page, display, "SwapTileSetButton");
                // A marked button shows that the panel is open and has taken up the current set;
                // the choice is clicked only after that.
                await display.WaitUntilAsync(e => e.FindComponents<TileSetButton>().Any(b => b.SceneObject.ActiveInHierarchy && b.selectedStateLayer is { ActiveSelf: true }));
                // The panel's grid places its choices in the frame's layout phase, and the panel slides in.
                await display.WaitUntilAsync(ChoicesAtRest<TileSetButton>);
                await ClickAsync(page, display, "TileSetButton3");
                // Choosing a set also closes the options board, so both are awaited before the
                // game is stopped.
                await display.WaitUntilAsync(e => Board(e)!.tileSpritesSet!.SceneObject.Name.EndsWith('3') && !Board(e)!.optionsDialogController!.IsVisible(),
                    describe: e => $"set {Board(e)!.tileSpritesSet!.SceneObject.Name}, options shown {Board(e)!.optionsDialogController!.IsVisible()}");
                // The first game is stopped before the second opens the same folder, so that the
                // two never work on its data together.
                await display.App.StopAsync();
            }

            await using (var again = await BoardPage.OpenAsync(fixture, engine => LoadBoard(engine, 5, Layout), dataFolder: folder))
            {
                var (display, page) = again;
                // The board is loaded with the same arguments as before, so the chosen set can
                // only come from the data folder or by chance from the usual pick.
                Assert.EndsWith("3", await display.QueryAsync(e => Board(e)!.tileSpritesSet!.SceneObject.Name));
                // Compared to three decimals, as the value has been through whole percent and
                // back.
                Assert.Equal(volume / 100f, await display.QueryAsync(e => SoundFxManager.GetInstance()!.globalVolume), 3);
                await ClickAsync(page, display, "OptionsButton");
                await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
                // The slider counts from 0 to 100 where the store holds a fraction, so 0.2 has to
                // show as 20.
                Assert.Equal(volume, await display.QueryAsync(e => (int)MathF.Round(Board(e)!.optionsDialogController!.soundVolumeSlider!.value)));
                await ClickAsync(page, display, "SaturationButton");
                await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true });
                Assert.Equal(saturation, await display.QueryAsync(e => (int)Board(e)!.optionsDialogController!.saturationSlider!.value));
                // The same value is read a second time from the slider component found by its
                // name, so the controller's field and the slider on the screen have to agree.
                Assert.Equal(saturation, await display.QueryAsync(e => (int)e.FindComponents<Slider>().Single(s => s.SceneObject.Name == "Saturation").Value));
            }
        }
        finally
        {
            // Runs when a check fails too, and only after both displays have been disposed,
            // because their blocks lie inside the try.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Shared by the keyboard test and by both runs of the restart test, so that the second run
    /// plays on the very board of the first.
    /// </summary>
    private static readonly string Layout = Layouts.Xml(4, 2, Layouts.Rows("1010", "0000"));

    // One key (none: only the wait), then the focus where it should be: a second arrow within the navigator's repeat time would count as held.
    private static async Task MoveAsync(IPage page, TestDisplay display, string key, string marked)
    {
        if (key != "")
        {
            await page.Keyboard.PressAsync(key);
        }
        await display.WaitUntilAsync(e => Marked(e) == marked, describe: e => $"marked {Marked(e)}");
        var frame = await display.QueryAsync(e => e.Time.TimeSinceSceneLoad);
        // The pause is measured on the engine's scene clock and not in real time: a focus seen at
        // 12 seconds lets the next key through after 12.25, however slowly the frames come.
        await display.WaitUntilAsync(e => e.Time.TimeSinceSceneLoad > frame + 0.25f);
    }

    /// <summary>
    /// The title scene with the game's usual set-up. The engine is made current for the load, and
    /// the scope ends with the callback.
    /// </summary>
    private static Task<TestDisplay> StartAsync() => TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
    {
        Program.SetUpScenes(engine, 1);
        using var scope = engine.MakeCurrent();
        engine.Scenes.LoadScene(TitleScene.Name);
    });

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>
    /// False as long as there is no title controller, so it can be waited on from the first frame.
    /// </summary>
    private static bool LaidOut(EngineRuntime engine, int width, int height) =>
        Title(engine) is { } t && t.titleBoardController!.lastScreenWidth == width && t.titleBoardController.lastScreenHeight == height;

    private static bool LaidOut(EngineRuntime engine, int width, int height, int _) => LaidOut(engine, width, height);

    /// <summary>
    /// Gives the name of the first active button whose highlighter is visible, or null when no
    /// focus shows, which the tests use to tell a board opened by pointer from one opened by keys.
    /// </summary>
    private static string? Marked(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.highlighter is { ActiveInHierarchy: true })?.Name;
}
