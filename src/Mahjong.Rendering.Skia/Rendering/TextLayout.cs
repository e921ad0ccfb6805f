namespace Mahjong.Rendering.Skia.Rendering;

/// <summary>
/// Lays a block of text out around its origin, as the page does too: lines break at '\n' and, with a wrap
/// width, between words; the block sits by its anchor (rows upper, middle, lower; columns left, centre,
/// right) and its lines line up by the alignment.
/// </summary>
public static class TextLayout
{
    public static IReadOnlyList<Line> Lay(string text, Func<string, float> measure, float wrapWidth, float lineHeight, float ascent, int anchor, int alignment)
    {
        var lines = new List<(string Text, float Width)>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (wrapWidth <= 0f)
            {
                lines.Add((paragraph, measure(paragraph)));
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > wrapWidth)
                {
                    lines.Add((current, measure(current)));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add((current, measure(current)));
        }
        var blockWidth = lines.Max(l => l.Width);
        var blockHeight = lines.Count * lineHeight;
        var column = anchor % 3;
        var row = anchor / 3;
        var left = column switch { 0 => 0f, 1 => -blockWidth / 2f, _ => -blockWidth };
        var top = row switch { 0 => 0f, 1 => -blockHeight / 2f, _ => -blockHeight };
        var result = new Line[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            var x = alignment switch { 1 => left + ((blockWidth - width) / 2f), 2 => left + blockWidth - width, _ => left };
            result[i] = new Line(line, x, top + (i * lineHeight) + ascent);
        }
        return result;
    }

    /// <summary>One line: its text, its left edge and its baseline in text space.</summary>
    public readonly record struct Line(string Text, float X, float Baseline);
}
