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

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/>. A line equal to the one already at its place
    /// in the list keeps that string, and a text of one line is its own line, so laying out again allocates
    /// only the lines that changed.
    /// </summary>
    public static void BreakLines(string text, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(lines);
        text ??= "";
        var wrap = float.IsFinite(maxWidth) && maxWidth > 0f;
        var count = 0;
        var start = 0;
        while (true)
        {
            var rest = text.AsSpan(start);
            var length = rest.IndexOfAny('\r', '\n');
            var paragraph = length < 0 ? rest : rest[..length];
            if (!wrap || metrics.MeasureWidth(paragraph, fontSize, style) <= maxWidth)
            {
                Put(lines, count++, text, start, paragraph.Length);
            }
            else
            {
                count = Wrap(text, start, paragraph.Length, fontSize, style, maxWidth, metrics, lines, count);
            }
            if (length < 0)
            {
                break;
            }
            start += length + (rest[length] == '\r' && length + 1 < rest.Length && rest[length + 1] == '\n' ? 2 : 1);
        }
        lines.RemoveRange(count, lines.Count - count);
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

    /// <summary>Wraps the paragraph of <paramref name="length"/> characters at <paramref name="offset"/> into lines from index <paramref name="count"/>; the new count.</summary>
    private static int Wrap(string text, int offset, int length, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, List<string> lines, int count)
    {
        var paragraph = text.AsSpan(offset, length);
        var start = 0;
        while (start < paragraph.Length)
        {
            // The longest run from start that fits, preferring to end before a space.
            var end = start;
            var lastBreak = -1;
            while (end < paragraph.Length && metrics.MeasureWidth(paragraph.Slice(start, end - start + 1), fontSize, style) <= maxWidth)
            {
                if (paragraph[end] == ' ')
                {
                    lastBreak = end;
                }
                end++;
            }
            if (end >= paragraph.Length)
            {
                Put(lines, count++, text, offset + start, paragraph.Length - start);
                return count;
            }
            if (paragraph[end] == ' ')
            {
                lastBreak = end;
            }
            int next;
            if (lastBreak > start)
            {
                var line = paragraph[start..lastBreak].TrimEnd(' ');
                Put(lines, count++, text, offset + start, line.Length);
                next = lastBreak + 1;
            }
            else
            {
                var cut = Math.Max(end, start + 1);
                Put(lines, count++, text, offset + start, cut - start);
                next = cut;
            }
            while (next < paragraph.Length && paragraph[next] == ' ')
            {
                next++;
            }
            start = next;
        }
        return count;
    }

    /// <summary>Sets line <paramref name="index"/> to the given run of the text, keeping the string already there when it is equal.</summary>
    private static void Put(List<string> lines, int index, string text, int start, int length)
    {
        var run = text.AsSpan(start, length);
        if (index < lines.Count)
        {
            if (!run.SequenceEqual(lines[index]))
            {
                lines[index] = length == text.Length ? text : run.ToString();
            }
            return;
        }
        lines.Add(length == text.Length ? text : run.ToString());
    }
}
