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
    public static LevelManager? mInstance;

    public static bool hasConvertedToNonSettingStore;
    public static bool ALLOW_USING_SETTING_STORE = true;
    public static bool isDirty;
    public static SaveManager? saveManager;
    public static KeyValuePair lastSavedKeyValuePair = new();
    public static bool isInitialized;
    public static bool DELETE_UNUSED_DATA = true;
    public static bool DEBUG_MODE;
    public static bool SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE;
    public static int levelNo = -1;
    public static int numberOfLevels = 24;
    public static int FRAME_RATE = 30;
    public static int QUICKJOB_FRAME_RATE = 100;
    public static int testDataCount = 6200;
    public static bool CHEAT_ENABLED;
    public static bool STATE_TILE_USE_SHADE;
    public static bool STATE_TILE_USE_GLOW;
    public static Color STATE_TILE_GLOW_GOLOR = DefaultGlowColor;
    public static string previousSceneName = "";
    public static bool isCheatMode;

    public static bool shouldDoRandomAlgorithm;
    public static bool shouldDimBlockedCards;
    public static bool hasSkippedRightToTheGameScreen = true;
    public static bool BACKUP_BUTTON_ENABLED_IN_OPTIONS;
    public static string? STATE_TILE_SET_NAME;
    public static string? STATE_TILE_CUBE_NAME;
    public static int clickedLevelButtonNumber = -1;
    public static int currentBackgroundTextureIndex = -1;

    // A property, not a field: a field would still be unset when the declarations above are initialised.
    private static Color DefaultGlowColor => new(1f, 235f / 255f, 4f / 255f, 1f);

    public override void OnCreated() => mInstance = this;

    /// <summary>Back to the defaults of a fresh run (tests run many "runs" in one process).</summary>
    internal static void ResetStatics()
    {
        mInstance = null;
        hasConvertedToNonSettingStore = false;
        ALLOW_USING_SETTING_STORE = true;
        isDirty = false;
        saveManager = null;
        lastSavedKeyValuePair = new KeyValuePair();
        isInitialized = false;
        DELETE_UNUSED_DATA = true;
        DEBUG_MODE = false;
        SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = false;
        levelNo = -1;
        numberOfLevels = 24;
        FRAME_RATE = 30;
        QUICKJOB_FRAME_RATE = 100;
        testDataCount = 6200;
        CHEAT_ENABLED = false;
        STATE_TILE_USE_SHADE = false;
        STATE_TILE_USE_GLOW = false;
        STATE_TILE_GLOW_GOLOR = DefaultGlowColor;
        previousSceneName = "";
        isCheatMode = false;
        shouldDoRandomAlgorithm = false;
        shouldDimBlockedCards = false;
        hasSkippedRightToTheGameScreen = true;
        BACKUP_BUTTON_ENABLED_IN_OPTIONS = false;
        STATE_TILE_SET_NAME = null;
        STATE_TILE_CUBE_NAME = null;
        clickedLevelButtonNumber = -1;
        currentBackgroundTextureIndex = -1;
    }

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
}
