using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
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
    public void Nothing_of_the_board_shows_until_its_entry_and_each_tile_shows_with_its_own_flight()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9, untilDone: false);
        var host = fixture.Host;
        var board = fixture.Board;
        var flown = new HashSet<TileController>();
        int? dealt = null;
        int? loaderGone = null;
        host.WaitUntil("the board to take clicks", () =>
        {
            foreach (var tile in board.mAllTileControllersArray)
            {
                if (Tween.IsTweening(tile.SceneObject))
                {
                    flown.Add(tile);
                }
                // Built, dealt, then waiting for its turn: a tile shows only once its flight has begun.
                Assert.False(tile.isVisible() && !flown.Contains(tile), $"tile {tile.mLayerIndex}/{tile.mAnchorRow}/{tile.mAnchorColumn} shows at frame {host.Engine.Time.FrameCount} before its flight");
            }
            dealt ??= board.mIsAnimatingBoardEntry ? host.Engine.Time.FrameCount : null;
            loaderGone ??= SceneObject.Find("LoaderMovieClip") is null ? host.Engine.Time.FrameCount : null;
            return fixture.IsPlayable;
        });

        // The entry follows the deal at once: no minimum loader time holds the dealt board back.
        Assert.NotNull(dealt);
        Assert.Equal(dealt, loaderGone);
        Assert.Equal(board.mAllTileControllersArray.Count, flown.Count);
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

    // Tweens run after routines in a frame, so a long frame (the page's longest is a quarter second) right after the
    // last flights start ends the entry's wait before they land; the board must still take clicks only with every
    // tile landed in its place.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_frame_as_the_last_tiles_fly_still_lands_every_tile_in_its_place(bool reshuffle)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9, untilDone: reshuffle);
        var host = fixture.Host;
        var board = fixture.Board;
        // At sixty frames a second the covered tiles of the second layer are still in the air as the last ones start.
        host.FrameDelta = 1f / 60f;
        if (reshuffle)
        {
            board.onShuffleButtonClicked();
        }
        host.WaitUntil("the entry", () => board.mIsAnimatingBoardEntry && board.mUnmatchedTileControllersArray.Count > 0);
        var last = board.mUnmatchedTileControllersArray[^1];
        host.WaitUntil("the last flight", () => Tween.IsTweening(last.SceneObject));
        host.Step();
        host.FrameDelta = 0.25f;
        host.Step();
        host.FrameDelta = 1f / 60f;

        Assert.True(fixture.StepUntilPlayable());
        var tiles = board.mUnmatchedTileControllersArray;
        Assert.Equal(tiles.Count, board.tileFinishedMovingCount);
        Assert.All(tiles, t => Assert.False(Tween.IsTweening(t.SceneObject)));
        Assert.All(tiles, t => Assert.Equal(!board.IsHiddenCompletely(t), t.SceneObject.ActiveSelf));
        BoardAssertions.AssertInPlace(fixture);
    }

    public enum DuringEntry
    {
        PickOne,
        PickPair,
        Shuffle,
    }

    // What a tile's touch handler or a granted reward asks of the board, coming while the reshuffled tiles fly in.
    [Theory]
    [InlineData(DuringEntry.PickOne)]
    [InlineData(DuringEntry.PickPair)]
    [InlineData(DuringEntry.Shuffle)]
    public void While_the_tiles_enter_the_board_takes_no_pick_and_no_new_deal(DuringEntry what)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9);
        var host = fixture.Host;
        var board = fixture.Board;
        board.onShuffleButtonClicked();
        host.WaitUntil("the reshuffled tiles to fly", () => board.mIsAnimatingBoardEntry && !board.mIsGeneratingBoard);
        host.Step(3);
        var free = board.mUnmatchedTileControllersArray.Where(board.canTileBeMoved).ToList();
        var (first, second) = free.SelectMany((a, i) => free.Skip(i + 1).Where(b => b.mFaceValue == a.mFaceValue).Select(b => (a, b))).First();
        var shuffles = board.GetNumOfRemainingShuffles();

        switch (what)
        {
            case DuringEntry.Shuffle:
                board.onShuffleButtonClicked();
                break;
            default:
                board.handleTileClicked(first, true, false);
                if (what == DuringEntry.PickPair)
                {
                    board.handleTileClicked(second, true, false);
                }
                break;
        }

        Assert.True(fixture.StepUntilPlayable());
        Assert.Null(board.GetSelectedTileController());
        Assert.Equal(38, board.mUnmatchedTileControllersArray.Count);
        Assert.Equal(38, board.tileFinishedMovingCount);
        Assert.Equal(shuffles, board.GetNumOfRemainingShuffles());
        BoardAssertions.AssertInPlace(fixture);
    }

    // The turn's relayout would move the tiles in mid-flight and switch off the covered ones, whose flights then
    // never land: the entry's count would come up short.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turn_asked_for_while_the_tiles_enter_is_not_made(bool reshuffle)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 9, untilDone: reshuffle);
        var board = fixture.Board;
        if (reshuffle)
        {
            board.onShuffleButtonClicked();
        }
        fixture.Host.WaitUntil("the flights", () => board.mIsAnimatingBoardEntry && board.mUnmatchedTileControllersArray.Any(t => Tween.IsTweening(t.SceneObject)));

        board.RotateBoard();

        Assert.False(board.isRotating || board.isRotated);
        Assert.True(fixture.StepUntilPlayable());
        Assert.Equal(board.mUnmatchedTileControllersArray.Count, board.tileFinishedMovingCount);
        BoardAssertions.AssertInPlace(fixture);
    }
}
