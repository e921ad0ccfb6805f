/*
 * Checks the measurements of the real font by their proportions rather than exact widths, and then
 * runs TextLayout on them. One SkiaTextMetrics serves each test and is disposed of after it.
 */
using Mahjong.Engine.UI;

namespace Mahjong.Rendering.Skia.Tests;

public sealed class SkiaTextMetricsTests : IDisposable
{
    private readonly SkiaTextMetrics _metrics = new();

    public void Dispose() => _metrics.Dispose();

    [Fact]
    public void The_shipped_font_is_found_beside_the_program_with_its_licence()
    {
        var folder = FontFiles.LocateFolder();
        Assert.True(File.Exists(Path.Combine(folder, FontFiles.Bold)));
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE.txt")));
    }

    [Fact]
    public void Widths_are_real_proportional_and_linear_in_the_size()
    {
        var w = _metrics.MeasureWidth("WWWW", 20, FontStyle.Normal);
        var i = _metrics.MeasureWidth("iiii", 20, FontStyle.Normal);
        // In a font of fixed width both would be equal; a factor of two shows that glyph widths
        // are really measured.
        Assert.True(w > 2 * i, $"W {w} against i {i}");
        // Compared to two decimal places, since float rounding may differ between the sizes.
        Assert.Equal(2 * w, _metrics.MeasureWidth("WWWW", 40, FontStyle.Normal), 2);
        Assert.True(_metrics.MeasureWidth("Mahjong", 20, FontStyle.Bold) > _metrics.MeasureWidth("Mahjong", 20, FontStyle.Normal));
        Assert.Equal(0f, _metrics.MeasureWidth("", 20, FontStyle.Normal));
    }

    [Fact]
    public void Line_height_and_ascent_fit_the_font_size()
    {
        var line = _metrics.LineHeight(20, FontStyle.Normal);
        var ascent = _metrics.Ascent(20, FontStyle.Normal);
        // For size 20 this allows a line of 1 to 1.5 times the size, and an ascent from 0.6 of the
        // size up to the full line.
        Assert.InRange(line, 20f, 30f);
        Assert.InRange(ascent, 12f, line);
    }

    [Fact]
    public void Text_layout_with_real_metrics_wraps_inside_the_width()
    {
        var lines = new List<string>();
        TextLayout.BreakLines("Debug enabled permanently and more words to wrap", 16, FontStyle.Normal, 120, _metrics, lines);
        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(_metrics.MeasureWidth(l, 16, FontStyle.Normal) <= 120));
        // Joining with single spaces restores the sentence only if breaks fall at spaces, drop
        // just that space, and neither split nor lose a word.
        Assert.Equal("Debug enabled permanently and more words to wrap", string.Join(' ', lines));
    }
}
