using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The board scene's backdrop and its choosers, as a returning player finds them.</summary>
public sealed class TileChoicePanelsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CurrentGameSettings _settings;

    public TileChoicePanelsTests()
    {
        BoardFixture.ResetStatics();
        _host = new HeadlessHost();
        _settings = GameContent.Register(_host.Engine);
        Assert.True(GameContent.SelectLevel(_settings, 1));
    }

    public void Dispose()
    {
        _host.Dispose();
        BoardFixture.ResetStatics();
    }

    [Theory]
    // stored background button, the picture behind the board, the button marked when the chooser opens (none: "")
    [InlineData("BackgroundButton5", 5, "BackgroundButton5")]
    [InlineData("BackgroundButton20", 20, "BackgroundButton20")]
    [InlineData("BackgroundButtonGone", 1, "")]
    [InlineData("BackgroundButton21", 1, "")]
    public void The_stored_background_stands_behind_the_board_and_is_marked_when_the_chooser_opens(string stored, int picture, string marked)
    {
        _settings.backgroundTextureButtonName = stored;
        _host.LoadScene(GameScene.Name);
        _host.Step(2);
        var backdrop = SceneObject.FindObjectOfType<ChosenBackground>()!;
        Assert.Equal([Picture(picture)], Shown(backdrop));

        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        board.ShowOptionsBoard();
        _host.Step();
        Press("BackgroundsButton");
        _host.Step(2);

        var buttons = SceneObject.FindObjectsOfType<BackgroundButton>();
        Assert.Equal(20, buttons.Length);
        Assert.All(buttons, b => Assert.Equal(Picture(TileChoicePanels.PictureNumber(b.Name)), b.backgroundTexture?.Id));
        Assert.Equal(marked, string.Join(",", buttons.Where(b => b.selectedStateLayer!.ActiveSelf).Select(b => b.Name)));
        Assert.Equal(marked == "" ? null : Picture(picture), _settings.backgroundTexture?.Id);
        Assert.Equal([Picture(picture)], Shown(backdrop));
        Assert.Equal(stored, _settings.backgroundTextureButtonName);
    }

    [Fact]
    public void The_tile_set_panel_marks_the_set_the_board_shows()
    {
        _host.LoadScene(GameScene.Name);
        _host.Step(2);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        board.ShowOptionsBoard();
        _host.Step();
        Press("SwapTileSetButton");
        _host.Step();

        var marked = SceneObject.FindObjectsOfType<TileSetButton>().Where(b => b.selectedStateLayer!.ActiveSelf).Select(b => b.Name);
        Assert.Equal(["TileSetButton" + board.tileSpritesSet!.SceneObject.Name[BoardScreenController.TILE_SET_RESOURCE_PREFIX.Length..]], marked);
    }

    private static string Picture(int number) => "ab_background/background_" + number + ".png";

    private static string[] Shown(ChosenBackground backdrop) =>
        [.. backdrop.GetComponentsInChildren<SpriteRenderer>().Select(c => c.Sprite!.TextureId)];

    private static void Press(string name) =>
        SceneObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name).OnClick.Invoke();
}
