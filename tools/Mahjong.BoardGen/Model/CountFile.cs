using System.Globalization;

namespace Mahjong.BoardGen.Model;

/// <summary>
/// The count-file rule: items separated by '#'; an item's value is the text after its first ':' (all of it
/// without a colon), a whole number with optional sign and surrounding white space; empty values are skipped.
/// </summary>
public static class CountFile
{
    /// <summary>The values in item order; items with an empty value are left out, values that do not parse are null.</summary>
    public static IReadOnlyList<int?> Values(string text) =>
        [.. text.Split('#').Select(item => item.Trim()).Select(ValueText)
            .Where(v => v.Length > 0)
            .Select(v => int.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var n) ? n : (int?)null)];

    private static string ValueText(string item)
    {
        var colon = item.IndexOf(':', StringComparison.Ordinal);
        return (colon < 0 ? item : item[(colon + 1)..]).Trim();
    }
}
