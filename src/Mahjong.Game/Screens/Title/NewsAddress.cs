namespace Mahjong.Game.Screens.Title;

/// <summary>The news page's address: the configured text behind the secure web scheme, taken only when it is a plain web address.</summary>
public static class NewsAddress
{
    public const string Scheme = "https://";

    /// <summary>
    /// "https://" and <paramref name="configured"/>, when that parses as an absolute https address with a host and the
    /// configured text holds no white space and no scheme of its own; none otherwise.
    /// </summary>
    public static string? From(string? configured)
    {
        if (string.IsNullOrEmpty(configured) || configured.Any(char.IsWhiteSpace) || configured.Contains("://", StringComparison.Ordinal)
            || configured.Contains('\\'))
        {
            return null;
        }
        var text = Scheme + configured;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
            ? text
            : null;
    }
}
