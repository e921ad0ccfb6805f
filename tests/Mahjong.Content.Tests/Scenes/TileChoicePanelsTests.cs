/*
 * Loads the board scene for level 1 and checks what its options board and choosers show: the
 * picture behind the board, the marked background and tile-set buttons, and whether the buttons
 * fit inside their frames. Each test first loads the scene and steps it, then calls
 * ShowOptionsBoard, and only then presses a button that opens a further panel. The constructor
 * selects the level beforehand, and the fit test measures boxes in world space against the pixels
 * of the frame's picture.
 */
using Mahjong.Content.Scenes;
using Mahjong.Content.Tests.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The board scene's backdrop and its choosers, as a returning player finds them.</summary>
public sealed class TileChoicePanelsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CurrentGameSettings _settings;

    public TileChoicePanelsTests()
    {
        _host = new HeadlessHost();
        _settings = GameContent.Register(_host.Engine);
        Assert.True(GameContent.SelectLevel(_settings, 1));
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    // stored background button, the picture behind the board, the button marked when the chooser opens (none: "")
    [InlineData("BackgroundButton5", 5, "BackgroundButton5")]
    [InlineData("BackgroundButton20", 20, "BackgroundButton20")]
    [InlineData("BackgroundButtonGone", 1, "")]
    [InlineData("BackgroundButton21", 1, "")]
    public void The_stored_background_stands_behind_the_board_and_is_marked_when_the_chooser_opens(string stored, int picture, string marked)
    {
        // As the chooser stores a choice: a stored choice stands in place of the board's random picture.
        _settings.backgroundTextureButtonName = stored;
        // The choice is written both to the live settings and to the store, and before the scene
        // loads, so the backdrop finds it when it starts.
        LevelManager.SetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME, stored);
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
        // Joining the names checks the number of marks as well: no mark gives an empty text, and
        // two marks give two names with a comma, which matches no case.
        Assert.Equal(marked, string.Join(",", buttons.Where(b => b.selectedStateLayer!.ActiveSelf).Select(b => b.Name)));
        // A stored name without a button leaves the chosen texture null, although picture 1 stands
        // behind the board.
        Assert.Equal(marked == "" ? null : Picture(picture), _settings.backgroundTexture?.Id);
        Assert.Equal([Picture(picture)], Shown(backdrop));
        // Opening the chooser must not overwrite the stored name, even when no button carries it.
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
        // Cuts the resource prefix off the name of the set in use and puts the rest after the
        // button's prefix: a set whose name ends in 3 after the prefix expects TileSetButton3.
        // Comparing with a one-entry list also rules out a second mark.
        Assert.Equal(["TileSetButton" + board.tileSpritesSet!.SceneObject.Name[BoardScreenController.TILE_SET_RESOURCE_PREFIX.Length..]], marked);
    }

    private static string Picture(int number) => "ab_background/background_" + number + ".png";

    /// <summary>
    /// Returns the texture of each renderer under the backdrop, so comparing with one picture also
    /// shows that no second one is drawn.
    /// </summary>
    private static string[] Shown(ChosenBackground backdrop) =>
        [.. backdrop.GetComponentsInChildren<SpriteRenderer>().Select(c => c.Sprite!.TextureId)];

    /// <summary>
    /// Each case names the button that opens a panel and the path of that panel's frame; an empty
    /// opener means the options board itself.
    /// </summary>
    [Theory]
    [InlineData("", "Interface/OptionsBoard/Frame")]
    [InlineData("SwapTileSetButton", "Interface/OptionsBoard/TileSetPanel/Frame")]
    [InlineData("BackgroundsButton", "Interface/OptionsBoard/TileSettingsBoard/Frame/Frame")]
    [InlineData("AudioOptionsButton", "Interface/MusicJukebox/Frame")]
    public void Every_button_of_the_options_board_and_its_panels_sits_inside_the_frames_inner_line(string opener, string framePath)
    {
        _host.LoadScene(GameScene.Name);
        _host.Step(2);
        SceneObject.FindObjectOfType<BoardScreenController>()!.ShowOptionsBoard();
        _host.Step();
        if (opener != "")
        {
            Press(opener);
        }
        _host.Step(2);

        var frameImage = SceneObject.Find(framePath)!.GetComponent<Image>()!;
        var frame = frameImage.GetComponent<RectTransform>()!.GetWorldRect();
        var inside = FrameInnerLine.InsideInnerLine(frameImage.Sprite!);
        // The button list sits on the frame's parent or, failing that, on its grandparent, as the
        // frames are nested to different depths.
        var keys = SceneObject.Find(framePath)!.Parent!.GetComponent<DialogKeys>() ?? SceneObject.Find(framePath)!.Parent!.Parent!.GetComponent<DialogKeys>()!;
        // The grid's cells are placed by its layout; the grid's own extent stands for them.
        var boxes = keys.listOfButtons.Select(b => b.GetComponent<RectTransform>()).OfType<RectTransform>()
            .Select(r => (r.Name, r.GetWorldRect())).Concat(GridExtents(SceneObject.Find(framePath)!)).ToList();
        // The exact count, grids included, keeps the check below from passing on an empty or
        // shortened list.
        Assert.Equal(opener switch { "" => 12, "AudioOptionsButton" => 10, _ => 2 }, boxes.Count);
        Assert.All(boxes, b =>
        {
            // A button's picture and shadow fill its box; a little room around it keeps them clear of the line.
            var room = frame.Width / 150f;
            // The room is added on all four sides: a frame 600 wide gives 4, so a box from 100 to
            // 200 is tested from 96 to 204.
            var r = b.Item2;
            var outside = FrameInnerLine.PixelsOf(inside, frame, Rect.FromMinMax(new(r.XMin - room, r.YMin - room), new(r.XMax + room, r.YMax + room)))
                .Where(p => !inside.Inside[p.X, p.Y]).ToList();
            Assert.True(outside.Count == 0, $"{b.Item1} at {r} covers the inner line of {frame} at {outside.Count} of the picture's pixels, {string.Join(" ", outside.Take(3))}");
        });
    }


    /// <summary>
    /// Works out the space a grid's cells take up from the layout's numbers, centred on the grid's
    /// rectangle, in world units.
    /// </summary>
    private static IEnumerable<(string, Rect)> GridExtents(SceneObject frame) =>
        frame.GetComponentsInChildren<GridLayoutGroup>().Select(g =>
        {
            var rect = g.GetComponent<RectTransform>()!.GetWorldRect();
            // World width over local width gives the scale, which then serves for both the width
            // and the height of the cells.
            var scale = rect.Width / g.GetComponent<RectTransform>()!.Rect.Width;
            var columns = g.ConstraintCount;
            // Rounds up, so a part-filled last row counts: 20 children in 6 columns give (20 + 5)
            // / 6 = 4 rows.
            var rows = (g.SceneObject.Children.Count + columns - 1) / columns;
            // There is one gap fewer than there are cells: 6 columns of 100 with a spacing of 10
            // take 600 + 50 = 650 before scaling.
            var size = new System.Numerics.Vector2(columns * g.CellSize.X + (columns - 1) * g.Spacing.X, rows * g.CellSize.Y + (rows - 1) * g.Spacing.Y) * scale;
            var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            return (g.Name, Rect.FromMinMax(centre - size / 2f, centre + size / 2f));
        });

    /// <summary>
    /// Invokes the click handler directly, without input or hit testing. Single throws unless
    /// exactly one button has the name, so a panel must be open before its buttons are pressed.
    /// </summary>
    private static void Press(string name) =>
        SceneObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name).OnClick.Invoke();
}
