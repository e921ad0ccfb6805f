using System.Security.Cryptography;
using System.Text;

namespace Mahjong.Game.DebugTools;

/// <summary>
/// The debug screen's entry password and its two debug codes: settings of the build, compared exactly and in
/// constant time so that how long a wrong guess takes tells nothing about the right one.
/// </summary>
public static class DebugGate
{
    public static ref string ENTRY_PASSWORD => ref S.ENTRY_PASSWORD;

    public static ref string[] DEBUG_CODES => ref S.DEBUG_CODES;

    private static SessionState S => GameSession.Current.DebugGate;

    /// <summary>Whether <paramref name="input"/> is the entry password.</summary>
    public static bool IsEntryPassword(string? input) => SameText(input, ENTRY_PASSWORD);

    /// <summary>Whether <paramref name="input"/> is one of the debug codes; every code is compared, whichever matches.</summary>
    public static bool IsDebugCode(string? input)
    {
        var matched = false;
        foreach (var code in DEBUG_CODES)
        {
            matched |= SameText(input, code);
        }
        return matched;
    }

    /// <summary>Exact, case-sensitive equality whose time depends only on the lengths.</summary>
    public static bool SameText(string? input, string expected)
    {
        var typed = Encoding.UTF8.GetBytes(input ?? "");
        var wanted = Encoding.UTF8.GetBytes(expected);
        return expected.Length > 0 && CryptographicOperations.FixedTimeEquals(typed, wanted);
    }

    internal sealed class SessionState
    {
        public string ENTRY_PASSWORD = "tralx";
        public string[] DEBUG_CODES = ["jubo", "fesk"];
    }
}
