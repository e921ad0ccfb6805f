/*
 * Fixes the names under which settings are stored, so that the code using them agrees on one
 * spelling for each. OrderedKeys pairs the setting keys with their value types and sets the order
 * in which they are walked. KEY_ACHIEVEMENTS_ARRAY is filled once, by BuildAchievementKeys, during
 * the static initialisation of SaveManager. The strings are part of the saved data: after a change
 * of spelling, a value stored under the old one is no longer found.
 */
namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    // Stored keys in their fixed order: the store conversion and the backup walk them in this order.
    public const string KEY_OS = "os";
    /// <summary>
    /// A constant may be renamed freely, but its string may not. A new key also needs a row in
    /// OrderedKeys, at the matching place and with its type; without one, the walks over that table
    /// pass it by.
    /// </summary>
    public const string KEY_SAVE_VERSION = "sv";
    public const string KEY_RATE_BUTTON_CLICKS = "rateButtonClicks";
    public const string KEY_NUM_OF_PLAY_BUTTON_CLICKS = "playBtnClick";
    public const string KEY_FIRST_LAUNCH = "firstLaunch";
    public const string KEY_BACKUP_ID = "backupID";
    /// <summary>
    /// Typed as PPString in OrderedKeys, unlike the on/off settings after it, which are PPInt.
    /// </summary>
    public const string KEY_GDPR_NPA = "GDPR_npa";
    public const string KEY_MORE_STAT_ON = "moreStatOn";
    public const string KEY_IS_FIRST_BOARD_PLAYED = "isFirstBoardPlayed";
    /// <summary>
    /// The two volumes and the three saturation keys are the only PPFloat rows in OrderedKeys.
    /// </summary>
    public const string KEY_SOUND_VOLUME = "soundVolume";
    public const string KEY_MUSIC_VOLUME = "musicVolume";
    public const string KEY_DIM_BUTTON_FOUND = "dimBtnFound";
    public const string KEY_ROTATE_BUTTON_FOUND = "rotBtnFound";
    public const string KEY_SWAP_TILE_SET_BUTTON_FOUND = "swapTlBtnFound";
    public const string KEY_HINT_BUTTON_FOUND = "hintBtnFound";
    public const string KEY_SHUFFLE_BUTTON_FOUND = "sflBtnFound";
    public const string KEY_LAST_PLAYED_LEVEL_NUMBER = "lastPlayedLevelNumber";
    public const string KEY_HELP_OPENED = "helpOpened";
    public const string KEY_STONE_SATURATION = "stoneSaturation";
    public const string KEY_SATURATION = "saturation";
    public const string KEY_BGR_SATURATION = "bgrSaturation";
    public const string KEY_DYNAMIC_SCALING_IS_ON = "dynamicScalingOn";
    public const string KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES = "showNumOfRemainingTiles";
    public const string KEY_ALT_BREAKING_SOUND = "altBreakingSound";
    public const string KEY_ONLY_USE_SELECTED_TILE_SET = "onlyUseSelTileSet";
    /// <summary>
    /// Stored as text, so the choice is kept by the name of the set and does not depend on a
    /// position in a list.
    /// </summary>
    public const string KEY_SELECTED_TILE_SET_NAME = "selectedTileSetName";
    public const string KEY_BACKGROUND_SOUNDS = "backgroundSounds";
    public const string KEY_PARTICLES_IS_ON = "particlesOn";
    public const string KEY_RANDOMIZE_ON_RESTART = "randomizeOnRestart";
    /// <summary>
    /// The stored string says "Prefs" where the constant says SETTING_STORE; search a save file for
    /// the string, not for the constant's name.
    /// </summary>
    public const string KEY_HAS_SWITCHED_TO_NON_SETTING_STORE = "hasSwitchedToNonPrefs";
    public const string KEY_ALT_NO_MORE_MOVES_POPUP_SOUND = "altNoMovesPopupSnd";
    /// <summary>
    /// Typed as PPString although the name reads like a yes/no flag, so it must not be handled like
    /// the PPInt flags around it.
    /// </summary>
    public const string KEY_RATE_DIALOG_PLAYER_HAS_RATED = "rate_dialog_player_has_rated";
    public const string KEY_APP_OPEN_ADS_PERCENTAGE_CHANCE_OF_SHOWING = "appOpenPct";
    public const string KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER = "appOpenOnForThisUser";
    public const string KEY_REWARDED_INTERSTITIAL_ADS_PERCENTAGE_CHANCE_OF_SHOWING = "rewIntPct";
    public const string KEY_REWARDED_INTERSTITIAL_ADS_IS_ENABLED_FOR_THIS_USER = "rewIntOnForThisUser";
    /// <summary>
    /// The four keys whose strings end in "Date" are typed as PPString, so whoever writes and reads
    /// them has to agree on one text form for the date.
    /// </summary>
    public const string KEY_BACKUP_DATE = "backupDate";
    /// <summary>
    /// Typed as PPInt, so the stored average is a whole number.
    /// </summary>
    public const string KEY_AVERAGE_FPS = "averageFPS";
    public const string KEY_BACKUP_PROMPT_DATE = "backupPromptDate";
    public const string KEY_HAS_BACKED_UP = "hasBackedUp";
    public const string KEY_PREVIOUS_MUSIC_INDEX = "previousMusicIndex";
    /// <summary>
    /// This and the next three lack the KEY_ prefix but are ordinary PPInt rows in OrderedKeys; a
    /// search for KEY_ alone misses them.
    /// </summary>
    public const string HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA = "beatenRmvd";
    public const string HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA = "unlockRmvd";
    public const string HAS_DELETED_UNUSED_LEVEL_LOSES_DATA = "losesRmvd";
    public const string HAS_DELETED_UNUSED_LEVEL_STARS_DATA = "starRmvd";
    public const string KEY_HAS_PROMPTED_BACKUP_AFTER_ERROR = "hasPromptedToBackupAfterError";
    public const string KEY_IN_APP_REVIEW_PROMPT_DT = "inAppReviewPromptDate";
    public const string KEY_CONVERSION_TO_SAVE_MANAGER_COUNT = "svMgrCvtCount";
    public const string KEY_REVERT_FROM_SAVE_MANAGER_COUNT = "svMgrRvtCount";
    /// <summary>
    /// Despite its name this key has a row in OrderedKeys, so it is walked like the others. The key
    /// that is really left out of the table is SETTING_STORE_ONLY_NUM_OF_BOARDS_COMPLETED.
    /// </summary>
    public const string KEY_DEBUG_ON_SETTING_STORE_ONLY = "permanentDebugOn";
    public const string KEY_LAST_CONVERSION_TO_SAVE_MANAGER_DATE = "svMgrCvtDate";
    public const string KEY_AUDIO_PATCH_ON = "audioPatchOn";

    /// <summary>Kept only in the preference store; neither converted nor backed up.</summary>
    public const string SETTING_STORE_ONLY_NUM_OF_BOARDS_COMPLETED = "numBoardsCompleted";

    /// <summary>The stored keys in their fixed order, with the type they are stored, converted and backed up as.</summary>
    public static readonly IReadOnlyList<(string Key, StoredSettingValue.ValueType Type)> OrderedKeys =
    [
        (KEY_OS, StoredSettingValue.ValueType.PPString),
        (KEY_SAVE_VERSION, StoredSettingValue.ValueType.PPString),
        (KEY_RATE_BUTTON_CLICKS, StoredSettingValue.ValueType.PPInt),
        (KEY_NUM_OF_PLAY_BUTTON_CLICKS, StoredSettingValue.ValueType.PPInt),
        (KEY_FIRST_LAUNCH, StoredSettingValue.ValueType.PPString),
        (KEY_BACKUP_ID, StoredSettingValue.ValueType.PPString),
        (KEY_GDPR_NPA, StoredSettingValue.ValueType.PPString),
        (KEY_MORE_STAT_ON, StoredSettingValue.ValueType.PPInt),
        (KEY_IS_FIRST_BOARD_PLAYED, StoredSettingValue.ValueType.PPInt),
        (KEY_SOUND_VOLUME, StoredSettingValue.ValueType.PPFloat),
        (KEY_MUSIC_VOLUME, StoredSettingValue.ValueType.PPFloat),
        (KEY_DIM_BUTTON_FOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_ROTATE_BUTTON_FOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_SWAP_TILE_SET_BUTTON_FOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_HINT_BUTTON_FOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_SHUFFLE_BUTTON_FOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_LAST_PLAYED_LEVEL_NUMBER, StoredSettingValue.ValueType.PPInt),
        (KEY_HELP_OPENED, StoredSettingValue.ValueType.PPInt),
        (KEY_STONE_SATURATION, StoredSettingValue.ValueType.PPFloat),
        (KEY_SATURATION, StoredSettingValue.ValueType.PPFloat),
        (KEY_BGR_SATURATION, StoredSettingValue.ValueType.PPFloat),
        (KEY_DYNAMIC_SCALING_IS_ON, StoredSettingValue.ValueType.PPInt),
        (KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, StoredSettingValue.ValueType.PPInt),
        (KEY_ALT_BREAKING_SOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_ONLY_USE_SELECTED_TILE_SET, StoredSettingValue.ValueType.PPInt),
        (KEY_SELECTED_TILE_SET_NAME, StoredSettingValue.ValueType.PPString),
        (KEY_BACKGROUND_SOUNDS, StoredSettingValue.ValueType.PPInt),
        (KEY_PARTICLES_IS_ON, StoredSettingValue.ValueType.PPInt),
        (KEY_RANDOMIZE_ON_RESTART, StoredSettingValue.ValueType.PPInt),
        (KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, StoredSettingValue.ValueType.PPInt),
        (KEY_ALT_NO_MORE_MOVES_POPUP_SOUND, StoredSettingValue.ValueType.PPInt),
        (KEY_RATE_DIALOG_PLAYER_HAS_RATED, StoredSettingValue.ValueType.PPString),
        (KEY_APP_OPEN_ADS_PERCENTAGE_CHANCE_OF_SHOWING, StoredSettingValue.ValueType.PPInt),
        (KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, StoredSettingValue.ValueType.PPInt),
        (KEY_REWARDED_INTERSTITIAL_ADS_PERCENTAGE_CHANCE_OF_SHOWING, StoredSettingValue.ValueType.PPInt),
        (KEY_REWARDED_INTERSTITIAL_ADS_IS_ENABLED_FOR_THIS_USER, StoredSettingValue.ValueType.PPInt),
        (KEY_BACKUP_DATE, StoredSettingValue.ValueType.PPString),
        (KEY_AVERAGE_FPS, StoredSettingValue.ValueType.PPInt),
        (KEY_BACKUP_PROMPT_DATE, StoredSettingValue.ValueType.PPString),
        (KEY_HAS_BACKED_UP, StoredSettingValue.ValueType.PPInt),
        (KEY_PREVIOUS_MUSIC_INDEX, StoredSettingValue.ValueType.PPInt),
        (HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA, StoredSettingValue.ValueType.PPInt),
        (HAS_DELETED_UNUSED_LEVEL_UNLOCKED_DATA, StoredSettingValue.ValueType.PPInt),
        (HAS_DELETED_UNUSED_LEVEL_LOSES_DATA, StoredSettingValue.ValueType.PPInt),
        (HAS_DELETED_UNUSED_LEVEL_STARS_DATA, StoredSettingValue.ValueType.PPInt),
        (KEY_HAS_PROMPTED_BACKUP_AFTER_ERROR, StoredSettingValue.ValueType.PPInt),
        (KEY_IN_APP_REVIEW_PROMPT_DT, StoredSettingValue.ValueType.PPString),
        (KEY_CONVERSION_TO_SAVE_MANAGER_COUNT, StoredSettingValue.ValueType.PPInt),
        (KEY_REVERT_FROM_SAVE_MANAGER_COUNT, StoredSettingValue.ValueType.PPInt),
        (KEY_DEBUG_ON_SETTING_STORE_ONLY, StoredSettingValue.ValueType.PPInt),
        (KEY_LAST_CONVERSION_TO_SAVE_MANAGER_DATE, StoredSettingValue.ValueType.PPString),
        (KEY_AUDIO_PATCH_ON, StoredSettingValue.ValueType.PPInt),
    ];

    /// <summary>Status keys of the achievements ("ac_" + id), stored as ints with default 0.</summary>
    public static readonly string[] KEY_ACHIEVEMENTS_ARRAY = BuildAchievementKeys();

    /// <summary>
    /// These four numbers mark two separate ranges, 3000 to 3030 and 3040 to 3060; boards 3031 to
    /// 3039 lie in neither. Being constants, they are copied into other assemblies when those are
    /// compiled, so a change reaches such callers only after a rebuild.
    /// </summary>
    public const int CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_START_CHECK = 3000;
    public const int CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_END_CHECK = 3030;
    public const int CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_START_CHECK2 = 3040;
    public const int CONVERT_TO_SAVE_MANAGER_BOARD_NUMBER_END_CHECK2 = 3060;

    /// <summary>The highest level number the per-level walks visit.</summary>
    public const int CHECK_BOARDS_LIMIT_COUNT = 6200;

    /// <summary>Stem of every save file name.</summary>
    public const string gameDataPartialFileName = "qlv";

    /// <summary>
    /// Puts the keys together group by group, and the groups' order is the order of the array. The
    /// sizes are 7, 13, 22, 10, 7, 7 and 10, which add up to 76 keys without a duplicate.
    /// </summary>
    private static string[] BuildAchievementKeys()
    {
        // The capacity equals the final count, so the list need not grow. It is only a starting
        // size: a further key would still fit.
        var keys = new List<string>(76)
        {
            "ac_a_finish1", "ac_a_useHlp", "ac_a_useHint", "ac_a_useShuffle", "ac_a_useDim", "ac_a_useRot", "ac_a_useSwapTileSet",
        };
        // These counts follow no even step and are listed one by one; finish1 is already in the
        // block above.
        int[] counts = [5, 10, 50, 100, 200, 500, 600, 750, 900, 1000, 1100, 1250, 1400];
        keys.AddRange(counts.Select(n => "ac_a_finish" + n));
        // From 1500 on the step is even. Both ends are included, which gives 22 keys from
        // "ac_a_finish1500" to "ac_a_finish3600".
        for (var n = 1500; n <= 3600; n += 100)
        {
            keys.Add("ac_a_finish" + n);
        }
        // Each key here holds two numbers, and only certain pairs exist: 100 comes with 3m and 5m,
        // but 60 only with 6m. They are therefore written out in full and not built from two
        // lists.
        keys.AddRange(
        [
            "ac_a_finish10in2m", "ac_a_finish30in2m", "ac_a_finish100in3m", "ac_a_finish300in5m", "ac_a_finish20in5m",
            "ac_a_finish40in5m", "ac_a_finish100in5m", "ac_a_finish60in6m", "ac_a_finish300in6m", "ac_a_finish500in5m",
        ]);
        // The number goes in the middle, so 50 gives "ac_a_w50_nohnt". Each of the three endings
        // has its own list of numbers, and the lists must not be merged: 250 and 350 occur only
        // here.
        keys.AddRange(new[] { 50, 100, 250, 350, 500, 700, 800 }.Select(n => "ac_a_w" + n + "_nohnt"));
        // 10 and 200 occur only with this ending, and the list stops at 600.
        keys.AddRange(new[] { 10, 50, 100, 200, 300, 500, 600 }.Select(n => "ac_a_w" + n + "_nosfl"));
        // The longest of the three lists, with ten numbers; it jumps from 1000 to 1500 with
        // nothing between.
        keys.AddRange(new[] { 50, 100, 300, 500, 600, 700, 800, 900, 1000, 1500 }.Select(n => "ac_a_w" + n + "_nodim"));
        // Copies the list into an array of exact length. The field hands out this same array each
        // time, so a write to one of its elements would be seen by all its users.
        return [.. keys];
    }
}
