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

    public static bool DEBUG_MODE;

    public override void OnCreated() => mInstance = this;

    /// <summary>Back to the defaults of a fresh run (tests run many "runs" in one process).</summary>
    internal static void ResetStatics()
    {
        mInstance = null;
        DEBUG_MODE = false;
    }

    /// <summary>Whether progress lives in <see cref="SaveManager"/>, read from the preference store (the cache is left alone).</summary>
    public static bool HasSwitchedToSaveManager() =>
        Preferences.GetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 0) == 1;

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
}
