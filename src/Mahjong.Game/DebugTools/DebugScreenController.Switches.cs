/*
 * Ties each of the board's test flags to a named row on the debug screen and redraws the screen
 * from those flags and the stored progress. The Switches table pairs a row name with a getter that
 * reads the flag and a setter that goes through the matching OnToggle method, so side effects stay
 * in that method. UpdateButtons walks the table to set the rows, then fills the button captions,
 * the sub-title and the long report built by InformationText. The flags are reached through types
 * and not held by the screen, so the rows only mirror them. A new switch needs a table entry, an
 * OnToggle method and a list item with exactly the row's name.
 */
using System.Globalization;
using System.Text;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using B = Mahjong.Game.BoardScreen.BoardScreenController;

namespace Mahjong.Game.DebugTools;

// The board's test switches and the refresh that shows them with the stores' state.
public partial class DebugScreenController
{
    /// <summary>The switch rows: the row's name, the flag it shows and sets.</summary>
    public static IReadOnlyList<(string Row, Func<bool> Get, Action<DebugScreenController, bool> Set)> Switches { get; } =
    [
        ("DebugModeActive", () => LevelManager.DEBUG_MODE, (s, on) => s.OnToggleDebugModeActive(on)),
        ("ShowInGameDebugButtonsWhenInDebugMode", () => LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE, (s, on) => s.OnToggleShowInGameDebugButtonsWhenInDebugMode(on)),
        ("CheatMoveActive", () => B.CHEAT_MOVE_ACTIVE, (s, on) => s.OnToggleCheatModeActive(on)),
        ("AutoShuffleWhenCheatMoveIsActive", () => B.AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE, (s, on) => s.OnToggleAutoShuffleWhenCheatMoveIsActive(on)),
        ("MakeBadlyStackedBoardWhen4TilesRemain", () => B.MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN, (s, on) => s.OnToggleMakeBadlyStackedBoardWhen4TilesRemain(on)),
        ("AllowUntangleBoardWhenAtDeadEnd", () => B.ALLOW_UNTANGLE_WHEN_AT_DEAD_END, (s, on) => s.OnToggleAllowUntangleBoardWhenAtDeadEnd(on)),
        ("ShowInterstitialWhenCheatMoveIsActive", () => B.SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE, (s, on) => s.OnToggleShowInterstitialWhenCheatMoveIsActive(on)),
        ("ShouldRescaleAfterMatch", () => B.SHOULD_RESCALE_AFTER_MATCH, (s, on) => s.OnToggleShouldRescaleAfterMatch(on)),
        ("RandomMovesWhenCheatMoveIsActive", () => B.RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE, (s, on) => s.OnToggleRandomMovesWhenCheatMoveIsActive(on)),
        ("CheatMoveDontPlayButJustRecordAWin", () => B.CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN, (s, on) => s.OnToggleCheatMoveDontPlayButJustRecordAWin(on)),
        ("RandomShuffleWhenCheatMoveIsActive", () => B.RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE, (s, on) => s.OnToggleRandomShuffleWhenCheatMoveIsActive(on)),
        ("AutoIterateBoardCheck", () => B.AUTO_ITERATE_BOARDS_CHECK, (s, on) => s.OnToggleAutoIterateBoardCheck(on)),
        ("AnimateTileEntriesDuringAutoIterateBoardCheck", () => B.ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK, (s, on) => s.OnToggleAnimateTileEntriesDuringAutoIterateBoardCheck(on)),
        ("ShowFPSCounter", () => B.SHOW_FPS_COUNTER, (s, on) => s.OnToggleShowFPS(on)),
        ("ShouldShowRewardedInterstitialButton", () => B.SHOW_REWARD_INTERSTITIAL_BUTTON, (s, on) => s.OnToggleShouldShowRewardedInterstitialButton(on)),
        ("ShouldShowNoMoreMovesPopupButton", () => B.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON, (s, on) => s.OnToggleShouldShowNoMoreMovesButton(on)),
        ("MakeUnsolvableWhenAlmostFinishedAndCheatModeIsActive", () => B.MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE, (s, on) => s.OnToggleMakeUnsolvableWhenAlmostFinishedAndCheatModeIsActive(on)),
    ];

    /// <summary>
    /// Turning debug mode on changes DEBUG_MODE alone and brings back none of the flags that
    /// turning it off cleared. Each of those has to be switched on again by its own row.
    /// </summary>
    public void OnToggleDebugModeActive(bool isOn)
    {
        LevelManager.DEBUG_MODE = isOn;
        // Switching off also clears the in-game debug buttons and the cheat, auto-iterate and FPS
        // flags below, so these do not stay on once debug mode has ended. A test flag that is not
        // in this list keeps its value.
        if (!isOn)
        {
            B.AUTO_ITERATE_BOARDS_CHECK = false;
            B.ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK = false;
            B.RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
            B.AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
            B.CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN = false;
            B.CHEAT_MOVE_ACTIVE = false;
            B.SHOW_FPS_COUNTER = false;
            LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = false;
        }
        // The block above may have cleared flags whose rows still show on, so all the rows are set
        // again from the flags.
        UpdateButtons();
    }

    /// <summary>
    /// The refresh matters for the report as well as the row, because InformationText prints this
    /// flag near its end.
    /// </summary>
    public void OnToggleShowInGameDebugButtonsWhenInDebugMode(bool isOn)
    {
        LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = isOn;
        UpdateButtons();
    }

    /// <summary>
    /// Like the other one-line switch methods, this changes the flag alone: nothing is written to a
    /// store here and the screen is not refreshed. This flag is among those cleared when debug mode
    /// is switched off.
    /// </summary>
    public void OnToggleCheatModeActive(bool isOn) => B.CHEAT_MOVE_ACTIVE = isOn;

    public void OnToggleAutoShuffleWhenCheatMoveIsActive(bool isOn) => B.AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE = isOn;

    /// <summary>
    /// The report prints this flag too. As there is no refresh here, the printed value changes at
    /// the next UpdateButtons.
    /// </summary>
    public void OnToggleMakeBadlyStackedBoardWhen4TilesRemain(bool isOn) => B.MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN = isOn;

    /// <summary>
    /// Printed in the report as well, so its line there also follows at the next UpdateButtons.
    /// </summary>
    public void OnToggleAllowUntangleBoardWhenAtDeadEnd(bool isOn) => B.ALLOW_UNTANGLE_WHEN_AT_DEAD_END = isOn;

    public void OnToggleShowInterstitialWhenCheatMoveIsActive(bool isOn) => B.SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE = isOn;

    /// <summary>
    /// This switch has a stored value behind it, unlike the one-line switches.
    /// </summary>
    public void OnToggleShouldRescaleAfterMatch(bool isOn)
    {
        B.SHOULD_RESCALE_AFTER_MATCH = isOn;
        // The store must get the value too: UpdateButtons sets the flag from this key on each
        // refresh, so a change made to the flag alone would be undone by the next one. On is
        // stored as 1 and off as 0, and the refresh takes only 1 as on.
        LevelManager.SetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, isOn ? 1 : 0);
    }

    public void OnToggleRandomMovesWhenCheatMoveIsActive(bool isOn) => B.RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE = isOn;

    public void OnToggleCheatMoveDontPlayButJustRecordAWin(bool isOn) => B.CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN = isOn;

    public void OnToggleRandomShuffleWhenCheatMoveIsActive(bool isOn) => B.RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE = isOn;

    public void OnToggleAutoIterateBoardCheck(bool isOn) => B.AUTO_ITERATE_BOARDS_CHECK = isOn;

    public void OnToggleAnimateTileEntriesDuringAutoIterateBoardCheck(bool isOn) => B.ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK = isOn;

    public void OnToggleShowFPS(bool isOn) => B.SHOW_FPS_COUNTER = isOn;

    public void OnToggleShouldShowRewardedInterstitialButton(bool isOn) => B.SHOW_REWARD_INTERSTITIAL_BUTTON = isOn;

    public void OnToggleShouldShowNoMoreMovesButton(bool isOn) => B.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = isOn;

    public void OnToggleMakeUnsolvableWhenAlmostFinishedAndCheatModeIsActive(bool isOn) => B.MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE = isOn;

    /// <summary>Shows every switch from its flag, the captions, the sub-title with the store in use and the information text.</summary>
    public void UpdateButtons()
    {
        // Both answers are read once and reused for the captions, the sub-title and the report, so
        // that these agree within one refresh.
        var usingSaveManager = LevelManager.HasSwitchedToSaveManager();
        var permanent = LevelManager.IsInPermanentDebugMode();
        // The caption names what a click will do and not the present state: with the permanent
        // flag set it offers to disable it. OnButtonClick_EnterDebugCode makes the same choice
        // from the same flag.
        permanentDebugModeButtonText?.Value = permanent ? "Disable Permanent Debug Flag" : "Enable Permanent Debug Flag";
        writeTestDataButtonText?.Value = usingSaveManager
            ? "Write test data to LevelManager (SaveManager)\n(existing data will be kept)"
            : "Write test data to LevelManager (SettingStore)\n(existing data will be kept)";

        // The stored setting wins over the flag in memory and is copied before the loop, so the
        // ShouldRescaleAfterMatch row shows the stored value. With nothing stored the fallback 0
        // gives off.
        B.SHOULD_RESCALE_AFTER_MATCH = LevelManager.GetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 0, false) == 1;
        foreach (var (row, get, _) in Switches)
        {
            // A row without a list item of that name is skipped. Before OnFirstFrame has filled
            // the items array this holds for every row, so an early refresh sets no switches but
            // still writes the texts.
            FindItem(row)?.SetOn(get());
        }

        var sm = SaveManager.Instance;
        // False both when there is no SaveManager and when there is one that has not loaded yet.
        // The sub-title and the report tell these two cases apart by testing sm itself.
        var loaded = sm is { isSaveManagerLoaded: true };
        // The first argument picks the store to count in: true for the SettingStore, false for the
        // SaveManager. Both counts get the same limit, so they can be compared.
        var inStore = LevelManager.DEBUG_GetNumOfBoardsCompleted(true, SaveManager.CHECK_BOARDS_LIMIT_COUNT);
        // The 0 used while the SaveManager is not loaded only fills the variable. The sub-title
        // and the report both test loaded before they print the number, so it is not taken for a
        // real count.
        var inSaveManager = loaded ? LevelManager.DEBUG_GetNumOfBoardsCompleted(false, SaveManager.CHECK_BOARDS_LIMIT_COUNT) : 0;

        var sub = new StringBuilder(usingSaveManager ? "Using SaveManager" : "Using SettingStore");
        // This warning is for the case where the SaveManager is the store in use but has no
        // instance. Without an instance and with the SettingStore in use, the sub-title just
        // leaves out the SaveManager line.
        if (usingSaveManager && sm is null)
        {
            sub.Append("[WARNING: SaveManager.Instance is NULL]");
        }
        if (sm is not null)
        {
            // With the SaveManager in use and loaded, 12 boards in it and 5 in the SettingStore,
            // the sub-title has three lines: "Using SaveManager", "[SaveManager loaded,  boards
            // completed: 12]" and "[boards completed in SettingStore: 5]". When it is not loaded,
            // the middle line reads "[SaveManager NOT LOADED]".
            sub.Append("\n[SaveManager").Append(loaded ? " loaded,  boards completed: " + inSaveManager + "]" : " NOT LOADED]");
        }
        sub.Append("\n[boards completed in SettingStore: ").Append(inStore).Append(']');
        subTitleText?.Value = sub.ToString();

        // The report takes many reads from the stores and settings, so it is built only when there
        // is a text field to show it.
        if (text is not null)
        {
            text.Value = InformationText(usingSaveManager, permanent, sm, loaded, inStore, inSaveManager);
        }
    }

    /// <summary>
    /// Builds the report from top to bottom as label and value pairs. The store state and the two
    /// board counts come in from UpdateButtons and are not read again, so the report cannot
    /// disagree with the sub-title of the same refresh.
    /// </summary>
    private static string InformationText(bool usingSaveManager, bool permanent, SaveManager? sm, bool loaded, int inStore, int inSaveManager)
    {
        var info = new StringBuilder("2023-1-14\n\n");
        info.Append(usingSaveManager ? "*** Using SaveManager ****\n\n" : "*** Using SettingStore ****\n\n");
        info.Append(permanent ? "Permanent debug mode enabled\n\n" : "Permanent debug mode not enabled\n\n");
        // Writes one report line and a blank line after it. The label brings its own "=" and the
        // value goes through Show, so numbers, flags and nulls look the same throughout the
        // report.
        void Entry(string label, object? value) => info.Append(label).Append(Show(value)).Append("\n\n");

        Entry("ServerSettings . serverDataLoaded=", ServerSettings.serverDataLoaded);
        if (sm is null)
        {
            info.Append("WARNING: SaveManager . Instance NOT FOUND\n\n");
        }
        else
        {
            Entry("SaveManager . Instance . isSaveManagerLoaded=", sm.isSaveManagerLoaded);
        }
        Entry("Util . GetDevicWidthInches() =", Util.GetDevicWidthInches());
        Entry("Util . GetDevicHeightInches() =", Util.GetDevicHeightInches());
        Entry("Util . GetDeviceDiagonalSizeInInches() =", Util.GetDeviceDiagonalSizeInInches());
        Entry("Application.persistentDataPath =", EngineRuntime.Current.Settings.PersistentDataPath);
        Entry("LevelManager . HasSwitchedToSaveManager() =", usingSaveManager);
        Entry("LevelManager . GetConversionToSaveManagerCount() =", LevelManager.GetConversionToSaveManagerCount());
        Entry("LevelManager . GetRevertFromSaveManagerCount() =", LevelManager.GetRevertFromSaveManagerCount());
        // Read straight from Preferences and not through LevelManager, so it shows what the
        // setting store itself holds. The fallback -1 sets a key that was never written apart from
        // a stored 0.
        Entry("SettingStore . GetInt(KEY_HAS_SWITCHED_TO_NON_SETTING_STORE)=", Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, -1));
        Entry("LevelManager ALLOW_USING_SETTING_STORE =", LevelManager.ALLOW_USING_SETTING_STORE);
        Entry("LevelManager DELETE_UNUSED_DATA =", LevelManager.DELETE_UNUSED_DATA);
        // The bounds appear once in the label and once in the call. Change both together, or the
        // label will name a range that was not checked.
        Entry("LevelManager . AreBoardsBetweenXToYCompleted(" + 3000 + ", " + 3030 + ")=", LevelManager.AreBoardsBetweenXToYCompleted(3000, 3030));
        // This entry and the next ones give the number of completed boards as different sources
        // have it. They stand together so that a difference between the sources is easy to see.
        Entry("ScreenConreoller . numOfBoardsCompletedValue =", numOfBoardsCompletedValue);
        Entry("Num boards completed according to LevelManager =", LevelManager.GetNumOfBoardsCompleted());
        Entry("Num boards completed according to SettingStore =", inStore);
        // Without this test an unloaded SaveManager would be reported with the placeholder count
        // 0, which reads as no progress.
        if (loaded)
        {
            Entry("Num boards completed according to SaveManager =", inSaveManager);
        }
        else
        {
            info.Append("Num boards completed according to SaveManager = N/A\n(can't count because SaveManager isn't not loaded)\n\n");
        }
        Entry("Num Days After First Launch =", LevelManager.GetNumOfDaysAfterFirstLaunch());
        Entry("LevelManager . IsFirstXBoardsCompleted(100) =", LevelManager.IsFirstXBoardsCompleted(100));
        Entry("LevelManager numberOfLevels =", LevelManager.numberOfLevels);
        Entry("Rate button clicks =", LevelManager.GetRateButtonClicks());
        // These two settings belong to the settings object and can be read only when there is one.
        // Without it both lines are missing from the report, while the settings after them are
        // read through the type and are still listed.
        if (CurrentGameSettings.instance is { } settings)
        {
            Entry("CurrentGameSettings allowAppOpenAds =", settings.allowAppOpenAds);
            Entry("CurrentGameSettings allowRewardedInterstitialAds =", settings.allowRewardedInterstitialAds);
        }
        Entry("CurrentGameSettings appOpenLoadInterval =", CurrentGameSettings.appOpenLoadInterval);
        Entry("CurrentGameSettings loadInterstitialOnWin =", CurrentGameSettings.loadInterstitialOnWin);
        Entry("CurrentGameSettings onlyLoadAppOpenAdInSetupAdFunction =", CurrentGameSettings.onlyLoadAppOpenAdInSetupAdFunction);
        Entry("CurrentGameSettings onlyLoadRewardedInterstitialAdInSetupAdFunction =", CurrentGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction);
        Entry("CurrentGameSettings onlyLoadRewardedVideoAdInSetupAdFunction =", CurrentGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction);
        Entry("CurrentGameSettings numOfRemainingHintsWhenRewardedInterstitialShouldShow =", CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow);
        Entry("CurrentGameSettings numOfHints =", CurrentGameSettings.numOfHints);
        Entry("CurrentGameSettings promptToUpdateToSaveManagerWhen =", CurrentGameSettings.promptToUpdateToSaveManagerWhen);
        Entry("CurrentGameSettings promptToBackupWhen =", CurrentGameSettings.promptToBackupWhen);
        Entry("CurrentGameSettings promptToBackup =", CurrentGameSettings.promptToBackup);
        Entry("CurrentGameSettings avoidSameStackedTiles =", CurrentGameSettings.avoidSameStackedTiles);
        Entry("CurrentGameSettings secondsBetweenAppOpenAds =", CurrentGameSettings.secondsBetweenAppOpenAds);
        Entry("CurrentGameSettings showHeaderButtonsOnHelp =", CurrentGameSettings.showHeaderButtonsOnHelp);
        Entry("CurrentGameSettings allowInterstitialForShuffles =", CurrentGameSettings.allowInterstitialForShuffles);
        Entry("CurrentGameSettings allowInterstitialForNoMoreMoves =", CurrentGameSettings.allowInterstitialForNoMoreMoves);
        Entry("SaveManager CHECK_BOARDS_LIMIT_COUNT =", SaveManager.CHECK_BOARDS_LIMIT_COUNT);
        Entry("CurrentGameSettings NUM_OF_REWARD_SHUFFLES_AND_HINTS =", CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS);
        Entry("CurrentGameSettings USE_UNLIMITED_AS_REWARD =", CurrentGameSettings.USE_UNLIMITED_AS_REWARD);
        Entry("CurrentGameSettings NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD =", CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD);
        Entry("CurrentGameSettings unlimitedRewardMessage =", CurrentGameSettings.unlimitedRewardMessage);
        Entry("CurrentGameSettings noMoreMovesUnlimitedRewardMessage =", CurrentGameSettings.noMoreMovesUnlimitedRewardMessage);
        Entry("BoardScreenController MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN=", B.MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN);
        Entry("BoardScreenController ALLOW_UNTANGLE_WHEN_AT_DEAD_END=", B.ALLOW_UNTANGLE_WHEN_AT_DEAD_END);
        Entry("LevelManager . GetLastPlayedLevelNumber=", LevelManager.GetLastPlayedLevelNumber());
        // The last played level is given up to three times: as LevelManager answers it, from the
        // SaveManager when there is one, and from Preferences. The two direct reads use the same
        // key and fall back to 1.
        if (sm is not null)
        {
            Entry("saveManager . GetInt(KEY_LAST_PLAYED_LEVEL_NUMBER=", sm.GetInt(SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER, 1));
        }
        Entry("SettingStore . KEY_LAST_PLAYED_LEVEL_NUMBER=", Preferences.GetInt(SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER, 1));
        Entry("LastConversionToSaveManagerDate=", LevelManager.GetLastConversionToSaveManagerDateString());
        Entry("DaysAfterLastConversionToSaveManager=", LevelManager.GetNumOfDaysAfterLastConversionToSaveManager());
        Entry("LevelManager . SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE=", LevelManager.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE);
        // From here the GDPR key and the clean-up flags are listed twice, first straight from
        // Preferences and then through LevelManager. Any difference between the setting store and
        // what LevelManager returns shows in the two groups.
        Entry("SettingStore KEY_GDPR_NPA =", Preferences.GetString(SaveManager.KEY_GDPR_NPA, ""));
        // Both loops use the CleanUpFlags table, so a flag added there appears in both groups. A
        // flag that was never stored shows as 0.
        foreach (var key in CleanUpFlags)
        {
            Entry("SettingStore " + key.Label + " =", Preferences.GetInt(key.Key, 0));
        }
        Entry("LevelManager KEY_GDPR_NPA =", LevelManager.GetString(SaveManager.KEY_GDPR_NPA, ""));
        foreach (var key in CleanUpFlags)
        {
            Entry("LevelManager " + key.Label + " =", LevelManager.GetInt(key.Key, 0));
        }
        return info.ToString();
    }

    // The stored clean-up flags of unused per-level data, by their names in the key table.
    private static readonly (string Label, string Key)[] CleanUpFlags =
    [
        (nameof(SaveManager.HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA), SaveManager.HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA),
        (nameof(SaveManager.HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA), SaveManager.HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA),
        (nameof(SaveManager.HAS_DELETED_UNUSED_LEVEL_LOSES_DATA), SaveManager.HAS_DELETED_UNUSED_LEVEL_LOSES_DATA),
        (nameof(SaveManager.HAS_DELETED_UNUSED_LEVEL_STARS_DATA), SaveManager.HAS_DELETED_UNUSED_LEVEL_STARS_DATA),
    ];

    /// <summary>
    /// Turns a report value into text that does not depend on the device's language: 5.5 is written
    /// with a point even where a comma is usual. A bool is not IFormattable and has its own case. A
    /// null matches neither of the first two cases and ends as an empty text.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
