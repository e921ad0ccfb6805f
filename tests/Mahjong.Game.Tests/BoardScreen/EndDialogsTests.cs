/*
 * Covers the two dialogs that can end play on a board: the end-of-board dialog and the
 * no-more-moves dialog. Some tests call the dialog's methods directly to pin one rule, such as
 * when the new best or the rate button shows. Others play a board through BoardFixture until the
 * game opens the dialog itself, then press its buttons by key or through the board's
 * HandleButtonClick. Waits are needed between the steps, because dialogs, buttons and counts
 * appear over several frames.
 */
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Tests.Board;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class EndDialogsTests
{
    // Six tiles in a row; with the ends a pair and the middle A B A B, one match leaves no free pair.
    private static string Row6 => Layouts.Xml(12, 2, Layouts.Rows("101010101010", "000000000000"));

    /// <summary>
    /// A previous best of 0 means there is none, so 30 against 0 shows nothing. An equal time of 30
    /// against 30 is not a new best; 29 against 30 is.
    /// </summary>
    [Theory]
    [InlineData(30, 0, false)]
    [InlineData(30, 30, false)]
    [InlineData(29, 30, true)]
    [InlineData(31, 30, false)]
    public void The_new_best_message_and_the_previous_best_show_only_for_a_time_strictly_below_a_previous_best(int time, int previousBest, bool shown)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var dialog = fixture.Board.endLevelDialogController!;
        // Both times are set before Show, which uses them to decide on the message and the
        // previous best.
        dialog.time_ = time;
        dialog.previousBestTime = previousBest;

        dialog.Show(true, false);
        fixture.Host.RunFor(0.5f);

        Assert.True(dialog.IsVisible());
        Assert.Equal(shown, dialog.newHighScoreMessage!.ActiveSelf);
        Assert.Equal(shown, dialog.previousBestTimeTMP!.SceneObject.ActiveSelf);
        // Show by itself lights no star and brings no button; those come with the score count and
        // ShowButtons.
        Assert.All(dialog.starsArrayList, star => Assert.False(star.GetComponent<Mahjong.Engine.UI.Image>()!.Enabled));
        Assert.False(dialog.mContinueButton!.ActiveSelf);
    }

    /// <summary>
    /// Each refused row misses one condition: 150 is not above the limit, 155 is not a tenth board,
    /// 99 wins are one too few and 6 presses one too many. The accepted rows sit on the edge, with
    /// 160 as the first board, 100 wins and 5 presses.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 0, false)]
    [InlineData(155, 100, 0, false)]
    [InlineData(160, 100, 0, true)]
    [InlineData(160, 99, 0, false)]
    [InlineData(160, 100, 5, true)]
    [InlineData(160, 100, 6, false)]
    [InlineData(300, 120, 2, true)]
    public void The_rate_button_shows_on_every_tenth_board_above_150_for_a_player_with_100_boards_won_and_fewer_than_6_presses(
        int level, int won, int presses, bool shown)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: level);
        // Each win is recorded for a different board number, so the number of boards won comes to
        // exactly the wanted count.
        for (var n = 1; n <= won; n++)
        {
            LevelManager.AddWinningGame(n);
        }
        LevelManager.SetRateButtonClick(presses);
        var dialog = fixture.Board.endLevelDialogController!;

        dialog.Show(true, false);
        dialog.ShowButtons();

        Assert.Equal(shown, dialog.rateButton!.ActiveSelf);
        Assert.True(dialog.mContinueButton!.ActiveSelf && dialog.restartButton!.ActiveSelf && dialog.quitButton!.ActiveSelf);
    }

    [Fact]
    public void A_rate_press_counts_once_is_remembered_opens_the_store_page_and_takes_the_button_away()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 160);
        var dialog = fixture.Board.endLevelDialogController!;
        dialog.Show(true, false);
        // No wins are recorded in this test, so the button is switched on by hand to have
        // something to take away.
        dialog.rateButton!.SetActive(true);

        fixture.Board.HandleButtonClick(dialog.rateButton);

        Assert.Equal(1, LevelManager.GetRateButtonClicks());
        Assert.Equal("yes", LevelManager.GetString(SaveManager.KEY_RATE_DIALOG_PLAYER_HAS_RATED));
        // The platform's browser host only records what it is asked to open, so the store link can
        // be read back and must have been requested exactly once.
        var link = Assert.Single(((RecordingBrowserHost)BrowserService.For(fixture.Host.Engine).Host).Events);
        Assert.Equal("market://details?id=" + AppInfo.Identifier, link.Url);
        Assert.False(dialog.rateButton.ActiveSelf);
    }

    [Fact]
    public void A_won_board_fills_the_dialog_and_its_buttons_follow_and_return_or_enter_never_dismiss_it()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 7);
        // Stores a best of 600,000 ms, which is 600 seconds and so reads 10:00 below. The replay
        // takes far less, which makes it a new best.
        LevelManager.SaveIfBestTimeMiliseconds(7, 600_000, 3, 0, 0, 0);
        var dialog = fixture.Board.endLevelDialogController!;
        // All pairs are matched through the board, so the game itself detects the win, fills in
        // the dialog and opens it.
        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the end-of-board dialog", dialog.IsVisible, 200);

        Assert.Equal("Board# 7", dialog.levelNumberText!.Value);
        Assert.Equal(fixture.Board.endTimeText, dialog.timeTMP!.Value);
        Assert.Equal("Previous Best: 10:00", dialog.previousBestTimeTMP!.Value);
        Assert.True(dialog.newHighScoreMessage!.ActiveSelf && dialog.previousBestTimeTMP.SceneObject.ActiveSelf);
        Assert.False(dialog.mContinueButton!.ActiveSelf);
        fixture.Host.WaitUntil("the dialog's buttons", () => dialog.mContinueButton.ActiveSelf, 100);

        // The no-more-moves dialog the build put away must not be left listening for Return: the first key only
        // shows the focus, the second presses the focused way on.
        foreach (var key in (KeyCode[])[KeyCode.Return, KeyCode.KeypadEnter])
        {
            Assert.True(dialog.IsVisible());
            Assert.True(dialog.SceneObject.ActiveInHierarchy);
            fixture.PressKey(key);
        }
        // Moving from board 7 to board 8 shows that the second key pressed the continue button,
        // and did so once.
        Assert.Equal(8, LevelManager.levelNo);
    }

    [Fact]
    public void The_score_count_makes_the_earned_stars_glow_counts_the_score_and_then_shows_the_new_best_and_the_buttons()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 12);
        var dialog = fixture.Board.endLevelDialogController!;
        // The test supplies its own score text, a CountingText beside a Text, and hands it to the
        // dialog before the count begins.
        var scoreObject = new SceneObject("Score");
        scoreObject.AddComponent(new Mahjong.Engine.UI.Text());
        var score = scoreObject.AddComponent(new CountingText());
        dialog.scoreCountingText = score;
        dialog.Show(true, false);
        var first = dialog.starsArrayList[0];
        var largest = 0f;

        // The first argument is the score that the text must end on, and the last is the number of
        // stars that must end up lit.
        dialog.StartCounting(50, 40, 0, 2);
        // The glow swells the star and lets it shrink again, so its scale is sampled on every
        // frame; a single look afterwards would only find 1.
        for (var frame = 0; frame < 20; frame++)
        {
            fixture.Host.Step();
            largest = MathF.Max(largest, first.Transform.LocalScale.X);
        }
        fixture.Host.WaitUntil("the buttons after the count", () => dialog.mContinueButton!.ActiveSelf, 400);

        // The star must grow to at least one and a half times its size and may pass GlowScale only
        // by a rounding margin.
        Assert.InRange(largest, 1.5f, EndStarScript.GlowScale + 0.01f);
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);
        Assert.Equal([true, true, false], dialog.starsArrayList.Select(s => s.GetComponent<Mahjong.Engine.UI.Image>()!.Enabled));
        Assert.Equal("50", score.uiText!.Value);
        Assert.True(dialog.newHighScoreMessage!.ActiveSelf);
        // The flag is expected to be set only if the dialog has a ding clip, so the assert holds
        // whether or not the sound was loaded.
        Assert.Equal(dialog.endDingAudioClip is not null, dialog.isCountingDone);
    }

    public enum StuckButton
    {
        Shuffle,
        Undo,
        Restart,
    }

    [Theory]
    [InlineData(StuckButton.Shuffle)]
    [InlineData(StuckButton.Undo)]
    [InlineData(StuckButton.Restart)]
    public void A_stuck_board_offers_shuffle_undo_and_restart_and_each_button_does_its_part(StuckButton pressed)
    {
        using var fixture = BoardFixture.Build(Row6, level: 9);
        fixture.Host.Scenes.Register(SceneNames.LoadingGame, _ => { });
        var board = fixture.Board;
        // The two C tiles at the ends are free and match. Once they are gone the row is A B A B,
        // whose free ends are A and B, so no pair can be taken.
        SetRow(fixture, "C", "A", "B", "A", "B", "C");
        fixture.Host.RunFor(0.5f);
        // Tiles are two columns wide, so the sixth one stands at column 10.
        BoardStateTests.Match(board, fixture.TileAt(0, 0, 0), fixture.TileAt(0, 0, 10));
        var dialog = board.noMoreMovesPopup!;
        fixture.Host.WaitUntil("the no-more-moves dialog", dialog.IsVisible, 100);

        // The board and the dialog must refer to the same shuffle button, or a click would not be
        // recognised by the board's handler.
        Assert.Same(dialog.shuffleButton, board.mShuffleOnNoMoreMovesButton!.SceneObject);
        Assert.True(dialog.shuffleButton!.ActiveSelf && dialog.undoLastMoveButton!.ActiveSelf);
        Assert.False(dialog.titleWhenUndoLastMoveButtonIsNotEnabled!.ActiveSelf);
        Assert.False(dialog.watchVideoButton!.ActiveSelf);
        Assert.StartsWith("      View an ad to receive\n50 shuffles", dialog.rewardLabel!.Value, StringComparison.Ordinal);
        var restart = dialog.SceneObject.FindChild("Frame/" + NoMoreMovesDialog.RestartButtonName)!;
        Assert.True(restart.ActiveSelf);
        fixture.Host.RunFor(0.5f);

        var shufflesBefore = board.numOfRemainingShuffles;
        // The click goes through the board's handler with the button's scene object, the route by
        // which the board tells the buttons apart.
        board.HandleButtonClick(pressed switch
        {
            StuckButton.Shuffle => dialog.shuffleButton,
            StuckButton.Undo => dialog.undoLastMoveButton,
            _ => restart,
        });
        fixture.Host.Step();

        switch (pressed)
        {
            case StuckButton.Shuffle:
                Assert.False(dialog.IsVisible());
                // One step after the click the shuffle may still be running or may already be
                // counted, so either sign is accepted.
                Assert.True(board.isNoMoreMovesPopupVisibleDuringShuffle || board.isShuffleUsedCount > 0);
                Assert.Equal(shufflesBefore - 1, board.numOfRemainingShuffles);
                break;
            case StuckButton.Undo:
                Assert.False(dialog.IsVisible());
                // Undo puts the matched C pair back, so all six tiles are unmatched again.
                Assert.Equal(6, board.mUnmatchedTileControllersArray.Count);
                break;
            default:
                // Restart does not reload the board directly: it marks the restart and names the
                // game scene as the one to follow the loading screen.
                Assert.True(CurrentGameSettings.isRestartingBoard);
                Assert.Equal(SceneNames.Game, LoadingScreenController.nextSceneName);
                break;
        }
    }

    [Fact]
    public void A_stuck_board_with_nothing_to_undo_says_so_in_place_of_the_undo_button()
    {
        using var fixture = BoardFixture.Build(Row6, level: 9);
        var board = fixture.Board;
        // The debug flag makes the board check report no more moves although nothing has been
        // matched, which is the only way here to be stuck with nothing to undo.
        board.DEBUG_NO_MORE_MOVES_F8 = true;

        board.checkBoardState();

        var dialog = board.noMoreMovesPopup!;
        Assert.True(dialog.IsVisible());
        Assert.False(dialog.undoLastMoveButton!.ActiveSelf);
        Assert.True(dialog.titleWhenUndoLastMoveButtonIsNotEnabled!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, "")]
    [InlineData(0, "HideCounter")]
    public void The_dialogs_shuffle_button_is_told_to_hide_its_counter_when_no_shuffle_is_left(int remaining, string told)
    {
        using var fixture = BoardFixture.Build(Row6, level: 9);
        var board = fixture.Board;
        var dialog = board.noMoreMovesPopup!;
        // The recorder sits on the shuffle button before the check runs, because the dialog tells
        // that object's components by method name.
        var counter = dialog.shuffleButton!.AddComponent(new CounterRecorder());
        board.numOfRemainingShuffles = remaining;
        board.DEBUG_NO_MORE_MOVES_F8 = true;

        board.checkBoardState();

        // With 2 shuffles left nothing may be sent. With 0 the text must be a single HideCounter,
        // so a repeat or a setUnlimited would fail.
        Assert.Equal(told, string.Join(",", counter.Told));
    }

    /// <summary>
    /// Stands in for the button's counter and keeps the messages in the order they arrive. Its
    /// method names must match those sent, or nothing is recorded.
    /// </summary>
    private sealed class CounterRecorder : Component
    {
        public List<string> Told { get; } = [];

        public void HideCounter() => Told.Add(nameof(HideCounter));

        public void setUnlimited() => Told.Add(nameof(setUnlimited));
    }

    /// <summary>Gives the tiles of a one-row board their faces, left to right.</summary>
    private static void SetRow(BoardFixture fixture, params string[] faces)
    {
        // The tile at position i stands at column 2 * i on layer 0, row 0, so six faces fill
        // columns 0 to 10.
        for (var i = 0; i < faces.Length; i++)
        {
            fixture.TileAt(0, 0, 2 * i).mFaceValue = faces[i];
        }
    }
}
