/*
 * Exercises the options board over a running game board, on the level select screen and with
 * neither present. A fixture supplying the host comes first, then the options board is built and
 * the host stepped, and only then do most tests change stored keys or settings, so that what they
 * read back comes from the action under test. Presses travel from a toggle or button to the
 * controller, whose effects are checked in the key store, the current game settings, the game
 * board and the visibility of scene objects. The store, the settings and the dialog count are
 * static, so tests set or clear the values they depend on.
 */
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Screens;

public sealed class OptionsBoardTests
{
    /// <summary>
    /// The names are the link between the parts: the tests look the toggles up by them, and the
    /// board tells its switches apart by them.
    /// </summary>
    private static readonly string[] Switches =
    [
        "BackgroundSoundsToggle", "RandomizeRestartToggle", "AutoAlternateTileSetToggle", "ParticlesToggle",
        "DynamicScalingToggle", "ShowNumOfRemainingTilesToggle", "AltBreakingSoundToggle",
    ];

    /// <summary>
    /// Plain scene objects without a button component, since the tests only look at whether they
    /// are shown or hidden.
    /// </summary>
    private static readonly string[] Buttons = ["RestartButton", "QuitButton", "ResetGame", "GDPRButton", "SwapTileSet", "PleaseWaitDialog"];

    // An options board with every switch and a saturation panel with its three sliders; the board is added last,
    // so that it finds its children when it is created.
    private static OptionsBoardController Build(Action<SceneObject>? before = null)
    {
        var root = new SceneObject("OptionsBoard");
        // Kept inactive while it is put together, so that the controller does not start up on a
        // half-built board. This is also why the lookups below have to include inactive objects.
        root.SetActive(false);
        foreach (var name in Buttons)
        {
            new SceneObject(name).SetParent(root, false);
        }
        var panel = new SceneObject("SaturationPanel");
        panel.SetParent(root, false);
        foreach (var name in Switches)
        {
            // The toggles are made without a handler because the controller does not exist yet; it
            // is assigned at the end. Three of them belong to the saturation panel and the others
            // to the root.
            UiFixture.Button<ToggleButton>(name, null).SceneObject.SetParent(name is "ParticlesToggle" or "DynamicScalingToggle" or "ShowNumOfRemainingTilesToggle" ? panel : root, false);
        }
        foreach (var name in (string[])["Saturation", "StoneSaturation", "BgrSaturation", "SoundVolume", "MusicVolume"])
        {
            var slider = new SceneObject(name);
            // Names containing "Saturation" go in the panel, which takes three of the five; the
            // two volume sliders go on the root.
            slider.SetParent(name.Contains("Saturation", StringComparison.Ordinal) ? panel : root, false);
            slider.AddComponent<SliderBar>();
        }
        // Last chance for a test to add children of its own before the controller is created.
        before?.Invoke(root);
        var options = root.AddComponent<OptionsBoardController>();
        options.stoneSaturationSlider = root.GetComponentsInChildren<SliderBar>(includeInactive: true).Single(s => s.Name == "StoneSaturation");
        options.bgrSaturationSlider = root.GetComponentsInChildren<SliderBar>(includeInactive: true).Single(s => s.Name == "BgrSaturation");
        options.autoAlternateTileSetToggle = Switch(options, "AutoAlternateTileSetToggle");
        // Activated only after the slider and toggle fields are filled in, so the controller's
        // start-up code can already use them.
        root.SetActive(true);
        foreach (var toggle in root.GetComponentsInChildren<ToggleButton>(includeInactive: true))
        {
            toggle.mButtonHandler = options;
        }
        return options;
    }

    /// <summary>
    /// Searches inactive objects too, because a switch may be hidden or sit in a closed panel.
    /// Single throws when the name is missing or occurs twice, so a mistyped name fails the test at
    /// once.
    /// </summary>
    private static ToggleButton Switch(OptionsBoardController options, string name) =>
        options.GetComponentsInChildren<ToggleButton>(includeInactive: true).Single(t => t.Name == name);

    /// <summary>
    /// Goes through the toggle's own input path, which flips it and notifies the options board
    /// through the handler set in Build.
    /// </summary>
    private static void Press(OptionsBoardController options, string name) => Switch(options, name).HandleKeyDownFromNonTouch();

    /// <summary>
    /// Falls back to the toggle search for a name that FindChild does not return, and throws if
    /// that finds nothing either.
    /// </summary>
    private static SceneObject Named(OptionsBoardController options, string name) =>
        options.SceneObject.FindChild(name) ?? Switch(options, name).SceneObject;

    /// <summary>
    /// The tile set switch is stored the other way round from the rest: its key says to use only
    /// the selected set, so turning alternation on stores 0.
    /// </summary>
    public static TheoryData<bool, string, string, int?> SwitchKeys => new()
    {
        // over a board, the switch pressed once (each starts off here), the key, its value after (null: not stored)
        { true, "BackgroundSoundsToggle", SaveManager.KEY_BACKGROUND_SOUNDS, 1 },
        { true, "RandomizeRestartToggle", SaveManager.KEY_RANDOMIZE_ON_RESTART, 1 },
        { true, "AutoAlternateTileSetToggle", SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0 },
        { true, "ParticlesToggle", SaveManager.KEY_PARTICLES_IS_ON, 1 },
        { true, "DynamicScalingToggle", SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 1 },
        { true, "ShowNumOfRemainingTilesToggle", SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1 },
        { true, "AltBreakingSoundToggle", SaveManager.KEY_ALT_BREAKING_SOUND, 1 },
        // Off a board there is no ambient player; the switches store all the same.
        { false, "BackgroundSoundsToggle", SaveManager.KEY_BACKGROUND_SOUNDS, 1 },
        { false, "RandomizeRestartToggle", SaveManager.KEY_RANDOMIZE_ON_RESTART, 1 },
        { false, "AutoAlternateTileSetToggle", SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0 },
        { false, "ParticlesToggle", SaveManager.KEY_PARTICLES_IS_ON, 1 },
        // These two belong to the board: off it they flip and store nothing.
        { false, "DynamicScalingToggle", SaveManager.KEY_DYNAMIC_SCALING_IS_ON, null },
        { false, "ShowNumOfRemainingTilesToggle", SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, null },
    };

    [Theory]
    [MemberData(nameof(SwitchKeys))]
    public void Each_switch_stores_its_key(bool overBoard, string name, string key, int? stored)
    {
        // Exactly one of the two fixtures is created, which is why the host can be taken from
        // whichever is not null.
        using var fixture = overBoard ? BoardFixture.Build(Layouts.Pyramid36) : null;
        using var ui = overBoard ? null : new UiFixture();
        var host = fixture?.Host ?? ui!.Host;
        var options = Build();
        host.Step();
        // Removed after the first step, so that a value written during start-up cannot pass for
        // one written by the press.
        LevelManager.DeleteKey(key);

        var toggle = Switch(options, name);
        toggle.isOn = false;
        Press(options, name);

        Assert.True(toggle.isOn);
        // Null stands for a missing key, which keeps "not stored" distinct from a stored 0.
        Assert.Equal(stored, LevelManager.HasKey(key) ? LevelManager.GetInt(key, -1) : null);
    }

    [Fact]
    public void Switch_effects_reach_the_board_and_the_settings()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var options = Build();
        fixture.Host.Step();
        // Both start at the opposite of the expected result, so the presses have to change them.
        CurrentGameSettings.randomizeOnRestart = false;
        fixture.Board.useAltMatchSound = false;

        foreach (var name in (string[])["RandomizeRestartToggle", "AltBreakingSoundToggle", "AutoAlternateTileSetToggle"])
        {
            // The tile set switch starts on and the others off, so its press turns alternation
            // off. That stores 1 and also fixes the current set as the selected one, whose name is
            // checked below.
            Switch(options, name).isOn = name == "AutoAlternateTileSetToggle";
            Press(options, name);
        }

        Assert.True(CurrentGameSettings.randomizeOnRestart);
        Assert.True(fixture.Board.useAltMatchSound);
        Assert.Equal(1, LevelManager.GetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0));
        var set = CurrentGameSettings.instance?.tileSpritesSet ?? fixture.Board.tileSpritesSet;
        Assert.NotNull(set);
        Assert.Equal(CurrentGameSettings.permanentTileSpriteSetName, LevelManager.GetString(SaveManager.KEY_SELECTED_TILE_SET_NAME));
        Assert.NotEqual("", CurrentGameSettings.permanentTileSpriteSetName);
    }

    /// <summary>
    /// All three sliders follow the same rule: 130 is cut to 100, -20 is raised to 0, a missing key
    /// shows 50, and 37.8 loses its fraction and shows 37 rather than 38.
    /// </summary>
    [Theory]
    [InlineData(130f, 100)]
    [InlineData(-20f, 0)]
    [InlineData(null, 50)]
    [InlineData(37.8f, 37)]
    public void The_saturation_panel_shows_the_stored_value_clamped(float? stored, int shown)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var options = Build();
        fixture.Host.Step();
        foreach (var key in (string[])[SaveManager.KEY_SATURATION, SaveManager.KEY_STONE_SATURATION, SaveManager.KEY_BGR_SATURATION])
        {
            if (stored is { } value)
            {
                LevelManager.SetFloat(key, value);
            }
            else
            {
                LevelManager.DeleteKey(key);
            }
        }

        options.OpenSaturationPanel();

        Assert.True(options.saturationPanel!.ActiveSelf);
        Assert.All([options.saturationSlider!, options.stoneSaturationSlider!, options.bgrSaturationSlider!], slider => Assert.Equal(shown, slider.value));
    }

    [Fact]
    public void Off_a_board_the_saturation_sliders_hide_and_the_switches_show_the_store()
    {
        using var ui = new UiFixture();
        var options = Build();
        ui.Host.Step();
        // Written after start-up and with opposite values, so the switches can match only if the
        // panel shows the store as it is when opened, not a shared default.
        LevelManager.SetInt(SaveManager.KEY_PARTICLES_IS_ON, 0);
        LevelManager.SetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 1);

        options.OpenSaturationPanel();

        Assert.False(options.saturationSlider!.SceneObject.ActiveSelf);
        Assert.False(Switch(options, "ParticlesToggle").isOn);
        Assert.True(Switch(options, "DynamicScalingToggle").isOn);
        options.CloseSaturationPanel();
        Assert.False(options.saturationPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Off_a_board_the_tile_set_switch_shows_the_stored_choice(int onlyUseSelected, bool shownOn)
    {
        using var ui = new UiFixture();
        // Stored before the board is built, because here the switch must be right after start-up
        // alone, without any panel being opened. The key is inverted: 1 shows the switch off.
        LevelManager.SetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, onlyUseSelected);

        var options = Build();
        ui.Host.Step();

        Assert.Equal(shownOn, Switch(options, "AutoAlternateTileSetToggle").isOn);
    }

    [Fact]
    public void A_press_under_the_please_wait_cover_does_nothing()
    {
        using var ui = new UiFixture();
        var options = Build();
        ui.Host.Step();
        LevelManager.DeleteKey(SaveManager.KEY_PARTICLES_IS_ON);
        // The cover goes up after the key is deleted, so a key found afterwards could only come
        // from the press.
        options.ShowPleaseWaitDialog();

        Press(options, "ParticlesToggle");

        Assert.False(LevelManager.HasKey(SaveManager.KEY_PARTICLES_IS_ON));
    }

    /// <summary>
    /// Lists name only the items being checked; an item left out of both lists for a screen is not
    /// tested there.
    /// </summary>
    public static TheoryData<string, string[], string[]> Screens => new()
    {
        // the screen, what the board shows once open, what it hides
        { "board", ["SwapTileSet", "QuitButton", "RestartButton", "BackgroundSoundsToggle"], ["ResetGame", "GDPRButton"] },
        { "level select", ["ResetGame", "GDPRButton", "AutoAlternateTileSetToggle"], ["RestartButton", "QuitButton", "BackgroundSoundsToggle", "AltBreakingSoundToggle", "RandomizeRestartToggle", "SwapTileSet"] },
        { "title", ["ResetGame", "GDPRButton"], ["RestartButton", "QuitButton", "BackgroundSoundsToggle", "SwapTileSet"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_board_adapts_to_its_screen(string screen, string[] shown, string[] hidden)
    {
        using var fixture = screen == "board" ? BoardFixture.Build(Layouts.Pyramid36, level: 4) : null;
        using var ui = fixture is null ? new UiFixture() : null;
        var host = fixture?.Host ?? ui!.Host;
        // The presence of this controller is the only thing that sets the level select case apart
        // from the title case, and it must exist before the options board is built.
        if (screen == "level select")
        {
            new SceneObject("LevelSelect").AddComponent<DynamicLevelSelectScreenController>();
        }
        var label = new SceneObject("LevelText").AddComponent<Mahjong.Engine.UI.Text>();
        var stat = UiFixture.Button<MoreStatToggleButton>("MoreStatToggleButton", null);
        // The label and the statistics toggle are attached through the hook so that they are
        // already children when the controller is created.
        var options = Build(root =>
        {
            label.SceneObject.SetParent(root, false);
            stat.SceneObject.SetParent(root, false);
        });
        options.moreStatToggle = stat;
        host.Step();
        if (fixture is not null)
        {
            // Only the board's copy of the board names the items it shows again.
            options.quitButton = options.SceneObject.FindChild("QuitButton");
            options.restartButton = options.SceneObject.FindChild("RestartButton");
        }
        options.SetLevelNumber(4);
        options.Show();

        Assert.All(shown, name => Assert.True(Named(options, name).ActiveSelf, name + " shown"));
        Assert.All(hidden, name => Assert.False(Named(options, name).ActiveSelf, name + " hidden"));
        // The statistics toggle appears on level select alone, and the during-game flag is set
        // over a board alone.
        Assert.Equal(screen == "level select", stat.SceneObject.ActiveSelf);
        Assert.Equal(screen == "board", options.isDuringGame);
        if (screen == "board")
        {
            Assert.Equal("Playing board# 4", label.Value);
        }
    }

    [Fact]
    public void The_sliders_open_at_the_current_volumes()
    {
        using var ui = new UiFixture();
        var sounds = new SceneObject("Sounds").AddComponent<SoundFxManager>();
        var music = new SceneObject("Music").AddComponent<MusicManager>();
        var options = Build();
        ui.Host.Step();
        // Set after start-up, so the sliders must take them when the board is shown. The volume
        // becomes a percentage with the fraction dropped: 0.337 gives 33, not 34.
        sounds.globalVolume = 0.337f;
        music.globalVolume = 0.8f;

        options.Show();

        Assert.Equal(33, options.soundVolumeSlider!.value);
        Assert.Equal(80, options.musicVolumeSlider!.value);
    }

    [Fact]
    public void The_entries_open_the_reset_confirmation_the_jukebox_and_the_saturation_panel()
    {
        using var ui = new UiFixture();
        var confirm = new SceneObject("ResetConfirm");
        confirm.AddComponent<ConfirmDialog>();
        var events = new SceneObject("UIEvents").AddComponent<UIEvents>();
        events.resetGameConfirmDialog = confirm;
        // Nothing links this object to the options board; the click has to reach it through the
        // scene.
        var jukebox = new SceneObject("Title").AddComponent<JukeboxProbe>();
        var hidden = new SceneObject("Logo");
        var options = Build();
        options.objectsToHideDuringSaturationAdjustment = [hidden];
        ui.Host.Step();
        // Makes a fresh button for each click, since the board chooses the action by the button's
        // name.
        void Click(string name) => options.HandleButtonClick(UiFixture.Button<GenericButton>(name, options));

        Click("AudioOptionsButton");
        Assert.Equal(1, jukebox.Asked);
        // The audio entry already hides the listed objects; closing the saturation panel is what
        // brings them back.
        Assert.False(hidden.ActiveSelf);

        Click("SaturationButton");
        Assert.True(options.saturationPanel!.ActiveSelf);
        Click("CloseSaturationPanelButton");
        Assert.False(options.saturationPanel.ActiveSelf);
        Assert.True(hidden.ActiveSelf);

        Click("ResetGameButton");
        Assert.Equal(1, UIEvents.visibleDialogCount);
        // The confirmation is counted: the board takes no further press while it is up.
        Click("SaturationButton");
        Assert.False(options.saturationPanel.ActiveSelf);
        // The count is static and would otherwise make boards in later tests ignore their presses.
        UIEvents.visibleDialogCount = 0;
    }

    [Fact]
    public void The_board_screen_reset_of_the_panel_shows_again_in_its_controls()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var options = Build();
        fixture.Host.Step();
        // These differ from what the reset restores (50, particles on, remaining tiles off), and
        // the first opening loads them into the controls. The second opening must therefore
        // replace what is shown.
        LevelManager.SetFloat(SaveManager.KEY_SATURATION, 90f);
        LevelManager.SetInt(SaveManager.KEY_PARTICLES_IS_ON, 0);
        LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1);
        options.OpenSaturationPanel();

        fixture.Board.ResetSaturation();
        options.OpenSaturationPanel();

        Assert.Equal(50, options.saturationSlider!.value);
        Assert.True(Switch(options, "ParticlesToggle").isOn);
        Assert.False(Switch(options, "ShowNumOfRemainingTilesToggle").isOn);
        Assert.False(Switch(options, "DynamicScalingToggle").isOn);
    }

    [Fact]
    public void A_board_created_at_its_first_show_keeps_the_number_it_was_given()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        // Built by hand because Build activates the board. Here it stays inactive until Show, so
        // the number arrives before start-up has run, and must still be there when the label is
        // written.
        var root = new SceneObject("OptionsBoard");
        root.SetActive(false);
        var label = new SceneObject("LevelText").AddComponent<Mahjong.Engine.UI.Text>();
        label.SceneObject.SetParent(root, false);
        var options = root.AddComponent<OptionsBoardController>();

        options.SetLevelNumber(7);
        options.Show();

        Assert.Equal("Playing board# 7", label.Value);
    }

    /// <summary>
    /// Stands in for the jukebox's owner. The board cannot know this private type, so it can only
    /// reach the method by name; renaming the method would break the link.
    /// </summary>
    private sealed class JukeboxProbe : Component
    {
        public int Asked { get; private set; }

        /// <summary>
        /// Adds the argument instead of counting calls, so a total of 1 means one call with the
        /// value 1. The cast needs a boxed int and throws for any other type.
        /// </summary>
        public void ShowMusicJukebox(object which) => Asked += (int)which;
    }
}
