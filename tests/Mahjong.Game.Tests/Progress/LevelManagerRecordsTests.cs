/*
 * Checks the records LevelManager derives from stored keys: best times, wins, completion counts,
 * day counts, first launch data and a few counters. Each test feeds values through the facade and
 * reads them back through the matching query, with bounds chosen to show where a range ends. Tests
 * run on the preferences unless UseStore(true) first brings in the save store, so that call has to
 * precede any write. Dates depend on the fixture's fake clock and its UTC+10 zone, which makes the
 * day counts repeatable.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class LevelManagerRecordsTests : ProgressFixture
{
    /// <summary>
    /// With false nothing needs doing, since the fixture starts with the preferences in use.
    /// </summary>
    private void UseStore(bool switched)
    {
        if (switched)
        {
            SwitchToSaveManager();
        }
    }

    /// <summary>
    /// An equal time is not shorter: 95000 after 95000 keeps the earlier hint count of 1 and leaves
    /// no previous best. With 80000 the old 95000 moves to the previous best and the hint count
    /// becomes 9.
    /// </summary>
    [Theory]
    // switched, earlier best (0 = none), new time: best, previous best and hint count afterwards
    [InlineData(false, 0, 95000, 95000, 0, 9)]
    [InlineData(false, 95000, 95000, 95000, 0, 1)]
    [InlineData(false, 95000, 80000, 80000, 95000, 9)]
    [InlineData(false, 95000, 99000, 95000, 0, 1)]
    [InlineData(true, 0, 95000, 95000, 0, 9)]
    [InlineData(true, 95000, 95000, 95000, 0, 1)]
    [InlineData(true, 95000, 80000, 80000, 95000, 9)]
    [InlineData(true, 95000, 99000, 95000, 0, 1)]
    public void A_win_replaces_the_best_time_only_when_shorter(bool switched, int earlier, int time, int best, int previous, int hints)
    {
        UseStore(switched);
        if (earlier > 0)
        {
            LevelManager.SaveIfBestTimeMiliseconds(4, earlier, 2, 1, 1, 1);
        }

        LevelManager.SaveIfBestTimeMiliseconds(4, time, 3, 9, 8, 7);

        Assert.Equal(best, LevelManager.GetBestTimeMiliseconds(4));
        Assert.Equal(previous, LevelManager.GetPreviousBestTimeMiliseconds(4));
        Assert.Equal(hints, LevelManager.GetInt("lvl4hint"));
        // The version is stored with every win, even when the time is no better, so it is 3 in all
        // rows although the earlier call passed 2.
        Assert.Equal(3, LevelManager.GetStatVersion(4));
        // In the save store a 0 written to an absent key stays absent.
        Assert.Equal(!switched || previous > 0, LevelManager.HasKey("prv4bst"));
    }

    [Fact]
    public void Negative_wins_read_as_none_and_a_win_then_makes_one()
    {
        // A negative count is treated as 0 before adding, so the next win gives 1 and not -2.
        LevelManager.SetInt("level2wins", -3);
        Assert.Equal(0, LevelManager.GetNumberOfWins(2));
        LevelManager.AddWinningGame(2);
        Assert.Equal(1, LevelManager.GetNumberOfWins(2));
        LevelManager.AddWinningGame(2);
        Assert.Equal(2, LevelManager.GetNumberOfWins(2));
    }

    [Fact]
    public void Completion_queries_at_their_bounds()
    {
        LevelManager.AddWinningGame(1);
        Assert.False(LevelManager.IsNumBoardsCompletedOverAmount(1));
        // "Over 1" needs two counted boards. Number 5001 does not count for this query, so the
        // answer stays false until 5000 is won.
        LevelManager.AddWinningGame(5001);
        Assert.False(LevelManager.IsNumBoardsCompletedOverAmount(1));
        LevelManager.AddWinningGame(5000);
        Assert.True(LevelManager.IsNumBoardsCompletedOverAmount(1));

        Assert.True(LevelManager.IsXBoardsCompletedAmongY(0, 0));
        Assert.True(LevelManager.IsXBoardsCompletedAmongY(1, 1));
        // Of the boards up to 4999 only number 1 has a win; 5000 lies just outside.
        Assert.False(LevelManager.IsXBoardsCompletedAmongY(2, 4999));
        Assert.True(LevelManager.IsFirstXBoardsCompleted(0));
        Assert.True(LevelManager.IsFirstXBoardsCompleted(1));
        Assert.False(LevelManager.IsFirstXBoardsCompleted(2));

        // The loop stops at 3029, so the range fails on its last board alone, which shows that the
        // upper end is included.
        for (var n = 3000; n < 3030; n++)
        {
            LevelManager.AddWinningGame(n);
        }
        Assert.False(LevelManager.AreBoardsBetweenXToYCompleted(3000, 3030));
        LevelManager.AddWinningGame(3030);
        Assert.True(LevelManager.AreBoardsBetweenXToYCompleted(3000, 3030));
        // A range whose end lies before its start has no uncompleted board and therefore counts as
        // completed.
        Assert.True(LevelManager.AreBoardsBetweenXToYCompleted(10, 9));

        LevelManager.AddWinningGame(6200);
        LevelManager.AddWinningGame(6201);
        // By now 36 boards have a win: 1, 5000, 5001, the 31 from 3000 to 3030, 6200 and 6201. The
        // normal count is 35, which fits an upper limit of 6200, while the debug count up to 7000
        // finds all 36. With false as its first argument the debug count returns -9999.
        Assert.Equal(35, LevelManager.GetNumOfBoardsCompleted());
        Assert.Equal(35, Preferences.GetInt("numBoardsCompleted"));
        Assert.Equal(36, LevelManager.DEBUG_GetNumOfBoardsCompleted(true, 7000));
        Assert.Equal(-9999, LevelManager.DEBUG_GetNumOfBoardsCompleted(false, 7000));
    }

    [Fact]
    public void Uncompleted_board_numbers_first_learn_how_many_levels_there_are()
    {
        var collection = new SceneObject("BoardsDataCollection").AddComponent<BoardsDataCollection>();
        // The query reads the count of 30 from this text before it looks for gaps. With 1 and 29
        // won, 2 to 28 and 30 remain.
        collection.levelCountFile = new TextAsset("levels", "levels:30");
        LevelManager.AddWinningGame(1);
        LevelManager.AddWinningGame(29);

        var numbers = LevelManager.GetUncompletedBoardNumbers();

        Assert.Equal(30, LevelManager.numberOfLevels);
        Assert.Equal([.. Enumerable.Range(2, 27), 30], numbers);
    }

    [Fact]
    public void Fifty_of_the_first_three_hundred_is_enough_whatever_lies_beyond()
    {
        UseStore(true);
        // Wins 251 to 300 are exactly 50 and sit at the end of the range, so the query has to go
        // through to 300 itself to find enough; asking for 51 fails.
        for (var n = 251; n <= 300; n++)
        {
            LevelManager.AddWinningGame(n);
        }
        Assert.True(LevelManager.IsXBoardsCompletedAmongY(50, 300));
        Assert.False(LevelManager.IsXBoardsCompletedAmongY(51, 300));
    }

    /// <summary>
    /// Static data cannot reach the fixture's clock, so relative dates are given as words that the
    /// test turns into real ones. A missing or unreadable date gives -1 after the backup prompt but
    /// 0 after the first launch.
    /// </summary>
    public static TheoryData<string?, int, int> DayCounts => new()
    {
        // stored text (null: none), days after the backup prompt, days after the first launch
        { null, -1, 0 },
        { "not a date", -1, 0 },
        { "31 days ago", 31, 31 },
        { "today", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(DayCounts))]
    public void Day_counts_of_stored_dates(string? stored, int backupDays, int firstLaunchDays)
    {
        var text = stored switch
        {
            "31 days ago" => Clock.GetLocalNow().AddDays(-31).ToString(LevelManager.DATE_TIME_FORMAT, CultureInfo.InvariantCulture),
            "today" => LevelManager.NowText(),
            _ => stored,
        };
        if (text is not null)
        {
            LevelManager.SetString(SaveManager.KEY_BACKUP_PROMPT_DATE, text);
            LevelManager.SetString(SaveManager.KEY_FIRST_LAUNCH, text);
        }
        Assert.Equal(backupDays, LevelManager.GetNumOfDaysAfterBackupPrompt());
        Assert.Equal(firstLaunchDays, LevelManager.GetNumOfDaysAfterFirstLaunch());
        // No row stores a conversion date, so this count reports -1 throughout.
        Assert.Equal(-1, LevelManager.GetNumOfDaysAfterLastConversionToSaveManager());
    }

    /// <summary>
    /// Full spans of 24 hours count, not calendar days: the clock starts at 06:00 local time, so
    /// 23.9 hours later it is already the next day, yet the result is 0. The last row is 31 days
    /// and 5 hours, cut to 31.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(23.9, 0)]
    [InlineData(24, 1)]
    [InlineData(24 * 31 + 5, 31)]
    public void A_stored_date_counts_whole_days_as_the_clock_moves_on(double hoursLater, int days)
    {
        LevelManager.LogBackupPromptDate();

        Clock.Advance(TimeSpan.FromHours(hoursLater));

        Assert.Equal(days, LevelManager.GetNumOfDaysAfterBackupPrompt());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    public void Stored_dates_parse_back_whatever_the_culture_and_older_culture_texts_still_count(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            LevelManager.LogBackupPromptDate();
            var stored = LevelManager.GetString(SaveManager.KEY_BACKUP_PROMPT_DATE);
            // SetString filters what it stores, so the date format may use only characters that
            // the filter keeps.
            Assert.Equal(LevelManager.RemoveSpecialCharacters(stored), stored);
            Assert.Equal(0, LevelManager.GetNumOfDaysAfterBackupPrompt());

            // A text written in the device culture's own form by an earlier version.
            var older = Clock.GetLocalNow().DateTime.AddDays(-2).ToString(CultureInfo.CurrentCulture);
            var filtered = LevelManager.RemoveSpecialCharacters(older);
            LevelManager.SetString(SaveManager.KEY_BACKUP_PROMPT_DATE, older);
            // The filter can take characters out of an Arabic date that parsing needs. For ar-SA
            // the test therefore tries the parse itself and expects 2 days if it works, otherwise
            // the -1 of an unreadable date.
            var expected = culture != "ar-SA" || DateTime.TryParse(filtered, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out _) ? 2 : -1;
            Assert.Equal(expected, LevelManager.GetNumOfDaysAfterBackupPrompt());
        }
        finally
        {
            // The culture belongs to the running thread or task, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_first_launch_and_platform_are_written_once()
    {
        LevelManager.LogFirstLaunchDate();
        var first = LevelManager.GetString(SaveManager.KEY_FIRST_LAUNCH);
        // The local date is expected; the UTC date at this moment is still 2026-03-14.
        Assert.Equal("2026-03-15", first);
        Assert.Equal("and", LevelManager.GetString(SaveManager.KEY_OS));
        // A changed value makes an overwrite visible: if the second call wrote the platform again,
        // "and" would come back.
        LevelManager.SetString(SaveManager.KEY_OS, "xyz");
        LevelManager.LogFirstLaunchDate();
        Assert.Equal("xyz", LevelManager.GetString(SaveManager.KEY_OS));
        Assert.Equal(first, LevelManager.GetString(SaveManager.KEY_FIRST_LAUNCH));
    }

    [Fact]
    public void Counters_and_fixed_answers()
    {
        Assert.Equal(1, LevelManager.GetLastPlayedLevelNumber());
        LevelManager.AddRateButtonClick();
        LevelManager.AddRateButtonClick();
        Assert.Equal(2, LevelManager.GetRateButtonClicks());
        // The audio patch reads as off whatever is set, and unlocking stores no key because every
        // level already counts as unlocked.
        LevelManager.SetIsAudioPatchOn(true);
        Assert.False(LevelManager.IsAudioPatchOn());
        LevelManager.SetUnlocked(3);
        Assert.False(LevelManager.HasKey("level3isUnlocked"));
        Assert.True(LevelManager.IsUnlocked(9999));
        Assert.Equal(10000, LevelManager.GetLastUnlockedLevelNumber());
        // With no prompt date stored a review may be asked for; a prompt two days ago is too
        // recent.
        Assert.True(LevelManager.ShouldPromptForReview());
        LevelManager.SetString(SaveManager.KEY_IN_APP_REVIEW_PROMPT_DT, Clock.GetLocalNow().AddDays(-2).ToString(LevelManager.DATE_TIME_FORMAT, CultureInfo.InvariantCulture));
        Assert.False(LevelManager.ShouldPromptForReview());
    }
}
