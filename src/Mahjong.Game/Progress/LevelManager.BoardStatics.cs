using Mahjong.Engine;

namespace Mahjong.Game.Progress;

// Temporary: run-wide statics and the text access that the board reads, with the facade's own names and
// defaults, until the full facade brings them.
public partial class LevelManager
{
    public static bool SHOW_IN_GAME_DEBUG_BUTTONS_WHEN_IN_DEBUG_MODE = false;
    public static int levelNo = -1;
    public static int numberOfLevels = 24;
    public static int FRAME_RATE = 30;
    public static int QUICKJOB_FRAME_RATE = 100;
    public static int testDataCount = 6200;
    public static bool CHEAT_ENABLED = false;
    public static bool STATE_TILE_USE_SHADE = false;
    public static bool STATE_TILE_USE_GLOW = false;
    public static Color STATE_TILE_GLOW_GOLOR = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Reads a stored text; until the facade's routing lands, from the preference store only.</summary>
    public static string GetString(string key, string defaultValue, bool forcePrefs) =>
        EngineRuntime.CurrentOrNull is null ? defaultValue : Preferences.GetString(key, defaultValue);

    /// <summary>Writes a stored text; until the facade's routing lands, to the preference store only.</summary>
    public static void SetString(string key, string value)
    {
        if (EngineRuntime.CurrentOrNull is not null)
        {
            Preferences.SetString(key, value);
        }
    }
}
