/*
 * Checks play by arrow keys, stick and pad: where the focus goes, when its marker shows and what a
 * confirm does. Most tests build a board, put the focus on a known tile with Focused, send keys
 * with Press and read the outcome from BoardKeyFocus, some through Where. Fed input takes effect
 * when the host steps, so Press steps after the push and again after the release. The reachability
 * test sends no keys and asks BoardKeyFocus.NextTile directly, from tile to tile.
 */
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tests.Board;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class BoardKeyFocusTests
{
    // Two rows of three tiles, one layer: anchors (0, 0), (0, 2), (0, 4) over (2, 0), (2, 2), (2, 4).
    private static readonly string Grid = Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "101010", "000000"));

    // From the tile at the top left; Right and Left run on into the next row. L, R, U, D: arrows; a, d, w, s: the same by
    // a stick pushed briefly; h, H: the stick held right short of the first repeat and over two; K: the right arrow held
    // over two.
    [Theory]
    [InlineData("R", "0,2")]
    [InlineData("RR", "0,4")]
    [InlineData("RRR", "2,0")]
    [InlineData("RRRL", "0,4")]
    [InlineData("RRRRRRR", "2,4")]
    [InlineData("L", "0,0")]
    [InlineData("D", "2,0")]
    [InlineData("DD", "2,0")]
    [InlineData("DRU", "0,2")]
    [InlineData("U", "bar")]
    [InlineData("UD", "0,0")]
    [InlineData("URDR", "0,2")]
    [InlineData("s", "2,0")]
    [InlineData("ss", "2,0")]
    [InlineData("sw", "0,0")]
    [InlineData("d", "0,2")]
    [InlineData("dd", "0,4")]
    [InlineData("dda", "0,2")]
    [InlineData("h", "0,2")]
    [InlineData("H", "2,0")]
    [InlineData("K", "2,0")]
    [InlineData("DRRRR", "2,4")]
    public void The_arrows_move_the_focus_to_the_next_tile_on_the_screen_and_up_to_the_bar(string keys, string focus)
    {
        // Moves with nowhere to go leave the focus where it is: five rights reach (2, 4), and the
        // last two of "RRRRRRR" change nothing. In "URDR" the focus goes up to the bar, along it,
        // back down to the tile it left, (0, 0), and then right to (0, 2).
        using var fixture = BoardFixture.Build(Grid);
        var (board, keyFocus) = Focused(fixture, Tile(fixture.Board, 0, 0));

        foreach (var key in keys)
        {
            Press(fixture, key);
        }

        Assert.Equal(focus, Where(keyFocus));
        Assert.True(keyFocus.isShown);
        // Moving the focus must not select a tile; that takes a confirm.
        Assert.Null(board.GetSelectedTileController());
    }

    // Every free tile must stay reachable by the arrows, however the layers lie, from the deal to the last pair.
    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(1500)]
    [InlineData(3702)]
    [InlineData(6000)]
    public void Every_free_tile_is_reachable_by_the_arrows_as_the_board_is_cleared(int level)
    {
        // Level 0 stands for the pyramid layout, and Math.Max keeps the level handed to the
        // fixture at 1 or more. The other rows leave the build unfinished, put in the data of a
        // real level, whose index is one below its number, and then step until it can be played.
        using var fixture = BoardFixture.Build(level == 0 ? Layouts.Pyramid36 : "", level: Math.Max(level, 1), untilDone: level == 0);
        if (level > 0)
        {
            fixture.Settings.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(level - 1, false)!);
            Assert.True(fixture.StepUntilPlayable());
        }
        var board = fixture.Board;
        // The pairs are copied to a list first, since the clicks in the loop change the board.
        // Their order matters: each pair must be playable once those before it are gone.
        foreach (var (tile1, tile2) in board.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList())
        {
            // The search is repeated before each pair is played, so it sees the full board, the
            // last two tiles and each stage between.
            var reached = Reachable(board, tile1);
            var missed = board.mUnmatchedTileControllersArray.Where(t => board.canTileBeMoved(t) && !reached.Contains(t)).ToList();
            // The message names each missed tile as layer/row/column, enough to find it in the
            // level's layout.
            Assert.True(missed.Count == 0, $"{missed.Count} free tiles cannot be reached with {board.mUnmatchedTileControllersArray.Count} left, " +
                string.Join(", ", missed.Select(t => $"{t.mLayerIndex}/{t.mAnchorRow}/{t.mAnchorColumn}")));
            board.handleTileClicked(tile1, true, true);
            board.handleTileClicked(tile2, true, true);
        }
    }

    [Fact]
    public void A_turned_board_is_walked_as_the_screen_shows_it()
    {
        using var fixture = BoardFixture.Build(Grid);
        var first = Tile(fixture.Board, 0, 0);
        var topMiddle = Tile(fixture.Board, 0, 2);
        var bottomMiddle = Tile(fixture.Board, 2, 2);
        var (board, keyFocus) = Focused(fixture, first);
        board.RotateBoard();
        fixture.Host.WaitUntil("the turn", () => !board.isRotating, 200);

        // Turned, the first tile lies at the bottom right and the focus stayed on it.
        Assert.Same(first, keyFocus.focusedTile);
        Assert.Equal(first.Transform.Position, keyFocus.tileMarker!.Transform.Position);
        // After the half turn nothing lies right of or below the first tile, so these two presses
        // must leave the focus alone.
        Press(fixture, 'R');
        Press(fixture, 'D');
        Assert.Same(first, keyFocus.focusedTile);
        // Left on the screen is now towards higher columns, and up towards higher rows: (0, 0) to
        // (0, 2), then to (2, 2).
        Press(fixture, 'L');
        Assert.Same(topMiddle, keyFocus.focusedTile);
        Press(fixture, 'U');
        Assert.Same(bottomMiddle, keyFocus.focusedTile);
    }

    [Fact]
    public void The_marker_waits_for_a_key_and_hides_at_a_press_of_the_pointer()
    {
        using var fixture = BoardFixture.Build(Grid);
        var keyFocus = fixture.Board.GetComponent<BoardKeyFocus>()!;
        // Frames without input, after which the marker must still be hidden.
        fixture.Host.Step(3);
        Assert.False(keyFocus.tileMarker!.Enabled);

        // The first key shows the focus on a free tile and does nothing else.
        Press(fixture, '\r');
        Assert.True(keyFocus.tileMarker.Enabled);
        Assert.True(fixture.Board.canTileBeMoved(keyFocus.focusedTile!));
        Assert.Null(fixture.Board.GetSelectedTileController());
        Assert.Equal(keyFocus.focusedTile!.Transform.Position, keyFocus.tileMarker.Transform.Position);

        fixture.Host.Engine.Input.FeedMouseDown(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        fixture.Host.Engine.Input.FeedMouseUp(0, new System.Numerics.Vector2(5f, 5f));
        fixture.Host.Step();
        Assert.False(keyFocus.tileMarker.Enabled);
    }

    [Fact]
    public void Return_and_the_pads_confirm_play_a_pair_and_the_focus_moves_to_a_tile_left()
    {
        using var fixture = BoardFixture.Build(Grid);
        var board = fixture.Board;
        // Both tiles must be free from the start, because nothing is cleared before they are
        // played.
        var pair = board.mPairsArray.Select(p => (p.tile1!, p.tile2!)).First(p => board.canTileBeMoved(p.Item1) && board.canTileBeMoved(p.Item2));
        var (_, keyFocus) = Focused(fixture, pair.Item1);

        Press(fixture, '\r');
        Assert.Same(pair.Item1, board.GetSelectedTileController());
        // Set by hand, so the test does not depend on the way between the two tiles. The first is
        // confirmed by Return, the second by the pad.
        keyFocus.focusedTile = pair.Item2;
        Press(fixture, 'A');
        // Time for the focus to leave the matched tile before its new place is checked.
        fixture.Host.Step(2);

        Assert.True(pair.Item1.isMatched() && pair.Item2.isMatched());
        // The pad's confirm must play the tile and not also open the options board.
        Assert.False(board.optionsDialogController!.IsVisible());
        Assert.True(board.IsFocusableTile(keyFocus.focusedTile));
        Assert.True(keyFocus.tileMarker!.Enabled);
        Assert.Equal(keyFocus.focusedTile!.Transform.Position, keyFocus.tileMarker.Transform.Position);
    }

    [Fact]
    public void Return_on_the_bar_presses_its_button_and_the_options_board_takes_the_keys()
    {
        using var fixture = BoardFixture.Build(Grid);
        var (board, keyFocus) = Focused(fixture, Tile(fixture.Board, 0, 0));
        Press(fixture, 'U');
        var options = board.optionsButton!.GetComponent<Mahjong.Engine.UI.Button>()!;
        // Walks towards the options button by comparing left edges, so the order of the buttons on
        // the bar does not matter. The check inside fails the test when a press moves nothing,
        // where the loop would otherwise not end.
        while (keyFocus.focusedButton != options)
        {
            var before = keyFocus.focusedButton!;
            Press(fixture, X(options) > X(before) ? 'R' : 'L');
            Assert.NotSame(before, keyFocus.focusedButton);
        }
        Assert.True(keyFocus.barMarker!.Enabled);
        Assert.Same(options.SceneObject, keyFocus.barMarker.SceneObject.Parent);

        Press(fixture, '\r');
        Assert.True(board.optionsDialogController!.IsVisible());
        Assert.False(keyFocus.barMarker.Enabled);
        // With the options board open, Down must not reach the bar's focus; on a free board it
        // would go back to the tile, as the row "UD" shows.
        Press(fixture, 'D');
        Assert.Equal("bar", Where(keyFocus));

        // The pad's back button closes the options board, and the marker returns to the bar.
        Press(fixture, 'B');
        Assert.False(board.optionsDialogController.IsVisible());
        Assert.True(keyFocus.barMarker.Enabled);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Return_over_a_won_board_goes_on_for_a_player_of_keys_only(bool playedByKeys, int levelAfter)
    {
        using var fixture = BoardFixture.Build(Grid);
        var (board, keyFocus) = Focused(fixture, Tile(fixture.Board, 0, 0));
        // Set after Focused, which turns it on. With it on, Return goes on from level 1 to level
        // 2; with it off, the same press leaves the level at 1.
        keyFocus.isShown = playedByKeys;
        fixture.ReplayPairs();
        var dialog = board.endLevelDialogController!;
        // Return is pressed once the continue button is there; any earlier, an unchanged level
        // would prove nothing.
        fixture.Host.WaitUntil("the dialog's buttons", () => dialog.IsVisible() && dialog.mContinueButton!.ActiveInHierarchy, 2000);

        Press(fixture, '\r');

        Assert.Equal(levelAfter, Mahjong.Game.Progress.LevelManager.levelNo);
    }

    [Fact]
    public void The_marker_follows_its_tile_into_a_zoom()
    {
        using var fixture = BoardFixture.Build(Grid);
        var (board, keyFocus) = Focused(fixture, Tile(fixture.Board, 2, 4));
        board.onZoomInButtonClicked();
        fixture.Host.RunFor(1f);
        Assert.True(board.zoomPopupDialog!.IsShown);
        // The marker stays hidden while the zoom's message is open, though the focus is still on
        // its tile.
        Assert.False(keyFocus.tileMarker!.Enabled);

        // Return closes the zoom's message, as a press on it does.
        Press(fixture, '\r');
        Assert.False(board.zoomPopupDialog.IsShown);

        Assert.True(keyFocus.tileMarker!.Enabled);
        Assert.Equal(keyFocus.focusedTile!.Transform.Position, keyFocus.tileMarker.Transform.Position);
        // The tile's scale is read with its parents' scaling included, so the marker has to grow
        // with the zoomed board and not just move with it.
        Assert.Equal(keyFocus.focusedTile.Transform.LossyScale, keyFocus.tileMarker.Transform.LocalScale);
    }

    /// <summary>
    /// Searches breadth first: each tile taken from the queue is tried in the four directions, and
    /// a tile found for the first time is queued. Add returns false for a tile already seen, so
    /// none is queued twice and the search ends although moves lead back and forth. The start
    /// counts as reached, and a null from NextTile means no tile that way.
    /// </summary>
    private static HashSet<TileController> Reachable(BoardScreenController board, TileController start)
    {
        var seen = new HashSet<TileController> { start };
        var next = new Queue<TileController>([start]);
        while (next.TryDequeue(out var tile))
        {
            foreach (var direction in (System.Numerics.Vector2[])[System.Numerics.Vector2.UnitX, -System.Numerics.Vector2.UnitX, System.Numerics.Vector2.UnitY, -System.Numerics.Vector2.UnitY])
            {
                if (BoardKeyFocus.NextTile(board, tile, direction) is { } step && seen.Add(step))
                {
                    next.Enqueue(step);
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// Sets the focus directly, since a first key would be spent on showing the marker. The three
    /// steps let the component run before its fields are overwritten, and the last one lets it act
    /// on them.
    /// </summary>
    private static (BoardScreenController, BoardKeyFocus) Focused(BoardFixture fixture, TileController tile)
    {
        var keyFocus = fixture.Board.GetComponent<BoardKeyFocus>()!;
        fixture.Host.Step(3);
        keyFocus.isShown = true;
        keyFocus.focusedTile = tile;
        fixture.Host.Step();
        return (fixture.Board, keyFocus);
    }

    /// <summary>
    /// Good for comparing two buttons: the same corner is taken of each, so the larger value lies
    /// further right.
    /// </summary>
    private static float X(Mahjong.Engine.UI.Button button)
    {
        var corners = new System.Numerics.Vector3[4];
        button.RectTransform.GetWorldCorners(corners);
        return corners[0].X;
    }

    /// <summary>
    /// Single throws unless exactly one unmatched tile has this anchor, so it suits the one-layer
    /// grid; in a layered layout, tiles of different layers could share one.
    /// </summary>
    private static TileController Tile(BoardScreenController board, int row, int column) =>
        board.mUnmatchedTileControllersArray.Single(t => t.mAnchorRow == row && t.mAnchorColumn == column);

    /// <summary>
    /// The bar is asked about first, because the focus can keep its tile while it is on the bar.
    /// </summary>
    private static string Where(BoardKeyFocus keyFocus) =>
        keyFocus.isOnBar ? "bar" : keyFocus.focusedTile is { } t ? $"{t.mAnchorRow},{t.mAnchorColumn}" : "none";

    /// <summary>
    /// Plays one character of a key string as a push and a release, so that the next character
    /// counts as a new press. Characters without a case of their own, '\r' among them, are sent as
    /// Return.
    /// </summary>
    private static void Press(BoardFixture fixture, char key)
    {
        var input = fixture.Host.Engine.Input;
        if (key == 'K')
        {
            input.FeedKeyDown(KeyCode.RightArrow);
            // Long enough for the first move and two repeats: (0, 0) to (0, 2), (0, 4) and (2, 0).
            fixture.Host.RunFor(0.7f);
            input.FeedKeyUp(KeyCode.RightArrow);
            fixture.Host.Step();
            return;
        }
        if (key is 'a' or 'd' or 'w' or 's' or 'h' or 'H')
        {
            // A stick pushed past its threshold, held, then let go.
            var (axis, value) = key switch { 'a' => ("Horizontal", -1f), 'd' or 'h' or 'H' => ("Horizontal", 1f), 'w' => ("Vertical", 1f), _ => ("Vertical", -1f) };
            input.FeedAxis(axis, value);
            // 0.3 s ends before the first repeat and gives one move, as the short push of 0.1 s
            // does; 0.7 s gives three.
            fixture.Host.RunFor(key switch { 'H' => 0.7f, 'h' => 0.3f, _ => 0.1f });
            // The stick has to be seen at rest for a step, or the second push of "dd" would look
            // like one long hold.
            input.FeedAxis(axis, 0f);
            fixture.Host.Step();
            return;
        }
        var code = key switch
        {
            'L' => KeyCode.LeftArrow,
            'R' => KeyCode.RightArrow,
            'U' => KeyCode.UpArrow,
            'D' => KeyCode.DownArrow,
            'A' => KeyCode.JoystickButton0,
            'B' => KeyCode.JoystickButton1,
            _ => KeyCode.Return,
        };
        input.FeedKeyDown(code);
        fixture.Host.Step();
        input.FeedKeyUp(code);
        fixture.Host.Step();
    }
}
