namespace Mahjong.Engine.UI;

/// <summary>
/// Breaks text into lines: at line breaks, and, with a finite width, between words (a word too long for a line
/// is cut). Text is broken here only; the display draws the lines it is given.
/// </summary>
public static class TextLayout
{
    /// <summary>The text's lines at its line breaks ("\r\n", a lone "\r" or "\n"), without wrapping.</summary>
    public static string[] Paragraphs(string? text) =>
        (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');

    public static void BreakLines(string text, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var wrap = float.IsFinite(maxWidth) && maxWidth > 0f;
        foreach (var paragraph in Paragraphs(text))
        {
            if (!wrap || metrics.MeasureWidth(paragraph, fontSize, style) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            Wrap(paragraph, fontSize, style, maxWidth, metrics, lines);
        }
    }

    /// <summary>The width of the widest line.</summary>
    public static float Widest(IReadOnlyList<string> lines, float fontSize, FontStyle style, ITextMetrics metrics)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, metrics.MeasureWidth(line, fontSize, style));
        }
        return widest;
    }

    private static void Wrap(string paragraph, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, List<string> lines)
    {
        var start = 0;
        while (start < paragraph.Length)
        {
            // The longest run from start that fits, preferring to end before a space.
            var end = start;
            var lastBreak = -1;
            while (end < paragraph.Length && metrics.MeasureWidth(paragraph.AsSpan(start, end - start + 1), fontSize, style) <= maxWidth)
            {
                if (paragraph[end] == ' ')
                {
                    lastBreak = end;
                }
                end++;
            }
            if (end >= paragraph.Length)
            {
                lines.Add(paragraph[start..]);
                return;
            }
            if (paragraph[end] == ' ')
            {
                lastBreak = end;
            }
            int next;
            if (lastBreak > start)
            {
                lines.Add(paragraph[start..lastBreak].TrimEnd(' '));
                next = lastBreak + 1;
            }
            else
            {
                var cut = Math.Max(end, start + 1);
                lines.Add(paragraph[start..cut]);
                next = cut;
            }
            while (next < paragraph.Length && paragraph[next] == ' ')
            {
                next++;
            }
            start = next;
        }
    }
}
