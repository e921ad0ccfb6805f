/*
 * Checks how a level button draws a small picture of its board, counts its tiles and hands the
 * drawing over for capture. Each test builds by hand the scene objects it needs: a board record
 * holding the layout as XML, a drawing object whose box collider gives the frame, and the button
 * that ties them together. The button is then driven directly, or in the last test through its
 * controller, and the resulting scene objects and fields are read back. The headless host is made
 * before any scene object and disposed after each test.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Screens;

public sealed class MahjongLevelButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Compares the method with a plain search that starts at 3 and steps down until the drawing
    /// fits the frame both ways. For 10 by 4 in 20 by 20 the width allows 2 and the height 5, so
    /// the answer is 2. In the last case the height is zero, so only the width limits the scale.
    /// Every case ends below 3.
    /// </summary>
    [Theory]
    // drawing width and height, frame width and height
    [InlineData(10f, 4f, 20f, 20f)]
    [InlineData(240f, 100f, 240f, 124f)]
    [InlineData(7.3f, 2.1f, 2.4f, 1.3f)]
    [InlineData(1f, 0f, 0.123457f, 5f)]
    public void The_drawing_scale_is_the_one_the_stepped_search_from_3_finds(float width, float height, float frameWidth, float frameHeight)
    {
        var stepped = 3f;
        while (!(width * stepped <= frameWidth && height * stepped <= frameHeight))
        {
            stepped -= 0.000001f;
        }

        // Four decimals, because the search moves in steps of 0.000001 and gathers float rounding
        // over up to millions of subtractions.
        Assert.Equal(stepped, MahjongLevelButton.ThumbnailScale(width, height, frameWidth, frameHeight), 4);
    }

    [Fact]
    public void A_layout_with_short_rows_is_drawn_with_its_missing_cells_empty()
    {
        var tile = new SceneObject("TileThumb");
        tile.AddComponent<TileController>();
        var drawing = new SceneObject("ThumbGenerator");
        drawing.AddComponent(new BoxCollider2D { Size = new Vector2(20f, 10f) });
        var record = new SceneObject("Board0001").AddComponent<BoardData>();
        // Four columns declared; the second row stops after two cells and the third is missing.
        record.xmlTextData = Layouts.Xml(4, 3, "1010+10+");
        // Cells marked 1 become tiles: two in the first row, at columns 0 and 2, and one in the
        // second, at column 0.
        var button = new SceneObject("1").AddComponent(new MahjongLevelButton { thumbGeneratorContainer = drawing, boardData = record });

        button.GenerateThumbnail();

        var container = drawing.FindChild("Container")!;
        Assert.Equal(3, container.Children.Count);
        // Sorted, so the test does not depend on the order in which tiles are created. Two columns
        // apart is one unit in the drawing, centred on zero, hence -0.5 and 0.5.
        var xs = container.Children.Select(t => t.Transform.LocalPosition.X).Order().ToArray();
        Assert.Equal([-0.5f, -0.5f, 0.5f], xs);
        // The expected value goes through the same scale method, so this line checks the sizes
        // passed in (a 2 by 0.5 drawing, the collider's 20 by 10 frame) and not the formula.
        Assert.Equal(new Vector3(MahjongLevelButton.ThumbnailScale(2f, 0.5f, 20f, 10f)), container.Transform.LocalScale);
        // The drawing and its tiles go on the layer the thumbnails are drawn on.
        Assert.All(container.SelfAndDescendants(), o => Assert.Equal(LayerMask.Thumb, o.Layer));
    }

    [Theory]
    // the record's count, the layout's cells, what the recount answers, whether the record counts again
    [InlineData(2, "1000+0010", 2, true)]
    [InlineData(5, "1000+0010", 2, false)]
    [InlineData(4, "1111+0000", 4, true)]
    public void The_recount_reads_the_layouts_cells_and_reports_a_record_that_counts_otherwise(int stored, string cells, int answer, bool counted)
    {
        var record = new SceneObject("Board0002").AddComponent<BoardData>();
        record.xmlTextData = Layouts.Xml(4, 2, cells);
        record.numberOfTiles = stored;
        record.numberOfTilesHasBeenCounted = true;
        var button = new SceneObject("2").AddComponent(new MahjongLevelButton { boardData = record });

        // An error is expected only when the stored count differs from the recount; a using
        // statement accepts null and then does nothing. With 5 stored and two cells marked 1, the
        // answer is 2 and the counted flag is cleared.
        using (stored == answer ? null : _host.ExpectError("which is not the same as new calculation of tileCount=" + answer))
        {
            Assert.Equal(answer, button.InternalGetNumberOfTiles());
            _host.Step();
        }

        Assert.Equal(counted, record.numberOfTilesHasBeenCounted);
    }

    [Fact]
    public void The_camera_button_has_its_level_button_draw_the_board_and_the_grids_capture_take_it_in_the_folder_of_its_hundred()
    {
        var tile = new SceneObject("TileThumb");
        tile.AddComponent<TileController>();
        // The grid asleep: its set-up reads the board data, which this test has none of.
        var gridObject = new SceneObject("Grid");
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent(new Mahjong.Game.UI.DynamicSwipingPlane());
        grid.thumbCameraCaptureInstance = new SceneObject("Capture").AddComponent<Mahjong.Game.UI.MahjongCameraCapture>();
        var drawing = new SceneObject("ThumbGenerator");
        drawing.AddComponent(new BoxCollider2D { Size = new Vector2(20f, 10f) });
        // Starts inactive, while the picture starts active, so the later checks prove that the
        // click swapped the two.
        drawing.SetActive(false);
        var picture = new SceneObject("ThumbImage");
        var record = new SceneObject("Board0345").AddComponent<BoardData>();
        record.xmlTextData = Layouts.Xml(4, 2, "1000+0010");
        var level = new SceneObject("345");
        drawing.SetParent(level, false);
        var button = level.AddComponent(new MahjongLevelButton { thumbGeneratorContainer = drawing, thumbContaineForImage = picture, boardData = record, mContainerPlane = grid });
        button.SetButtonLevel(345);
        var handler = level.AddComponent<MahjongLevelButtonController>();
        var camera = new SceneObject("CameraButton").AddComponent(new Mahjong.Game.UI.GenericButton { mButtonHandler = handler });
        _host.Step();

        // The controller passes the click to the level button, which draws the board and sets up
        // the grid's capture object.
        handler.HandleButtonClick(camera);

        var capture = grid.thumbCameraCaptureInstance;
        Assert.True(button.DEBUG);
        Assert.True(drawing.ActiveSelf);
        Assert.False(picture.ActiveSelf);
        Assert.Equal(2, drawing.FindChild("Container")!.Children.Count);
        Assert.Same(level, capture.SceneObject.Parent);
        Assert.Equal(new Vector3(0f, 0f, -36.7f), capture.Transform.LocalPosition);
        // Level 345 goes in subfolder 3, its whole hundreds, and the file name is built on the
        // record's object name.
        Assert.Equal(("Thumb_Board0345", "3", 1, true), (capture.filename, capture.subfolder, capture.captureStep, capture.shouldCaptureOneFrame));

        // Called by hand in place of a real capture. The drawing must be empty at once, since no
        // host step runs before the check.
        button.OnThumbnailCaptured();
        Assert.Empty(drawing.Children);
    }
}
