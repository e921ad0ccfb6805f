namespace Mahjong.TestSupport.Browser;

/// <summary>
/// Finds the Chromium the browser tests drive: the MAHJONG_CHROMIUM setting, else the first of the usual
/// names on PATH. No browser is ever downloaded.
/// </summary>
public static class ChromiumLocator
{
    public const string Setting = "MAHJONG_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome-stable", "google-chrome", "chrome"];
    private static readonly Lazy<string?> Found = new(Locate);

    public static string? Path => Found.Value;

    /// <summary>In CI a missing browser fails the browser tests instead of skipping them.</summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string NotFoundMessage =>
        $"No Chromium found: install Debian's chromium package, put a Chromium on PATH, or set {Setting} to its full path.";

    private static string? Locate()
    {
        if (Environment.GetEnvironmentVariable(Setting) is { Length: > 0 } configured)
        {
            return File.Exists(configured) ? configured : null;
        }
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in Names)
        {
            foreach (var folder in folders)
            {
                var candidate = System.IO.Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
