using System.Globalization;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// The board's playing time: clock readings in whole milliseconds of the game clock, long so that hours of play
// keep every millisecond; pauses move the start later, penalties move it earlier.
public partial class BoardScreenController
{
    public long mStartTimeMiliseconds;
    public long mGameLengthMiliseconds;
    public long mPauseTimeMiliseconds;
    public long mNoMoreMovesTimeMiliseconds = -1;
    public long mRewardDialogOpenTimeMiliseconds;
    public long mShuffleStartTimeMiliseconds;
    public int mShuffleTimePenaltyMiliseconds = 9500;
    public int mHintTimePenaltyMiliseconds = 4500;
    public int mUndoTimePenaltyMiliseconds;
    public Text? timerTMP;
    public Text? bestTimeTMP;

    /// <summary>One tick of the timer; it schedules the next one 0.8 s later.</summary>
    public void UpdateTime()
    {
        CancelInvoke(nameof(UpdateTime));
        Invoke(nameof(UpdateTime), 0.8f);
        ShowPlayingTime();
    }

    /// <summary>Reads the clock into the playing time and its text, unless the clock stands still.</summary>
    private void ShowPlayingTime()
    {
        if (IsOptionsBoardShown() || IsRewardPromptVisible() || IsNoMoreMovesPopupVisible() || IsAnyDialogVisible()
            || mIsGeneratingBoard || mIsGameOver || mIsAnimatingBoardEntry)
        {
            return;
        }
        var now = NowMiliseconds();
        var length = now - mStartTimeMiliseconds;
        if (length < mGameLengthMiliseconds)
        {
            // The shown time never goes back.
            mStartTimeMiliseconds = now - mGameLengthMiliseconds;
            length = mGameLengthMiliseconds;
        }
        mGameLengthMiliseconds = length;
        if (bestTimeTMP is not null && bestTimeTMP.Value != mPreviousBestTimeString)
        {
            bestTimeTMP.Value = mPreviousBestTimeString;
        }
        if (timerTMP is not null)
        {
            // Written into the text's own characters: the running clock makes no string.
            Span<char> shown = stackalloc char[TimeTextCapacity];
            timerTMP.SetValue(shown[..WriteTimeText(length / 1000, shown)]);
        }
    }

    private const int TimeTextCapacity = 48;

    /// <summary>
    /// Writes the time text of <see cref="Util.GetTimeTextFromSeconds"/> into <paramref name="into"/> without a string
    /// ("mm:ss", "hh:mm:ss" from an hour); the number of characters written.
    /// </summary>
    internal static int WriteTimeText(float seconds, Span<char> into)
    {
        var s = (long)Math.Floor(seconds);
        var at = 0;
        if (s >= 3600)
        {
            at = Put(s / 3600, into);
            into[at++] = ':';
        }
        at += Put(s % 3600 / 60, into[at..]);
        into[at++] = ':';
        return at + Put(s % 60, into[at..]);

        static int Put(long value, Span<char> into) =>
            value.TryFormat(into, out var written, "00", CultureInfo.InvariantCulture) ? written : throw new ArgumentException("No room for the time.", nameof(into));
    }

    /// <summary>
    /// At the end of an entry: a first deal starts the clock; a reshuffle pays back its own time and is charged
    /// its penalty unless it came from the no-more-moves dialog or an unlimited grant.
    /// </summary>
    private void StartOrAdjustTimerAfterEntry()
    {
        var now = NowMiliseconds();
        if (mIsInitialShuffle)
        {
            mStartTimeMiliseconds = now;
            return;
        }
        var free = isNoMoreMovesPopupVisibleDuringShuffle || hasJustGottenUnlimitedShuffle_tracker2;
        mStartTimeMiliseconds += now - mShuffleStartTimeMiliseconds - (free ? 0 : mShuffleTimePenaltyMiliseconds);
        isNoMoreMovesPopupVisibleDuringShuffle = false;
        hasJustGottenUnlimitedShuffle_tracker2 = false;
    }

    /// <summary>
    /// A shuffle taken from the no-more-moves dialog pays back the time the dialog was up, once: a shuffle after an
    /// unlimited grant outside the dialog has no dialog time to pay back.
    /// </summary>
    private void PayBackNoMoreMovesTime()
    {
        if (isNoMoreMovesPopupVisibleDuringShuffle && mNoMoreMovesTimeMiliseconds >= 0)
        {
            mStartTimeMiliseconds += NowMiliseconds() - mNoMoreMovesTimeMiliseconds;
        }
        mNoMoreMovesTimeMiliseconds = -1;
    }

    private long NowMiliseconds() => (long)Math.Round((Engine?.Time.GameTimeDouble ?? 0d) * 1000d, MidpointRounding.AwayFromZero);
}
