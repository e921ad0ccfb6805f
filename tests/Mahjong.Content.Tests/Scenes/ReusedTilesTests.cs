using System.Globalization;
using System.Text;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The next board's tiles are the last board's objects again, and nothing of their last board shows.</summary>
public sealed class ReusedTilesTests : IDisposable
{
    private const int Level = 7;

    public ReusedTilesTests() => BoardFixture.ResetStatics();

    public void Dispose() => BoardFixture.ResetStatics();

    [Fact]
    public void A_board_built_on_the_last_boards_tiles_is_the_board_built_on_new_ones()
    {
        var (expected, _) = PlayTwoBoards(reuse: false);
        BoardFixture.ResetStatics();
        var (actual, allReused) = PlayTwoBoards(reuse: true);

        Assert.Equal(expected, actual);
        Assert.True(allReused);
    }

    /// <summary>Board 3 left mid-game, then board 7: how board 7's tiles stand, and whether every tile of board 3 came back in it.</summary>
    private static (string Board, bool AllReused) PlayTwoBoards(bool reuse)
    {
        using var game = new Game();
        CurrentGameSettings.instance!.tileControllerPrefab!.SceneObject.ReuseCopies = reuse;
        var last = game.Play(3);
        // A pair taken, a tile picked, a hint showing.
        var pair = last.mUnmatchedTileControllersArray.Where(last.canTileBeMoved).GroupBy(t => t.mFaceValue).First(g => g.Count() >= 2).Take(2).ToArray();
        game.Press(pair[0]);
        game.Press(pair[1]);
        game.Host.WaitUntil("the pair is gone", () => !last.mUnmatchedTileControllersArray.Contains(pair[0]), 600);
        game.Press(last.mUnmatchedTileControllersArray.First(last.canTileBeMoved));
        last.onHintButtonClicked();
        game.Host.Step();
        var lastTiles = last.mAllTileControllersArray.Select(t => t.SceneObject).ToHashSet();

        var next = game.Play(Level);
        var reused = next.mAllTileControllersArray.Count(t => lastTiles.Contains(t.SceneObject));
        return (Describe(next), reused == lastTiles.Count);
    }

    /// <summary>Every object of every tile in tree order, as far as the picture and the play depend on it.</summary>
    private static string Describe(BoardScreenController board)
    {
        var text = new StringBuilder();
        foreach (var tile in board.mAllTileControllersArray)
        {
            text.Append(CultureInfo.InvariantCulture, $"{tile.mFaceValue} {tile.mFaceValueFrameNumber} r{tile.getAnchorRow()} c{tile.getAnchorColumn()} l{tile.getLayerIndex()} {board.canTileBeMoved(tile)} {tile.mSpriteSortingLayerIndex}\n");
            foreach (var o in tile.SceneObject.SelfAndDescendants())
            {
                text.Append(CultureInfo.InvariantCulture, $"  {o.Name} {o.ActiveSelf} {o.Layer} {o.Transform.Position} {o.Transform.LocalScale}");
                foreach (var c in o.Components)
                {
                    text.Append(' ').Append(c.GetType().Name);
                    switch (c)
                    {
                        case SpriteRenderer r:
                            text.Append(CultureInfo.InvariantCulture, $"({r.Enabled} {r.Sprite?.Name} {r.Color} {r.SortingLayerName} {r.SortingOrder})");
                            break;
                        case Collider2D b:
                            text.Append(CultureInfo.InvariantCulture, $"({b.Enabled})");
                            break;
                    }
                }
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>The game's content in a headless engine, its boards played from the board scene.</summary>
    private sealed class Game : IDisposable
    {
        private readonly CurrentGameSettings _settings;

        public Game()
        {
            Host = new HeadlessHost(new EngineSettings { RandomSeed = 1 });
            _settings = GameContent.Register(Host.Engine);
        }

        public HeadlessHost Host { get; }

        public BoardScreenController Play(int level)
        {
            Assert.True(GameContent.SelectLevel(_settings, level));
            Host.Engine.Random.Reseed(1);
            Host.LoadScene(GameScene.Name);
            var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
            Host.WaitUntil("the board takes clicks", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
                && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry, 5000);
            return board;
        }

        /// <summary>A press and release on the tile where the main camera shows it, a frame each.</summary>
        public void Press(TileController tile)
        {
            var screen = Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position);
            var point = new System.Numerics.Vector2(screen.X, screen.Y);
            Host.Engine.Input.FeedMouseDown(0, point);
            Host.Step();
            Host.Engine.Input.FeedMouseUp(0, point);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }
}
