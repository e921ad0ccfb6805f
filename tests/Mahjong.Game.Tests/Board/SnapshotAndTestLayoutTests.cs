/*
 * Checks which faces a board shows when the game scene is loaded again, and how a snapshot or a
 * test layout sets them. Dealing a board leaves a snapshot of its faces in the settings; a restart
 * reads it back unless the randomize setting asks for a new deal. The restart flag and that
 * setting must be in place before the scene loads. Boards are compared through Faces, which lists
 * them by position.
 */
using Mahjong.Content.Scenes;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class SnapshotAndTestLayoutTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_restarted_board_shows_its_first_faces_unless_it_is_dealt_anew(bool randomize, bool sameFaces)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 8, seed: 2);
        var first = Faces(fixture.Board);
        Assert.NotNull(fixture.Settings.mSlots);

        CurrentGameSettings.isRestartingBoard = true;
        LevelManager.SetInt("randomizeOnRestart", randomize ? 1 : 0);
        // The reference is taken before the reload, so the later check shows that a restart keeps
        // the stored snapshot object, even when the faces are dealt anew.
        var snapshot = fixture.Settings.mSlots;
        fixture.Host.LoadScene(GameScene.Name);
        var restarted = Assert.IsType<BoardScreenController>(Mahjong.Engine.SceneObject.FindObjectOfType<BoardScreenController>());
        fixture.Host.WaitUntil("the restarted board to be built", () => restarted.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !restarted.mIsGeneratingBoard);

        Assert.Same(snapshot, fixture.Settings.mSlots);
        Assert.Equal(sameFaces, first.SequenceEqual(Faces(restarted)));
    }

    [Theory]
    [InlineData(nameof(Layouts.Pyramid36), nameof(Layouts.Pyramid36))]
    [InlineData(nameof(Layouts.Square), nameof(Layouts.Pyramid36))]
    [InlineData(nameof(Layouts.Pyramid36), nameof(Layouts.Square))]
    public void A_restart_shows_the_faces_of_the_board_dealt_last(string firstLayout, string nextLayout)
    {
        using var fixture = BoardFixture.Build(LayoutNamed(firstLayout), level: 8, seed: 2);
        var first = Faces(fixture.Board);
        var record = Mahjong.Engine.SceneObject.CreateTemplate("NextBoard").AddComponent<BoardData>();
        record.xmlTextData = LayoutNamed(nextLayout);
        fixture.Settings.SetBoardData(record);
        var next = LoadBoard(fixture);
        var dealt = Faces(next);
        // If both deals had the same faces, the last check could not tell which board's snapshot
        // was restored.
        Assert.NotEqual(first, dealt);

        CurrentGameSettings.isRestartingBoard = true;
        LevelManager.SetInt("randomizeOnRestart", 0);
        var restarted = LoadBoard(fixture);

        Assert.Equal(dealt, Faces(restarted));
    }

    [Fact]
    public void A_snapshot_of_another_shape_is_refused_without_changing_a_face()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var before = Faces(fixture.Board);
        fixture.Host.ExpectError("ApplyBoardSnapshot numOfLayers is different!");

        // Two empty layers are offered to a board of one layer, so the layer counts differ and the
        // call logs an error before it touches a face.
        fixture.Board.ApplyBoardSnapshot([[], []]);

        Assert.Contains(fixture.Host.Log.Errors, e => e.Message == "ApplyBoardSnapshot numOfLayers is different!");
        Assert.Equal(before, Faces(fixture.Board));
    }

    [Fact]
    public void In_debug_mode_letters_place_tiles_with_preset_faces()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(8, 2, Layouts.Rows("A0B0A0B0", "00000000")), untilDone: false);
        // The fixture stops before the board is finished, so the flag is already on when the later
        // steps place the tiles.
        LevelManager.DEBUG_MODE = true;

        Assert.True(fixture.StepUntilPlayable());

        var names = fixture.Board.tileNames!.names;
        // A stands for names[1] and B for names[2]; the anchors at columns 0, 2, 4 and 6 therefore
        // read 1, 2, 1, 2 from left to right.
        Assert.Equal([names[1], names[2], names[1], names[2]], fixture.Board.mAllTileControllersArray.OrderBy(t => t.mAnchorColumn).Select(t => t.mFaceValue));
        Assert.Contains(fixture.Host.Log.Entries, e => e.Message.Contains("Playing test board", StringComparison.Ordinal));
    }

    private static string LayoutNamed(string name) => (string)typeof(Layouts).GetProperty(name)!.GetValue(null)!;

    private static BoardScreenController LoadBoard(BoardFixture fixture)
    {
        fixture.Host.LoadScene(GameScene.Name);
        var board = Assert.IsType<BoardScreenController>(Mahjong.Engine.SceneObject.FindObjectOfType<BoardScreenController>());
        fixture.Host.WaitUntil("the board to be dealt", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !board.mIsGeneratingBoard);
        return board;
    }

    /// <summary>
    /// Sorting by layer, row and column makes two lists comparable place by place, whatever order
    /// the tiles were created in. The frame number is part of the entry, so a different frame of
    /// the same face counts as a difference.
    /// </summary>
    private static List<string> Faces(BoardScreenController board) =>
        [.. board.mAllTileControllersArray.OrderBy(t => (t.mLayerIndex, t.mAnchorRow, t.mAnchorColumn)).Select(t => t.mFaceValue + "/" + t.mFaceValueFrameNumber)];
}
