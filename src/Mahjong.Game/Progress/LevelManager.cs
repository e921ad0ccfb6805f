using System.Text;
using Mahjong.Engine;

namespace Mahjong.Game.Progress;

/// <summary>
/// The one door to stored progress and settings. Everything is static: until the switch flag is set the
/// values live in the preference store, afterwards in <see cref="SaveManager"/>, apart from a few flags that
/// always stay in the preference store. A scene may carry it as a component, which only records itself.
/// </summary>
public partial class LevelManager : Component
{
    public static ref LevelManager? mInstance => ref S.mInstance;

    public static ref bool hasConvertedToNonSettingStore => ref S.hasConvertedToNonSettingStore;
    public static ref bool ALLOW_USING_SETTING_STORE => ref S.ALLOW_USING_SETTING_STORE;
    public static ref bool isDirty => ref S.isDirty;
    public static ref SaveManager? saveManager => ref S.saveManager;
    public static ref KeyValuePair lastSavedKeyValuePair => ref S.lastSavedKeyValuePair;
    public static ref bool isInitialized => ref S.isInitialized;
    public static ref bool DELETE_UNUSED_DATA => ref S.DELETE_UNUSED_DATA;
    public static ref bool DEBUG_MODE => ref S.DEBUG_MODE;
    public static ref bool SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE => ref S.SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE;
    public static ref int levelNo => ref S.levelNo;
    public static ref int numberOfLevels => ref S.numberOfLevels;
    public static ref int FRAME_RATE => ref S.FRAME_RATE;
    public static ref int QUICKJOB_FRAME_RATE => ref S.QUICKJOB_FRAME_RATE;
    public static ref int testDataCount => ref S.testDataCount;
    public static ref bool CHEAT_ENABLED => ref S.CHEAT_ENABLED;
    public static ref bool STATE_TILE_USE_SHADE => ref S.STATE_TILE_USE_SHADE;
    public static ref bool STATE_TILE_USE_GLOW => ref S.STATE_TILE_USE_GLOW;
    public static ref Color STATE_TILE_GLOW_GOLOR => ref S.STATE_TILE_GLOW_GOLOR;
    public static ref string previousSceneName => ref S.previousSceneName;
    public static ref bool isCheatMode => ref S.isCheatMode;

    public static ref bool shouldDoRandomAlgorithm => ref S.shouldDoRandomAlgorithm;
    public static ref bool shouldDimBlockedCards => ref S.shouldDimBlockedCards;
    public static ref bool hasSkippedRightToTheGameScreen => ref S.hasSkippedRightToTheGameScreen;
    public static ref bool BACKUP_BUTTON_ENABLED_IN_OPTIONS => ref S.BACKUP_BUTTON_ENABLED_IN_OPTIONS;
    public static ref string? STATE_TILE_SET_NAME => ref S.STATE_TILE_SET_NAME;
    public static ref string? STATE_TILE_CUBE_NAME => ref S.STATE_TILE_CUBE_NAME;
    public static ref int clickedLevelButtonNumber => ref S.clickedLevelButtonNumber;
    public static ref int currentBackgroundTextureIndex => ref S.currentBackgroundTextureIndex;

    // A property, not a field: a field would still be unset when the declarations above are initialised.
    private static Color DefaultGlowColor => new(1f, 235f / 255f, 4f / 255f, 1f);

    public override void OnCreated() => mInstance = this;

    /// <summary>Keeps only ASCII letters, digits, space and - . / : _ of a stored text.</summary>
    public static string RemoveSpecialCharacters(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or ' ' or '-' or '.' or '/' or ':' or '_')
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>The last value written through the facade, checked after the next save.</summary>
    public sealed class KeyValuePair
    {
        public string key = "";
        public SaveManager.StoredSettingValue value = new();

        internal void Record(string writtenKey, SaveManager.StoredSettingValue writtenValue)
        {
            key = writtenKey;
            value = writtenValue;
        }
    }

    private static SessionState S => GameSession.Current.LevelManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public ToastRequest? ToastRequested;
        public LevelManager? mInstance;
        public bool hasConvertedToNonSettingStore;
        public bool ALLOW_USING_SETTING_STORE = true;
        public bool isDirty;
        public SaveManager? saveManager;
        public KeyValuePair lastSavedKeyValuePair = new();
        public bool isInitialized;
        public bool DELETE_UNUSED_DATA = true;
        public bool DEBUG_MODE;
        public bool SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE;
        public int levelNo = -1;
        public int numberOfLevels = 24;
        public int FRAME_RATE = 30;
        public int QUICKJOB_FRAME_RATE = 100;
        public int testDataCount = 6200;
        public bool CHEAT_ENABLED;
        public bool STATE_TILE_USE_SHADE;
        public bool STATE_TILE_USE_GLOW;
        public Color STATE_TILE_GLOW_GOLOR = DefaultGlowColor;
        public string previousSceneName = "";
        public bool isCheatMode;
        public bool shouldDoRandomAlgorithm;
        public bool shouldDimBlockedCards;
        public bool hasSkippedRightToTheGameScreen = true;
        public bool BACKUP_BUTTON_ENABLED_IN_OPTIONS;
        public string? STATE_TILE_SET_NAME;
        public string? STATE_TILE_CUBE_NAME;
        public int clickedLevelButtonNumber = -1;
        public int currentBackgroundTextureIndex = -1;
    }
}
