namespace Mahjong.Engine.UI;

/// <summary>
/// Measures text for layout: widths of runs and the height of a line, in the same units as the font size.
/// The display's renderer supplies real font metrics; tests use a fixed-width one.
/// </summary>
public interface ITextMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance from one baseline to the next at line spacing 1.</summary>
    float LineHeight(float fontSize, FontStyle style);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize, FontStyle style);
}
