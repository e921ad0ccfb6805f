using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class TileChooserTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static T Choice<T>(string name, Vector3 at) where T : SelectableButton, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 1f) });
        new SceneObject("SelectedState").SetParent(obj, false);
        new SceneObject("DownState").SetParent(obj, false);
        var button = obj.AddComponent<T>();
        return button;
    }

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
        var button = Choice<TileSetButton>(name, Vector3.Zero);
        button.SceneObject.SetActive(true);
        _ui.Host.Step();

        button.DoneZoomOut();
        _ui.Host.Step();
        Assert.Empty(probe.Asked);
        _ui.Host.RunFor(0.1f);

        Assert.Equal([asked], probe.Asked);
        Assert.True(Selected(button));
    }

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
        var before = new SceneObject("Before").AddComponent<TileSpritesSet>();
        settings.tileSpritesSet = before;
        settings.tileSpriteSetButtonName = stored;
        var board = new SceneObject("TileSettingsBoard").AddComponent<TileSettingsBoardController>();
        var buttons = Enumerable.Range(1, 3).Select(i =>
        {
            var b = Choice<TileSetButton>("TileSetButton" + i, new Vector3(0f, i * 1.5f - 3f, 0f));
            b.tileSpritesSet = new SceneObject("Set" + i).AddComponent<TileSpritesSet>();
            b.mButtonHandler = board;
            return b;
        }).ToList();
        buttons.ForEach(b => b.SceneObject.SetActive(true));
        _ui.Host.Step(2);

        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == selected).ToArray(), buttons.Select(Selected).ToArray());
        Assert.Same(selected == 0 ? before : buttons[selected - 1].tileSpritesSet, settings.tileSpritesSet);
        Assert.Equal(stored == "" ? "TileSetButton1" : stored, settings.tileSpriteSetButtonName);
        Assert.False(Preferences.HasKey(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));

        _ui.Tap(buttons[2].Transform.Position);

        Assert.Equal([false, false, true], buttons.Select(Selected).ToArray());
        Assert.Same(buttons[2].tileSpritesSet, settings.tileSpritesSet);
        Assert.Equal("TileSetButton3", Preferences.GetString(CurrentGameSettings.KEY_TILE_SPRITE_SET_BUTTON_NAME));
    }

    private sealed class BoardProbe : Component
    {
        public List<string> Asked { get; } = [];

        public void OnTileSetSelected(string shortName) => Asked.Add(shortName);
    }
}
