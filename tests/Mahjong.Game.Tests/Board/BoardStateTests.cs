/*
 * Plays whole boards and single matches on a headless host and checks what the board controller
 * does next: record a win, enter the no-more-moves branch, or let play go on. Each test builds a
 * BoardFixture, then sets faces, counters or static switches on the finished board, because the
 * match that follows is what starts the board check. Pairs are cleared with ReplayPairs, or with
 * the Match helper once faces have been changed by hand. The outcomes arrive later on the engine
 * clock, so the tests step the host until a flag turns or a fixed time has passed, and only then
 * assert.
 */
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class BoardStateTests
{
    /// <summary>Three tiles side by side on the ground (columns 0, 2 and 6) and one on top of the first.</summary>
    private static string StackedEnding => Layouts.Xml(8, 2, Layouts.Rows("10100010", "00000000"), Layouts.Rows("10000000", "00000000"));

    /// <summary>
    /// The 1_000 ms row keeps its old best because the test waits two seconds before playing, so no
    /// win there can be faster. The 600_000 ms row is beaten easily and takes the new time. In
    /// leaderboard mode neither the win count nor the best time changes, yet the previous best is
    /// still shown: 600_000 ms is 600 s, or 10:00.
    /// </summary>
    public static TheoryData<int, bool, int, int, string> Wins() => new()
    {
        // previous best (ms), leaderboard mode, wins after, best after (-1: this board's time), previous-best text
        { 0, false, 1, -1, "" },
        { 600_000, false, 1, -1, "Previous Best: 10:00" },
        { 1_000, false, 1, 1_000, "Previous Best: 00:01" },
        { 600_000, true, 0, 600_000, "Previous Best: 10:00" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_cleared_board_records_its_win_once_then_shows_the_end_sequence_on_time(int previousBest, bool leaderboard, int wins, int bestAfter, string previousBestText)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 3);
        var board = fixture.Board;
        board.mIsLeaderboardMode = leaderboard;
        // A previous best of 0 stands for a level without a record, so the key is left unset
        // rather than stored as zero. The key carries the level number passed to Build.
        if (previousBest > 0)
        {
            LevelManager.SetInt("level3bestTime", previousBest);
        }
        // The reference point for the game length is read before the two-second wait, since the
        // board's own timer already runs during that wait. The wait therefore counts towards the
        // expected length.
        var playableAt = fixture.Host.Engine.Time.GameTimeDouble;
        fixture.Host.RunFor(2f);

        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the game to be over", () => board.mIsGameOver);
        var wonAt = fixture.Host.Engine.Time.GameTime;
        var played = (long)Math.Round((fixture.Host.Engine.Time.GameTimeDouble - playableAt) * 1000d);

        Assert.Equal(wins, LevelManager.GetNumberOfWins(3));
        Assert.Equal(bestAfter < 0 ? board.mGameLengthMiliseconds : bestAfter, LevelManager.GetBestTimeMiliseconds(3));
        Assert.InRange(board.mGameLengthMiliseconds, played - 40, played + 40);
        Assert.Equal(previousBestText, board.endPreviousBestText);
        // Whole seconds by integer division: 600_000 gives 600, 1_000 gives 1, and no record gives
        // 0.
        Assert.Equal(previousBest / 1000, board.endPreviousBestSeconds);
        // The records checked above are already written in the step that ends the game, while the
        // end sequence is still to come, about 1.25 s later.
        Assert.False(board.hasShownGameOverSequence);

        fixture.Host.WaitUntil("the end-of-board sequence", () => board.hasShownGameOverSequence);
        Assert.InRange(fixture.Host.Engine.Time.GameTime - wonAt, 1.24f, 1.3f);
        var shownAt = fixture.Host.Engine.Time.GameTime;
        // The buttons have a delay of their own, about 0.9 s, measured from the end sequence and
        // not from the win.
        fixture.Host.WaitUntil("the end dialog buttons", () => board.hasShownEndDialogButtons);
        Assert.InRange(fixture.Host.Engine.Time.GameTime - shownAt, 0.89f, 0.95f);
        Assert.All(board.mAllTileControllersArray, t => Assert.False(t.SceneObject.ActiveSelf));

        // One more second of play gives a repeated win the chance to show up; a second log entry
        // would make the Single check fail.
        fixture.Host.RunFor(1f);
        Assert.Single(fixture.Host.Log.Entries, e => e.Message.Contains("won level 3", StringComparison.Ordinal));
        Assert.Empty(fixture.Host.Log.Errors);
    }

    /// <summary>
    /// The counters are written straight to the controller, so no hint or shuffle is really carried
    /// out and the deal stays as built. Each flag must follow its own counter only, and the dim
    /// flag stays 0 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(0, false, true, true)]
    public void The_helps_used_on_a_won_board_are_flagged(int hints, bool hintFlag, bool shuffled, bool shuffleFlag)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 4);
        fixture.Board.isHintUsedCount = hints;
        fixture.Board.isShuffleUsedCount = shuffled ? 1 : 0;

        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the game to be over", () => fixture.Board.mIsGameOver);

        Assert.Equal(hintFlag ? 1 : 0, LevelManager.GetInt(SaveManager.KEY_HINT_BUTTON_FOUND));
        Assert.Equal(shuffleFlag ? 1 : 0, LevelManager.GetInt(SaveManager.KEY_SHUFFLE_BUTTON_FOUND));
        Assert.Equal(0, LevelManager.GetInt(SaveManager.KEY_DIM_BUTTON_FOUND));
    }

    /// <summary>
    /// The switch decides only whether the shuffle button is offered. The popup state, the single
    /// log entry and the timing are the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_match_that_leaves_two_stacked_tiles_enters_the_no_more_moves_branch_once(bool allowUntangle, bool shuffleOffered)
    {
        using var fixture = BoardFixture.Build(StackedEnding, level: 5);
        BoardScreenController.ALLOW_UNTANGLE_WHEN_AT_DEAD_END = allowUntangle;
        var board = fixture.Board;
        var shuffleButton = board.mShuffleOnNoMoreMovesButton!.SceneObject;
        // The two B tiles lie on each other and the two A tiles are free on the ground. Once the A
        // pair is gone, the lower B is still covered by the upper one, so the last pair can't be
        // matched.
        SetFaces(fixture, ("B", 0, 0, 0), ("B", 1, 0, 0), ("A", 0, 0, 2), ("A", 0, 0, 6));
        fixture.Host.RunFor(1f);

        Match(board, fixture.TileAt(0, 0, 2), fixture.TileAt(0, 0, 6));
        fixture.Host.RunFor(1f);

        Assert.True(board.isInTheMiddleOfNoMoreMovesPopup);
        Assert.False(board.mIsGameOver);
        Assert.Equal(shuffleOffered, shuffleButton.ActiveSelf);
        Assert.Single(fixture.Host.Log.Entries, e => e.Message.StartsWith("checkBoardState() entering path C", StringComparison.Ordinal));
        var shownAt = board.mNoMoreMovesTimeMiliseconds;
        // The popup time is game time in milliseconds. The match came one second before this
        // check, so an age of 700 to 800 ms means the branch was entered 200 to 300 ms after the
        // match.
        Assert.InRange(fixture.Host.Engine.Time.GameTime * 1000f - shownAt, 700f, 800f);
    }

    [Fact]
    public void The_debug_tools_badly_stacked_ending_leaves_a_dead_end_at_four_tiles()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 5, seed: 8);
        LevelManager.DEBUG_MODE = true;
        BoardScreenController.MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN = true;
        var board = fixture.Board;
        var shuffleButton = board.mShuffleOnNoMoreMovesButton!.SceneObject;
        // The copy fixes the deal order for the loop, because playing may change the controller's
        // own list, and a list must not change while it is enumerated.
        var pairs = board.mPairsArray.ToList();

        // Leaving out the last two pairs stops at exactly four tiles, the count at which the
        // switch restacks the board. The 0.3 s after each match lets the delayed board check run
        // before the next one.
        foreach (var pair in pairs.Take(pairs.Count - 2))
        {
            Match(board, pair.tile1!, pair.tile2!);
            fixture.Host.RunFor(0.3f);
        }

        Assert.Equal(4, board.mUnmatchedTileControllersArray.Count);
        Assert.True(board.hasMadeImpossibleBoardWhen4TilesRemain && board.isInTheMiddleOfNoMoreMovesPopup);
        Assert.True(board.IsBordAtDeadEnd());
        Assert.False(shuffleButton.ActiveSelf);
    }

    [Fact]
    public void A_board_with_a_free_pair_left_goes_on_and_shows_its_remaining_tiles()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 5);
        SetFaces(fixture, ("A", 0, 0, 0), ("A", 0, 0, 2), ("B", 0, 2, 0), ("B", 0, 2, 2));
        // The text is attached after the build, so its value can only come from later updates: the
        // match writes 2 and the undo writes 4.
        var remaining = fixture.Board.numberOfRemainingTilesTMP = new SceneObject("Remaining").AddComponent<Mahjong.Engine.UI.Text>();

        Match(fixture.Board, fixture.TileAt(0, 0, 0), fixture.TileAt(0, 0, 2));
        fixture.Host.RunFor(1f);

        Assert.False(fixture.Board.isInTheMiddleOfNoMoreMovesPopup);
        Assert.False(fixture.Board.mIsGameOver);
        Assert.Equal("2", remaining.Value);
        fixture.Board.OnUndoLastMoveButtonClicked();
        Assert.Equal("4", remaining.Value);
    }

    [Fact]
    public void A_whole_board_played_to_a_win_is_found_in_the_save_file_read_back_from_disk()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 7, seed: 3);
        // The store logs a first start without files, and each full save's missing last-changes file, as errors;
        // the test checks below that nothing else was logged.
        fixture.Host.AllowError("SaveManager::");
        // The preference and the switch to the store are both set before any pair is played, so
        // that the win is written to the store and the reads at the end come from it too.
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        var store = SaveManager.Instance!;
        store.Load(false);
        LevelManager.SetHasSwitchedToSaveManager(true);
        fixture.Host.RunFor(3f);
        // A first start finds no files; the store reports that itself.
        var startErrors = fixture.Host.Log.Errors.Count();

        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the game to be over", () => fixture.Board.mIsGameOver);
        var length = fixture.Board.mGameLengthMiliseconds;
        // Both conditions are needed: the game is over before the save has finished, and reading
        // the file during a save could miss the win.
        fixture.Host.WaitUntil("the save and the end-of-board sequence", () => !store.isInTheMiddleOfSaving && fixture.Board.hasShownGameOverSequence);

        // Emptying both in-memory copies before loading means the wins and the best time asserted
        // below can only have come from disk.
        store.saveManagerData = new SaveManager.SaveManagerData();
        store.lastBitsSaveManagerData = new SaveManager.SaveManagerData();
        store.Load(false);
        Assert.Equal(1, LevelManager.GetNumberOfWins(7));
        Assert.Equal(length, LevelManager.GetBestTimeMiliseconds(7));
        Assert.Equal(3, LevelManager.GetStatVersion(7));
        // A full save deletes the last-changes file, and the store reports when there was none to delete.
        Assert.DoesNotContain(fixture.Host.Log.Errors.Skip(startErrors), e => !e.Message.Contains("Cannot delete file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes only the face value of the tiles. The dealt pairs and picture numbers stay as they
    /// were, so a board altered here is played with Match and not by replaying the deal.
    /// </summary>
    internal static void SetFaces(BoardFixture fixture, params (string Face, int Layer, int Row, int Column)[] faces)
    {
        foreach (var (face, layer, row, column) in faces)
        {
            fixture.TileAt(layer, row, column).mFaceValue = face;
        }
    }

    /// <summary>
    /// Clicks two tiles as a player would, working out for each whether it is free at the moment of
    /// its click. Both must be free and carry the same face, otherwise the closing assertion fails
    /// the calling test.
    /// </summary>
    internal static void Match(BoardScreenController board, TileController first, TileController second)
    {
        board.handleTileClicked(first, board.canTileBeMoved(first), true);
        board.handleTileClicked(second, board.canTileBeMoved(second), true);
        Assert.True(first.isMatched() && second.isMatched());
    }
}
