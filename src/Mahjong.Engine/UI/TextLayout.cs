using System.Runtime.InteropServices;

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
        var sink = new StringLines(text, lines);
        var count = Break(text, fontSize, style, maxWidth, metrics, ref sink);
        lines.RemoveRange(count, lines.Count - count);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> as runs of its characters, with the same lines
    /// as the string form: laying out characters that are not a string allocates nothing once the list has room.
    /// </summary>
    public static void BreakLines(ReadOnlySpan<char> text, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var sink = new RunLines(lines);
        Break(text, fontSize, style, maxWidth, metrics, ref sink);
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

    /// <summary>The width of the widest of the runs of <paramref name="text"/>.</summary>
    public static float Widest(ReadOnlySpan<char> text, ReadOnlySpan<TextLine> lines, float fontSize, FontStyle style, ITextMetrics metrics)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, metrics.MeasureWidth(line.Of(text), fontSize, style));
        }
        return widest;
    }

    /// <summary>The runs of <paramref name="text"/> as strings; a run that is the whole of a string text is that string.</summary>
    public static string[] LineStrings(ReadOnlyMemory<char> text, ReadOnlySpan<TextLine> lines)
    {
        if (lines.IsEmpty)
        {
            return [];
        }
        var strings = new string[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            strings[i] = RunString(text, lines[i]);
        }
        return strings;
    }

    /// <summary>The runs of <paramref name="text"/> joined by line feeds, as one string.</summary>
    public static string JoinedLines(ReadOnlyMemory<char> text, ReadOnlySpan<TextLine> lines)
    {
        if (lines.Length <= 1)
        {
            return lines.IsEmpty ? "" : RunString(text, lines[0]);
        }
        var length = lines.Length - 1;
        foreach (var line in lines)
        {
            length += line.Length;
        }
        var into = length <= 256 ? stackalloc char[length] : new char[length];
        into.Fill('\n');
        var at = 0;
        foreach (var line in lines)
        {
            line.Of(text.Span).CopyTo(into[at..]);
            at += line.Length + 1;
        }
        return new string(into);
    }

    private static string RunString(ReadOnlyMemory<char> text, TextLine line) =>
        MemoryMarshal.TryGetString(text, out var whole, out var start, out var length) && start == 0 && length == whole.Length
            && line.Start == 0 && line.Length == whole.Length
            ? whole
            : line.Of(text.Span).ToString();

    private static int Break<TSink>(ReadOnlySpan<char> text, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics, ref TSink lines)
        where TSink : struct, ILineSink
    {
        var wrap = float.IsFinite(maxWidth) && maxWidth > 0f;
        var count = 0;
        var start = 0;
        while (true)
        {
            var rest = text[start..];
            var length = rest.IndexOfAny('\r', '\n');
            var paragraph = length < 0 ? rest : rest[..length];
            if (!wrap || metrics.MeasureWidth(paragraph, fontSize, style) <= maxWidth)
            {
                lines.Put(count++, start, paragraph.Length);
            }
            else
            {
                count = Wrap(text, start, paragraph.Length, fontSize, style, maxWidth, metrics, ref lines, count);
            }
            if (length < 0)
            {
                break;
            }
            start += length + (rest[length] == '\r' && length + 1 < rest.Length && rest[length + 1] == '\n' ? 2 : 1);
        }
        return count;
    }

    /// <summary>Wraps the paragraph of <paramref name="length"/> characters at <paramref name="offset"/> into lines from index <paramref name="count"/>; the new count.</summary>
    private static int Wrap<TSink>(ReadOnlySpan<char> text, int offset, int length, float fontSize, FontStyle style, float maxWidth, ITextMetrics metrics,
        ref TSink lines, int count)
        where TSink : struct, ILineSink
    {
        var paragraph = text.Slice(offset, length);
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
                lines.Put(count++, offset + start, paragraph.Length - start);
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
                lines.Put(count++, offset + start, line.Length);
                next = lastBreak + 1;
            }
            else
            {
                var cut = Math.Max(end, start + 1);
                lines.Put(count++, offset + start, cut - start);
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

    private interface ILineSink
    {
        void Put(int index, int start, int length);
    }

    /// <summary>Lines as strings, keeping the string already at a line's place when it is equal.</summary>
    private readonly struct StringLines(string text, List<string> lines) : ILineSink
    {
        public void Put(int index, int start, int length)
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

    private readonly struct RunLines(List<TextLine> lines) : ILineSink
    {
        public void Put(int index, int start, int length) => lines.Add(new TextLine(start, length));
    }
}
