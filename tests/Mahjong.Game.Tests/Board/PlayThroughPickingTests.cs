/*
 * Plays by pressing tiles through the fixture, not by calling the board's click handler. One test
 * looks up a level record, builds it and clears it pair by pair; the others check presses that
 * must select nothing, under the top bar and during the build. RegisterSections supplies the level
 * resources and has to run before the record is looked up.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class PlayThroughPickingTests
{
    [Fact]
    public void A_level_record_is_found_built_dealt_and_cleared_by_presses_through_the_board_camera()
    {
        // Not run to the end, so that the record found below can be handed to the settings before
        // the board is built from it.
        using var fixture = BoardFixture.Build("", level: 57, seed: 9, untilDone: false);
        RegisterSections(fixture.Host.Engine);
        // The index counts from zero, so 56 is level 57, beyond the 50 records of the first
        // section.
        var record = MahjongUtil.GetBoardDataForLevelIndex(56, false);
        Assert.NotNull(record);
        fixture.Settings.SetBoardData(record);
        Assert.True(fixture.StepUntilPlayable());
        Assert.Equal(144, fixture.Board.mAllTileControllersArray.Count);

        var board = fixture.Board;
        // The deal's own pair order keeps both tiles of the next pair free all the way down. The
        // list is copied so that playing cannot disturb the loop.
        foreach (var pair in board.mPairsArray.ToList())
        {
            fixture.Press(pair.tile1!);
            Assert.Same(pair.tile1, board.GetSelectedTileController());
            fixture.Press(pair.tile2!);
            Assert.True(pair.tile1!.isMatched() && pair.tile2!.isMatched());
        }

        Assert.Empty(board.mUnmatchedTileControllersArray);
        // Matched tiles stay active while they fade, so they are checked only after the fade has
        // had time to end.
        fixture.Host.RunFor(8f);
        Assert.All(board.mAllTileControllersArray, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_press_on_the_top_bar_never_reaches_the_tile_under_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var board = fixture.Board;
        // Only free tiles are considered: a blocked tile would not be selected anyway, and the
        // press under the bar would then prove nothing.
        var top = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).MaxBy(t => t.Transform.Position.Y)!;
        var low = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).MinBy(t => t.Transform.Position.Y)!;
        // The board pushed up until its top row lies under the bar, 20 pixels below the screen's top edge.
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var underBar = camera.ScreenToWorldPoint(new Vector3(0f, fixture.Host.Engine.Screen.Height - 20f, 0f)).Y;
        // Moves the whole container by the gap between the two heights: with the bar line at 4 and
        // the tile at 3, everything goes up by 1.
        board.mTilesContainer!.Transform.Position += new Vector3(0f, underBar - top.Transform.Position.Y, 0f);

        fixture.Press(top);
        Assert.Null(board.GetSelectedTileController());

        // The counter-check: on the same shifted board a tile clear of the bar still takes a
        // press, so it was the bar that stopped the first one.
        fixture.Press(low);
        Assert.Same(low, board.GetSelectedTileController());
    }

    [Fact]
    public void Presses_are_ignored_while_the_board_is_built()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        // All four tiles exist by now, so there is something to press, though the board is not yet
        // ready for play.
        fixture.Host.WaitUntil("four tiles left", () => fixture.Board.mAllTileControllersArray.Count == 4);

        fixture.Press(fixture.Board.mAllTileControllersArray[0]);

        Assert.Null(fixture.Board.GetSelectedTileController());
    }

    /// <summary>The collection and its first two sections: level n's layout is the 144-tile pyramid.</summary>
    private static void RegisterSections(EngineRuntime engine)
    {
        var registry = ResourceRegistry.For(engine);
        registry.Register("BoardsDataCollection", () =>
        {
            var root = SceneObject.CreateTemplate("BoardsDataCollection");
            var collection = root.AddComponent<BoardsDataCollection>();
            collection.levelCountFile = new TextAsset("levels", "levels:100");
            // One count per level, joined by "#"; the 100 entries agree with the level count above
            // and with two sections of 50 records.
            collection.tileCountsFile = new TextAsset("tiles", string.Join("#", Enumerable.Repeat("144", 100)));
            return root;
        });
        foreach (var name in (string[])["BoardsData0_0", "BoardsData0_1"])
        {
            registry.Register(name, () =>
            {
                var root = SceneObject.CreateTemplate(name);
                var section = root.AddComponent<BoardsData>();
                for (var i = 0; i < 50; i++)
                {
                    var child = SceneObject.CreateTemplate(name + "_" + i);
                    child.SetParent(root);
                    var data = child.AddComponent<BoardData>();
                    data.xmlTextData = Layouts.Pyramid144;
                    section.boardsData.Add(data);
                }
                return root;
            });
        }
        LevelManager.numberOfLevels = 24;
    }
}
