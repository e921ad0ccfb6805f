/*
 * Runs achievement rules against stored game records and compares the percent and the saved
 * status. Cases holds, by name, how to store the records, how to make the achievement and whether
 * board data is fetched first; Table holds the expected outcome under the same name, so a new case
 * needs an entry in both. The theory stores the records, attaches the achievement, sets the shared
 * count of won boards, starts the calculation and steps frames until its routine ends. A second
 * theory checks the two percent texts of a list row and needs no stored records.
 */
using System.Globalization;
using Mahjong.Content;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Timing;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;

namespace Mahjong.Game.Tests.Screens;

/// <summary>The achievements' progress rules over small stored records, and the row's percent texts.</summary>
public sealed class AchievementRulesTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.05f };

    public AchievementRulesTests() => GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stores one win on a level together with the help used there. The defaults describe a win
    /// without any help and, with best at 0, without a recorded time. Best times are in
    /// milliseconds: 299_900 is 4:59.9.
    /// </summary>
    private static void Won(int level, int hint = 0, int shuffle = 0, int dim = 0, int best = 0)
    {
        LevelManager.AddWinningGame(level);
        LevelManager.SetHintUsed(level, hint);
        LevelManager.SetShuffleUsed(level, shuffle);
        LevelManager.SetDimUsed(level, dim);
        LevelManager.SetInt("level" + level + "bestTime", best);
    }

    /// <summary>
    /// Wins levels 1 to count with a hint, a shuffle and a dimming on each, so these boards add to
    /// the number completed but do not qualify for a rule that asks for play without help.
    /// </summary>
    private static void WonMany(int count)
    {
        for (var n = 1; n <= count; n++)
        {
            Won(n, hint: 1, shuffle: 1, dim: 1);
        }
    }

    /// <summary>
    /// Lets the case on tile numbers take its limit from the real boards: level 1 has exactly the
    /// limit and is left out, and the first level with more tiles counts, which makes 1 of 2.
    /// </summary>
    private static int Tiles(int level) => MahjongUtil.GetNumberOfTilesAtLevelNumber(level);

    // The stored records, the achievement, and whether the per-board data is read (a rule that answers without it must not wait).
    private static readonly Dictionary<string, (Action Store, Func<MahjongAchievement> Make, bool Cache)> Cases = new()
    {
        ["7 of 10 boards"] = (() => WonMany(7), () => new Achievement_CompletedXBoards(), false),
        ["25 of 10 boards"] = (() => WonMany(25), () => new Achievement_CompletedXBoards(), false),
        ["levels 0 and 6200 are no boards of the list"] = (() => { Won(0); Won(6200); }, () => new Achievement_BeatXBoardsWithNoHints(), true),
        ["the first and the last level"] = (() => { Won(1); Won(6000); }, () => new Achievement_BeatXBoardsWithNoHints(), true),
        ["4 won, 500 without hints"] = (() => { for (var n = 1; n <= 4; n++) { Won(n); } }, () => new Achievement_BeatXBoardsWithNoHints { requiredNumberOfBoards = 500 }, false),
        ["5 won, 500 without hints"] = (() => { for (var n = 1; n <= 5; n++) { Won(n); } }, () => new Achievement_BeatXBoardsWithNoHints { requiredNumberOfBoards = 500 }, true),
        ["hints and shuffles, no dimming"] = (() => { Won(3, hint: 1, shuffle: 1); Won(4, dim: 2); }, () => new Achievement_BeatXBoardsWithNoDimming { requiredNumberOfBoards = 2 }, true),
        ["no shuffles"] = (() => { Won(3, shuffle: 1); Won(4, hint: 1); }, () => new Achievement_BeatXBoardsWithNoShuffles { requiredNumberOfBoards = 2 }, true),
        ["4:59.9 counts, 5:00 does not"] = (() => { Won(2, best: 299_900); Won(3, best: 300_000); }, () => new Achievement_CompletedXBoardsUnderYMinutes { requiredNumberOfBoards = 2, minNumOfTilesOnBoard = 0 }, true),
        ["a board of just the least tiles does not count"] = (() => { Won(1, best: 1000); Won(Enumerable.Range(2, 5999).First(n => Tiles(n) > Tiles(1)), best: 1000); }, () => new Achievement_CompletedXBoardsUnderYMinutes { requiredNumberOfBoards = 2, minNumOfTilesOnBoard = Tiles(1) }, true),
        ["a win without a best time is not a fast one"] = (() => { Won(2); Won(3, best: 1000); }, () => new Achievement_CompletedXBoardsUnderYMinutes { requiredNumberOfBoards = 2, minNumOfTilesOnBoard = 0 }, true),
        ["help never opened, 101 won"] = (() => WonMany(101), () => new Achievement_OpenHelpScreen(), false),
        ["help never opened, 100 won"] = (() => WonMany(100), () => new Achievement_OpenHelpScreen(), false),
        ["help opened"] = (() => LevelManager.SetInt(SaveManager.KEY_HELP_OPENED, 1), () => new Achievement_OpenHelpScreen(), false),
        ["hint button flag"] = (() => LevelManager.SetInt(SaveManager.KEY_HINT_BUTTON_FOUND, 1), () => new Achievement_FoundHintFeature(), false),
        ["a hint on a board"] = (() => Won(9, hint: 1), () => new Achievement_FoundHintFeature(), true),
        ["no hint anywhere"] = (() => Won(9, shuffle: 1), () => new Achievement_FoundHintFeature(), true),
        ["rotation flag"] = (() => LevelManager.SetInt(SaveManager.KEY_ROTATE_BUTTON_FOUND, 1), () => new Achievement_FoundRotateFeature(), false),
        ["no tile set swap"] = (() => { }, () => new Achievement_FoundSwapTileSetFeature(), false),
        ["3 of 10 days"] = (() => LevelManager.SetString(SaveManager.KEY_FIRST_LAUNCH, Time.Now.AddDays(-3).ToString(LevelManager.DATE_FORMAT, CultureInfo.InvariantCulture)), () => new Achievement_HasKeptAppForXDays(), false),
        ["no first launch"] = (() => { }, () => new Achievement_HasKeptAppForXDays(), false),
        ["a first launch ahead of the clock"] = (() => LevelManager.SetString(SaveManager.KEY_FIRST_LAUNCH, Time.Now.AddDays(5).ToString(LevelManager.DATE_FORMAT, CultureInfo.InvariantCulture)), () => new Achievement_HasKeptAppForXDays(), false),
        ["beaten bests"] = (() => { Won(2, best: 90_000); LevelManager.SetInt("prv2bst", 100_000); Won(3, best: 90_000); }, () => new Achievement_BeatBestTimeXBoards { requiredNumberOfBoards = 2 }, false),
        ["boards without marking"] = (() => { Won(2); Won(3, dim: 1); }, () => new Achievement_MakeXMatchesInYSeconds { requiredNumberOfMatches = 4 }, false),
        ["earned before"] = (() => LevelManager.SetInt("ac_before", 1), () => new Achievement_CompletedXBoards { id = "before", requiredNumberOfBoards = 3600 }, false),
    };

    /// <summary>
    /// Percents are counted boards over required ones, capped at 100: 25 of 10 stays 100 and 5 of
    /// 500 is 1. Four of 500 would be 0.8, under one percent, and is answered as 0 without board
    /// data. Beaten bests gives 50 because only level 2 has an earlier time to beat, 100_000
    /// against 90_000. A first launch in the future gives 0, not a negative share. NewlyEarned is
    /// what a rule stores on reaching 100 for the first time; a record already marked keeps Earned.
    /// </summary>
    public static TheoryData<string, float, AchieventStatus> Table => new()
    {
        { "7 of 10 boards", 70f, AchieventStatus.NotEarned },
        { "25 of 10 boards", 100f, AchieventStatus.NewlyEarned },
        { "levels 0 and 6200 are no boards of the list", 0f, AchieventStatus.NotEarned },
        { "the first and the last level", 20f, AchieventStatus.NotEarned },
        { "4 won, 500 without hints", 0f, AchieventStatus.NotEarned },
        { "5 won, 500 without hints", 1f, AchieventStatus.NotEarned },
        { "hints and shuffles, no dimming", 50f, AchieventStatus.NotEarned },
        { "no shuffles", 50f, AchieventStatus.NotEarned },
        { "4:59.9 counts, 5:00 does not", 50f, AchieventStatus.NotEarned },
        { "a board of just the least tiles does not count", 50f, AchieventStatus.NotEarned },
        { "a win without a best time is not a fast one", 50f, AchieventStatus.NotEarned },
        { "help never opened, 101 won", 100f, AchieventStatus.NewlyEarned },
        { "help never opened, 100 won", 0f, AchieventStatus.NotEarned },
        { "help opened", 100f, AchieventStatus.NewlyEarned },
        { "hint button flag", 100f, AchieventStatus.NewlyEarned },
        { "a hint on a board", 100f, AchieventStatus.NewlyEarned },
        { "no hint anywhere", 0f, AchieventStatus.NotEarned },
        { "rotation flag", 100f, AchieventStatus.NewlyEarned },
        { "no tile set swap", 0f, AchieventStatus.NotEarned },
        { "3 of 10 days", 30f, AchieventStatus.NotEarned },
        { "no first launch", 0f, AchieventStatus.NotEarned },
        { "a first launch ahead of the clock", 0f, AchieventStatus.NotEarned },
        { "beaten bests", 50f, AchieventStatus.NotEarned },
        { "boards without marking", 25f, AchieventStatus.NotEarned },
        { "earned before", 100f, AchieventStatus.Earned },
    };

    /// <summary>
    /// Only the name, the percent and the status travel as theory data. The delegates stay in Cases
    /// and are looked up inside the test, so they run after the constructor has set up this test's
    /// host.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void A_rule_gives_its_percent_and_the_status_stored_for_it(string name, float percent, AchieventStatus stored)
    {
        var (store, make, cache) = Cases[name];
        // The records must be in place before the achievement gets its first frame and before the
        // won boards are counted below.
        store();
        var achievement = make();
        // The id names the scene object and leads to the key the status is stored under, so it may
        // not stay empty. The "earned before" case brings its own id because its stored key,
        // ac_before, has to match it.
        if (achievement.id.Length == 0)
        {
            achievement.id = "rule";
        }
        new SceneObject(achievement.id).AddComponent(achievement);
        _host.Step();
        // This count is static and shared by all achievements, so it has to be set again from the
        // records just stored; otherwise a rule would work with the number left by an earlier
        // case.
        MahjongAchievement.NUM_OF_BOARDS_WON = LevelManager.GetNumOfBoardsCompleted();
        // Cases marked false skip the fetch on purpose. A rule that waited for board data there
        // would not finish, and the wait below would fail.
        if (cache)
        {
            achievement.InitiateCachingDataForAchievements(null);
        }

        achievement.Calculate(null);
        // The calculation goes on over several frames as the CheckProgress routine, so percent and
        // status are final only when that routine has stopped.
        _host.WaitUntil("the rule's answer", () => !achievement.IsRoutineRunning(nameof(MahjongAchievement.CheckProgress)), 1000);

        Assert.Equal(percent, achievement.percentCompleted, 3);
        // The status is saved as a number, with 0 read for a missing key.
        Assert.Equal((int)stored, LevelManager.GetInt(achievement.StatusKey, 0));
    }

    /// <summary>
    /// The final text gets a "&lt;" when rounding went up, as the true value lies below the one
    /// shown: 12.6 ends as &lt;13%, 12.4 as plain 12%. Halves go to the even number, so 12.5 falls
    /// to 12 unmarked while 13.5 rises to 14 and is marked. 99.7 would round to 100 but is held at
    /// 99, which is below the true value and so needs no mark.
    /// </summary>
    [Theory]
    // percent, text during the bar's steps, final text
    [InlineData(12.6f, "13%", "<13%")]
    [InlineData(12.4f, "12%", "12%")]
    [InlineData(99.7f, "99%", "99%")]
    [InlineData(12.5f, "12%", "12%")]
    [InlineData(13.5f, "14%", "<14%")]
    [InlineData(100f, "100%", "100%")]
    [InlineData(0f, "0%", "0%")]
    public void The_percent_text_rounds_halves_to_even_marks_a_rounded_up_end_and_never_shows_100_early(float percent, string step, string final)
    {
        Assert.Equal(step, MahjongAchievementListItem.StepText(percent));
        Assert.Equal(final, MahjongAchievementListItem.FinalText(percent));
    }
}
