/*
 * Checks how faces are dealt onto a layout so that the board can be solved, and what happens if
 * that can't be done. The controller keeps the deal as a list of pairs in playing order, and
 * replaying that list through the fixture is the proof that a deal works. Seeds make deals
 * repeatable, and the level decides whether faces start from the first one. Where names or static
 * switches must affect the deal, the fixture is built with untilDone set to false, changed, and
 * only then stepped until playable.
 */
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class DealingTests
{
    /// <summary>
    /// Twelve cases: four layouts with each of three seeds. The levels are above 2, where the
    /// starting face may depend on the seed.
    /// </summary>
    public static TheoryData<string, int, int> SolvableLayouts()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var seed in (int[])[1, 7, 42])
        {
            data.Add(Layouts.Square, 5, seed);
            data.Add(Layouts.Pyramid36, 5, seed);
            data.Add(Layouts.Pyramid144, 5, seed);
            data.Add(Layouts.Xml(12, 6, Layouts.Block(12, 6, 6, 3, 0, 0), Layouts.Block(12, 6, 5, 2, 1, 1), Layouts.Block(12, 6, 2, 1, 4, 2)), 9, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SolvableLayouts))]
    public void Replaying_the_dealt_pairs_in_order_clears_the_board(string layout, int level, int seed)
    {
        using var fixture = BoardFixture.Build(layout, level, seed);

        Assert.True(fixture.IsPlayable);
        Assert.Empty(fixture.Host.Log.Errors);
        // A tile that is completely covered is switched off and all others are on, so the active
        // state must mirror IsHiddenCompletely for every tile.
        Assert.All(fixture.Board.mUnmatchedTileControllersArray, t => Assert.Equal(!fixture.Board.IsHiddenCompletely(t), t.SceneObject.ActiveSelf));
        fixture.ReplayPairs();
    }

    // A seed deals the board it always dealt: which tiles pair up, in which order, with which faces.
    [Theory]
    [InlineData(1, false, "2F687DEAB0926B7F")]
    [InlineData(7, false, "FF23EED555F420F1")]
    [InlineData(42, false, "053A6EAB4D502AE3")]
    [InlineData(7, true, "0D1356EDFCE87B41")]
    public void A_seed_deals_the_same_pairs_as_it_always_has(int seed, bool offsetLayers, string expected)
    {
        var layout = offsetLayers
            ? Layouts.Xml(12, 6, Layouts.Block(12, 6, 6, 3, 0, 0), Layouts.Block(12, 6, 5, 2, 1, 1), Layouts.Block(12, 6, 2, 1, 4, 2))
            : Layouts.Pyramid144;
        using var fixture = BoardFixture.Build(layout, level: offsetLayers ? 9 : 5, seed: seed);

        // Each pair becomes a text such as 2.4.4+2.4.6=0: layer, row and column of both tiles,
        // then the picture number of the first. Joined in deal order, they make the digest change
        // if a place, the order of pairs or tiles, or a face changes.
        var pairs = fixture.Board.mPairsArray.Select(p => $"{Place(p.tile1!)}+{Place(p.tile2!)}={p.tile1!.mFaceValueFrameNumber}");
        // Sixteen hex digits are the first 8 of the 32 hash bytes, enough to notice a changed deal
        // while keeping the expected values short.
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join(";", pairs))))[..16];

        Assert.Equal(expected, digest);

        static string Place(TileController t) => $"{t.mLayerIndex}.{t.mAnchorRow}.{t.mAnchorColumn}";
    }

    [Fact]
    public void Early_levels_deal_faces_from_index_0_in_order()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 2);
        var names = fixture.Board.tileNames!.names;

        var faces = fixture.Board.mPairsArray.Select(p => p.tile1!.mFaceValueFrameNumber);

        // Every pair uses up one face, so the numbers run from 0 to half the tile count minus one
        // without a gap. The second tile is compared by name, as that is what makes two tiles
        // match.
        Assert.Equal(Enumerable.Range(0, fixture.Board.mAllTileControllersArray.Count / 2), faces);
        Assert.All(fixture.Board.mPairsArray, p => Assert.Equal(names[p.tile1!.mFaceValueFrameNumber], p.tile2!.mFaceValue));
    }

    [Fact]
    public void From_level_3_only_a_144_tile_board_still_deals_from_face_0()
    {
        // Builds and disposes a board for every call, so that no two fixtures are alive at the
        // same time.
        int FirstFace(string layout, int seed)
        {
            using var fixture = BoardFixture.Build(layout, level: 5, seed: seed);
            return fixture.Board.mPairsArray[0].tile1!.mFaceValueFrameNumber;
        }
        int[] seeds = [1, 2, 3, 7, 42];

        Assert.All(seeds, seed => Assert.Equal(0, FirstFace(Layouts.Pyramid144, seed)));
        // A smaller board may still happen to start at face 0 for some seed, so it is enough that
        // one of the five starts elsewhere.
        Assert.Contains(seeds, seed => FirstFace(Layouts.Pyramid36, seed) != 0);
    }

    [Fact]
    public void A_two_picture_pair_shows_two_successive_pictures_under_one_name_and_never_starts_on_a_second_picture()
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            using var fixture = BoardFixture.Build(Layouts.Square, level: 5, seed: seed, untilDone: false);
            // Pictures 0 and 1 share a name, as do 2 and 3. The first pair must take both pictures
            // of one name, and the second pair starts two further on: at 2 after (0, 1), at 4
            // after (2, 3). The names are swapped in before the first step, ahead of the deal.
            fixture.Board.tileNames!.names = ["season", "season", "plant", "plant", "east", "west"];
            Assert.True(fixture.StepUntilPlayable());

            var first = fixture.Board.mPairsArray[0];
            var pictures = (first.tile1!.mFaceValueFrameNumber, first.tile2!.mFaceValueFrameNumber);
            Assert.Contains(pictures, (List<(int, int)>)[(0, 1), (2, 3)]);
            Assert.Equal(first.tile1.mFaceValue, first.tile2.mFaceValue);
            Assert.Equal(pictures.Item1 + 2, fixture.Board.mPairsArray[1].tile1!.mFaceValueFrameNumber);
        }
    }

    [Theory]
    [InlineData(true, "west")]
    [InlineData(false, "east")]
    public void A_face_already_on_the_tile_right_above_is_skipped(bool avoid, string bottoms)
    {
        // Two stacks of two: the tops are free first and take face 0, "east"; the bottoms come next and
        // would take face 1, "east" again, unless that face moves on to "west".
        var stacks = Layouts.Rows("1010", "0000");
        using var fixture = BoardFixture.Build(Layouts.Xml(4, 2, stacks, stacks), level: 1, untilDone: false);
        // The switch and the names must be in place before the board is stepped, because the faces
        // are chosen during the build.
        CurrentGameSettings.avoidSameStackedTiles = avoid;
        fixture.Board.tileNames!.names = ["east", "east", "west"];

        Assert.True(fixture.StepUntilPlayable());

        // Sorted by layer and then by column, the two bottom tiles come first and the two tops
        // last.
        var faces = fixture.Board.mAllTileControllersArray.OrderBy(t => (t.mLayerIndex, t.mAnchorColumn)).Select(t => t.mFaceValue);
        Assert.Equal([bottoms, bottoms, "east", "east"], faces);
        fixture.ReplayPairs();
    }

    [Fact]
    public void A_reshuffle_keeps_the_count_of_every_face_and_stays_solvable()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 5, seed: 3);
        var board = fixture.Board;
        var pair = board.mPairsArray[0];
        // One pair is matched beforehand so that the shuffle works on a partly played board and
        // there is an undo for it to discard.
        board.handleTileClicked(pair.tile1!, true, true);
        board.handleTileClicked(pair.tile2!, true, true);
        var before = fixture.FaceCounts();
        Assert.True(board.CanUndo());

        board.onShuffleButtonClicked();
        // The click only starts the new deal, which runs over later steps, so the board has to be
        // stepped until playable before the faces are counted.
        Assert.True(board.mIsGeneratingBoard);
        Assert.True(fixture.StepUntilPlayable());

        Assert.Equal(before, fixture.FaceCounts());
        Assert.Equal(1, board.isShuffleUsedCount);
        Assert.Equal(BoardScreenController.DEFAULT_NUMBER_OF_SHUFFLES - 1, board.GetNumOfRemainingShuffles());
        Assert.False(board.CanUndo());
        fixture.ReplayPairs();
    }

    /// <summary>
    /// The outcome depends on how the tiles are stacked. With a stack of three and one single, the
    /// only match takes the top and the single and leaves two tiles on each other. With three
    /// singles, every tile of the stack finds a partner.
    /// </summary>
    public static TheoryData<string, bool> DeadEndCases() => new()
    {
        // Two tiles, one on the other.
        { Layouts.Xml(2, 2, Layouts.Rows("10", "00"), Layouts.Rows("10", "00")), true },
        // Two tiles side by side.
        { Layouts.Xml(4, 2, Layouts.Rows("1010", "0000")), false },
        // A stack of three beside a single tile.
        { Layouts.Xml(4, 2, Layouts.Rows("1010", "0000"), Layouts.Rows("1000", "0000"), Layouts.Rows("1000", "0000")), true },
        // Two stacks of two.
        { Layouts.Xml(4, 2, Layouts.Rows("1010", "0000"), Layouts.Rows("1010", "0000")), false },
        // Four single tiles.
        { Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000")), false },
        // A stack of three and three singles.
        { Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000"), Layouts.Rows("10000000", "00000000"), Layouts.Rows("10000000", "00000000")), false },
    };

    [Theory]
    [MemberData(nameof(DeadEndCases))]
    public void The_dead_end_test(string layout, bool deadEnd)
    {
        // A layout without a solution still ends its build with all tiles in play, so the dead-end
        // test can be asked in every case.
        using var fixture = BoardFixture.Build(layout);

        Assert.Equal(deadEnd, fixture.Board.IsBordAtDeadEnd());
    }

    [Fact]
    public void A_deal_that_gives_up_without_untangling_leaves_every_tile_in_play_and_the_screen_free()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(2, 2, Layouts.Rows("10", "00"), Layouts.Rows("10", "00")));
        var board = fixture.Board;

        Assert.False(board.mIsGeneratingBoard);
        Assert.True(board.isInTheMiddleOfNoMoreMovesPopup);
        // The failure counter stands at 61 when the dealer stops trying. The popup state then
        // replaces the generating state, so the screen isn't left waiting.
        Assert.Equal(61, board.mNumberOfFailedReshuffleAttempts);
        Assert.Equal(2, board.mUnmatchedTileControllersArray.Count);
        Assert.All(board.mAllTileControllersArray, t =>
        {
            Assert.False(t.isMatched());
            Assert.True(t.SceneObject.ActiveSelf);
        });
        Assert.False(board.mLoaderMovieClip?.ActiveSelf ?? false);
    }

    [Fact]
    public void Untangling_eight_tiles_lays_them_out_flat_and_free()
    {
        // A stack of five beside three single tiles: each tile of the stack needs a single, so no deal succeeds.
        var single = Layouts.Rows("10000000", "00000000");
        using var fixture = BoardFixture.Build(Layouts.Xml(8, 2, Layouts.Rows("10101010", "00000000"), single, single, single, single), untilDone: false);
        // Untangling is allowed before the deal is stepped, because the choice between laying out
        // anew and giving up falls inside the build.
        BoardScreenController.ALLOW_UNTANGLE_WHEN_AT_DEAD_END = true;
        var board = fixture.Board;
        // The tiles must exist before two of them can be noted as the last match, and the deal
        // must not have ended yet.
        fixture.Host.WaitUntil("eight tiles on the board", () => board.mAllTileControllersArray.Count == 8);
        // An undo known from before the give-up must not survive the new layout.
        board.lastMatchedTiles = [board.mAllTileControllersArray[0], board.mAllTileControllersArray[1]];

        Assert.True(fixture.StepUntilPlayable());

        // The new layout has three tiles to a row, anchors two rows and three columns apart: 3 + 3
        // + 2 tiles. The last anchors, row 4 and column 6, plus the two cells of a tile give 6
        // rows and 8 columns. The empty column between neighbours keeps every tile free.
        Assert.Equal((1, 8, 6), (board.mNumberOfLayers, board.mNumberOfColumns, board.mNumberOfRows));
        Assert.Equal([(0, 0), (0, 3), (0, 6), (2, 0), (2, 3), (2, 6), (4, 0), (4, 3)],
            board.mUnmatchedTileControllersArray.Select(t => (t.mAnchorRow, t.mAnchorColumn)));
        Assert.All(board.mUnmatchedTileControllersArray, t =>
        {
            Assert.Equal(0, t.mLayerIndex);
            Assert.True(board.canTileBeMoved(t));
            // This is the far corner of the tile's two-by-two block, so the slots were refilled
            // for the new places and not just the anchors rewritten.
            Assert.Same(t, board.mSlots[0][t.mAnchorRow + 1][t.mAnchorColumn + 1]);
        });
        Assert.False(board.CanUndo());
    }
}
