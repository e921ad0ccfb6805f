using Mahjong.Engine.UI;
using SkiaSharp;

namespace Mahjong.Rendering.Skia;

/// <summary>
/// Real font metrics for the interface's text layout, from the shipped font files (the native Skia build
/// has no font configuration, and the game must not depend on the machine's fonts). Italic is the
/// upright face slanted. Measurements are linear in the font size, so one font per style serves every
/// size. The same typefaces draw the text.
/// </summary>
public sealed class SkiaTextMetrics : ITextMetrics, IDisposable
{
    private const float ReferenceSize = 100f;
    private const float ItalicSkew = -0.2f;

    private readonly Lock _lock = new();
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly SKFont[] _fonts;

    public SkiaTextMetrics()
        : this(FontFiles.LocateFolder())
    {
    }

    public SkiaTextMetrics(string fontFolder)
    {
        _regular = Load(Path.Combine(fontFolder, FontFiles.Regular));
        _bold = Load(Path.Combine(fontFolder, FontFiles.Bold));
        _fonts = [.. Enum.GetValues<FontStyle>().Select(s => CreateFont(ReferenceSize, s))];
    }

    public SKTypeface Typeface(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldItalic ? _bold : _regular;

    /// <summary>A font for drawing at a size; the caller disposes it.</summary>
    public SKFont CreateFont(float size, FontStyle style) => new(Typeface(style), size)
    {
        Subpixel = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
        SkewX = style is FontStyle.Italic or FontStyle.BoldItalic ? ItalicSkew : 0f,
    };

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }
        lock (_lock)
        {
            return _fonts[(int)style].MeasureText(text) * (fontSize / ReferenceSize);
        }
    }

    public float LineHeight(float fontSize, FontStyle style)
    {
        lock (_lock)
        {
            return _fonts[(int)style].Spacing * (fontSize / ReferenceSize);
        }
    }

    public float Ascent(float fontSize, FontStyle style)
    {
        lock (_lock)
        {
            return -_fonts[(int)style].Metrics.Ascent * (fontSize / ReferenceSize);
        }
    }

    public void Dispose()
    {
        foreach (var font in _fonts)
        {
            font.Dispose();
        }
        _regular.Dispose();
        _bold.Dispose();
    }

    private static SKTypeface Load(string path) =>
        SKTypeface.FromFile(path) ?? throw new InvalidDataException($"The font file {path} cannot be read.");
}
