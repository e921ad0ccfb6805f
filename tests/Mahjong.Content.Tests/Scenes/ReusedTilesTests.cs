/*
 * Checks that tiles carried over from one board to the next end up exactly like newly made ones.
 * PlayTwoBoards plays part of board 3, builds board 7 and has Describe write its tiles out as
 * text; running it with and without reuse gives two texts to compare. A second test checks that
 * each tile's fields point at objects in its own tree. The nested Game owns the host and must be
 * disposed, and its Play reseeds the random source before each load, so that two runs can be
 * compared at all.
 */
using System.Globalization;
using System.Text;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The next board's tiles are the last board's objects again, and nothing of their last board shows.</summary>
public sealed class ReusedTilesTests
{
    private const int Level = 7;

    [Fact]
    public void A_board_built_on_the_last_boards_tiles_is_the_board_built_on_new_ones()
    {
        // The reuse flag is the only difference between the two runs. The first run's second value
        // is dropped, since it says something only when reuse is on.
        var (expected, _) = PlayTwoBoards(reuse: false);
        var (actual, allReused) = PlayTwoBoards(reuse: true);

        Assert.Equal(expected, actual);
        Assert.True(allReused);
    }

    [Fact]
    public void Every_tile_new_or_reused_reaches_its_own_parts_which_the_template_found_once()
    {
        using var game = new Game();
        var template = (TileController2D)CurrentGameSettings.instance!.tileControllerPrefab!;
        // The template is checked before any board is built: a tile whose fields still pointed at
        // the template's parts would pass a null check but fail the same-object checks below.
        AssertOwnParts(template);
        var first = game.Play(3);
        Assert.All(first.mAllTileControllersArray, t => AssertOwnParts((TileController2D)t));

        var next = game.Play(Level);

        // At least one tile must have come back, or the check after it would cover new tiles only.
        Assert.Contains(next.mAllTileControllersArray, t => first.mAllTileControllersArray.Contains(t));
        Assert.All(next.mAllTileControllersArray, t => AssertOwnParts((TileController2D)t));
    }

    private static void AssertOwnParts(TileController2D tile)
    {
        // Looks the part up by name under this very tile, so a field that points at the same-named
        // part of another tile fails Assert.Same.
        SceneObject Child(string name) => tile.SceneObject.FindChild(name)!;
        Assert.Same(Child("SelectedOverlay"), tile.mSelectedOverlay);
        Assert.Same(Child("CantBeSelectedOverlay"), tile.mCantBeSelectedOverlay);
        Assert.Same(Child("SelectedOverlay").GetComponent<SpriteRenderer>(), tile.mSelectedOverlaySpriteRenderer);
        Assert.Same(Child("Tile").GetComponent<SpriteRenderer>(), tile.mSpriteRenderer);
        Assert.Same(Child("Dimensions").GetComponent<BoxCollider2D>(), tile.mDimensionsCollider);
        Assert.Same(Child("Offset").GetComponent<BoxCollider2D>(), tile.mOffsetCollider);
        Assert.Same(Child("Highlighter"), tile.mHighlighter);
        // Order counts here: the face picture comes first and its shadow second.
        Assert.Equal([Child("Image").GetComponent<SpriteRenderer>()!, Child("ImageShadow").GetComponent<SpriteRenderer>()!], tile.faceRenderers);
        Assert.Equal(Mahjong.Content.Templates.TileTemplate2D.FaceSize.X, tile.getFaceWidth());
        // Inactive renderers are included because the overlays may be switched off when this runs,
        // and they need the sorting layer too.
        Assert.All(tile.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), r => Assert.Equal(TileController2D.SORTING_LAYER, r.SortingLayerName));
        Assert.All(new[] { "Dimensions", "Offset", "FaceDimensions", "Highlighter" }, name => Assert.False(Child(name).ActiveSelf));
    }

    /// <summary>Board 3 left mid-game, then board 7: how board 7's tiles stand, and whether every tile of board 3 came back in it.</summary>
    private static (string Board, bool AllReused) PlayTwoBoards(bool reuse)
    {
        using var game = new Game();
        // Set on the tile template before the first board is built, so it is in force for the
        // whole run of both boards.
        CurrentGameSettings.instance!.tileControllerPrefab!.SceneObject.ReuseCopies = reuse;
        var last = game.Play(3);
        // A pair taken, a tile picked, a hint showing.
        var pair = last.mUnmatchedTileControllersArray.Where(last.canTileBeMoved).GroupBy(t => t.mFaceValue).First(g => g.Count() >= 2).Take(2).ToArray();
        game.Press(pair[0]);
        game.Press(pair[1]);
        // The taken pair has to leave the unmatched tiles before the next press, so that the tile
        // picked next is chosen from what is left.
        game.Host.WaitUntil("the pair is gone", () => !last.mUnmatchedTileControllersArray.Contains(pair[0]), 600);
        game.Press(last.mUnmatchedTileControllersArray.First(last.canTileBeMoved));
        last.onHintButtonClicked();
        game.Host.Step();
        // Collected before the next board is loaded, as scene objects in a set, so that the new
        // board's tiles can be looked up by identity.
        var lastTiles = last.mAllTileControllersArray.Select(t => t.SceneObject).ToHashSet();

        var next = game.Play(Level);
        var reused = next.mAllTileControllersArray.Count(t => lastTiles.Contains(t.SceneObject));
        // True when the tiles found again number as many as board 3 had. Board 7 may hold further,
        // new tiles without changing the answer.
        return (Describe(next), reused == lastTiles.Count);
    }

    /// <summary>Every object of every tile in tree order, as far as the picture and the play depend on it.</summary>
    private static string Describe(BoardScreenController board)
    {
        var text = new StringBuilder();
        foreach (var tile in board.mAllTileControllersArray)
        {
            // The invariant culture keeps number formats alike whatever the machine's settings.
            text.Append(CultureInfo.InvariantCulture, $"{tile.mFaceValue} {tile.mFaceValueFrameNumber} r{tile.getAnchorRow()} c{tile.getAnchorColumn()} l{tile.getLayerIndex()} {board.canTileBeMoved(tile)} {tile.mSpriteSortingLayerIndex}\n");
            foreach (var o in tile.SceneObject.SelfAndDescendants())
            {
                text.Append(CultureInfo.InvariantCulture, $"  {o.Name} {o.ActiveSelf} {o.Layer} {o.Transform.Position} {o.Transform.LocalScale}");
                foreach (var c in o.Components)
                {
                    // Each component's type name is written, even for types without a case below,
                    // so one left over or missing on a reused tile changes the text.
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
            // Reseeding right before the load makes the board's random draws start from the same
            // point, however many draws the previous board used up.
            Host.Engine.Random.Reseed(1);
            Host.LoadScene(GameScene.Name);
            var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
            // Clicks are fed only after this, so all three conditions must hold: creation at its
            // last step, no generation running and no entry animation.
            Host.WaitUntil("the board takes clicks", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
                && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry, 5000);
            return board;
        }

        /// <summary>A press and release on the tile where the main camera shows it, a frame each.</summary>
        public void Press(TileController tile)
        {
            // The click goes through the engine's input at the tile's projected position, so it
            // has to find the tile as a player's click would.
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
