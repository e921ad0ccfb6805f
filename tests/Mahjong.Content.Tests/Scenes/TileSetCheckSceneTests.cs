/*
 * Drives the tile set check screen in a headless host and reads back what it shows. The
 * constructor registers the game's content, loads the scene, runs two frames and only then looks
 * up the screen's controller, which the tests share. Most tests call the controller directly and
 * compare its title, tile objects and preview with the set expected; the way out is tested by
 * invoking a button's click handler.
 */
using Mahjong.Content.Scenes;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

public sealed class TileSetCheckSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly TestTileSetScreenController _screen;

    public TileSetCheckSceneTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
        _host.LoadScene(TileSetCheckScene.Name);
        _host.Step(2);
        _screen = SceneObject.FindObjectOfType<TestTileSetScreenController>()!;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private string Title => _screen.setNameTextField!.Value;

    [Theory]
    // presses from the first set ("+" next, "-" previous), the set then shown
    [InlineData("", 1)]
    [InlineData("+", 2)]
    [InlineData("++++", 1)]
    [InlineData("-", 4)]
    [InlineData("--+", 4)]
    [InlineData("-----", 4)]
    public void The_set_buttons_step_through_the_sets_and_wrap_around_at_either_end(string presses, int shown)
    {
        // From set 1, "--+" passes 4 and 3 and ends on 4, and "-----" passes 4, 3, 2, 1 and ends
        // on 4, so the wrap is crossed twice.
        foreach (var press in presses)
        {
            if (press == '+')
            {
                _screen.NextTileSet();
            }
            else
            {
                _screen.PreviousTileSet();
            }
        }

        Assert.Equal($"TileSetLumivale{shown} ({shown} of 4 sets)", Title);
        // The title counts sets from 1 while the array and the index count from 0, hence the minus
        // one: set 4 is entry 3.
        Assert.Same(_screen.tileSpriteSets[shown - 1], _screen.tileSpritesSet);
        Assert.Equal(shown - 1, _screen.currentTileSpriteSetIndex);
    }

    [Fact]
    public void Every_face_of_the_set_is_shown_once_under_its_name_with_its_index_even_where_names_repeat()
    {
        _screen.NextTileSet();

        var set = _screen.tileSpriteSets[1];
        var faces = SceneObject.Find(TestTileSetScreenController.TILE_CANVAS)!.Children.ToList();
        Assert.Equal(TileSetCatalog.FaceNames.Count, _screen.usedTiles.Count);
        // A tile object used for two faces would lower the distinct count below the number of
        // children. This matters for repeated names, where a lookup by name could return the same
        // object again.
        Assert.Equal(faces.Count, _screen.usedTiles.Distinct().Count());
        for (var i = 0; i < faces.Count; i++)
        {
            Assert.Same(set.sprites[i], faces[i].GetComponent<Image>()!.Sprite);
            // Comparing by position needs the canvas children to stand in the catalog's order, so
            // a reordered canvas fails here even when each face is shown.
            Assert.Equal(i + "\n" + TileSetCatalog.FaceNames[i], faces[i].GetComponentInChildren<Text>()!.Value);
        }
    }

    [Fact]
    public void One_preview_tile_shows_the_first_face_of_the_shown_set()
    {
        _screen.NextTileSet();
        _screen.NextTileSet();
        _host.Step();

        var placeholder = SceneObject.Find("PreviewTilePlaceholder")!;
        var preview = Assert.Single(placeholder.Children);
        Assert.Equal("PreviewTileSetLumivale3", preview.Name);
        Assert.Same(_screen.previewTileController!.SceneObject, preview);
    }

    [Fact]
    public void A_face_name_without_a_free_object_shows_nothing_for_it()
    {
        var spare = SceneObject.Find(TestTileSetScreenController.TILE_CANVAS)!.Children.Last(c => c.Name == "plant");
        // Renaming one of the "plant" objects leaves the catalog asking for one more of them than
        // the canvas has, so the next setup runs out.
        spare.Name = "unused";

        _screen.SetupCurrentTileSet();

        Assert.Equal(TileSetCatalog.FaceNames.Count - 1, _screen.usedTiles.Count);
        Assert.Null(_screen.FindUnusedTileNamed("plant"));
    }

    [Theory]
    [InlineData("HomeButton", SceneNames.Title)]
    [InlineData("LevelSelectButton", SceneNames.LevelSelect)]
    public void The_way_out_goes_through_the_loading_scene(string button, string next)
    {
        // The loading scene is registered with an empty builder, so nothing in it moves on to the
        // next scene and the requested name can still be read.
        _host.Scenes.Register(TestTileSetScreenController.LOADING_SCENE, _ => { });
        SceneObject.Find("Canvas/TopBar/" + button)!.GetComponent<Button>()!.OnClick.Invoke();
        _host.Step();

        Assert.Equal(TestTileSetScreenController.LOADING_SCENE, _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(next, LoadingScreenController.nextSceneName);
    }
}
