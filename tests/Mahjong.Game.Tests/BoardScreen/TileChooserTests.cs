/*
 * Checks how tile set and background buttons pass a choice on to the settings, the stored
 * preferences and the board in play. Choice builds each button inactive; a test then sets its
 * fields, activates it, steps the host and presses it through the UI fixture or calls a handler
 * directly. A button reports to the controller in mButtonHandler, either the settings board or the
 * options board, and its SelectedState child shows whether it is marked. BoardProbe sits on the
 * board object and records the short names that tile set buttons ask for after their delay.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class TileChooserTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture, and Dispose ends it.
    /// </summary>
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static T Choice<T>(string name, Vector3 at) where T : SelectableButton, new()
    {
        var obj = new SceneObject(name);
        // The object stays inactive so that the caller can set the handler, the set or the tiling
        // before the button starts. The caller has to activate it.
        obj.SetActive(false);
        obj.Transform.Position = at;
        // The collider is one unit high and the tests place buttons 1.5 units apart, so a press at
        // one button's position cannot hit its neighbour.
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 1f) });
        new SceneObject("SelectedState").SetParent(obj, false);
        new SceneObject("DownState").SetParent(obj, false);
        var button = obj.AddComponent<T>();
        return button;
    }

    /// <summary>
    /// Reads the mark's own active flag, so the answer does not depend on whether the button itself
    /// is active.
    /// </summary>
    private static bool Selected(SelectableButton button) => button.SceneObject.FindChild("SelectedState")!.ActiveSelf;

    [Theory]
    [InlineData("TileSetButtonjade", "jade")]
    [InlineData("TileSetButton2", "2")]
    [InlineData("TileSetButton", "")]
    [InlineData("TileSetBtn", "TileSetBtn")]
    [InlineData("SomeOtherButton77", "on77")]
    public void A_button_asks_the_board_for_its_name_less_the_prefix(string name, string asked)
    {
        // A board without a layout says so; the button only needs it to be there.
        using var noLayout = _ui.Host.AllowError("cannot build board");
        var board = new SceneObject("Board");
        board.AddComponent<BoardScreenController>();
        var probe = board.AddComponent<BoardProbe>();
        // The prefix is cut by length, not by matching its text. "TileSetButton" has 13
        // characters, so "SomeOtherButton77" loses its first 13 and leaves "on77". "TileSetBtn" is
        // shorter than that and is passed whole, and the bare prefix leaves an empty name.
        var button = Choice<TileSetButton>(name, Vector3.Zero);
        button.SceneObject.SetActive(true);
        _ui.Host.Step();

        button.DoneZoomOut();
        _ui.Host.Step();
        // The request is delayed: one frame after the zoom ends nothing has been asked, and a
        // tenth of a second later it has been, exactly once.
        Assert.Empty(probe.Asked);
        _ui.Host.RunFor(0.1f);

        Assert.Equal([asked], probe.Asked);
        Assert.True(Selected(button));
    }

    /// <summary>
    /// The three cases are nothing stored, a name that matches a button and a name that matches
    /// none. No row starts with the third button selected, so the tap on it at the end is a change
    /// in every row.
    /// </summary>
    public static TheoryData<string, int> StoredChoices => new()
    {
        // stored button name, the button then selected (0 for none)
        { "", 1 },
        { "TileSetButton2", 2 },
        { "TileSetButtonGone", 0 },
    };

    [Theory]
    [MemberData(nameof(StoredChoices))]
    public void The_settings_board_shows_the_stored_choice_and_takes_it(string stored, int selected)
    {
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        // A set that belongs to no button, so the test can tell an untouched setting from one
        // taken from a button.
        var before = new SceneObject("Before").AddComponent<TileSpritesSet>();
        settings.tileSpritesSet = before;
        settings.tileSpriteSetButtonName = stored;
        var board = new SceneObject("TileSettingsBoard").AddComponent<TileSettingsBoardController>();
        // ToList builds the three buttons once; a lazy query would create new ones each time it
        // was read. Their heights come out as -1.5, 0 and 1.5.
        var buttons = Enumerable.Range(1, 3).Select(i =>
        {
            var b = Choice<TileSetButton>("TileSetButton" + i, new Vector3(0f, i * 1.5f - 3f, 0f));
            b.tileSpritesSet = new SceneObject("Set" + i).AddComponent<TileSpritesSet>();
            b.mButtonHandler = board;
            return b;
        }).ToList();
        // Activated only when all three exist and know their handler, so the stored name can be
        // matched against the full row.
        buttons.ForEach(b => b.SceneObject.SetActive(true));
        _ui.Host.Step(2);

        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == selected).ToArray(), buttons.Select(Selected).ToArray());
        Assert.Same(selected == 0 ? before : buttons[selected - 1].tileSpritesSet, settings.tileSpritesSet);
        // With nothing stored, the first button's name is put into the settings. A name without a
        // button is kept as it was, and the earlier set stays in use.
        Assert.Equal(stored == "" ? "TileSetButton1" : stored, settings.tileSpriteSetButtonName);
        // Showing the board writes no preference; only the tap below does.
        Assert.False(Preferences.HasKey(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));

        _ui.Tap(buttons[2].Transform.Position);

        Assert.Equal([false, false, true], buttons.Select(Selected).ToArray());
        Assert.Same(buttons[2].tileSpritesSet, settings.tileSpritesSet);
        Assert.Equal("TileSetButton3", Preferences.GetString(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));
    }

    public static TheoryData<string, int> StoredBackgrounds => new()
    {
        // stored button name, the button then selected (0 for none): with none stored the first is marked and
        // taken into the settings, not stored
        { "", 1 },
        { "BackgroundButton3", 3 },
        { "BackgroundButtonGone", 0 },
    };

    [Theory]
    [MemberData(nameof(StoredBackgrounds))]
    public void The_settings_board_shows_the_stored_background_and_records_a_new_one(string stored, int selected)
    {
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        var before = new Texture2D("before", 4, 4);
        settings.backgroundTexture = before;
        settings.backgroundTextureButtonName = stored;
        // The preference is written only when there is a name, so the later check can see that
        // opening the board with none stored does not store the default.
        if (stored != "")
        {
            Preferences.SetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME, stored);
        }
        var board = new SceneObject("TileSettingsBoard").AddComponent<TileSettingsBoardController>();
        var buttons = Enumerable.Range(1, 3).Select(i =>
        {
            var b = Choice<BackgroundButton>("BackgroundButton" + i, new Vector3(0f, i * 1.5f - 3f, 0f));
            var picture = new SceneObject(BackgroundButton.PICTURE_CHILD);
            picture.SetParent(b.SceneObject, false);
            picture.AddComponent<SpriteRenderer>().SharedMaterial = new Material(Shader.SpritesDefault) { MainTexture = new Texture2D("bgr" + i, 8, 8) };
            // Each button gets its own repeat, 2, 3 and 4, so the settings show which button they
            // took it from.
            b.tilingRepeat = i + 1;
            b.mButtonHandler = board;
            return b;
        }).ToList();
        buttons.ForEach(b => b.SceneObject.SetActive(true));
        _ui.Host.Step(2);

        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == selected).ToArray(), buttons.Select(Selected).ToArray());
        // With no matching button the earlier texture stays, along with the default repeat of 15.
        // Otherwise texture and repeat come from the same button, as with "bgr3" and 4 for the
        // third.
        Assert.Equal(selected == 0 ? ("before", 15) : ("bgr" + selected, selected + 1), (settings.backgroundTexture!.Id, settings.backgroundTilingRepeat));
        Assert.Equal(stored == "" ? "BackgroundButton1" : stored, settings.backgroundTextureButtonName);
        Assert.Equal(stored, Preferences.GetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME, ""));

        // The second button is not selected at the start of any row, so this tap always changes
        // the choice.
        _ui.Tap(buttons[1].Transform.Position);

        Assert.Equal([false, true, false], buttons.Select(Selected).ToArray());
        Assert.Equal(("bgr2", 3), (settings.backgroundTexture!.Id, settings.backgroundTilingRepeat));
        Assert.Equal("BackgroundButton2", Preferences.GetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME));
    }

    [Fact]
    public void A_background_button_takes_its_pictures_texture_and_repeats_fifteen_times_unless_told()
    {
        var worldPicture = new SceneObject("BackgroundButtonA");
        var bgr = new SceneObject(BackgroundButton.PICTURE_CHILD);
        bgr.SetParent(worldPicture, false);
        // The texture can come from two kinds of picture: the main texture of a sprite renderer's
        // material, as here, or the sprite of a UI image, as below. No host step runs in this
        // test, so it must be available without one.
        bgr.AddComponent<SpriteRenderer>().SharedMaterial = new Material(Shader.SpritesDefault) { MainTexture = new Texture2D("felt", 16, 9) };
        var withMaterial = worldPicture.AddComponent<BackgroundButton>();
        var interfacePicture = new SceneObject("BackgroundButtonB");
        var image = new SceneObject(BackgroundButton.PICTURE_CHILD);
        image.SetParent(interfacePicture, false);
        image.AddComponent(new Engine.UI.Image { Sprite = Sprite.WholeTexture("waves", "ab_background/waves.png", 960, 540) });
        var fromImage = interfacePicture.AddComponent<BackgroundButton>();
        var bare = new SceneObject("BackgroundButtonC").AddComponent<BackgroundButton>();

        Assert.Equal(("felt", 15), (withMaterial.backgroundTexture?.Id, withMaterial.tilingRepeat));
        // The texture is identified by the sprite's file path, not by its name "waves", and keeps
        // the size given to the sprite.
        Assert.Equal(("ab_background/waves.png", 960, 540), (fromImage.backgroundTexture?.Id, fromImage.backgroundTexture!.Width, fromImage.backgroundTexture.Height));
        // A button without a picture child has no texture and does not throw.
        Assert.Null(bare.backgroundTexture);
    }

    [Fact]
    public void A_tile_set_press_on_the_options_board_waits_deselects_and_hands_the_set_to_the_board_after_a_twentieth_of_a_second()
    {
        using var noLayout = _ui.Host.AllowError("cannot build board");
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        var board = new SceneObject("Board");
        board.AddComponent<BoardScreenController>();
        var probe = board.AddComponent<BoardProbe>();
        var optionsObject = new SceneObject("OptionsBoard");
        var wait = new SceneObject("PleaseWaitDialog");
        // The wait dialog is attached before the controller is added, so that the controller can
        // find it among its children. After the first step it is hidden.
        wait.SetParent(optionsObject, false);
        var options = optionsObject.AddComponent<OptionsBoardController>();
        var buttons = Enumerable.Range(1, 3).Select(i =>
        {
            var b = Choice<TileSetButton>("TileSetButton" + i, new Vector3(0f, i * 1.5f - 3f, 0f));
            b.tileSpritesSet = new SceneObject("Set" + i).AddComponent<TileSpritesSet>();
            b.mButtonHandler = options;
            return b;
        }).ToList();
        buttons.ForEach(b => b.SceneObject.SetActive(true));
        _ui.Host.Step();
        buttons[0].ShowSelectedState();
        Assert.False(wait.ActiveSelf);

        // Only the press is sent, with no release: pressing alone raises the cover and moves the
        // mark from the first button to the second.
        _ui.Down(buttons[1].Transform.Position);
        _ui.Host.Step();

        Assert.True(wait.ActiveSelf);
        Assert.Equal([false, true, false], buttons.Select(Selected).ToArray());
        // The options board ignored the click behind its cover: nothing recorded or stored yet.
        Assert.Null(settings.tileSpritesSet);
        Assert.False(Preferences.HasKey(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));
        // The two waits lie on either side of the delay of 0.05 seconds: 0.03 is too early, and
        // 0.03 + 0.04 = 0.07 is past it.
        _ui.Host.RunFor(0.03f);
        Assert.Empty(probe.Asked);
        _ui.Host.RunFor(0.04f);
        Assert.Equal(["2"], probe.Asked);

        // Presses behind the cover change nothing; once it is down the board takes them.
        options.HandleButtonClick(buttons[2]);
        Assert.Null(settings.tileSpritesSet);
        // The cover stays up after the set has been asked for, until this call takes it down. Only
        // then does the same click reach the settings and the preferences.
        options.HidePleaseWaitDialog();
        options.HandleButtonClick(buttons[2]);
        Assert.Same(buttons[2].tileSpritesSet, settings.tileSpritesSet);
        Assert.Equal("TileSetButton3", Preferences.GetString(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));
        // The handler was called directly, without a press on the button itself, and afterwards no
        // button is left marked.
        Assert.Equal([false, false, false], buttons.Select(Selected).ToArray());
    }

    /// <summary>
    /// Stands beside the board controller on the same object. Game code cannot refer to this
    /// private type, so the call arrives by method name: renaming OnTileSetSelected would leave
    /// Asked empty.
    /// </summary>
    private sealed class BoardProbe : Component
    {
        public List<string> Asked { get; } = [];

        public void OnTileSetSelected(string shortName) => Asked.Add(shortName);
    }
}
