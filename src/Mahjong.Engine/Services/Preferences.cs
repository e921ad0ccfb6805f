/*
 * Passes each call to the store of the engine current at that moment and keeps no state itself.
 * The store loads its file on first use, then works in memory until Flush writes the changes.
 */
namespace Mahjong.Engine;

/// <summary>The current engine's preference store.</summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineRuntime.Current.Preferences;

    public static int GetInt(string key) => Store.GetInt(key);

    /// <summary>
    /// A key stored as another type also gives the default: after SetFloat on it, this returns
    /// defaultValue.
    /// </summary>
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key) => Store.GetString(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// After a false result the changes stay marked unsaved, so a later call tries again.
    /// </summary>
    public static bool Flush() => Store.Flush();

    public static string? TakeLoadProblem() => Store.TakeLoadProblem();
}
