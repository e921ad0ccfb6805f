using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class EntryTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(150, 2)]
    [InlineData(151, 4)]
    [InlineData(200, 4)]
    [InlineData(201, 6)]
    [InlineData(299, 6)]
    [InlineData(300, 0)]
    public void Tiles_per_entry_step_by_board_size(int tiles, int perStep) =>
        Assert.Equal(perStep, BoardScreenController.NumTilesPerAnimStep(tiles));

    [Fact]
    public void The_loader_stays_three_seconds_and_the_tiles_fly_to_their_places()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9, untilDone: false);
        var host = fixture.Host;
        host.WaitUntil("the entry animation", () => fixture.Board.mIsAnimatingBoardEntry);
        Assert.NotNull(SceneObject.Find("LoaderMovieClip"));
        host.WaitUntil("the loader to go", () => SceneObject.Find("LoaderMovieClip") is null);
        Assert.InRange(host.Engine.Time.TimeSinceSceneLoad, 3f, 3.1f);

        Assert.True(fixture.StepUntilPlayable());
        var board = fixture.Board;
        Assert.Equal(board.mUnmatchedTileControllersArray.Count, board.tileFinishedMovingCount);
        Assert.Contains(host.Log.Entries, e => e.Message == "BoardScreenController::AnimateTileEntries numTilesPerAnimStep=2");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_board_of_more_than_299_tiles_slides_in_as_one_container()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(40, 32, Layouts.Block(40, 32, 20, 16, 0, 0)), level: 9, untilDone: false);
        var host = fixture.Host;
        var board = fixture.Board;
        host.WaitUntil("the entry animation without the loader", () => board.mIsAnimatingBoardEntry && SceneObject.Find("LoaderMovieClip") is null);
        Assert.Equal(320, board.mUnmatchedTileControllersArray.Count);
        var container = board.mTilesContainer!;
        Assert.True(Tween.IsTweening(container));
        var low = container.Transform.Position.Y;

        Assert.True(fixture.StepUntilPlayable());
        Assert.True(container.Transform.Position.Y > low);
        Assert.Equal(0, board.tileFinishedMovingCount);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("numTilesPerAnimStep", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
    }
}
