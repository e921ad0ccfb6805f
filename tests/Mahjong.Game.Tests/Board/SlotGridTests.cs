/*
 * Replaces one dealt board with another and checks that the new slot grid has the new layout's
 * size and holds none of the old tiles. The first board comes from the fixture; the second layout
 * goes into the settings as a new record, and loading the game scene again deals it. The cases go
 * from a large layout to a small one, from small to large and between equal ones.
 */
using Mahjong.Content.Scenes;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class SlotGridTests
{
    [Theory]
    [InlineData(nameof(Layouts.Pyramid144), nameof(Layouts.Square), 1, 4, 4)]
    [InlineData(nameof(Layouts.Square), nameof(Layouts.Pyramid144), 3, 16, 20)]
    [InlineData(nameof(Layouts.Pyramid36), nameof(Layouts.Pyramid36), 4, 8, 12)]
    public void The_next_board_has_a_grid_of_its_own_shape_holding_only_its_own_tiles(string firstLayout, string nextLayout, int layers, int height, int width)
    {
        using var fixture = BoardFixture.Build(LayoutNamed(firstLayout));
        var record = Mahjong.Engine.SceneObject.CreateTemplate("NextBoard").AddComponent<BoardData>();
        record.xmlTextData = LayoutNamed(nextLayout);
        // The settings must hold the new record before the scene loads, because that load builds
        // the board from it.
        fixture.Settings.SetBoardData(record);

        fixture.Host.LoadScene(GameScene.Name);
        var board = Assert.IsType<BoardScreenController>(Mahjong.Engine.SceneObject.FindObjectOfType<BoardScreenController>());
        fixture.Host.WaitUntil("the next board to be dealt", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !board.mIsGeneratingBoard);

        Assert.Equal((layers, height, width), (board.mNumberOfLayers, board.mNumberOfRows, board.mNumberOfColumns));
        Assert.Equal(board.mNumberOfLayers, board.mSlots.Count);
        Assert.All(board.mSlots, layer =>
        {
            // A layer has two cells per layout row and column, so 16 by 20 gives 32 rows of 40.
            Assert.Equal(2 * board.mNumberOfRows, layer.Count);
            Assert.All(layer, row => Assert.Equal(2 * board.mNumberOfColumns, row.Count));
        });
        var tiles = board.mAllTileControllersArray.ToHashSet();
        Assert.All(board.mSlots.SelectMany(layer => layer).SelectMany(row => row).OfType<TileController>(), t => Assert.Contains(t, tiles));
        // An anchor at row 0, column 2 is looked up in cell [1][3].
        Assert.All(tiles, t => Assert.Same(t, board.mSlots[t.mLayerIndex][t.mAnchorRow + 1][t.mAnchorColumn + 1]));
    }

    private static string LayoutNamed(string name) => (string)typeof(Layouts).GetProperty(name)!.GetValue(null)!;
}
