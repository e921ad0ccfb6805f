/*
 * Builds boards from small layout texts and checks the resulting grid, tile positions and draw
 * order, and how a layout that can't be played is refused. A layout marks the anchor of each tile,
 * and the tile then fills a two-by-two block of cells in the slots of its layer. BoardFixture
 * normally steps the host until the build ends; with untilDone set to false a test can still
 * change settings before the layout is read. Failed builds must leave an empty board, a hidden
 * loader and one logged error.
 */
using Mahjong.Content.Scenes;
using Mahjong.Content.Templates;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class BuildingTests
{
    [Fact]
    public void The_square_example_builds_four_tiles_into_an_8_by_8_grid_centred_on_the_origin()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;

        Assert.Equal(4, board.mAllTileControllersArray.Count);
        Assert.Single(board.mSlots);
        Assert.Equal(8, board.mSlots[0].Count);
        Assert.All(board.mSlots[0], row => Assert.Equal(8, row.Count));
        var tile = fixture.TileAt(0, 0, 2);
        var filled = Cells(board).Where(c => ReferenceEquals(c.Tile, tile)).Select(c => (c.Row, c.Column));
        // The block runs one row down and one column right from the anchor, so anchor (0, 2)
        // covers rows 0 and 1 and columns 2 and 3. Four tiles fill 16 of the 64 cells.
        Assert.Equal([(0, 2), (0, 3), (1, 2), (1, 3)], filled);
        Assert.Equal(16, Cells(board).Count(c => c.Tile is not null));

        var positions = board.mAllTileControllersArray.Select(fixture.BoardPosition).ToList();
        Assert.Equal(0f, positions.Sum(p => p.X), 3);
        Assert.Equal(0f, positions.Sum(p => p.Y), 3);
        // Neighbouring tiles stand one tile width plus 0.2 apart. With two columns around the
        // origin, the centres lie half that distance to each side, which is also what the leftmost
        // and rightmost values hold.
        var half = (TileTemplate2D.Size.X * 0.5f) + 0.1f;
        Assert.Equal(2 * half, fixture.BoardPosition(fixture.TileAt(0, 0, 2)).X - fixture.BoardPosition(fixture.TileAt(0, 0, 0)).X, 3);
        Assert.Equal(-half, board.mTileLeftMostX, 3);
        Assert.Equal(half, board.mTileRightMostX, 3);
    }

    /// <summary>
    /// The layout has three rows and columns, but an anchor at (2, 2) also needs row 3 and column
    /// 3. The grid must therefore be larger than the layout, or filling the block would run out of
    /// range.
    /// </summary>
    [Fact]
    public void An_anchor_on_the_last_row_and_column_fills_cells_beyond_the_layout()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(3, 3, Layouts.Rows("100", "000", "001")));
        var corner = fixture.TileAt(0, 2, 2);

        Assert.True(fixture.IsPlayable);
        Assert.Same(corner, fixture.Board.mSlots[0][3][3]);
        Assert.True(fixture.Board.canTileBeMoved(corner));
    }

    [Fact]
    public void Tiles_of_a_layer_get_z_and_draw_order_in_sort_order_continuing_from_the_layers_below()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36);
        var board = fixture.Board;

        // Sorting by falling z gives the draw order within the layer: z starts at -10 on layer 2
        // and drops by 0.1 per tile, to -10.3 for the fourth.
        var layer2 = board.mAllTileControllersArray.Where(t => t.mLayerIndex == 2).OrderByDescending(t => fixture.BoardPosition(t).Z).ToList();
        Assert.Equal(4, layer2.Count);
        for (var i = 0; i < layer2.Count; i++)
        {
            Assert.Equal(-10f - (0.1f * i), fixture.BoardPosition(layer2[i]).Z, 3);
        }
        var below = board.mAllTileControllersArray.Count(t => t.mLayerIndex < 2);
        // Each tile takes a step of 15 in the sorting order, counted over the whole board. The
        // first tile of this layer gets 15 times the number of tiles below it, so an upper layer
        // is drawn over the lower ones.
        Assert.Equal(Enumerable.Range(below, 4).Select(i => 15 * i), layer2.Select(t => t.mSpriteSortingLayerIndex));
        // Both tiles have the same anchor, so the difference between them is purely the shift of
        // one layer: up and to the left.
        var upper = fixture.BoardPosition(fixture.TileAt(1, 2, 2));
        var lower = fixture.BoardPosition(fixture.TileAt(0, 2, 2));
        Assert.Equal(TileTemplate2D.Offset.X, lower.X - upper.X, 3);
        Assert.Equal(TileTemplate2D.Offset.Y, upper.Y - lower.Y, 3);
    }

    /// <summary>
    /// Only the two ones, at columns 0 and 4, become tiles. The letter at column 2 is passed over
    /// and doesn't mark the layout as having predefined tiles.
    /// </summary>
    [Fact]
    public void Outside_debug_mode_a_letter_places_no_tile()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 2, Layouts.Rows("10A010", "000000")));

        Assert.Equal(2, fixture.Board.mAllTileControllersArray.Count);
        Assert.False(fixture.Board.mDoesXMLDataHasPredefinedTilesPlacement);
    }

    /// <summary>
    /// Among the texts are unclosed XML, a wrong root element, a width that isn't a number, a row
    /// too few, a row one character short and one layer more than the scene holds.
    /// </summary>
    public static TheoryData<string> MalformedLayouts() =>
    [
        "<board><width>4</width><height>4</height><layer>1010+0000",
        "<layout><width>4</width><height>4</height></layout>",
        "<board><width>4x</width><height>4</height><layer>1010+0000+1010+0000</layer></board>",
        Layouts.Xml(4, 4, Layouts.Rows("1010", "0000", "1010")),
        Layouts.Xml(4, 4, Layouts.Rows("1010", "0000", "101", "0000")),
        Layouts.Xml(2, 2, [.. Enumerable.Repeat(Layouts.Rows("10", "00"), GameScene.LayerCount + 1)]),
        "",
        // Boards that could never be cleared: no layer, no tile, an odd number of tiles.
        "<board><width>4</width><height>4</height></board>",
        Layouts.Xml(4, 4, Layouts.Rows("0000", "0000", "0000", "0000")),
        Layouts.Xml(6, 2, Layouts.Rows("101010", "000000")),
    ];

    [Theory]
    [MemberData(nameof(MalformedLayouts))]
    public void A_malformed_layout_ends_the_build_with_an_error_and_no_endless_loader(string layout)
    {
        using var fixture = BoardFixture.Build(layout, expectedError: "BoardScreenController::onEnterFrameWhileCreatingBoard cannot build board");
        var board = fixture.Board;

        Assert.False(fixture.IsPlayable);
        Assert.False(board.mIsGeneratingBoard);
        Assert.False(board.mIsAnimatingBoardEntry);
        Assert.Empty(board.mAllTileControllersArray);
        Assert.False(board.mLoaderMovieClip!.ActiveSelf);
        var error = Assert.Single(fixture.Host.Log.Errors);
        Assert.StartsWith("BoardScreenController::onEnterFrameWhileCreatingBoard cannot build board", error.Message, StringComparison.Ordinal);
        // The frame rate is checked as well, so a failed build must not leave behind another rate
        // than the one used for play.
        Assert.Equal(LevelManagerFrameRate, fixture.Host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void In_debug_mode_the_letters_of_a_test_layout_count_as_tiles_so_two_ones_and_a_letter_are_refused()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 2, Layouts.Rows("10A010", "000000")), untilDone: false, expectedError: "3 tiles");
        // Debug mode is switched on after the fixture exists but before the build is stepped, so
        // the layout is read with it on. The letter then makes three tiles, an odd number that
        // can't be paired off.
        LevelManager.DEBUG_MODE = true;

        Assert.False(fixture.StepUntilPlayable());

        Assert.Empty(fixture.Board.mAllTileControllersArray);
        Assert.Contains("3 tiles", Assert.Single(fixture.Host.Log.Errors).Message, StringComparison.Ordinal);
    }

    private const int LevelManagerFrameRate = 30;

    /// <summary>
    /// Walks the lowest layer row by row, giving a null tile for an empty cell. The expected cell
    /// lists rely on this order.
    /// </summary>
    private static IEnumerable<(int Row, int Column, TileController? Tile)> Cells(BoardScreenController board)
    {
        for (var r = 0; r < board.mSlots[0].Count; r++)
        {
            for (var c = 0; c < board.mSlots[0][r].Count; c++)
            {
                yield return (r, c, board.mSlots[0][r][c]);
            }
        }
    }
}
