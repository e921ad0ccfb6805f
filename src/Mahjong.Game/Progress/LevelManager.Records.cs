/*
 * Keeps the per-level records (wins, best times, use of helpers) and a set of named counters as
 * integers under text keys. Most go through GetInt and SetInt and so follow the active store,
 * while the mirrored count of completed boards goes straight to the preference store. Completion
 * has no flag of its own: a level counts as completed when its wins are above zero, and the
 * completion queries walk level numbers on that test. Except for the test data writer, the setters
 * do not save; a caller must do so through SaveSettingStoreOrSaveManager. The unlock and loss
 * methods give fixed answers or do nothing.
 */
using Mahjong.Engine;

namespace Mahjong.Game.Progress;

public partial class LevelManager
{
    /// <summary>
    /// Wins on levels above this number are not seen by IsNumBoardsCompletedOverAmount, although
    /// GetNumOfBoardsCompleted walks to its own limit.
    /// </summary>
    private const int NumBoardsCompletedOverAmountLimit = 5000;

    // The completion walks read up to 6,200 wins keys per call; building them once keeps the walks allocation-free.
    private static readonly Lazy<string[]> WinsKeys = new(() =>
    {
        // One slot more than the limit, so that the index is the level number itself; slot 0 stays
        // null and must not be handed out.
        var keys = new string[SaveManager.CHECK_BOARDS_LIMIT_COUNT + 1];
        for (var n = 1; n < keys.Length; n++)
        {
            keys[n] = "level" + n + "wins";
        }
        return keys;
    });

    /// <summary>
    /// Numbers outside the table get the same form of key built on the spot: level 0 gives
    /// "level0wins" instead of the empty slot, and a number past the limit does not overrun the
    /// array.
    /// </summary>
    private static string WinsKey(int levelNumber) =>
        levelNumber is >= 1 and <= SaveManager.CHECK_BOARDS_LIMIT_COUNT ? WinsKeys.Value[levelNumber] : "level" + levelNumber + "wins";

    // ---- per-level records --------------------------------------------------------------------------

    public static int GetNumberOfWins(int levelNumber) => Math.Max(0, GetInt(WinsKey(levelNumber), 0, false));

    public static void AddWinningGame(int levelNumber)
    {
        // Spells out the key that WinsKey returns; the two must stay identical, or wins would be
        // recorded where the completion queries do not look.
        var wins = GetInt("level" + levelNumber + "wins", 0, false);
        // A missing or negative count restarts at 1: 4 becomes 5, while -3 becomes 1.
        SetInt("level" + levelNumber + "wins", wins > 0 ? wins + 1 : 1);
    }

    /// <summary>
    /// 0 means that no best time is stored.
    /// </summary>
    public static int GetBestTimeMiliseconds(int levelNumber) => GetInt("level" + levelNumber + "bestTime", 0, false);

    public static int GetPreviousBestTimeMiliseconds(int levelNumber) => GetInt("prv" + levelNumber + "bst", 0, false);

    /// <summary>Records a win's time; the use counts follow the run that holds the best time.</summary>
    public static void SaveIfBestTimeMiliseconds(int levelNumber, int newTimeMiliseconds, int statVersion, int isHintUsedCount, int isShuffleUsedCount, int isDimUsedCount)
    {
        var stored = GetBestTimeMiliseconds(levelNumber);
        // A negative stored time is treated as no time at all, so it cannot block a real one.
        var oldBest = stored > 0 ? stored : 0;
        // A tie keeps the older record and its use counts.
        if (oldBest == 0 || newTimeMiliseconds < oldBest)
        {
            // The replaced time moves to the previous-best key. With 150000 stored, a win in
            // 140000 leaves 150000 as previous and 140000 as best; a first win stores 0 as
            // previous.
            SetInt("prv" + levelNumber + "bst", oldBest);
            SetInt("level" + levelNumber + "bestTime", newTimeMiliseconds);
            SetHintUsed(levelNumber, isHintUsedCount);
            SetShuffleUsed(levelNumber, isShuffleUsedCount);
            SetDimUsed(levelNumber, isDimUsedCount);
        }
        // Outside the condition: the version is updated by a slower win too, so it belongs to the
        // latest recorded win and not necessarily to the best one.
        SetStatVersion(levelNumber, statVersion);
    }

    public static void SetHintUsed(int levelNumber, int count) => SetInt("lvl" + levelNumber + "hint", count);

    public static void SetShuffleUsed(int levelNumber, int count) => SetInt("lvl" + levelNumber + "sfl", count);

    public static void SetDimUsed(int levelNumber, int count) => SetInt("lvl" + levelNumber + "dim", count);

    /// <summary>
    /// Counts written by SaveIfBestTimeMiliseconds describe the run with the best time, so a slower
    /// run that used a hint does not show up here.
    /// </summary>
    public static bool IsHintUsed(int levelNumber) => GetInt("lvl" + levelNumber + "hint", 0, false) != 0;

    public static bool IsShuffleUsed(int levelNumber) => GetInt("lvl" + levelNumber + "sfl", 0, false) != 0;

    public static bool IsDimUsed(int levelNumber) => GetInt("lvl" + levelNumber + "dim", 0, false) != 0;

    public static void SetStatVersion(int levelNumber, int statVersion) => SetInt("lvl" + levelNumber + "statV", statVersion);

    public static int GetStatVersion(int levelNumber) => GetInt("lvl" + levelNumber + "statV", 0, false);

    /// <summary>
    /// The one test of completion for the queries below; IsBeaten cannot serve, as it answers true
    /// for any level.
    /// </summary>
    private static bool IsCompleted(int levelNumber) => GetNumberOfWins(levelNumber) > 0;

    // ---- completion queries -------------------------------------------------------------------------------

    public static int GetNumOfBoardsCompleted()
    {
        var count = 0;
        for (var n = 1; n <= SaveManager.CHECK_BOARDS_LIMIT_COUNT; n++)
        {
            if (IsCompleted(n))
            {
                count++;
            }
        }
        // This query also writes: it mirrors the count in the preference store, where
        // GetNumOfBoardsCompletedInSettingStore finds it without a walk. The direct write leaves
        // isDirty and the read-back record untouched.
        SetNumOfBoardsCompletedInSettingStore(count);
        return count;
    }

    public static void SetNumOfBoardsCompletedInSettingStore(int count) =>
        Preferences.SetInt(SaveManager.SETTING_STORE_ONLY_NUM_OF_BOARDS_COMPLETED, count);

    /// <summary>
    /// Gives the count from the last walk or explicit set, so wins added since then are missing; 0
    /// when none was stored.
    /// </summary>
    public static int GetNumOfBoardsCompletedInSettingStore() =>
        Preferences.GetInt(SaveManager.SETTING_STORE_ONLY_NUM_OF_BOARDS_COMPLETED, 0);

    public static bool IsNumBoardsCompletedOverAmount(int amount)
    {
        var count = 0;
        for (var n = 1; n <= NumBoardsCompletedOverAmountLimit; n++)
        {
            // Strictly more than the amount: with amount 1 and wins on levels 3 and 9, the answer
            // comes at level 9 and the rest is not read. The count rises only for a completed
            // level, because && skips it otherwise.
            if (IsCompleted(n) && ++count > amount)
            {
                return true;
            }
        }
        return false;
    }

    public static bool IsXBoardsCompletedAmongY(int x, int y)
    {
        var count = 0;
        for (var n = 1; n <= y; n++)
        {
            // At least x, unlike the strict comparison in IsNumBoardsCompletedOverAmount.
            if (IsCompleted(n) && ++count >= x)
            {
                return true;
            }
        }
        // Matters for x of zero or less, which is met without a single win; for a positive x the
        // loop has already returned if it was reached.
        return count >= x;
    }

    public static bool IsFirstXBoardsCompleted(int amount) => AreBoardsBetweenXToYCompleted(1, amount);

    /// <summary>
    /// Both ends are included and the first gap ends the walk. An empty range, such as 1 to 0,
    /// counts as completed.
    /// </summary>
    public static bool AreBoardsBetweenXToYCompleted(int x, int y)
    {
        for (var n = x; n <= y; n++)
        {
            if (!IsCompleted(n))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The levels 1 to <see cref="numberOfLevels"/> without a win, ascending.</summary>
    public static List<int> GetUncompletedBoardNumbers()
    {
        // Comes before the loop because numberOfLevels is a changeable static that is read as the
        // loop's bound only after this call.
        Board.MahjongUtil.Initialize(false);
        var numbers = new List<int>();
        for (var n = 1; n <= numberOfLevels; n++)
        {
            if (!IsCompleted(n))
            {
                numbers.Add(n);
            }
        }
        return numbers;
    }

    /// <summary>Counts completed levels straight from one store, whatever the switch says (debug screen).</summary>
    public static int DEBUG_GetNumOfBoardsCompleted(bool useSettingStore, int limit)
    {
        // Tested before the store, so a limit of zero gives 0 even when there is no save store.
        if (limit <= 0)
        {
            return 0;
        }
        // Asks Instance directly and not GetSaveManager, so no scene search takes place.
        var sm = useSettingStore ? null : SaveManager.Instance;
        if (!useSettingStore && sm is null)
        {
            // A negative marker for a missing save store, which keeps it apart from a true count
            // of 0.
            return -9999;
        }
        var count = 0;
        for (var n = 1; n <= limit; n++)
        {
            var key = "level" + n + "wins";
            var wins = useSettingStore ? Preferences.GetInt(key, 0) : sm!.GetInt(key, 0);
            if (wins > 0)
            {
                count++;
            }
        }
        return count;
    }

    // ---- counters and named settings --------------------------------------------------------------------

    public static int GetRateButtonClicks() => GetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, 0, false);

    public static void SetRateButtonClick(int val) => SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, val);

    public static void AddRateButtonClick() => SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, GetRateButtonClicks() + 1);

    public static int GetNumOfTimesPlayButtonWasClicked() => GetInt(SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS, 0, false);

    /// <summary>
    /// ResetStats relies on this giving 1 after a wipe.
    /// </summary>
    public static void AddNumOfTimesPlayButtonWasClicked() =>
        SetInt(SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS, GetNumOfTimesPlayButtonWasClicked() + 1);

    public static int GetConversionToSaveManagerCount() => GetInt(SaveManager.KEY_CONVERSION_TO_SAVE_MANAGER_COUNT, 0, false);

    public static void IncrementConversionToSaveManagerCount() =>
        SetInt(SaveManager.KEY_CONVERSION_TO_SAVE_MANAGER_COUNT, GetConversionToSaveManagerCount() + 1);

    public static void ResetConversionToSaveManagerCount() => SetInt(SaveManager.KEY_CONVERSION_TO_SAVE_MANAGER_COUNT, 0);

    public static int GetRevertFromSaveManagerCount() => GetInt(SaveManager.KEY_REVERT_FROM_SAVE_MANAGER_COUNT, 0, false);

    public static void IncrementRevertFromSaveManagerCount() =>
        SetInt(SaveManager.KEY_REVERT_FROM_SAVE_MANAGER_COUNT, GetRevertFromSaveManagerCount() + 1);

    public static void ResetRevertFromSaveManagerCount() => SetInt(SaveManager.KEY_REVERT_FROM_SAVE_MANAGER_COUNT, 0);

    /// <summary>
    /// Falls back to level 1 when nothing has been played, so the result can serve as a level
    /// number.
    /// </summary>
    public static int GetLastPlayedLevelNumber() => GetInt(SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER, 1, false);

    public static void SetLastPlayedLevelNumber(int leveNo) => SetInt(SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER, leveNo);

    public static bool IsFirstBoardPlayed() => GetInt(SaveManager.KEY_IS_FIRST_BOARD_PLAYED, 0, false) == 1;

    public static void SetFirstBoardHasBeenPlayed() => SetInt(SaveManager.KEY_IS_FIRST_BOARD_PLAYED, 1);

    public static void SetIsAudioPatchOn(bool isOn) => SetInt(SaveManager.KEY_AUDIO_PATCH_ON, isOn ? 1 : 0);

    /// <summary>The audio patch is retired: the stored choice is read and ignored.</summary>
    public static bool IsAudioPatchOn()
    {
        _ = GetInt(SaveManager.KEY_AUDIO_PATCH_ON, 0, false);
        return false;
    }

    /// <summary>
    /// SetString filters special characters, so the stored choice may differ from the argument.
    /// ResetStats carries the value over a wipe.
    /// </summary>
    public static void OnGDPRChanged(string gdprChoice) => SetString(SaveManager.KEY_GDPR_NPA, gdprChoice);

    // ---- fixed answers: every level is playable, losses are not tracked ---------------------------------

    public static bool IsUnlocked(int levelNumber) => true;

    public static bool IsPreviousLevelUnlocked(int levelNumber) => true;

    public static bool IsPreviousLevelBeaten(int levelNumber) => true;

    public static bool IsBeaten(int levelNumber) => true;

    public static int GetLastUnlockedLevelNumber() => 10000;

    /// <summary>
    /// Empty on purpose of the fixed answers above: calls are accepted and nothing is stored.
    /// </summary>
    public static void SetBeaten(int levelNumber)
    {
    }

    public static void SetUnlocked(int levelNumber)
    {
    }

    public static void SetNewlyUnlocked(int levelNumber)
    {
    }

    public static void AddLosingGame(int levelNumber)
    {
    }

    public static int GetNumberOfLoses(int levelNumber) => 0;

    /// <summary>
    /// Unlike its neighbours this reads a stored value; a negative one is given as 0.
    /// </summary>
    public static int GetNumberOfStars(int levelNumber) => Math.Max(0, GetInt("level" + levelNumber + "stars", 0, false));

    /// <summary>
    /// Walks down from level 200, so the highest level whose stored state is 2 wins; -1 when there
    /// is none.
    /// </summary>
    public static int UNUSED_GetLastNewlyUnlockedLevelNumber()
    {
        for (var n = 200; n >= 0; n--)
        {
            if (GetInt("level" + n + "isUnlocked", 0, false) == 2)
            {
                return n;
            }
        }
        return -1;
    }

    public static bool HasExistingSettingStore()
    {
        string[] keys =
        [
            SaveManager.KEY_SAVE_VERSION, SaveManager.KEY_RATE_BUTTON_CLICKS, SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS,
            SaveManager.KEY_FIRST_LAUNCH, SaveManager.KEY_BACKUP_ID, SaveManager.KEY_GDPR_NPA, SaveManager.KEY_MORE_STAT_ON,
            SaveManager.KEY_IS_FIRST_BOARD_PLAYED, SaveManager.KEY_SOUND_VOLUME, SaveManager.KEY_MUSIC_VOLUME,
            SaveManager.KEY_DIM_BUTTON_FOUND, SaveManager.KEY_ROTATE_BUTTON_FOUND, SaveManager.KEY_SWAP_TILE_SET_BUTTON_FOUND,
            SaveManager.KEY_HINT_BUTTON_FOUND, SaveManager.KEY_SHUFFLE_BUTTON_FOUND, SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER,
            SaveManager.KEY_HELP_OPENED, SaveManager.KEY_STONE_SATURATION, SaveManager.KEY_SATURATION,
            SaveManager.KEY_BGR_SATURATION, SaveManager.KEY_DYNAMIC_SCALING_IS_ON,
            SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, SaveManager.KEY_ALT_BREAKING_SOUND,
        ];
        // True as soon as one key is found. HasKey is routed, so after the switch the SaveManager
        // is asked and not the preference store; without a SaveManager the answer is false.
        return Array.Exists(keys, k => HasKey(k, false));
    }

    /// <summary>
    /// Looks for one key in the preference store itself, whatever the switch says.
    /// </summary>
    public static bool HasSettingStore() => Preferences.HasKey(SaveManager.KEY_MUSIC_VOLUME);

    /// <summary>Debug: random progress for every level that has none yet, then a spread main save.</summary>
    public static void WriteTestDataToLevelManager()
    {
        for (var n = 1; n <= testDataCount; n++)
        {
            WriteTestDataOfLevel(n);
        }
        // One save after the whole loop; its read-back check therefore covers just the last value
        // written.
        SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.MAIN);
    }

    internal static void WriteTestDataOfLevel(int n)
    {
        SetIfAbsent("level" + n + "isBeaten", 0, 1);
        SetIfAbsent("level" + n + "isUnlocked", 0, 1);
        // The minimum of 1 makes each level filled here count as completed.
        SetIfAbsent("level" + n + "wins", 1, 11);
        SetIfAbsent("level" + n + "loses", 0, 29);
        SetIfAbsent("level" + n + "stars", 0, 9999);
        SetIfAbsent("lvl" + n + "sfl", 0, 1);
        SetIfAbsent("lvl" + n + "hint", 0, 1);
        SetIfAbsent("lvl" + n + "dim", 0, 1);
        SetIfAbsent("lvl" + n + "statV", 3, 3);
        // Milliseconds: from 2 minutes to just under 10. The previous best is drawn separately, so
        // it may be lower than the best.
        SetIfAbsent("level" + n + "bestTime", 120000, 599999);
        SetIfAbsent("prv" + n + "bst", 120000, 599999);
    }

    private static void SetIfAbsent(string key, int min, int maxInclusive)
    {
        // -1 stands for a missing key: a stored 0 is kept, but a stored -1 is overwritten.
        if (GetInt(key, -1, false) == -1)
        {
            // Adds 1 to turn the inclusive maximum into the upper bound for Range; statV with 3
            // and 3 asks for Range(3, 4).
            SetInt(key, SharedRandom.Range(min, maxInclusive + 1));
        }
    }
}
