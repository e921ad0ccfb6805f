namespace Mahjong.Engine.UI;

/// <summary>Every character as wide as a fixed share of the font size: predictable measurements for tests and headless runs.</summary>
public sealed class FixedWidthTextMetrics(float advancePerEm = 0.5f, float lineHeightPerEm = 1.2f) : ITextMetrics
{
    public float AdvancePerEm { get; } = advancePerEm;

    public float LineHeightPerEm { get; } = lineHeightPerEm;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * AdvancePerEm;

    public float LineHeight(float fontSize, FontStyle style) => fontSize * LineHeightPerEm;

    public float Ascent(float fontSize, FontStyle style) => fontSize * LineHeightPerEm * 0.8f;
}
