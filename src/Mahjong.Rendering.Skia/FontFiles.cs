using SkiaSharp;

namespace Mahjong.Rendering.Skia;

/// <summary>
/// Finds the fonts the game ships (content/fonts): beside the program (copied at build), else up the
/// folder tree from it, so a run from the source tree works too. No system font is ever used.
/// </summary>
public static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<SKTypeface> FallbackTypeface = new(LoadFallback);

    /// <summary>
    /// The shipped regular face, for text whose font was not given: the native Skia build has no font
    /// manager of its own, so its default typeface has no glyphs.
    /// </summary>
    public static SKTypeface Fallback => FallbackTypeface.Value;

    /// <summary>The folder holding the shipped fonts; throws when it cannot be found.</summary>
    public static string LocateFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (File.Exists(Path.Combine(beside, Regular)))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, Regular)))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"The shipped font {Regular} was found neither in {beside} nor in a content/fonts folder above it.");
    }

    private static SKTypeface LoadFallback()
    {
        try
        {
            return SKTypeface.FromFile(Path.Combine(LocateFolder(), Regular)) ?? SKTypeface.Default;
        }
        catch (FileNotFoundException)
        {
            return SKTypeface.Default;
        }
    }
}
