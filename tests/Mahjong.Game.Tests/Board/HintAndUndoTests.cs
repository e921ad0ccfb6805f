/*
 * Drives a built board through its hint, undo and tutorial calls and checks the state the board
 * exposes afterwards. FreePairs lists the matching free tiles in board order, and the tests take
 * from it the pair a hint should show or the pair to match. Where the faces themselves matter, the
 * square layout is used and its four faces are set by hand. Time moves only when the fixture's
 * host runs, so a check made straight after a call sees what that call did by itself.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class HintAndUndoTests
{
    [Fact]
    public void A_hint_shows_the_selected_tiles_first_pair_and_costs_its_penalty()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        var pairs = FreePairs(board);
        // The selected tile may also belong to an earlier pair than the last one, so the expected
        // pair is searched for below and not taken to be this one.
        var selected = pairs[^1].Item2;
        board.handleTileClicked(selected, true, true);
        // Read before the hint, because the penalty is charged by moving the start time back: a
        // start 4500 ms earlier lengthens any time measured from it by that much.
        var start = board.mStartTimeMiliseconds;

        board.onHintButtonClicked();

        var expected = pairs.First(p => p.Item1 == selected || p.Item2 == selected);
        // The order counts too: the tile that comes first in the unmatched list is expected first,
        // even when the selected tile is the other one.
        Assert.Equal([expected.Item1, expected.Item2], board.previousHintTiles);
        Assert.Equal(start - 4500, board.mStartTimeMiliseconds);
        Assert.Equal(1, board.isHintUsedCount);
        Assert.Equal(CurrentGameSettings.numOfHints - 1, board.numOfRemainingHints);
    }

    [Fact]
    public void A_hint_while_zoomed_in_and_panned_shows_the_whole_board_at_once()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 6, seed: 4);
        var board = fixture.Board;
        // Taken before any zoom or pan, as the place the container must return to exactly.
        var home = board.mTilesContainer!.Transform.Position;
        board.onZoomInButtonClicked();
        // The zoom gets time to run before the pan is added by hand, so the hint finds the
        // container both scaled and away from home.
        fixture.Host.RunFor(0.6f);
        board.mTilesContainer.Transform.Position += new Vector3(3f, -2f, 0f);

        board.onHintButtonClicked();

        // No frame has run since the hint was asked for, so scale, position and buttons must be
        // reset within the call itself; an animated return would fail here.
        Assert.Equal(1f, board.mTilesContainer.GetComponent<Mahjong.Game.BoardScreen.PinchZoom>()!.PivotScale);
        Assert.Equal(home, board.mTilesContainer.Transform.Position);
        Assert.Equal((true, false), (board.mZoomInButton!.ActiveSelf, board.mZoomOutButton!.ActiveSelf));
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var screen = fixture.Host.Engine.Screen;
        // Projects each hinted tile's position through the main camera. Only that point has to lie
        // on the screen, not the tile's whole outline.
        Assert.All(board.previousHintTiles, t =>
        {
            var p = camera.WorldToScreenPoint(t!.Transform.Position);
            Assert.InRange(p.X, 0f, screen.Width);
            Assert.InRange(p.Y, 0f, screen.Height);
        });
    }

    [Theory]
    [InlineData("ZoomIn")]
    [InlineData("ZoomOut")]
    [InlineData("Turn")]
    public void A_shown_hint_stops_when_the_board_zooms_or_turns(string change)
    {
        // Left playing, the glow would stay where the pair was while the board moves under it.
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 4);
        var board = fixture.Board;
        // Zooming out needs a zoomed board. The zoom in comes before the hint, since zooming in
        // would itself stop a hint already shown.
        if (change == "ZoomOut")
        {
            board.onZoomInButtonClicked();
            fixture.Host.RunFor(0.6f);
        }
        board.onHintButtonClicked();
        // Makes sure the glow is really on first; otherwise the last check would also pass for a
        // hint that never appeared.
        Assert.All(board.hintParticleSystems, e => Assert.True(e!.SceneObject.ActiveInHierarchy));

        switch (change)
        {
            case "ZoomIn":
                board.onZoomInButtonClicked();
                break;
            case "ZoomOut":
                board.onZoomOutButtonClicked();
                break;
            default:
                board.RotateBoard();
                break;
        }
        fixture.Host.RunFor(0.6f);

        Assert.All(board.hintParticleSystems, e => Assert.False(e!.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_hint_avoids_the_previous_pair_unless_it_is_the_only_one(bool onlyOnePair)
    {
        using var fixture = BoardFixture.Build(onlyOnePair ? Layouts.Square : Layouts.Pyramid36, level: 6, seed: 5);
        var board = fixture.Board;
        if (onlyOnePair)
        {
            // Two A tiles and a single B and C leave exactly one pair to show.
            BoardStateTests.SetFaces(fixture, ("A", 0, 0, 0), ("A", 0, 0, 2), ("B", 0, 2, 0), ("C", 0, 2, 2));
        }
        // Guards the setup: the square must offer exactly one free pair, and the pyramid's deal
        // must not.
        Assert.Equal(onlyOnePair, FreePairs(board).Count == 1);

        for (var i = 0; i < 10; i++)
        {
            // A copy, so the comparison still holds the earlier pair even if the board refills the
            // same array on the next call.
            var previous = board.previousHintTiles.ToArray();
            board.animateMovableTiles();
            var shown = board.previousHintTiles.ToHashSet();
            Assert.Equal(2, shown.Count);
            // The first round has no earlier hint to compare with.
            if (i > 0)
            {
                // Pairs are compared as sets, so order does not matter, and two hints sharing one
                // tile still count as different: {a, b} followed by {a, c} passes.
                Assert.Equal(onlyOnePair, shown.SetEquals(previous!));
            }
        }
    }

    /// <summary>
    /// The three times reach different stages of a match: after 0.1 and 3 seconds the tile objects
    /// are still active, after 8 they are switched off. Undo has to restore the same full look from
    /// each of them, with and without the material whose colour adjustment must return to zero.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(3f, false)]
    [InlineData(8f, false)]
    [InlineData(0.1f, true)]
    [InlineData(3f, true)]
    [InlineData(8f, true)]
    public void Undo_after_a_match_restores_both_tiles_fully_whatever_the_fade_reached(float after, bool saturationMaterial)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 6);
        var board = fixture.Board;
        var (first, second) = FreePairs(board)[0];
        foreach (var tile in (TileController2D[])[(TileController2D)first, (TileController2D)second])
        {
            // These children are added before the match so that they are there during the fade;
            // their names are among those the renderer check below looks for.
            foreach (var name in (string[])["TileInnerArea", "ImageBgr", "ImageUnderlay1"])
            {
                var child = new SceneObject(name);
                child.SetParent(tile.SceneObject, worldPositionStays: false);
                child.AddComponent<SpriteRenderer>();
            }
            if (saturationMaterial)
            {
                tile.SetStoneSpriteMaterial(new Material(Shader.Find(Shader.SpritesDefault), "TileStoneHSV"));
            }
        }
        var tileCount = board.mUnmatchedTileControllersArray.Count;
        BoardStateTests.Match(board, first, second);
        fixture.Host.RunFor(after);
        // Confirms the stage reached, so that the 8 second case really asks undo to switch the
        // objects on again.
        Assert.Equal(after < 7f, first.SceneObject.ActiveSelf);

        board.OnUndoLastMoveButtonClicked();
        fixture.Host.RunFor(0.5f);

        // Undo appends the tiles to the end of the unmatched list, the second one before the
        // first, so they do not get their old indexes back.
        Assert.Equal([second, first], board.mUnmatchedTileControllersArray.TakeLast(2));
        Assert.False(board.CanUndo());
        foreach (var tile in (TileController2D[])[(TileController2D)first, (TileController2D)second])
        {
            Assert.True(tile.SceneObject.ActiveSelf && !tile.isMatched());
            Assert.Same(tile, board.mSlots[tile.mLayerIndex][tile.mAnchorRow][tile.mAnchorColumn]);
            foreach (var renderer in tile.SceneObject.GetComponentsInChildren<SpriteRenderer>()
                         .Where(r => r.SceneObject.Name is "Image" or "ImageShadow" or "ImageUnderlay1" or "TileInnerArea" or "ImageBgr"))
            {
                Assert.True(renderer.Enabled, renderer.SceneObject.Name + " stays switched off");
                Assert.Equal(1f, renderer.Color.A);
            }
            Assert.Equal(1f, tile.mSpriteRenderer!.Color.A);
            if (saturationMaterial)
            {
                Assert.Equal(Vector4.Zero, tile.mSpriteRenderer.Material.GetVector(MaterialLook.HsvAdjustProperty));
            }
        }

        // With nothing left to undo, a further click must neither add the tiles twice nor log an
        // error; the count stays as it was before the match.
        board.OnUndoLastMoveButtonClicked();
        Assert.Equal(tileCount, board.mUnmatchedTileControllersArray.Count);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void The_tutorial_shows_a_tile_with_its_first_free_partner_and_nothing_for_a_tile_without_one()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 6);
        var board = fixture.Board;
        BoardStateTests.SetFaces(fixture, ("A", 0, 0, 0), ("A", 0, 0, 2), ("B", 0, 2, 0), ("C", 0, 2, 2));
        var a1 = fixture.TileAt(0, 0, 0);

        board.AnimateMatchingTiles(a1);
        Assert.Equal([a1, fixture.TileAt(0, 0, 2)], board.previousHintTiles);
        // B has no partner, so the request leaves the earlier hint standing and a1 is still its
        // first tile.
        board.AnimateMatchingTiles(fixture.TileAt(0, 2, 0));
        Assert.Same(a1, board.previousHintTiles[0]);

        Assert.Same(((TileController2D)a1).GetFaceSprite(), board.GetHintedTileSprite());
        Assert.Same(((TileController2D)a1).GetFaceSprite(), board.GetMatchingTilesSprite());
        // Two null sprites would satisfy the checks for sameness, so a real sprite is asked for as
        // well.
        Assert.NotNull(board.GetMatchingTilesSprite());
    }

    /// <summary>
    /// Lists each pair of free tiles with equal faces once, the earlier tile first, ordered by the
    /// first tile's index and then the second's. Free tiles of one face at indexes 0, 3 and 5 give
    /// (0, 3), (0, 5), (3, 5).
    /// </summary>
    private static List<(TileController, TileController)> FreePairs(BoardScreenController board)
    {
        var tiles = board.mUnmatchedTileControllersArray;
        var pairs = new List<(TileController, TileController)>();
        for (var i = 0; i < tiles.Count; i++)
        {
            for (var j = i + 1; j < tiles.Count; j++)
            {
                if (board.canTileBeMoved(tiles[i]) && board.canTileBeMoved(tiles[j]) && tiles[i].mFaceValue == tiles[j].mFaceValue)
                {
                    pairs.Add((tiles[i], tiles[j]));
                }
            }
        }
        return pairs;
    }
}
