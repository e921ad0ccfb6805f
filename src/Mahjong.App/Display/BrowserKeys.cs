/*
 * Translates a physical key's name into an engine key in two steps: a table for irregular names,
 * then patterns for letters, digits, keypad digits and function keys. A name that fits neither
 * gives None, so callers need no error handling.
 */
using Mahjong.Engine;

namespace Mahjong.App.Display;

/// <summary>The engine's key for a browser key event's <c>code</c> (the physical key), or None.</summary>
internal static class BrowserKeys
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "enter" is not found and ends as None.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> Named = new(StringComparer.Ordinal)
    {
        ["Enter"] = KeyCode.Return,
        ["NumpadEnter"] = KeyCode.KeypadEnter,
        ["Escape"] = KeyCode.Escape,
        // A TV remote's or a mouse's back button means what Escape means on the device: back.
        ["BrowserBack"] = KeyCode.Escape,
        ["GoBack"] = KeyCode.Escape,
        ["Space"] = KeyCode.Space,
        ["Backspace"] = KeyCode.Backspace,
        ["Tab"] = KeyCode.Tab,
        ["Delete"] = KeyCode.Delete,
        ["Insert"] = KeyCode.Insert,
        ["Home"] = KeyCode.Home,
        ["End"] = KeyCode.End,
        ["PageUp"] = KeyCode.PageUp,
        ["PageDown"] = KeyCode.PageDown,
        ["ArrowUp"] = KeyCode.UpArrow,
        ["ArrowDown"] = KeyCode.DownArrow,
        ["ArrowLeft"] = KeyCode.LeftArrow,
        ["ArrowRight"] = KeyCode.RightArrow,
        ["ContextMenu"] = KeyCode.Menu,
    };

    public static KeyCode FromCode(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return KeyCode.None;
        }
        if (Named.TryGetValue(code, out var key))
        {
            return key;
        }
        // The exact length guards the index that follows. The offset needs KeyCode's letters to
        // run consecutively from A: "KeyC" gives A + 2.
        if (code.Length == 4 && code.StartsWith("Key", StringComparison.Ordinal) && code[3] is >= 'A' and <= 'Z')
        {
            return KeyCode.A + (code[3] - 'A');
        }
        if (code.Length == 6 && code.StartsWith("Digit", StringComparison.Ordinal) && char.IsAsciiDigit(code[5]))
        {
            return KeyCode.Alpha0 + (code[5] - '0');
        }
        // Only digits pass here; "NumpadAdd" has nine characters and falls through to None.
        if (code.Length == 7 && code.StartsWith("Numpad", StringComparison.Ordinal) && char.IsAsciiDigit(code[6]))
        {
            return KeyCode.Keypad0 + (code[6] - '0');
        }
        // The range check keeps the offset within F1 to F12: "F12" gives F1 + 11, while "F13"
        // gives None.
        if (code.Length is 2 or 3 && code[0] == 'F' && int.TryParse(code.AsSpan(1), out var f) && f is >= 1 and <= 12)
        {
            return KeyCode.F1 + (f - 1);
        }
        return KeyCode.None;
    }
}
