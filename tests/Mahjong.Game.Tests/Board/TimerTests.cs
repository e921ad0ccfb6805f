/*
 * Checks the board's play clock against the host's simulated time: which pauses it leaves out,
 * which penalties it adds, that its reading does not fall, and how it is written as text. The
 * first two tests build a board, let the host run for a known time and read
 * mGameLengthMiliseconds. The last needs no board: it holds the writer that fills a span against
 * the helper that returns a string.
 */
using Mahjong.Engine;
using Mahjong.Game.Screens;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class TimerTests
{
    /// <summary>
    /// The playing time after an action, less the time played since the board took presses again: 0 when the
    /// action's time is paid back in full, its penalty when it has one.
    /// </summary>
    [Theory]
    [InlineData("options board open 60 s", 0)]
    [InlineData("hint", 4500)]
    [InlineData("top-bar shuffle", 9500)]
    [InlineData("shuffle from the no-more-moves dialog", 0)]
    [InlineData("shuffle after an unlimited grant", 0)]
    public void Pauses_are_paid_back_and_penalties_charged(string action, int extraMs)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6, seed: 2);
        var board = fixture.Board;
        var host = fixture.Host;
        host.RunFor(2f);
        board.UpdateTime();
        var before = board.mGameLengthMiliseconds;
        // Two seconds of play must already be on the clock, or the difference taken at the end
        // would prove nothing.
        Assert.InRange(before, 1_900, 2_100);

        switch (action)
        {
            case "options board open 60 s":
                board.optionsDialogController = new SceneObject("OptionsBoard").AddComponent<OptionsBoardController>();
                board.ShowOptionsBoard();
                host.RunFor(60f);
                board.HideOptionsBoard();
                break;
            case "hint":
                board.onHintButtonClicked();
                break;
            case "top-bar shuffle":
                board.onShuffleButtonClicked();
                break;
            case "shuffle from the no-more-moves dialog":
                // The flag is up for this one check, which opens the no-more-moves state on a
                // board just dealt, and is down again before the shuffle and the steps that
                // follow.
                board.DEBUG_NO_MORE_MOVES_F8 = true;
                board.checkBoardState();
                board.DEBUG_NO_MORE_MOVES_F8 = false;
                Assert.True(board.isInTheMiddleOfNoMoreMovesPopup);
                // If the wait in the dialog were counted, the result would be about 10,000 ms too
                // high.
                host.RunFor(10f);
                board.isNoMoreMovesPopupVisibleDuringShuffle = true;
                board.onShuffleButtonClicked();
                break;
            case "shuffle after an unlimited grant":
                board.hasJustGottenUnlimitedShuffle = true;
                board.hasJustGottenUnlimitedShuffle_tracker2 = true;
                board.onShuffleButtonClicked();
                break;
        }
        Assert.True(fixture.StepUntilPlayable());
        // Taken when play resumes, so whatever passed between the first reading and here must
        // cancel out, but for the penalty.
        var resumedAt = host.Engine.Time.GameTimeDouble;
        host.RunFor(1f);
        board.UpdateTime();

        var played = (long)Math.Round((host.Engine.Time.GameTimeDouble - resumedAt) * 1000d);
        // For the hint, 1,000 ms played and a 4,500 ms penalty mean a clock about 5,500 ms above
        // the first reading.
        Assert.InRange(board.mGameLengthMiliseconds - before - played, extraMs - 40, extraMs + 40);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_shown_time_never_goes_back_and_counts_whole_seconds()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 6);
        var board = fixture.Board;
        board.timerTMP = new SceneObject("Timer").AddComponent<Mahjong.Engine.UI.Text>();
        fixture.Host.RunFor(61.5f);
        var shown = new List<long>();
        for (var i = 0; i < 5; i++)
        {
            // A start moved 2 s later against 0.8 s of play would lower a plain "now less start"
            // by 1.2 s a round.
            board.mStartTimeMiliseconds += 2_000;
            fixture.Host.RunFor(0.8f);
            shown.Add(board.mGameLengthMiliseconds);
        }

        // Sorting leaves the list as it was if no reading is below the one before; equal readings
        // pass.
        Assert.Equal(shown.Order(), shown);
        // The text was at 01:01 after 61.5 s, and five rounds of 0.8 s can bring it to 01:05 at
        // most.
        Assert.StartsWith("01:0", board.timerTMP.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows stand on both sides of the minute and the hour, and go on to 99:59:59 (359,999 s),
    /// 1,000 hours and times below zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(7.9f)]
    [InlineData(59f)]
    [InlineData(60f)]
    [InlineData(3599f)]
    [InlineData(3600f)]
    [InlineData(3661f)]
    [InlineData(359_999f)]
    [InlineData(3_600_000f)]
    [InlineData(-1f)]
    [InlineData(-3661f)]
    public void The_clock_writes_the_time_text_in_place(float seconds)
    {
        Span<char> written = stackalloc char[48];

        var count = Mahjong.Game.BoardScreen.BoardScreenController.WriteTimeText(seconds, written);

        Assert.Equal(Mahjong.Game.Progress.Util.GetTimeTextFromSeconds(seconds), written[..count].ToString());
    }
}
