using SkiaSharp;

namespace Mahjong.App.Display;

/// <summary>
/// The game's fonts, shipped beside the program in "fonts/": the regular face for every font name, the bold
/// face for bold text. Both back ends draw with the same files, so text measures alike.
/// </summary>
internal static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "fonts");

    public static string PathOf(bool bold) => Path.Combine(Folder, bold ? Bold : Regular);

    public static byte[]? Read(bool bold)
    {
        var path = PathOf(bold);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static SKTypeface? Typeface(bool bold)
    {
        var path = PathOf(bold);
        return File.Exists(path) ? SKTypeface.FromFile(path) : null;
    }
}
